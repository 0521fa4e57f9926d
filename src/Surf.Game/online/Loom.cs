using Surf.Engine;

namespace Surf.Game;

/// <summary>The main-thread dispatcher: other threads queue actions here and the frame loop runs them,
/// in the order they were queued, at the start of its next per-frame step.</summary>
public sealed class Loom : Component
{
    public const int maxThreads = 512;
    public static Loom? Current { get => Session.Current.Find<Loom>(); private set => Session.Current.Register(value); }
    // Process-wide on purpose: it bounds the thread pool's work for every host at once.
    static int numThreads;

    public struct DelayedQueueItem
    {
        public float time;
        public Action action;
    }

    readonly List<Action> _actions = new();
    readonly List<DelayedQueueItem> _delayed = new();
    readonly List<Action> _currentActions = new();
    readonly List<DelayedQueueItem> _currentDelayed = new();

    protected override void Awake() => Current = this;

    protected override void OnDestroy() => Session.CurrentOrNull?.Unregister(this);

    /// <summary>The dispatcher of the current scene, made on the main thread when there is none yet.</summary>
    public static Loom Initialize()
    {
        if (Current != null && !Current.destroyed) return Current;
        var go = new GameObject("Loom");
        World.Current.AddRootObject(go);
        return go.AddComponent<Loom>();
    }

    /// <summary>Runs on the next frame (or once <paramref name="time"/> seconds of game time have passed). Any thread.</summary>
    public void Queue(Action action, float time = 0f)
    {
        if (time <= 0f)
        {
            lock (_actions) _actions.Add(action);
            return;
        }
        float due = World.HasCurrent ? World.Current.time + time : time;
        lock (_delayed) _delayed.Add(new DelayedQueueItem { time = due, action = action });
    }

    public static void QueueOnMainThread(Action action, float time = 0f)
    {
        var loom = Current;
        if (loom == null) { Log.Error("no dispatcher in this scene: an action for the main thread is dropped"); return; }
        loom.Queue(action, time);
    }

    /// <summary>Runs an action on the worker pool, with at most <see cref="maxThreads"/> in flight.</summary>
    public static void RunAsync(Action action)
    {
        while (Volatile.Read(ref numThreads) >= maxThreads) Thread.Sleep(1);
        Interlocked.Increment(ref numThreads);
        // The worker acts for this thread's game: it sees the same session.
        ThreadPool.QueueUserWorkItem(RunAction, Session.Carry(action));
    }

    static void RunAction(object? action)
    {
        try { ((Action)action!)(); }
        catch (Exception e) { Log.Error($"Loom action failed: {e.Message}"); }
        finally { Interlocked.Decrement(ref numThreads); }
    }

    protected override void Update()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        // One failing handler does not keep the others of the frame from running.
        foreach (var a in _currentActions) Run(a);
        _currentActions.Clear();
        if (_delayed.Count == 0) return;
        float now = World.Current.time;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].time > now) continue;
                _currentDelayed.Insert(0, _delayed[i]);
                _delayed.RemoveAt(i);
            }
        }
        foreach (var d in _currentDelayed) Run(d.action);
        _currentDelayed.Clear();
    }

    static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"a response handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
