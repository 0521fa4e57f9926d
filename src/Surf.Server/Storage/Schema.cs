namespace Surf.Server.Storage;

/// <summary>The database layout, as numbered steps: a database is brought to the last step at start,
/// whatever step it stands at. The statements are plain SQL that SQLite and PostgreSQL both read, but for
/// the triggers of <see cref="RankCounts"/>, which each store writes in its own words.</summary>
static class Schema
{
    /// <summary>The statements of step <paramref name="step"/> (0-based) for one store.</summary>
    public static IEnumerable<string> Statements(int step, bool postgres)
    {
        foreach (var sql in Steps[step]) yield return sql;
        if (step == RankCounts.Step) foreach (var sql in RankCounts.Triggers(postgres)) yield return sql;
    }

    public static readonly string[][] Steps =
    [
        // 1: players, their tokens, and one index per leaderboard so a board is a short index walk.
        [
            """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                device_hash TEXT NOT NULL UNIQUE,
                created INTEGER NOT NULL DEFAULT 0,
                robot INTEGER NOT NULL DEFAULT 0,
                name TEXT NOT NULL DEFAULT '',
                avatar INTEGER NOT NULL DEFAULT 0,
                country TEXT NOT NULL DEFAULT 'unknown',
                area TEXT NOT NULL DEFAULT 'unknown',
                best DOUBLE PRECISION NOT NULL DEFAULT 0,
                best_at BIGINT NOT NULL DEFAULT 0,
                os TEXT NOT NULL DEFAULT '',
                device_model TEXT NOT NULL DEFAULT '',
                audience TEXT NOT NULL DEFAULT '',
                created_at BIGINT NOT NULL DEFAULT 0,
                last_seen BIGINT NOT NULL DEFAULT 0
            )
            """,
            "CREATE TABLE tokens (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, expires_at BIGINT NOT NULL)",
            "CREATE INDEX ix_tokens_player ON tokens (player_id)",
            "CREATE INDEX ix_board_world ON players (best DESC, best_at, id) WHERE created = 1 AND best > 0",
            "CREATE INDEX ix_board_country ON players (country, best DESC, best_at, id) WHERE created = 1 AND best > 0",
            "CREATE INDEX ix_board_area ON players (country, area, best DESC, best_at, id) WHERE created = 1 AND best > 0",
        ],
        // 2: expired tokens are found by their time, a few at a time, rather than by reading every token.
        [
            "CREATE INDEX ix_tokens_expiry ON tokens (expires_at)",
        ],
        // 3: the runs whose replay gave their score, each once (by the hash of its record), with its record.
        [
            "CREATE TABLE runs (hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, score DOUBLE PRECISION NOT NULL, record TEXT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE INDEX ix_runs_player ON runs (player_id, score DESC)",
        ],
        // 4: the request limits of every instance behind one balancer, one token bucket a device or address.
        [
            "CREATE TABLE rate_buckets (key TEXT PRIMARY KEY, tokens DOUBLE PRECISION NOT NULL, at BIGINT NOT NULL)",
            "CREATE INDEX ix_rate_buckets_at ON rate_buckets (at)",
        ],
        // 5: how many players each board holds per score range, kept by triggers, so a player's rank is a
        // few short index reads at any depth of the board (see RankCounts).
        RankCounts.Tables,
        // 6: a run belongs to a board ("main" for the world, country and area boards, "daily/yyyy-MM-dd" for a
        // day's sea), and only each player's best run of a board keeps its record; the others keep their hash,
        // so a record once shown to others can never be reported again as someone else's.
        [
            "ALTER TABLE runs ADD COLUMN board TEXT NOT NULL DEFAULT 'main'",
            "CREATE INDEX ix_runs_best ON runs (player_id, board, score DESC, created_at)",
            """
            UPDATE runs SET record = '' WHERE record <> '' AND hash <> (SELECT b.hash FROM runs b
                WHERE b.player_id = runs.player_id AND b.board = runs.board ORDER BY b.score DESC, b.created_at, b.hash LIMIT 1)
            """,
        ],
    ];
}
