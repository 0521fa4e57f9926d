using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The real program's start: the splash in a window, then the menu, on the first launch and the next.</summary>
public sealed class SplashWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-splash-tests-" + Guid.NewGuid().ToString("N"));
    string DataDir => Path.Combine(_dir, "data");

    public SplashWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Runs the program for some frames from the splash and returns the colour at a point of its last frame.</summary>
    Color LastFrameAt(int frames, int x, int y)
    {
        string shot = Path.Combine(_dir, $"frame{frames}.png");
        var r = DesktopProgram.Run(Timeout, "--splash", "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", DataDir, "--seed", "7");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        var image = Raylib.LoadImage(shot);
        try { return Raylib.GetImageColor(image, x, y); }
        finally { Raylib.UnloadImage(image); }
    }

    static bool IsSun(Color c) => c.R > 230 && c.G > 200 && c.B < 120;

    [WindowFact]
    public void The_splash_shows_our_sun_then_the_menu_comes_on_every_launch()
    {
        // Two seconds in: the sun over the horizon.
        Assert.True(IsSun(LastFrameAt(120, 640, 250)), "no splash sun two seconds in");
        for (int launch = 1; launch <= 2; launch++)
        {
            // Past three seconds: the main scene, built once (each launch starts its own log).
            var c = LastFrameAt(240, 640, 250);
            Assert.False(IsSun(c), $"launch {launch}: still the splash after four seconds");
            string log = File.ReadAllText(Path.Combine(DataDir, "logs", "game.log"));
            var loads = log.Split('\n').Count(l => l.EndsWith("load scene TestScene", StringComparison.Ordinal));
            Assert.Equal(1, loads);
            Assert.Contains("GameGlobalstart", log);
        }
    }
}
