namespace Surf.Server.Storage;

/// <summary>The verified runs: each record once, by the hash of its text, with the player who reported it.</summary>
public sealed partial class GameStore
{
    /// <summary>Who reported the run of this hash, or null when nobody has.</summary>
    public async Task<string?> RunOwner(string hash)
    {
        await using var lease = await Connect();
        return await Scalar(lease.Connection, null, "SELECT player_id FROM runs WHERE hash = @h", ("h", hash)) as string;
    }

    /// <summary>Keeps a verified run; false when another player's report of the same run came first.</summary>
    public async Task<bool> KeepRun(string hash, string playerId, double score, string record, long now)
    {
        using (var gate = await WriteGate())
        {
            await using var lease = await Connect();
            await Exec(lease.Connection, null,
                "INSERT INTO runs (hash, player_id, score, record, created_at) VALUES (@h, @p, @s, @r, @now) ON CONFLICT (hash) DO NOTHING",
                ("h", hash), ("p", playerId), ("s", score), ("r", record), ("now", now));
        }
        return await RunOwner(hash) == playerId;
    }

    /// <summary>The record of the player's best verified run, or null.</summary>
    public async Task<string?> BestRun(string playerId)
    {
        await using var lease = await Connect();
        return await Scalar(lease.Connection, null, "SELECT record FROM runs WHERE player_id = @p ORDER BY score DESC, created_at LIMIT 1", ("p", playerId)) as string;
    }

    /// <summary>One request of <paramref name="key"/> from the bucket every instance shares: refilled at
    /// <paramref name="perSecond"/> up to <paramref name="burst"/>. Null when taken, otherwise the seconds until
    /// the bucket holds one again.</summary>
    public async Task<double?> TakeSharedToken(string key, int burst, int perSecond, long now)
    {
        await using var lease = await Connect();
        var left = await Scalar(lease.Connection, null, """
            INSERT INTO rate_buckets AS b (key, tokens, at) VALUES (@k, @burst - 1, @now)
            ON CONFLICT (key) DO UPDATE SET
                tokens = LEAST(@burst, b.tokens + GREATEST(0, @now - b.at) * @rate / 1000.0) - 1, at = GREATEST(b.at, @now)
            WHERE LEAST(@burst, b.tokens + GREATEST(0, @now - b.at) * @rate / 1000.0) >= 1
            RETURNING tokens
            """, ("k", key), ("burst", (double)burst), ("rate", (double)perSecond), ("now", now));
        if (left is not null and not DBNull) return null;
        var tokens = await Scalar(lease.Connection, null, "SELECT tokens FROM rate_buckets WHERE key = @k", ("k", key));
        double have = tokens is null or DBNull ? 0 : Convert.ToDouble(tokens);
        return Math.Max(0.001, (1 - have) / Math.Max(1, perSecond));
    }

    /// <summary>Buckets full again by now are the same as none: they go.</summary>
    public async Task<int> SweepBuckets(long fullSince)
    {
        using var gate = await WriteGate();
        await using var lease = await Connect();
        await using var cmd = Command(lease.Connection, null, "DELETE FROM rate_buckets WHERE at < @t", ("t", fullSince));
        return await cmd.ExecuteNonQueryAsync();
    }
}
