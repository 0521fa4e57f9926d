using System.Diagnostics;
using Surf.Engine;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>A game whose frame is held (inside the graphics driver, say) still answers a quit signal by saving its
/// coins and ending; one that is merely slow is left to close itself.</summary>
public class FrameWatchdogTests
{
    sealed class Loop
    {
        public long Now = 1_000_000;
        public string? Signal;
        public int Saves, Exits = -1;
        public readonly FrameWatchdog Dog;

        public Loop() => Dog = new FrameWatchdog(() => Signal, () => Saves++, code => Exits = code, () => Now);

        /// <summary>Moves the clock on in quarter seconds, the watchdog looking at each.</summary>
        public void Wait(double seconds, bool beating = false)
        {
            for (double t = 0; t < seconds; t += 0.25)
            {
                Now += Stopwatch.Frequency / 4;
                if (beating) Dog.Beat();
                Dog.Check();
            }
        }
    }

    [Theory]
    [InlineData(FramePhase.Drawing, 5.5)]
    [InlineData(FramePhase.Stepping, 5.5)]
    [InlineData(FramePhase.Closing, 15.5)]
    public void A_held_loop_saves_and_ends_once_a_quit_signal_goes_unanswered(FramePhase phase, double answerTime)
    {
        var loop = new Loop();
        loop.Dog.Enter(phase);
        loop.Wait(12);
        Assert.Equal(-1, loop.Exits);
        if (phase != FramePhase.Closing) Assert.True(Log.Contains("no frame has finished for 10 s"), "a held loop is named in the log");

        loop.Signal = "SIGTERM";
        loop.Wait(answerTime - 1);
        Assert.Equal(-1, loop.Exits);
        loop.Wait(1.5);
        Assert.Equal(1, loop.Saves);
        Assert.Equal(0, loop.Exits);
        // Once is all: the process is gone after the first end.
        loop.Wait(10);
        Assert.Equal(1, loop.Saves);
    }

    [Fact]
    public void A_slow_loop_that_still_beats_closes_itself()
    {
        var loop = new Loop();
        loop.Dog.Enter(FramePhase.Drawing);
        loop.Signal = "SIGINT";
        // Frames of four seconds each: slow, but the loop sees the signal at its next frame.
        for (int i = 0; i < 6; i++) { loop.Wait(4); loop.Dog.Beat(); }
        Assert.Equal((0, -1), (loop.Saves, loop.Exits));
    }

    [Fact]
    public void A_profile_the_loop_saved_on_its_way_out_is_not_saved_again()
    {
        var loop = new Loop();
        loop.Signal = "SIGHUP";
        loop.Dog.Enter(FramePhase.Closing);
        loop.Dog.ProfileSaved();
        loop.Wait(20);
        Assert.Equal((0, 0), (loop.Saves, loop.Exits));
    }
}
