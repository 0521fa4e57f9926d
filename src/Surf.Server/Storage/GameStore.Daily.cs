namespace Surf.Server.Storage;

/// <summary>A row of a daily board: the player, and the score of their best verified run on that day's sea (whose
/// record the runs keep under the day's board).</summary>
public sealed record DailyRow(string Id, string Name, int Avatar, string Country, double Score);

/// <summary>The daily sea's boards: one row a player a day, holding that day's best verified run.</summary>
public sealed partial class GameStore
{
    /// <summary>Keeps the run as the player's on that day's board when it beats the one kept (an equal score keeps
    /// the earlier run, which got there first).</summary>
    public async Task ReportDaily(string day, string playerId, double score, long now)
    {
        using var gate = await WriteGate();
        await using var lease = await Connect();
        await Exec(lease.Connection, null, """
            INSERT INTO daily_scores (day, player_id, score, at) VALUES (@d, @p, @s, @now)
            ON CONFLICT (day, player_id) DO UPDATE SET score = excluded.score, at = excluded.at
            WHERE excluded.score > daily_scores.score
            """, ("d", day), ("p", playerId), ("s", score), ("now", now));
    }

    /// <summary>That day's board, best first; an equal score goes to whoever reached it first.</summary>
    public async Task<List<DailyRow>> DailyBoard(string day, int limit)
    {
        await using var lease = await Connect();
        await using var cmd = Command(lease.Connection, null, """
            SELECT p.id, p.name, p.avatar, p.country, d.score FROM daily_scores d JOIN players p ON p.id = d.player_id
            WHERE d.day = @d AND p.created = 1 ORDER BY d.score DESC, d.at, d.player_id LIMIT @n
            """, ("d", day), ("n", limit));
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<DailyRow>(Math.Min(limit, 256));
        while (await r.ReadAsync())
            rows.Add(new DailyRow(r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2)), r.GetString(3), r.GetDouble(4)));
        return rows;
    }
}
