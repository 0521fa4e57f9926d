using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Surf.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public sealed class Transform
{
    public GameObject gameObject { get; }
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    Vector3 _localPosition = Vector3.Zero;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>Goes up at every write to the local placement and at every change of parent, so whatever is
    /// worked out from a chain of transforms (a contact volume's world shape) can tell it still holds from
    /// one number per level instead of the whole placement.</summary>
    internal int _version;

    // Set once a contact volume's shape was worked out through this transform: a write to it then tells the
    // contact step, which otherwise leaves the volume alone. _notedPass keeps a transform written many times
    // in a frame to one note.
    internal bool _watched;
    internal int _notedPass;

    // Whether this level only shifts points (see IsShiftOnly), worked out at each write: a transform is read
    // far more often than written (every obstacle's place, every frame), and each read goes up the chain.
    bool _shiftOnly = true;

    void Changed()
    {
        _shiftOnly = ShiftsOnly();
        _version++;
        if (_watched) gameObject.World?.Contacts.NoteMoved(this);
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; Changed(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    internal void SetParentLink(Transform? parent)
    {
        _parent = parent;
        Changed();
    }

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string name => gameObject.name;

    /// <summary>Makes room for <paramref name="count"/> children at once: a parent that effects are spawned
    /// under during a run then never grows its list in the middle of one.</summary>
    public void ReserveChildren(int count)
    {
        if (_children.Capacity < count) _children.Capacity = count;
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? localRotation : Quaternion.Normalize(_parent.rotation * localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Up the chain, each level's product in turn. Most parents (the pool, the scene's roots) neither turn
        // nor scale: their points only shift, to the same bits as the full product.
        var p = local;
        for (var t = this; t != null; t = t._parent)
            p = t.IsShiftOnly() ? p + t.localPosition : Vector3.Transform(p * t.localScale, t.localRotation) + t.localPosition;
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        var d = p - localPosition;
        // Unturned and unscaled, the full product gives the point back with any negative zero made positive,
        // as adding a positive zero does.
        if (IsShiftOnly()) return d + Vector3.Zero;
        p = Vector3.Transform(d, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    /// <summary>No turn (the identity to the bit), no scale, and a place without a negative zero, which the
    /// full product would keep apart from a positive one where a shift does not.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool IsShiftOnly() => _shiftOnly;

    bool ShiftsOnly() =>
        // The identity's very bits: a turn of −0 is not one. A negative zero's bits are those of int.MinValue.
        localRotation.AsVector128().AsInt32() == IdentityBits && localScale == Vector3.One &&
        !Vector128.EqualsAny(localPosition.AsVector128().AsInt32(), NegativeZeroBits);

    static readonly Vector128<int> IdentityBits = Quaternion.Identity.AsVector128().AsInt32();
    static readonly Vector128<int> NegativeZeroBits = Vector128.Create(int.MinValue);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>World matrix (scale, then rotation, then translation, parents last), row-vector convention.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        Vector3 pos = position;
        Quaternion rot = rotation;
        if (_parent == null) gameObject.World?.RemoveRoot(gameObject);
        _parent?._children.Remove(this);
        SetParentLink(newParent);
        newParent?._children.Add(this);
        var world = newParent?.gameObject.World;
        if (world != null && gameObject.World == null) world.Attach(gameObject);
        if (newParent == null) gameObject.World?.AddRoot(gameObject);
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
        }
        gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>A descendant by a path of child names separated by '/', as in "Bip001/Bip001 Prop1".</summary>
    public Transform? Find(string path) => Find(path, 0);

    /// <summary>The descendant at the part of <paramref name="path"/> that starts at <paramref name="start"/>.</summary>
    public Transform? Find(string path, int start)
    {
        Transform? current = this;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
                if (segment.SequenceEqual(child.gameObject.name)) { next = child; break; }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The first descendant with the name, searched depth first.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var child in _children)
        {
            if (child.gameObject.name == childName) return child;
            var found = child.FindDeep(childName);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }
}
