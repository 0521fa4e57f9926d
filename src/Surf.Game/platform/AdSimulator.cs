using Surf.Engine;

namespace Surf.Game;

/// <summary>The clock both advertising simulators answer by: every SDK callback is posted here with the
/// configured latency and delivered when it falls due, on the main thread (ticked by the scene's
/// <see cref="AdOverlay"/>) or, when a caller did not ask for the main thread, on a pool thread as an SDK
/// would. Real time: a paused game does not stop an advertisement from loading.</summary>
public static class AdSimulator
{
    internal readonly record struct Pending(float Due, bool MainThread, Action Callback);

    /// <summary>One session's clock, callbacks waiting and generator.</summary>
    public sealed class Queue
    {
        internal readonly List<Pending> pending = new();
        internal readonly List<Pending> due = new();
        internal float clock;
        internal readonly Random random = new(1234);
        internal int cardsShown;
    }

    static Queue Q => Session.Current.Ads.simulator;
    static List<Pending> _pending => Q.pending;
    static List<Pending> _due => Q.due;
    static float _clock { get => Q.clock; set => Q.clock = value; }
    static Random _random => Q.random;

    public static AdSimConfig Config => AdSimConfig.Current;

    /// <summary>Cards shown in this launch, across scenes: each advertises another surfer and board.</summary>
    public static int CardsShown { get => Q.cardsShown; set => Q.cardsShown = value; }

    /// <summary>Callbacks posted and not yet delivered.</summary>
    public static int PendingCount => _pending.Count;

    /// <summary>Whether this request gets an advertisement, by the fill rate.</summary>
    public static bool Fills() => _random.NextDouble() < Config.FillRate;

    /// <summary>Delivers <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static void Post(float delay, bool mainThread, Action callback) =>
        _pending.Add(new Pending(_clock + MathF.Max(0f, delay), mainThread, callback));

    /// <summary>Advances the clock and delivers what fell due, oldest first. Called once a frame.</summary>
    public static void Tick(float dt)
    {
        _clock += dt;
        if (_pending.Count == 0) return;
        _due.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Due <= _clock) _due.Add(_pending[i]);
        if (_due.Count == 0) return;
        _pending.RemoveAll(p => p.Due <= _clock);
        foreach (var p in _due)
        {
            if (p.MainThread) Run(p.Callback);
            else
            {
                // As an SDK's own thread would, but acting for this game: it sees the same session.
                var callback = Session.Carry(p.Callback);
                ThreadPool.QueueUserWorkItem(_ => Run(callback));
            }
        }
        _due.Clear();
    }

    static void Run(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Error("advertising callback failed: " + e); }
    }
}
