using System.Diagnostics;
using System.Runtime.InteropServices;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>Where the frame loop is, for a watchdog thread's report.</summary>
public enum FramePhase { Starting, Stepping, Drawing, Waiting, Closing }

/// <summary>Watches the frame loop from a thread of its own. The loop beats once a frame and says which phase it is
/// in. A loop that has not beaten for a while is named in the log once, with its phase (a frame held inside the
/// graphics driver cannot be seen any other way). A quit signal that the loop has not answered after a few seconds
/// would otherwise leave a game that nothing but a kill ends, and a kill loses the run's coins: the watchdog then
/// saves the profile itself and ends the process.</summary>
public sealed class FrameWatchdog : IDisposable
{
    public static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(10), AnswerWithin = TimeSpan.FromSeconds(5);

    readonly Func<string?> _quitAsked;
    readonly Action _save;
    readonly Action<int> _exit;
    readonly Func<long> _now;
    readonly Thread? _thread;
    readonly ManualResetEventSlim _stop = new();
    long _lastBeat;
    long _askedAt = -1;
    volatile int _phase;
    bool _saidStuck, _ended;
    volatile bool _saved;

    /// <param name="quitAsked">The quit signal that has come, or null.</param>
    /// <param name="save">Saves the profile; called on the watchdog's thread, only when the loop no longer answers.</param>
    /// <param name="exit">Ends the process with the code; the default leaves at once, since whatever holds the loop may
    /// hold an orderly exit too.</param>
    /// <param name="now">The clock in <see cref="Stopwatch"/> ticks; the watchdog runs no thread of its own when given one,
    /// and <see cref="Check"/> is called by hand.</param>
    public FrameWatchdog(Func<string?> quitAsked, Action save, Action<int>? exit = null, Func<long>? now = null)
    {
        _quitAsked = quitAsked;
        _save = save;
        _exit = exit ?? LeaveNow;
        _now = now ?? Stopwatch.GetTimestamp;
        _lastBeat = _now();
        if (now != null) return;
        _thread = new Thread(Watch) { IsBackground = true, Name = "frame watchdog" };
        _thread.Start();
    }

    public FramePhase Phase => (FramePhase)_phase;

    /// <summary>A frame was finished (or, while the window is hidden, a tenth of a second of waiting).</summary>
    public void Beat() => Interlocked.Exchange(ref _lastBeat, _now());

    public void Enter(FramePhase phase) => _phase = (int)phase;

    /// <summary>The loop has saved the profile on its way out: a forced end need not save it again.</summary>
    public void ProfileSaved() => _saved = true;

    void Watch()
    {
        while (!_stop.Wait(250)) Check();
    }

    /// <summary>One look at the loop.</summary>
    public void Check()
    {
        if (_ended) return;
        long now = _now();
        var quiet = Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastBeat), now);
        var phase = Phase;
        if (quiet >= StuckAfter && !_saidStuck && phase != FramePhase.Closing)
        {
            _saidStuck = true;
            Log.Error($"no frame has finished for {(int)quiet.TotalSeconds} s; the frame loop is {Describe(phase)}");
        }
        else if (quiet < StuckAfter) _saidStuck = false;

        string? signal = _quitAsked();
        if (signal == null) return;
        if (_askedAt < 0) { _askedAt = now; return; }
        // Closing has steps of its own (the server's stop, the window's): they get longer.
        var within = phase == FramePhase.Closing ? AnswerWithin * 3 : AnswerWithin;
        if (Stopwatch.GetElapsedTime(_askedAt, now) < within || Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastBeat), now) < within) return;
        // The loop saw no frame since the signal came: it cannot close the game itself.
        _ended = true;
        Log.Error($"the game has not answered {signal} for {(int)within.TotalSeconds} s ({Describe(phase)}): saving the profile and ending the game");
        try { if (!_saved) _save(); }
        catch (Exception e) { Log.Error($"saving the profile before ending the game failed: {e.Message}"); }
        Log.CloseFile();
        _exit(0);
    }

    static string Describe(FramePhase phase) => phase switch
    {
        FramePhase.Starting => "starting",
        FramePhase.Stepping => "stepping the game",
        FramePhase.Drawing => "drawing (inside the graphics driver or the renderer)",
        FramePhase.Waiting => "waiting for the next frame",
        _ => "closing",
    };

    static unsafe void LeaveNow(int code)
    {
        // An orderly exit runs the libraries' own clean-up, which may wait on the very thread that is held.
        foreach (string name in new[] { "libc.so.6", "libc" })
            if (NativeLibrary.TryLoad(name, out var libc) && NativeLibrary.TryGetExport(libc, "_exit", out var exit))
                ((delegate* unmanaged<int, void>)exit)(code);
        Environment.Exit(code);
    }

    public void Dispose()
    {
        Enter(FramePhase.Closing);
        _stop.Set();
        _thread?.Join(TimeSpan.FromSeconds(1));
    }
}
