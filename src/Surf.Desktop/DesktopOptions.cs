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
    /// <summary>A staged moment (see <see cref="Surf.Game.Showcase.Moments"/>) whose frame goes to the screenshot.</summary>
    public string? Moment;
    /// <summary>Open on the splash scene even in the counted modes, which otherwise skip it.</summary>
    public bool Splash;

    /// <summary>A launch opens on the splash unless it counts frames, stages a moment or measures.</summary>
    public bool ShowSplash => Splash || (Frames == 0 && Moment == null && !Bench);

    public const string Usage =
        "Usage: Surf.Desktop [options]\n" +
        "  --data-dir DIR      keep preferences, logs and captures in DIR\n" +
        "  --seed N            seed the game's random generator with N\n" +
        "  --autoplay          let the game steer by itself\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot PATH   write the last frame to PATH as a PNG\n" +
        "  --bench             no vsync; print frame-time figures at exit\n" +
        "  --moment NAME       stage a moment (menu, ready, riding, jump, fast, death, record, ink, dizzy), write\n" +
        "                      --screenshot when it is reached, and quit\n" +
        "  --splash            open on the splash even with --frames, --moment or --bench\n" +
        "  --help              show this text";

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
                case "--autoplay": o.Autoplay = true; break;
                case "--bench": o.Bench = true; break;
                case "--splash": o.Splash = true; break;
                case "--data-dir":
                    o.DataDirectory = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDirectory)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--moment":
                {
                    string? v = Value();
                    if (v == null || !Surf.Game.Showcase.IsMoment(v))
                    { error = $"--moment needs one of {string.Join(", ", Surf.Game.Showcase.Moments)}, not '{v}'"; return null; }
                    o.Moment = v;
                    break;
                }
                case "--seed":
                {
                    string? v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed))
                    { error = $"--seed needs a whole number, not '{v}'"; return null; }
                    o.SeedGiven = true;
                    break;
                }
                case "--frames":
                {
                    string? v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                    { error = $"--frames needs a positive whole number, not '{v}'"; return null; }
                    break;
                }
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }
}
