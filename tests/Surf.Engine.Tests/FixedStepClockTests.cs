using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

public class FixedStepClockTests
{
    [Theory]
    [InlineData(30.0, 2.0)]
    [InlineData(60.0, 1.0)]
    [InlineData(144.0, 60.0 / 144.0)]
    [InlineData(59.94, 1.0)]   // a display a hair slower than 60 Hz still makes a step a frame
    [InlineData(240.0, 0.25)]
    public void FramesOfAnyRateMakeStepsOf_one_sixtieth_of_a_second(double hz, double stepsPerFrame)
    {
        var clock = new FixedStepClock();
        int frames = (int)(hz * 60), steps = 0, most = 0, even = 0;
        for (int i = 0; i < frames; i++)
        {
            int n = clock.StepsFor(1.0 / hz);
            steps += n;
            most = Math.Max(most, n);
            if (n == Math.Round(stepsPerFrame)) even++;
        }
        // A minute of frames is a minute of steps, give or take the one in progress.
        Assert.InRange(steps, 3600 - 2, 3600 + 2);
        Assert.InRange(steps / (double)frames, stepsPerFrame * 0.98, stepsPerFrame * 1.02);
        Assert.True(most <= Math.Ceiling(stepsPerFrame) + 1, $"a frame made {most} steps");
        // A whole number of steps a frame is kept steady: no alternation of none and two.
        if (stepsPerFrame >= 1 && stepsPerFrame == Math.Round(stepsPerFrame)) Assert.True(even >= frames * 0.99, $"{frames - even} uneven frames");
    }

    [Fact]
    public void AHitchIsCaughtUpByAFewStepsAndNeverSpirals()
    {
        var clock = new FixedStepClock();
        Assert.Equal(FixedStepClock.MaxStepsPerFrame, clock.StepsFor(2.0));
        // The rest of the hitch is dropped: the next frame is an ordinary one.
        Assert.Equal(1, clock.StepsFor(1.0 / 60));
        foreach (double bad in new[] { double.NaN, -1.0, 0.0, double.NegativeInfinity })
            Assert.Equal(0, clock.StepsFor(bad));
        Assert.Equal(FixedStepClock.MaxStepsPerFrame, clock.StepsFor(double.PositiveInfinity));
        Assert.Equal(1, clock.StepsFor(1.0 / 60));
    }
}
