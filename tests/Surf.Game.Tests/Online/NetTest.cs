using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Surf.Engine;
using Surf.Server;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>One request as a server saw it.</summary>
public sealed record Seen(string Path, string? Authorization, string Body, DateTime At);

/// <summary>A small server on loopback that answers what a test tells it to, and records what it was sent.
/// By default it answers like a good game server: a login with a token, and {"return_code":0} with an
/// empty leaderboard to everything else.</summary>
public sealed class FakeServer : IAsyncDisposable
{
    readonly WebApplication _app;
    public readonly ConcurrentQueue<Seen> Requests = new();
    public string Url { get; }
    /// <summary>Answers a request: return null to fall back to the good default.</summary>
    public Func<HttpContext, string, string, Task<bool>>? Handler;
    public int Logins;

    public FakeServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(async http =>
        {
            string body;
            using (var reader = new StreamReader(http.Request.Body, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            string path = http.Request.Path.Value ?? "";
            Requests.Enqueue(new Seen(path, http.Request.Headers.Authorization.FirstOrDefault(), body, DateTime.UtcNow));
            if (Handler != null && await Handler(http, path, body)) return;
            await Default(http, path);
        });
        _app.StartAsync().GetAwaiter().GetResult();
        Url = SurfServer.Addresses(_app).First().TrimEnd('/');
    }

    public async Task Default(HttpContext http, string path)
    {
        http.Response.ContentType = "application/json";
        if (path.EndsWith("/login", StringComparison.Ordinal) && !path.EndsWith("player/login", StringComparison.Ordinal))
        {
            int n = Interlocked.Increment(ref Logins);
            await http.Response.WriteAsync("{\"return_code\":0,\"data\":{\"token\":\"tok-" + n + "\",\"playerId\":\"me\",\"expire\":3600}}");
        }
        else if (path == "/api/v1/ip") await http.Response.WriteAsync("127.0.0.1\n");
        else if (path.StartsWith("/api/v1/geo/", StringComparison.Ordinal)) await http.Response.WriteAsync("""{"status":"success","country":"unknown","regionName":"unknown"}""");
        else await http.Response.WriteAsync("""{"return_code":0,"data":{"leaderboardItems":[]}}""");
    }

    public static async Task<bool> Answer(HttpContext http, int status, string body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(body);
        return true;
    }

    public List<Seen> To(string pathEnd) => Requests.Where(r => r.Path.EndsWith(pathEnd, StringComparison.Ordinal)).ToList();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>Hosts talking to a server: frames run against the real clock until the answers are in.</summary>
public static class Net
{
    /// <summary>Takes every run as played to its score: a server in a process whose game must go on.</summary>
    public sealed class AcceptingReplayer : Surf.Server.Runs.IRunReplayer
    {
        public ReplayResult Replay(RunRecord r) => new(true, null, r.Score, r.Distance, r.Steps, []);
    }

    /// <summary>The profile's best run, as a stand-in record of this score (the client sends it with the score).</summary>
    public static void StandInBest(GameHost game, int score) =>
        game.Runs!.Save(new RunRecord { Seed = score, Steps = 1, Score = score });

    public static GameHost NewGame(string serverUrl, string? dataDir = null, double timeoutSeconds = 3, Action<GameSettings>? settings = null)
    {
        Log.ToConsole = false;
        var game = GameHost.Create(new GameHostOptions
        {
            Seed = 7,
            DataDirectory = dataDir,
            ConfigureSettings = s =>
            {
                s.Set("server_url", serverUrl);
                s.Set("server_timeout_seconds", (int)Math.Ceiling(timeoutSeconds));
                settings?.Invoke(s);
            },
        });
        game.Step();
        return game;
    }

    /// <summary>Steps frames until the condition holds, at most <paramref name="seconds"/> of real time.</summary>
    public static bool WaitFor(GameHost game, Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            game.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Lets the start-up chain finish: its login and its create (or game login) answered.</summary>
    public static void Settle(GameHost game, FakeServer server)
    {
        Assert.True(WaitFor(game, () => (server.To("player/create").Count > 0 || server.To("player/login").Count > 0)
            && HttpManager.instance?.Queue?.PendingCallbacks == 0), "the start-up chain did not finish");
    }

    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "surf-net-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
