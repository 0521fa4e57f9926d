/*
 * Parses the command line into ServerOptions, passes arguments it does not recognise on to
 * SurfServer.Build, and runs the server until it stops.
 */
using Surf.Server;

// dotnet run --project src/Surf.Server -- --urls http://127.0.0.1:5080 --data DIR [--postgres "Host=...;..."]
var options = new ServerOptions();
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Advances i, so an option's value is not read again as an argument; null when nothing
    // follows.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (a)
    {
        case "--data": options.DataDirectory = Next() ?? options.DataDirectory; break;
        case "--postgres": options.PostgresConnection = Next(); break;
        case "--review": options.AppStoreReview = true; break;
        case "--no-robots": options.SeedRobots = false; break;
        default: rest.Add(a); break;
    }
}
options.PostgresConnection ??= Environment.GetEnvironmentVariable("SURF_SERVER_POSTGRES");
var app = SurfServer.Build(options, rest.ToArray());
await app.RunAsync();
