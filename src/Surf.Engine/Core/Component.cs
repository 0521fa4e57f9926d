using System.Diagnostics.CodeAnalysis;

namespace Surf.Engine;

/// <summary>A piece of behaviour or data on a scene object. Hooks run in the order the world created the
/// components; see <see cref="World.Step"/> for the frame order. Every component type keeps its methods and
/// fields in a trimmed build: the world finds the hooks a type overrides, animation events call methods by
/// name, and a copy of a scene object points its fields at the copy's own objects.</summary>
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes ComponentMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    bool _enabled = true;
    internal bool _awoken, _started, _destroyed;
    internal HookSlots _slots;

    /// <summary>Switches the component's per-frame hooks (and a collider's contacts) on or off.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) gameObject.World?.Wake(this);
            if (gameObject.activeInHierarchy && _awoken)
            {
                if (value) SafeCall(Hook.OnEnable); else SafeCall(Hook.OnDisable);
                if (value && !_started) gameObject.World?.QueueStart(this);
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.activeInHierarchy;
    public bool destroyed => _destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called on a copy after <see cref="GameObject.Instantiate"/> has copied the field values and
    /// remapped references into the copied hierarchy; components deep-copy their own mutable state here.</summary>
    protected virtual void OnCopied(Component source) { }

    // The world calls the hooks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCopied(Component source) => OnCopied(source);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public Coroutine StartCoroutine(IEnumerator<object?> routine) => World.Current.Tasks.Start(routine, this);
    public void StopAllCoroutines() => World.Current.Tasks.StopOwnedBy(this);

    internal enum Hook { Awake, OnEnable, OnDisable, OnDestroy }

    /// <summary>Runs one hook, logging an exception instead of letting it end the frame (no delegate, no allocation).</summary>
    internal void SafeCall(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e) { World.ReportHookException(this, e); }
    }

    internal void SafeTrigger(Collider other)
    {
        try { OnTriggerEnter(other); }
        catch (Exception e) { World.ReportHookException(this, e); }
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
