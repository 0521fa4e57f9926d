using Surf.Engine;

namespace Surf.Game;

/// <summary>Everything one host's game holds: the run's values, the profile's values, the online client's
/// and the advertising's, and the scene's services and panels. <see cref="GameHost.Create"/> makes one and
/// disposing the host drops it, so a new host starts from nothing; the class-wide names the game uses
/// (<c>GameController.money</c>, <c>UIStartPanel.instance</c>) forward here.
/// NOTE: the current session belongs to the thread that makes or steps its host, as <see cref="World.Current"/>
/// does, and follows that thread's work into the workers it starts and past its awaits; two hosts on two
/// threads never meet.</summary>
public sealed class Session
{
    // Reading a flow's value costs a few nanoseconds; setting the same value again allocates nothing.
    static readonly AsyncLocal<Session?> _flow = new();
    static Session? _current { get => _flow.Value; set => _flow.Value = value; }

    public static Session Current => _current ?? throw new InvalidOperationException("no game session on this thread: create or step a GameHost on it first");
    public static bool HasCurrent => _current != null;
    /// <summary>The current session, or null on a thread that has none.</summary>
    public static Session? CurrentOrNull => _current;

    public readonly RunValues Run = new();
    public readonly ProfileValues Profile = new();
    public readonly OnlineValues Online = new();
    public readonly AdValues Ads = new();
    public readonly ShellValues Shell = new();

    object?[] _services = new object?[ServiceSlots.Count + 8];

    /// <summary>Makes this the session the game code on this thread sees.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Forgets this session on this thread, when it is the current one.</summary>
    public void ClearCurrent()
    {
        if (_current == this) _current = null;
    }

    /// <summary>Runs <paramref name="action"/> with this session current on the calling thread, as a worker
    /// that acts for the game does.</summary>
    public void RunAs(Action action)
    {
        var before = _current;
        _current = this;
        try { action(); }
        finally { _current = before; }
    }

    /// <summary>Wraps <paramref name="action"/> so that it runs with the calling thread's session current
    /// wherever it runs, even on a thread started without the caller's flow.</summary>
    public static Action Carry(Action action)
    {
        var session = _current;
        return session == null ? action : () => session.RunAs(action);
    }

    /// <summary>The scene's <typeparamref name="T"/>; a scene without one is a programmer's mistake.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in this scene");

    /// <summary>The scene's <typeparamref name="T"/>, or null when it has none.</summary>
    public T? Find<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        var services = _services;
        return slot < services.Length ? (T?)services[slot] : null;
    }

    /// <summary>This session's own <typeparamref name="T"/>, made on first use: the state a class keeps for
    /// one host (a staged moment's progress), which a new host starts again.</summary>
    public T Own<T>() where T : class, new()
    {
        var found = Find<T>();
        if (found != null) return found;
        var made = new T();
        Register(made);
        return made;
    }

    /// <summary>Makes <paramref name="service"/> the scene's <typeparamref name="T"/> (components call it in
    /// their Awake; the last to wake wins, as a scene switch's new objects do).</summary>
    public void Register<T>(T? service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length) Array.Resize(ref _services, slot + 8);
        _services[slot] = service;
    }

    /// <summary>Forgets <paramref name="service"/> when it is still the scene's <typeparamref name="T"/>.</summary>
    public void Unregister<T>(T service) where T : class
    {
        if (ReferenceEquals(Find<T>(), service)) Register<T>(null);
    }
}

/// <summary>Numbers the kinds of service, so a session finds one by its place in an array.</summary>
static class ServiceSlots
{
    // Process-wide on purpose: a kind of service has the same number in every session.
    static int _count;
    public static int Count => Volatile.Read(ref _count);
    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

static class ServiceSlot<T>
{
    public static readonly int Index = ServiceSlots.Next();
}
