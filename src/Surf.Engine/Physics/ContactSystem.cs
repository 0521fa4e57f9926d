using System.Numerics;

namespace Surf.Engine;

/// <summary>Reports trigger contacts once per entry to both sides. Volumes are kept sorted along z (the
/// sea is long and narrow) and swept over each frame's movement, so a slow frame cannot skip a contact.</summary>
public sealed class ContactSystem
{
    readonly List<Collider> _all = new();
    Entry[] _live = new Entry[512];
    int _liveCount;
    HashSet<long> _touching = new(512);
    HashSet<long> _touchingNext = new(512);
    readonly List<(Collider A, Collider B)> _enters = new(128);
    int _nextId = 1;

    struct Entry
    {
        public Collider Collider;
        public WorldShape Shape;
        public Vector3 Motion;
        public Vector3 Min, Max;
    }

    public int ActivePairs => _touching.Count;

    internal void Add(Collider c)
    {
        c._id = _nextId++;
        _all.Add(c);
    }

    internal void RemoveDestroyed() => _all.RemoveAll(static c => c.destroyed);

    internal void Step()
    {
        Gather();
        SortByMinZ();
        _touchingNext.Clear();
        _enters.Clear();
        for (int i = 0; i < _liveCount; i++)
        {
            ref Entry a = ref _live[i];
            for (int j = i + 1; j < _liveCount; j++)
            {
                ref Entry b = ref _live[j];
                if (b.Min.Z > a.Max.Z) break;
                if (!a.Collider.isTrigger && !b.Collider.isTrigger) continue;
                if (b.Min.X > a.Max.X || b.Max.X < a.Min.X || b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y) continue;
                if (!SweptOverlap(ref a, ref b)) continue;
                long key = PairKey(a.Collider._id, b.Collider._id);
                _touchingNext.Add(key);
                if (!_touching.Contains(key)) _enters.Add((a.Collider, b.Collider));
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);

        // Callbacks run after the pass, so a callback that moves or hides an object cannot upset it.
        // A pair whose side an earlier callback switched off is not delivered; once delivered, a touch
        // reaches both sides whatever the first does (a pickup that puts itself away still pays).
        foreach (var (a, b) in _enters)
        {
            if (!a.isActiveAndEnabled || !b.isActiveAndEnabled) continue;
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    static void Deliver(Collider self, Collider other)
    {
        var comps = self.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c._awoken || !c.enabled) continue;
            c.SafeTrigger(other);
        }
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void Gather()
    {
        _liveCount = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.isActiveAndEnabled)
            {
                c._hasPrev = false;
                continue;
            }
            var shape = c.GetWorldShape();
            var centre = shape.Center;
            var motion = c._hasPrev ? c._prevCenter - centre : Vector3.Zero;
            // A jump of more than a few units is a placement, not a movement: don't sweep across the sea.
            if (motion.LengthSquared() > 400f) motion = Vector3.Zero;
            c._prevCenter = centre;
            c._hasPrev = true;
            shape.Bounds(out var min, out var max);
            var prevMin = min + motion; var prevMax = max + motion;
            if (_liveCount == _live.Length) Array.Resize(ref _live, _live.Length * 2);
            _live[_liveCount++] = new Entry
            {
                Collider = c, Shape = shape, Motion = motion,
                Min = Vector3.Min(min, prevMin), Max = Vector3.Max(max, prevMax),
            };
        }
    }

    void SortByMinZ()
    {
        // Insertion sort: the order barely changes from frame to frame, and it allocates nothing.
        for (int i = 1; i < _liveCount; i++)
        {
            var e = _live[i];
            int j = i - 1;
            while (j >= 0 && _live[j].Min.Z > e.Min.Z)
            {
                _live[j + 1] = _live[j];
                j--;
            }
            _live[j + 1] = e;
        }
    }

    /// <summary>Tests the two volumes along their movement since the last frame, in steps no longer
    /// than the smaller volume, so a fast mover cannot pass through a thin one.</summary>
    static bool SweptOverlap(ref Entry a, ref Entry b)
    {
        if (Overlap(a.Shape, b.Shape)) return true;
        var rel = a.Motion - b.Motion; // where a was relative to b, last frame
        float dist = rel.Length();
        if (dist < 1e-4f) return false;
        float step = MathF.Max(0.05f, MathF.Min(SmallestExtent(a.Shape), SmallestExtent(b.Shape)));
        int steps = Math.Min(64, (int)MathF.Ceiling(dist / step));
        for (int s = 1; s <= steps; s++)
        {
            float t = s / (float)steps;
            if (Overlap(a.Shape.Moved(a.Motion * t), b.Shape.Moved(b.Motion * t))) return true;
        }
        return false;
    }

    static float SmallestExtent(in WorldShape s) =>
        s.IsBox ? MathF.Max(0.05f, MathF.Min(s.HalfSize.X, MathF.Min(s.HalfSize.Y, s.HalfSize.Z))) : MathF.Max(0.05f, s.Radius);

    internal static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.IsBox && !b.IsBox)
        {
            float r = a.Radius + b.Radius;
            return SegmentSegmentDistanceSq(a.A, a.B, b.A, b.B) <= r * r;
        }
        if (a.IsBox && b.IsBox) return BoxBox(a, b);
        var box = a.IsBox ? a : b;
        var round = a.IsBox ? b : a;
        return SegmentBoxDistanceSq(round.A, round.B, box) <= round.Radius * round.Radius;
    }

    static float PointBoxDistanceSq(Vector3 p, in WorldShape box)
    {
        var local = Vector3.Transform(p - box.A, Quaternion.Inverse(box.Rotation));
        var d = Vector3.Max(Vector3.Abs(local) - box.HalfSize, Vector3.Zero);
        return d.LengthSquared();
    }

    static float SegmentBoxDistanceSq(Vector3 p, Vector3 q, in WorldShape box)
    {
        if (p == q) return PointBoxDistanceSq(p, box);
        // The distance to a convex box along a segment is convex in the segment parameter.
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (PointBoxDistanceSq(Vector3.Lerp(p, q, m1), box) < PointBoxDistanceSq(Vector3.Lerp(p, q, m2), box)) hi = m2;
            else lo = m1;
        }
        return PointBoxDistanceSq(Vector3.Lerp(p, q, (lo + hi) * 0.5f), box);
    }

    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        axesA[0] = Vector3.Transform(Vector3.UnitX, a.Rotation); axesA[1] = Vector3.Transform(Vector3.UnitY, a.Rotation); axesA[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        axesB[0] = Vector3.Transform(Vector3.UnitX, b.Rotation); axesB[1] = Vector3.Transform(Vector3.UnitY, b.Rotation); axesB[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var d = b.A - a.A;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], d, a, b, axesA, axesB)) return false;
            if (Separated(axesB[i], d, a, b, axesA, axesB)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(Vector3.Normalize(axis), d, a, b, axesA, axesB)) return false;
            }
        return true;
    }

    static bool Separated(Vector3 axis, Vector3 d, in WorldShape a, in WorldShape b, Span<Vector3> axesA, Span<Vector3> axesB)
    {
        float ra = a.HalfSize.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + a.HalfSize.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) + a.HalfSize.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        float rb = b.HalfSize.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + b.HalfSize.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) + b.HalfSize.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-8f && e <= 1e-8f) return r.LengthSquared();
        if (a <= 1e-8f) { s = 0; t = MathX.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-8f) { t = 0; s = MathX.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom != 0 ? MathX.Clamp01((b * f - c * e) / denom) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = MathX.Clamp01(-c / a); }
                else if (t > 1) { t = 1; s = MathX.Clamp01((b - c) / a); }
            }
        }
        var diff = (p1 + d1 * s) - (p2 + d2 * t);
        return diff.LengthSquared();
    }
}
