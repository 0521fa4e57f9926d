/*
 * Runs the real program in its own process and judges it by its log, its console output, its saved
 * profile and its screenshots. Most tests go through Moment, which plays one named moment to the
 * end and returns the joined output and the picture's path; Number and WithPixels then read values
 * from them. The keyboard tests need the program alive, so StartWaiting returns once the log says
 * it is ready, Keys types into its window, Finish waits for the exit, and only then is the saved
 * profile read with Pref.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Raylib_cs;
using Xunit;
using static Surf.Desktop.Tests.XdotoolRunner;

namespace Surf.Desktop.Tests;

/// <summary>The real program after a long run, at launch, in the resume countdown, with a pad, the sea's middle in the menu and
/// while riding, and with the keyboard in the settings' name field and keys dialog.</summary>
public sealed partial class FeelWindowTests : IDisposable
{
    /// <summary>
    /// Limits the runs that go through DesktopProgram.Run; the keyboard tests have limits of 60 s
    /// of their own, in StartWaiting and Finish.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-feel-" + Guid.NewGuid().ToString("N"));

    public FeelWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives each name its own profile, so settings and saves of one moment do not reach another.
    /// The directory is made here because a test may put a settings file in it before the launch.
    /// </summary>
    string Data(string name)
    {
        string d = Path.Combine(_dir, "data-" + name);
        Directory.CreateDirectory(d);
        return d;
    }

    (string Output, string Shot) Moment(string moment, params string[] more)
    {
        string shot = Path.Combine(_dir, moment + ".png");
        var r = DesktopProgram.Run(Timeout, [.. new[] { "--moment", moment, "--seed", "3", "--data-dir", Data(moment), "--screenshot", shot }, .. more]);
        // Both streams are joined, so a pattern is found whichever of them the program wrote the
        // line to.
        string output = r.Stdout + r.Stderr;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{output}");
        return (output, shot);
    }

    /// <summary>
    /// The reader gets the width, the height and a lookup by x and y. The lookup reads native
    /// memory that is freed on return, without a bounds check, so the reader must stay inside the
    /// picture and must not keep the lookup. Pixels lie row by row: in a picture 1280 wide, (5, 2)
    /// is entry 2 * 1280 + 5 = 2565.
    /// </summary>
    static unsafe T WithPixels<T>(string path, Func<int, int, Func<int, int, Color>, T> read)
    {
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        try { return read(image.Width, image.Height, (x, y) => colors[y * image.Width + x]); }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Reads the first capture group of the first match, so the pattern needs a group around the
    /// number. The invariant culture keeps "-1.5" readable on a machine that writes decimals with a
    /// comma.
    /// </summary>
    static float Number(string output, string pattern)
    {
        var m = Regex.Match(output, pattern);
        Assert.True(m.Success, $"no line like '{pattern}' in:\n{output}");
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void After_a_40_second_run_and_a_declined_revive_the_menu_shows_the_sea()
    {
        var (output, shot) = Moment("menu-after-long-run");
        Assert.True(Number(output, @"long run: 40 s, the surfer at z (-?\d+)") > 300, "the run was not long");
        // The run ended beyond z 300, so a camera within 30 of zero has come back from where the
        // surfer stopped.
        Assert.InRange(Number(output, @"the menu's camera at z (-?\d+)"), -30, 30);
        // The band between the horizon and the buttons, left of the surfer: sea blue, not the pale sky of a void.
        float sea = WithPixels(shot, (w, h, at) =>
        {
            int blue = 0, all = 0;
            // In a 1280x720 picture this samples rows 302 to 445 and columns 0 to 895, every
            // fourth of each.
            for (int y = h * 42 / 100; y < h * 62 / 100; y += 4)
                for (int x = 0; x < w * 70 / 100; x += 4)
                {
                    var c = at(x, y);
                    all++;
                    // A colour of (60, 150, 220) counts, as blue leads red by 160; a pale (190,
                    // 225, 250) does not, with a lead of 60 and too much green.
                    if (c.B > c.R + 70 && c.G < 200) blue++;
                }
            return blue / (float)all;
        });
        Assert.True(sea > 0.8f, $"only {sea:P0} of the band below the horizon is sea");
    }

    [WindowFact]
    public void A_launch_shows_one_splash_advertisement_and_then_the_menu()
    {
        string data = Data("splash");
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ad_sim_fill_rate": 1}""");
        var r = DesktopProgram.Run(Timeout, "--splash", "--frames", "600", "--seed", "3", "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        string log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        int shown = Regex.Matches(log, "advertisement overlay: Splash shown").Count;
        Assert.True(shown == 1, $"{shown} splash advertisements in one launch:\n{log}");
        // Shows that a second request was made and turned down, so the count of one above is not
        // just for want of asking.
        Assert.Contains("splash advertisement already asked for in this launch", log);
        Assert.Contains("GameGlobalstart", log);
    }

    [WindowFact]
    public void The_resume_countdown_holds_the_run_until_it_ends()
    {
        var (output, shot) = Moment("countdown-held");
        var began = Regex.Match(output, @"countdown: began at (score \S+ z \S+ coins \S+) paused True");
        var later = Regex.Match(output, @"countdown: after 2 s at (score \S+ z \S+ coins \S+) paused True, the digit 1");
        Assert.True(began.Success && later.Success, output);
        // Score, z and coins are compared as printed text, so a change in any printed digit fails
        // the test.
        Assert.Equal(began.Groups[1].Value, later.Groups[1].Value);
        Assert.True(File.Exists(shot));
    }

    [WindowFact]
    public void A_simulated_pad_starts_steers_pauses_and_goes_on()
    {
        var (output, _) = Moment("gamepad");
        Assert.True(Number(output, @"gamepad: the stick steered to x (-?[\d.]+)") < -1f, output);
        foreach (var line in new[] { "gamepad: Start paused", "gamepad: A went on, the countdown runs", "gamepad: riding again" })
            Assert.Contains(line, output);
    }

    /// <summary>The sea near the centre column, in a band of rows: below the wake while riding, and between the
    /// horizon and the start button in the menu, whose camera looks straight down the sea's middle line.</summary>
    [WindowTheory]
    [InlineData("riding", "1280x720", 78, 97, 8f)]
    [InlineData("menu", "1280x720", 36, 62, 3f)]
    [InlineData("menu", "1920x1080", 36, 62, 3f)]
    public void The_sea_has_no_seam_down_the_middle_of_the_screen(string moment, string size, int fromPercent, int toPercent, float limit)
    {
        var (_, shot) = Moment(moment, "--window", size);
        // The strongest jump between the three columns either side of any column near the centre, over the band.
        float seam = WithPixels(shot, (w, h, at) =>
        {
            // The rows and the 80 columns below are worked out from the picture's size, so a
            // window of another size would move the band.
            Assert.Equal(size, $"{w}x{h}");
            float best = 0;
            for (int x = w / 2 - 40; x < w / 2 + 40; x++)
            {
                float sum = 0; int n = 0;
                for (int y = h * fromPercent / 100; y < h * toPercent / 100; y += 2, n++)
                {
                    float l = 0, r = 0;
                    // Column x itself is left out. Left reds of 40, 42, 44 against right reds of
                    // 52, 54, 56 give |126 - 162| / 3 = 12 levels for the row. The mean over the
                    // band then favours an edge that runs down it over a single bright spot.
                    for (int k = 1; k <= 3; k++) { l += at(x - k, y).R; r += at(x + k, y).R; }
                    sum += MathF.Abs(l - r) / 3;
                }
                best = MathF.Max(best, sum / n);
            }
            return best;
        });
        Assert.True(seam < limit, $"a hard edge of {seam:0.0} levels splits the sea near the centre ({moment}, {size})");
    }

    /// <summary>Starts the program on a moment that waits for the real keyboard, and returns once its log says it is ready.</summary>
    static (Process Game, Task<string> Stderr) StartWaiting(string data, string moment, string ready, string shot)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.DllPath());
        foreach (var a in new[] { "--moment", moment, "--seed", "3", "--data-dir", data, "--screenshot", shot }) psi.ArgumentList.Add(a);
        var game = Process.Start(psi)!;
        // Both streams are drained from the start; a full pipe would otherwise block the game
        // while the test waits for its log.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        string log = Path.Combine(data, "logs", "game.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            if (File.Exists(log) && ReadShared(log).Contains(ready)) return (game, stderr);
            Thread.Sleep(100);
        }
        // The kill comes before stderr.Result, which completes only when the stream closes and
        // would hang on a living game.
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        Assert.Fail($"the program never said '{ready}'\n{stderr.Result}");
        return default;
    }

    static string ReadShared(string path)
    {
        // The game may still have its log open for writing, so the sharing flags must allow that.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    static void Keys(params string[] args)
    {
        string window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Endless Surf").Split('\n')[0].Trim();
        Assert.False(string.IsNullOrEmpty(window), "the game's window did not appear");
        // The keys are sent without a window id and go to whichever window has the focus, so the
        // focus must have arrived first.
        Xdotool("windowfocus", "--sync", window);
        Xdotool(args);
    }

    /// <summary>
    /// Call it after Finish, when the game has ended. A missing key throws; a JSON null reads as an
    /// empty string.
    /// </summary>
    static string Pref(string data, string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return prefs.RootElement.GetProperty(key).GetString() ?? "";
    }

    static void Finish(Process game, Task<string> stderr)
    {
        if (!game.WaitForExit(60000)) { game.Kill(entireProcessTree: true); Assert.Fail("the program did not finish\n" + stderr.Result); }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stderr.Result}");
    }

    [KeyboardWindowFact]
    public void With_the_keyboard_alone_Enter_on_the_name_field_edits_it_and_Enter_keeps_the_new_name()
    {
        string data = Data("rename"), shot = Path.Combine(_dir, "rename.png");
        var (game, stderr) = StartWaiting(data, "keys-rename", "rename: the name field has the focus", shot);
        using (game)
        {
            Keys("key", "--delay", "120", "Return");
            // Gives the game time to act on Enter before the first letter arrives.
            Thread.Sleep(300);
            Keys("type", "--delay", "120", "Kai");
            Keys("key", "--delay", "120", "Return");
            Finish(game, stderr);
        }
        Assert.Contains("rename: the name is now \"Kai\"", ReadShared(Path.Combine(data, "logs", "game.log")));
        // The log shows that the running game took the name; the profile shows that it was saved.
        Assert.Equal("Kai", Pref(data, "playname"));
    }

    [KeyboardWindowFact]
    public void A_move_put_on_another_key_in_settings_is_kept_in_the_profile()
    {
        string data = Data("rebind"), shot = Path.Combine(_dir, "rebind.png");
        var (game, stderr) = StartWaiting(data, "keys-rebind", "rebind: waiting for a key for Steer left", shot);
        using (game)
        {
            Keys("key", "--delay", "120", "j");
            Finish(game, stderr);
        }
        Assert.Contains("rebind: Steer left is now J", ReadShared(Path.Combine(data, "logs", "game.log")));
        Assert.Equal("J", Pref(data, "key_left"));
    }
}
