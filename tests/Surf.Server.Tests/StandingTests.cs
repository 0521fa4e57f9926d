/*
 * Answers from `player/rank` are checked against boards that the tests sort themselves in memory.
 * `Fill` creates players through the server and returns them as a list, `Board` filters and sorts
 * that list, and `CheckEveryone` compares the two for each player. A test that changes a player on
 * the server must change the list entry too, or the expectation goes stale.
 * `CountsMatchAFreshCount` looks beneath the answers, at the stored counts, and the last test
 * reads the database's query plans.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Surf.Server.Storage;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>"Where am I": each player's rank on every board and the rows about it, from the count tree the
/// triggers keep, against the order a plain sort of everyone gives.</summary>
public class StandingTests
{
    /// <summary>
    /// `Order` is the player's place in the creation sequence and stands for when the best was
    /// reached, which decides ties. It may stay unchanged after a new best only while that score
    /// ties with no other.
    /// </summary>
    sealed record Surfer(string Name, double Score, string Country, string Area, string Token, string Id, int Order);

    // Scores on both sides of every bucket edge of the tree, and ties.
    static readonly int[] Scores = [1, 15, 16, 17, 255, 256, 257, 4095, 4096, 4096, 65_535, 65_536, 1_048_575, 1_048_576, 16_777_215, 16_777_216, 99_999_999, 17, 17, 300];
    /// <summary>
    /// Two areas share a country and the third lies elsewhere, so the world, country and area
    /// boards differ. Twenty players dealt out in turn give 7, 7 and 6: country boards of 14 and 6.
    /// </summary>
    static readonly (string Country, string Area)[] Places = [("中国", "广东"), ("中国", "北京"), ("日本", "东京")];

    /// <summary>
    /// The server's clock moves one second after each player, so list order is also the order in
    /// which the scores were reached. `Board` relies on that for ties.
    /// </summary>
    static async Task<List<Surfer>> Fill(ServerFixture s)
    {
        var all = new List<Surfer>();
        for (int i = 0; i < Scores.Length; i++)
        {
            var (country, area) = Places[i % Places.Length];
            var (token, id) = await s.Player($"device-stand-{i:D4}", $"S{i}", Scores[i], country, area);
            all.Add(new Surfer($"S{i}", Scores[i], country, area, token, id, i));
            // Ties go to whoever got there first.
            s.Clock.Now += TimeSpan.FromSeconds(1);
        }
        return all;
    }

    /// <summary>
    /// The expected board for `me`: an area board needs the country to match as well as the area.
    /// Equal scores keep creation order, so the three players on 17, numbers 3, 17 and 18, stay in
    /// that sequence.
    /// </summary>
    static List<Surfer> Board(List<Surfer> all, string board, Surfer me) =>
        all.Where(p => p.Score > 0 && (board == "world" || p.Country == me.Country) && (board != "area" || p.Area == me.Area))
            .OrderByDescending(p => p.Score).ThenBy(p => p.Order).ToList();

    /// <summary>
    /// Puts the server's answer in the failure message, which a bare status comparison would hide.
    /// </summary>
    static async Task<Answer> Rank(ServerFixture s, string token, string body)
    {
        var a = await s.Post("player/rank", body, token);
        Assert.True(a.Status == HttpStatusCode.OK, a.Text);
        return a;
    }

    /// <summary>Every player's standing on every board, against the sorted list.</summary>
    static async Task CheckEveryone(ServerFixture s, List<Surfer> all, int around = 2, int offset = 0)
    {
        foreach (var me in all)
        {
            // No board is named, so one answer carries all the boards and the loop below checks
            // each.
            var a = await Rank(s, me.Token, $$"""{"around":{{around}},"offset":{{offset}}}""");
            foreach (var b in a.Data.GetProperty("boards").EnumerateArray())
            {
                string board = b.GetProperty("board").GetString()!;
                var expected = Board(all, board, me);
                // `IndexOf` gives -1 for a player not on the board, so the rank becomes 0, the
                // server's own sign for unranked.
                long rank = expected.IndexOf(me) + 1;
                Assert.Equal(rank, b.GetProperty("rank").GetInt64());
                Assert.Equal(expected.Count, b.GetProperty("total").GetInt64());
                // An unranked player is placed one past the last row, so the window shows the end
                // of the board.
                long centre = rank > 0 ? rank : expected.Count + 1;
                // The window is cut to the ranks that exist. Rank 1 with offset 4 and around 3
                // asks for 2 to 8; with offset -7 it asks for -9 to -3 and gets nothing.
                var window = expected.Select((p, i) => (Rank: i + 1L, p.Id))
                    .Where(r => r.Rank >= centre + offset - around && r.Rank <= centre + offset + around).ToList();
                // Rank and id are compared together and in order, so a right set of players in the
                // wrong places still fails.
                var rows = b.GetProperty("rows").EnumerateArray().Select(r => (r.GetProperty("rank").GetInt64(), r.GetProperty("id").GetString()!)).ToList();
                Assert.True(window.SequenceEqual(rows), $"{me.Name} on {board}, offset {offset}: [{string.Join(", ", rows)}] instead of [{string.Join(", ", window)}]");
            }
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Every_player_sees_its_own_rank_and_the_rows_about_it_on_every_board(string store)
    {
        // Seeded robots would stand on the boards without being in the test's list, and throw off
        // ranks and totals.
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        var all = await Fill(s);
        await CheckEveryone(s, all);
        // A window shifted along the board comes from the count tree's walk, not the player's own place.
        foreach (int offset in new[] { -7, 4, 12 }) await CheckEveryone(s, all, around: 3, offset);

        // The second time through: a better best, a player moved to another country, a restart.
        var risen = all[0];
        // The best goes from 1 to 5000, which seven scores exceed, so the player lands at world
        // rank 8. The counts must drop the old score as well as add the new one.
        Assert.Equal(HttpStatusCode.OK, (await s.Score(risen.Token, 5000)).Status);
        all[0] = risen with { Score = 5000 };
        var moved = all[1];
        // Creating an existing player again changes its place: it must leave the boards of its old
        // country and area and join the new ones, with its score kept.
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/create", """{"name":"S1","avatar":1,"country":"日本","adminArea":"大阪"}""", moved.Token)).Status);
        all[1] = moved with { Country = "日本", Area = "大阪" };
        // Nothing held in memory survives this, so the ranks that follow must come from the
        // database.
        await s.Restart();
        // 25 is the largest `around` allowed and there are 20 players, so each window takes in the
        // whole board wherever the player stands.
        await CheckEveryone(s, all, around: 25);
        await CountsMatchAFreshCount(s);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_bulk_load_with_the_triggers_off_is_counted_afterwards_and_the_triggers_come_back(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        var all = await Fill(s);
        var gameStore = s.App.Services.GetRequiredService<ServerContext>().Store;
        // The row is written straight to the table while the triggers are off, so only the count
        // made after the callback can bring it into the tree.
        await gameStore.LoadWithoutRankTriggers(async () =>
        {
            await using var lease = await gameStore.Connect();
            await using var cmd = GameStore.Command(lease.Connection, null,
                "INSERT INTO players (id, device_hash, created, name, country, area, best, best_at) VALUES ('bulk1', 'bulk-device', 1, 'Bulk', '中国', '广东', 777, 5)");
            await cmd.ExecuteNonQueryAsync();
        });
        await CountsMatchAFreshCount(s);
        var world = (await Rank(s, all[0].Token, """{"board":"world"}""")).Data.GetProperty("boards")[0];
        // The bulk row makes 21. Its score of 777 was never reported to the server, so its
        // presence comes from the load alone.
        Assert.Equal(all.Count + 1, world.GetProperty("total").GetInt64());
        // The triggers are back: a new best moves the counts with it.
        Assert.Equal(HttpStatusCode.OK, (await s.Score(all[0].Token, 123_456)).Status);
        // A count that missed the triggers' return would differ here, as the score just posted
        // moved a player from 1 to 123,456.
        await CountsMatchAFreshCount(s);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_database_from_before_the_rank_counts_is_counted_when_it_is_brought_up_to_date(string store)
    {
        // The settings callback runs while the fixture is being built, before the server first
        // starts, so the server finds this old database waiting and has to upgrade it. A
        // PostgreSQL database already exists by then; the SQLite folder has to be made here.
        await using var s = await ServerFixture.Start(store, o =>
        {
            o.SeedRobots = false;
            // The database as the step before the rank counts left it, with players on its boards.
            System.Data.Common.DbConnection c = o.PostgresConnection != null
                ? new Npgsql.NpgsqlConnection(o.PostgresConnection)
                : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Directory.CreateDirectory(o.DataDirectory).FullName, "surf-server.db")}");
            // The connection is closed before the server opens the same database.
            using (c)
            {
                c.Open();
                void Run(string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; cmd.ExecuteNonQuery(); }
                Run("CREATE TABLE schema_version (version INTEGER NOT NULL)");
                // Steps 0 up to but not including `RankCounts.Step` are applied, each recorded as
                // its number plus one, so the upgrade resumes at the step that brings in the
                // counts.
                for (int step = 0; step < RankCounts.Step; step++)
                {
                    foreach (var sql in Schema.Steps[step]) Run(sql);
                    Run($"INSERT INTO schema_version (version) VALUES ({step + 1})");
                }
                // The bests run through 1, 101, 201, 301 and 401: players 3 and 8 have 301, and 4
                // and 9 have 401. The rows go in before any rank trigger exists.
                for (int i = 0; i < 12; i++)
                    Run($"INSERT INTO players (id, device_hash, created, name, country, area, best, best_at) VALUES ('old{i}', 'old-device-{i}', 1, 'Old{i}', '{(i % 2 == 0 ? "中国" : "日本")}', 'x', {100 * (i % 5) + 1}, {i})");
            }
        });
        // Checked before any score is reported, so it tests the upgrade's own count and not later
        // trigger work.
        await CountsMatchAFreshCount(s);
        var (token, _) = await s.Player("device-after-migration", "New", 250);
        var world = (await Rank(s, token, """{"board":"world","around":0}""")).Data.GetProperty("boards")[0];
        // Ahead of 250: the four old players of 301 and 401.
        Assert.Equal(5, world.GetProperty("rank").GetInt64());
        // Twelve old players and the new one.
        Assert.Equal(13, world.GetProperty("total").GetInt64());
    }

    /// <summary>The counts the triggers kept are those a count from scratch gives.</summary>
    static async Task CountsMatchAFreshCount(ServerFixture s)
    {
        var store = s.App.Services.GetRequiredService<ServerContext>().Store;
        await using var lease = await store.Connect();
        var c = lease.Connection;
        // Rows with a count of zero are left out, so one left behind when a bucket empties is not
        // taken for a difference. The fixed order lets the two lists be compared directly.
        const string Kept = "SELECT scope, country, area, level, bucket, n FROM rank_counts WHERE n <> 0 ORDER BY scope, country, area, level, bucket";
        var kept = await Table(c, Kept);
        // Two empty lists would be equal, so without this a table never filled could pass.
        Assert.NotEmpty(kept);
        // The recount replaces the table only inside this transaction. Rolling it back restores
        // the triggers' counts, so the test can go on and check them again.
        await using var tx = await c.BeginTransactionAsync();
        await using (var wipe = GameStore.Command(c, tx, "DELETE FROM rank_counts")) await wipe.ExecuteNonQueryAsync();
        await using (var fill = GameStore.Command(c, tx, RankCounts.Fill(store.IsPostgres))) await fill.ExecuteNonQueryAsync();
        // Read through the transaction, which alone sees the rebuilt rows.
        var fresh = await Table(c, Kept, tx);
        await tx.RollbackAsync();
        Assert.Equal(fresh, kept);
    }

    /// <summary>
    /// Turns each row into one line of text, with numbers written independently of the machine's
    /// culture, so rows compare as plain strings and differences are readable.
    /// </summary>
    static async Task<List<string>> Table(System.Data.Common.DbConnection c, string sql, System.Data.Common.DbTransaction? tx = null)
    {
        var rows = new List<string>();
        await using var cmd = GameStore.Command(c, tx, sql);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) rows.Add(string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        return rows;
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_player_with_no_verified_best_is_not_ranked_and_sees_the_end_of_the_board(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        var all = await Fill(s);
        // Logged in only, never created; then created without a score.
        var (fresh, _) = await s.Login("device-stand-fresh");
        // Unlike the player above, this one has a name and place but no score: the two ways of
        // being unranked must look the same.
        var (unscored, unscoredId) = await s.Player("device-stand-unscored", "U", 0);
        foreach (var token in new[] { fresh, unscored })
        {
            var world = (await Rank(s, token, """{"board":"world","around":2}""")).Data.GetProperty("boards")[0];
            Assert.Equal(0, world.GetProperty("rank").GetInt64());
            Assert.Equal(all.Count, world.GetProperty("total").GetInt64());
            var ranks = world.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("rank").GetInt64());
            // The centre is 21, one past the 20 ranked players, so around 2 asks for 19 to 23 and
            // only 19 and 20 exist.
            Assert.Equal([all.Count - 1L, all.Count], ranks);
        }
        var a = await Rank(s, unscored, "{}");
        Assert.Equal("0.0", a.Data.GetProperty("score").GetRawText());
        Assert.Equal(["world", "country", "area"], a.Data.GetProperty("boards").EnumerateArray().Select(b => b.GetProperty("board").GetString()));
        // The whole answer is searched, so the id may not turn up in any board's rows.
        Assert.DoesNotContain(unscoredId, a.Text);
    }

    /// <summary>
    /// Each row holds a label, the body, the expected status and text to find. The two extreme
    /// offsets are valid 32-bit numbers, but adding the rank to the largest goes past that range: 1
    /// + 2147483647 is 2147483648. Such a window must be empty, not wrap around to real rows.
    /// </summary>
    public static readonly TheoryData<string, string, HttpStatusCode, string> Probes = new()
    {
        { "around below 0", """{"around":-1}""", HttpStatusCode.BadRequest, "\"around\"" },
        { "around past its cap", """{"around":26}""", HttpStatusCode.BadRequest, "\"around\"" },
        { "a huge around", """{"around":99999999999}""", HttpStatusCode.BadRequest, "\"around\"" },
        { "a fractional around", """{"around":1.5}""", HttpStatusCode.BadRequest, "\"around\"" },
        { "an offset past 32 bits", """{"offset":10000000000}""", HttpStatusCode.BadRequest, "\"offset\"" },
        { "an offset in words", """{"offset":"end"}""", HttpStatusCode.BadRequest, "\"offset\"" },
        { "an unknown board", """{"board":"moon"}""", HttpStatusCode.BadRequest, "\"board\"" },
        { "a board by number", """{"board":0}""", HttpStatusCode.BadRequest, "\"board\"" },
        { "a list for a body", "[1,2]", HttpStatusCode.BadRequest, "" },
        { "the largest offset", """{"offset":2147483647,"around":25}""", HttpStatusCode.OK, "\"rows\":[]" },
        { "the most negative offset", """{"offset":-2147483648,"around":25}""", HttpStatusCode.OK, "\"rows\":[]" },
    };

    [Theory, SqliteStore, PostgresStore]
    public async Task Hostile_requests_are_refused_with_why_or_answered_with_nothing(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        // A ranked player gives the board one row, so an empty answer to the extreme offsets is
        // down to the window and not to an empty board.
        var (token, _) = await s.Player("device-probe-0001", "P", 700);
        foreach (var (what, body, status, says) in Probes.Select(p => ((string)p[0], (string)p[1], (HttpStatusCode)p[2], (string)p[3])))
        {
            var a = await s.Post("player/rank", body, token);
            Assert.True(a.Status == status, $"{what}: {(int)a.Status} {a.Text}");
            // A refusal is searched in its error message, which should name the field at fault; an
            // accepted request is searched in the raw text, where the empty rows show.
            Assert.Contains(says, status == HttpStatusCode.OK ? a.Text : a.Json.GetProperty("error").GetString());
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Post("player/rank", "{}")).Status);
        // A made-up token must be answered like a missing one.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Post("player/rank", "{}", "not-a-token-anyone-was-given")).Status);
    }

    /// <summary>
    /// Pairs each rank statement with a full set of parameters for one board. The statements are
    /// only explained, not run for rows, so the values need just the right names and types. A
    /// statement added to the store needs an entry here to have its plan checked.
    /// </summary>
    static IEnumerable<(string What, string Sql, (string, object?)[] Args)> RankStatements(BoardScope board)
    {
        (string, object?)[] scope = [("s", board.Scope), ("c", board.Country), ("a", board.Area)];
        (string, object?)[] me = [.. scope, ("b", 300.0), ("at", 0L), ("id", "x"), ("n", 4)];
        var ahead = new List<(string, object?)>(scope) { ("b", 300.0), ("at", 0L), ("id", "x"), ("lo", 300.0), ("hi", 301.0) };
        // The statement takes two parameters for each level of the tree, such as k0 and e0, so the
        // loop follows `RankCounts.Levels`.
        for (int level = 0; level < RankCounts.Levels; level++) { ahead.Add(("k" + level, 1L)); ahead.Add(("e" + level, 16L)); }
        yield return ("ahead", GameStore.AheadSql(board), [.. ahead]);
        yield return ("rows ahead", GameStore.WalkSql(board, up: true), me);
        yield return ("rows behind", GameStore.WalkSql(board, up: false), me);
        yield return ("rows from a rank", GameStore.FromSql(board), [.. scope, ("hi", 301.0), ("n", 7), ("skip", 2L)]);
        yield return ("buckets", GameStore.BucketsSql, [.. scope, ("l", 3), ("lo", 0L), ("hi", 15L)]);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task The_rank_statements_seek_the_board_indexes_and_never_scan_or_sort_a_board(string store)
    {
        await using var s = await ServerFixture.Start(store, o => o.SeedRobots = false);
        await Fill(s);
        var context = s.App.Services.GetRequiredService<ServerContext>();
        await using var lease = await context.Store.Connect();
        var c = lease.Connection;
        // Gathers statistics on the filled tables, so that the planner chooses with the data in
        // view.
        await GameStore.Scalar(c, null, "ANALYZE");
        // With sequential scans priced out, only a missing index leaves one in the plan.
        if (context.Store.IsPostgres) await GameStore.Scalar(c, null, "SET enable_seqscan = off");
        // One scope of each kind, as the statements are built from the scope and each form needs
        // its own index.
        foreach (var board in new[] { BoardScope.World, BoardScope.CountryOf("中国"), BoardScope.AreaOf("中国", "广东") })
            foreach (var (what, sql, args) in RankStatements(board))
            {
                var plan = new List<string>();
                // PostgreSQL gives its plan as a single text column, while SQLite puts the
                // description in the fourth, hence index 0 or 3.
                await using (var cmd = GameStore.Command(c, null, (context.Store.IsPostgres ? "EXPLAIN " : "EXPLAIN QUERY PLAN ") + sql, args))
                await using (var r = await cmd.ExecuteReaderAsync())
                    while (await r.ReadAsync()) plan.Add(r.GetString(context.Store.IsPostgres ? 0 : 3));
                string shown = $"{what} on scope {board.Scope}: " + string.Join(" / ", plan);
                // An empty plan would pass the next check without showing anything.
                Assert.NotEmpty(plan);
                // SQLite reports a full read as SCAN and a sort as a TEMP B-TREE; PostgreSQL says
                // Seq Scan and Sort. The trimmed test also catches the "Sort Key" line that
                // PostgreSQL prints under a nested sort.
                Assert.DoesNotContain(plan, step => step.Contains("SCAN players", StringComparison.Ordinal) || step.Contains("SCAN rank_counts", StringComparison.Ordinal)
                    || step.Contains("TEMP B-TREE", StringComparison.Ordinal) || step.Contains("Seq Scan", StringComparison.Ordinal)
                    || step.TrimStart().StartsWith("Sort", StringComparison.Ordinal) || step.Contains("-> Sort", StringComparison.Ordinal));
                Console.WriteLine(shown);
            }
    }
}
