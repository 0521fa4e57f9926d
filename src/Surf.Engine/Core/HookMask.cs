/*
 * Finds by reflection which per-frame methods of Component a type overrides, and caches the answer
 * per type as bit flags under a lock.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Surf.Engine;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal static class HookMask
{
    /// <summary>
    /// Bits, so a type with both hooks gives 3; HookSlots numbers the same hooks as indexes 0 and
    /// 1.
    /// </summary>
    public const int Update = 1, LateUpdate = 2;
    static readonly Dictionary<Type, int> Cache = new();

    public static int Of([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out int mask)) return mask;
            mask = 0;
            if (Overrides(type, "Update")) mask |= Update;
            if (Overrides(type, "LateUpdate")) mask |= LateUpdate;
            Cache[type] = mask;
            return mask;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A same-named method that hides Component's has another base definition and doesn't
        // count; an override inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
