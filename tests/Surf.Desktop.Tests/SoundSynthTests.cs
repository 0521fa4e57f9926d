/*
 * Checks the float samples that SoundSynth.Make builds for each listed clip name: length, finite
 * values, peak level and, for looping clips, the seam.
 */
using Surf.Desktop;
using Xunit;

namespace Surf.Desktop.Tests;

public class SoundSynthTests
{
    /// <summary>
    /// A minSeconds above zero also marks the clip as a loop and turns on the seam check.
    /// </summary>
    [Theory]
    [InlineData("hailang", 4f)]
    [InlineData("zhujiemian", 4f)]
    [InlineData("anniu", 0f)]
    [InlineData("daojishi", 0f)]
    [InlineData("luoshui", 0f)]
    [InlineData("shiqudaoju", 0f)]
    [InlineData("tupobaofen", 0f)]
    [InlineData("siwang", 0f)]
    [InlineData("coin", 0f)]
    [InlineData("jump", 0f)]
    [InlineData("hit", 0f)]
    public void Every_clip_is_audible_and_never_clips(string name, float minSeconds)
    {
        var s = SoundSynth.Make(name)!;
        // With a minimum of 0 an empty clip passes here, but its peak stays 0 and fails the range
        // below.
        Assert.True(s.Length >= minSeconds * SoundSynth.SampleRate && s.Length < 20 * SoundSynth.SampleRate);
        float peak = 0;
        foreach (var v in s) { Assert.True(float.IsFinite(v)); peak = MathF.Max(peak, MathF.Abs(v)); }
        Assert.InRange(peak, 0.05f, 1f);
        // Loops must join without a click: the last sample runs into the first.
        if (minSeconds > 0) Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"{name} jumps by {s[^1] - s[0]} at the loop");
    }

    [Fact]
    public void Unknown_names_make_no_clip() => Assert.Null(SoundSynth.Make("nothing"));
}
