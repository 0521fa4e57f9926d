/*
 * Checks the tokens table from two sides: how the database plans the statements run on it, and how
 * expired rows leave it. Both tests start a ServerFixture on the store the theory names and reach
 * that store through ServerContext. The plan test only asks for plans over one leased connection,
 * so it needs no rows. The sweep test moves the fixture's clock past the token lifetime, calls
 * SweepOnce by hand and counts rows with Tokens around it.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Surf.Server.Storage;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>The tokens table: every statement on it finds its rows through an index, and expired tokens
/// are swept in small batches apart from the logins.</summary>
public class TokenTests
{
    /// <summary>
    /// The values only fill the parameters so that each statement can be planned; no such rows need
    /// exist. A statement left out of this list is not checked.
    /// </summary>
    static readonly (string Sql, (string, object)[] Args)[] TokenStatements =
    [
        (GameStore.DropPlayerTokensSql, [("p", "some-player")]),
        (GameStore.FindTokenSql, [("t", "some-hash")]),
        (GameStore.ExpireTokensSql, [("now", 1000L), ("n", 500)]),
    ];

    [Theory, SqliteStore, PostgresStore]
    public async Task No_statement_on_the_tokens_table_reads_the_whole_table(string store)
    {
        await using var s = await ServerFixture.Start(store);
        var db = s.App.Services.GetRequiredService<ServerContext>().Store;
        await using var lease = await db.Connect();
        foreach (var (sql, args) in TokenStatements)
        {
            var plan = new List<string>();
            if (store == StoreKinds.Sqlite)
            {
                // SQLite describes each step in the fourth column, as in "SCAN tokens" for a full
                // read and "SEARCH tokens USING INDEX ..." for an indexed one.
                await using var cmd = GameStore.Command(lease.Connection, null, "EXPLAIN QUERY PLAN " + sql, args!);
                await using var r = await cmd.ExecuteReaderAsync();
                while (await r.ReadAsync()) plan.Add(r.GetString(3));
                Assert.DoesNotContain(plan, step => step.StartsWith("SCAN tokens", StringComparison.Ordinal));
            }
            else
            {
                // With sequential scans priced out, only a missing index leaves one in the plan.
                await GameStore.Scalar(lease.Connection, null, "SET enable_seqscan = off");
                // The reader and command are disposed before the RESET below, because the
                // connection cannot run another command while a reader is open.
                await using (var cmd = GameStore.Command(lease.Connection, null, "EXPLAIN " + sql, args!))
                await using (var r = await cmd.ExecuteReaderAsync())
                    while (await r.ReadAsync()) plan.Add(r.GetString(0));
                await GameStore.Scalar(lease.Connection, null, "RESET enable_seqscan");
                Assert.DoesNotContain(plan, step => step.Contains("Seq Scan on tokens", StringComparison.Ordinal));
            }
            // An empty plan would pass both DoesNotContain checks, so this proves that something
            // was read.
            Assert.NotEmpty(plan);
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Expired_tokens_go_in_batches_of_the_sweep_not_with_someone_elses_login(string store)
    {
        // With 7 to a batch, 30 expired tokens take several batches, yet the one SweepOnce call
        // below must clear and count them all.
        await using var s = await ServerFixture.Start(store, o => o.TokenSweepBatch = 7);
        var context = s.App.Services.GetRequiredService<ServerContext>();
        for (int i = 0; i < 30; i++) await s.Login($"device-sweep-{i:D4}");
        s.Clock.Now += s.Options.TokenLifetime + TimeSpan.FromSeconds(1);
        var (fresh, _) = await s.Login("device-sweep-late");
        // 30 expired tokens plus the fresh one: the late login deleted nothing.
        Assert.Equal(31, await Tokens(context));

        var sweep = s.App.Services.GetRequiredService<TokenSweep>();
        Assert.Equal(30, await sweep.SweepOnce());
        Assert.Equal(1, await Tokens(context));
        Assert.Equal(0, await sweep.SweepOnce());
        Assert.Equal(System.Net.HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", fresh)).Status);
        // The lock keeps the list from changing under the enumeration by code that takes the same
        // lock.
        lock (s.LogLines) Assert.Contains(s.LogLines, l => l.Contains("swept 30 expired tokens"));
    }

    static async Task<long> Tokens(ServerContext context)
    {
        await using var lease = await context.Store.Connect();
        return Convert.ToInt64(await GameStore.Scalar(lease.Connection, null, "SELECT COUNT(*) FROM tokens"));
    }
}
