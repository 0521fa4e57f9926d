/*
 * Plays the daily run from the start panel, once against a real SurfServer and otherwise against a
 * FakeServer with prepared answers, and checks the day's board and the ghosts that ride along.
 * DailyGame builds the host, RideDaily lets the bot ride to the end card, and Home brings the menu
 * back, which the next daily run needs. For the leader's ghost the client first asks for the daily
 * board and then for the run of the player on top, so each case pairs one board answer with one
 * run answer. The record behind these cases is ridden once in LeaderRun and shared, so tests work
 * on copies of it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Surf.Engine;
using Surf.Game;
using Surf.Server;
using LogLevel = Surf.Engine.LogLevel;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The daily sea from the start panel to the server's daily board, and the day's leader as a ghost.</summary>
[Collection("Game")]
public class DailyOnlineTests
{
    /// <summary>
    /// Each caller passes its own data directory, which is what makes two games two different
    /// players. The seed of 7 is only the host's: a daily run must replace it with the seed of the
    /// day.
    /// </summary>
    static GameHost DailyGame(string url, string dir)
    {
        Log.ToConsole = false;
        var game = GameHost.Create(new GameHostOptions
        {
            Seed = 7,
            DataDirectory = dir,
            Ghosts = true,
            ConfigureSettings = s => { s.Set("server_url", url); s.Set("server_timeout_seconds", 3); },
        });
        game.Step();
        return game;
    }

    /// <summary>The start panel's daily button, and the bot rides until the run's end card is up.</summary>
    static RunRecord RideDaily(GameHost game)
    {
        Assert.True(Net.WaitFor(game, () => UIStartPanel.instance is { IsShown: true }), "the menu did not show");
        UIStartPanel.instance!.onDailyBtnClick();
        // The click has already started the run, so the tape holds its record; day and seed are
        // checked before the bot rides.
        var run = game.Tape.Record!;
        Assert.Equal(DailySea.Today, run.Daily);
        Assert.Equal(DailySea.Seed(DailySea.Today), run.Seed);
        game.Bot.Enabled = true;
        Assert.True(game.RunUntil(() => UIEndPanel.instance is { IsShown: true }, 600f), "the daily run did not end");
        game.Bot.Enabled = false;
        // The trip through JSON gives the caller a copy detached from the tape, and shows that a
        // finished record can be read back.
        return RunRecord.Parse(run.ToJson(), out _)!;
    }

    /// <summary>
    /// A run can end on an offer to revive or directly on the end card, and each has its own
    /// button. Declining the offer also has to lead back to the menu.
    /// </summary>
    static void Home(GameHost game)
    {
        var end = UIEndPanel.instance!;
        Assert.True(game.RunUntil(() => end.IsOfferingRevive || end.IsShown, 5f));
        if (end.IsOfferingRevive) end.fuhuonobutClick();
        else end.onGoMianPanelBtnClick();
        Assert.True(game.RunUntil(() => UIStartPanel.instance is { IsShown: true }, 5f), "the menu did not come back");
    }

    [Fact]
    public async Task A_daily_run_reaches_the_day_board_and_the_next_daily_run_rides_its_ghost()
    {
        string serverDir = Net.TempDir(), first = Net.TempDir(), second = Net.TempDir();
        // Port 0 lets the system pick a free port, so the address can only be read after the
        // server has started. Seeded robots are turned off so that the board holds nothing but the
        // players of this test.
        var app = SurfServer.Build(new ServerOptions { DataDirectory = serverDir, ConfigureLogging = l => l.ClearProviders(), Replayer = new Net.AcceptingReplayer(), SeedRobots = false }, ["--urls", "http://127.0.0.1:0"]);
        await app.StartAsync();
        string url = SurfServer.Addresses(app).First().TrimEnd('/');
        try
        {
            // Declared outside the block because the first game is disposed before the second
            // player compares against its score.
            int score;
            using (var game = DailyGame(url, first))
            {
                // The player must exist on the server before the ride, or the report at its end
                // would have nobody to belong to.
                Assert.True(Net.WaitFor(game, () => UISettingPanel.creatroleflag == 1), "the player was not created");
                var run = RideDaily(game);
                score = run.Score;
                Assert.True(File.Exists(game.Runs!.DailyBestPath(run.Daily!)), "the daily run was not kept as the day's best");
                // The real server keeps no request list for the test to count, so the client's own
                // log line shows that the score was answered.
                Assert.True(Net.WaitFor(game, () => Log.Contains("reponse>>> player/score") && HttpManager.instance?.Queue?.PendingCallbacks == 0), "the daily run was not reported");

                // The second daily run of the day rides the same sea, beside the ghost of the first.
                Home(game);
                UIStartPanel.instance!.onDailyBtnClick();
                // Both runs take their seed from the day, so they must agree; otherwise the ghost
                // would ride a different sea.
                Assert.Equal(run.Seed, game.Tape.Record!.Seed);
                Assert.True(Net.WaitFor(game, () => Ghosts.Instance!.Shows(Ghosts.Kind.Own), 60), "the ghost of the first daily run did not ride");
                // The day's leader is the player: no second ghost of the same run.
                Assert.False(Ghosts.Instance!.Shows(Ghosts.Kind.Leader));
                // A plain Start afterwards is no daily run.
                game.Run(1f);
            }

            // Another player sees the first on today's board.
            using (var other = DailyGame(url, second))
            {
                Assert.True(Net.WaitFor(other, () => UISettingPanel.creatroleflag == 1), "the second player was not created");
                bool shown = false;
                // The callback runs only for an answer that was accepted, so the wait also covers
                // a board that arrives but is refused.
                HttpManager.sendRankDaily(c => shown = c == 0);
                Assert.True(Net.WaitFor(other, () => shown), "the daily board did not arrive");
                Assert.Equal(DailySea.Today, HttpManager.BoardDay);
                // Exactly one row: the first player has ridden twice at most but stands on the
                // board once, and the second has no run yet.
                var row = Assert.Single(HttpManager.LastBoard);
                Assert.Equal(score, row.RankScore);
            }
        }
        finally
        {
            // Both games are disposed inside the try, so the server stops only after its clients
            // are gone, even when an assertion fails.
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>A daily run of the bot at another skill, as another player's would be.</summary>
    static readonly Lazy<RunRecord> LeaderRun = new(() =>
    {
        // The ride is simulated on first use and then reused, as repeating it for each case would
        // be slow.
        Log.ToConsole = false;
        string day = DailySea.Today;
        using var game = GameHost.Create(new GameHostOptions { Seed = DailySea.Seed(day), Autoplay = true });
        game.Bot.Skill = 0.6f;
        // Marks the coming run as the daily one. It has to be set before the run starts, so that
        // the record carries the day as well as its seed.
        game.Tape.NextDaily = day;
        RunRecord? ended = null;
        // Keeps the first finished run only; with autoplay on, another may start and end
        // afterwards. The JSON copy is taken at once, before the tape can move on.
        game.Tape.RunEnded += r => ended ??= RunRecord.Parse(r.ToJson(), out _);
        game.RunUntil(() => ended != null, 600f);
        return ended!;
    });

    static string Today => DailySea.Today;

    /// <summary>A daily board whose first row is <paramref name="firstRank"/>; the player's own row is left out of
    /// the answer the client reads, as the server's own id for the player is "me" here.</summary>
    static string BoardAnswer(string day, int firstRank = 1) =>
        $"{{\"return_code\":0,\"data\":{{\"day\":\"{day}\",\"seed\":{DailySea.Seed(day)},\"leaderboardItems\":[" +
        $"{{\"rank\":{firstRank},\"score\":900.0,\"name\":\"Lea\",\"avatar\":1,\"country\":\"unknown\",\"id\":\"lead-1\"}}]}}}}";

    /// <summary>
    /// The score gets ".0" appended because it travels as a decimal, and the record is embedded as
    /// a JSON object, not as a quoted string.
    /// </summary>
    static string RunAnswer(RunRecord r) =>
        $"{{\"return_code\":0,\"data\":{{\"playerId\":\"lead-1\",\"board\":\"daily\",\"score\":{r.Score}.0,\"run\":{r.ToJson()}}}}}";

    /// <summary>
    /// The text is inserted as it stands, so the caller must pass a complete JSON value: the "no
    /// run" case passes a quoted string, quotes included.
    /// </summary>
    static string RunAnswerWith(string run) => "{\"return_code\":0,\"data\":{\"playerId\":\"lead-1\",\"board\":\"daily\",\"score\":1.0,\"run\":" + run + "}}";

    /// <summary>
    /// Each row holds a label for failure messages, the key that selects the answers, and a text
    /// the log must contain. The good case has no such text, as it is judged by the ghost instead.
    /// </summary>
    public static IEnumerable<object[]> LeaderAnswers() =>
    [
        ["the leader's run", "good", ""],
        ["nobody else on the board", "empty board", "nobody else leads the daily sea"],
        ["the player leads", "own lead", "nobody else leads the daily sea"],
        ["a board of another day", "board day", "the daily board is of 2020-01-01"],
        ["no record kept", "404", "No replay of this run is kept"],
        ["cut off", "bad json", "is not a JSON object"],
        ["no run in it", "no run", "the run record"],
        ["a damaged record", "damaged", "the run record"],
        ["another day's run", "other day", "is of the daily sea of 2020-01-01"],
        ["another version's run", "version", "game version 0.0.1"],
        ["another sea under today's name", "seed", "does not ride the daily sea"],
    ];

    [Theory]
    [MemberData(nameof(LeaderAnswers))]
    public async Task The_days_leader_rides_as_a_ghost_and_a_bad_answer_is_said_and_dropped(string what, string how, string said)
    {
        var leader = RunRecord.Parse(LeaderRun.Value.ToJson(), out _)!;
        Assert.Equal(Today, leader.Daily);
        // The player's own row is missing from the answer, so a board that starts at rank 2 means
        // the player holds rank 1, and there is nobody to ride against.
        string board = how switch
        {
            "empty board" => $"{{\"return_code\":0,\"data\":{{\"day\":\"{Today}\",\"leaderboardItems\":[]}}}}",
            "own lead" => BoardAnswer(Today, firstRank: 2),
            "board day" => BoardAnswer("2020-01-01"),
            _ => BoardAnswer(Today),
        };
        (int Status, string Body) run = how switch
        {
            "404" => (404, "{\"return_code\":1,\"error\":\"no verified run of this player is kept for this board\"}"),
            "bad json" => (200, "{\"return_code\":0,\"data\":{\"run\":[1,2"),
            "no run" => (200, RunAnswerWith("\"soon\"")),
            "damaged" => (200, RunAnswerWith("{\"format\":\"endless-surf-run\",\"version\":1}")),
            "other day" => (200, RunAnswer(Edit(leader, r => { r.Daily = "2020-01-01"; r.Seed = DailySea.Seed("2020-01-01"); }))),
            "version" => (200, RunAnswer(Edit(leader, r => r.GameVersion = "0.0.1"))),
            "seed" => (200, RunAnswer(Edit(leader, r => r.Seed ^= 1))),
            _ => (200, RunAnswer(leader)),
        };
        await using var server = new FakeServer();
        // Only the two requests behind the ghost are answered here; login and creation fall
        // through to the server's normal answers.
        server.Handler = (http, path, _) =>
            path.EndsWith("leaderboard/daily") ? FakeServer.Answer(http, 200, board)
            : path.EndsWith("player/run") ? FakeServer.Answer(http, run.Status, run.Body)
            : Task.FromResult(false);
        using var game = DailyGame(server.Url, Net.TempDir());
        Net.Settle(game, server);
        // Cleared after the login, so the texts searched for below can only come from the daily
        // run.
        Log.ClearHistory();
        Assert.True(Net.WaitFor(game, () => UIStartPanel.instance is { IsShown: true }));
        UIStartPanel.instance!.onDailyBtnClick();
        Assert.True(Net.WaitFor(game, () => server.To("leaderboard/daily").Count > 0 && HttpManager.instance?.Queue?.PendingCallbacks == 0), "the board was not asked for");
        // With these three boards there is no leader to fetch, so the client must stop after the
        // board and send no second request.
        bool asksForRun = how is not ("empty board" or "own lead" or "board day");
        if (asksForRun)
        {
            Assert.True(Net.WaitFor(game, () => server.To("player/run").Count > 0 && HttpManager.instance?.Queue?.PendingCallbacks == 0), "the leader's run was not asked for");
            // The id comes from the board's first row, which ties the second request to the first
            // answer.
            Assert.Contains("\"playerId\":\"lead-1\"", server.To("player/run")[0].Body);
        }
        else Assert.Empty(server.To("player/run"));
        if (how == "good")
        {
            Assert.True(Net.WaitFor(game, () => Ghosts.Instance!.Shows(Ghosts.Kind.Leader), 60), "the leader's ghost did not ride");
            // The bot rode the leader's run at a lower skill, so its score identifies the track as
            // the one that was served.
            Assert.Equal(leader.Score, Ghosts.Instance!.TrackOf(Ghosts.Kind.Leader)!.Record.Score);
        }
        else
        {
            // The result is ignored on purpose: the assertion on the same text below fails with
            // the label and the logged errors, which says more than a timeout.
            Net.WaitFor(game, () => Log.Recent().Any(l => l.Text.Contains(said)), 30);
            Assert.False(Ghosts.Instance!.Shows(Ghosts.Kind.Leader));
            Assert.True(Log.Recent().Any(l => l.Text.Contains(said)), $"{what}: " + string.Join(" | ", Log.Recent().Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
            // Nobody else leading is no fault: said plainly, not as an error.
            if (how is "empty board" or "own lead" or "404") Assert.DoesNotContain(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("leader"));
        }
        // The run goes on either way, with no message box over the ride.
        Assert.NotNull(game.Tape.Record);
        Assert.Equal(0, game.World.HookExceptions);
    }

    /// <summary>
    /// Edits a copy, so the record passed in stays as it was. In the "seed" case r.Seed ^= 1 flips
    /// the lowest bit: the seed is off by one while the day still reads as today.
    /// </summary>
    static RunRecord Edit(RunRecord r, Action<RunRecord> edit)
    {
        var copy = RunRecord.Parse(r.ToJson(), out _)!;
        edit(copy);
        return copy;
    }

    /// <summary>
    /// Each body is valid JSON with return_code 0, so only a check of the content can refuse it.
    /// The second day has the right shape, but February has no 30th.
    /// </summary>
    public static IEnumerable<object[]> BadBoards() =>
    [
        ["no day", "{\"return_code\":0,\"data\":{\"leaderboardItems\":[]}}"],
        ["a day that is none", "{\"return_code\":0,\"data\":{\"day\":\"2026-02-30\",\"leaderboardItems\":[]}}"],
        ["a malformed row", "{\"return_code\":0,\"data\":{\"day\":\"2026-06-01\",\"leaderboardItems\":[{\"rank\":1,\"score\":\"lots\"}]}}"],
        ["no list", "{\"return_code\":0,\"data\":{\"day\":\"2026-06-01\"}}"],
    ];

    [Theory]
    [MemberData(nameof(BadBoards))]
    public async Task A_malformed_daily_board_keeps_the_shown_list(string what, string body)
    {
        await using var server = new FakeServer();
        server.Handler = (http, path, _) => path.EndsWith("leaderboard/daily") ? FakeServer.Answer(http, 200, body) : Task.FromResult(false);
        using var game = Net.NewGame(server.Url, Net.TempDir());
        Net.Settle(game, server);
        // The panel is opened directly, so it starts on the world list, which is the one that must
        // survive the bad answer.
        UIController.Instance!.OpenPanel(UiPanel.RanllistPanel);
        var list = UIRankListPanel.instance!;
        Log.ClearHistory();
        // From the world list, the arrows reach the daily one after the country one.
        list.onleftClick();
        list.onleftClick();
        // What is asked for changes at once, while the shown type changes only when a good answer
        // arrives; the two differ during the wait and after a failure.
        Assert.Equal(UIRankListPanel.DailyKind, list.Asking);
        Assert.True(Net.WaitFor(game, () => server.To("leaderboard/daily").Count > 0 && HttpManager.instance?.Queue?.PendingCallbacks == 0), "the daily board was not asked for");
        game.Run(0.2f);
        // The world list stays, under its own title.
        Assert.Equal(0, list.type);
        Assert.Equal(LanguageSwitch.Tr(UIRankListPanel.WorldTitle), list.title!.text);
        // Unlike a day without another leader, a malformed board is a fault and has to be logged
        // as an error.
        Assert.True(Log.Recent().Any(l => l.Level == LogLevel.Error), $"{what}: nothing said");
        Assert.Equal(0, game.World.HookExceptions);
    }
}
