using Raylib_cs;
using Surf.Game;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The real program rides a run after a death beside the ghost of that first run, and the daily sea twice:
/// the second daily run rides the same day's sea beside the first one's ghost, under the day's label.</summary>
public class GhostWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(420);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-ghost-" + Guid.NewGuid().ToString("N"));

    public GhostWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowTheory]
    [InlineData("ghost")]
    [InlineData("daily")]
    public void TheRunAfterADeathRidesBesideTheGhostOfTheFirst(string moment)
    {
        string shot = Path.Combine(_dir, moment + ".png");
        var r = DesktopProgram.Run(Timeout, "--seed", "3", "--moment", moment, "--frames", "21600", "--window", "1280x720",
            "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("was not reached", r.Stderr);
        // The first run ends in a death; the ghost of it joins the next run on its sea.
        Assert.Contains("a ghost rides beside the run: the kept run of score", r.Stderr);
        Assert.DoesNotContain("is not shown", r.Stderr);
        if (moment == "daily")
        {
            // Two daily runs of the same day, each on the day's own sea.
            string begins = $"the daily sea of {DailySea.Today} begins";
            Assert.Equal(2, r.Stderr.Split(begins).Length - 1);
            Assert.Contains($"seed {DailySea.Seed(DailySea.Today)}", r.Stderr);
        }
        Assert.True(SeaPixels(shot) > 100_000, "the picture shows no sea");
    }

    /// <summary>Pixels of the picture that are the sea's blue.</summary>
    static unsafe int SeaPixels(string path)
    {
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int n = 0;
            for (int i = 0; i < image.Width * image.Height; i++)
                if (colors[i].B > 150 && colors[i].B > colors[i].R + 40) n++;
            return n;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
