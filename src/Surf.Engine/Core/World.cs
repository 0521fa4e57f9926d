using System.Numerics;

namespace Surf.Engine;

/// <summary>One running game: its scene objects, clock, random generator, input, tasks, contacts and
/// services. Game code reaches the running world through <see cref="Current"/>.</summary>
public sealed class World
{
    // NOTE: the current world belongs to the thread that steps it (and follows its work into the workers it
    // starts and past its awaits): two worlds on two threads never meet.
    static readonly AsyncLocal<World?> _flow = new();
    static World? _current { get => _flow.Value; set => _flow.Value = value; }
    public static World Current => _current ?? throw new InvalidOperationException("no world is running");
    public static bool HasCurrent => _current != null;

    /// <summary>Longest frame the clock accepts: a hitch longer than this runs the game slower instead
    /// of throwing it far ahead (and through obstacles).</summary>
    public const float MaxDeltaTime = 0.1f;

    internal readonly List<GameObject> _roots = new();
    readonly List<Component> _components = new();
    readonly List<Component> _toStart = new(1024);
    // Only components that have a per-frame or late-step hook are walked each frame.
    readonly HookList<Component> _updaters = new(HookSlots.Update);
    readonly HookList<Component> _lateUpdaters = new(HookSlots.LateUpdate);

    /// <summary>A component that has woken gets its first-frame hook at the start of the next frame.</summary>
    internal void QueueStart(Component c) => _toStart.Add(c);
    readonly List<(GameObject Target, float At, int Use)> _delayedDestroys = new(128);
    readonly List<GameObject> _destroyNow = new(128);
    readonly List<Component> _componentsToRemove = new();

    public readonly GameRandom Random;
    /// <summary>The seed the world was made with.</summary>
    public readonly int Seed;
    public readonly Input Input = new();
    public readonly PointerRouter Pointer = new();
    public readonly FocusNavigator Focus = new();
    public readonly TaskScheduler Tasks = new();
    public readonly ContactSystem Contacts = new();
    public readonly Resources Resources = new();
    public readonly RenderRegistry Render = new();
    public Preferences Preferences;
    public IAudioBackend Audio = new SilentAudio();
    bool _audioMuted;

    /// <summary>Every sound silenced at once (a full-screen advertisement over the game); sources keep playing unheard.</summary>
    public bool AudioMuted
    {
        get => _audioMuted;
        set
        {
            _audioMuted = value;
            Audio.SetMuted(value);
        }
    }
    public readonly Device Device = new();

    public int ScreenWidth = 1280, ScreenHeight = 720;

    // The clock.
    public float deltaTime, unscaledDeltaTime, time, unscaledTime;
    public float timeScale = 1f;
    public int frameCount;

    /// <summary>Called by the frame between the late step and the end-of-frame tasks; the backend draws here.</summary>
    public Action? Draw;

    /// <summary>Off for the steps of a display frame before its last: a frame that catches up draws once.</summary>
    public bool DrawEnabled = true;

    /// <summary>Called in every frame after the first-frame hooks and before the per-frame hooks, with the clock
    /// already advanced: the one point where a run takes its input, so a recorded input replays at the same place.</summary>
    public Action? BeforeUpdates;

    public int HookExceptions { get; private set; }

    /// <summary>The thread that runs the frames, from the first frame on (0 before it): the scene may be built
    /// and started on another.</summary>
    public int FrameThreadId { get; private set; }

    public World(int seed = 0, Preferences? preferences = null)
    {
        Seed = seed;
        Random = new GameRandom(seed);
        Preferences = preferences ?? Preferences.InMemory();
    }

    /// <summary>Makes this the world that game code sees.</summary>
    public void MakeCurrent() => _current = this;

    public static void ClearCurrent(World w)
    {
        if (_current == w) _current = null;
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Puts an object (and its children) into the world at the root.</summary>
    public void AddRootObject(GameObject go) => AddRoot(go);

    internal void AddRoot(GameObject go)
    {
        if (go.World == null) Attach(go);
        if (!_roots.Contains(go)) _roots.Add(go);
        go.RefreshActiveInHierarchy();
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Brings a template-built object tree into this world: components are registered in tree
    /// order and wake up when their object is active.</summary>
    internal void Attach(GameObject go)
    {
        go.World = this;
        go.ForceInactiveFlag();
        foreach (var c in go._components) Register(c);
        foreach (var child in go.transform._children) Attach(child.gameObject);
    }

    internal void Register(Component c)
    {
        _components.Add(c);
        c._slots = default; // a copy brings its source's places
        var hooks = HookMask.Of(c.GetType());
        if ((hooks & HookMask.Update) != 0) _updaters.Add(c);
        if ((hooks & HookMask.LateUpdate) != 0) _lateUpdaters.Add(c);
        if (c is Collider col) Contacts.Add(col);
        Render.Add(c);
    }

    /// <summary>The component, its object or a parent was switched on: the frame's loops look at it again.</summary>
    internal void Wake(Component c)
    {
        _updaters.Wake(c);
        _lateUpdaters.Wake(c);
        if (c is Collider col) Contacts.Wake(col);
    }

    /// <summary>An object by its path from a root, as in "Cameras/MainCamera".</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var r in _roots)
        {
            if (r._destroyed || !rootName.SequenceEqual(r.name)) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path, slash + 1);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    /// <summary>Every live component of a type, in creation order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) results.Add(t);
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    /// <summary>One frame, in this fixed order: input sampled and routed to the interface (pointer, then keyboard focus), first-frame hooks of new components,
    /// per-frame hooks, frame-stepped tasks, contact pass, late step, drawing, end-of-frame tasks,
    /// deferred destruction.</summary>
    public void Step(float dt)
    {
        var previous = _current;
        _current = this;
        FrameThreadId = Environment.CurrentManagedThreadId;
        Stepping = true;
        try
        {
            Input.BeginFrame();
            Pointer.Process(this);
            Focus.Process(this);

            if (_clockAhead) _clockAhead = false;
            else AdvanceClock(dt);

            RunStarts();

            if (BeforeUpdates != null)
            {
                try { BeforeUpdates(); } catch (Exception e) { HookExceptions++; Log.Error("the frame's input step failed: " + e); }
            }

            int count = _updaters.Count;
            for (int i = _updaters.NextAwake(-1, count); i >= 0; i = _updaters.NextAwake(i, count))
            {
                var c = _updaters[i];
                if (!c.isActiveAndEnabled) { _updaters.Sleep(i); continue; }
                if (!c._started) continue;
                try { c.CallUpdate(); } catch (Exception e) { ReportHookException(c, e); }
            }

            Tasks.StepFrame(time);
            Contacts.Step();

            count = _lateUpdaters.Count;
            for (int i = _lateUpdaters.NextAwake(-1, count); i >= 0; i = _lateUpdaters.NextAwake(i, count))
            {
                var c = _lateUpdaters[i];
                if (!c.isActiveAndEnabled) { _lateUpdaters.Sleep(i); continue; }
                if (!c._started) continue;
                try { c.CallLateUpdate(); } catch (Exception e) { ReportHookException(c, e); }
            }

            Render.StepParticles(deltaTime);

            if (Draw != null && DrawEnabled)
            {
                try { Draw(); } catch (Exception e) { Log.Error("draw failed: " + e); }
            }

            Tasks.StepEndOfFrame();
            RunDestroys();
        }
        finally
        {
            Stepping = false;
            if (previous != null) _current = previous;
        }
    }

    /// <summary>True while a frame runs (from its input to its deferred destruction).</summary>
    public bool Stepping { get; private set; }

    void AdvanceClock(float dt)
    {
        if (dt < 0f) dt = 0f;
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        deltaTime = MathF.Min(dt, MaxDeltaTime) * timeScale;
        time += deltaTime;
        frameCount++;
    }

    bool _clockAhead;

    /// <summary>Game time starts again from zero (a run begins): what waits on it keeps the time it has left, so a
    /// run sees the same clock however long the menus before it took.</summary>
    public void RebaseClock()
    {
        float shift = time;
        if (shift == 0f) return;
        time = 0f;
        Tasks.Rebase(shift);
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var d = _delayedDestroys[i];
            _delayedDestroys[i] = (d.Target, d.At - shift, d.Use);
        }
    }

    /// <summary>Runs the first-frame hooks of what the world holds now ahead of the next frame, on that frame's
    /// clock (<paramref name="dt"/>): a launch that builds the scene on a worker gives this work to the worker
    /// too. The next frame keeps that clock and starts only what came since, so the game goes on as if that
    /// frame had run them itself, only before it took its input.</summary>
    public void StartAhead(float dt)
    {
        if (_clockAhead) return;
        var previous = _current;
        _current = this;
        try
        {
            AdvanceClock(dt);
            _clockAhead = true;
            RunStarts();
        }
        finally
        {
            if (previous != null) _current = previous;
        }
    }

    void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // Components created by a Start hook wait for the next frame, like any other new component.
        int n = _toStart.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _toStart[i];
            if (c._destroyed) continue;
            // A component that is switched off leaves the queue; switching it on queues it again.
            if (c._started || !c._awoken || !c.isActiveAndEnabled) continue;
            c._started = true;
            try { c.CallStart(); } catch (Exception e) { ReportHookException(c, e); }
        }
        // Move the ones added during the loop behind the kept ones.
        for (int i = n; i < _toStart.Count; i++) _toStart[kept++] = _toStart[i];
        _toStart.RemoveRange(kept, _toStart.Count - kept);
    }

    internal void ScheduleDestroy(GameObject go, float delay)
    {
        if (delay <= 0f) _destroyNow.Add(go);
        else _delayedDestroys.Add((go, time + delay, go._useCount));
    }

    internal void ScheduleDestroy(Component c)
    {
        _componentsToRemove.Add(c);
    }

    void RunDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at, use) = _delayedDestroys[i];
            if (at > time) continue;
            // A reused copy is only destroyed by the requests of its current use.
            if (target._useCount == use) _destroyNow.Add(target);
            _delayedDestroys.RemoveAt(i);
        }
        if (_destroyNow.Count == 0 && _componentsToRemove.Count == 0) return;
        bool removed = _componentsToRemove.Count > 0;
        for (int i = 0; i < _destroyNow.Count; i++)
        {
            var go = _destroyNow[i];
            if (go._template != null && !_clearing) Park(go);
            else { DestroyTree(go); removed = true; }
        }
        _destroyNow.Clear();
        foreach (var c in _componentsToRemove) DestroyComponent(c);
        _componentsToRemove.Clear();
        if (!removed) return;
        _components.RemoveAll(static c => c._destroyed);
        _updaters.RemoveDestroyed();
        _lateUpdaters.RemoveDestroyed();
        Contacts.RemoveDestroyed();
        Render.RemoveDestroyed();
    }

    bool _clearing;

    /// <summary>Keeps a destroyed copy of a reusable template, switched off at the root, for its next use.</summary>
    internal void Park(GameObject go)
    {
        if (go._destroyed || go._idleParked) return;
        go.SetActive(false);
        if (go.transform.parent != null) go.transform.SetParent(null);
        go._idleParked = true;
        (go._template!._idleCopies ??= new Stack<GameObject>()).Push(go);
    }

    void DestroyTree(GameObject go)
    {
        if (go._destroyed) return;
        if (go.activeInHierarchy) go.SetActive(false);
        var children = go.transform._children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        for (int i = go._components.Count - 1; i >= 0; i--) DestroyComponent(go._components[i]);
        go._destroyed = true;
        if (go.transform.parent == null) _roots.Remove(go);
        else go.transform.parent._children.Remove(go.transform);
        go.transform.SetParentLink(null);
    }

    void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c._awoken && c.enabled && c.gameObject.activeInHierarchy) c.SafeCall(Component.Hook.OnDisable);
        if (c._awoken) c.SafeCall(Component.Hook.OnDestroy);
        c._destroyed = true;
        Tasks.StopOwnedBy(c);
        c.gameObject._components.Remove(c);
    }

    /// <summary>Destroys every object and stops every task: the end of a scene.</summary>
    public void Clear()
    {
        _clearing = true;
        foreach (var r in _roots.ToArray()) ScheduleDestroy(r, 0f);
        _delayedDestroys.Clear();
        RunDestroys();
        _clearing = false;
        Tasks.StopAll();
    }

    /// <summary>An exception in one hook is logged and the frame goes on.</summary>
    internal static void ReportHookException(Component c, Exception e)
    {
        if (_current != null) _current.HookExceptions++;
        Log.Error($"{c.GetType().Name} on '{c.gameObject.name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    internal void CountHookException() => HookExceptions++;

    /// <summary>Projects with the main camera into screen pixels (origin top left, y down).</summary>
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);
}
