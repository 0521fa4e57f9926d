namespace Surf.Server.Storage;

/// <summary>The verified runs: each once, by the hash of its text, with the player who reported it and the board it
/// counts on; only a player's best run of each board keeps its record, for others to watch.</summary>
public sealed partial class GameStore
{
    /// <summary>Who reported the run of this hash, or null when nobody has.</summary>
    public async Task<string?> RunOwner(string hash)
    {
        await using var lease = await Connect();
        return await Scalar(lease.Connection, null, "SELECT player_id FROM runs WHERE hash = @h", ("h", hash)) as string;
    }

    /// <summary>The board a run counts on: "main" (the world, country and area boards all rank the one best) or
    /// "daily/yyyy-MM-dd" for a day's sea.</summary>
    public static string BoardOf(string? daily) => daily == null ? MainBoard : DailyBoardPrefix + daily;

    public const string MainBoard = "main", DailyBoardPrefix = "daily/";
    /// <summary>Days of daily seas whose best runs keep their records; older ones keep only their hashes.</summary>
    public const int DailyRecordDays = 7;

    // The newest best of each player and board keeps its record; every earlier one is emptied.
    const string EmptyOlderBestsSql = """
        UPDATE runs SET record = '' WHERE player_id = @p AND board = @b AND record <> '' AND hash <> (SELECT k.hash FROM runs k
            WHERE k.player_id = @p AND k.board = @b ORDER BY k.score DESC, k.created_at, k.hash LIMIT 1)
        """;

    /// <summary>Keeps a verified run when it beats the player's best on its board: its record replaces the one
    /// kept before, whose hash stays so that nobody else can report that run. A run that is no new best is not
    /// stored at all. False when another player's report of the same run came first.</summary>
    public async Task<bool> KeepRun(string hash, string playerId, string board, double score, string record, long now)
    {
        using (var gate = await WriteGate())
        {
            await using var lease = await Connect();
            var c = lease.Connection;
            await using var tx = await c.BeginTransactionAsync();
            await Exec(c, tx, """
                INSERT INTO runs (hash, player_id, board, score, record, created_at) SELECT @h, @p, @b, @s, @r, @now
                WHERE NOT EXISTS (SELECT 1 FROM runs WHERE player_id = @p AND board = @b AND score >= @s)
                ON CONFLICT (hash) DO NOTHING
                """, ("h", hash), ("p", playerId), ("b", board), ("s", score), ("r", record), ("now", now));
            await Exec(c, tx, EmptyOlderBestsSql, ("p", playerId), ("b", board));
            if (board.StartsWith(DailyBoardPrefix, StringComparison.Ordinal) && board.Length == DailyBoardPrefix.Length + 10)
            {
                // Board names of days compare as their dates do.
                string oldest = DailyBoardPrefix + DateTimeOffset.FromUnixTimeMilliseconds(now).UtcDateTime.AddDays(-DailyRecordDays).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
                await Exec(c, tx, "UPDATE runs SET record = '' WHERE player_id = @p AND board LIKE 'daily/%' AND board < @o AND record <> ''", ("p", playerId), ("o", oldest));
            }
            await tx.CommitAsync();
        }
        string? owner = await RunOwner(hash);
        return owner == null || owner == playerId;
    }

    /// <summary>The record and score of the player's best verified run on a board, or null when none is kept.</summary>
    public async Task<(string Record, double Score)?> BestRun(string playerId, string board)
    {
        await using var lease = await Connect();
        await using var cmd = Command(lease.Connection, null,
            "SELECT record, score FROM runs WHERE player_id = @p AND board = @b AND record <> '' ORDER BY score DESC, created_at LIMIT 1",
            ("p", playerId), ("b", board));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return (r.GetString(0), r.GetDouble(1));
    }

    /// <summary>How many runs are stored, and how many of them keep their record (for tests and the operator).</summary>
    public async Task<(long Runs, long Records)> RunCounts()
    {
        await using var lease = await Connect();
        await using var cmd = Command(lease.Connection, null, "SELECT COUNT(*), COALESCE(SUM(CASE WHEN record <> '' THEN 1 ELSE 0 END), 0) FROM runs");
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        return (Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1)));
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
