using System.Numerics;

namespace Surf.Engine;

public enum ColliderShape { Sphere, Box, Capsule }

/// <summary>A contact volume: sphere, box or capsule, in the object's local space. A contact is reported
/// when two enabled volumes start to overlap and at least one of them is a trigger.</summary>
public sealed class Collider : Component
{
    // Each change tells the contact step, which looks again only at the volumes something happened to.
    public ColliderShape shape { get; set { field = value; Changed(); } } = ColliderShape.Box;
    public Vector3 center { get; set { field = value; Changed(); } }
    /// <summary>Box: full size. Sphere: x is the radius. Capsule: x is the radius, y the full height (along local y).</summary>
    public Vector3 size { get; set { field = value; Changed(); } } = Vector3.One;
    public bool isTrigger { get; set { field = value; Changed(); } } = true;

    internal int _id;
    internal Vector3 _prevCenter;
    internal bool _hasPrev;
    // The contact step's pass in which this volume was last looked at again.
    internal int _gatheredPass;

    void Changed() => gameObject?.World?.Contacts.NoteChanged(this);

    /// <summary>Switched off, the volume forgets where it was: a pooled copy put away and placed again in the
    /// same frame has been placed, not moved, and must not sweep across what lies between.</summary>
    protected override void OnDisable()
    {
        _hasPrev = false;
        Changed();
    }

    public float radius
    {
        get => size.X;
        set => size = size with { X = value };
    }

    public float height
    {
        get => size.Y;
        set => size = size with { Y = value };
    }

    public static Collider Sphere(GameObject go, float radius, Vector3 center = default, bool trigger = true)
    {
        var c = go.AddComponent<Collider>();
        c.shape = ColliderShape.Sphere; c.size = new Vector3(radius, 0, 0); c.center = center; c.isTrigger = trigger;
        return c;
    }

    public static Collider Box(GameObject go, Vector3 size, Vector3 center = default, bool trigger = true)
    {
        var c = go.AddComponent<Collider>();
        c.shape = ColliderShape.Box; c.size = size; c.center = center; c.isTrigger = trigger;
        return c;
    }

    public static Collider Capsule(GameObject go, float radius, float height, Vector3 center = default, bool trigger = true)
    {
        var c = go.AddComponent<Collider>();
        c.shape = ColliderShape.Capsule; c.size = new Vector3(radius, height, 0); c.center = center; c.isTrigger = trigger;
        return c;
    }

    /// <summary>The volume in world space: a segment with a radius (sphere, capsule) or an oriented box.</summary>
    internal WorldShape GetWorldShape()
    {
        var t = transform;
        var scale = t.lossyScale;
        var rot = t.rotation;
        var c = t.TransformPoint(center);
        switch (shape)
        {
            case ColliderShape.Sphere:
            {
                float r = size.X * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                return new WorldShape { A = c, B = c, Radius = r };
            }
            case ColliderShape.Capsule:
            {
                float r = size.X * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                float half = MathF.Max(0f, size.Y * MathF.Abs(scale.Y) * 0.5f - r);
                var axis = Vector3.Transform(Vector3.UnitY, rot) * half;
                return new WorldShape { A = c - axis, B = c + axis, Radius = r };
            }
            default:
                return new WorldShape { A = c, B = c, IsBox = true, Rotation = rot, HalfSize = Vector3.Abs(size * scale) * 0.5f };
        }
    }
}

internal struct WorldShape
{
    public Vector3 A, B;
    public float Radius;
    public bool IsBox;
    public Quaternion Rotation;
    public Vector3 HalfSize;

    public Vector3 Center => (A + B) * 0.5f;

    public void Bounds(out Vector3 min, out Vector3 max)
    {
        if (IsBox)
        {
            var ax = Vector3.Abs(Vector3.Transform(new Vector3(HalfSize.X, 0, 0), Rotation));
            var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, HalfSize.Y, 0), Rotation));
            var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, HalfSize.Z), Rotation));
            var e = ax + ay + az;
            min = A - e; max = A + e;
        }
        else
        {
            var r = new Vector3(Radius);
            min = Vector3.Min(A, B) - r; max = Vector3.Max(A, B) + r;
        }
    }

    public WorldShape Moved(Vector3 delta)
    {
        var s = this;
        s.A += delta; s.B += delta;
        return s;
    }
}
