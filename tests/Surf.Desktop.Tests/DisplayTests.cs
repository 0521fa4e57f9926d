/*
 * Runs the real program as a child process against displays in different states and judges it by
 * its exit code, its error output, its log and its screenshot. The display is chosen through the
 * child's DISPLAY variable, so the test process keeps its own. Tests that need a display of a
 * certain size, or one they can end, start a virtual server for themselves.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The program against a display that is missing, that goes away, or that has no vertical sync.</summary>
public class DisplayTests : IDisposable
{
    /// <summary>
    /// The limit for one child process; Finish kills the program and fails the test when it is
    /// exceeded.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Directory.CreateTempSubdirectory("surf-display-tests").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A name expected to have no server behind it, and null, which removes DISPLAY from the
    /// child's environment altogether.
    /// </summary>
    public static TheoryData<string?> MissingDisplays => new() { ":93", null };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_1(string? display)
    {
        // WAYLAND_DISPLAY is removed too, or a Wayland session on the machine could still offer a
        // window.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var r = DesktopProgram.Run(Timeout, env, "--data-dir", _dir, "--frames", "5");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Surf.Desktop: could not open a window (", line);
        Assert.Equal("", r.Stdout);
    }

    /// <summary>
    /// The answer about the display is kept for the life of a process, so a changed DISPLAY is only
    /// noticed in a new one.
    /// </summary>
    [Fact]
    public void Without_a_display_the_window_tests_skip_and_say_why() =>
        OwnProcess.Run(Skip_reason_here, new Dictionary<string, string?> { ["DISPLAY"] = ":93" });

    static void Skip_reason_here()
    {
        // Creating the attribute is enough: its constructor asks for the display and sets Skip.
        var skip = new WindowFactAttribute().Skip;
        Assert.NotNull(skip);
        Assert.Contains("cannot open the X display ':93'", skip);
    }

    /// <summary>
    /// An asked value of 0 means that --fps is not passed. The accepted band runs from half the cap
    /// to a tenth above it: 30 to 66 frames for a cap of 60, 15 to 33 for a cap of 30.
    /// </summary>
    [WindowTheory]
    [InlineData(0, 60)]      // the display's refresh rate (a virtual display says 60, or nothing)
    [InlineData(30, 30)]
    public void Without_vertical_sync_the_frame_rate_stays_near_the_cap(int asked, int cap)
    {
        var args = new List<string> { "--measure-fps", "4", "--window", "640x360", "--autoplay", "--data-dir", _dir };
        if (asked > 0) args.AddRange(["--fps", asked.ToString(CultureInfo.InvariantCulture)]);
        var r = DesktopProgram.Run(Timeout, args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var perSecond = r.Stderr.Split('\n')
            .Where(l => l.StartsWith("frames_per_second: ", StringComparison.Ordinal))
            .Select(l => int.Parse(l["frames_per_second: ".Length..], CultureInfo.InvariantCulture)).ToList();
        // Four seconds measured leave at least three to judge once the first is skipped.
        Assert.True(perSecond.Count >= 4, $"{perSecond.Count} seconds measured\n{r.Stderr}");
        // The first second includes the start; the later ones are steady.
        foreach (int n in perSecond.Skip(1))
            Assert.True(n <= cap * 11 / 10 && n >= cap / 2, $"{n} frames in a second with a cap of {cap}: {string.Join(", ", perSecond)}");
    }

    [WindowFact(NeedsXvfb = true)]
    public void On_a_small_display_the_first_frame_is_laid_out_for_the_window_it_is_drawn_in()
    {
        // No --window is passed below, so the program has to pick a size that fits this display.
        using var server = VirtualDisplay.Start("640x360");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Name };
        string shot = Path.Combine(_dir, "first.png");
        var r = DesktopProgram.Run(Timeout, env, "--frames", "1", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // The 1x1 size is only a start; loading the image gives the texture the screenshot's size.
        var picture = new Surf.Engine.TextureData(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(shot)));
        // A smaller step than 1280x720 fits three quarters of this display.
        Assert.True(picture.width < 640 && picture.height < 360, $"{picture.width}x{picture.height}");
        // Single fails if the log states the layout size twice or not at all. That size must equal
        // the screenshot's, or the frame was laid out for another window than the one drawn.
        var line = File.ReadAllLines(Path.Combine(_dir, "logs", "game.log")).Single(l => l.Contains("the first frame is laid out for"));
        Assert.EndsWith($"laid out for {picture.width}x{picture.height}", line);
    }

    [WindowFact(NeedsXvfb = true)]
    public void When_the_display_goes_away_the_program_saves_and_quits_with_one_line()
    {
        // A display of our own, so that ending it harms no one else.
        using var server = VirtualDisplay.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Name };
        var running = DesktopProgram.Start(env, "--autoplay", "--seed", "5", "--data-dir", _dir);
        string log = Path.Combine(_dir, "logs", "game.log");
        var clock = Stopwatch.StartNew();
        // Waits until the log mentions section.json, for at most 30 seconds, so that the display
        // is ended with the program well past its start.
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !(File.Exists(log) && File.ReadAllText(log).Contains("section.json")))
            Thread.Sleep(100);
        Thread.Sleep(1000);
        // Ends the display under the running program. The using statement disposes the server
        // again at the end, so Dispose has to bear a second call.
        server.Dispose();
        var r = running.Finish(Timeout);
        // Losing the display gives the same exit code as never having one.
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("the display went away: the profile is saved, quitting", r.Stderr);
        // The log's closing line is written: the handler ran to its end before the process left.
        var lines = File.ReadAllLines(log);
        Assert.EndsWith("the display went away: the profile is saved, quitting", lines[^1]);
    }
}
