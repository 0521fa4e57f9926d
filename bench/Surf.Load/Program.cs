/*
 * Starts the server in this process, posts a precomputed schedule of scores to it and compares the
 * leaderboard with the bests that schedule predicts. Options are read first, then a temporary data
 * directory is named and, for PostgreSQL, a throwaway database is created. Devices log in one
 * after another to gain the tokens that later requests carry. After a warm-up, the workers share
 * the counter next to claim reports and write latencies into slots of their own. The server is
 * stopped before its storage is deleted. The exit code is 0 for a full pass, 1 for a failed check
 * and 2 for bad options.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Surf.Server;

// The score-report load test: the real server on loopback, a fixed number of reports from a fixed number
// of devices, a bounded number in flight and a time limit; then every device's best must be on the board.
//   dotnet run -c Release --project bench/Surf.Load -- [--store sqlite|postgres] [--reports 10000] [--devices 100] [--parallel 32]
// PostgreSQL comes from --postgres "Host=..." or SURF_TEST_POSTGRES.
string store = "sqlite";
int reports = 10_000, devices = 100, parallel = 32;
string? postgres = Environment.GetEnvironmentVariable("SURF_TEST_POSTGRES");
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value as it returns it, so the loop does not read that value as an option.
    // At the end of the arguments it gives null, which the numeric options turn into their
    // defaults.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--store": store = Next() ?? store; break;
        case "--reports": reports = int.Parse(Next() ?? "10000"); break;
        case "--devices": devices = int.Parse(Next() ?? "100"); break;
        case "--parallel": parallel = int.Parse(Next() ?? "32"); break;
        case "--postgres": postgres = Next(); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (store == "postgres" && string.IsNullOrEmpty(postgres))
{
    Console.Error.WriteLine("--store postgres needs --postgres CONNECTION or SURF_TEST_POSTGRES");
    return 2;
}
var timeLimit = TimeSpan.FromSeconds(120);

string dir = Path.Combine(Path.GetTempPath(), "surf-load-" + Guid.NewGuid().ToString("N"));
string? database = null;
if (store == "postgres")
{
    // The name holds only letters, digits and underscores, so it can stand unquoted in CREATE
    // DATABASE, where a name cannot be sent as a parameter.
    database = "surf_load_" + Guid.NewGuid().ToString("N")[..10];
    await using var admin = new Npgsql.NpgsqlConnection(postgres);
    await admin.OpenAsync();
    await using (var cmd = new Npgsql.NpgsqlCommand($"CREATE DATABASE {database}", admin)) await cmd.ExecuteNonQueryAsync();
    // From here on postgres points at the new database, so the server's tables never land in the
    // one named by the caller.
    postgres = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { Database = database, MaxPoolSize = 100 }.ToString();
}
// The board gets ten places more than there are devices, because the final check looks for each
// device on it.
var options = new ServerOptions
{
    DataDirectory = dir,
    PostgresConnection = store == "postgres" ? postgres : null,
    SeedRobots = false,
    LeaderboardSize = devices + 10,
    ConfigureLogging = l => { l.ClearProviders(); l.SetMinimumLevel(LogLevel.Warning); },
};
// Port 0 lets the system pick a free port, so the real address can only be read after StartAsync.
var app = SurfServer.Build(options, ["--urls", "http://127.0.0.1:0"]);
await app.StartAsync();
string api = SurfServer.Addresses(app).First().TrimEnd('/') + SurfServer.ApiPrefix;
// One connection per worker keeps requests from queueing inside the client, which would count as
// latency. A request that passes the ten seconds throws TaskCanceledException, which the workers
// count as a failure.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = parallel, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(10) };

async Task<JsonElement> Post(string path, string body, string? token)
{
    using var m = new HttpRequestMessage(HttpMethod.Post, api + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    using var r = await http.SendAsync(m);
    string text = await r.Content.ReadAsStringAsync();
    if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"{path}: HTTP {(int)r.StatusCode} {text}");
    // Clone detaches the element from its JsonDocument, so callers can keep it without holding the
    // document.
    return JsonDocument.Parse(text).RootElement.Clone();
}

// Every device logs in and creates its player.
var tokens = new string[devices];
var ids = new string[devices];
for (int d = 0; d < devices; d++)
{
    var login = await Post("login", $"{{\"device_id\":\"load-device-{d:D5}\",\"audience\":\"load\",\"os\":\"Linux\",\"device_model\":\"bench\"}}", null);
    tokens[d] = login.GetProperty("data").GetProperty("token").GetString()!;
    ids[d] = login.GetProperty("data").GetProperty("playerId").GetString()!;
    await Post("player/create", $"{{\"name\":\"Load{d}\",\"avatar\":{d % 20},\"country\":\"中国\",\"adminArea\":\"广东\"}}", tokens[d]);
}

// The reports: report r comes from device r mod devices, with a score only the schedule decides.
var best = new double[devices];
var scores = new double[reports];
// The fixed seed gives each run the same scores. They go from 0.1 to 99999.9 in steps of a tenth,
// so a draw of 12345 becomes 1234.5 and the one-decimal text sent later loses nothing.
var rng = new Random(1234);
for (int r = 0; r < reports; r++)
{
    scores[r] = rng.Next(1, 1_000_000) / 10.0;
    int d = r % devices;
    best[d] = Math.Max(best[d], scores[r]);
}
// A warm-up the figures leave out: the first requests of a fresh process pay for compiling the code
// paths, which a running server has long paid. Its scores are below every measured one.
await Task.WhenAll(Enumerable.Range(0, parallel).Select(w => Task.Run(async () =>
{
    // Worker w takes every parallel-th request: with 32 workers, worker 0 sends 0, 32, 64 and so
    // on up to 1984. Nothing is caught here, so a failing warm-up request ends the run.
    for (int k = w; k < 2000; k += parallel) await Post("player/score", "{\"score\":0.05}", tokens[k % devices]);
})));

var latencies = new double[reports];
// Starts at -1 because Interlocked.Increment returns the raised value, which makes the first
// claimed report 0.
int next = -1, failures = 0;
var deadline = DateTime.UtcNow + timeLimit;
var clock = Stopwatch.StartNew();
var workers = Enumerable.Range(0, parallel).Select(_ => Task.Run(async () =>
{
    // The limit is tested only between reports, so a request already sent when it passes is still
    // finished and timed.
    while (DateTime.UtcNow < deadline)
    {
        int r = Interlocked.Increment(ref next);
        if (r >= reports) return;
        long start = Stopwatch.GetTimestamp();
        try
        {
            await Post("player/score", "{\"score\":" + scores[r].ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "}", tokens[r % devices]);
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException)
        {
            // Counts each failure but prints only the first three, so a dead server does not flood
            // the console.
            if (Interlocked.Increment(ref failures) <= 3) Console.Error.WriteLine(e.Message);
        }
        // Failed requests are timed too. No lock is needed, since each r is handed to a single
        // worker.
        latencies[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
})).ToArray();
await Task.WhenAll(workers);
clock.Stop();
// A worker that finds nothing left has still raised next: 10000 reports and 32 workers leave it at
// 10031, hence the cap.
int done = Math.Min(reports, next);

// Every device's best is on the board.
var board = (await Post("player/leaderboard", "{}", tokens[0])).GetProperty("data").GetProperty("leaderboardItems");
var onBoard = board.EnumerateArray().ToDictionary(i => i.GetProperty("id").GetString()!, i => i.GetProperty("score").GetDouble());
// Exact equality is meant: the score must come back as the same double that was drawn. A missing
// device counts as wrong.
int right = Enumerable.Range(0, devices).Count(d => onBoard.TryGetValue(ids[d], out double s) && s == best[d]);

var sorted = latencies.Take(done).Order().ToArray();
// Nearest-rank percentile: with 10000 samples, P(0.99) reads index 9899 of the sorted times. An
// empty run gives 0.
double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
Console.WriteLine($"store {store}: {done} score reports from {devices} devices, {parallel} in flight, in {clock.Elapsed.TotalSeconds:0.00} s");
Console.WriteLine($"throughput {done / clock.Elapsed.TotalSeconds:0} reports/s; latency p50 {P(0.50):0.00} ms, p99 {P(0.99):0.00} ms, max {sorted.LastOrDefault():0.00} ms; failures {failures}");
Console.WriteLine($"best scores on the board: {right} of {devices}");

await app.StopAsync();
await app.DisposeAsync();
if (database != null)
{
    // Closes the idle pooled connections to the test database first, and FORCE then ends the
    // sessions that remain, since PostgreSQL refuses to drop a database in use.
    Npgsql.NpgsqlConnection.ClearAllPools();
    await using var admin = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable("SURF_TEST_POSTGRES") ?? postgres);
    await admin.OpenAsync();
    await using var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", admin);
    await drop.ExecuteNonQueryAsync();
}
// A directory that is missing or still held raises IOException, which must not change the result
// of the test.
try { Directory.Delete(dir, true); } catch (IOException) { }
return right == devices && failures == 0 && done == reports ? 0 : 1;
