using System.Text.Json;
using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The real program plays past a wipe-out into the next run: the surfer rides there, on screen.</summary>
public class SecondRunWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-second-run-" + Guid.NewGuid().ToString("N"));

    public SecondRunWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void AfterAWipeOutTheNextRunShowsTheSurfer()
    {
        string shot = Path.Combine(_dir, "second-run.png");
        string data = Path.Combine(_dir, "data");
        // 75 s of bot play with seed 7: the first run ends in a wipe-out and the picture is of a later one.
        var r = DesktopProgram.Run(Timeout, "--autoplay", "--seed", "7", "--frames", "4500", "--screenshot", shot, "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");

        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
            Assert.True(prefs.RootElement.GetProperty("highscore").GetInt32() > 0, "no run ended before the last frame");

        int shirt = SurferPixels(shot);
        // The modelled surfer's shirt is some 30 of the box's sampled pixels at 1280x720; with no surfer there it is none.
        Assert.True(shirt > 15, $"only {shirt} pixels of the surfer's shirt where the camera keeps the surfer");
    }

    /// <summary>Pixels of the first surfer's orange-red shirt in the box where the follow camera keeps the
    /// surfer: nothing else on the sea has that colour. Red by its share rather than its level: the light of the
    /// hour (a sunset, the night) darkens it.</summary>
    internal static unsafe int SurferPixels(string path)
    {
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int n = 0;
            for (int y = 260; y < 480; y += 2)
                for (int x = 540; x < 740; x += 2)
                {
                    var c = colors[y * image.Width + x];
                    if (c.R > 100 && c.G < c.R * 0.45f && c.B < c.R * 0.45f) n++;
                }
            return n;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
