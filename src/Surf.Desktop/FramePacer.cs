using System.Diagnostics;
using Raylib_cs;

namespace Surf.Desktop;

/// <summary>Keeps the frame rate at a cap where the driver gives no vertical sync (a virtual display,
/// a driver that ignores the hint), so the game does not spin a core. While it waits it keeps reading
/// the window's input every couple of milliseconds, so a press shorter than a frame is still seen. With
/// vertical sync the swap already waits and the pacer has little or nothing left to wait.</summary>
public sealed class FramePacer
{
    const double PollSeconds = 0.002, IdleSeconds = 0.1;
    readonly long _interval;
    long _next;

    public int Fps { get; }

    readonly CloseButton _close;

    public FramePacer(int fps, CloseButton close)
    {
        _close = close;
        if (fps <= 0) throw new ArgumentOutOfRangeException(nameof(fps), "a frame cap must be at least one frame a second");
        Fps = fps;
        _interval = Stopwatch.Frequency / fps;
        _next = Stopwatch.GetTimestamp() + _interval;
    }

    /// <summary>The cap for this display: what was asked for, else its refresh rate, else 60.</summary>
    public static int CapFor(int asked, int refreshRate) => asked > 0 ? asked : refreshRate > 0 ? refreshRate : 60;

    /// <summary>Waits for the next frame's time, reading input (<paramref name="poll"/>) after each look at
    /// the window's events. A frame that ran late starts the count afresh rather than hurrying to catch up.</summary>
    public void WaitForNextFrame(Action poll)
    {
        poll();
        long now = Stopwatch.GetTimestamp();
        while (now < _next)
        {
            // Whole milliseconds: the system sleeps no finer, and a shorter sleep would spin.
            int ms = (int)Math.Ceiling(Math.Min(PollSeconds, (_next - now) / (double)Stopwatch.Frequency) * 1000);
            Thread.Sleep(Math.Max(1, ms));
            Look();
            poll();
            now = Stopwatch.GetTimestamp();
        }
        _next += _interval;
        if (_next < now) _next = now + _interval;
    }

    /// <summary>A pause while nothing is drawn (the window is minimised): a tenth of a second of reading
    /// the window's events.</summary>
    public void Idle(Action poll)
    {
        Thread.Sleep(TimeSpan.FromSeconds(IdleSeconds));
        Look();
        poll();
        _next = Stopwatch.GetTimestamp() + _interval;
    }

    void Look()
    {
        Raylib.PollInputEvents();
        _close.Look();
    }
}
