using System.Globalization;

namespace Surf.Desktop.Rendering;

/// <summary>Chooses the render scale of the 3D pass. A fixed scale stays; the automatic one starts at full
/// size and watches the frames' working time (the frame less the pacer's wait), a second at a time, after
/// the launch's first seconds: a second whose typical frame uses most of the budget steps it down, a few
/// seconds with room to spare step it back up. A smaller picture has to be stretched over the window, which
/// costs a pass of its own, so a step down whose first second is not clearly cheaper than the second before
/// it is taken back, and no lower step is tried for half a minute, then twice as long after each further
/// try that did not pay (up to ten minutes): each try costs a slow second.</summary>
public sealed class RenderScale
{
    public const float Lowest = 0.5f, Step = 0.125f;
    /// <summary>Over this share of the budget the picture gets smaller; under the lower one it grows.</summary>
    const double High = 0.8, Low = 0.5, Gain = 0.9;
    const int Window = 60, SettleSeconds = 3, GrowAfter = 3, FirstRetry = 30, LongestRetry = 600;
    static readonly int Steps = (int)MathF.Round((1f - Lowest) / Step) + 1;

    readonly float? _fixed;
    readonly double[] _workMs = new double[Window];
    int _count, _calm, _seconds, _step;
    // After a step down: the typical frame just before it. A step that did not pay bars the ones below it for a while.
    double _beforeStep = double.NaN;
    int _lowestAllowed, _barredUntil, _retryAfter = FirstRetry;

    public float Current { get; private set; }
    public bool Automatic => _fixed == null;

    public RenderScale(float? fixedScale)
    {
        _fixed = fixedScale is { } f ? Math.Clamp(f, Lowest, 1f) : null;
        Current = _fixed ?? 1f;
        _lowestAllowed = Steps - 1;
    }

    /// <summary>The scale a launch starts with: the command line's (a number or "auto") over the settings'.
    /// Pictures, counted frames and the bench (<paramref name="steady"/>) keep the full size unless one is given,
    /// so the same seed draws the same picture on any machine and the bench's figures stay comparable. On a
    /// software rasteriser the automatic scale stays at full size: there the stretch over the window costs more
    /// than the smaller picture saves (at 1920x1080 on one thread, 0.75 made a frame 10 ms slower and 0.5 still
    /// 4 ms slower), so each step down it tried was a slow second taken back. What the command line asks for stays.</summary>
    public static RenderScale ForLaunch(bool commandLineGiven, float? commandLine, string? setting, bool steady, bool software)
    {
        if (commandLineGiven) return new RenderScale(commandLine);
        // The settings' value has been checked already: a bad one was reported and reads as the default.
        float? scale = Parse(setting, out _);
        return new RenderScale(scale ?? (steady || software ? 1f : null));
    }

    /// <summary>The setting's text: "auto" (or nothing) for the automatic scale, else a number from 0.5 to 1
    /// (a percentage from 50 to 100 is read too). Anything else is an error, with the automatic scale.</summary>
    public static float? Parse(string? text, out string? error)
    {
        error = null;
        string t = (text ?? "").Trim();
        if (t.Length == 0 || t.Equals("auto", StringComparison.OrdinalIgnoreCase)) return null;
        bool percent = t.EndsWith('%');
        if (percent) t = t[..^1].TrimEnd();
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v))
        {
            if (percent || v > 1.0) v /= 100.0;
            if (v >= Lowest && v <= 1.0) return (float)v;
        }
        error = $"the render scale must be \"auto\" or a number from {Lowest.ToString(CultureInfo.InvariantCulture)} to 1, not '{text}': the automatic scale is used";
        return null;
    }

    /// <summary>Takes one frame's working time against the frame's budget (both in milliseconds).</summary>
    public void FrameWorked(double workMs, double budgetMs)
    {
        if (_fixed != null || budgetMs <= 0 || !double.IsFinite(workMs)) return;
        _workMs[_count++] = workMs;
        if (_count < Window) return;
        _count = 0;
        // The launch's first seconds (compiling, uploading) say nothing about the frames to come.
        if (++_seconds <= SettleSeconds) return;
        if (_seconds >= _barredUntil) _lowestAllowed = Steps - 1;
        // The median of the second, so one hitch (a collection, the machine's other work) moves nothing.
        Array.Sort(_workMs);
        double typical = _workMs[Window / 2];

        if (!double.IsNaN(_beforeStep))
        {
            bool paid = typical < _beforeStep * Gain;
            _beforeStep = double.NaN;
            if (!paid)
            {
                Move(-1);
                _lowestAllowed = _step;
                _barredUntil = _seconds + _retryAfter;
                _retryAfter = Math.Min(LongestRetry, _retryAfter * 2);
                return;
            }
            _retryAfter = FirstRetry;
        }
        if (typical > High * budgetMs)
        {
            _calm = 0;
            if (_step < _lowestAllowed) { _beforeStep = typical; Move(+1); }
        }
        else if (typical < Low * budgetMs && _step > 0)
        {
            if (++_calm >= GrowAfter) Move(-1);
        }
        else _calm = 0;
    }

    void Move(int by)
    {
        _step += by;
        _calm = 0;
        Current = 1f - _step * Step;
    }
}
