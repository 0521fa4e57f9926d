using System.Collections.Concurrent;
using System.Reflection;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Our stand-in for the host activity that surrounds the game: host methods called by name, and
/// host events delivered to a scene object's public method by the object's name, the method's name and
/// one string, on the main thread. The desktop program (and tests) define what each method does.</summary>
public sealed class HostActivity
{
    readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<(string Object, string Method, string Argument)> _events = new();

    /// <summary>The activity of the current host, as the bridge hands it out.</summary>
    public static HostActivity? Current { get => Session.Current.Shell.host; internal set => Session.Current.Shell.host = value; }

    /// <summary>Defines (or replaces) what the host method <paramref name="name"/> does.</summary>
    public void Define(string name, Func<object?[], object?> body) => _methods[name] = body;

    public bool Has(string name) => _methods.ContainsKey(name);

    /// <summary>Calls a host method; a missing method is a programmer's mistake and throws, as a failed bridge call does.</summary>
    public object? Call(string name, params object?[] args)
    {
        if (!_methods.TryGetValue(name, out var body)) throw new MissingMethodException($"the host activity has no method '{name}'");
        return body(args);
    }

    public T? Call<T>(string name, params object?[] args) => Call(name, args) is T t ? t : default;

    /// <summary>Queues an event from the host (any thread); it is delivered at the start of the next frame.</summary>
    public void SendEvent(string objectName, string method, string argument) => _events.Enqueue((objectName, method, argument));

    /// <summary>Delivers the queued events, in order, on the main thread.</summary>
    public void DeliverEvents(World world)
    {
        while (_events.TryDequeue(out var e))
        {
            var go = world.Find(e.Object);
            if (go == null) { Log.Error($"host event {e.Method}: no scene object named '{e.Object}'"); continue; }
            if (!Invoke(go, e.Method, e.Argument)) Log.Error($"host event: '{e.Object}' has no public method {e.Method}(string)");
        }
    }

    static bool Invoke(GameObject go, string method, string argument)
    {
        var components = new List<Component>();
        go.GetComponents(components);
        foreach (var comp in components)
        {
            var mi = comp.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(string) });
            if (mi == null) continue;
            mi.Invoke(comp, new object[] { argument });
            return true;
        }
        return false;
    }
}
