namespace Surf.Server;

/// <summary>What one server instance needs to know. Everything a second instance behind the same load
/// balancer would need lives in the database, never here.</summary>
public sealed class ServerOptions
{
    /// <summary>The folder of the SQLite database (and an operator's own geo-ranges.json).</summary>
    public string DataDirectory = "server-data";
    /// <summary>A PostgreSQL connection string; when set, SQLite is not used.</summary>
    public string? PostgresConnection;
    /// <summary>Where the banned words and the robot rows are read; defaults to the copy beside the program.</summary>
    public string? SectionFile;
    /// <summary>The address table of the geolocation endpoint; an operator's file in the data folder wins.</summary>
    public string? GeoRangesFile;
    /// <summary>How long a bearer token lives.</summary>
    public TimeSpan TokenLifetime = TimeSpan.FromDays(7);
    /// <summary>How often expired tokens are swept away, and how many go in one write (other writes
    /// come between two batches).</summary>
    public TimeSpan TokenSweepInterval = TimeSpan.FromMinutes(1);
    public int TokenSweepBatch = 100;
    /// <summary>Rows in one leaderboard answer.</summary>
    public int LeaderboardSize = 100;
    /// <summary>Requests one device (or, before login, one address) may make: a burst, then a steady rate.</summary>
    public int RateBurst = 300;
    public int RatePerSecond = 20;
    /// <summary>Unknown, expired or malformed tokens one address may send: a burst, then a steady rate. An
    /// address past it is refused before its token is looked up, so guessing tokens costs no database work.</summary>
    public int BadTokenBurst = 30;
    public int BadTokensPerSecond = 1;
    /// <summary>Connections and requests in flight taken at once; fewer when the process has few file
    /// descriptors left (see <see cref="ConnectionLimits"/>). The rest are answered 503.</summary>
    public int MaxConnections = 10_000;
    public int MaxRequestsInFlight = 1_000;
    /// <summary>The largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes = 4096;
    /// <summary>Answer of init/config.</summary>
    public bool AppStoreReview;
    /// <summary>Fill an empty board with the data asset's robot rows, so a new board never looks dead.</summary>
    public bool SeedRobots = true;
    public TimeProvider Clock = TimeProvider.System;
    /// <summary>Extra logging setup (the embedded server quiets the framework's own lines).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging;
    /// <summary>A server of its own stops on Ctrl+C and SIGTERM; one hosted inside another program leaves
    /// those signals to it, and is stopped by it.</summary>
    public bool HostedInside;
    /// <summary>A SQLite file that is no database at all is kept aside and a new one started. The game's own
    /// server does so, so one player's damaged file does not keep the boards offline at every launch; an
    /// operator's server refuses to start instead, and nobody's board is replaced unseen.</summary>
    public bool SetAsideDamagedDatabase;
    /// <summary>The load balancers and proxies in front of this server: only from these is X-Forwarded-For believed.</summary>
    public List<System.Net.IPNetwork> TrustedProxies = new();
    /// <summary>Plays reported runs again. Null replays in this process, which only a server of its own may do
    /// (the game keeps its state per process); a server hosted inside a game gives one that replays elsewhere.</summary>
    public Runs.IRunReplayer? Replayer;
    /// <summary>Reported runs that may wait for their replay; past it a report hears 429.</summary>
    public int ReplayQueueLength = 32;
    /// <summary>Runs replayed at once, each on a worker thread of its own: 0 takes one per processor but one,
    /// and no setting goes past <see cref="Runs.ReplayQueue.MaxWorkers"/>.</summary>
    public int ReplayWorkers;
    /// <summary>The largest score report (it carries its run record), in bytes.</summary>
    public long MaxRunBodyBytes = 256 * 1024;
    /// <summary>The largest run record sent to a player who watches it, in bytes.</summary>
    public int MaxServedRunBytes = Surf.Game.RunRecord.MaxBytes;
    /// <summary>The longest run replayed, in steps of 1/60 s.</summary>
    public int MaxRunSteps = Surf.Game.RunRecord.MaxSteps;

    public string ResolvedSectionFile => SectionFile ?? Path.Combine(AppContext.BaseDirectory, "server-data", "section.json");

    public string ResolvedGeoRangesFile
    {
        get
        {
            if (GeoRangesFile != null) return GeoRangesFile;
            string own = Path.Combine(DataDirectory, "geo-ranges.json");
            return File.Exists(own) ? own : Path.Combine(AppContext.BaseDirectory, "server-data", "geo-ranges.json");
        }
    }
}
