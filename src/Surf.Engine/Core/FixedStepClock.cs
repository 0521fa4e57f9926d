namespace Surf.Engine;

/// <summary>Turns display frames of any length into steps of exactly 1/60 s: at 30 Hz two steps a frame, at 144 Hz
/// a step every two or three frames. A long hitch is caught up by at most <see cref="MaxStepsPerFrame"/> steps and
/// the rest of it dropped, so a slow machine never falls into a spiral of ever longer frames.</summary>
public sealed class FixedStepClock
{
    public const float Step = 1f / 60f;
    const double StepSeconds = 1.0 / 60.0;
    public const int MaxStepsPerFrame = 5;
    // A frame a hair shorter than a step (a 60 Hz display measured at 16.6 ms) still makes its step.
    const double Slack = 0.05;

    double _owed;

    /// <summary>How many steps a frame of <paramref name="frameSeconds"/> makes.</summary>
    public int StepsFor(double frameSeconds)
    {
        if (!(frameSeconds > 0)) return 0; // NaN, zero, a clock that went back
        _owed += frameSeconds;
        int steps = (int)Math.Floor(_owed / StepSeconds + Slack);
        if (steps > MaxStepsPerFrame)
        {
            _owed = 0;
            return MaxStepsPerFrame;
        }
        _owed -= steps * StepSeconds;
        return steps;
    }

    /// <summary>How far the display is into the next step (0 … 1), for drawing between two states.</summary>
    public float Fraction => (float)Math.Clamp(_owed / StepSeconds, 0, 1);
}
