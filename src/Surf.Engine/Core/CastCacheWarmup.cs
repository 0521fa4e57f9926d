using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Surf.Engine;

/// <summary>Grows the runtime's cast cache to its full size while the game loads. The runtime keeps the
/// answers of type checks ("is this object a BlockBase") in one table for the whole process, and doubles
/// the table when a new answer finds no room: 12 to 98 KB, allocated by whichever thread asked. Threads
/// that start beside the game (the embedded server, the requests) fill the table at their own pace, so
/// the doubling used to land now and then in a frame of a run, on the first check of a new pair of types
/// there. Once the table is as large as it gets it only replaces answers, which costs nothing.</summary>
public static class CastCacheWarmup
{
    /// <summary>New pairs asked in a row without the table growing before the warm-up calls it full: more
    /// than the largest table holds, so a table that could still grow would have done so.</summary>
    public const int QuietPairs = 8192;

    static readonly object Gate = new();
    static Task<int>? _growing;

    /// <summary>Starts the warm-up on a worker, once per process, over the types of <paramref name="assemblies"/>;
    /// every later call returns the same task. Its result is how many pairs it asked.</summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        lock (Gate) return _growing ??= OwnThread.Run("cast cache warm-up", () => Grow(assemblies));
    }

    static int Grow(Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies) types.AddRange(CheckableTypes(assembly));
        int asked = 0, quiet = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var target in types)
        {
            foreach (var source in types)
            {
                if (source == target) continue;
                target.IsAssignableFrom(source);
                asked++;
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now != allocated) { allocated = now; quiet = 0; }
                else if (++quiet >= QuietPairs) return asked;
            }
        }
        return asked;
    }

    // A type trimmed out of the build is one no check ever asks about: leaving it out of the warm-up is right.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "only the types the build kept can be checked")]
    static IEnumerable<Type> CheckableTypes(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t != null && !t.ContainsGenericParameters) yield return t;
    }
}
