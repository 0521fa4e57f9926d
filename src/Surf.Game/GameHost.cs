using Surf.Engine;

namespace Surf.Game;

public sealed class GameHostOptions
{
    public int Seed;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    /// <summary>The user data folder (preferences, logs, captures). Null keeps the preferences in memory.</summary>
    public string? DataDirectory;
    /// <summary>The folder holding the shipped data files; defaults to "data" beside the program.</summary>
    public string? GameDataDirectory;
    /// <summary>The bot plays: it starts runs, steers, declines the revive and restarts after a death.</summary>
    public bool Autoplay;
    /// <summary>The folder of the shipped "settings.json"; defaults to the program's folder. The user data
    /// folder's own "settings.json" overrides it.</summary>
    public string? SettingsDirectory;
    /// <summary>Called with the loaded settings before the scene is built: tests and the program set values here.</summary>
    public Action<GameSettings>? ConfigureSettings;
    /// <summary>Opens on the splash scene, which loads "TestScene" after three seconds or a click; without it
    /// the host opens on "TestScene" at once (tests, counted frames, staged moments).</summary>
    public bool Splash;
    /// <summary>The obstacle kinds the scene can place; null for the game's own (<see cref="ObstacleKinds.Standard"/>).</summary>
    public ObstacleKinds? ObstacleKinds;
    /// <summary>Screens added to the game's own (a test's); null for none.</summary>
    public IReadOnlyList<ExtraPanel>? Panels;
    /// <summary>Called with the world's resources once the data files are registered, before the scene is built:
    /// the program starts work that needs only the data (the glyphs of its texts) while the scene builds.</summary>
    public Action<Resources>? ResourcesReady;
    /// <summary>Ghosts of kept runs ride beside a run on their sea (the player's game; pictures and checks leave them out).</summary>
    public bool Ghosts;
}

/// <summary>Builds the game's scene and drives its frame loop: the desktop program is this host plus a
/// window, and tests use it without one.</summary>
public sealed class GameHost : IDisposable
{
    // The last host made on this thread, which the next one made here replaces; hosts on other threads run on.
    static readonly AsyncLocal<GameHost?> _last = new();
    static GameHost? _current { get => _last.Value; set => _last.Value = value; }

    public readonly World World;
    /// <summary>Everything this host's game holds; it goes with the host.</summary>
    public readonly Session Session = new();
    public readonly Bot Bot;
    /// <summary>The run's input point and its record.</summary>
    public readonly RunTape Tape = new();
    /// <summary>Watching a verified run from the rank list.</summary>
    public readonly RunWatch Watch;
    /// <summary>The run records in the user data folder; null when the host keeps nothing on disk.</summary>
    public readonly RunStore? Runs;
    public readonly GameHostOptions Options;
    public Input Input => World.Input;
    /// <summary>The stand-in for the host activity: host methods by name, and events back to the game.</summary>
    public readonly HostActivity Host = new();

    GameHost(GameHostOptions options)
    {
        Options = options;
        var prefs = options.DataDirectory != null ? Preferences.Open(options.DataDirectory) : Preferences.InMemory();
        World = new World(options.Seed, prefs) { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        if (options.GameDataDirectory != null) World.Resources.DataDirectory = options.GameDataDirectory;
        Bot = new Bot { Enabled = options.Autoplay };
        Watch = new RunWatch(this);
        if (options.DataDirectory != null)
        {
            Runs = new RunStore(options.DataDirectory);
            Tape.RunEnded += Runs.Save;
            Tape.Store = Runs;
        }
    }

    public static GameHost Create(GameHostOptions options)
    {
        // Before any run: growing the runtime's type-check table later would cost a frame's allocation.
        CastCacheWarmup.Start(typeof(GameHost).Assembly, typeof(World).Assembly);
        // A fresh launch: the previous host of this thread and its session are gone.
        _current?.Dispose();
        var host = new GameHost(options);
        _current = host;
        host.MakeCurrent();
        HttpManager.Seed(options.Seed);
        host.Session.Register(host.Tape);
        host.Tape.GhostsAllowed = options.Ghosts;
        host.Session.Register(host.Watch);
        host.World.BeforeUpdates = () => host.Tape.BeforeUpdates(host.World);
        if (options.DataDirectory != null) Log.OpenFile(Path.Combine(options.DataDirectory, "logs"));
        // Every log starts with the build it came from.
        Log.Info($"Endless Surf {BuildVersion.Number} on {BuildVersion.Platform}");
        var settings = GameSettings.Load(options.SettingsDirectory ?? AppContext.BaseDirectory, options.DataDirectory);
        settings.UserDataFolder = options.DataDirectory;
        options.ConfigureSettings?.Invoke(settings);
        GameSettings.Current = settings;
        HostActivity.Current = host.Host;
        DesktopHost.Define(host.Host, options.DataDirectory);
        DesktopShare.Install(host.Host);
        ResManager.Init(host.World.Resources.DataDirectory, options.DataDirectory);
        TestScene.RegisterResources(host.World.Resources, options.ObstacleKinds, options.Panels);
        options.ResourcesReady?.Invoke(host.World.Resources);
        Scenes.Build(host.World, options.Splash ? Scenes.Splash : Scenes.Main);
        return host;
    }

    public GameController Controller => GameController.Instance;

    /// <summary>Makes this host's world and session the ones game code on the calling thread sees (each
    /// frame does it; a thread that reads the game between frames calls it first).</summary>
    public void MakeCurrent()
    {
        World.MakeCurrent();
        Session.MakeCurrent();
    }

    /// <summary>The next frame's first-frame hooks, run now (on the launch's worker, while the window opens);
    /// that frame must then be <paramref name="dt"/> seconds long, which it keeps whatever it is given.</summary>
    public void StartAhead(float dt)
    {
        MakeCurrent();
        World.StartAhead(dt);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt = 1f / 60f)
    {
        MakeCurrent();
        _savedSinceFrame = false;
        if (Bot.Enabled) Bot.BeforeFrame(this);
        Watch.BeforeStep();
        Host.DeliverEvents(World);
        World.Step(dt);
        // A scene asked for during the frame replaces the world's objects once the frame is over.
        Scenes.SwitchIfAsked(World);
        FlushWhenCalm();
    }

    float _sinceFlush;
    bool _wasRunning;

    /// <summary>Changed preferences reach the file soon after the change, and at once when a run ends, but
    /// never in the middle of a run, where a disk write could cost a frame.</summary>
    void FlushWhenCalm()
    {
        bool running = GameController.isGameStart;
        bool runEnded = _wasRunning && !running;
        _wasRunning = running;
        _sinceFlush += World.unscaledDeltaTime;
        if ((_sinceFlush < 2f && !runEnded) || !World.Preferences.IsDirty || running) return;
        _sinceFlush = 0f;
        World.Preferences.Flush();
    }

    /// <summary>Frames of <paramref name="dt"/> seconds until <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until the condition holds or the time is up; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void SetScreenSize(int width, int height)
    {
        World.ScreenWidth = width;
        World.ScreenHeight = height;
    }

    /// <summary>Closing the game: the coins of a run under way, the one profile value that waits for a later save,
    /// are saved with the profile, and the file is written. Before the profile was read (a close during the
    /// splash) the file is left as it is.</summary>
    public void SaveProfile()
    {
        _savedSinceFrame = true;
        // The profile's values are this host's own, in its session, whichever thread closes it.
        MakeCurrent();
        if (UIController.ProfileLoaded && UIController.HasUnsavedCoins)
        {
            UIController.save();
            Log.Info($"closing: the profile is saved with {GameController.money} coins{(GameController.isGameStart ? ", a run under way" : "")}");
        }
        World.Preferences.Flush();
    }

    bool _savedSinceFrame;

    public void Dispose()
    {
        // Saved once at closing: the program saves before it stops its server, a test host here.
        if (!_savedSinceFrame) SaveProfile();
        if (_current == this) _current = null;
        MakeCurrent();
        World.Clear();
        Session.Shell.resources.Dispose();
        World.ClearCurrent(World);
        Session.ClearCurrent();
        // The log file is the process's: only the host that opened it closes it (a headless replay beside a
        // running game must not silence the game's log).
        if (Options.DataDirectory != null) Log.CloseFile();
    }
}
