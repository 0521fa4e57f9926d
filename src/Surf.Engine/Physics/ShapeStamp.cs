using System.Numerics;
using System.Runtime.CompilerServices;

namespace Surf.Engine;

/// <summary>What a volume's world shape was worked out from: the volume's own settings and the local
/// placement of its object and of each parent. While none of it changes, the shape is the same to the last
/// bit, so the contact step reuses it; most obstacles stand still on the sea.</summary>
internal struct ShapeStamp
{
    const int MaxDepth = 6;

    struct Level
    {
        public Transform Transform;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
    }

    [InlineArray(MaxDepth)]
    struct Levels { Level _first; }

    Levels _levels;
    int _depth;
    Collider? _collider;
    Vector3 _center, _size;
    ColliderShape _shape;

    public readonly bool Matches(Collider c)
    {
        if (!ReferenceEquals(_collider, c) || c.center != _center || c.size != _size || c.shape != _shape) return false;
        int i = 0;
        for (var t = c.transform; t != null; t = t._parent, i++)
        {
            if (i == _depth) return false;
            ref readonly Level level = ref _levels[i];
            if (!ReferenceEquals(level.Transform, t) || t.localPosition != level.Position || t.localRotation != level.Rotation || t.localScale != level.Scale)
                return false;
        }
        return i == _depth;
    }

    public void Take(Collider c)
    {
        _collider = null;
        int i = 0;
        for (var t = c.transform; t != null; t = t._parent, i++)
        {
            if (i == MaxDepth) return; // too deep to keep: worked out every step
            _levels[i] = new Level { Transform = t, Position = t.localPosition, Rotation = t.localRotation, Scale = t.localScale };
        }
        _depth = i;
        _collider = c;
        _center = c.center; _size = c.size; _shape = c.shape;
    }
}
