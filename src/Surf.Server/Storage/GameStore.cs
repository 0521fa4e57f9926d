using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Surf.Server.Storage;

/// <summary>
/// Created stays false between a device's first Login and its Create call; until then the name is
/// the schema's empty default.
/// </summary>
public sealed record PlayerRow(string Id, bool Created, string Name, int Avatar, string Country, string Area, double Best);
public sealed record BoardRow(string Id, string Name, int Avatar, string Country, double Best);
/// <summary>
/// Rank does more than number the row: SeedRobots builds the robot's id and device hash from it and
/// uses it to break ties.
/// </summary>
public sealed record RobotRow(int Rank, string Name, int Avatar, string Country, double Score);

/// <summary>The server's storage over ADO.NET: SQLite in a file (WAL) by default, PostgreSQL when a
/// connection string is given. Every value travels as a parameter; no text from a request is ever
/// part of a statement.</summary>
public sealed partial class GameStore : IDisposable
{
    /// <summary>
    /// Exactly one of these two is set, since Open is what calls the private constructor and passes
    /// null for the other. IsPostgres relies on that.
    /// </summary>
    readonly NpgsqlDataSource? _postgres;
    readonly string? _sqlite;

    public bool IsPostgres => _postgres != null;

    GameStore(NpgsqlDataSource? postgres, string? sqlite)
    {
        _postgres = postgres;
        _sqlite = sqlite;
        // Started last, because WriteScores may run on another thread at once and must find the
        // fields above already set.
        if (sqlite != null) _scoreWriter = Task.Run(WriteScores);
    }

    public static GameStore Open(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.PostgresConnection))
            return new GameStore(NpgsqlDataSource.Create(options.PostgresConnection), null);
        Directory.CreateDirectory(options.DataDirectory);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = SqliteFile(options),
            Pooling = true,
            DefaultTimeout = 10,
        };
        return new GameStore(null, cs.ToString());
    }

    public static string SqliteFile(ServerOptions options) => Path.Combine(options.DataDirectory, "surf-server.db");

    /// <summary>The SQLite file is no database (or its header is damaged): it cannot be opened at all.</summary>
    public static bool IsDamagedFile(Exception e) => e is SqliteException { SqliteErrorCode: SqliteNotADatabase or SqliteCorrupt };

    // SQLite's own result codes for a damaged file and for one that is no database.
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26, SqliteReadOnly = 8;

    /// <summary>Renames the SQLite file, and the journal files that belong to it, with a ".damaged-" time
    /// stamp; returns the file's new path. Nothing is deleted.</summary>
    public static string SetAsideSqliteFile(ServerOptions options)
    {
        string file = SqliteFile(options);
        string aside = file + ".damaged-" + options.Clock.GetUtcNow().ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(file + suffix)) File.Move(file + suffix, aside + suffix, overwrite: true);
        File.Move(file, aside, overwrite: true);
        return aside;
    }

    /// <summary>Puts the SQLite file aside (through <paramref name="setAside"/>) and goes on with a new one,
    /// for a file found damaged while serving. Writes wait meanwhile; connections to the old file are
    /// closed as they come back.</summary>
    public async Task StartAfresh(Action setAside)
    {
        using (await WriteGate())
        {
            ForgetConnections();
            setAside();
        }
        await Migrate();
    }

    /// <summary>Closes every idle SQLite connection, so the next request reads the file afresh.</summary>
    internal void ForgetConnections()
    {
        Interlocked.Increment(ref _generation);
        while (_idle.TryTake(out var c)) c.Dispose();
        SqliteConnection.ClearAllPools();
    }

    /// <summary>Creates the schema or brings it to the latest step; one instance at a time does it.</summary>
    public async Task Migrate()
    {
        try
        {
            await MigrateCore();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly)
        {
            // A file this user may only read opens all the same, read-only, and fails at its first write.
            throw new UnauthorizedAccessException("the file is read-only to this user", e);
        }
    }

    async Task MigrateCore()
    {
        await using var lease = await Connect();
        var c = lease.Connection;
        if (!IsPostgres) await CheckSqliteFile(c);
        await using var tx = await c.BeginTransactionAsync();
        if (IsPostgres) await Exec(c, tx, "SELECT pg_advisory_xact_lock(727274)");
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = await Scalar(c, tx, "SELECT MAX(version) FROM schema_version");
        int version = current is null or DBNull ? 0 : Convert.ToInt32(current);
        for (int step = version; step < Schema.Steps.Length; step++)
        {
            foreach (var sql in Schema.Statements(step, IsPostgres)) await Exec(c, tx, sql);
            await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("v", step + 1));
        }
        await tx.CommitAsync();
        if (!IsPostgres) await ProbeWrite(c);
    }

    /// <summary>A file that opens can still be damaged inside (an index page, say), and one that cannot be
    /// written still opens: both are found here, at start, rather than as a failure of every later request.</summary>
    static async Task CheckSqliteFile(DbConnection c)
    {
        var verdict = await Scalar(c, null, "PRAGMA quick_check(1)") as string;
        if (verdict != "ok") throw new SqliteException($"the integrity check found damage: {verdict?.ReplaceLineEndings(" ")}", SqliteCorrupt);
        await Exec(c, null, "PRAGMA journal_mode = WAL");
    }

    /// <summary>One write, taken back: a database with nothing to migrate would otherwise write nothing.</summary>
    static async Task ProbeWrite(DbConnection c)
    {
        await using var tx = await c.BeginTransactionAsync();
        await Exec(c, tx, "UPDATE schema_version SET version = version");
        await tx.RollbackAsync();
    }

    /// <summary>The player of a device, made on its first login, with a fresh token replacing older ones.</summary>
    public async Task<string> Login(string deviceHash, string tokenHash, long expiresAt, long now, string os, string model, string audience)
    {
        using var gate = await WriteGate();
        await using var lease = await Connect();
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync();
        string id = (string)(await Scalar(c, tx, """
            INSERT INTO players (id, device_hash, os, device_model, audience, created_at, last_seen)
            VALUES (@id, @d, @os, @m, @a, @now, @now)
            ON CONFLICT (device_hash) DO UPDATE SET os = excluded.os, device_model = excluded.device_model,
                audience = excluded.audience, last_seen = excluded.last_seen
            RETURNING id
            """, ("id", Guid.NewGuid().ToString("N")), ("d", deviceHash), ("os", os), ("m", model), ("a", audience), ("now", now)))!;
        await Exec(c, tx, DropPlayerTokensSql, ("p", id));
        await Exec(c, tx, "INSERT INTO tokens (token_hash, player_id, expires_at) VALUES (@t, @p, @e)", ("t", tokenHash), ("p", id), ("e", expiresAt));
        await tx.CommitAsync();
        return id;
    }

    // Each statement finds its rows through an index: a login touches its own player's tokens only, and
    // expired ones are taken away in small batches by the sweep, never by a scan of the whole table.
    internal const string DropPlayerTokensSql = "DELETE FROM tokens WHERE player_id = @p";
    internal const string FindTokenSql = "SELECT player_id, expires_at FROM tokens WHERE token_hash = @t";
    internal const string ExpireTokensSql =
        "DELETE FROM tokens WHERE token_hash IN (SELECT token_hash FROM tokens WHERE expires_at < @now LIMIT @n)";

    /// <summary>Deletes at most <paramref name="batch"/> tokens that expired before <paramref name="now"/>, in
    /// one short write; returns how many went.</summary>
    public async Task<int> ExpireTokens(long now, int batch)
    {
        using var gate = await WriteGate();
        await using var lease = await Connect();
        await using var cmd = Command(lease.Connection, null, ExpireTokensSql, ("now", now), ("n", batch));
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>How many token look-ups reached the database.</summary>
    internal long TokenLookups;

    /// <summary>The player a token belongs to, and whether it has expired (null: no such token).</summary>
    public async Task<(string PlayerId, bool Expired)?> FindToken(string tokenHash, long now)
    {
        Interlocked.Increment(ref TokenLookups);
        await using var lease = await Connect();
        var c = lease.Connection;
        await using var cmd = Command(c, null, FindTokenSql, ("t", tokenHash));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return (r.GetString(0), r.GetInt64(1) < now);
    }

    /// <summary>Creation is idempotent: a device's second create updates the same player.</summary>
    public async Task Create(string id, string name, int avatar, string country, string area) =>
        await Run("UPDATE players SET created = 1, name = @n, avatar = @av, country = @c, area = @ar WHERE id = @id",
            ("n", name), ("av", avatar), ("c", country), ("ar", area), ("id", id));

    /// <summary>
    /// An id without a player changes no row and raises no error, because Exec drops the affected
    /// count. The same holds for the other updates made through Run.
    /// </summary>
    public Task SetName(string id, string name) => Run("UPDATE players SET name = @n WHERE id = @id", ("n", name), ("id", id));
    public Task SetAvatar(string id, int avatar) => Run("UPDATE players SET avatar = @a WHERE id = @id", ("a", avatar), ("id", id));
    public Task Seen(string id, long now) => Run("UPDATE players SET last_seen = @now WHERE id = @id", ("now", now), ("id", id));

    public async Task<PlayerRow?> Player(string id)
    {
        await using var lease = await Connect();
        var c = lease.Connection;
        await using var cmd = Command(c, null, "SELECT id, created, name, avatar, country, area, best FROM players WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        // GetValue with Convert accepts whichever integer width the provider returns for an
        // INTEGER column; a typed getter would tie the code to one of them.
        return new PlayerRow(r.GetString(0), Convert.ToInt32(r.GetValue(1)) == 1, r.GetString(2), Convert.ToInt32(r.GetValue(3)), r.GetString(4), r.GetString(5), r.GetDouble(6));
    }

    /// <summary>The best players, best first; an equal score goes to whoever reached it first. A null
    /// country is the world board; a country with an area is that area's board.</summary>
    public async Task<List<BoardRow>> Board(string? country, string? area, int limit)
    {
        // Only fixed text is chosen here, and the conditions must match those that add the
        // arguments below, so each placeholder has its value. An area without a country is
        // ignored.
        string where = country == null ? "" : area == null ? " AND country = @c" : " AND country = @c AND area = @a";
        await using var lease = await Connect();
        var c = lease.Connection;
        var args = new List<(string, object?)> { ("n", limit) };
        if (country != null) args.Add(("c", country));
        if (country != null && area != null) args.Add(("a", area));
        // The filter and sort order repeat those of the ix_board indexes in Schema, so change them
        // together. With two scores of 500 and best_at 10 and 20, the row with 10 comes first; id
        // settles what is still equal.
        await using var cmd = Command(c, null,
            $"SELECT id, name, avatar, country, best FROM players WHERE created = 1 AND best > 0{where} ORDER BY best DESC, best_at, id LIMIT @n",
            [.. args]);
        await using var r = await cmd.ExecuteReaderAsync();
        // Caps the initial allocation, not the result: a limit of 1000 starts with room for 256
        // rows and grows as needed.
        var rows = new List<BoardRow>(Math.Min(limit, 256));
        while (await r.ReadAsync())
            rows.Add(new BoardRow(r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2)), r.GetString(3), r.GetDouble(4)));
        return rows;
    }

    /// <summary>Fills an empty board with robot rows; a board that has anyone on it is left alone.</summary>
    public async Task SeedRobots(IReadOnlyList<RobotRow> robots)
    {
        using var gate = await WriteGate();
        await using var lease = await Connect();
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync();
        // Counts players of every kind, so one device that has logged in without scoring is enough
        // to skip the seeding. Count and inserts share the gate and transaction.
        var count = await Scalar(c, tx, "SELECT COUNT(*) FROM players");
        if (Convert.ToInt64(count) == 0)
        {
            // Rank serves as best_at, so of two robots with equal scores rank 3 stands above rank
            // 4. The "robot-" prefix keeps ids apart from the hex ids Login makes, and a repeated
            // rank is skipped by the conflict clause.
            foreach (var r in robots)
                await Exec(c, tx, """
                    INSERT INTO players (id, device_hash, created, robot, name, avatar, country, area, best, best_at)
                    VALUES (@id, @d, 1, 1, @n, @av, @c, '', @s, @at) ON CONFLICT DO NOTHING
                    """, ("id", "robot-" + r.Rank), ("d", "robot:" + r.Rank), ("n", r.Name), ("av", r.Avatar), ("c", r.Country), ("s", r.Score), ("at", (long)r.Rank));
        }
        await tx.CommitAsync();
    }

    /// <summary>
    /// Runs one statement under the write gate without an explicit transaction, so it commits by
    /// itself. Changes needing several statements must open their own, as Login does.
    /// </summary>
    async Task Run(string sql, params (string, object?)[] args)
    {
        using var gate = await WriteGate();
        await using var lease = await Connect();
        var c = lease.Connection;
        await Exec(c, null, sql, args);
    }

    internal static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        AddArguments(cmd.Parameters, cmd.CreateParameter, args);
        return cmd;
    }

    /// <summary>The named arguments of a statement (a null goes in as SQL NULL), for a command or a batch's command.</summary>
    internal static void AddArguments(DbParameterCollection parameters, Func<DbParameter> create, (string Name, object? Value)[] args)
    {
        foreach (var (name, value) in args)
        {
            var p = create();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            parameters.Add(p);
        }
    }

    static async Task Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives null when there is no row and DBNull when the value is NULL, so callers of an
    /// aggregate must expect both.
    /// </summary>
    internal static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync();
    }

    /// <summary>
    /// Order matters: closing the queue lets the writer run out of work, the wait gives it up to
    /// five seconds, and only then are the connections it may need released.
    /// </summary>
    public void Dispose()
    {
        _disposed = true;
        _scores.Writer.TryComplete();
        _scoreWriter?.Wait(TimeSpan.FromSeconds(5));
        _postgres?.Dispose();
        while (_idle.TryTake(out var c)) c.Dispose();
        // Disposed SQLite connections go back to a pool that keeps the file open, so the pools are
        // cleared last. This acts on the whole process, not just this store.
        if (_sqlite != null) SqliteConnection.ClearAllPools();
    }
}
