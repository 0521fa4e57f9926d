/*
 * Checks how the command line becomes a DesktopOptions: Parse returns the options with a null
 * error, or null with a message saying what was wrong. The cases cover the accepted values, the
 * settings that one option implies for another, and the input that must be refused. Nothing here
 * opens a window or starts the program.
 */
using Surf.Desktop;
using Xunit;

namespace Surf.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        // Two values here are easy to break: -7 starts with a dash yet is the seed's value and not
        // an option, and the upper-case ending of shot.PNG is accepted.
        var o = DesktopOptions.Parse(["--data-dir", "/tmp/x", "--seed", "-7", "--autoplay", "--frames", "120",
            "--screenshot", "shot.PNG", "--bench", "--moment", "jump", "--window", "1920x1080", "--fullscreen", "--fps", "144"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/x", o!.DataDirectory);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.SeedGiven && o.Autoplay && o.Bench);
        Assert.Equal(120, o.Frames);
        Assert.Equal("shot.PNG", o.ScreenshotPath);
        Assert.Equal("jump", o.Moment);
        Assert.Equal((1920, 1080), o.WindowSize);
        Assert.True(o.Fullscreen);
        Assert.Equal(144, o.MaxFps);
    }

    [Fact]
    public void The_bench_rides_a_run_by_itself_unless_a_moment_is_staged()
    {
        // Bench alone turns Autoplay on, and a staged moment turns that off again. Msaa has three
        // states: true, false, and null when neither option is given, so a caller can tell "not
        // asked" from "no".
        Assert.True(DesktopOptions.Parse(["--bench", "--frames", "1800"], out _)!.Autoplay);
        Assert.False(DesktopOptions.Parse(["--no-msaa"], out _)!.Msaa);
        Assert.True(DesktopOptions.Parse(["--msaa"], out _)!.Msaa);
        Assert.Null(DesktopOptions.Parse([], out _)!.Msaa);
        Assert.False(DesktopOptions.Parse(["--bench", "--moment", "jump", "--screenshot", "a.png"], out _)!.Autoplay);
        Assert.False(DesktopOptions.Parse(["--frames", "1800"], out _)!.Autoplay);
        Assert.True(DesktopOptions.Parse(["--trace-startup"], out _)!.TraceStartup);
        Assert.False(DesktopOptions.Parse([], out _)!.TraceStartup);
    }

    [Theory]
    [InlineData("ready")]
    [InlineData("riding")]
    [InlineData("jump")]
    [InlineData("fast")]
    [InlineData("death")]
    public void Reads_every_moment(string moment)
    {
        var o = DesktopOptions.Parse(["--moment", moment, "--screenshot", "m.png"], out var error);
        Assert.Null(error);
        Assert.Equal(moment, o!.Moment);
    }

    /// <summary>
    /// Each row is one whole command line. The rows cover a missing value, another option standing
    /// where a value belongs, text that is no number, numbers out of range and one too large for an
    /// int (99999999999). Moment names are matched by case, so "Jump" fails where "jump" passes,
    /// and "png" fails because it is no file name with that ending.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--seed")]
    [InlineData("--seed", "seven")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir", "--autoplay")]
    [InlineData("--moment")]
    [InlineData("--moment", "eclipse")]
    [InlineData("--moment", "Jump")]
    [InlineData("--moment", "--autoplay")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "png")]
    [InlineData("--window")]
    [InlineData("--window", "1920")]
    [InlineData("--window", "1920x1080x2")]
    [InlineData("--window", "319x240")]
    [InlineData("--window", "-1280x720")]
    [InlineData("--window", "99999x720")]
    [InlineData("--fps", "0")]
    [InlineData("--fps", "1001")]
    [InlineData("--fps", "sixty")]
    public void Rejects_unknown_options_and_bad_values(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The first value is the expected ShowSplash, the rest the command line. Counting frames hides
    /// the splash, but an explicit --splash brings it back, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--autoplay", "--seed", "3")]
    [InlineData(false, "--frames", "10")]
    [InlineData(false, "--moment", "menu", "--screenshot", "m.png")]
    [InlineData(false, "--bench")]
    [InlineData(true, "--frames", "10", "--splash")]
    public void A_launch_opens_on_the_splash_unless_it_counts_frames_stages_a_moment_or_measures(bool splash, params string[] args)
    {
        var o = DesktopOptions.Parse(args, out var error);
        // Parse's own message becomes the failure text if a row is refused.
        Assert.True(o != null, error);
        Assert.Equal(splash, o.ShowSplash);
    }
}
