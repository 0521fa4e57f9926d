/*
 * Checks that a run of the day's sea reaches that day's board only if its day and seed hold up. A
 * bot plays real runs once, in Runs, and the tests send copies of them to a server that replays
 * them in the test process. Board reads the current day's board and also checks its day and seed,
 * so it works only while the fixture's clock stands on Day. A test that leaves that day must move
 * the clock back before calling it.
 */
using System.Net;
using Surf.Engine;
using Surf.Game;
using Surf.Server.Runs;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>The daily sea's board: only verified runs of the day's own sea, today's (UTC) or just after midnight.</summary>
[Collection("Runs")]
public class DailyBoardTests
{
    // The test server's clock stands at noon of this day.
    const string Day = "2026-06-01";

    /// <summary>
    /// Played on first use and then shared, as riding a whole run takes many steps. Records can be
    /// changed, so a test that edits one must take its own copy from Daily.
    /// </summary>
    static readonly Lazy<RunRecord[]> Runs = new(() =>
    {
        // The bot rides the day's sea, as a player's daily run does.
        Log.ToConsole = false;
        var runs = new List<RunRecord>();
        using var game = GameHost.Create(new GameHostOptions { Seed = DailySea.Seed(Day), Autoplay = true });
        // The trip through JSON gives a separate record in the same form a game would send.
        game.Tape.RunEnded += r => runs.Add(RunRecord.Parse(r.ToJson(), out _)!);
        // At most 14,400 steps, so a bot that stays alive can't hang the tests; the array may then
        // hold fewer than two runs.
        for (int i = 0; i < 60 * 240 && runs.Count < 2; i++)
        {
            // Between runs the seed and the day are set again, before the step that may begin the
            // next run.
            if (game.Tape.Record == null) { game.Tape.NextSeed = DailySea.Seed(Day); game.Tape.NextDaily = Day; }
            game.Step(FixedStepClock.Step);
        }
        return runs.ToArray();
    });

    static RunRecord Daily(int i = 0) => RunRecord.Parse(Runs.Value[i].ToJson(), out _)!;

    /// <summary>
    /// The score is a whole number written with a decimal part, so 1234 is sent as 1234.0 beside
    /// the full record.
    /// </summary>
    static string Report(RunRecord r) => $"{{\"score\":{r.Score}.0,\"run\":{r.ToJson()}}}";

    /// <summary>
    /// Without robots, an empty board means that no player has a daily run.
    /// </summary>
    static Task<ServerFixture> Start(string store) =>
        ServerFixture.Start(store, o => { o.SeedRobots = false; o.Replayer = new InProcessReplayer(); });

    static async Task<(string Id, double Score)[]> Board(ServerFixture s, string token)
    {
        var a = await s.Post("player/leaderboard/daily", "{}", token);
        Assert.True(a.Status == HttpStatusCode.OK, a.Text);
        Assert.Equal(Day, a.Data.GetProperty("day").GetString());
        Assert.Equal(DailySea.Seed(Day), a.Data.GetProperty("seed").GetInt32());
        return a.Data.GetProperty("leaderboardItems").EnumerateArray()
            .Select(r => (r.GetProperty("id").GetString()!, r.GetProperty("score").GetDouble())).ToArray();
    }

    [Fact]
    public void The_seed_of_a_day_comes_from_the_date_alone()
    {
        Assert.Equal(DailySea.Seed("2026-06-01"), DailySea.Seed("2026-06-01"));
        Assert.NotEqual(DailySea.Seed("2026-06-01"), DailySea.Seed("2026-06-02"));
        Assert.Equal("2026-06-01", DailySea.Day(new DateTime(2026, 6, 1, 23, 59, 59, DateTimeKind.Utc)));
        // 22:30 at two hours behind UTC is 00:30 UTC on the 2nd, so the local date must not be
        // used.
        Assert.Equal("2026-06-02", DailySea.Day(new DateTimeOffset(2026, 6, 1, 22, 30, 0, TimeSpan.FromHours(-2)).UtcDateTime));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_daily_run_reaches_the_day_board_and_its_record_is_served_as_the_leaders(string store)
    {
        await using var s = await Start(store);
        var (token, id) = await s.Player("device-daily-001", "Kai", 0);
        Assert.Empty(await Board(s, token));

        // Sorted from low to high. The best is sent first, so a board that kept the latest run
        // would fail.
        var runs = Runs.Value.OrderBy(r => r.Score).ToArray();
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(runs[^1]), token)).Status);
        // A lower daily run later the same day keeps the better one on the board.
        var lower = await s.Post("player/score", Report(runs[0]), token);
        Assert.True(lower.Status == HttpStatusCode.OK, lower.Text);
        var board = await Board(s, token);
        Assert.Equal([(id, (double)runs[^1].Score)], board);
        // It counts on the world board too: it is a run like any other.
        Assert.Equal(runs[^1].Score, (await s.Post("player/login", "{}", token)).Data.GetProperty("score").GetDouble());

        // The leader's run, as a game asks for it to ride beside its own daily run.
        var leader = await s.Post("player/run", $"{{\"playerId\":\"{id}\",\"board\":\"daily\",\"day\":\"{Day}\"}}", token);
        Assert.True(leader.Status == HttpStatusCode.OK, leader.Text);
        var record = RunRecord.FromElement(leader.Data.GetProperty("run"), out string why);
        Assert.True(record != null, why);
        // Comparing the JSON checks the whole record, not just its score.
        Assert.Equal(runs[^1].ToJson(), record!.ToJson());
    }

    /// <summary>
    /// Each name is also a label in the test's switch: a new row needs a case there, or an
    /// untouched, valid run is sent.
    /// </summary>
    public static readonly TheoryData<string, string> Misplaced = new()
    {
        { "another day's sea under today's name", "does not ride the daily sea" },
        { "a past day", "is not today's" },
        { "no day", "no day" },
    };

    [Theory, MemberData(nameof(Misplaced))]
    public async Task A_daily_run_of_another_sea_or_day_is_refused_with_why(string what, string why)
    {
        await using var s = await Start(StoreKinds.Sqlite);
        var (token, id) = await s.Player("device-daily-002", "Eve", 0);
        var r = Daily();
        switch (what)
        {
            // The day still says today, so only the seed is wrong.
            case "another day's sea under today's name": r.Seed = DailySea.Seed("2026-05-31"); break;
            // Day and seed agree with each other here, which leaves the date, two days before the
            // server's, as the reason to refuse.
            case "a past day": r.Daily = "2026-05-30"; r.Seed = DailySea.Seed("2026-05-30"); break;
            case "no day": r.Daily = "2026-13-45"; break;
        }
        var a = await s.Post("player/score", Report(r), token);
        // Either status will do; it is the reason in the error text that is pinned down.
        Assert.True((int)a.Status is 400 or 422, $"{what}: {(int)a.Status} {a.Text}");
        Assert.Contains(why, a.Json.GetProperty("error").GetString());
        Assert.DoesNotContain(id, (await Board(s, token)).Select(b => b.Id));
    }

    [Fact]
    public async Task A_run_begun_before_midnight_still_counts_for_its_day_after_it()
    {
        await using var s = await Start(StoreKinds.Sqlite);
        var (token, id) = await s.Player("device-daily-003", "Ana", 0);
        s.Clock.Now = new DateTimeOffset(2026, 6, 2, 0, 5, 0, TimeSpan.Zero);
        var a = await s.Post("player/score", Report(Daily()), token);
        Assert.True(a.Status == HttpStatusCode.OK, a.Text);
        // Today's board is the new day's; the run is on its own day's.
        Assert.Empty((await s.Post("player/leaderboard/daily", "{}", token)).Data.GetProperty("leaderboardItems").EnumerateArray());
        // The request names no day, so the clock goes back to the 1st to see that day's board.
        s.Clock.Now = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        Assert.Contains(id, (await Board(s, token)).Select(b => b.Id));
    }
}
