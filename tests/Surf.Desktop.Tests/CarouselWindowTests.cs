using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;
using static Surf.Desktop.Tests.XdotoolRunner;

namespace Surf.Desktop.Tests;

/// <summary>The surfer carousel in the real program under a real mouse and keyboard (xdotool): a slow drag
/// that the strip follows and that settles back, a flick, two quick keys in one slide, and the screen opened
/// a second time, whose strip drags from where it rests.</summary>
public sealed partial class CarouselWindowTests : IDisposable
{
    /// <summary>Canvas units between neighbouring surfers on a 1280-wide window (a third of its width).</summary>
    const double Spacing = 1280 / 3.0;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-carousel-window-" + Guid.NewGuid().ToString("N"));
    readonly string _data;

    public CarouselWindowTests()
    {
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
        // No advertisement fills: a card over the menu would take the pointer.
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{"ad_sim_fill_rate": 0}""");
    }

    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    string LogText
    {
        get
        {
            string path = Path.Combine(_data, "logs", "game.log");
            if (!File.Exists(path)) return "";
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }
    }

    /// <summary>Waits until the log holds <paramref name="count"/> lines with <paramref name="fragment"/>.</summary>
    void WaitForLog(string fragment, int count = 1, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline && Count(fragment) < count) Thread.Sleep(100);
        Assert.True(Count(fragment) >= count, $"the log never said \"{fragment}\" {count} times:\n{LogText}");
    }

    int Count(string fragment) => Regex.Matches(LogText, Regex.Escape(fragment)).Count;

    static void Keys(params string[] keys)
    {
        foreach (var key in keys)
        {
            Xdotool("key", key);
            Thread.Sleep(250);
        }
    }

    /// <summary>Presses at x on the carousel's middle height, moves the pointer by <paramref name="dx"/> in
    /// <paramref name="steps"/> moves <paramref name="pauseMs"/> apart, waits <paramref name="stillMs"/> and lets go.</summary>
    static void Drag(string window, int x, int dx, int steps, int pauseMs, int stillMs)
    {
        const int y = 330;
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        for (int i = 1; i <= steps; i++)
        {
            Xdotool("mousemove", "--window", window, (x + dx * i / steps).ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(pauseMs);
        }
        Thread.Sleep(stillMs);
        Xdotool("mouseup", "1");
    }

    [GeneratedRegex(@"RolePanel: let go at (-?[\d.]+) \((-?\d+) units right of the press, (-?\d+) a second\), settles on (\d+)")]
    private static partial Regex LetGo();

    (double at, int right, int speed, int item) Release(int n)
    {
        var m = LetGo().Matches(LogText);
        Assert.True(m.Count > n, $"no release #{n + 1} in the log:\n{LogText}");
        var g = m[n].Groups;
        return (double.Parse(g[1].Value, CultureInfo.InvariantCulture), int.Parse(g[2].Value, CultureInfo.InvariantCulture),
            int.Parse(g[3].Value, CultureInfo.InvariantCulture), int.Parse(g[4].Value, CultureInfo.InvariantCulture));
    }

    [KeyboardWindowFact]
    public void The_surfer_strip_follows_a_drag_settles_on_a_flick_slides_through_two_keys_and_drags_again_after_reopening()
    {
        var game = DesktopProgram.Start(null, "--data-dir", _data, "--seed", "3", "--window", "1280x720");
        DesktopProgram.Result r;
        try
        {
            string window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Endless Surf").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the game's window did not appear");
            WaitForLog("load scene TestScene");
            Thread.Sleep(1500);
            Xdotool("windowfocus", "--sync", window);
            // Menu: Tab shows the focus on Start, the second one moves it to the surfers.
            Keys("Tab", "Tab", "Return");
            Thread.Sleep(800);

            // 1. A slow drag 200 units left, held still, let go: the strip was where the pointer put it, and goes back.
            Drag(window, 900, -200, 20, 40, 400);
            WaitForLog("RolePanel: let go", 1);
            WaitForLog("RolePanel: at rest on 0", 1);
            // 2. A quick flick 120 units left: the next surfer.
            Drag(window, 900, -120, 3, 25, 0);
            WaitForLog("RolePanel: at rest on 1", 1);
            // 3. Two Rights 120 ms apart: the second lands in the first one's slide, which goes on to surfer 3.
            Xdotool("key", "--delay", "120", "Right", "Right");
            WaitForLog("RolePanel: at rest on 3", 1);
            // 4. Back to the menu and the screen again: it opens at rest on surfer 3, and a slow drag right
            //    of 150 units from there is followed and let go short of halfway.
            Keys("Escape");
            Thread.Sleep(500);
            Keys("Tab", "Tab", "Return");
            Thread.Sleep(800);
            Drag(window, 700, 150, 15, 40, 400);
            WaitForLog("RolePanel: let go", 3);
            WaitForLog("RolePanel: at rest on 3", 2);
        }
        finally
        {
            game.Signal("TERM");
            r = game.Finish(TimeSpan.FromSeconds(30));
        }
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        var slow = Release(0);
        Assert.InRange(slow.right, -205, -195);
        Assert.Equal(-slow.right / Spacing, slow.at, 0.02);
        Assert.Equal(0, slow.speed);
        Assert.Equal(0, slow.item);

        var flick = Release(1);
        Assert.True(flick.speed < -500, $"the flick was let go at only {flick.speed} units a second");
        Assert.Equal(1, flick.item);

        // No stop on surfer 2 between the two keys.
        Assert.Equal(0, Count("RolePanel: at rest on 2"));

        var again = Release(2);
        Assert.InRange(again.right, 145, 155);
        Assert.Equal(3 - again.right / Spacing, again.at, 0.02);
        Assert.Equal(3, again.item);
    }
}
