/*
 * Turns the command line into a ServerOptions, builds the web application from it and runs it
 * until it stops, answering with the process's exit code. An option value that does not parse ends
 * the run with 2 before anything is built, and a storage failure during the build ends it with 1.
 * Arguments are taken left to right, so settings made before a bad one never take effect.
 */
using System.Data.Common;
using Surf.Server.Storage;

namespace Surf.Server;

/// <summary>The server program: its options from the command line, then the server until it is stopped. A
/// database that cannot be opened is told in one line on standard error (exit code 1), not as a crash.</summary>
public static class ServerLaunch
{
    public static async Task<int> Run(string[] args, TextWriter error)
    {
        var options = new ServerOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own i, so a value taken here is not read again as an option:
            // "--data x" leaves i on "x". Gives null when no argument is left.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--data": options.DataDirectory = Next() ?? options.DataDirectory; break;
                case "--postgres": options.PostgresConnection = Next(); break;
                case "--review": options.AppStoreReview = true; break;
                case "--no-robots": options.SeedRobots = false; break;
                case "--replay-workers":
                    // NumberStyles.None admits digits only, so "+4", "-1" and a missing value are
                    // refused along with 0.
                    if (!int.TryParse(Next(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int workers) || workers < 1)
                    {
                        error.WriteLine($"surf-server: --replay-workers needs a whole number from 1 to {Runs.ReplayQueue.MaxWorkers}");
                        return 2;
                    }
                    // A number above the limit is lowered to it, not refused.
                    options.ReplayWorkers = Math.Min(workers, Runs.ReplayQueue.MaxWorkers);
                    break;
                case "--version": Console.Out.WriteLine(ServerVersion.Number); return 0;
                case "--trusted-proxy":
                    if (!System.Net.IPNetwork.TryParse(Next() ?? "", out var network))
                    {
                        error.WriteLine("surf-server: --trusted-proxy needs an address or a range such as 10.0.0.0/8");
                        return 2;
                    }
                    // Adds to the list, so the option may be repeated, once for each proxy range.
                    options.TrustedProxies.Add(network);
                    break;
                default: rest.Add(a); break;
            }
        }
        // The environment is read only when the command line gave no connection string.
        options.PostgresConnection ??= Environment.GetEnvironmentVariable("SURF_SERVER_POSTGRES");
        WebApplication app;
        try
        {
            // Only the build is guarded: exceptions of other kinds, or from the running server,
            // pass to the caller.
            app = SurfServer.Build(options, rest.ToArray());
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            // Never the connection string itself: it may hold a password.
            string database = string.IsNullOrWhiteSpace(options.PostgresConnection) ? GameStore.SqliteFile(options) : "the PostgreSQL database";
            // The damaged-file test comes first, so the permissions advice appears only when that
            // test fails.
            string advice = GameStore.IsDamagedFile(e) ? "; it is left as it is: move it aside (a new one is made at the next start) or put back a copy"
                : e is UnauthorizedAccessException ? "; the server must be able to write it and its folder" : "";
            error.WriteLine($"surf-server: {database} cannot be opened ({e.Message}){advice}");
            return 1;
        }
        await app.RunAsync();
        if (app.Services.GetRequiredService<DamageWatch>().StopLine is { } line)
        {
            error.WriteLine(line);
            return 1;
        }
        return 0;
    }
}
