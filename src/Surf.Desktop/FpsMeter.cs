using System.Diagnostics;

namespace Surf.Desktop;

/// <summary>Counts the frames drawn in each wall-clock second and prints the count to standard error, for
/// a given number of seconds: a check that the frame cap holds.</summary>
public sealed class FpsMeter(int seconds)
{
    readonly long _start = Stopwatch.GetTimestamp();
    int _second, _frames;

    /// <summary>Counts a frame; true once the last second is over.</summary>
    public bool FrameDone()
    {
        _frames++;
        int second = (int)Stopwatch.GetElapsedTime(_start).TotalSeconds;
        if (second == _second) return false;
        Console.Error.WriteLine($"frames_per_second: {_frames}");
        _frames = 0;
        _second = second;
        return _second >= seconds;
    }
}
