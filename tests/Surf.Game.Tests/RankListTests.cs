/*
 * Exercises the rank list panel and the recycled scroll list under it. Most tests fill the section
 * manager's rows, open the panel, step the game once and then read the merged rows, their
 * positions and the visible row objects. The player's place comes first from the local best score
 * and can then be replaced by a standing from the server. Positions count from 0, while the ranks
 * shown on screen and sent by the server count from 1.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The rank list panel: the player's entry merged at its place, the rows' look, the recycled list.</summary>
[Collection("Game")]
public class RankListTests
{
    /// <summary>
    /// Opens the panel on the given scores with the player called \"Me\". Scores must come in
    /// descending order, since ranks are numbered as they arrive. Rows, best score and name are set
    /// before OpenPanel, because the panel merges them when it opens, and the step lets it lay out
    /// its rows.
    /// </summary>
    static UIRankListPanel Open(GameHost game, IEnumerable<int> scores, int best, string country = "中国")
    {
        var rows = scores.Select((s, i) => new robotmsg { RankId = i + 1, RankScore = s, RankName = "P" + (i + 1), PortraitId = i % 20, Country = country }).ToList();
        GameController.Instance.sectionManager!.robotmsgList = rows;
        UIEndPanel.highscore = best;
        UISettingPanel.playname = "Me";
        UIController.Instance!.ClosePanel(UiPanel.StartPanel);
        UIController.Instance!.OpenPanel(UiPanel.RanllistPanel);
        game.Step();
        return UIRankListPanel.instance!;
    }

    /// <summary>
    /// Row objects are reused while scrolling, so their order in Items says nothing about their
    /// place on screen. Hidden ones are dropped and the rest sorted by the list index each one
    /// currently shows.
    /// </summary>
    static IEnumerable<PHItem> Shown(UIRankListPanel panel) =>
        panel.list!.Items.Where(i => i.activeSelf).Select(i => i.GetComponent<PHItem>()!).OrderBy(p => panel.list.IndexOf(p.gameObject));

    /// <summary>
    /// With 300, 200, 100 and a best of 200, the player goes behind the equal score, at index 2,
    /// and the 100 moves to 3. A best of 0 earns no place even on an empty board. On a full board
    /// of equal scores the place would be past the end, so the player is left out.
    /// </summary>
    public static readonly TheoryData<int[], int, int, int> Merges = new()
    {
        // scores, best, where the own row lands in the list (−1: not in it), the fixed row's position
        { new int[0], 0, -1, -1 },
        { new int[0], 500, 0, 0 },
        { new[] { 300, 200, 100 }, 200, 2, 2 },
        { new[] { 300, 200, 100 }, 400, 0, 0 },
        { new[] { 300, 200, 100 }, 100, 3, 3 },
        { new[] { 300 }, 0, -1, -1 },
        { Enumerable.Repeat(50, UIRankListPanel.FullBoard).ToArray(), 50, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void The_player_ranks_after_every_equal_score(int[] scores, int best, int ownIndex, int fixedPosition)
    {
        using var game = Play.NewGame();
        var panel = Open(game, scores, best);
        Assert.Equal(ownIndex, panel.OwnIndex);
        Assert.Equal(scores.Length + (ownIndex >= 0 ? 1 : 0), panel.Rows.Count);
        // Positions run 0, 1, 2 … down the list, so everyone after the player moved one place down.
        Assert.Equal(Enumerable.Range(0, panel.Rows.Count), panel.Positions);
        Assert.Equal(fixedPosition, panel.myitem!.Position);
        // The separate text replaces the position just when the player has none, so it must be
        // hidden in every ranked case.
        Assert.Equal(fixedPosition < 0, panel.myitem.exname!.gameObject.activeSelf);
        if (fixedPosition < 0) Assert.Equal("未上榜", panel.myitem.exname.text);
    }

    /// <summary>
    /// Builds the neighbours a server would send, both ends included and the player's own rank left
    /// out. Scores fall as ranks grow, and the \"R\" names tell these rows from the \"P\" rows of
    /// the board.
    /// </summary>
    static List<robotmsg> Around(int from, int to, int own) =>
        Enumerable.Range(from, to - from + 1).Where(r => r != own).Select(r => new robotmsg { RankId = r, RankScore = 10_000 - r, RankName = "R" + r }).ToList();

    /// <summary>
    /// For rank 5 the rows R2 to R8 arrive without R5. R2 and R3 repeat the top rows and are
    /// dropped, leaving P1 to P3, R4, the player at index 4, then R6 to R8. For rank 5000 the
    /// positions jump from 2 to 4996, so list index 6 and position 4999 differ.
    /// </summary>
    public static readonly TheoryData<string, int, int, int[], int, int> Standings = new()
    {
        // what, local best, the server's rank, the shown positions, where the own row lands, the fixed row's position
        { "ranked above where the local best would put it", 50, 2, [0, 1, 2, 3], 1, 1 },
        { "not ranked though the local best would place it", 400, 0, [0, 1, 2], -1, -1 },
        { "just past the top rows", 50, 5, [0, 1, 2, 3, 4, 5, 6, 7], 4, 4 },
        { "deep in the board", 50, 5000, [0, 1, 2, 4996, 4997, 4998, 4999, 5000, 5001, 5002], 6, 4999 },
    };

    [Theory]
    [MemberData(nameof(Standings))]
    public void The_server_rank_places_the_player_and_brings_the_rows_about_it(string what, int best, int rank, int[] positions, int ownIndex, int fixedPosition)
    {
        using var game = Play.NewGame();
        var panel = Open(game, [300, 200, 100], best);
        // Math.Max keeps the range from starting below rank 1: rank 2 asks for 1 to 5, not -1 to
        // 5. Rank 0 means not ranked and brings no rows.
        var rows = rank > 0 ? Around(Math.Max(1, rank - 3), rank + 3, rank) : [];
        panel.ShowStanding(new BoardStanding(0, rank, 9000, 250, rows));
        Assert.True(positions.SequenceEqual(panel.Positions), $"{what}: {string.Join(",", panel.Positions)}");
        Assert.Equal(ownIndex, panel.OwnIndex);
        Assert.Equal(fixedPosition, panel.myitem!.Position);
        // 250 is the score in the standing, and it must replace the local best in the player's
        // row.
        if (ownIndex >= 0) Assert.Equal(250, panel.Rows[ownIndex].RankScore);
        // The top rows are the board's own, never the copies the standing brought.
        Assert.Equal(["P1", "P2", "P3"], panel.Rows.Where(r => r.RankName.StartsWith('P')).Select(r => r.RankName));
        Assert.DoesNotContain(panel.Rows, r => r.RankName is "R1" or "R2" or "R3");
        // The standing of another list, or of a list opened anew, places nothing.
        panel.ShowStanding(new BoardStanding(1, 1, 9000, 250, []));
        Assert.Equal(ownIndex, panel.OwnIndex);
        UIController.Instance!.ClosePanel(UiPanel.RanllistPanel);
        UIController.Instance!.OpenPanel(UiPanel.RanllistPanel);
        game.Step();
        // Reopening drops the standing and merges by the local best again: 400 goes to index 0,
        // and 50 goes behind all three scores to index 3.
        Assert.Equal(best > 100 ? 0 : 3, panel.OwnIndex);
    }

    [Fact]
    public void Rows_show_medals_numbers_countries_and_the_players_own_row_in_the_accent_colour()
    {
        using var game = Play.NewGame();
        // A best of 650 falls between 700 and 600, so the player takes index 3, the first row
        // without a medal, and the list grows to six.
        var panel = Open(game, [900, 800, 700, 600, 500], 650);
        var rows = Shown(panel).ToList();
        Assert.Equal(6, rows.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(rows[i].top3node!.activeSelf);
            Assert.False(rows[i].normalnode!.activeSelf);
            Assert.Equal((i + 1).ToString(), rows[i].top3text!.text);
        }
        Assert.Equal("4", rows[3].normalno!.text);
        Assert.True(rows[3].IsOwn);
        Assert.Equal(PHItem.OwnRowColor, rows[3].normalback!.color);
        Assert.Equal(PHItem.RowColor, rows[4].normalback!.color);
        Assert.Equal("5", rows[4].normalno!.text);
        Assert.Equal("中国", rows[4].countryname!.text);

        // The country list shows no country; the title says which list it is.
        panel.ShowBoard(1, GameController.Instance.sectionManager!.robotmsgList);
        Assert.Equal("国家排行榜", panel.title!.text);
        Assert.All(Shown(panel), r => Assert.Equal("", r.countryname!.text));
    }

    /// <summary>Every text of the rank list in the chosen language, the countries that come from the server too;
    /// a country the table does not know shows as it came.</summary>
    [Theory]
    [InlineData(1, "中国", "中国", "世界排行榜")]
    [InlineData(0, "中国", "China", "World leaderboard")]
    [InlineData(0, "新西兰", "New Zealand", "World leaderboard")]
    [InlineData(0, "Atlantis", "Atlantis", "World leaderboard")]
    public void Country_names_and_the_title_are_shown_in_the_chosen_language(int lan, string country, string shown, string title)
    {
        using var game = Play.NewGame();
        // The language is set before the panel opens, so title and rows are built in it. The best
        // of 0 keeps the player out of the list.
        LanguageSwitch.Set(lan);
        var panel = Open(game, [900, 800, 700, 600, 500], 0, country);
        Assert.Equal(title, panel.title!.text);
        Assert.All(Shown(panel).Where(r => !r.IsOwn), r => Assert.Equal(shown, r.countryname!.text));
    }

    [Fact]
    public void Avatars_from_outside_the_table_and_long_names_are_made_safe()
    {
        using var game = Play.NewGame();
        // Fills the rows directly because Open assigns its own short names and avatars within the
        // table.
        GameController.Instance.sectionManager!.robotmsgList =
        [
            new robotmsg { RankId = 1, RankScore = 10, RankName = "A very long surfer name indeed", PortraitId = 27 },
            new robotmsg { RankId = 2, RankScore = 9, RankName = "B", PortraitId = -3 },
        ];
        UIController.Instance!.OpenPanel(UiPanel.RanllistPanel);
        game.Step();
        var rows = Shown(UIRankListPanel.instance!).Where(r => !r.IsOwn).ToList();
        // Avatars wrap around the table of 24: 27 - 24 = 3 and -3 + 24 = 21. A plain remainder
        // would leave -3 negative.
        Assert.Equal([3, 21], rows.Select(r => r.PortraitShown));
        // Length is counted in text elements, not chars, and the ellipsis is part of the allowed
        // length.
        Assert.Equal(PHItem.ShownNameLength, new System.Globalization.StringInfo(rows[0].playername!.text).LengthInTextElements);
        Assert.EndsWith("…", rows[0].playername!.text);
    }

    [Fact]
    public void A_thousand_rows_use_a_handful_of_row_objects_and_every_scroll_shows_the_right_ranks()
    {
        using var game = Play.NewGame();
        var panel = Open(game, Enumerable.Range(0, 1000).Select(i => 100_000 - i * 10), 1);
        var list = panel.list!;
        int objects = list.Items.Count;
        Assert.InRange(objects, 2, 10);
        var grid = panel.grid!.GetComponent<UIRect>()!;
        // The offsets cover the top, a part of a row, long jumps, a point far past the end, and
        // the return to the top, where each object has to be given its earlier row again.
        foreach (float y in new[] { 0f, 35f, 5000f, 12345f, 69000f, 999_999f, 0f })
        {
            grid.anchoredPosition = new Vector2(0, y);
            game.Step();
            foreach (var row in Shown(panel))
            {
                int index = list.IndexOf(row.gameObject);
                // Content grows downwards from its top edge, so the row at index n sits at minus n
                // row heights, compared to three decimals.
                Assert.Equal(-index * list.itemHeight, row.GetComponent<UIRect>()!.anchoredPosition.Y, 3);
                Assert.Equal(panel.Positions[index], row.Position);
            }
        }
        list.ScrollTo(panel.Rows.Count - 1);
        Assert.Contains(Shown(panel), r => r.normalno!.text == "1000");
        // The count is unchanged after all the scrolling, so rows were reused and none were
        // created along the way.
        Assert.Equal(objects, list.Items.Count);
    }

    /// <summary>
    /// Builds the scroll view by hand to test the list without the rank panel. The viewport is 200
    /// high and the template 40 with a gap of 10, so one item takes 50.
    /// </summary>
    [Fact]
    public void A_plain_recycled_list_numbers_its_items_with_a_few_objects()
    {
        using var game = Play.NewGame();
        var canvas = game.World.Find("Canvas")!;
        var view = GameObject.Create("view", canvas.transform);
        UIRect.Add(view, new Vector2(300, 200));
        UIImage.Add(view, Color.Clear);
        var content = GameObject.Create("content", view.transform);
        var contentRect = UIRect.Add(content, new Vector2(300, 0), new Vector2(0.5f, 1f), Vector2.Zero);
        // A pivot at the top edge makes a positive offset scroll the content up and lets item
        // positions count down from 0.
        contentRect.pivot = new Vector2(0.5f, 1f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.horizontal = false;
        var template = GameObject.Create("template", canvas.transform);
        var templateRect = UIRect.Add(template, new Vector2(300, 40), new Vector2(0.5f, 1f), Vector2.Zero);
        templateRect.pivot = new Vector2(0.5f, 1f);
        var label = GameObject.Create("Text", template.transform);
        UIRect.Add(label, Vector2.Zero).Stretch();
        UIText.Add(label, "", 20, Color.White);
        // The template is only a model for the items, so it is hidden and must not show as an
        // extra row.
        template.SetActive(false);
        var move = view.AddComponent<ScrollMove>();
        move.scrollRect = scroll; move.gridRect = contentRect; move.itemTemplate = template; move.spacing = new Vector2(0, 10);
        game.Step();

        Assert.Equal(50f, move.itemHeight);
        Assert.Equal(5, move.Items.Count); // ceil(200 / 50) + 1
        Assert.Equal(["item0", "item1", "item2", "item3", "item4"], move.Items.Select(i => i.name));
        foreach (float y in new[] { 0f, 120f, 2600f, 4800f })
        {
            contentRect.anchoredPosition = new Vector2(0, y);
            game.Step();
            // An offset of 120 gives top index 2 and 2600 gives 52. At 4800 the division gives 96,
            // but five items must fit into 100, so it stops at 95 and the last item shows 99.
            Assert.Equal(Math.Min((int)(y / 50), 100 - move.Items.Count), move.upIndex);
            foreach (var item in move.Items)
                Assert.Equal(move.IndexOf(item).ToString(), item.transform.Find("Text")!.gameObject.GetComponent<UIText>()!.text);
        }
        Assert.Contains(move.Items, i => i.transform.Find("Text")!.gameObject.GetComponent<UIText>()!.text == "99");
    }

    [Fact]
    public void Left_and_Right_switch_the_list_without_moving_the_focus_and_Tab_still_moves_it()
    {
        using var game = Play.NewGame();
        var panel = Open(game, [300, 200], 250);
        var focus = game.World.Focus;
        game.Input.KeyTap(Key.Tab);
        game.Step();
        Assert.True(focus.ShowFocus);
        // Focus starts on the way back, the screen's only action.
        Assert.Same(panel.btnBack, focus.Current);
        // Left, Right and Right again must each request a different list from the one before,
        // while the focus stays on the back button.
        foreach (var key in new[] { Key.Left, Key.Right, Key.Right })
        {
            int before = panel.Asking;
            game.Input.KeyTap(key);
            game.Step();
            Assert.Same(panel.btnBack, focus.Current);
            Assert.NotEqual(before, panel.Asking);
        }
        // Tab must still leave the button, which shows that only the arrow keys are taken over by
        // the panel.
        game.Input.KeyTap(Key.Tab);
        game.Step();
        Assert.NotSame(panel.btnBack, focus.Current);
    }

    [Fact]
    public void Every_opening_starts_on_the_world_list_and_rebuilds_it()
    {
        using var game = Play.NewGame();
        var panel = Open(game, [300, 200], 250);
        // Leaves the panel on list 1 before it closes, so the reopening below has something to
        // reset.
        panel.ShowBoard(1, GameController.Instance.sectionManager!.robotmsgList);
        Assert.Equal(1, panel.type);
        game.Input.KeyTap(Key.Escape);
        game.Step();
        game.Step();
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(UIStartPanel.instance!.gameObject.activeSelf);

        var again = Open(game, [300, 200, 100], 150);
        // The same panel object is reused, so its type, title and rows must be rebuilt and not
        // carried over.
        Assert.Same(panel, again);
        Assert.Equal(0, again.type);
        Assert.Equal("世界排行榜", again.title!.text);
        Assert.Equal(4, again.Rows.Count);
        Assert.Equal(4, Shown(again).Count());
        // 150 ranks behind 300 and 200, so the fixed row shows position 2; three scores and the
        // player make four rows.
        Assert.Equal(2, again.myitem!.Position);
    }
}
