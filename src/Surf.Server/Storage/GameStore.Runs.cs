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
}
