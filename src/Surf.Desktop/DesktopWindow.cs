using Raylib_cs;
using Surf.Engine;
using Surf.Desktop.Rendering;

namespace Surf.Desktop;

/// <summary>The game's one window: opened at a size that suits the display (or the one asked for, or the
/// one remembered), switched to and from full screen by F11 or Alt+Enter, and remembered at the end.</summary>
public sealed class DesktopWindow
{
    readonly WindowPlacement _opened;
    int _windowedWidth, _windowedHeight;

    DesktopWindow(WindowPlacement opened)
    {
        _opened = opened;
        _windowedWidth = opened.Width;
        _windowedHeight = opened.Height;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the window, or returns null when the window library could not. The library's log must
    /// already go to ours (RaylibLog.Install), or its lines reach standard output.</summary>
    public static DesktopWindow? Open(DesktopOptions options, WindowPlacement remembered)
    {
        // Opened hidden: the display's size is only known once the window library runs, and the window
        // should first appear at its final size.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!options.Bench) flags |= ConfigFlags.VSyncHint;
        // Four samples a pixel smooth every edge the window draws; a CPU drawing OpenGL cannot spare them.
        bool softwareExpected = SoftwareGl.Expected();
        if (options.Msaa ?? !softwareExpected) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        InitWindowWithoutItsOwnScreenshots();
        StartupTrace.Mark("GL context made");
        if (!Raylib.IsWindowReady()) return null;
        int samples = GlDirect.Samples();
        string renderer = GlDirect.Renderer();
        if (samples > 1)
            Log.Info(SoftwareGl.IsSoftware(renderer)
                ? $"anti-aliasing: {samples} samples a pixel, drawn in software by {renderer}: --no-msaa draws frames in about half the time"
                : $"anti-aliasing: {samples} samples a pixel");
        else
            Log.Info(options.Msaa == null && softwareExpected ? "anti-aliasing: off, as OpenGL is drawn in software (--msaa turns it on)" : "anti-aliasing: off");
        // Escape belongs to the game (it backs out of panels); closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DesktopOptions.MinWindowWidth, DesktopOptions.MinWindowHeight);

        int monitor = Raylib.GetCurrentMonitor();
        int displayWidth = Raylib.GetMonitorWidth(monitor), displayHeight = Raylib.GetMonitorHeight(monitor);
        // A size given on the command line is taken as it is where the display has room for it.
        var (width, height) = options.WindowSize ?? remembered.SizeFor(displayWidth, displayHeight);
        if (options.WindowSize is var (askedWidth, askedHeight))
        {
            (width, height) = WindowPlacement.FitDisplay(askedWidth, askedHeight, displayWidth, displayHeight);
            if ((width, height) != (askedWidth, askedHeight))
                Log.Error($"--window {askedWidth}x{askedHeight} is larger than the display ({displayWidth}x{displayHeight}): opening at {width}x{height}");
        }
        var opened = new WindowPlacement { Width = width, Height = height, Fullscreen = options.Fullscreen || remembered.Fullscreen };
        Raylib.SetWindowSize(width, height);
        if (displayWidth > 0 && displayHeight > 0)
            Raylib.SetWindowPosition(Math.Max(0, (displayWidth - width) / 2), Math.Max(0, (displayHeight - height) / 2));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        AwaitSize(width, height);
        StartupTrace.Mark("window sized");
        if (opened.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return new DesktopWindow(opened);
    }

    /// <summary>A new size reaches the window library only with the display's answer: until then it reports
    /// the old one, and a first frame would be laid out for it. Waits a moment for the answer.</summary>
    static void AwaitSize(int width, int height)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Sized(width, height) && clock.ElapsedMilliseconds < 1000)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(2);
        }
        Log.Info($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (asked {width}x{height}), drawn at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
    }

    // The window is not opened for high-DPI drawing, so it draws at its own size.
    static bool Sized(int width, int height) =>
        Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height
        && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;

    /// <summary>Once a frame: switches full screen when asked (F11, Alt+Enter), and notes the windowed size.</summary>
    public void Update(bool toggleFullscreen)
    {
        if (toggleFullscreen) Raylib.ToggleBorderlessWindowed();
        if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
    }

    /// <summary>Keeps what the player changed (the window's size, full screen) for the next launch; a
    /// window left as it opened writes nothing.</summary>
    public void Remember(string dataDir)
    {
        var now = new WindowPlacement { Width = _windowedWidth, Height = _windowedHeight, Fullscreen = IsFullscreen };
        if (now.Width == _opened.Width && now.Height == _opened.Height && now.Fullscreen == _opened.Fullscreen) return;
        if (now.Width < DesktopOptions.MinWindowWidth || now.Height < DesktopOptions.MinWindowHeight) return;
        try { now.Save(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the window's size could not be kept for the next launch: {e.Message}");
        }
    }

    /// <summary>NOTE: the window library answers F12 with a screenshot of its own, written into the working
    /// folder it saw when the window opened. F12 is our capture key, so that folder is a scratch folder that
    /// is gone again at once: the library's copy then fails quietly and only ours is written.</summary>
    static void InitWindowWithoutItsOwnScreenshots()
    {
        string previous = Directory.GetCurrentDirectory();
        string scratch = Path.Combine(Path.GetTempPath(), "endless-surf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            Directory.SetCurrentDirectory(scratch);
            Raylib.InitWindow(1280, 720, "Endless Surf");
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }
}
