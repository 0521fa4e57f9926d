using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Surf.Engine;
using Surf.Game;
using Surf.Server;

namespace Surf.Desktop;

/// <summary>When no server address is set, the game hosts its own server inside the program: on
/// 127.0.0.1 at a free port, its database in the user data folder, started in the background so the
/// first frame does not wait; the client's first exchange waits for it instead. A set address is used as it is.</summary>
public sealed class EmbeddedServer : IDisposable
{
    public readonly string Url;
    public readonly Task Ready;
    WebApplication? _app;

    EmbeddedServer(string url, Task ready)
    {
        Url = url;
        Ready = ready;
    }

    /// <summary>The server for this data folder, or null when the settings name a server of their own (unless
    /// <paramref name="always"/>: a staged moment talks to no other server).</summary>
    public static EmbeddedServer? StartUnlessSet(string dataDir, bool always = false)
    {
        var settings = GameSettings.LoadQuietly(AppContext.BaseDirectory, dataDir);
        if (!always && settings.String("server_url", "", Deployment.IsAddress, "an http(s) address").Trim().Length > 0) return null;
        int port = FreePort();
        string url = $"http://127.0.0.1:{port}";
        var options = new ServerOptions
        {
            DataDirectory = Path.Combine(dataDir, "server"),
            HostedInside = true,
            SetAsideDamagedDatabase = true,
            // One player's client: a few connections are plenty, and a flood from another program on this
            // machine is refused long before it could take the game's own file descriptors.
            MaxConnections = 64,
            MaxRequestsInFlight = 16,
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.AddProvider(new GameLogProvider());
            },
        };
        EmbeddedServer? server = null;
        var ready = Task.Run(async () =>
        {
            try
            {
                var app = SurfServer.Build(options, ["--urls", url]);
                await app.StartAsync();
                server!._app = app;
                Log.Info($"game server started on {url}");
            }
            catch (Exception e)
            {
                Log.Error($"the game's own server could not start ({e.Message}): leaderboards stay offline");
            }
        });
        server = new EmbeddedServer(url, ready);
        return server;
    }

    /// <summary>Points the client and the location lookup at this server.</summary>
    public void Configure(GameSettings settings)
    {
        // A malformed address is said once, now that the log is open, before this server's takes its place.
        if (settings.Has("server_url")) settings.String("server_url", "", Deployment.IsAddress, "an http(s) address");
        settings.Set("server_url", Url + HttpManager.ApiPath);
        HttpManager.serverStarting = Ready;
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    Task? _stopping;

    /// <summary>Starts stopping the server, so the rest of the program's shutdown runs meanwhile. A request
    /// of the game still under way fails like any offline request.</summary>
    public void BeginStop()
    {
        _stopping ??= Task.Run(async () =>
        {
            try { await Ready.WaitAsync(TimeSpan.FromSeconds(5)); } catch (TimeoutException) { }
            // The only client is this game, and it is quitting: a request still open after a moment is cut
            // (each write is one transaction, so nothing is left half done) rather than waited for.
            using var grace = new CancellationTokenSource(TimeSpan.FromMilliseconds(50));
            if (_app != null) await _app.StopAsync(grace.Token).WaitAsync(TimeSpan.FromSeconds(3));
        });
    }

    public void Dispose()
    {
        BeginStop();
        try { _stopping!.Wait(TimeSpan.FromSeconds(8)); } catch (AggregateException) { }
        if (_app == null) return;
        ((IDisposable)_app).Dispose();
        _app = null;
    }

    /// <summary>The server's lines go to the game's own log; the framework's only when they warn.</summary>
    sealed class GameLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string category) => new GameLogger(category.StartsWith("Surf.", StringComparison.Ordinal) ? Microsoft.Extensions.Logging.LogLevel.Information : Microsoft.Extensions.Logging.LogLevel.Warning);
        public void Dispose() { }
    }

    sealed class GameLogger(Microsoft.Extensions.Logging.LogLevel min) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => level >= min;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format)
        {
            if (!IsEnabled(level)) return;
            string line = "server: " + format(state, e);
            if (level >= Microsoft.Extensions.Logging.LogLevel.Warning) Surf.Engine.Log.Error(line);
            else Surf.Engine.Log.Info(line);
        }
    }
}
