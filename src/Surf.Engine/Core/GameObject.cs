using System.Numerics;
using System.Reflection;
using System.Diagnostics.CodeAnalysis;

namespace Surf.Engine;

/// <summary>A scene object: a name, an active flag, a tag and layer, components and children.
/// Objects that belong to no world are templates: their components never run until copied into one.</summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    internal World? World;
    internal bool _destroyed;

    /// <summary>Set on a template whose copies are kept and reused when destroyed: effects that come and
    /// go many times a minute then cost no allocation.</summary>
    public bool reuseCopies;
    internal GameObject? _template;
    internal Stack<GameObject>? _idleCopies;
    internal int _useCount;
    internal bool _idleParked;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
    }

    /// <summary>Creates an object in the current world, at the root or under <paramref name="parent"/>.</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent);
        else World.Current.AddRoot(go);
        return go;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool destroyed => _destroyed;
    public bool isTemplate => World == null;
    public IReadOnlyList<Component> components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (transform.parent == null || transform.parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (World != null && !_destroyed)
        {
            // By index: a hook may add components (they wake on their own) and must not cost an allocation.
            int count = _components.Count;
            for (int i = 0; i < count && i < _components.Count; i++)
            {
                var c = _components[i];
                if (c._destroyed) continue;
                if (now)
                {
                    World.Wake(c);
                    if (!c._awoken) { c._awoken = true; c.SafeCall(Component.Hook.Awake); }
                    if (!c._started) World.QueueStart(c);
                    if (c.enabled && _activeInHierarchy) c.SafeCall(Component.Hook.OnEnable);
                }
                else if (c._awoken && c.enabled) c.SafeCall(Component.Hook.OnDisable);
            }
        }
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInHierarchy();
    }

    internal void ForceInactiveFlag() => _activeInHierarchy = false;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.gameObject = this;
        _components.Add(component);
        if (World != null)
        {
            World.Register(component);
            if (_activeInHierarchy)
            {
                component._awoken = true;
                World.QueueStart(component);
                component.SafeCall(Component.Hook.Awake);
                if (component.enabled && _activeInHierarchy && !component._destroyed) component.SafeCall(Component.Hook.OnEnable);
            }
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below it, inactive ones included, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        foreach (var child in transform._children) child.gameObject.GetComponentsInChildren(results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || go._destroyed) return;
        if (go.World == null) { go._destroyed = true; return; }
        go.World.ScheduleDestroy(go, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component._destroyed) return;
        var world = component.gameObject.World;
        if (world == null) { component._destroyed = true; component.gameObject._components.Remove(component); return; }
        world.ScheduleDestroy(component);
    }

    /// <summary>Copies an object with all its children and components. References between parts of the
    /// copied hierarchy point into the copy; references to anything else are kept.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = TakeCopy(template, parent);
        copy.SetActive(template._activeSelf);
        return copy;
    }

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TakeCopy(template, parent);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        copy.SetActive(template._activeSelf);
        return copy;
    }

    /// <summary>The one door for copies that come and go: a copy is taken switched off, placed under
    /// <paramref name="parent"/> at <paramref name="localPosition"/> (and <paramref name="localScale"/>), and only
    /// then switched on, so whatever wakes with it (a burst of sparks) starts where it stands.</summary>
    public static GameObject Spawn(GameObject template, Transform? parent, Vector3 localPosition, Vector3? localScale = null, Quaternion? localRotation = null)
    {
        var copy = TakeCopy(template, parent);
        copy.transform.localPosition = localPosition;
        if (localScale is { } scale) copy.transform.localScale = scale;
        if (localRotation is { } rotation) copy.transform.localRotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Makes <paramref name="count"/> idle copies of a template that keeps its copies, each woken once and
    /// put away at once: later uses cost no copy and no first wake, and none of them ever stands on a frame.</summary>
    public static void Prewarm(GameObject template, int count)
    {
        if (!template.reuseCopies)
            throw new InvalidOperationException($"'{template.name}' does not keep its copies: set reuseCopies before prewarming it");
        var world = World.Current;
        // All are taken before any is put away: a copy parked at once would be the next one taken.
        var copies = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            copies[i] = TakeCopy(template, null);
            copies[i].SetActive(true);
        }
        foreach (var copy in copies) world.Park(copy);
    }

    /// <summary>A copy of the template in the world, switched off: an idle one when the template keeps them,
    /// else a new one. The caller places it and switches it on.</summary>
    static GameObject TakeCopy(GameObject template, Transform? parent)
    {
        if (template.reuseCopies && template._idleCopies is { Count: > 0 } idle)
        {
            var reused = idle.Pop();
            reused._idleParked = false;
            reused._useCount++;
            reused.transform.localPosition = template.transform.localPosition;
            reused.transform.localRotation = template.transform.localRotation;
            reused.transform.localScale = template.transform.localScale;
            if (parent != null) reused.transform.SetParent(parent);
            return reused;
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        if (template.reuseCopies) copy._template = template;
        foreach (var pair in map)
            if (pair.Value is Component c) RemapFields(c, map);
        // Components take their own copies of mutable state before they can wake in the world.
        foreach (var pair in map)
            if (pair.Value is Component c) c.CallOnCopied((Component)pair.Key);
        var world = World.Current;
        copy._activeSelf = false;
        copy._activeInHierarchy = false;
        if (parent != null) copy.transform.SetParent(parent);
        else world.AddRoot(copy);
        return copy;
    }

    static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.name) { tag = source.tag, layer = source.layer };
        copy._activeSelf = source._activeSelf;
        copy._activeInHierarchy = false;
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source._components)
        {
            if (c._destroyed) continue;
            var cc = c.ShallowCopy();
            cc.gameObject = copy;
            cc._awoken = cc._started = cc._destroyed = false;
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.transform._children)
        {
            var childCopy = CopyTree(child.gameObject, map);
            childCopy.transform.SetParentLink(copy.transform);
            copy.transform._children.Add(childCopy.transform);
        }
        return copy;
    }

    static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = new();

    // Each type up the chain below Component is a component type itself, whose fields its annotation keeps.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "every base type walked derives from Component")]
    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        FieldInfo[] fields;
        lock (ReferenceFields)
        {
            if (!ReferenceFields.TryGetValue(c.GetType(), out fields!))
            {
                var list = new List<FieldInfo>();
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (!f.FieldType.IsValueType && !f.IsInitOnly) list.Add(f);
                fields = list.ToArray();
                ReferenceFields[c.GetType()] = fields;
            }
        }
        foreach (var f in fields)
        {
            var value = f.GetValue(c);
            if (value != null && map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
        }
    }

    public override string ToString() => name;
}
