using Surf.Server.Storage;

namespace Surf.Server;

/// <summary>A database error met while serving that means the SQLite file is damaged gets what a damaged
/// file gets at start: the game's own server keeps the file aside and goes on with a new one; an
/// operator's server says so in one line and stops (the program then ends with 1), leaving the file as
/// it is. Until then every request would fail on it.</summary>
public sealed class DamageWatch(ServerContext context, IHostApplicationLifetime lifetime, ILogger<DamageWatch> log)
{
    int _busy;

    /// <summary>The line an operator's server ends with, when damage stopped it.</summary>
    public string? StopLine { get; private set; }

    /// <summary>True when <paramref name="error"/> meant damage and has been dealt with (or is being dealt
    /// with by another request that met it first).</summary>
    public async Task<bool> Met(Exception error)
    {
        if (context.Store.IsPostgres || !GameStore.IsDamagedFile(error)) return false;
        if (Interlocked.Exchange(ref _busy, 1) == 1) return true;
        var options = context.Options;
        string file = GameStore.SqliteFile(options);
        if (!options.SetAsideDamagedDatabase)
        {
            StopLine = $"surf-server: {file} is damaged ({error.Message}); it is left as it is and the server stops: move it aside (a new one is made at the next start) or put back a copy";
            log.LogCritical("{Line}", StopLine);
            lifetime.StopApplication();
            return true;
        }
        try
        {
            string aside = "";
            await context.Store.StartAfresh(() => aside = GameStore.SetAsideSqliteFile(options));
            if (options.SeedRobots) await context.Store.SeedRobots(context.Asset.Robots);
            log.LogError("database {File} is damaged ({Reason}): kept aside as {Aside}, a new one is started", file, error.Message, Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            log.LogError("database {File} is damaged ({Reason}) and could not be replaced ({Problem})", file, error.Message, e.Message);
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
        return true;
    }
}
