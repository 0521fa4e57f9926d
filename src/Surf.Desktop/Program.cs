using Raylib_cs;
using Surf.Desktop;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Surf.Game;

// The game's own server plays reported runs again in a process of this program, never inside the game.
if (args.Length == 1 && args[0] == DesktopOptions.VerifyRun) return Surf.Server.Runs.VerifyRunLine.Run(Console.In, Console.Out);

// Asked for before anything else runs, so the trace sees the whole launch.
if (args.Contains("--trace-startup")) StartupTrace.Begin();
var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Surf.Desktop: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(BuildVersion.Number);
    return 0;
}
if (options.Moment != null && options.ScreenshotPath == null)
{
    Console.Error.WriteLine("Surf.Desktop: --moment needs --screenshot PATH to write the picture to");
    return 2;
}

// A record that cannot be replayed is said once; the game then opens as usual.
RunRecord? replayRecord = null;
if (options.ReplayPath != null)
{
    replayRecord = RunStore.Load(options.ReplayPath, out string? replayProblem);
    if (replayRecord == null) Console.Error.WriteLine($"Surf.Desktop: {replayProblem}; not replaying it");
}

StartupTrace.Mark("options read");
var stats = new FrameStats();
LaunchMemory.Begin();
// From here on a quit signal closes the game at its next frame, as the window's close button does.
using var quitSignals = new QuitSignals();
// A staged moment plays in a scratch folder, never on the player's profile or server.
using var momentFolder = options.Moment != null ? MomentFolder.Create(options.DataDirectory, out error) : null;
if (options.Moment != null && momentFolder == null)
{
    Console.Error.WriteLine($"Surf.Desktop: {error}");
    return 2;
}
string dataDir = momentFolder?.Path ?? UserDataFolder.Resolve(options.DataDirectory);
try { Directory.CreateDirectory(dataDir); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Surf.Desktop: cannot use the data folder '{dataDir}': {e.Message}");
    return 2;
}

StartupTrace.Mark("data folder");
// The window library crashes on a display it cannot open, so ask first.
if (DisplayProbe.WhyNoDisplay(out var screen) is { } noDisplay)
{
    Console.Error.WriteLine($"Surf.Desktop: could not open a window ({noDisplay})");
    return 1;
}

StartupTrace.Mark("display probed");
// From here a launch that ends badly leaves a report in the data folder's logs/.
var crashes = CrashReports.Start(dataDir);
crashes.Private = () => [Surf.Game.UISettingPanel.playname];

// Steady-clock modes (a counted number of frames, a staged moment, the bench) draw as fast as they can.
bool freeRunning = options.Frames > 0 || options.Bench || options.Moment != null;
var placement = WindowPlacement.Load(dataDir, out string? placementProblem);
// Frame-time figures leave the server out: its start would compete with the frames. It starts now, beside the
// launch, on a worker (reading the settings it needs and starting the thread pool cost the window's thread
// milliseconds); the scene's settings wait for its address, and the client's first exchange for its start.
// NOTE: started later, at that first exchange (after the splash), a SIGINT or SIGHUP soon after its start went
// unanswered in the full window-test run on a loaded machine.
var serverMaking = options.Bench ? Task.FromResult<EmbeddedServer?>(null) : OwnThread.Run("embedded server", () =>
{
    var server = EmbeddedServer.UnlessSet(dataDir, always: momentFolder != null);
    server?.Start();
    return server;
});
StartupTrace.Mark("server started");
// The audio device opens on a worker while the window opens: neither needs the other, and a sound server
// can take a while to answer. The library's log goes to ours before either starts.
RaylibLog.Install();
var audioOpening = OwnThread.Run("audio device", DesktopAudio.TryCreate);
// The scene builds (and runs its start-up hooks, into that device) on a worker while the window opens, for
// the size the window will most likely get; a window that opens at another size has its scene built again.
var (guessWidth, guessHeight) = WindowPlacement.Likely(options.WindowSize, placement, screen.Width, screen.Height);
var launch = HostLaunch.Begin(new GameHostOptions
{
    ConfigureSettings = settings =>
    {
        var server = serverMaking.GetAwaiter().GetResult();
        server?.Configure(settings);
        momentFolder?.Isolate(settings, ownServer: server != null);
        // A player's game shows the simulated advertisements; counted frames (pictures, benchmarks) do not,
        // unless the settings say otherwise.
        if (!settings.Has(AdSimConfig.FillRateKey)) settings.Set(AdSimConfig.FillRateKey, options.Frames > 0 || options.Bench || replayRecord != null ? 0 : 1);
    },
    Seed = options.Seed,
    ScreenWidth = guessWidth,
    ScreenHeight = guessHeight,
    DataDirectory = dataDir,
    Autoplay = options.Autoplay && replayRecord == null,
    // Counted frames keep their seeded traces and pictures as they are.
    Ghosts = !freeRunning && replayRecord == null,
    Splash = options.ShowSplash,
}, audioOpening,
    // A staged moment prepares the host (no advertisement in front of its picture) before the first frame's hooks.
    startAhead: options.Moment == null);
StartupTrace.Mark("scene build begun");
// The software rasteriser's thread count is read when the GL context is made.
RasteriserThreads.Choose(guessWidth, guessHeight);
var window = DesktopWindow.Open(options, placement);
// Made long before the window is open; the scene's settings have waited for it already.
using var embeddedServer = serverMaking.GetAwaiter().GetResult();
if (window == null)
{
    Console.Error.WriteLine("Surf.Desktop: could not open a window (is there a display?)");
    crashes.Closed();
    return 1;
}
StartupTrace.Mark("window open");
// The renderer needs no scene: its programs are made while the worker may still be building it. It takes over
// the launch's text drawing, whose fonts the worker reads meanwhile; the text's GL work waits for Finish.
var renderer = new SceneRenderer(launch.Text);
StartupTrace.Mark("renderer made");

var host = launch.Finish(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()), out string interfaceTexts);
StartupTrace.Mark("scene build joined");
if (placementProblem != null) Log.Error(placementProblem);
crashes.ReportPrevious();
if (crashes.Unseen is { } report)
{
    Log.Error(CrashReports.Notice(report));
    renderer.ShowNotice(CrashReports.Notice(report));
}
var renderScale = RenderScale.ForLaunch(options.RenderScaleGiven, options.RenderScale, Deployment.RenderScale,
    steady: options.Moment != null || options.Frames > 0 || options.Bench, software: SoftwareGl.IsSoftware(GlDirect.Renderer()));
renderer.RenderScale = renderScale.Current;
var world = host.World;
world.Device.OpenUrl = url => Raylib.OpenURL(url);
// Without an audio device the game runs silent.
var audio = audioOpening.GetAwaiter().GetResult();
StartupTrace.Mark("audio joined");
if (audio != null) world.Audio = audio;
// The interface texts are known up front: their glyphs go into the atlas before the first frame.
renderer.Text.Preload(interfaceTexts);
StartupTrace.Mark("glyph atlases ready");

var replay = replayRecord != null ? new RunReplay(host, replayRecord) : null;

using var input = new DesktopInput();
// A quit signal that the frame loop can no longer answer (a frame held in the driver) still saves the coins.
using var watchdog = new FrameWatchdog(() => quitSignals.Asked, host.SaveProfile);
var closeButton = new CloseButton();
void DrawFrame()
{
    watchdog.Enter(FramePhase.Drawing);
    renderer.DrawFrame(world);
    // The frame's end read the window's events.
    closeButton.Look();
    watchdog.Enter(FramePhase.Stepping);
}
world.Draw = DrawFrame;
Action readInput = () => input.Feed(host.Input);
DisplayLoss.Watch(() =>
{
    host.SaveProfile();
    window.Remember(dataDir);
    Log.Error("the display went away: the profile is saved, quitting");
});
var pacer = freeRunning ? null : new FramePacer(FramePacer.CapFor(options.MaxFps, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())), closeButton);
var fpsMeter = options.MeasureFpsSeconds > 0 ? new FpsMeter(options.MeasureFpsSeconds) : null;

int frame = 0;
bool closing = false;
var clock = new FixedStepClock();
// A staged moment or a counted number of frames runs on a steady clock, so the same seed gives the
// same game, and the same picture, on any machine.
int momentFrameCap = options.Frames > 0 ? options.Frames : options.Moment != null ? Showcase.FramesFor(options.Moment) : 60 * 60;
while (true)
{
    closeButton.Look();
    if (closeButton.Pressed) closing = true;
    if (quitSignals.Asked is { } signal && !closing)
    {
        Log.Info($"{signal} asked the game to close: closing as its window would");
        closing = true;
    }
    bool last = closing || (options.Frames > 0 && frame == options.Frames - 1);
    if (options.Moment != null)
    {
        // The window's input first, then the moment's: the pointer a moment stages (a drag held halfway) is the
        // one the frame sees, not wherever the real mouse happens to rest.
        readInput();
        bool reached = Showcase.Step(host, options.Moment);
        if (reached) renderer.ScreenshotPath = options.ScreenshotPath;
        else if (frame >= momentFrameCap - 1) { Console.Error.WriteLine($"Surf.Desktop: the moment '{options.Moment}' was not reached"); last = true; }
        last |= reached;
    }
    else if (last && options.ScreenshotPath != null) renderer.ScreenshotPath = options.ScreenshotPath;

    // Minimised or hidden, nothing is drawn and the game waits; it reads the window's events ten times a second.
    if (!last && pacer != null && (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()))
    {
        watchdog.Enter(FramePhase.Waiting);
        pacer.Idle(readInput);
        watchdog.Beat();
        continue;
    }

    long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
    watchdog.Enter(FramePhase.Stepping);
    if (options.Moment == null) readInput();
    window.Update(input.TakeFullscreenToggle());
    host.SetScreenSize(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
    if (frame == 0) Log.Info($"the first frame is laid out for {world.ScreenWidth}x{world.ScreenHeight}");
    // The game moves in steps of 1/60 s whatever the display's rate; a frame that makes no step draws the
    // latest state, one that catches up draws once, after its last step.
    // Counted frames, staged moments and the bench make one step a frame: the same game on any machine, and a
    // bench frame that always holds its step.
    int steps = frame == 0 || options.Moment != null || options.Frames > 0 || options.Bench ? 1 : clock.StepsFor(Raylib.GetFrameTime());
    if (steps == 0) DrawFrame();
    for (int s = 0; s < steps; s++)
    {
        world.DrawEnabled = s == steps - 1;
        replay?.BeforeFrame();
        host.Step(frame == 0 ? HostLaunch.FirstFrame : FixedStepClock.Step);
    }
    world.DrawEnabled = true;
    if (replay != null && replay.Finished)
    {
        var result = replay.Result();
        string said = result.Reproduced
            ? $"the replay of {options.ReplayPath} gave score {result.Score} and distance {result.Distance:0.##}, as recorded"
            : $"the replay of {options.ReplayPath} did not give its recorded outcome: {result.Why}";
        if (result.Reproduced) Log.Info(said); else Log.Error(said);
        Console.Error.WriteLine("Surf.Desktop: " + said);
        // The player has the game back.
        host.Tape.EndReplay();
        replay = null;
    }
    audio?.Update();
    stats.FrameDone(GameController.isGameStart);
    renderScale.FrameWorked(System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, pacer != null ? 1000.0 / pacer.Fps : 1000.0 / 60);
    renderer.RenderScale = renderScale.Current;
    if (frame == 0)
    {
        StartupTrace.Mark("first frame drawn");
        if (!last) LaunchMemory.End();
    }
    frame++;
    if (fpsMeter != null && fpsMeter.FrameDone()) last = true;
    watchdog.Beat();
    if (last) break;
    watchdog.Enter(FramePhase.Waiting);
    pacer?.WaitForNextFrame(readInput);
}
watchdog.Enter(FramePhase.Closing);

// The embedded server stops while the rest shuts down.
embeddedServer?.BeginStop();
host.SaveProfile();
watchdog.ProfileSaved();
if (!freeRunning) window.Remember(dataDir);
host.Dispose();
audio?.Dispose();
int benchWidth = Raylib.GetRenderWidth(), benchHeight = Raylib.GetRenderHeight();
int exitCode = 0;
if (options.ScreenshotPath != null && !renderer.ScreenshotWritten) exitCode = 1;
double skinningUs = renderer.SkinningTime.TotalMicroseconds / Math.Max(1, frame);
renderer.Dispose();
Raylib.CloseWindow();
if (options.Bench)
{
    Console.WriteLine(stats.Report(frame, benchWidth, benchHeight));
    // What the 3D pass was drawn at by the end, and with how many rasteriser threads, beside the figures they made.
    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"render_scale: {renderScale.Current:0.###}\nrasteriser_threads: {Environment.GetEnvironmentVariable(RasteriserThreads.Variable) ?? "default"}\nskinning_us_per_frame: {skinningUs:F1}"));
    // Where a running frame allocated, for whoever hunts it down; the figures above stay machine-readable.
    foreach (string line in stats.AllocatingFrames()) Console.Error.WriteLine("Surf.Desktop: allocated in a running " + line);
}
crashes.Closed();
StartupTrace.Mark("closed");
foreach (string line in StartupTrace.Lines()) Console.Error.WriteLine(line);
return exitCode;
