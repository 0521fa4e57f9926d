namespace Surf.Engine;

/// <summary>A list of listeners called in the order they were added. Adding and removing copy the list,
/// so invoking never allocates and a listener may remove itself while the event runs.</summary>
public sealed class UIEvent
{
    Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>A separate event with the same listeners, for a copied control.</summary>
    public UIEvent Clone() => new() { _listeners = _listeners };

    public void Invoke()
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { UIEvents.Report(e); }
        }
    }
}

/// <summary>A list of listeners taking one value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>A separate event with the same listeners, for a copied control.</summary>
    public UIEvent<T> Clone() => new() { _listeners = _listeners };

    public void Invoke(T value)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { UIEvents.Report(e); }
        }
    }
}

static class UIEvents
{
    /// <summary>A failing listener is logged and the others still run, as a failing hook would be.</summary>
    internal static void Report(Exception e)
    {
        if (World.HasCurrent) World.Current.CountHookException();
        Log.Error($"interface listener failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
