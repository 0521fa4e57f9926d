using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Surf.Engine;
using Surf.Game;
using Surf.Server;

namespace Surf.Desktop;

/// <summary>When no server address is set, the game hosts its own server inside the program: on
/// 127.0.0.1 at a free port, its database in the user data folder. It is started by the client's first
/// exchange, on the client's worker, so neither the launch nor a frame waits for it, and a launch that never
/// talks to it never starts it. A set address is used as it is.</summary>
public sealed class EmbeddedServer : IDisposable
{
    public readonly string Url;
    readonly ServerOptions _options;
    readonly object _gate = new();
    readonly CancellationTokenSource _abandon = new();
    Task? _ready;
    WebApplication? _app;

    EmbeddedServer(string url, ServerOptions options)
    {
        Url = url;
        _options = options;
    }

    /// <summary>Whether anything asked for the server yet.</summary>
    public bool Started { get { lock (_gate) return _ready != null; } }

    /// <summary>The server for this data folder, not yet started; null when the settings name a server of their
    /// own (unless <paramref name="always"/>: a staged moment talks to no other server).</summary>
    public static EmbeddedServer? UnlessSet(string dataDir, bool always = false)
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
            // The game's state is one per process, so a run is replayed by a process of this program.
            Replayer = SelfReplayer(),
            ReplayQueueLength = 8,
            // One player's runs, one at a time as they end: one process replaying is enough.
            ReplayWorkers = 1,
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.AddProvider(new GameLogProvider());
            },
        };
        return new EmbeddedServer(url, options);
    }

    /// <summary>Starts the server in the background the first time (later calls get the same task): the task
    /// ends once it listens, or once it failed, which is logged. After a stop has begun nothing starts.</summary>
    public Task Start()
    {
        lock (_gate)
        {
            if (_ready != null) return _ready;
            if (_stopping != null) return _ready = Task.CompletedTask;
            return _ready = Task.Run(async () =>
            {
                WebApplication? app = null;
                try
                {
                    app = SurfServer.Build(_options, ["--urls", Url]);
                    _abandon.Token.ThrowIfCancellationRequested();
                    await app.StartAsync(_abandon.Token);
                    lock (_gate)
                    {
                        _abandon.Token.ThrowIfCancellationRequested();
                        _app = app;
                    }
                    Log.Info($"game server started on {Url}");
                }
                catch (OperationCanceledException)
                {
                    // The game quit while its server was starting: nobody is left to talk to it.
                    if (app != null) await app.DisposeAsync();
                }
                catch (Exception e)
                {
                    Log.Error($"the game's own server could not start ({e.Message}): leaderboards stay offline");
                }
            });
        }
    }

    /// <summary>Points the client and the location lookup at this server, which their first exchange starts.</summary>
    public void Configure(GameSettings settings)
    {
        // A malformed address is said once, now that the log is open, before this server's takes its place.
        if (settings.Has("server_url")) settings.String("server_url", "", Deployment.IsAddress, "an http(s) address");
        settings.Set("server_url", Url + HttpManager.ApiPath);
        HttpManager.serverStarting = Start;
    }

    /// <summary>This program with "--verify-run" (through the runtime host when it was started as a library).</summary>
    static Surf.Server.Runs.ChildProcessReplayer SelfReplayer()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        var args = new List<string>();
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
            args.Add(Path.Combine(AppContext.BaseDirectory, "Surf.Desktop.dll"));
        args.Add(DesktopOptions.VerifyRun);
        return new Surf.Server.Runs.ChildProcessReplayer(process, args, TimeSpan.FromSeconds(30));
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

    /// <summary>Starts stopping the server, so the rest of the program's shutdown runs meanwhile. A server that was
    /// never started is left so, and one still starting is abandoned: the game is its only client, and it is
    /// quitting. A request of the game still under way fails like any offline request.</summary>
    public void BeginStop()
    {
        lock (_gate)
        {
            if (_stopping != null) return;
            var app = _app;
            if (app == null)
            {
                _abandon.Cancel();
                _stopping = Task.CompletedTask;
                return;
            }
            _stopping = Task.Run(async () =>
            {
                // Each write is one transaction, so a request still open after a moment is cut rather than waited for.
                using var grace = new CancellationTokenSource(TimeSpan.FromMilliseconds(50));
                await app.StopAsync(grace.Token).WaitAsync(TimeSpan.FromSeconds(3));
            });
        }
    }

    public void Dispose()
    {
        BeginStop();
        Task stopping;
        WebApplication? app;
        lock (_gate) { stopping = _stopping!; app = _app; _app = null; }
        try { stopping.Wait(TimeSpan.FromSeconds(8)); } catch (AggregateException) { }
        if (app != null) ((IDisposable)app).Dispose();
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
