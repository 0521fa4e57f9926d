using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Surf.Server;

// The score-report load test: the real server on loopback, a fixed number of reports from a fixed number
// of devices, a bounded number in flight and a time limit; then every device's best must be on the board.
// With --players the database first holds that many more players, each with a token (a tenth of them
// expired, for the sweep to take away), and --login-stream keeps logins going throughout the reports.
const string Usage = """
    Usage: dotnet run -c Release --project bench/Surf.Load -- [options]
      --store sqlite|postgres  the store (default sqlite)
      --postgres CONNECTION    PostgreSQL to make a scratch database in (default SURF_TEST_POSTGRES)
      --reports N              score reports to send (default 10000)
      --devices N              devices sending them (default 100)
      --parallel N             reports in flight (default 32)
      --players N              players (and tokens) already in the database (default 0)
      --login-stream           logins of those players and of new devices, 4 in flight, during the reports
      --records                each report carries a recorded bot run, which the server replays (--reports of
                               them, each a different run); without it the reports are bare scores
      --replay-workers N       the server's replay pool (default: one per processor but one)
      --rank-lookups N         then N "where am I" requests of random players, 8 in flight (default 2000
                               with --players, else 0)
      --help                   show this text
    """;
string store = "sqlite";
int reports = 10_000, devices = 100, parallel = 32, players = 0, replayWorkers = 0, rankLookups = -1;
bool loginStream = false, records = false;
string? postgres = Environment.GetEnvironmentVariable("SURF_TEST_POSTGRES");
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    int Count(string name)
    {
        string? text = Next();
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
        throw new ArgumentException($"{name} needs a whole number, not \"{text}\"");
    }
    try
    {
        switch (args[i])
        {
            case "--help": case "-h": Console.WriteLine(Usage); return 0;
            case "--store": store = Next() ?? store; break;
            case "--reports": reports = Count("--reports"); break;
            case "--devices": devices = Math.Max(1, Count("--devices")); break;
            case "--parallel": parallel = Math.Max(1, Count("--parallel")); break;
            case "--players": players = Count("--players"); break;
            case "--login-stream": loginStream = true; break;
            case "--records": records = true; break;
            case "--replay-workers": replayWorkers = Count("--replay-workers"); break;
            case "--rank-lookups": rankLookups = Count("--rank-lookups"); break;
            case "--postgres": postgres = Next(); break;
            default: Console.Error.WriteLine($"Surf.Load: unknown option {args[i]}\n{Usage}"); return 2;
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine($"Surf.Load: {e.Message}");
        return 2;
    }
}
if (store is not ("sqlite" or "postgres"))
{
    Console.Error.WriteLine($"Surf.Load: --store is sqlite or postgres, not \"{store}\"");
    return 2;
}
if (store == "postgres" && string.IsNullOrEmpty(postgres))
{
    Console.Error.WriteLine("--store postgres needs --postgres CONNECTION or SURF_TEST_POSTGRES");
    return 2;
}
var timeLimit = TimeSpan.FromSeconds(120);
if (rankLookups < 0) rankLookups = players > 0 ? 2000 : 0;

// Real runs to report: bot runs recorded as the game records them, each reported once (a run is its first
// reporter's), on a few threads of hosts of their own.
var runs = records ? RecordedRuns.Make(reports) : [];
if (records) Console.WriteLine($"recorded {runs.Length} bot runs, mean {runs.Average(r => r.Steps) / 60.0:0.0} s of play");

string dir = Path.Combine(Path.GetTempPath(), "surf-load-" + Guid.NewGuid().ToString("N"));
string? database = null;
if (store == "postgres")
{
    database = "surf_load_" + Guid.NewGuid().ToString("N")[..10];
    await using var admin = new Npgsql.NpgsqlConnection(postgres);
    await admin.OpenAsync();
    await using (var cmd = new Npgsql.NpgsqlCommand($"CREATE DATABASE {database}", admin)) await cmd.ExecuteNonQueryAsync();
    postgres = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { Database = database, MaxPoolSize = 100 }.ToString();
}
var options = new ServerOptions
{
    DataDirectory = dir,
    PostgresConnection = store == "postgres" ? postgres : null,
    SeedRobots = false,
    LeaderboardSize = devices + 10,
    ConfigureLogging = l => { l.ClearProviders(); l.SetMinimumLevel(LogLevel.Warning); },
    // Every login of the stream comes from this one address.
    RateBurst = 1_000_000,
    RatePerSecond = 1_000_000,
    // Often enough that the run sees the sweep take the expired tokens away.
    TokenSweepInterval = TimeSpan.FromSeconds(5),
    ReplayWorkers = replayWorkers,
    ReplayQueueLength = Math.Max(32, parallel * 2),
};
var app = SurfServer.Build(options, ["--urls", "http://127.0.0.1:0"]);
if (players > 0)
{
    var seeding = Stopwatch.StartNew();
    await app.Services.GetRequiredService<ServerContext>().Store.LoadWithoutRankTriggers(
        () => SeedPlayers.Fill(options, players, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    Console.WriteLine($"seeded {players} players with a token each in {seeding.Elapsed.TotalSeconds:0.0} s");
}
await app.StartAsync();
string api = SurfServer.Addresses(app).First().TrimEnd('/') + SurfServer.ApiPrefix;
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = parallel, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(10) };

int busy = 0;
// A report turned away by a full replay queue goes again after the Retry-After it was given, as a client does.
async Task PostRetrying(string path, string body, string? token)
{
    for (int attempt = 0; ; attempt++)
    {
        using var m = new HttpRequestMessage(HttpMethod.Post, api + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = await http.SendAsync(m);
        if ((int)r.StatusCode == 429 && attempt < 20)
        {
            Interlocked.Increment(ref busy);
            await Task.Delay(r.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1));
            continue;
        }
        if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"{path}: HTTP {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
        return;
    }
}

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

// The reports: report r comes from device r mod devices, with a score only the schedule decides, or with run r.
// A bare score reaches no board, so then every device's best stays 0.
var best = new double[devices];
var bodies = new string[reports];
var rng = new Random(1234);
for (int r = 0; r < reports; r++)
{
    string score = records ? runs[r].Score + ".0" : (rng.Next(1, 1_000_000) / 10.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    bodies[r] = records ? $"{{\"score\":{score},\"run\":{runs[r].ToJson()}}}" : "{\"score\":" + score + "}";
    if (records) best[r % devices] = Math.Max(best[r % devices], runs[r].Score);
}
// A warm-up the figures leave out: the first requests of a fresh process pay for compiling the code
// paths, which a running server has long paid. Bare scores change nothing; warm-up runs are short ones of
// their own, whose scores the measured runs' bests are compared with.
var warmRuns = records ? RecordedRuns.Make(Math.Min(64, Math.Max(8, reports / 20)), firstSeed: 50_000) : [];
await Task.WhenAll(Enumerable.Range(0, parallel).Select(w => Task.Run(async () =>
{
    if (!records)
        for (int k = w; k < 2000; k += parallel) await Post("player/score", "{\"score\":0.05}", tokens[k % devices]);
    else
        for (int k = w; k < warmRuns.Length; k += parallel)
        {
            await Post("player/score", $"{{\"score\":{warmRuns[k].Score}.0,\"run\":{warmRuns[k].ToJson()}}}", tokens[k % devices]);
            lock (best) best[k % devices] = Math.Max(best[k % devices], warmRuns[k].Score);
        }
})));

var latencies = new double[reports];
int next = -1, failures = 0;
var deadline = DateTime.UtcNow + timeLimit;
using var reportsDone = new CancellationTokenSource();
var loginLatencies = new List<double>();
int loginFailures = 0;
// Logins while the reports run: mostly players the database already holds, some new devices.
Task[] logins = !loginStream ? [] : Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
{
    var pick = new Random(100 + w);
    var mine = new List<double>();
    for (int k = 0; !reportsDone.IsCancellationRequested; k++)
    {
        string device = players > 0 && pick.Next(10) != 0 ? SeedPlayers.DeviceId(pick.Next(players)) : $"stream-device-{w}-{k:D7}";
        long start = Stopwatch.GetTimestamp();
        try
        {
            await Post("login", $"{{\"device_id\":\"{device}\",\"audience\":\"load\",\"os\":\"Linux\",\"device_model\":\"bench\"}}", null);
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException)
        {
            if (Interlocked.Increment(ref loginFailures) <= 3) Console.Error.WriteLine(e.Message);
        }
        mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    lock (loginLatencies) loginLatencies.AddRange(mine);
})).ToArray();
var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
var clock = Stopwatch.StartNew();
var workers = Enumerable.Range(0, parallel).Select(_ => Task.Run(async () =>
{
    while (DateTime.UtcNow < deadline)
    {
        int r = Interlocked.Increment(ref next);
        if (r >= reports) return;
        long start = Stopwatch.GetTimestamp();
        try
        {
            await PostRetrying("player/score", bodies[r], tokens[r % devices]);
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException)
        {
            if (Interlocked.Increment(ref failures) <= 3) Console.Error.WriteLine(e.Message);
        }
        latencies[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
})).ToArray();
await Task.WhenAll(workers);
clock.Stop();
var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
reportsDone.Cancel();
await Task.WhenAll(logins);
int done = Math.Min(reports, next);

// Every device's best is where it should be, as the device's own "where am I" says.
int right = 0;
for (int d = 0; d < devices; d++)
{
    var world = (await Post("player/rank", "{\"board\":\"world\",\"around\":0}", tokens[d])).GetProperty("data");
    long rank = world.GetProperty("boards")[0].GetProperty("rank").GetInt64();
    if (world.GetProperty("score").GetDouble() == best[d] && (rank > 0) == (best[d] > 0)) right++;
}

var sorted = latencies.Take(done).Order().ToArray();
static double P(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
Console.WriteLine($"store {store}: {done} {(records ? "reports with their runs" : "bare score reports")} from {devices} devices, {parallel} in flight, in {clock.Elapsed.TotalSeconds:0.00} s" +
    (players > 0 ? $", over {players} more players and tokens" : ""));
Console.WriteLine($"throughput {done / clock.Elapsed.TotalSeconds:0.0} reports/s; latency p50 {P(sorted, 0.50):0.00} ms, p99 {P(sorted, 0.99):0.00} ms, max {sorted.LastOrDefault():0.00} ms; failures {failures}, turned away and sent again {busy}");
Console.WriteLine($"process CPU {cpu.TotalSeconds:0.00} s ({cpu.TotalSeconds / clock.Elapsed.TotalSeconds:0.00} cores busy): {done / Math.Max(0.001, cpu.TotalSeconds):0.0} reports per CPU-second" +
    (records ? $" ({runs.Take(done).Sum(r => (long)r.Steps) / 60.0 / Math.Max(0.001, cpu.TotalSeconds):0} s of play checked per CPU-second), replay workers {app.Services.GetRequiredService<ServerContext>().Replays.Workers}" : ""));
if (loginStream)
{
    var l = loginLatencies.Order().ToArray();
    Console.WriteLine($"login stream: {l.Length} logins, {l.Length / clock.Elapsed.TotalSeconds:0}/s, 4 in flight; latency p50 {P(l, 0.50):0.00} ms, p99 {P(l, 0.99):0.00} ms, max {l.LastOrDefault():0.00} ms; failures {loginFailures}");
}
Console.WriteLine($"best scores where they belong: {right} of {devices}");

// "Where am I" of players anywhere in the board: every board, one board, and one board at an offset.
var lookupFailures = 0;
if (rankLookups > 0 && players > 0)
{
    foreach (var (what, body) in new[] { ("every board", "{}"), ("world board", "{\"board\":\"world\"}"), ("country board", "{\"board\":\"country\"}"),
                 ("world board, offset 40", "{\"board\":\"world\",\"offset\":40}") })
    {
        var pick = new Random(77);
        // A first pass the figures leave out (its first requests compile the code paths), then one request at a
        // time (each request's own cost), then 8 in flight.
        foreach (var (inFlight, shown) in new[] { (8, false), (1, true), (8, true) })
        {
            var times = new double[rankLookups];
            int nextLookup = -1;
            var who = Enumerable.Range(0, rankLookups).Select(_ => { int i; do i = pick.Next(players); while (!SeedPlayers.TokenLasts(i, options)); return i; }).ToArray();
            var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, inFlight).Select(_ => Task.Run(async () =>
            {
                for (int k; (k = Interlocked.Increment(ref nextLookup)) < rankLookups;)
                {
                    long start = Stopwatch.GetTimestamp();
                    try { await Post("player/rank", body, SeedPlayers.Token(who[k])); }
                    catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException)
                    {
                        if (Interlocked.Increment(ref lookupFailures) <= 3) Console.Error.WriteLine(e.Message);
                    }
                    times[k] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            })));
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
            if (!shown) continue;
            Array.Sort(times);
            Console.WriteLine($"rank lookup ({what}) of {rankLookups} random players among {players}, {inFlight} in flight: p50 {P(times, 0.50):0.00} ms, " +
                $"p99 {P(times, 0.99):0.00} ms, max {times[^1]:0.00} ms; {rankLookups / wall.Elapsed.TotalSeconds:0}/s, CPU {used.TotalMilliseconds / rankLookups:0.00} ms a lookup (server and client)");
        }
    }
}

await app.StopAsync();
await app.DisposeAsync();
if (database != null)
{
    Npgsql.NpgsqlConnection.ClearAllPools();
    await using var admin = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable("SURF_TEST_POSTGRES") ?? postgres);
    await admin.OpenAsync();
    await using var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", admin);
    await drop.ExecuteNonQueryAsync();
}
try { Directory.Delete(dir, true); } catch (IOException) { }
return right == devices && failures == 0 && loginFailures == 0 && lookupFailures == 0 && done == reports ? 0 : 1;
