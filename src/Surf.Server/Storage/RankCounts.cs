namespace Surf.Server.Storage;

/// <summary>A count tree beside each board, so that a player's rank is found in a few short index reads
/// however deep in the board the player stands, rather than by counting everyone ahead.
///
/// A board's players are counted by the whole part of their best score (the key), at seven levels: level L
/// counts the players whose key divided by 16^L is the bucket. The players ahead of a key are then, at each
/// level, the counts of the (at most 15) buckets above it under the same parent; the players of the same key
/// are ordered through the board's own index. Triggers on the players table keep the counts with every
/// write, whichever code (or tool) makes it, in the same transaction.</summary>
static class RankCounts
{
    /// <summary>The schema step (0-based) that brings the counts.</summary>
    public const int Step = 4;
    public const int Levels = 7, Fanout = 16;
    /// <summary>The largest key: scores at or above it share one key (no score the server takes comes near).</summary>
    public const long MaxKey = 268_435_455; // 16^7 - 1

    /// <summary>Scope of a board in the counts: the world, a country, an area of a country.</summary>
    public const int World = 0, Country = 1, Area = 2;

    public static long Width(int level) => 1L << (4 * level);

    /// <summary>The key of a best score.</summary>
    public static long Key(double best) => best >= MaxKey ? MaxKey : (long)Math.Floor(best);

    public static readonly string[] Tables =
    [
        "CREATE TABLE rank_levels (level INTEGER PRIMARY KEY, width BIGINT NOT NULL)",
        "INSERT INTO rank_levels (level, width) VALUES (0, 1), (1, 16), (2, 256), (3, 4096), (4, 65536), (5, 1048576), (6, 16777216)",
        """
        CREATE TABLE rank_counts (
            scope INTEGER NOT NULL, country TEXT NOT NULL, area TEXT NOT NULL,
            level INTEGER NOT NULL, bucket BIGINT NOT NULL, n BIGINT NOT NULL,
            PRIMARY KEY (scope, country, area, level, bucket)
        )
        """,
    ];

    static string KeyOf(string best, bool postgres) =>
        postgres ? $"LEAST(FLOOR({best})::bigint, {MaxKey})" : $"MIN(CAST({best} AS INTEGER), {MaxKey})";

    /// <summary>The (scope, country, area, level, bucket, d) rows of one player row on its three boards, d being
    /// <paramref name="sign"/>; none unless the row is on the boards.</summary>
    static string Rows(string row, int sign, bool postgres, string from = "rank_levels l")
    {
        string key = KeyOf(row + ".best", postgres);
        string on = $"{row}.created = 1 AND {row}.best > 0";
        return $"""
            SELECT {World} AS scope, '' AS country, '' AS area, l.level AS level, {key} / l.width AS bucket, {sign} AS d FROM {from} WHERE {on}
            UNION ALL SELECT {Country}, {row}.country, '', l.level, {key} / l.width, {sign} FROM {from} WHERE {on}
            UNION ALL SELECT {Area}, {row}.country, {row}.area, l.level, {key} / l.width, {sign} FROM {from} WHERE {on}
            """;
    }

    /// <summary>Adds the summed rows to the counts. On PostgreSQL the rows go in key order, so two writers that
    /// share buckets take their locks in one order and never wait on each other in a circle.</summary>
    static string Apply(string rows, bool postgres) => $"""
        INSERT INTO rank_counts (scope, country, area, level, bucket, n)
        SELECT scope, country, area, level, bucket, SUM(d) FROM ({rows}) t WHERE true
        GROUP BY scope, country, area, level, bucket HAVING SUM(d) <> 0{(postgres ? " ORDER BY scope, country, area, level, bucket" : "")}
        ON CONFLICT (scope, country, area, level, bucket) DO UPDATE SET n = rank_counts.n + excluded.n
        """;

    const string Watched = "created, best, country, area";

    /// <summary>The triggers, then the counts of the players already there (the triggers first: on PostgreSQL
    /// creating them holds other writers off until the counts are in).</summary>
    public static IEnumerable<string> Triggers(bool postgres)
    {
        if (postgres)
        {
            yield return $"""
                CREATE FUNCTION rank_counts_follow() RETURNS trigger LANGUAGE plpgsql AS $body$
                BEGIN
                    IF TG_OP = 'UPDATE' THEN
                        {Apply(Rows("OLD", -1, true) + "\nUNION ALL\n" + Rows("NEW", 1, true), true)};
                    ELSIF TG_OP = 'INSERT' THEN
                        {Apply(Rows("NEW", 1, true), true)};
                    ELSE
                        {Apply(Rows("OLD", -1, true), true)};
                    END IF;
                    RETURN NULL;
                END
                $body$
                """;
            yield return $"CREATE TRIGGER rank_counts_follow AFTER INSERT OR DELETE OR UPDATE OF {Watched} ON players FOR EACH ROW EXECUTE FUNCTION rank_counts_follow()";
        }
        else
        {
            yield return $"""
                CREATE TRIGGER rank_counts_update AFTER UPDATE OF {Watched} ON players
                WHEN OLD.created IS NOT NEW.created OR OLD.best IS NOT NEW.best OR OLD.country IS NOT NEW.country OR OLD.area IS NOT NEW.area
                BEGIN {Apply(Rows("OLD", -1, false) + "\nUNION ALL\n" + Rows("NEW", 1, false), false)}; END
                """;
            yield return $"CREATE TRIGGER rank_counts_insert AFTER INSERT ON players WHEN NEW.created = 1 AND NEW.best > 0 BEGIN {Apply(Rows("NEW", 1, false), false)}; END";
            yield return $"CREATE TRIGGER rank_counts_delete AFTER DELETE ON players WHEN OLD.created = 1 AND OLD.best > 0 BEGIN {Apply(Rows("OLD", -1, false), false)}; END";
        }
        yield return Fill(postgres);
    }

    /// <summary>Counts every player on the boards from scratch (into empty counts).</summary>
    public static string Fill(bool postgres) => Apply(Rows("p", 1, postgres, "rank_levels l, players p"), postgres);
}
