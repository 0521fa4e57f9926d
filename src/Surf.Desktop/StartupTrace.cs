using System.Diagnostics;
using System.Globalization;

namespace Surf.Desktop;

/// <summary>The launch's phases with their times, for whoever wants to know where a start-up goes
/// (--trace-startup prints them at exit). Off, a mark costs one test; on, it takes a slot of a fixed
/// table, from any thread, and allocates nothing.</summary>
public static class StartupTrace
{
    const int Capacity = 64;
    // NOTE: static on purpose: a process has one launch, and its phases are marked from the program's first line
    // on, on every thread of the launch, before any host or window exists to hold them.
    static readonly string[] Names = new string[Capacity];
    static readonly long[] Stamps = new long[Capacity];
    static readonly int[] Threads = new int[Capacity];
    static int _count;
    static long _origin;
    static double _originSinceStart;

    public static bool On { get; private set; }

    /// <summary>Starts the table; the time from the process's start to here is read once, from the system.</summary>
    public static void Begin()
    {
        _origin = Stopwatch.GetTimestamp();
        _originSinceStart = FrameStats.SinceProcessStart();
        On = true;
        Mark("main");
    }

    public static void Mark(string phase)
    {
        if (!On) return;
        int i = Interlocked.Increment(ref _count) - 1;
        if (i >= Capacity) return;
        Stamps[i] = Stopwatch.GetTimestamp();
        Threads[i] = Environment.CurrentManagedThreadId;
        Volatile.Write(ref Names[i], phase);
    }

    /// <summary>One line a mark, in the order they were made: milliseconds since the process started, since the
    /// mark before on the same thread, the thread and the phase that ended there.</summary>
    public static IEnumerable<string> Lines()
    {
        int n = Math.Min(Volatile.Read(ref _count), Capacity);
        var lastOnThread = new Dictionary<int, long>();
        for (int i = 0; i < n; i++)
        {
            string? name = Volatile.Read(ref Names[i]);
            if (name == null) continue;
            double at = _originSinceStart + Stopwatch.GetElapsedTime(_origin, Stamps[i]).TotalMilliseconds;
            double step = lastOnThread.TryGetValue(Threads[i], out long before) ? Stopwatch.GetElapsedTime(before, Stamps[i]).TotalMilliseconds : 0;
            lastOnThread[Threads[i]] = Stamps[i];
            yield return string.Create(CultureInfo.InvariantCulture, $"startup: {at,7:0.0} ms  +{step,6:0.0}  thread {Threads[i],2}  {name}");
        }
    }
}
