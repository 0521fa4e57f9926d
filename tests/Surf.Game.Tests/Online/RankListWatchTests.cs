using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>A row of the rank list pressed plays that player's verified best run; the list comes back at its end
/// or on Escape, and the player's own game is as it was.</summary>
[Collection("Game")]
public class RankListWatchTests
{
    static readonly Lazy<RunRecord> Played = new(() =>
    {
        // A bot run of the real game, recorded as the desktop program records it.
        Log.ToConsole = false;
        RunRecord? run = null;
        using var game = GameHost.Create(new GameHostOptions { Seed = 3, Autoplay = true });
        game.Tape.RunEnded += r => { if (run == null && r.Steps > 600) run = RunRecord.Parse(r.ToJson(), out _); };
        for (int i = 0; i < 60 * 240 && run == null; i++) game.Step(FixedStepClock.Step);
        return run ?? throw new InvalidOperationException("the bot rode no run of ten seconds");
    });

    static string Board(RunRecord r) =>
        "{\"return_code\":0,\"data\":{\"leaderboardItems\":[" +
        $"{{\"rank\":1,\"score\":{r.Score}.0,\"name\":\"Mia\",\"avatar\":1,\"country\":\"中国\",\"id\":\"p-mia\"}}," +
        "{\"rank\":2,\"score\":10.0,\"name\":\"Bob\",\"avatar\":2,\"country\":\"中国\",\"id\":\"p-bob\"}]}}";

    /// <summary>Made on the test's own flow: the game's session belongs to it (an async helper's would not come back).</summary>
    static (FakeServer Server, GameHost Game) Start(RunRecord run)
    {
        var server = new FakeServer();
        string board = Board(run), answer = "{\"return_code\":0,\"data\":{\"playerId\":\"p-mia\",\"board\":\"world\",\"score\":1.0,\"run\":" + run.ToJson() + "}}";
        server.Handler = (http, path, body) =>
        {
            if (path.EndsWith("player/leaderboard", StringComparison.Ordinal)) return FakeServer.Answer(http, 200, board);
            if (!path.EndsWith("player/run", StringComparison.Ordinal)) return Task.FromResult(false);
            return body.Contains("p-mia") ? FakeServer.Answer(http, 200, answer)
                : FakeServer.Answer(http, 404, """{"return_code":404,"error":"no verified run of this player is kept for this board"}""");
        };
        var game = Net.NewGame(server.Url, Net.TempDir());
        Net.Settle(game, server);
        return (server, game);
    }

    static UIRankListPanel OpenList(GameHost game)
    {
        bool opened = false;
        UIRankListPanel.OpenAfterWorldList(UiPanel.StartPanel, () => opened = true);
        Assert.True(Net.WaitFor(game, () => opened), "the rank list did not open");
        return UIRankListPanel.instance!;
    }

    /// <summary>What a watched run must leave alone.</summary>
    static (int Money, int Best, int Surfer, int Board, string? Kept) Own(GameHost game) =>
        (GameController.money, UIEndPanel.highscore, GameController.Instance.CurrentRoleNumber, GameController.Instance.CurrentSurfNumber,
            game.Runs!.LoadBest(out _)?.ToJson());

    static int Row(UIRankListPanel panel, string name) => panel.Rows.ToList().FindIndex(r => r.RankName == name);

    /// <summary>Steps until the watch is over; the highest score it showed.</summary>
    static int WatchToTheEnd(GameHost game, RunRecord run)
    {
        int shown = 0;
        for (int i = 0; i < run.Steps + 60 * 30 && RunWatch.IsOn; i++)
        {
            game.Step(FixedStepClock.Step);
            shown = Math.Max(shown, GameController.score);
        }
        Assert.False(RunWatch.IsOn, "the watched run did not end");
        return shown;
    }

    [Fact]
    public async Task A_pressed_row_plays_its_run_to_the_end_twice_Escape_leaves_one_and_nothing_of_them_is_the_players()
    {
        var run = Played.Value;
        var (server, game) = Start(run);
        await using var _ = server;
        using var __ = game;
        GameController.Instance.CurrentRoleNumber = 1;
        GameController.Instance.CurrentSurfNumber = 2;
        GameController.money = 500;
        var own = Own(game);
        int scoresSent = server.To("player/score").Count;

        // The mouse: the row's button.
        var panel = OpenList(game);
        int mia = Row(panel, "Mia");
        var item = panel.list!.Items.Select(i => i.GetComponent<PHItem>()!).First(p => p.RowIndex == mia && p.gameObject.activeSelf);
        item.press!.Submit();
        Assert.True(Net.WaitFor(game, () => RunWatch.IsOn), "the watched run did not start");
        Assert.True(UIController.Instance!.IsOpen(UiPanel.PlayPanel));
        Assert.Equal(run.Surfer, GameController.Instance.CurrentRoleNumber);
        Assert.Equal(run.Score, WatchToTheEnd(game, run));
        Assert.True(panel.IsShown, "the list did not come back at the run's end");
        Assert.Equal((mia, 0), (panel.Selected, panel.type));
        Assert.Equal(own, Own(game));

        // The keyboard, the second time through: the chosen row and Enter; a long pause; then Escape in the middle of the run.
        game.Input.KeyTap(Key.Enter);
        Assert.True(Net.WaitFor(game, () => RunWatch.IsOn), "Enter did not watch the chosen row");
        game.Run(4f);
        Assert.True(GameController.isGameStart);
        UIPlayPanel.instance!.onPauseBtnClick();
        game.Run(15f);
        Assert.True(RunWatch.IsOn, "a long pause ended the watch");
        UIPlayPanel.instance!.onGoonBtnClick();
        game.Run(4f);
        Assert.True(RunWatch.IsOn && GameController.isGameStart);
        game.Input.KeyTap(Key.Escape);
        game.Run(3 * (1f / 60));
        Assert.False(RunWatch.IsOn);
        Assert.True(panel.IsShown, "Escape did not bring the list back");
        // The Escape that ended the watch is not heard again by the list.
        game.Run(0.5f);
        Assert.True(panel.IsShown);
        Assert.Equal(own, Own(game));
        Assert.False(GameController.isGameStart);
        Assert.Null(game.Tape.Record);
        Assert.Equal(2, game.Watch.Begun);

        // A row with no run to watch says so, and the list stays.
        Log.ClearHistory();
        panel.WatchRow(Row(panel, "Bob"));
        Assert.True(Net.WaitFor(game, () => !panel.FetchingRun));
        Assert.False(RunWatch.IsOn);
        Assert.True(panel.IsShown);
        Assert.True(Log.Contains("keeps no replay"));

        // Back goes to the menu; the list opened again watches again; then the player's own run is the player's.
        panel.gotoMainPanel();
        game.Step();
        Assert.True(UIStartPanel.instance!.IsShown);
        panel = OpenList(game);
        panel.WatchRow(Row(panel, "Mia"));
        Assert.True(Net.WaitFor(game, () => RunWatch.IsOn));
        WatchToTheEnd(game, run);
        Assert.Equal(3, game.Watch.Begun);
        Assert.Equal(own, Own(game));
        Assert.Equal(scoresSent, server.To("player/score").Count);
        panel.gotoMainPanel();
        game.Step();
        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        Assert.Equal((1, 2), (GameController.Instance.CurrentRoleNumber, GameController.Instance.CurrentSurfNumber));
        Assert.NotNull(game.Tape.Record);
        Assert.False(game.Tape.Replaying);
        Assert.NotEqual(run.Seed, game.Tape.Record!.Seed);
    }

    [Fact]
    public async Task A_run_watched_from_the_list_a_result_opened_pays_that_result_and_the_way_back_is_the_menu()
    {
        var run = Played.Value;
        var (server, game) = Start(run);
        await using var _ = server;
        using var __ = game;
        PanelSteps.Start.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        Play.EmptySea();
        // A result with its plain reward on offer (the revive already used).
        UIEndPanel.fuhuoguoflag = true;
        GameController.money = 5;
        PanelSteps.DieWithScore(game, 350);
        PanelSteps.SettleDeath(game);
        PanelSteps.End.onRanklistPanelBtnClick();
        Assert.True(Net.WaitFor(game, () => UIRankListPanel.instance!.IsShown), "the rank list did not open");
        var panel = UIRankListPanel.instance!;
        panel.WatchRow(Row(panel, "Mia"));
        Assert.True(Net.WaitFor(game, () => RunWatch.IsOn));
        // The result is left for good as Home leaves it: its three coins are the player's, and only those.
        Assert.Equal(8, GameController.money);
        WatchToTheEnd(game, run);
        Assert.True(panel.IsShown);
        Assert.Equal(8, GameController.money);
        panel.gotoMainPanel();
        game.Step();
        Assert.Equal(new[] { UiPanel.StartPanel }, PanelSteps.Shown());
    }
}
