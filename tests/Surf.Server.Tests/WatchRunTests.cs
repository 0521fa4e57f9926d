/*
 * Exercises player/run, which serves the record of a player's best run, mostly over HTTP against a
 * ServerFixture. A test signs players in, posts records with Report to player/score, asks for them
 * with Ask and unwraps the answer with Served. Store then gives the row counts that the endpoint
 * does not show. One test plays a real game and replays the served record; the others post StandIn
 * records that were never played. The fixture's clock is moved by hand wherever days or the order
 * of runs matter.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Surf.Engine;
using Surf.Game;
using Surf.Server.Runs;
using Surf.Server.Storage;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>The record of a player's best verified run, served for others to watch; only the bests are kept.</summary>
[Collection("Runs")]
public class WatchRunTests
{
    /// <summary>
    /// The score is written with a literal ".0", so a score of 500 is sent as 500.0 beside the
    /// run's own JSON.
    /// </summary>
    static string Report(RunRecord r) => $"{{\"score\":{r.Score}.0,\"run\":{r.ToJson()}}}";

    /// <summary>
    /// A one-step record that merely claims its score. The tests using it leave the Replayer option
    /// alone, and the seed sets apart records that would otherwise be equal.
    /// </summary>
    static RunRecord StandIn(int seed, int score, string? daily = null) => new() { Seed = seed, Steps = 1, Score = score, Daily = daily };

    /// <summary>
    /// Without a day the member is left out altogether, not sent as null.
    /// </summary>
    static string Ask(string playerId, string board, string? day = null) =>
        JsonSerializer.Serialize(day == null ? new Dictionary<string, string> { ["playerId"] = playerId, ["board"] = board }
            : new Dictionary<string, string> { ["playerId"] = playerId, ["board"] = board, ["day"] = day });

    /// <summary>
    /// Fails with the server's own text on any status but OK, and with the parser's reason if the
    /// record cannot be read, so a broken answer explains itself in the test output.
    /// </summary>
    static RunRecord Served(Answer a)
    {
        Assert.True(a.Status == HttpStatusCode.OK, a.Text);
        var run = RunRecord.FromElement(a.Data.GetProperty("run"), out string why);
        Assert.True(run != null, why);
        return run!;
    }

    static GameStore Store(ServerFixture s) => s.App.Services.GetRequiredService<ServerContext>().Store;

    [Theory, SqliteStore, PostgresStore]
    public async Task A_played_run_is_served_whole_for_every_rank_list_and_replays_to_its_score(string store)
    {
        Log.ToConsole = false;
        RunRecord? played = null;
        using (var game = GameHost.Create(new GameHostOptions { Seed = 3, Autoplay = true }))
        {
            // Only the first finished run is kept. Going through JSON gives a separate object,
            // which the game cannot change afterwards.
            game.Tape.RunEnded += r => played ??= RunRecord.Parse(r.ToJson(), out _);
            // At most 7200 steps, so a game that never ends its run fails at the NotNull check
            // instead of looping forever.
            for (int i = 0; i < 60 * 120 && played == null; i++) game.Step(FixedStepClock.Step);
        }
        Assert.NotNull(played);
        await using var s = await ServerFixture.Start(store, o => { o.SeedRobots = false; o.Replayer = new InProcessReplayer(); });
        var (token, id) = await s.Player("device-watch-001", "Kai", 0);
        var (viewer, _) = await s.Player("device-watch-002", "Ana", 0);
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(played!), token)).Status);
        foreach (string board in new[] { "world", "country", "area" })
        {
            var a = await s.Post("player/run", Ask(id, board), viewer);
            var run = Served(a);
            Assert.Equal(played!.ToJson(), run.ToJson());
            // The raw text is compared because a parsed number would not tell 1234 from 1234.0.
            Assert.Equal($"{played.Score}.0", a.Data.GetProperty("score").GetRawText());
            Assert.Equal(id, a.Data.GetProperty("playerId").GetString());
        }
        // The replay starts from the record as served, not from the one in memory, so anything
        // lost on the way through the store would show here.
        var again = RunReplay.Verify(Served(await s.Post("player/run", Ask(id, "world"), viewer)));
        Assert.True(again.Reproduced, again.Why);
        Assert.Equal(played!.Score, again.Score);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Only_each_players_best_keeps_its_record_and_an_earlier_best_stays_theirs(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        var (token, id) = await s.Player("device-keep-0001", "Kai", 0);
        var (thief, thiefId) = await s.Player("device-keep-0002", "Bob", 0);
        // Kept in a variable because the same record is reported again below by the other player.
        var first = StandIn(9001, 1000);
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(first), token)).Status);
        Assert.Equal(1000, Served(await s.Post("player/run", Ask(id, "world"), thief)).Score);
        // Lower runs and equal ones are verified and answered, and not stored.
        foreach (int score in new[] { 400, 999, 1000 })
            Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(StandIn(9100 + score, score)), token)).Status);
        // The first number counts the stored runs, the second those that still hold a record. The
        // three reports that did not beat 1000 added to neither.
        Assert.Equal((1L, 1L), await Store(s).RunCounts());
        // Each new best takes over the record; the earlier ones keep only their hashes.
        for (int i = 1; i <= 3; i++)
        {
            // Gives each new best a later time than the one before; the scores are 1100, 1200 and
            // 1300.
            s.Clock.Now += TimeSpan.FromSeconds(1);
            Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(StandIn(9200 + i, 1000 + i * 100)), token)).Status);
        }
        // The first run and three new bests make four rows, with a record left only on the 1300
        // one.
        Assert.Equal((4L, 1L), await Store(s).RunCounts());
        Assert.Equal(1300, Served(await s.Post("player/run", Ask(id, "country"), thief)).Score);
        // The first best was served to others: it is still its player's, reported again by anyone else.
        var stolen = await s.Post("player/score", Report(first), thief);
        // The record of this run is already gone from the store, so the refusal has to rest on
        // what stays behind in its row.
        Assert.Equal(HttpStatusCode.Conflict, stolen.Status);
        // The refused report must also leave the second player without a run to show.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Post("player/run", Ask(thiefId, "world"), token)).Status);
        // The second time through: a restart serves the same best.
        await s.Restart();
        Assert.Equal(1300, Served(await s.Post("player/run", Ask(id, "area"), thief)).Score);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_daily_run_is_its_own_board_and_old_days_give_up_their_records(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        var (token, id) = await s.Player("device-daily-001", "Kai", 0);
        // Days are named from the fixture's clock, not the machine's, so that they follow the jump
        // made below.
        string first = s.Clock.Now.ToString("yyyy-MM-dd");
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(StandIn(7001, 500, first)), token)).Status);
        var daily = Served(await s.Post("player/run", Ask(id, "daily", first), token));
        Assert.Equal((500, first), (daily.Score, daily.Daily));
        // A day's run is not the player's run of the main boards.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Post("player/run", Ask(id, "world"), token)).Status);
        // A week and a day later, a new day's best: the first day's run keeps no record.
        s.Clock.Now += TimeSpan.FromDays(8);
        (token, _) = await s.Login("device-daily-001");
        string later = s.Clock.Now.ToString("yyyy-MM-dd");
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(StandIn(7002, 300, later)), token)).Status);
        Assert.Equal(300, Served(await s.Post("player/run", Ask(id, "daily", later), token)).Score);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Post("player/run", Ask(id, "daily", first), token)).Status);
        // The first day's run is still counted as a row; only its record was dropped.
        Assert.Equal((2L, 1L), await Store(s).RunCounts());
    }

    [Fact]
    public async Task A_database_of_every_run_keeps_only_each_players_best_record_after_the_upgrade()
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o => o.SeedRobots = false);
        var (token, id) = await s.Player("device-upgrade-01", "Kai", 0);
        // The server is stopped and the pools are cleared so that no open or pooled connection
        // holds the file while its table is replaced by hand.
        await s.App.StopAsync();
        SqliteConnection.ClearAllPools();
        using (var c = new SqliteConnection($"Data Source={s.SqliteFile}"))
        {
            // Deleting the versions above 5 makes the restart run those upgrade steps again, this
            // time on the old-style table built here.
            c.Open();
            // What the runs table held before: every verified run, with its record, and no board.
            foreach (string sql in new[]
            {
                "DROP TABLE runs", "DELETE FROM schema_version WHERE version > 5",
                "CREATE TABLE runs (hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, score DOUBLE PRECISION NOT NULL, record TEXT NOT NULL, created_at BIGINT NOT NULL)",
            })
                using (var cmd = new SqliteCommand(sql, c)) cmd.ExecuteNonQuery();
            // The index also serves as hash suffix, seed offset and creation time, so a later
            // entry is a later run. The top score of 300 stands at indexes 1 and 3; the earlier
            // one has seed 5000 + 1 = 5001, which the last assertion expects.
            int[] scores = [100, 300, 200, 300, 100];
            for (int i = 0; i < scores.Length; i++)
                using (var cmd = new SqliteCommand($"INSERT INTO runs VALUES ('h{i}', '{id}', {scores[i]}, @r, {i})", c))
                {
                    cmd.Parameters.AddWithValue("@r", StandIn(5000 + i, scores[i]).ToJson());
                    cmd.ExecuteNonQuery();
                }
        }
        await s.Restart();
        // The upgrade keeps all five rows and strips the record from four of them.
        Assert.Equal((5L, 1L), await Store(s).RunCounts());
        var best = Served(await s.Post("player/run", Ask(id, "world"), token));
        // Two runs scored 300; the earlier one is the best.
        Assert.Equal((300, 5001), (best.Score, best.Seed));
    }

    public static readonly TheoryData<string, string, int> Probes = new()
    {
        { "an unknown id", """{"playerId":"0123456789abcdef0123456789abcdef","board":"world"}""", 404 },
        { "a robot, which has no run", """{"playerId":"robot-1","board":"world"}""", 404 },
        { "a huge id", "{\"playerId\":\"" + new string('a', 65) + "\",\"board\":\"world\"}", 400 },
        { "a body past the cap", "{\"playerId\":\"" + new string('a', 5000) + "\",\"board\":\"world\"}", 413 },
        { "a path for an id", """{"playerId":"../../etc/passwd","board":"world"}""", 400 },
        { "an id with a query in it", """{"playerId":"x' OR '1'='1","board":"world"}""", 400 },
        { "an id with a NUL", """{"playerId":"abc\u0000","board":"world"}""", 400 },
        { "an id that is a number", """{"playerId":12,"board":"world"}""", 400 },
        { "no id", """{"board":"world"}""", 400 },
        { "the store's own board name", """{"playerId":"abc","board":"main"}""", 400 },
        { "a board that is a path", """{"playerId":"abc","board":"../main"}""", 400 },
        { "a daily board without its day", """{"playerId":"abc","board":"daily"}""", 400 },
        { "a day that is no day", """{"playerId":"abc","board":"daily","day":"2026-13-45"}""", 400 },
        { "a day with more after it", """{"playerId":"abc","board":"daily","day":"2026-06-01/../main"}""", 400 },
        { "a list for a body", """[{"playerId":"abc","board":"world"}]""", 400 },
        { "a duplicate member", """{"playerId":"abc","playerId":"def","board":"world"}""", 400 },
    };

    /// <summary>A request written byte for byte, so the path reaches the server as typed (a client would tidy it).</summary>
    static async Task<(int Status, string Text)> RawPost(ServerFixture s, string path, string body, string token)
    {
        var uri = new Uri(s.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        using var stream = tcp.GetStream();
        // Encoded first because Content-Length counts bytes, not characters.
        byte[] content = Encoding.UTF8.GetBytes(body);
        // Connection: close has the server end the stream after its answer; without it
        // ReadToEndAsync would wait on a connection kept open.
        string head = $"POST {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nAuthorization: Bearer {token}\r\nContent-Type: application/json\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(content);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string answer = await reader.ReadToEndAsync();
        // The status line reads like "HTTP/1.1 404 Not Found", so the second of its three pieces
        // is the code.
        int status = int.Parse(answer.Split(' ', 3)[1]);
        // The body starts after the first blank line, four characters past where its "\r\n\r\n" is
        // found. Any transfer framing stays in the text, so callers should search it rather than
        // parse it.
        return (status, answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Probes_of_an_attacker_are_refused_and_reveal_nothing(string store)
    {
        // Robots are seeded here because one of the probes asks for robot-1.
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = true);
        var (token, id) = await s.Player("device-probe-001", "Kai", 0);
        // A real run is stored first, so there is a record that a wrong answer could give away.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/score", Report(StandIn(8001, 900)), token)).Status);
        foreach (var (what, body, status) in Probes.Select(r => ((string)r[0], (string)r[1], (int)r[2])))
        {
            var a = await s.Post("player/run", body, token);
            Assert.True((int)a.Status == status, $"{what}: {(int)a.Status} {a.Text}");
            // A refusal is checked for its body as well as its status: it must carry an error
            // member and no run.
            Assert.False(a.Text.Contains("\"run\"", StringComparison.Ordinal), what);
            Assert.True(a.Json.TryGetProperty("error", out _), what);
        }
        // Without a token, nothing; with another's token format, nothing.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Post("player/run", Ask(id, "world"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Post("player/run", Ask(id, "world"), "not-a-token")).Status);
        // The id goes in the body: a path holding one, or dot segments and escapes, reaches no record.
        foreach (string path in new[]
        {
            $"{ServerFixture.Api}player/run/{id}", $"{ServerFixture.Api}player/run/..%2F..%2Flogin", $"{ServerFixture.Api}player/run%2F{id}",
            $"{ServerFixture.Api}player/run/%2e%2e/%2e%2e/login", $"{ServerFixture.Api}player//run", $"{ServerFixture.Api}player/run;{id}",
        })
        {
            // Token and body are both valid here, so the path alone must cause the refusal. Either
            // 400 or 404 will do.
            var (status, text) = await RawPost(s, path, Ask(id, "world"), token);
            Assert.True(status is 400 or 404, $"{path}: {status} {text}");
            Assert.DoesNotContain("\"run\"", text);
        }
        // A GET is not this endpoint's.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await s.Http.GetAsync(s.BaseUrl + ServerFixture.Api + "player/run")).StatusCode);
        // Through all of it the genuine question is still answered.
        Assert.Equal(900, Served(await s.Post("player/run", Ask(id, "world"), token)).Score);
    }
}
