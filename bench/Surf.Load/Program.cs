using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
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
      --help                   show this text
    """;
string store = "sqlite";
int reports = 10_000, devices = 100, parallel = 32, players = 0;
bool loginStream = false;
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
};
var app = SurfServer.Build(options, ["--urls", "http://127.0.0.1:0"]);
if (players > 0)
{
    var seeding = Stopwatch.StartNew();
    await SeedPlayers.Fill(options, players, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    Console.WriteLine($"seeded {players} players with a token each in {seeding.Elapsed.TotalSeconds:0.0} s");
}
await app.StartAsync();
string api = SurfServer.Addresses(app).First().TrimEnd('/') + SurfServer.ApiPrefix;
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = parallel, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(10) };

async Task<JsonElement> Post(string path, string body, string? token)
{
    using var m = new HttpRequestMessage(HttpMethod.Post, api + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    using var r = await http.SendAsync(m);
    string text = await r.Content.ReadAsStringAsync();
    if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"{path}: HTTP {(int)r.StatusCode} {text}");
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
    for (int k = w; k < 2000; k += parallel) await Post("player/score", "{\"score\":0.05}", tokens[k % devices]);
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
            await Post("player/score", "{\"score\":" + scores[r].ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "}", tokens[r % devices]);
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
reportsDone.Cancel();
await Task.WhenAll(logins);
int done = Math.Min(reports, next);

// Every device's best is on the board.
var board = (await Post("player/leaderboard", "{}", tokens[0])).GetProperty("data").GetProperty("leaderboardItems");
var onBoard = board.EnumerateArray().ToDictionary(i => i.GetProperty("id").GetString()!, i => i.GetProperty("score").GetDouble());
int right = Enumerable.Range(0, devices).Count(d => onBoard.TryGetValue(ids[d], out double s) && s == best[d]);

var sorted = latencies.Take(done).Order().ToArray();
static double P(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
Console.WriteLine($"store {store}: {done} score reports from {devices} devices, {parallel} in flight, in {clock.Elapsed.TotalSeconds:0.00} s" +
    (players > 0 ? $", over {players} more players and tokens" : ""));
Console.WriteLine($"throughput {done / clock.Elapsed.TotalSeconds:0} reports/s; latency p50 {P(sorted, 0.50):0.00} ms, p99 {P(sorted, 0.99):0.00} ms, max {sorted.LastOrDefault():0.00} ms; failures {failures}");
if (loginStream)
{
    var l = loginLatencies.Order().ToArray();
    Console.WriteLine($"login stream: {l.Length} logins, {l.Length / clock.Elapsed.TotalSeconds:0}/s, 4 in flight; latency p50 {P(l, 0.50):0.00} ms, p99 {P(l, 0.99):0.00} ms, max {l.LastOrDefault():0.00} ms; failures {loginFailures}");
}
Console.WriteLine($"best scores on the board: {right} of {devices}");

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
return right == devices && failures == 0 && loginFailures == 0 && done == reports ? 0 : 1;
