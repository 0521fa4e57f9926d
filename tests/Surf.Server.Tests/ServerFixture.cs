using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Npgsql;
using Surf.Server;
using Xunit;
using Xunit.Sdk;

namespace Surf.Server.Tests;

/// <summary>A test clock the server reads; tests move it to expire tokens.</summary>
public sealed class TestClock : TimeProvider
{
    /// <summary>
    /// Time stands still until a test assigns a new value. Only the wall clock is replaced: timers
    /// and timestamps taken from this provider still follow the system.
    /// </summary>
    public DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>One answer: the HTTP status and the parsed JSON (default when the body is not JSON).</summary>
public sealed record Answer(HttpStatusCode Status, string Text, JsonElement Json, string? RetryAfter = null)
{
    public JsonElement Data => Json.GetProperty("data");
    public int ReturnCode => Json.GetProperty("return_code").GetInt32();
}

/// <summary>The real server on a free loopback port over a fresh database (a SQLite folder, or a
/// PostgreSQL database made for the test and dropped after it), with a client to call it.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const string Api = "/api/v1/marlo/";
    public readonly TestClock Clock = new();
    public readonly ServerOptions Options;
    /// <summary>
    /// Written under a lock on the list itself; take the same lock to read it while the server
    /// runs.
    /// </summary>
    public readonly List<string> LogLines = new();
    public WebApplication App { get; private set; } = null!;
    public HttpClient Http { get; } = new();
    public string BaseUrl { get; private set; } = "";
    /// <summary>
    /// Both stay null for SQLite; DisposeAsync takes a non-null _database as the sign that there is
    /// a database to drop.
    /// </summary>
    readonly string? _postgresAdmin;
    readonly string? _database;
    readonly string _dir;

    ServerFixture(string store, Action<ServerOptions>? configure)
    {
        _dir = Path.Combine(Path.GetTempPath(), "surf-server-test-" + Guid.NewGuid().ToString("N"));
        Options = new ServerOptions
        {
            DataDirectory = _dir,
            Clock = Clock,
            ConfigureLogging = l => { l.ClearProviders(); l.AddProvider(new ListLogger(LogLines)); },
            // Boards are built of chosen scores: each comes with a stand-in run that this replayer takes as
            // played. The tests of the replay itself give the real one.
            Replayer = new AcceptingReplayer(),
        };
        if (store == StoreKinds.Postgres)
        {
            _postgresAdmin = StoreKinds.PostgresConnection!;
            _database = "surf_test_" + Guid.NewGuid().ToString("N")[..12];
            using (var c = new NpgsqlConnection(_postgresAdmin))
            {
                c.Open();
                using var cmd = new NpgsqlCommand($"CREATE DATABASE {_database}", c);
                cmd.ExecuteNonQuery();
            }
            Options.PostgresConnection = new NpgsqlConnectionStringBuilder(_postgresAdmin) { Database = _database }.ToString();
        }
        configure?.Invoke(Options);
    }

    public static async Task<ServerFixture> Start(string store, Action<ServerOptions>? configure = null)
    {
        var f = new ServerFixture(store, configure);
        await f.Restart();
        return f;
    }

    /// <summary>Stops the server (if running) and starts it again over the same database.</summary>
    public async Task Restart()
    {
        // App is null on the first call, despite its type. Later the old server must be gone
        // before a new one opens the same database.
        if (App != null) { await App.StopAsync(); await App.DisposeAsync(); }
        // Port 0 lets the system choose a free port, so the address is known only after StartAsync
        // and can change with each Restart.
        App = SurfServer.Build(Options, ["--urls", "http://127.0.0.1:0"]);
        await App.StartAsync();
        BaseUrl = SurfServer.Addresses(App).First().TrimEnd('/');
    }

    public async Task<Answer> Post(string path, string? body, string? token = null, bool expectContinue = false)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, BaseUrl + Api + path);
        // A client that sends a large body asks first, and hears of a refusal before sending it.
        if (expectContinue) message.Headers.ExpectContinue = true;
        message.Content = new StringContent(body ?? "", Encoding.UTF8, "application/json");
        if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(message);
        return await Read(response);
    }

    /// <summary>A body sent byte for byte, whatever it holds.</summary>
    public async Task<Answer> PostBytes(string path, byte[] body, string? token = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, BaseUrl + Api + path) { Content = new ByteArrayContent(body) };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(message);
        return await Read(response);
    }

    /// <summary>
    /// Unlike Post, this adds no Api prefix: the path must begin with a slash and be complete.
    /// </summary>
    public async Task<Answer> Get(string path)
    {
        using var response = await Http.GetAsync(BaseUrl + path);
        return await Read(response);
    }

    static async Task<Answer> Read(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        JsonElement json = default;
        try { json = JsonDocument.Parse(text).RootElement.Clone(); } catch (JsonException) { }
        return new Answer(response.StatusCode, text, json, response.Headers.TryGetValues("Retry-After", out var wait) ? wait.First() : null);
    }

    /// <summary>Logs a device in; returns its token and player id.</summary>
    public async Task<(string Token, string PlayerId)> Login(string device)
    {
        // Double braces insert the device and single ones are literal JSON. The name goes in
        // unescaped, so keep quotes and backslashes out of it.
        var a = await Post("login", $$"""{"device_id":"{{device}}","audience":"test","os":"Linux 6.1","device_model":"test rig"}""");
        Assert.Equal(HttpStatusCode.OK, a.Status);
        return (a.Data.GetProperty("token").GetString()!, a.Data.GetProperty("playerId").GetString()!);
    }

    /// <summary>A created player with a score: its token and id.</summary>
    public async Task<(string Token, string PlayerId)> Player(string device, string name, double score, string country = "中国", string area = "广东", int avatar = 0)
    {
        var p = await Login(device);
        var created = await Post("player/create", JsonSerializer.Serialize(new { name, avatar, country, adminArea = area }), p.Token);
        Assert.Equal(HttpStatusCode.OK, created.Status);
        if (score > 0) Assert.Equal(HttpStatusCode.OK, (await Score(p.Token, (int)score)).Status);
        return p;
    }

    static int _standIns;

    /// <summary>A score report with a stand-in run of that score (see <see cref="AcceptingReplayer"/>).</summary>
    public Task<Answer> Score(string token, int score)
    {
        var run = new Surf.Game.RunRecord { Seed = Interlocked.Increment(ref _standIns), Steps = 1, Score = score };
        return Post("player/score", $"{{\"score\":{score}.0,\"run\":{run.ToJson()}}}", token);
    }

    public string SqliteFile => Path.Combine(_dir, "surf-server.db");

    public async ValueTask DisposeAsync()
    {
        if (App != null) { await App.StopAsync(); await App.DisposeAsync(); }
        Http.Dispose();
        if (_database != null)
        {
            // Pooled connections would keep the database in use. The drop goes through the admin
            // connection, since a database cannot be dropped from within, and FORCE ends any
            // session left.
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(_postgresAdmin);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // A folder that is missing or still locked must not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// One object serves as provider and as logger for each category. Dispose does nothing, so the
    /// lines remain readable after the server stops.
    /// </summary>
    sealed class ListLogger(List<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (lines) lines.Add(formatter(state, exception) + " " + exception);
        }
    }
}

/// <summary>
/// An empty variable counts as unset, so a null test covers both cases.
/// </summary>
public static class StoreKinds
{
    public const string Sqlite = "sqlite", Postgres = "postgres";
    /// <summary>Set by test.sh when it could start a private PostgreSQL.</summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable("SURF_TEST_POSTGRES") is { Length: > 0 } s ? s : null;
}

/// <summary>Runs a theory over SQLite.</summary>
public sealed class SqliteStoreAttribute : DataAttribute
{
    /// <summary>
    /// One row with one value, matching the single store parameter; two store attributes on a
    /// theory give two runs.
    /// </summary>
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[StoreKinds.Sqlite]];
}

/// <summary>Runs a theory over PostgreSQL, or skips it with the reason when none is available.</summary>
public sealed class PostgresStoreAttribute : DataAttribute
{
    public PostgresStoreAttribute()
    {
        if (StoreKinds.PostgresConnection == null)
            Skip = "PostgreSQL not available: SURF_TEST_POSTGRES is not set (test.sh sets it when it can start a private PostgreSQL)";
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[StoreKinds.Postgres]];
}

/// <summary>Takes every run as played to the score it claims: for tests that need boards of chosen scores.</summary>
public sealed class AcceptingReplayer : Surf.Server.Runs.IRunReplayer
{
    public Surf.Game.ReplayResult Replay(Surf.Game.RunRecord r) => new(true, null, r.Score, r.Distance, r.Steps, []);
}
