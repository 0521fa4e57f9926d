using System.Diagnostics;
using System.Globalization;

namespace Surf.Desktop;

/// <summary>Frame times of a run and the start-up time, printed by the bench mode.</summary>
public sealed class FrameStats
{
    readonly List<double> _frameMs = new(4096);
    long _last;
    public double StartupMs = -1;
    // Allocation is counted over the frames of a running run, each from the end of the frame before.
    long _allocatedAtLast = -1;
    bool _lastInRun;
    long _runBytes;
    int _runFrames;
    // The first frames of a run that allocated, kept to say where to look: frame number and bytes.
    readonly int[] _allocatingFrames = new int[8];
    readonly long[] _allocatedBytes = new long[8];
    int _allocating;

    public int Frames => _frameMs.Count;
    public int RunFrames => _runFrames;

    /// <summary>Marks the end of a drawn frame; <paramref name="inRun"/> says whether the run was running in it.
    /// A frame counts for allocation when the run ran at the end of the frame before too: the frame that
    /// starts a run sets it up.</summary>
    public void FrameDone(bool inRun = false)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (inRun && _lastInRun && _allocatedAtLast >= 0)
        {
            long bytes = allocated - _allocatedAtLast;
            _runBytes += bytes;
            _runFrames++;
            if (bytes > 0 && _allocating < _allocatingFrames.Length)
            {
                _allocatingFrames[_allocating] = _frameMs.Count + 1;
                _allocatedBytes[_allocating++] = bytes;
            }
        }
        if (StartupMs < 0) StartupMs = SinceProcessStart();
        else _frameMs.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        _last = now;
        _lastInRun = inRun;
        // Read after the frame list has grown: the bench's own bookkeeping is not the game's.
        _allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The next frame is timed from now: time spent between frames on something else does not count.</summary>
    public void Resume()
    {
        if (StartupMs < 0) StartupMs = SinceProcessStart();
        _last = Stopwatch.GetTimestamp();
        _allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes allocated per frame of a running run.</summary>
    public double BytesPerFrame => _runFrames == 0 ? 0 : _runBytes / (double)_runFrames;

    /// <summary>One line for each of the first running frames that allocated ("frame 812: 56 bytes").</summary>
    public IEnumerable<string> AllocatingFrames()
    {
        for (int i = 0; i < _allocating; i++)
            yield return string.Create(CultureInfo.InvariantCulture, $"frame {_allocatingFrames[i]}: {_allocatedBytes[i]} bytes");
    }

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
        return string.Create(CultureInfo.InvariantCulture,
            $"window: {width}x{height}\nframes: {frames}\nrun_frames: {_runFrames}\np50_ms: {Percentile(50):F3}\np99_ms: {Percentile(99):F3}\nstartup_ms: {StartupMs:F1}\nbytes_per_frame: {BytesPerFrame:F1}");
    }
}
