using System.Numerics;
using System.Runtime.CompilerServices;

namespace Surf.Engine;

/// <summary>What a volume's world shape was worked out from: the volume's own settings and the version of its
/// object's transform and of each parent. While none of it changes, the shape is the same to the last bit, so
/// the contact step reuses it; most obstacles stand still on the sea. A change of parent counts as a write to
/// the transform that moved, so the chain itself needs no keeping.</summary>
internal struct ShapeStamp
{
    const int MaxDepth = 6;

    [InlineArray(MaxDepth)]
    struct Versions { int _first; }

    Versions _versions;
    int _depth;
    Collider? _collider;
    Vector3 _center, _size;
    ColliderShape _shape;

    public readonly bool Matches(Collider c)
    {
        if (!ReferenceEquals(_collider, c) || c.center != _center || c.size != _size || c.shape != _shape) return false;
        int i = 0;
        for (var t = c.transform; t != null; t = t._parent, i++)
            if (i == _depth || t._version != _versions[i]) return false;
        return i == _depth;
    }

    public void Take(Collider c)
    {
        _collider = null;
        int i = 0;
        for (var t = c.transform; t != null; t = t._parent, i++)
        {
            if (i == MaxDepth) return; // too deep to keep: worked out every step
            _versions[i] = t._version;
        }
        _depth = i;
        _collider = c;
        _center = c.center; _size = c.size; _shape = c.shape;
    }
}
