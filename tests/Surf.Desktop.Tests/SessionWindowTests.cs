using Raylib_cs;
using Surf.Game;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The real program plays a whole session in Chinese with keys alone, from the splash (the session stops of the
/// program's staged moments feed the same input the window does), and its pictures show each screen.</summary>
public class SessionWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-session-tests-" + Guid.NewGuid().ToString("N"));

    public SessionWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Play(string stop, out string output)
    {
        string shot = Path.Combine(_dir, stop + ".png");
        var r = DesktopProgram.Run(Timeout, "--splash", "--moment", stop, "--seed", "3", "--data-dir", Path.Combine(_dir, "data-" + stop), "--screenshot", shot);
        output = r.Stdout + r.Stderr;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{output}");
        Assert.True(File.Exists(shot), "no picture of " + stop);
        return shot;
    }

    [WindowFact]
    public unsafe void The_whole_session_reaches_every_screen_in_order_and_ends_in_a_restarted_run()
    {
        string shot = Play("session-restart", out string output);
        int at = 0;
        foreach (var stop in ShowcaseSession.Stops)
        {
            int i = output.IndexOf("session: " + stop, at, StringComparison.Ordinal);
            Assert.True(i >= 0, $"the session never reached {stop}:\n{output}");
            at = i;
        }
        var image = Raylib.LoadImage(shot);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            // The heads-up display of the new run: the round pause button in the top right corner, grey on the sky.
            var c = colors[62 * image.Width + (image.Width - 66)];
            Assert.True(Math.Abs(c.R - c.B) < 40 && c.R < 140, $"no pause button at the top right: {c.R},{c.G},{c.B}");
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public unsafe void The_revive_offer_is_drawn_as_a_card_with_its_green_button_and_the_focus_ring()
    {
        string shot = Play("session-revive", out _);
        var image = Raylib.LoadImage(shot);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int w = image.Width, h = image.Height;
            int card = 0, green = 0, ring = 0;
            for (int y = h / 4; y < h * 3 / 4; y += 3)
                for (int x = w / 3; x < w * 2 / 3; x += 3)
                {
                    var c = colors[y * w + x];
                    if (c.B > c.R + 30 && c.R < 60 && c.G < 90) card++;
                    if (c.G > c.R + 60 && c.G > c.B + 40) green++;
                }
            // The ring lies just outside the left end of the revive button (340 wide, centred, 512 from the top).
            var seen = new List<string>();
            for (int y = 500; y < 525; y++)
                for (int x = 452; x < 472; x++)
                {
                    var c = colors[y * w + x];
                    if (c.R > 150 && c.G > 140 && c.R > c.B + 60) ring++;
                    if (y == 512) seen.Add($"{c.R},{c.G},{c.B}");
                }
            Assert.True(card > 2000, $"no dark card in the middle ({card} samples)");
            Assert.True(green > 300, $"no green revive button ({green} samples)");
            Assert.True(ring > 20, $"no focus ring around the main button ({ring} pixels; across it: {string.Join(" ", seen)})");
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The heads-up display of a run at a small 4:3, the reference and a wide window: the pause button in
    /// the top right corner, the score at the top middle and both steering buttons in the lower corners, where the
    /// anchors put them for that window.</summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    // The window opens hidden at one size and is resized before it is shown: the other sizes catch an
    // interface drawn into the first size's viewport.
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public unsafe void The_play_panel_keeps_its_buttons_and_score_in_place_in_any_window(int w, int h)
    {
        string shot = Path.Combine(_dir, $"run-{w}x{h}.png");
        var r = DesktopProgram.Run(Timeout, "--moment", "session-run", "--seed", "3", "--window", $"{w}x{h}",
            "--data-dir", Path.Combine(_dir, $"data-{w}"), "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var image = Raylib.LoadImage(shot);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            Assert.Equal((w, h), (image.Width, image.Height));
            float s = MathF.Min(w / 1280f, h / 720f);
            int White(float cx, float cy, float half)
            {
                int n = 0;
                for (int y = (int)(cy - half); y < cy + half; y++)
                    for (int x = (int)(cx - half); x < cx + half; x++)
                    {
                        if (x < 0 || y < 0 || x >= w || y >= h) continue;
                        var c = colors[y * w + x];
                        if (c.R > 225 && c.G > 225 && c.B > 225) n++;
                    }
                return n;
            }
            // The pause button's face, 26 + 39 units in from the right and 22 + 39 down from the top.
            var pause = colors[(int)(61 * s) * w + (int)(w - 65 * s)];
            Assert.True(pause.R < 150 && pause.B - pause.R < 60, $"no pause button at the top right: {pause.R},{pause.G},{pause.B}");
            Assert.True(White(w / 2f, 47 * s, 40 * s) > 20, "no score at the top middle");
            // The arrows of the steering buttons, 40 + 70 units in from the sides and 130 + 70 up from the bottom.
            Assert.True(White(110 * s, h - 200 * s, 30 * s) > 10, "no left steering button");
            Assert.True(White(w - 110 * s, h - 200 * s, 30 * s) > 10, "no right steering button");
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
