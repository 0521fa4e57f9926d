using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;
using static Surf.Game.Tests.PanelSteps;

namespace Surf.Game.Tests;

/// <summary>Where the keyboard focus starts and goes, and presses aimed at a screen that has just gone.</summary>
[Collection("Game")]
public class FocusAndLatePressTests
{
    static void CardShows(GameHost game) => Assert.True(game.RunUntil(() => End.goContent!.activeSelf, 2f), "the card never showed");

    /// <summary>Tab after Tab from the first one, every control of the view once, by its object name.</summary>
    static List<string> TabRound(GameHost game)
    {
        var focus = game.World.Focus;
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            Key(game, Surf.Engine.Key.Tab);
            string name = focus.Current!.gameObject.name;
            if (seen.Count > 0 && name == seen[0]) break;
            seen.Add(name);
        }
        return seen;
    }

    [Fact]
    public void A_click_aimed_at_Revive_as_the_offer_runs_out_does_not_start_a_run_on_the_menu()
    {
        using var game = Running();
        DieWithScore(game, 150);
        CardShows(game);
        var revive = FrontShowcase.ScreenCentre(End.fuhuoadbut!);
        Assert.True(game.RunUntil(() => Start.IsShown, 11f));
        // Start stands where Revive stood.
        Assert.Equal(Start.btnStart!.gameObject, game.World.Pointer.Raycast(revive) is { } hit ? ButtonOf(hit) : null);
        FrontEnd.Press(game, revive, revive);
        game.Run(0.5f);
        Assert.False(GameController.isGameStart);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());

        // A moment later the menu's Start is the player's own choice.
        FrontEnd.Click(game, Start.btnStart);
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
    }

    static GameObject? ButtonOf(GameObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() != null) return t.gameObject;
        return null;
    }

    [Fact]
    public void The_end_card_opens_without_the_ring_of_its_last_opening_and_Enter_presses_its_main_action()
    {
        using var game = Running();
        DieWithScore(game, 90);
        SettleDeath(game);
        var focus = game.World.Focus;
        // The ring is walked to the rank list button, then the card is left with Restart.
        while (focus.Current?.gameObject != End.btnRanklistPanel!.gameObject) Key(game, Surf.Engine.Key.Tab);
        End.onRestartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        EmptySea();

        DieWithScore(game, 90);
        SettleDeath(game);
        Assert.False(focus.ShowFocus);
        Assert.Null(focus.Current);
        Key(game, Surf.Engine.Key.Enter);
        Assert.Equal(new[] { UiPanel.PlayPanel }, Shown());
    }

    [Fact]
    public void Tab_reads_the_end_card_from_its_coins_down_and_starts_on_them()
    {
        using var game = Running();
        DieWithScore(game, 100);   // coins to collect, no revive offer
        CardShows(game);
        Assert.Equal(["btnAddMoney", "btnAddMoney2", "btnRestart", "btnGoMianPanel", "btnRanklistPanel"], TabRound(game));
        // With the ring hidden again, Enter collects.
        FrontEnd.Click(game, End.txtScore!);
        Key(game, Surf.Engine.Key.Enter);
        Assert.Equal(new[] { UiPanel.StartPanel }, Shown());
        Assert.Equal(1, GameController.money);
    }

    [Fact]
    public void Tab_goes_down_the_settings_profile_card_before_the_avatar_grid()
    {
        using var game = FrontEnd.NewGame();
        FrontEnd.Open(game, UiPanel.SettingPanel);
        var panel = UISettingPanel.instance!;
        var round = TabRound(game);
        Assert.Equal("btnBack", round[0]);
        int lastOfProfile = round.FindLastIndex(n => !n.StartsWith("TX", StringComparison.Ordinal));
        int firstAvatar = round.FindIndex(n => n.StartsWith("TX", StringComparison.Ordinal));
        Assert.True(lastOfProfile < firstAvatar, string.Join(" > ", round));
        Assert.Equal(["btnBack", "btnControls", "nameinput", "soundbut", "zhenbut", "ghostbut", "btnChinese", "btnEnglish", "yinsibut"], round.Take(firstAvatar));
        Assert.Equal(panel.touxiangarray.Length, round.Count - firstAvatar);
    }

    [Fact]
    public void Tab_reaches_the_daily_sea_just_before_Start_and_Enter_on_it_rides_the_day_sea()
    {
        using var game = FrontEnd.NewGame();
        var round = TabRound(game);
        int daily = round.IndexOf("btnDaily");
        // The ring goes round: the daily sea is read first, just before Start, where the focus begins.
        Assert.True(daily >= 0 && round.IndexOf("btnStart") == (daily + 1) % round.Count, string.Join(" > ", round));
        var focus = game.World.Focus;
        while (focus.Current?.gameObject.name != "btnDaily") Key(game, Surf.Engine.Key.Tab);
        Key(game, Surf.Engine.Key.Enter);
        Assert.Equal(DailySea.Seed(DailySea.Today), game.Tape.Record?.Seed);
        Assert.Equal(DailySea.Today, game.Tape.Record?.Daily);
    }
}
