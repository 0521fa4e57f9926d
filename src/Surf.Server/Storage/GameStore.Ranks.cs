using System.Data.Common;

namespace Surf.Server.Storage;

/// <summary>One board of a player: the world, the player's country, or its area.</summary>
public sealed record BoardScope(int Scope, string Country, string Area)
{
    public static readonly BoardScope World = new(RankCounts.World, "", "");
    public static BoardScope CountryOf(string country) => new(RankCounts.Country, country, "");
    public static BoardScope AreaOf(string country, string area) => new(RankCounts.Area, country, area);

    /// <summary>The board's players, as the board indexes select them.</summary>
    internal string Filter => Scope switch
    {
        RankCounts.World => "created = 1 AND best > 0",
        RankCounts.Country => "created = 1 AND best > 0 AND country = @c",
        _ => "created = 1 AND best > 0 AND country = @c AND area = @a",
    };
}

/// <summary>A player's place on a board: its rank (0 when it is not on the board), how many are on the board,
/// and rows of the board with their ranks.</summary>
public sealed record Standing(long Rank, long Total, IReadOnlyList<(long Rank, BoardRow Row)> Rows);

/// <summary>Where a player stands: ranks from the count tree (see <see cref="RankCounts"/>) and the rows about it
/// from the board's index, each a short read however many players the board holds.</summary>
public sealed partial class GameStore
{
    /// <summary>The player's standing on each of <paramref name="boards"/> (see <see cref="StandingOn"/>). On
    /// PostgreSQL a ranked player's own window comes in one round trip for every board at once.</summary>
    public async Task<List<Standing>> StandingsOn(IReadOnlyList<BoardScope> boards, PlayerPlace me, int around, long offset)
    {
        var standings = new List<Standing>(boards.Count);
        if (IsPostgres && offset == 0 && me.OnBoards)
        {
            await using var lease = await Connect();
            await using var batch = lease.Connection.CreateBatch();
            foreach (var board in boards)
            {
                batch.BatchCommands.Add(BatchCommand(batch, "SELECT (" + TotalSql + "), " + AheadSum(board), AheadArgs(board, me)));
                batch.BatchCommands.Add(BatchCommand(batch, WalkSql(board, up: true), [.. ScopeArgs(board), ("b", me.Best), ("at", me.BestAt), ("id", me.Id), ("n", around)]));
                batch.BatchCommands.Add(BatchCommand(batch, WalkSql(board, up: false), [.. ScopeArgs(board), ("b", me.Best), ("at", me.BestAt), ("id", me.Id), ("n", around + 1)]));
            }
            await using var r = await batch.ExecuteReaderAsync();
            for (int i = 0; i < boards.Count; i++)
            {
                if (i > 0) await r.NextResultAsync();
                await r.ReadAsync();
                long total = Convert.ToInt64(r.GetValue(0)), rank = 1 + Convert.ToInt64(r.GetValue(1));
                var rows = new List<(long, BoardRow)>();
                await r.NextResultAsync();
                var above = new List<BoardRow>();
                while (await r.ReadAsync()) above.Add(Read(r));
                for (int k = above.Count - 1; k >= 0; k--) rows.Add((rank - 1 - k, above[k]));
                await r.NextResultAsync();
                for (long k = rank; await r.ReadAsync(); k++) rows.Add((k, Read(r)));
                standings.Add(new Standing(rank, total, rows));
            }
            return standings;
        }
        foreach (var board in boards) standings.Add(await StandingOn(board, me, around, offset));
        return standings;
    }

    static DbBatchCommand BatchCommand(DbBatch batch, string sql, (string Name, object? Value)[] args)
    {
        var cmd = batch.CreateBatchCommand();
        cmd.CommandText = sql;
        AddArguments(cmd.Parameters, cmd.CreateParameter, args);
        return cmd;
    }

    /// <summary>The player's standing on <paramref name="board"/>, with the rows of ranks rank + offset − around
    /// to rank + offset + around that exist. A player not on the board stands just past its end.</summary>
    public async Task<Standing> StandingOn(BoardScope board, PlayerPlace me, int around, long offset)
    {
        await using var lease = await Connect();
        var c = lease.Connection;
        long total = await Total(c, board);
        long rank = me.OnBoards ? 1 + await Ahead(c, board, me) : 0;
        long centre = rank > 0 ? rank : total + 1;
        long first = Math.Max(1, centre + offset - around), last = Math.Min(total, centre + offset + around);
        var rows = new List<(long, BoardRow)>();
        if (first > last) return new Standing(rank, total, rows);
        if (rank > 0 && first <= rank && rank <= last)
        {
            // The rows next to the player's own: two walks of the index from where it stands. SQLite walks a
            // range backwards from the far end of the board's index rather than from the player (it takes the
            // index's own "best > 0" for the range's start), so there the rows ahead come down from their rank.
            if (IsPostgres)
            {
                var above = await Walk(c, board, me, (int)(rank - first), up: true);
                for (int i = above.Count - 1; i >= 0; i--) rows.Add((rank - 1 - i, above[i]));
            }
            else
            {
                var above = await From(c, board, first, (int)(rank - first));
                for (int i = 0; i < above.Count; i++) rows.Add((first + i, above[i]));
            }
            var below = await Walk(c, board, me, (int)(last - rank + 1), up: false);
            for (int i = 0; i < below.Count; i++) rows.Add((rank + i, below[i]));
        }
        else
        {
            var found = await From(c, board, first, (int)(last - first + 1));
            for (int i = 0; i < found.Count; i++) rows.Add((first + i, found[i]));
        }
        return new Standing(rank, total, rows);
    }

    /// <summary>A bulk load of players (a tool's, never the server's own writes) with the rank counts' triggers
    /// off, then every board counted afresh in one statement: a million rows go in minutes faster so.</summary>
    public async Task LoadWithoutRankTriggers(Func<Task> load)
    {
        using (await WriteGate())
        {
            await using var lease = await Connect();
            foreach (var sql in IsPostgres ? ["ALTER TABLE players DISABLE TRIGGER rank_counts_follow"]
                         : new[] { "DROP TRIGGER rank_counts_update", "DROP TRIGGER rank_counts_insert", "DROP TRIGGER rank_counts_delete" })
                await Exec(lease.Connection, null, sql);
        }
        try { await load(); }
        finally
        {
            using (await WriteGate())
            {
                await using var lease = await Connect();
                var c = lease.Connection;
                await using var tx = await c.BeginTransactionAsync();
                if (IsPostgres) await Exec(c, tx, "ALTER TABLE players ENABLE TRIGGER rank_counts_follow");
                else foreach (var sql in RankCounts.Triggers(false).SkipLast(1)) await Exec(c, tx, sql);
                await Exec(c, tx, "DELETE FROM rank_counts");
                await Exec(c, tx, RankCounts.Fill(IsPostgres));
                await tx.CommitAsync();
            }
        }
    }

    /// <summary>What a standing is worked out from: the player's row, as stored.</summary>
    public sealed record PlayerPlace(string Id, bool OnBoards, double Best, long BestAt, string Country, string Area);

    public async Task<PlayerPlace?> Place(string id)
    {
        await using var lease = await Connect();
        await using var cmd = Command(lease.Connection, null, "SELECT created, best, best_at, country, area FROM players WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        double best = r.GetDouble(1);
        return new PlayerPlace(id, Convert.ToInt32(r.GetValue(0)) == 1 && best > 0, best, r.GetInt64(2), r.GetString(3), r.GetString(4));
    }

    static (string, object?)[] ScopeArgs(BoardScope b) => [("s", b.Scope), ("c", b.Country), ("a", b.Area)];

    const string InScope = "scope = @s AND country = @c AND area = @a";

    static readonly string TotalSql = $"SELECT COALESCE(SUM(n), 0) FROM rank_counts WHERE {InScope} AND level = {RankCounts.Levels - 1}";

    static async Task<long> Total(DbConnection c, BoardScope board) => Convert.ToInt64(await Scalar(c, null, TotalSql, ScopeArgs(board)));

    // Ahead of a player on the same board: a better score, or the same one reached earlier (then the lower id).
    const string AheadOfMe = "(best > @b OR (best = @b AND (best_at < @at OR (best_at = @at AND id < @id))))";
    const string BehindMe = "(best < @b OR (best = @b AND (best_at > @at OR (best_at = @at AND id > @id))))";

    /// <summary>How many players are ahead: at each level the buckets above the player's under the same parent,
    /// and those of the player's own key through the board's index.</summary>
    static async Task<long> Ahead(DbConnection c, BoardScope board, PlayerPlace me) =>
        Convert.ToInt64(await Scalar(c, null, AheadSql(board), AheadArgs(board, me)));

    static (string, object?)[] AheadArgs(BoardScope board, PlayerPlace me)
    {
        long key = RankCounts.Key(me.Best);
        var args = new List<(string, object?)>(ScopeArgs(board))
        {
            ("b", me.Best), ("at", me.BestAt), ("id", me.Id), ("lo", (double)key),
            ("hi", key >= RankCounts.MaxKey ? double.MaxValue : key + 1.0),
        };
        for (int level = 0; level < RankCounts.Levels; level++)
        {
            long bucket = key / RankCounts.Width(level);
            args.Add(("k" + level, bucket));
            if (level < RankCounts.Levels - 1) args.Add(("e" + level, (bucket / RankCounts.Fanout + 1) * RankCounts.Fanout));
        }
        return [.. args];
    }

    internal static string AheadSql(BoardScope board) => "SELECT " + AheadSum(board);

    static string AheadSum(BoardScope board)
    {
        var parts = new List<string>();
        for (int level = 0; level < RankCounts.Levels; level++)
        {
            string within = level < RankCounts.Levels - 1 ? $" AND bucket < @e{level}" : "";
            parts.Add($"(SELECT COALESCE(SUM(n), 0) FROM rank_counts WHERE {InScope} AND level = {level} AND bucket > @k{level}{within})");
        }
        parts.Add($"(SELECT COUNT(*) FROM players WHERE {board.Filter} AND best >= @lo AND best < @hi AND {AheadOfMe})");
        return string.Join(" + ", parts);
    }

    internal static string WalkSql(BoardScope board, bool up) => up
        ? $"SELECT {Columns} FROM players WHERE {board.Filter} AND best >= @b AND {AheadOfMe} ORDER BY best, best_at DESC, id DESC LIMIT @n"
        : $"SELECT {Columns} FROM players WHERE {board.Filter} AND best <= @b AND (id = @id OR {BehindMe}) ORDER BY best DESC, best_at, id LIMIT @n";

    internal static string FromSql(BoardScope board) =>
        $"SELECT {Columns} FROM players WHERE {board.Filter} AND best < @hi ORDER BY best DESC, best_at, id LIMIT @n OFFSET @skip";

    internal const string BucketsSql =
        $"SELECT bucket, n FROM rank_counts WHERE {InScope} AND level = @l AND bucket >= @lo AND bucket <= @hi AND n > 0 ORDER BY bucket DESC";

    const string Columns = "id, name, avatar, country, best";

    static BoardRow Read(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2)), r.GetString(3), r.GetDouble(4));

    /// <summary>Up to <paramref name="count"/> rows next to the player: those just ahead (nearest first) or the
    /// player's own and those just behind.</summary>
    static async Task<List<BoardRow>> Walk(DbConnection c, BoardScope board, PlayerPlace me, int count, bool up)
    {
        var rows = new List<BoardRow>(count);
        if (count <= 0) return rows;
        await using var cmd = Command(c, null, WalkSql(board, up), [.. ScopeArgs(board), ("b", me.Best), ("at", me.BestAt), ("id", me.Id), ("n", count)]);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) rows.Add(Read(r));
        return rows;
    }

    /// <summary>Up to <paramref name="count"/> rows from rank <paramref name="first"/> on: the count tree is walked
    /// down to the key holding that rank, then the index from there.</summary>
    static async Task<List<BoardRow>> From(DbConnection c, BoardScope board, long first, int count)
    {
        var rows = new List<BoardRow>(Math.Max(0, count));
        if (count <= 0) return rows;
        long remaining = first, lo = 0, hi = RankCounts.MaxKey;
        for (int level = RankCounts.Levels - 1; level >= 0; level--)
        {
            long? chosen = null;
            await using (var cmd = Command(c, null, BucketsSql, [.. ScopeArgs(board), ("l", level), ("lo", lo), ("hi", hi)]))
            await using (var r = await cmd.ExecuteReaderAsync())
            {
                while (await r.ReadAsync())
                {
                    long bucket = r.GetInt64(0), n = r.GetInt64(1);
                    if (remaining <= n) { chosen = bucket; break; }
                    remaining -= n;
                }
            }
            if (chosen == null) return rows;
            lo = chosen.Value * RankCounts.Fanout;
            hi = lo + RankCounts.Fanout - 1;
            if (level == 0) { lo = hi = chosen.Value; }
        }
        long key = lo;
        await using (var cmd = Command(c, null, FromSql(board),
            [.. ScopeArgs(board), ("hi", key >= RankCounts.MaxKey ? double.MaxValue : key + 1.0), ("n", count), ("skip", remaining - 1)]))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) rows.Add(Read(r));
        return rows;
    }
}
