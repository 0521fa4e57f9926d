using Xunit;

namespace Surf.Desktop.Tests;

public class WindowPlacementTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Directory.CreateTempSubdirectory("surf-window-tests").FullName;

    public void Dispose()
    {
        // A directory that can't be removed, say because a file is still in use, must not fail a
        // test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Where 1280x720 leaves no margin, the expected size is the largest whole multiple of 16x9
    /// within nine tenths of the display. For 1366x768 that limit is about 1229x691, which holds 76
    /// steps: 1216x684. Larger displays get 1280x720, or one and a half times or twice that.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1152, 648)]      // the reference size would fill the display: a margin is kept
    [InlineData(1366, 768, 1216, 684)]
    [InlineData(2560, 1440, 1920, 1080)]
    [InlineData(3840, 2160, 2560, 1440)]
    [InlineData(1280, 1024, 1152, 648)]     // a tall display: the width decides
    [InlineData(800, 600, 720, 405)]
    [InlineData(0, 0, 1280, 720)]           // the display's size unknown
    public void The_default_size_is_16_by_9_and_fits_the_display(int displayW, int displayH, int w, int h) =>
        Assert.Equal((w, h), WindowPlacement.DefaultSize(displayW, displayH));

    /// <summary>The scene is built for this size while the window opens; a window that opens at another has it
    /// built again. On a display larger than 1920 by 1080 the reference size was the wrong guess.</summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 2560, 1440, 1920, 1080)]          // first launch on a large display
    [InlineData(0, 0, 0, 0, 3840, 2160, 2560, 1440)]
    [InlineData(0, 0, 0, 0, 1920, 1080, 1280, 720)]
    [InlineData(0, 0, 1600, 900, 2560, 1440, 1600, 900)]      // remembered, and it fits
    [InlineData(0, 0, 1600, 900, 1280, 720, 1152, 648)]       // remembered, but the display is smaller now
    [InlineData(1920, 1080, 800, 450, 3840, 2160, 1920, 1080)] // asked for
    [InlineData(3840, 2160, 0, 0, 1920, 1080, 1920, 1080)]    // asked for more than the display has
    [InlineData(0, 0, 0, 0, 0, 0, 1280, 720)]                 // the screen's size unknown
    [InlineData(0, 0, 1600, 900, 0, 0, 1600, 900)]
    [InlineData(1024, 576, 0, 0, 0, 0, 1024, 576)]
    public void The_likely_size_is_the_one_the_window_opens_at(int askedW, int askedH, int rememberedW, int rememberedH, int screenW, int screenH, int w, int h)
    {
        (int, int)? asked = askedW > 0 ? (askedW, askedH) : null;
        var remembered = new WindowPlacement { Width = rememberedW, Height = rememberedH };
        Assert.Equal((w, h), WindowPlacement.Likely(asked, remembered, screenW, screenH));
    }

    /// <summary>
    /// A file is taken or refused whole: the row with the width "wide" loses its good height of 450
    /// too. Unknown fields are ignored, while well-formed JSON with a size as small as 20x10 counts
    /// as damaged. A size of 0 by 0 means that nothing is remembered.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":800,\"height\":450,\"fullscreen\":true}", 800, 450, true, false)]
    [InlineData("{\"width\":800,\"height\":450,\"fullscreen\":false,\"extra\":1}", 800, 450, false, false)]
    [InlineData("{not json", 0, 0, false, true)]
    [InlineData("{\"width\":\"wide\",\"height\":450,\"fullscreen\":false}", 0, 0, false, true)]
    [InlineData("{\"width\":20,\"height\":10,\"fullscreen\":false}", 0, 0, false, true)]
    [InlineData("[800,450]", 0, 0, false, true)]
    [InlineData("", 0, 0, false, true)]
    public void A_remembered_placement_is_read_and_a_damaged_one_gives_the_defaults(string file, int w, int h, bool fullscreen, bool problem)
    {
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), file);
        var p = WindowPlacement.Load(_dir, out var why);
        Assert.Equal((w, h, fullscreen), (p.Width, p.Height, p.Fullscreen));
        Assert.Equal(problem, why != null);
        // The reason has to name the file, so that a reader of the message knows which one is
        // damaged.
        if (problem) Assert.Contains(WindowPlacement.FileName, why);
    }

    [Fact]
    public void A_saved_placement_comes_back_and_replaces_a_damaged_file_whole()
    {
        // A damaged file is put there first, so Save has to replace it and not merely create one.
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), "{broken");
        new WindowPlacement { Width = 1600, Height = 900, Fullscreen = true }.Save(_dir);
        var p = WindowPlacement.Load(_dir, out var why);
        Assert.Null(why);
        Assert.Equal((1600, 900, true), (p.Width, p.Height, p.Fullscreen));
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));   // no temporary file left
        // The remembered size is used only while it fits: 1600x900 does on 1920x1080, but on
        // 1280x720 the default of 1152x648 takes its place.
        Assert.Equal((1600, 900), p.SizeFor(1920, 1080));
        Assert.Equal(WindowPlacement.DefaultSize(1280, 720), p.SizeFor(1280, 720));                // no longer fits
    }

    public static TheoryData<string?, string[], int, int> Launches => new()
    {
        { null, [], 0, 0 },                                                           // first launch: the display decides
        { "{\"width\":800,\"height\":450,\"fullscreen\":false}", [], 800, 450 },       // remembered
        { "{damaged", [], 0, 0 },
        { "{\"width\":800,\"height\":450,\"fullscreen\":false}", ["--window", "1920x1080"], 1920, 1080 },
        { null, ["--window", "16384x16384"], -1, -1 },                                // capped by the display
    };

    [Theory]
    [InlineData(16384, 16384, 1920, 1080, 1080, 1080)]
    [InlineData(3840, 2160, 1920, 1080, 1920, 1080)]
    [InlineData(4000, 1000, 1920, 1080, 1920, 480)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]   // the display's own size fits
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(16384, 320, 1920, 1080, 1920, 240)]    // never below the smallest window
    [InlineData(16384, 16384, 0, 0, 16384, 16384)]     // the display's size unknown
    public void A_size_asked_for_is_capped_by_the_display_with_its_shape_kept(int w, int h, int displayW, int displayH, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), WindowPlacement.FitDisplay(w, h, displayW, displayH));

    [WindowTheory]
    [MemberData(nameof(Launches))]
    public void The_window_opens_at_the_asked_the_remembered_or_the_default_size(string? file, string[] args, int w, int h)
    {
        string path = Path.Combine(_dir, WindowPlacement.FileName);
        if (file != null) File.WriteAllText(path, file);
        if (w <= 0)
        {
            var (displayW, displayH) = ScreenSize();
            (w, h) = w == 0 ? WindowPlacement.DefaultSize(displayW, displayH) : (Math.Min(displayW, displayH), Math.Min(displayW, displayH));
        }
        string shot = Path.Combine(_dir, "shot.png");
        // Twice: the second launch opens as the first did, and leaves the file as it found it.
        for (int launch = 1; launch <= 2; launch++)
        {
            var r = DesktopProgram.Run(Timeout, ["--frames", "3", "--screenshot", shot, "--data-dir", _dir, .. args]);
            Assert.True(r.ExitCode == 0, $"launch {launch}: exit {r.ExitCode}\n{r.Stderr}");
            Assert.Equal((w, h), PngSize(shot));
            if (file != null) Assert.Equal(file, File.ReadAllText(path));
            if (file == "{damaged") Assert.Contains("the window file", File.ReadAllText(Path.Combine(_dir, "logs", "game.log")));
        }
    }

    [WindowFact]
    public void Full_screen_chosen_with_F11_is_kept_for_the_next_launches_and_so_is_leaving_it()
    {
        var (displayW, displayH) = ScreenSize();
        var windowed = WindowPlacement.DefaultSize(displayW, displayH);
        string shot = Path.Combine(_dir, "shot.png");
        // The rounds share one data directory and their order matters: the first F11 enters full
        // screen, and the second launch opens that way, so its F11 leaves it.
        foreach (var (fullscreenAfter, size) in new[] { (true, (displayW, displayH)), (false, windowed) })
        {
            // A played launch: F11 pressed once while it runs, then it quits by itself.
            var running = DesktopProgram.Start(null, "--measure-fps", "3", "--data-dir", _dir);
            // The key must arrive after the window has opened and before the program quits.
            Thread.Sleep(1500);
            using (var x = new FakeX())
            {
                // X can send keys to the window under the pointer, so the pointer is put in the
                // middle of the display before the tap.
                x.MovePointer(displayW / 2, displayH / 2);
                x.Tap(FakeX.F11);
            }
            var played = running.Finish(Timeout);
            Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}\n{played.Stderr}");
            var kept = WindowPlacement.Load(_dir, out var why);
            Assert.Null(why);
            Assert.Equal(fullscreenAfter, kept.Fullscreen);
            // The windowed size is kept in full screen too, so there is a size to go back to.
            Assert.Equal(windowed, (kept.Width, kept.Height));

            // The next launch opens the way the last one was left.
            var r = DesktopProgram.Run(Timeout, "--frames", "3", "--screenshot", shot, "--data-dir", _dir);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            Assert.Equal(size, PngSize(shot));
        }
    }

    static (int Width, int Height) ScreenSize()
    {
        using var x = new FakeX();
        return x.ScreenSize;
    }

    static (int, int) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the header chunk's length and name at 4
        // bytes each, so the width is at byte 16 and the height at byte 20. Both are big-endian:
        // 00 00 05 00 is 5 * 256 = 1280.
        var b = File.ReadAllBytes(path);
        int Big(int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
        return (Big(16), Big(20));
    }
}
