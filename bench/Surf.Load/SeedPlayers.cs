using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Surf.Server;

/// <summary>Fills the bench's fresh database with many players, each with one token and a best score, written
/// straight into the tables (through the API it would take hours), while the rank counts' triggers are off (the
/// boards are counted afresh afterwards).</summary>
static class SeedPlayers
{
    public static string DeviceId(int i) => $"seed-device-{i:D7}";
    /// <summary>The token player <paramref name="i"/> holds (every tenth one has expired).</summary>
    public static string Token(int i) => $"seed-token-{i}";

    // Scores from 1 to 200,000, many more low ones than high ones, as on a real board: about 2,200 share the
    // score 1 at a million players.
    static double Score(int i)
    {
        double u = (uint)(i * 2654435761u) / 4294967296.0;
        return 1 + Math.Floor(u * u * 200_000);
    }

    public static async Task Fill(ServerOptions options, int count, long now)
    {
        long week = (long)options.TokenLifetime.TotalMilliseconds;
        if (options.PostgresConnection != null) await FillPostgres(options.PostgresConnection, count, now, week);
        else FillSqlite(Path.Combine(options.DataDirectory, "surf-server.db"), count, now, week);
    }

    /// <summary>Whether player <paramref name="i"/>'s token is good for at least an hour after the seeding (a few
    /// expire during a run, and the sweep takes them away).</summary>
    public static bool TokenLasts(int i, ServerOptions options) =>
        i % 10 != 0 && i * 7919L % (long)options.TokenLifetime.TotalMilliseconds > 3_600_000;

    // A tenth of the tokens have expired, spread over the last day; the rest expire within the week.
    static long Expiry(int i, long now, long week) => i % 10 == 0 ? now - 1 - i % 86_400_000 : now + 1 + (long)(i * 7919L % week);

    static (string Id, string Device, string Name, double Best, string Token) Row(int i) =>
        ($"seed{i:D10}", ServerContext.Hash(DeviceId(i)), $"Seed{i}", Score(i), ServerContext.Hash(Token(i)));

    static void FillSqlite(string file, int count, long now, long week)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var tx = c.BeginTransaction();
        using var player = c.CreateCommand();
        player.Transaction = tx;
        player.CommandText = """
            INSERT INTO players (id, device_hash, created, name, avatar, country, area, best, best_at, created_at, last_seen)
            VALUES ($id, $d, 1, $n, 0, '中国', '广东', $b, $now, $now, $now)
            """;
        var pid = player.Parameters.Add("$id", SqliteType.Text);
        var pd = player.Parameters.Add("$d", SqliteType.Text);
        var pn = player.Parameters.Add("$n", SqliteType.Text);
        var pb = player.Parameters.Add("$b", SqliteType.Real);
        player.Parameters.AddWithValue("$now", now);
        using var token = c.CreateCommand();
        token.Transaction = tx;
        token.CommandText = "INSERT INTO tokens (token_hash, player_id, expires_at) VALUES ($t, $p, $e)";
        var tt = token.Parameters.Add("$t", SqliteType.Text);
        var tp = token.Parameters.Add("$p", SqliteType.Text);
        var te = token.Parameters.Add("$e", SqliteType.Integer);
        for (int i = 0; i < count; i++)
        {
            var r = Row(i);
            pid.Value = r.Id; pd.Value = r.Device; pn.Value = r.Name; pb.Value = r.Best;
            player.ExecuteNonQuery();
            tt.Value = r.Token; tp.Value = r.Id; te.Value = Expiry(i, now, week);
            token.ExecuteNonQuery();
        }
        tx.Commit();
        using var analyze = c.CreateCommand();
        analyze.CommandText = "ANALYZE";
        analyze.ExecuteNonQuery();
    }

    static async Task FillPostgres(string connection, int count, long now, long week)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using (var w = await c.BeginBinaryImportAsync(
            "COPY players (id, device_hash, created, name, avatar, country, area, best, best_at, created_at, last_seen) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < count; i++)
            {
                var r = Row(i);
                await w.StartRowAsync();
                await w.WriteAsync(r.Id, NpgsqlDbType.Text);
                await w.WriteAsync(r.Device, NpgsqlDbType.Text);
                await w.WriteAsync(1, NpgsqlDbType.Integer);
                await w.WriteAsync(r.Name, NpgsqlDbType.Text);
                await w.WriteAsync(0, NpgsqlDbType.Integer);
                await w.WriteAsync("中国", NpgsqlDbType.Text);
                await w.WriteAsync("广东", NpgsqlDbType.Text);
                await w.WriteAsync(r.Best, NpgsqlDbType.Double);
                await w.WriteAsync(now, NpgsqlDbType.Bigint);
                await w.WriteAsync(now, NpgsqlDbType.Bigint);
                await w.WriteAsync(now, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY tokens (token_hash, player_id, expires_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < count; i++)
            {
                var r = Row(i);
                await w.StartRowAsync();
                await w.WriteAsync(r.Token, NpgsqlDbType.Text);
                await w.WriteAsync(r.Id, NpgsqlDbType.Text);
                await w.WriteAsync(Expiry(i, now, week), NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        await using var analyze = new NpgsqlCommand("ANALYZE players; ANALYZE tokens", c);
        await analyze.ExecuteNonQueryAsync();
    }
}
