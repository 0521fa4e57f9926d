using System.Globalization;

namespace Surf.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    public string? DataDirectory;
    public int Seed = Environment.TickCount;
    public bool SeedGiven;
    public bool Autoplay;
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames;
    public string? ScreenshotPath;
    public bool Bench;
    public bool Help;
    public bool Version;
    /// <summary>A staged moment (see <see cref="Surf.Game.Showcase.Moments"/>) whose frame goes to the screenshot.</summary>
    public string? Moment;
    /// <summary>Open on the splash scene even in the counted modes, which otherwise skip it.</summary>
    public bool Splash;
    /// <summary>A run record to play in the window instead of the player.</summary>
    public string? ReplayPath;

    /// <summary>A launch opens on the splash unless it counts frames, stages a moment or measures.</summary>
    public bool ShowSplash => Splash || (Frames == 0 && Moment == null && !Bench);

    /// <summary>The window's size for this launch, over the remembered one; null keeps that.</summary>
    public (int Width, int Height)? WindowSize;
    public bool Fullscreen;
    /// <summary>Multisample anti-aliasing: true on, false off, null on unless OpenGL is drawn in software.</summary>
    public bool? Msaa;
    /// <summary>The frame-rate cap where there is no vertical sync; 0 takes the display's refresh rate.</summary>
    public int MaxFps;
    /// <summary>Runs this many wall-clock seconds at the capped rate and prints the frames drawn in each to
    /// standard error (a check of the cap, left out of the usage).</summary>
    public int MeasureFpsSeconds;
    /// <summary>The 3D pass's render scale for this launch (0.5 to 1, null: automatic), over the settings' when given.</summary>
    public float? RenderScale;
    public bool RenderScaleGiven;
    /// <summary>Print the launch's phases and their times at exit (to standard error).</summary>
    public bool TraceStartup;

    /// <summary>The program's other use: a run record on standard input, its replay's verdict on standard output.</summary>
    public const string VerifyRun = "--verify-run";

    public const int MinWindowWidth = 320, MinWindowHeight = 240, MaxWindowSide = 16384, MaxFpsLimit = 1000;

    public static readonly string Usage =
        "Usage: Surf.Desktop [options]\n" +
        "  --data-dir DIR      keep preferences, logs and captures in DIR\n" +
        "  --seed N            seed the game's random generator with N\n" +
        "  --autoplay          let the game steer by itself\n" +
        "  --frames N          quit after N frames (of 1/60 s each, drawn as fast as possible)\n" +
        "  --screenshot PATH   write the last frame to PATH, a .png file\n" +
        "  --window WxH        open the window at W by H pixels (e.g. 1920x1080)\n" +
        "  --fullscreen        open full screen (F11 or Alt+Enter switches)\n" +
        "  --fps N             draw at most N frames a second (default: the display's refresh rate)\n" +
        "  --msaa, --no-msaa   smooth edges with four samples a pixel, or not (default: on, but off where\n" +
        "                      OpenGL is drawn in software, where it doubles the time of a frame)\n" +
        "  --render-scale S    draw the 3D scene at S (0.5 to 1, or auto) of the window's size; the interface stays sharp\n" +
        "  --bench             no vsync; the game steers itself (as --autoplay); print frame-time figures at exit\n" +
        "  --moment NAME       stage a moment, write --screenshot when it is reached, and quit; NAME is one of\n" +
        Wrapped(Surf.Game.Showcase.AllMoments, "                      ", 100) +
        "  --splash            open on the splash even with --frames, --moment or --bench\n" +
        "  --trace-startup     print where the launch's time went (its phases, in milliseconds) at exit\n" +
        "  --version           print the game's version\n" +
        "  --replay FILE       play the run record FILE (such as runs/best.json in the data folder)\n" +
        "  --help              show this text";

    /// <summary>Names joined by commas into indented lines of at most <paramref name="width"/> characters.</summary>
    static string Wrapped(IEnumerable<string> names, string indent, int width)
    {
        var text = new System.Text.StringBuilder();
        var line = new System.Text.StringBuilder(indent);
        foreach (var name in names)
        {
            if (line.Length > indent.Length && line.Length + name.Length + 2 > width) { text.Append(line).Append('\n'); line.Clear().Append(indent); }
            if (line.Length > indent.Length) line.Append(' ');
            line.Append(name).Append(',');
        }
        if (line.Length > indent.Length) text.Append(line.ToString().TrimEnd(',')).Append('\n');
        return text.ToString();
    }

    /// <summary>Reads the arguments; on a mistake returns null and puts the reason in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--bench": o.Bench = true; break;
                case "--splash": o.Splash = true; break;
                case "--trace-startup": o.TraceStartup = true; break;
                case "--data-dir":
                    o.DataDirectory = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDirectory)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--no-msaa": o.Msaa = false; break;
                case "--replay":
                    o.ReplayPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ReplayPath)) { error = "--replay needs a run record file"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    { error = $"--screenshot writes PNG pictures only: give a path ending in .png, not '{o.ScreenshotPath}'"; return null; }
                    break;
                case "--window":
                {
                    string? v = Value();
                    if (v == null) { error = "--window needs a size such as 1280x720, but it is missing"; return null; }
                    if (!TryParseSize(v, out var size))
                    {
                        error = $"--window needs a size WxH from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide}, such as 1280x720, not '{v}'";
                        return null;
                    }
                    o.WindowSize = size;
                    break;
                }
                case "--fps":
                    if (!WholeNumber(a, Value(), 1, MaxFpsLimit, out o.MaxFps, out error)) return null;
                    break;
                case "--render-scale":
                {
                    string? v = Value();
                    if (v == null) { error = "--render-scale needs auto or a number from 0.5 to 1, but it is missing"; return null; }
                    float? scale = Rendering.RenderScale.Parse(v, out string? problem);
                    if (problem != null) { error = "--render-scale: " + problem.Replace(": the automatic scale is used", ""); return null; }
                    o.RenderScale = scale;
                    o.RenderScaleGiven = true;
                    break;
                }
                case "--measure-fps":
                    if (!WholeNumber(a, Value(), 1, 600, out o.MeasureFpsSeconds, out error)) return null;
                    break;
                case "--moment":
                {
                    string? v = Value();
                    if (v == null) { error = $"--moment needs one of {string.Join(", ", Surf.Game.Showcase.AllMoments)}, but it is missing"; return null; }
                    if (!Surf.Game.Showcase.IsMoment(v))
                    { error = $"--moment needs one of {string.Join(", ", Surf.Game.Showcase.AllMoments)}, not '{v}'"; return null; }
                    o.Moment = v;
                    break;
                }
                case "--seed":
                {
                    string? v = Value();
                    if (v == null) { error = "--seed needs a whole number, but it is missing"; return null; }
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out o.Seed))
                    { error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'"; return null; }
                    o.SeedGiven = true;
                    break;
                }
                case "--frames":
                    if (!WholeNumber(a, Value(), 1, int.MaxValue, out o.Frames, out error)) return null;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // The bench measures a run, so the bot rides one; a staged moment steers itself.
        if (o.Bench && o.Moment == null) o.Autoplay = true;
        return o;
    }

    /// <summary>A whole number within [min, max]; a missing value, a non-number and one out of range each
    /// get their own message.</summary>
    static bool WholeNumber(string option, string? v, int min, int max, out int value, out string? error)
    {
        value = 0;
        error = null;
        if (v == null) { error = $"{option} needs a whole number, but it is missing"; return false; }
        bool digits = v.Length > 0 && v.All(char.IsAsciiDigit);
        if (!digits) { error = $"{option} needs a whole number from {min} to {max}, not '{v}'"; return false; }
        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
        {
            error = n > max || v.Length > 18 ? $"{option} takes at most {max}, not {v}" : $"{option} takes at least {min}, not {v}";
            return false;
        }
        value = (int)n;
        return true;
    }

    static bool TryParseSize(string v, out (int Width, int Height) size)
    {
        size = default;
        var parts = v.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < MinWindowWidth || h < MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide) return false;
        size = (w, h);
        return true;
    }
}
