using System.Numerics;
using System.Runtime.CompilerServices;

namespace Surf.Engine;

/// <summary>What a volume's world shape was worked out from: the volume's own settings and the version of its
/// object's transform and of each parent. While none of it changes, the shape is the same to the last bit, so
/// the contact step reuses it; most obstacles stand still on the sea. A change of parent counts as a write to
/// the transform whose parent changed, so the transforms kept here are the chain for as long as every version
/// holds, and checking them needs no walk up the parents, one load after another.</summary>
internal struct ShapeStamp
{
    const int MaxDepth = 6;

    struct Level
    {
        public Transform Transform;
        public int Version;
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
        for (int i = 0; i < _depth; i++)
        {
            ref readonly Level level = ref _levels[i];
            if (level.Transform._version != level.Version) return false;
        }
        return true;
    }

    /// <summary>False for a volume too deep in the tree to keep: it is worked out every step.</summary>
    public readonly bool Kept => _collider != null;

    public void Take(Collider c)
    {
        _collider = null;
        int i = 0;
        for (var t = c.transform; t != null; t = t._parent, i++)
        {
            if (i == MaxDepth) return;
            t._watched = true;
            _levels[i] = new Level { Transform = t, Version = t._version };
        }
        _depth = i;
        _collider = c;
        _center = c.center; _size = c.size; _shape = c.shape;
    }
}
