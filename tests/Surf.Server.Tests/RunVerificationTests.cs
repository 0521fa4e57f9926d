/*
 * Real runs played by the autoplaying game are posted to a live server, which must accept them as
 * played and refuse altered, copied or surplus ones. The runs are recorded once, on first use, and
 * shared. `Genuine` hands out a fresh copy that a test may alter, `Report` wraps it in a request
 * body, and `Start` opens a server whose replayer plays the record again. The queue test swaps in
 * a replayer that blocks, to fix the moment when the queue is full, and the last two tests
 * exercise `ReplayQueue` without a server.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Text.Json;
using Surf.Engine;
using Surf.Game;
using Surf.Server.Runs;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>Score reports carry their run, and the server plays each again before a board sees it.</summary>
[Collection("Runs")]
public class RunVerificationTests
{
    /// <summary>
    /// Played on first use and kept for the class, since simulating games is slow. The result holds
    /// one to three runs, so an index into it must be wrapped to its length.
    /// </summary>
    static readonly Lazy<RunRecord[]> Runs = new(() =>
    {
        // Bot runs of the real game, recorded as the desktop program records them.
        Log.ToConsole = false;
        // Seeds are tried from 1 upwards until three runs have ended. One game may end several
        // runs or none, so each gets at most 7,200 steps before the next seed takes over.
        var runs = new List<RunRecord>();
        for (int seed = 1; runs.Count < 3; seed++)
        {
            using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true });
            // The trip through JSON detaches the stored run from the game's tape and gives it the
            // form a report carries.
            game.Tape.RunEnded += r => runs.Add(RunRecord.Parse(r.ToJson(), out _)!);
            for (int i = 0; i < 60 * 120 && runs.Count < 3; i++) game.Step(FixedStepClock.Step);
        }
        // Runs with ten events or fewer are dropped, as the forgeries need inputs to remove. If
        // none is longer, the first run stands in, so the array is never empty.
        return runs.Where(r => r.Events.Count > 10).DefaultIfEmpty(runs[0]).ToArray();
    });

    /// <summary>
    /// Parsing the JSON again gives each caller its own record, so a test that edits one leaves the
    /// shared runs as they were. The index wraps: with two runs kept, `Genuine(2)` is the first
    /// again.
    /// </summary>
    static RunRecord Genuine(int i = 0) => RunRecord.Parse(Runs.Value[i % Runs.Value.Length].ToJson(), out _)!;

    /// <summary>
    /// The claimed score defaults to the run's own; passing another makes the two disagree while
    /// the run stays intact. The ".0" sends the score as a decimal number.
    /// </summary>
    static string Report(RunRecord r, int? claimed = null) => $"{{\"score\":{claimed ?? r.Score}.0,\"run\":{r.ToJson()}}}";

    /// <summary>
    /// These settings are applied after the fixture's defaults, so the real replayer displaces the
    /// accepting one. `more` comes last and can displace it in turn.
    /// </summary>
    static Task<ServerFixture> Start(string store, Action<ServerOptions>? more = null) =>
        ServerFixture.Start(store, o => { o.SeedRobots = false; o.Replayer = new InProcessReplayer(); more?.Invoke(o); });

    /// <summary>
    /// Gives the ids in the order of the board's rows, as the player with this token is shown them.
    /// </summary>
    static async Task<string[]> BoardIds(ServerFixture s, string token)
    {
        var rows = (await s.Post("player/leaderboard", "{}", token)).Data.GetProperty("leaderboardItems");
        return rows.EnumerateArray().Select(r => r.GetProperty("id").GetString()!).ToArray();
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_played_run_reaches_the_board_and_a_bare_score_never_does(string store)
    {
        await using var s = await Start(store);
        var run = Genuine();
        var (token, id) = await s.Player("device-run-0001", "Kai", 0);
        var a = await s.Post("player/score", Report(run), token);
        Assert.True(a.Status == HttpStatusCode.OK, a.Text);
        // The raw text is compared because the ".0" is part of what is checked; reading the value
        // as a number would lose it.
        Assert.Equal($"{run.Score}.0", a.Data.GetProperty("best").GetRawText());
        Assert.Contains(id, await BoardIds(s, token));
        // The same run again from the same player: still its best, nothing new.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(run), token)).Status);

        var (bare, bareId) = await s.Player("device-run-0002", "Ana", 0);
        // A score without a run is answered 200 rather than refused, so the status alone proves
        // nothing: the best must stay 0.0 and the player must be off the board.
        var b = await s.Post("player/score", """{"score":99999999.0}""", bare);
        Assert.Equal(HttpStatusCode.OK, b.Status);
        Assert.Equal("0.0", b.Data.GetProperty("best").GetRawText());
        Assert.DoesNotContain(bareId, await BoardIds(s, token));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the key `Forge` switches on, the expected
    /// status and a piece of the expected error. A damaged or self-contradicting report gets 400,
    /// an oversized one 413, and one that is readable but not accepted as played here gets 422.
    /// </summary>
    public static readonly TheoryData<string, string, int, string> Forgeries = new()
    {
        { "an edited score", "score", 422, "score" },
        { "a score other than its run's", "claim", 400, "not the score reported" },
        { "edited inputs", "inputs", 422, "" },
        { "another seed", "seed", 422, "" },
        { "cut short", "short", 422, "" },
        { "too long for its score", "long", 422, "" },
        { "another game version", "version", 422, "game version 0.0.1" },
        { "other game data", "data", 422, "other game data" },
        { "damaged", "damaged", 400, "base 64" },
        { "oversized", "oversized", 413, "larger" },
    };

    /// <summary>
    /// Cases that break out of the switch alter the record and report its own score, so claim and
    /// run agree. Those that return early alter the claim or the finished JSON instead.
    /// </summary>
    static string Forge(string how)
    {
        var r = Genuine();
        switch (how)
        {
            // The claim is taken from the record afterwards, so both rise by 50 and only playing
            // the run again shows the difference.
            case "score": r.Score += 50; break;
            case "claim": return Report(r, r.Score + 50);
            // The first two events stay and up to six after them go: 11 events leave 5. The `Min`
            // keeps the range inside a shorter list.
            case "inputs": r.Events.RemoveRange(2, Math.Min(6, r.Events.Count - 2)); break;
            case "seed": r.Seed += 1; break;
            case "surfer": r.Surfer = (r.Surfer + 2) % 5; break;
            // Events at or after the new last step go too, so the shortened record does not hold
            // inputs beyond its own end.
            case "short": r.Steps -= 120; r.Events.RemoveAll(e => e.Step >= r.Steps); break;
            case "long": r.Steps += 120; break;
            case "version": r.GameVersion = "0.0.1"; break;
            case "data": r.DataHash = new string('a', 64); break;
            // "!" is outside the base 64 alphabet, so decoding fails. The search text includes the
            // space after the colon and must match how `ToJson` writes it, or nothing is replaced.
            case "damaged": return Report(r).Replace("\"inputs\": \"", "\"inputs\": \"!!");
            // The padding is a 300,000-character extra field inside the run, so the body stays
            // valid JSON and only its size is wrong.
            case "oversized": return Report(r).Replace("\"format\"", "\"pad\": \"" + new string('x', 300_000) + "\", \"format\"");
        }
        return Report(r);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_forged_run_is_refused_with_why_and_nothing_of_it_is_stored(string store)
    {
        await using var s = await Start(store);
        var (token, id) = await s.Player("device-forger-01", "Eve", 0);
        // The forgeries all go to one server and one player, so the checks after the loop cover
        // whatever any of them might have left behind.
        foreach (var (what, how, status, why) in Forgeries.Select(r => ((string)r[0], (string)r[1], (int)r[2], (string)r[3])))
        {
            // A caller of a large body waits for the server's go-ahead, as the client does, and hears the refusal.
            var a = await s.Post("player/score", Forge(how), token, expectContinue: how == "oversized");
            // The label is in the message because one test covers the whole table.
            Assert.True((int)a.Status == status, $"{what}: {(int)a.Status} {a.Text}");
            Assert.Contains(why, a.Json.GetProperty("error").GetString());
        }
        Assert.DoesNotContain(id, await BoardIds(s, token));
        // Logging in again reads the player's stored score, which shows a best that a board might
        // leave out.
        Assert.Equal("0.0", (await s.Post("player/login", "{}", token)).Data.GetProperty("score").GetRawText());
        // The genuine run is still taken afterwards.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(Genuine()), token)).Status);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_run_reported_again_by_another_player_is_refused(string store)
    {
        await using var s = await Start(store);
        var (first, _) = await s.Player("device-first-001", "Kai", 0);
        var (thief, thiefId) = await s.Player("device-thief-001", "Bob", 0);
        // `Genuine(1)` is asked for anew each time, so both players send equal but separate copies
        // of one run.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(Genuine(1)), first)).Status);
        var a = await s.Post("player/score", Report(Genuine(1)), thief);
        Assert.Equal(HttpStatusCode.Conflict, a.Status);
        Assert.Contains("another player", a.Json.GetProperty("error").GetString());
        // The surfer and board change the look, not the ride: named otherwise, it is still the first player's run.
        var relabelled = Genuine(1);
        // Adding 1 modulo 5 always changes the number and keeps it below 5: surfer 4 becomes 0.
        // The board moves by 3 modulo 40 in the same way.
        relabelled.Surfer = (relabelled.Surfer + 1) % 5;
        relabelled.Board = (relabelled.Board + 3) % 40;
        Assert.Equal(HttpStatusCode.Conflict, (await s.Post("player/score", Report(relabelled), thief)).Status);
        Assert.DoesNotContain(thiefId, await BoardIds(s, first));
    }

    /// <summary>Holds every replay until let go.</summary>
    sealed class HeldReplayer : IRunReplayer
    {
        /// <summary>
        /// `Started` tells the test that a worker has taken a run. `Go` stays set once set, so one
        /// call releases the current replay and those that begin later.
        /// </summary>
        public readonly ManualResetEventSlim Go = new(), Started = new();
        public ReplayResult Replay(RunRecord record)
        {
            Started.Set();
            // The wait is bounded so that a test failing before it sets `Go` does not hold the
            // worker for good. The verdict is a refusal either way.
            Go.Wait(TimeSpan.FromSeconds(20));
            return ReplayResult.Refused("held");
        }
    }

    [Theory, SqliteStore]
    public async Task A_full_replay_queue_answers_429_with_Retry_After_and_the_server_goes_on(string store)
    {
        var held = new HeldReplayer();
        await using var s = await Start(store, o => { o.Replayer = held; o.ReplayQueueLength = 2; o.ReplayWorkers = 1; });
        var (token, _) = await s.Player("device-flood-001", "Kai", 0);
        // One replaying, two waiting: the fourth is turned away, the others are answered once let go.
        Task<Answer> Send(int i) { var r = Genuine(); r.Seed += 100 + i; return s.Post("player/score", Report(r), token); }
        // The first is under way before the others come: sent together, all three could be waiting at once.
        var first = new List<Task<Answer>> { Send(0) };
        // Only once the worker has taken the first run is its place in the queue free, so that the
        // next two fill both places exactly.
        Assert.True(held.Started.Wait(TimeSpan.FromSeconds(30)), "the first run's replay did not begin");
        first.Add(Send(1));
        first.Add(Send(2));
        var replays = s.App.Services.GetRequiredService<ServerContext>().Replays;
        // A loaded machine (every test project at once) can take its time over the three reports.
        for (int i = 0; i < 600 && replays.Waiting < 2; i++) await Task.Delay(50);
        // The queue must be full before the fourth report goes out, or that one would be accepted
        // and held as well.
        Assert.Equal(2, replays.Waiting);
        var turned = await s.Post("player/score", Report(Genuine()), token);
        Assert.Equal((HttpStatusCode)429, turned.Status);
        Assert.NotNull(turned.RetryAfter);
        Assert.Contains("replay", turned.Json.GetProperty("error").GetString());
        // Other requests are served meanwhile.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/login", "{}", token)).Status);
        // Released only after the 429 and the login were seen, so both happened while the worker
        // was blocked.
        held.Go.Set();
        // The held replayer refuses what it is given, so 422 shows that the three queued reports
        // reached it and got their answers.
        foreach (var a in await Task.WhenAll(first)) Assert.Equal((HttpStatusCode)422, a.Status);
    }

    /// <summary>Meets the other replay at a barrier before it plays: only two replays under way at once get past it.</summary>
    sealed class MeetingReplayer : IRunReplayer
    {
        /// <summary>
        /// The barrier opens when two threads have arrived. A single worker would wait at it until
        /// the timeout and return a refusal, which the test sees as a run not reproduced.
        /// </summary>
        public readonly Barrier Meet = new(2);
        public readonly System.Collections.Concurrent.ConcurrentBag<int> Threads = new();
        public ReplayResult Replay(RunRecord record)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            if (!Meet.SignalAndWait(TimeSpan.FromSeconds(30))) return ReplayResult.Refused("replayed alone");
            return RunReplay.Verify(record);
        }
    }

    [Fact]
    public async Task Two_runs_replay_at_once_on_two_workers_and_each_gets_its_own_verdict()
    {
        Log.ToConsole = false;
        var runs = new[] { Genuine(0), Genuine(1) };
        // With equal scores, verdicts handed to the wrong caller could go unnoticed.
        Assert.NotEqual(runs[0].Score, runs[1].Score);
        // Verified one after the other first, as the yardstick for the results obtained in
        // parallel.
        var alone = runs.Select(r => RunReplay.Verify(r)).ToArray();
        var meeting = new MeetingReplayer();
        using var queue = new ReplayQueue(meeting, 8, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, workers: 2);
        Assert.Equal(2, queue.Workers);
        // `TryAdd` can return null, which the `!` rules out here: the queue has eight places and
        // gets two runs.
        var verdicts = await Task.WhenAll(runs.Select(r => queue.TryAdd(r)!));
        for (int i = 0; i < runs.Length; i++)
        {
            Assert.True(verdicts[i].Reproduced, verdicts[i].Why);
            Assert.Equal((alone[i].Score, alone[i].Distance, alone[i].Steps), (verdicts[i].Score, verdicts[i].Distance, verdicts[i].Steps));
        }
        // Two different thread ids confirm that separate workers did the replays.
        Assert.Equal(2, meeting.Threads.Distinct().Count());
    }

    /// <summary>
    /// Zero or less asks for the default, one fewer than the processors but at least 1: 16 give 15,
    /// and 1 still gives 1. A positive number is taken as asked, up to the cap, so 3 stays 3 and
    /// 1000 becomes `MaxWorkers`.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 15)]
    [InlineData(0, 1, 1)]
    [InlineData(-5, 8, 7)]
    [InlineData(3, 16, 3)]
    [InlineData(1000, 16, ReplayQueue.MaxWorkers)]
    public void The_pool_takes_a_worker_per_processor_but_one_within_its_cap(int asked, int processors, int workers) =>
        Assert.Equal(workers, ReplayQueue.WorkerCount(asked, processors));
}
