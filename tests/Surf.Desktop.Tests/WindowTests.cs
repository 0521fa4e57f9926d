using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The real program in a real window: it starts, draws, writes its last frame and quits.</summary>
public class WindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-desktop-tests-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The session's SIGTERM at logout, Ctrl+C and a closed terminal close a played game as its window's
    /// close button does, through the end of its frame loop (where the profile is saved), and soon; its own
    /// server takes none of the signals (it used to swallow SIGTERM and leave the game running).</summary>
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_signal_closes_the_game_as_its_window_does(string signal)
    {
        string data = Path.Combine(_dir, "data-" + signal);
        var running = DesktopProgram.Start(null, "--data-dir", data, "--seed", "3", "--autoplay");
        string log = Path.Combine(data, "logs", "game.log");
        var up = DateTime.UtcNow;
        while (DateTime.UtcNow - up < Timeout && !(File.Exists(log) && File.ReadAllText(log).Contains("game server started")))
            Thread.Sleep(100);
        Thread.Sleep(500);
        running.Signal(signal);
        var r = running.Finish(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains($"SIG{signal} asked the game to close", r.Stderr);
    }

    [WindowFact]
    public unsafe void Draws_frames_and_writes_a_screenshot_of_the_last_one()
    {
        string shot = Path.Combine(_dir, "shots", "last.png");
        var r = DesktopProgram.Run(Timeout, "--frames", "600", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--seed", "7", "--autoplay", "--window", "1280x720");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        Assert.True(File.Exists(shot), "no screenshot written");

        var image = Raylib.LoadImage(shot);
        Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width}x{image.Height}");
        var colors = Raylib.LoadImageColors(image);
        try
        {
            // Sample a grid: a real picture has many colours, and its sky is not its sea.
            var seen = new HashSet<int>();
            long topBlue = 0, bottomBlue = 0, topRed = 0, bottomRed = 0;
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = colors[y * image.Width + x];
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                    if (y < 40) { topBlue += c.B; topRed += c.R; }
                    if (y >= image.Height - 40) { bottomBlue += c.B; bottomRed += c.R; }
                }
            Assert.True(seen.Count > 50, $"only {seen.Count} colours: the picture is blank or flat");
            Assert.True(Math.Abs(topRed - bottomRed) + Math.Abs(topBlue - bottomBlue) > 0, "the top and the bottom of the picture look the same");

            // Sea: the lower half is mostly water, blue above red.
            int seaBlue = 0, samples = 0;
            for (int y = image.Height / 2; y < image.Height; y += 6)
                for (int x = 0; x < image.Width; x += 6)
                {
                    var c = colors[y * image.Width + x];
                    samples++;
                    if (c.B > c.R + 20) seaBlue++;
                }
            Assert.True(seaBlue > samples / 2, $"the lower half is not sea: {seaBlue} of {samples} samples are blue");

            // The follow camera keeps the surfer in the middle of the lower half; obstacles lie ahead of it.
            Assert.True(NotSea(colors, image.Width, 560, 320, 720, 480) > 40, "no surfer where the camera keeps it");
            Assert.True(NotSea(colors, image.Width, 0, 230, 1280, 330) > 20, "no obstacles on the sea ahead");
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels in a box that are neither water (blue over red) nor sky: something standing on the sea.</summary>
    static unsafe int NotSea(Raylib_cs.Color* colors, int width, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var c = colors[y * width + x];
                bool water = c.B > c.R + 20 && c.B >= c.G;
                bool pale = c.R > 200 && c.G > 200 && c.B > 200;
                if (!water && !pale) n++;
            }
        return n;
    }

    [WindowFact]
    public void Bench_mode_prints_its_four_figures()
    {
        var r = DesktopProgram.Run(Timeout, "--frames", "30", "--bench", "--trace-startup", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("frames: 30", lines);
        // Standard output holds the figures and nothing else: the game's own lines go to standard error.
        string[] figures = ["window", "frames", "run_frames", "p50_ms", "p99_ms", "startup_ms", "bytes_per_frame", "render_scale", "rasteriser_threads", "skinning_us_per_frame"];
        Assert.All(lines, l => Assert.Contains(l.Split(':')[0], figures));
        foreach (var name in new[] { "p50_ms", "p99_ms", "startup_ms", "skinning_us_per_frame" })
        {
            var line = Assert.Single(lines, l => l.StartsWith(name + ": ", StringComparison.Ordinal));
            Assert.True(double.TryParse(line[(name.Length + 2)..], System.Globalization.CultureInfo.InvariantCulture, out double v) && v >= 0, line);
        }
        // The launch's phases go to standard error, in the order they happened on the main thread.
        var phases = r.Stderr.Split('\n').Where(l => l.StartsWith("startup: ", StringComparison.Ordinal) && l.Contains("thread  1 ", StringComparison.Ordinal)).ToList();
        string[] expected = ["main", "window open", "scene build joined", "glyph atlases ready", "first frame drawn", "closed"];
        var at = expected.Select(p => phases.FindIndex(l => l.EndsWith("  " + p, StringComparison.Ordinal))).ToList();
        Assert.True(at.All(i => i >= 0) && at.SequenceEqual(at.Order()), string.Join("\n", phases));
        var times = phases.Select(l => double.Parse(l.Split(" ms", 2)[0]["startup: ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(times.SequenceEqual(times.Order()) && times[0] > 0, string.Join("\n", phases));
    }

    /// <summary>The real launch (its start-up hooks on the worker, the frame loop on the main thread) rides its
    /// first run without allocating after the run's first frame: nothing of a run is made late on the main thread.</summary>
    [WindowFact]
    public void A_launched_run_allocates_nothing_per_frame()
    {
        var r = DesktopProgram.Run(Timeout, "--frames", "1200", "--bench", "--seed", "7", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("bytes_per_frame: 0.0", r.Stdout.Split('\n', StringSplitOptions.TrimEntries));
        Assert.DoesNotContain("allocated in a running frame", r.Stderr);
    }

    [Theory]
    [InlineData("unknown option '--no-such-option'", "--no-such-option")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not 'many'", "--frames", "many")]
    [InlineData("--frames takes at most 2147483647, not 99999999999", "--frames", "99999999999")]
    [InlineData("--seed needs a whole number, but it is missing", "--seed", "--autoplay")]
    [InlineData("--screenshot writes PNG pictures only", "--screenshot", "x.jpg")]
    [InlineData("--window needs a size WxH", "--window", "1920x")]
    [InlineData("--fps takes at least 1, not 0", "--fps", "0")]
    public void Bad_options_exit_2_with_a_message(string message, params string[] args)
    {
        // Options are read before any window opens, so this needs no display.
        var r = DesktopProgram.Run(Timeout, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Surf.Desktop: " + message, r.Stderr);
        Assert.Contains("Usage", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Version_prints_the_one_version_number_alone()
    {
        var r = DesktopProgram.Run(Timeout, "--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(Surf.Engine.BuildVersion.Number, r.Stdout.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", r.Stdout);
        Assert.Equal("", r.Stderr);
    }

    [Fact]
    public void Help_goes_to_standard_output_and_names_every_option()
    {
        var r = DesktopProgram.Run(Timeout, "--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--window WxH", "--fullscreen", "--fps N", "--screenshot PATH", "--bench" })
            Assert.Contains(option, r.Stdout);
        Assert.Equal("", r.Stderr);
    }
}
