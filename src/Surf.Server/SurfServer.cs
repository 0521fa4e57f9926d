using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Surf.Server.Api;
using Surf.Server.Storage;

namespace Surf.Server;

/// <summary>The game server: the game API under "/api/v1/marlo/" and the location endpoints, over
/// SQLite or PostgreSQL. The program runs it on its own; the desktop game and the tests host it in
/// their own process on loopback.</summary>
public static class SurfServer
{
    public const string ApiPrefix = "/api/v1/marlo/";

    /// <summary>The store with its schema up to date; a damaged SQLite file is kept aside first when the
    /// options say so. A store that cannot be opened is closed (its score writer with it) before the error
    /// goes on.</summary>
    static GameStore OpenStore(ServerOptions options, ILogger log)
    {
        var store = GameStore.Open(options);
        try
        {
            store.Migrate().GetAwaiter().GetResult();
            return store;
        }
        catch (Exception e)
        {
            store.Dispose();
            if (!options.SetAsideDamagedDatabase || !GameStore.IsDamagedFile(e)) throw;
            string aside = GameStore.SetAsideSqliteFile(options);
            log.LogError("database {File} is damaged ({Reason}): kept aside as {Aside}, a new one is started",
                GameStore.SqliteFile(options), e.Message, Path.GetFileName(aside));
            store = GameStore.Open(options);
            store.Migrate().GetAwaiter().GetResult();
            return store;
        }
    }

    /// <summary>Builds the server and brings its database to the current schema. <paramref name="args"/>
    /// are the host's own (for instance "--urls http://127.0.0.1:5080").</summary>
    public static WebApplication Build(ServerOptions options, string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var bootLog = LoggerFactory.Create(l => { l.AddJsonConsole(); options.ConfigureLogging?.Invoke(l); }).CreateLogger("Surf.Server");
        var limits = new ConnectionLimits(options, bootLog);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.ConfigureEndpointDefaults(listen => listen.Use(next => connection => limits.OnConnection(connection, next)));
            // Each endpoint reads at most its own size; a score report carries its run.
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxBodyBytes, options.MaxRunBodyBytes);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole();
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);

        var store = OpenStore(options, bootLog);
        var asset = GameAsset.Load(options.ResolvedSectionFile, bootLog);
        if (options.SeedRobots) store.SeedRobots(asset.Robots).GetAwaiter().GetResult();
        var geo = GeoTable.Load(options.ResolvedGeoRangesFile, bootLog);
        if (options.Replayer == null && options.HostedInside)
            throw new InvalidOperationException("a server hosted inside a game replays runs elsewhere: give it a Replayer");
        var replays = new Runs.ReplayQueue(options.Replayer ?? new Runs.InProcessReplayer(), options.ReplayQueueLength, bootLog, options.ReplayWorkers);
        var context = new ServerContext(options, store, asset, geo, replays);
        bootLog.LogInformation("version {Version}, storage {Kind}, {Ranges} address ranges, at most {Connections} connections and {Requests} requests in flight, {Workers} run replays at once",
            ServerVersion.Number, store.IsPostgres ? "postgresql" : "sqlite", geo.Count, limits.Connections, limits.RequestsInFlight, replays.Workers);
        builder.Services.AddSingleton(context);
        builder.Services.AddSingleton(limits);
        builder.Services.AddSingleton<DamageWatch>();
        builder.Services.AddSingleton<Microsoft.AspNetCore.Connections.IConnectionListenerFactory, GatedTransport>();
        builder.Services.AddSingleton<TokenSweep>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<TokenSweep>());
        if (options.HostedInside) builder.Services.AddSingleton<IHostLifetime, HostedInsideLifetime>();

        // A fault in a background task of the server stops that task, never the server (or the game around it).
        builder.Services.Configure<HostOptions>(h => h.BackgroundServiceExceptionBehavior = BackgroundServiceExceptionBehavior.Ignore);

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(context.Dispose);
        app.Use(limits.OnRequest);
        // A fault of ours is a short JSON 500 with the details in the log, never a stack trace to the caller.
        // A damaged database file is dealt with as at start, and the caller asked to come back.
        app.UseExceptionHandler(errors => errors.Run(async http =>
        {
            var error = http.Features.Get<Microsoft.AspNetCore.Diagnostics.IExceptionHandlerFeature>()?.Error;
            if (error != null && await http.RequestServices.GetRequiredService<DamageWatch>().Met(error))
                await ApiReply.Busy(1).ExecuteAsync(http);
            else
                await ApiReply.Refuse(500, "internal error").ExecuteAsync(http);
        }));
        app.UseStatusCodePages(async status =>
        {
            var http = status.HttpContext;
            if (http.Response.HasStarted || http.Response.ContentLength > 0) return;
            string error = http.Response.StatusCode switch
            {
                404 => "no such endpoint",
                405 => "this endpoint takes POST",
                413 => "request body is too large",
                _ => "request refused",
            };
            await ApiReply.Refuse(http.Response.StatusCode, error).ExecuteAsync(http);
        });

        var api = app.MapGroup(ApiPrefix);
        AccessApi.Map(api);
        PlayerApi.Map(api);
        LeaderboardApi.Map(api);
        StandingApi.Map(api);
        RunApi.Map(api);
        LocationApi.Map(app);
        return app;
    }

    /// <summary>The addresses the server listens on once started (a port of 0 has become a real one).</summary>
    public static IReadOnlyCollection<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
}
