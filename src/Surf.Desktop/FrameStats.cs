using System.Diagnostics;
using System.Globalization;

namespace Surf.Desktop;

/// <summary>Frame times of a run and the start-up time, printed by the bench mode.</summary>
public sealed class FrameStats
{
    readonly List<double> _frameMs = new(4096);
    long _last;
    long _allocatedAtSecondHalf = -1;
    int _framesAtSecondHalf;
    public double StartupMs = -1;

    public int Frames => _frameMs.Count;

    /// <summary>Marks the end of a drawn frame.</summary>
    public void FrameDone()
    {
        long now = Stopwatch.GetTimestamp();
        if (StartupMs < 0) StartupMs = SinceProcessStart();
        else _frameMs.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        _last = now;
        // Allocation is counted over the later frames, once caches and atlases are warm.
        if (_frameMs.Count == 300) { _allocatedAtSecondHalf = GC.GetAllocatedBytesForCurrentThread(); _framesAtSecondHalf = _frameMs.Count; }
    }

    /// <summary>The next frame is timed from now: time spent between frames on something else does not count.</summary>
    public void Resume()
    {
        if (StartupMs < 0) StartupMs = SinceProcessStart();
        _last = Stopwatch.GetTimestamp();
    }

    long _allocatedAtEnd = -1;

    /// <summary>Stops the allocation count: what the report itself allocates must not count.</summary>
    public void Finish() => _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();

    public double BytesPerFrame => _allocatedAtSecondHalf < 0 || _allocatedAtEnd < 0 || _frameMs.Count <= _framesAtSecondHalf ? 0
        : (_allocatedAtEnd - _allocatedAtSecondHalf) / (double)(_frameMs.Count - _framesAtSecondHalf);

    public static double SinceProcessStart() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public double Percentile(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>The figures, with the size of the picture they were measured at, so figures taken at
    /// different sizes are never mixed up.</summary>
    public string Report(int frames, int width, int height)
    {
        if (_allocatedAtEnd < 0) Finish();
        return string.Create(CultureInfo.InvariantCulture,
            $"window: {width}x{height}\nframes: {frames}\np50_ms: {Percentile(50):F3}\np99_ms: {Percentile(99):F3}\nstartup_ms: {StartupMs:F1}\nbytes_per_frame: {BytesPerFrame:F1}");
    }
}
