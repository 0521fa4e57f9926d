using Surf.Desktop;
using Surf.Desktop.Rendering;
using Xunit;

namespace Surf.Desktop.Tests;

public class RenderScaleTests
{
    [Theory]
    [InlineData("auto", null, false)]
    [InlineData(" AUTO ", null, false)]
    [InlineData("", null, false)]
    [InlineData(null, null, false)]
    [InlineData("0.75", 0.75f, false)]
    [InlineData("1", 1f, false)]
    [InlineData("0.5", 0.5f, false)]
    [InlineData("75%", 0.75f, false)]
    [InlineData("80", 0.8f, false)]
    [InlineData("0.49", null, true)]
    [InlineData("101", null, true)]
    [InlineData("0", null, true)]
    [InlineData("-1", null, true)]
    [InlineData("NaN", null, true)]
    [InlineData("1e999", null, true)]
    [InlineData("half", null, true)]
    public void The_setting_is_auto_or_a_scale_from_a_half_to_one(string? text, float? expected, bool bad)
    {
        var scale = RenderScale.Parse(text, out string? error);
        Assert.Equal(bad, error != null);
        if (expected == null) Assert.Null(scale);
        else Assert.Equal(expected.Value, scale!.Value, 3);
    }

    [Fact]
    public void The_command_line_takes_a_scale_or_auto_and_refuses_anything_else()
    {
        var fixedScale = DesktopOptions.Parse(["--render-scale", "0.625"], out _)!;
        Assert.True(fixedScale.RenderScaleGiven);
        Assert.Equal(0.625f, fixedScale.RenderScale);
        var auto = DesktopOptions.Parse(["--render-scale", "auto"], out _)!;
        Assert.True(auto.RenderScaleGiven);
        Assert.Null(auto.RenderScale);
        Assert.False(DesktopOptions.Parse([], out _)!.RenderScaleGiven);
        foreach (var bad in new[] { "2", "0.1", "x" })
        {
            Assert.Null(DesktopOptions.Parse(["--render-scale", bad], out string? error));
            Assert.Contains("--render-scale", error);
        }
        Assert.Null(DesktopOptions.Parse(["--render-scale"], out string? missing));
        Assert.Contains("missing", missing);
    }

    [Theory]
    // command line given, its scale, the setting, steady (pictures, counted frames, the bench), software rasteriser
    [InlineData(false, null, "auto", false, false, null)]    // a player's game on a GPU: automatic
    [InlineData(false, null, "auto", false, true, 1f)]       // on the software rasteriser a smaller picture never pays
    [InlineData(false, null, null, false, true, 1f)]
    [InlineData(false, null, "auto", true, false, 1f)]       // pictures and the bench stay comparable
    [InlineData(false, null, "0.75", false, true, 0.75f)]    // a number in the settings stays
    [InlineData(false, null, "0.75", true, false, 0.75f)]
    [InlineData(true, null, "0.75", false, true, null)]      // the command line's "auto" over everything
    [InlineData(true, 0.625f, "auto", true, true, 0.625f)]
    public void A_launch_starts_from_the_command_line_then_the_setting_and_stays_full_size_where_a_stretch_costs_more(
        bool given, float? commandLine, string? setting, bool steady, bool software, float? expectedFixed)
    {
        var scale = RenderScale.ForLaunch(given, commandLine, setting, steady, software);
        Assert.Equal(expectedFixed == null, scale.Automatic);
        Assert.Equal(expectedFixed ?? 1f, scale.Current, 3);
    }

    /// <summary>Seconds of frames that each took <paramref name="ms"/> at the scale in force.</summary>
    static void Seconds(RenderScale scale, int seconds, Func<float, double> ms, double budget = 1000.0 / 60)
    {
        for (int s = 0; s < seconds; s++)
            for (int f = 0; f < 60; f++) scale.FrameWorked(ms(scale.Current), budget);
    }

    [Fact]
    public void A_fixed_scale_stays_whatever_the_frames_take()
    {
        var scale = new RenderScale(0.75f);
        Seconds(scale, 10, _ => 40);
        Assert.Equal(0.75f, scale.Current);
        Assert.False(scale.Automatic);
    }

    [Fact]
    public void The_automatic_scale_steps_down_while_smaller_pictures_pay_and_back_up_when_there_is_room()
    {
        var scale = new RenderScale(null);
        // The launch's first seconds are slow whatever the scale: they move nothing.
        Seconds(scale, 3, _ => 80);
        Assert.Equal(1f, scale.Current);
        // Pixels are the cost: the frame's time follows the picture's area.
        Seconds(scale, 10, s => 22 * s * s);
        Assert.InRange(scale.Current, 0.7f, 0.8f);     // 0.75: 12.4 ms, within the budget's high mark
        // The load goes: frames with plenty of room grow the picture back to full size, a step every few seconds.
        Seconds(scale, 20, s => 5 * s * s);
        Assert.Equal(1f, scale.Current);
    }

    [Fact]
    public void A_step_down_that_does_not_pay_is_taken_back_and_not_tried_again_for_a_while()
    {
        var scale = new RenderScale(null);
        Seconds(scale, 3, _ => 16);
        // Slow frames that a smaller picture does not help (the stretch costs as much as it saves).
        var seen = new HashSet<float>();
        for (int s = 0; s < 25; s++) { Seconds(scale, 1, _ => 20); seen.Add(scale.Current); }
        Assert.Equal(1f, scale.Current);
        Assert.Equal(new HashSet<float> { 1f, 0.875f }, seen);      // one try, taken back, then none
        // Half a minute on, it tries again; after that a minute, then two: every try costs a slow second.
        var tries = new List<int>();
        float last = scale.Current;
        for (int s = 0; s < 300; s++)
        {
            Seconds(scale, 1, _ => 20);
            if (scale.Current < 1f && last == 1f) tries.Add(s);
            last = scale.Current;
        }
        Assert.Equal(1f, scale.Current);
        Assert.Equal(3, tries.Count);
        Assert.InRange(tries[1] - tries[0], 55, 65);
        Assert.InRange(tries[2] - tries[1], 115, 125);
    }

    [Fact]
    public void One_slow_frame_in_a_second_moves_nothing()
    {
        var scale = new RenderScale(null);
        Seconds(scale, 3, _ => 8);
        for (int s = 0; s < 10; s++)
            for (int f = 0; f < 60; f++) scale.FrameWorked(f == 7 ? 200 : 8, 1000.0 / 60);
        Assert.Equal(1f, scale.Current);
    }

    [Theory]
    [InlineData(1280 * 720, 16, 2)]
    [InlineData(1920 * 1080, 16, 4)]
    [InlineData(2560 * 1440, 16, 7)]
    [InlineData(3840 * 2160, 16, 14)]
    [InlineData(3840 * 2160, 4, 3)]     // one processor left to the game's own thread
    [InlineData(1920 * 1080, 1, 1)]
    [InlineData(320 * 240, 64, 1)]
    [InlineData(16384L * 16384, 128, 64)]
    public void The_rasteriser_gets_a_thread_for_each_share_of_pixels_within_the_machine(long pixels, int processors, int threads) =>
        Assert.Equal(threads, RasteriserThreads.For(pixels, processors));
}
