using System.Numerics;
using System.Runtime.CompilerServices;

namespace Surf.Engine;

/// <summary>Reports trigger contacts once per entry to both sides. Volumes are kept sorted along z (the
/// sea is long and narrow) and swept over each frame's movement, so a slow frame cannot skip a contact.
/// Only the volumes something happened to are worked out again, moved to their new place in the order and
/// tried against their neighbours there; the obstacles standing on the sea keep their entry, their place and,
/// two by two, last frame's answer. So a frame costs the moving volumes and the pairs they make, not the sea
/// full of obstacles.</summary>
public sealed class ContactSystem
{
    readonly HookList<Collider> _all = new(HookSlots.Contacts);
    // One entry per collider, at the collider's place in _all; _order lists the live ones by their z.
    Entry[] _entries = new Entry[512];
    Bounds[] _bounds = new Bounds[512];
    // What the shapes were worked out from, apart from the entries: only the gathering reads it.
    ShapeCache[] _shapes = new ShapeCache[512];
    int[] _order = new int[512];
    // Beside each place of the order, the z it is sorted by: its volume's lowest z when it was put there.
    float[] _orderZ = new float[512];
    int _orderCount;
    // Sized before any run for bursts: a run's first fill brings many obstacles into touch in one frame, and
    // growing these in the middle of a run costs tens of KB.
    const int PairRoom = 1024;
    PairTable<Touch> _touching = new(PairRoom), _touchingNext = new(PairRoom);
    readonly List<(Collider A, Collider B)> _enters = new(PairRoom);
    // Whether two shapes overlap, as worked out this frame and the last for pairs with a box: a volume looked
    // at again with its shape unchanged (one that has just stopped) takes last frame's answer, and the box
    // test is costly.
    PairTable<KnownOverlap> _overlaps = new(PairRoom), _overlapsNext = new(PairRoom);
    long _shapeGeneration;
    int _nextId = 1;
    // The volumes something happened to since they were last looked at (switched on or off, changed, moved
    // through a transform their shape was worked out from) and those still moving. The gathering looks at
    // these only: the others stand as they were, and most obstacles stand still on the sea.
    BitSet _dirty; // not readonly: see BitSet
    // The watched transforms written since the last gathering, each once (see Transform._watched). Sized for a
    // run's first fill, so noting them never grows the list in the middle of a run.
    readonly List<Transform> _moved = new(1024);
    int _pass = 1;
    // The live volumes looked at again this frame, in slot order; the longest reach along z of a standing volume
    // yet (it only grows, so it covers every one); the close pairs of the fresh, by place in the order.
    int[] _fresh = new int[512];
    int _freshCount;
    float _longestZ;
    long[] _closePairs = new long[PairRoom];

    struct Touch
    {
        public Collider A, B;
    }

    struct Entry
    {
        public Collider Collider;
        public WorldShape Shape;
        public Vector3 Motion;
        // In the order: switched on, and looked at since.
        public bool Ordered;
        // The z its place in the order was found with.
        public float OrderZ;
        // Changes each time the shape is worked out again; never repeats, not even after the slots move.
        public long ShapeGeneration;
    }

    /// <summary>A volume's bounds over its movement, apart from its entry: the search for close pairs reads these,
    /// and the entry only for the pairs that come close.</summary>
    struct Bounds
    {
        public Vector3 Min, Max;
        public bool IsTrigger;
    }

    /// <summary>The overlap of two shapes, with which came first and what generation each shape was.</summary>
    struct KnownOverlap
    {
        public int FirstId;
        public long FirstGeneration, SecondGeneration;
        public bool Hit;
    }

    /// <summary>A volume's shape bounds as last worked out, with what they came from.</summary>
    struct ShapeCache
    {
        public ShapeStamp Stamp;
        public Vector3 ShapeMin, ShapeMax;
    }

    public int ActivePairs => _touching.Count;

    internal void Add(Collider c)
    {
        c._id = _nextId++;
        _all.Add(c);
        _dirty.Add(_all.Count - 1);
    }

    internal void Wake(Collider c)
    {
        _all.Wake(c);
        NoteChanged(c);
    }

    /// <summary>The volume was switched on or off or changed: the next step works it out again.</summary>
    internal void NoteChanged(Collider c)
    {
        int place = _all.PlaceOf(c);
        if (place >= 0) _dirty.Add(place);
    }

    /// <summary>A transform that some volume's shape was worked out through was written.</summary>
    internal void NoteMoved(Transform t)
    {
        if (t._notedPass == _pass) return;
        t._notedPass = _pass;
        _moved.Add(t);
    }

    /// <summary>Notes the volumes at and under a written transform. Only watched children are gone into: every
    /// transform between a watched volume and the top of its tree is watched, and a volume whose shape was never
    /// worked out is noted already (a surfer's many bones carry no volume and are not walked every frame).</summary>
    void NoteVolumesUnder(Transform t)
    {
        var components = t.gameObject._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) NoteChanged(c);
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
            if (children[i]._watched) NoteVolumesUnder(children[i]);
    }

    internal void RemoveDestroyed()
    {
        if (_all.RemoveDestroyed() == 0) return;
        // The slots moved: the order is built again from scratch next step.
        Array.Clear(_entries);
        Array.Clear(_bounds);
        Array.Clear(_shapes);
        _orderCount = 0;
        _dirty.Clear();
        for (int i = 0; i < _all.Count; i++) _dirty.Add(i);
    }

    internal void Step()
    {
        Gather();
        _touchingNext.Clear();
        _overlapsNext.Clear();
        _enters.Clear();
        // A touching pair of two volumes nothing happened to touches still: their shapes are last frame's.
        for (int i = 0; i < _touching.Count; i++)
        {
            ref readonly Touch touch = ref _touching.ValueAt(i);
            if (touch.A._gatheredPass != _pass && touch.B._gatheredPass != _pass) _touchingNext.Add(_touching.KeyAt(i), touch);
        }
        // Every other pair that may touch has a side looked at again this frame: those are tried by their places
        // along z, first and second, so contacts are reported in the order a pass over every pair would give.
        int pairs = ClosePairsOfTheFresh();
        for (int p = 0; p < pairs; p++)
        {
            long ranks = _closePairs[p];
            if (p > 0 && ranks == _closePairs[p - 1]) continue; // two fresh volumes find each other
            TryPair(_order[(int)(ranks >> 32)], _order[(int)(uint)ranks]);
        }
        _touchingNext.Seal();
        _overlapsNext.Seal();
        (_touching, _touchingNext) = (_touchingNext, _touching);
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);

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

    /// <summary>The ordered pairs (as place in the order, first and second) that lie close along z and have a
    /// side among this frame's fresh volumes, sorted; a pair of two fresh volumes is there twice.</summary>
    int ClosePairsOfTheFresh()
    {
        int count = 0;
        for (int f = 0; f < _freshCount; f++)
        {
            int slot = _fresh[f];
            ref Bounds own = ref _bounds[slot];
            int rank = PlaceInOrder(slot, own.Min.Z);
            // As the first of a pair: those after it that begin before it ends.
            for (int j = rank + 1; j < _orderCount && _orderZ[j] <= own.Max.Z; j++)
                AddClosePair(ref count, rank, j);
            // As the second: those before it that end after it begins. A fresh one there finds the pair itself, as
            // the first; a standing one that begins further back than the longest standing volume cannot reach
            // (with a margin for the rounding of the subtraction, far out).
            float reach = own.Min.Z - _longestZ - (MathF.Abs(own.Min.Z) * 1e-6f + 1e-3f);
            for (int i = rank - 1; i >= 0 && _orderZ[i] >= reach; i--)
                if (own.Min.Z <= _bounds[_order[i]].Max.Z) AddClosePair(ref count, i, rank);
        }
        // Natively compiled, the sort without a comparison makes a delegate at each call; the JIT's sort of
        // longs makes none and is quicker, so each runtime gets the one that allocates nothing.
        if (RuntimeFeature.IsDynamicCodeSupported) _closePairs.AsSpan(0, count).Sort();
        else _closePairs.AsSpan(0, count).Sort(Ascending);
        return count;
    }

    static readonly Comparison<long> Ascending = (a, b) => a.CompareTo(b);

    void AddClosePair(ref int count, int first, int second)
    {
        if (count == _closePairs.Length) Array.Resize(ref _closePairs, count * 2);
        _closePairs[count++] = ((long)first << 32) | (uint)second;
    }

    /// <summary>Two volumes close along z, the first earlier in the order: do they touch now?</summary>
    void TryPair(int first, int second)
    {
        ref Bounds a = ref _bounds[first];
        ref Bounds b = ref _bounds[second];
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (b.Min.X > a.Max.X || b.Max.X < a.Min.X || b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y) return;
        ref Entry ea = ref _entries[first], eb = ref _entries[second];
        Collider ca = ea.Collider, cb = eb.Collider;
        long key = PairKey(ca._id, cb._id);
        if (!SweptOverlap(ref ea, ref eb, key)) return;
        _touchingNext.Add(key, new Touch { A = ca, B = cb });
        if (!_touching.Contains(key)) _enters.Add((ca, cb));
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

    /// <summary>Works out the world shape and bounds of each enabled volume that something happened to, and
    /// moves it to its new place in the order (or takes it out, switched off).</summary>
    void Gather()
    {
        if (_entries.Length < _all.Count)
        {
            int size = Math.Max(_all.Count, _entries.Length * 2);
            Array.Resize(ref _entries, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _shapes, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _orderZ, size);
            Array.Resize(ref _fresh, size);
        }
        for (int m = 0; m < _moved.Count; m++) NoteVolumesUnder(_moved[m]);
        _moved.Clear();
        _pass++;
        _freshCount = 0;
        for (int i = _dirty.Next(-1, _all.Count); i >= 0; i = _dirty.Next(i, _all.Count))
        {
            _dirty.Remove(i);
            // A volume put to sleep was found switched off and has been out of the pass since.
            if (!_all.MayRun(i)) continue;
            var c = _all[i];
            c._gatheredPass = _pass;
            ref Entry e = ref _entries[i];
            ref ShapeCache cache = ref _shapes[i];
            if (!c.isActiveAndEnabled)
            {
                c._hasPrev = false;
                if (e.Ordered) TakeOutOfOrder(i, e.OrderZ);
                e.Ordered = false;
                _all.Sleep(i);
                continue;
            }
            if (!cache.Stamp.Matches(c))
            {
                e.Shape = c.GetWorldShape();
                e.ShapeGeneration = ++_shapeGeneration;
                e.Shape.Bounds(out cache.ShapeMin, out cache.ShapeMax);
                cache.Stamp.Take(c);
            }
            var shape = e.Shape;
            var centre = shape.Center;
            var motion = c._hasPrev ? c._prevCenter - centre : Vector3.Zero;
            // A jump of more than a few units is a placement, not a movement: don't sweep across the sea.
            if (motion.LengthSquared() > 400f) motion = Vector3.Zero;
            c._prevCenter = centre;
            c._hasPrev = true;
            Vector3 min = cache.ShapeMin, max = cache.ShapeMax;
            var prevMin = min + motion; var prevMax = max + motion;
            e.Collider = c; e.Motion = motion;
            ref Bounds bounds = ref _bounds[i];
            bounds.Min = Vector3.Min(min, prevMin); bounds.Max = Vector3.Max(max, prevMax);
            bounds.IsTrigger = c.isTrigger;
            _fresh[_freshCount++] = i;
            // A volume stands (is not looked at again) only with the bounds of a step in which it did not move.
            if (motion == Vector3.Zero) _longestZ = MathF.Max(_longestZ, bounds.Max.Z - bounds.Min.Z);
            // Still moving, it must be looked at next frame too, if only to find it stopped; so must a volume
            // too deep in the tree for its stamp.
            if (motion != Vector3.Zero || !cache.Stamp.Kept) _dirty.Add(i);
            float z = bounds.Min.Z;
            if (e.Ordered && e.OrderZ.Equals(z)) continue;
            if (e.Ordered) MoveInOrder(i, e.OrderZ, z);
            else PutInOrder(i, z);
            e.Ordered = true;
            e.OrderZ = z;
        }
    }

    /// <summary>The order is by (z, slot): ties go by slot, the order the volumes were added in, so equal z
    /// always pair up in the same order. A volume placed anew finds its place by binary search (a mover walks to
    /// its new one, <see cref="MoveInOrder"/>), and only the volumes something happened to move: the standing
    /// ones keep theirs, so the order is exactly the one a sort of every volume by its present z would give.</summary>
    void PutInOrder(int slot, float z)
    {
        int at = FirstAfter(z, slot);
        int after = _orderCount - at;
        Array.Copy(_order, at, _order, at + 1, after);
        Array.Copy(_orderZ, at, _orderZ, at + 1, after);
        _order[at] = slot;
        _orderZ[at] = z;
        _orderCount++;
    }

    void TakeOutOfOrder(int slot, float z)
    {
        int at = PlaceInOrder(slot, z);
        int after = _orderCount - at - 1;
        Array.Copy(_order, at + 1, _order, at, after);
        Array.Copy(_orderZ, at + 1, _orderZ, at, after);
        _orderCount--;
    }

    /// <summary>A volume already in the order goes to the place of its new z. A mover passes none or one of
    /// the others in a step, so it is walked there, each one it passes shifted by one place.</summary>
    void MoveInOrder(int slot, float from, float to)
    {
        int at = PlaceInOrder(slot, from);
        while (at + 1 < _orderCount && Before(_orderZ[at + 1], _order[at + 1], to, slot))
        {
            _order[at] = _order[at + 1];
            _orderZ[at] = _orderZ[at + 1];
            at++;
        }
        while (at > 0 && Before(to, slot, _orderZ[at - 1], _order[at - 1]))
        {
            _order[at] = _order[at - 1];
            _orderZ[at] = _orderZ[at - 1];
            at--;
        }
        _order[at] = slot;
        _orderZ[at] = to;
    }

    static bool Before(float z, int slot, float otherZ, int otherSlot) => z < otherZ || (z == otherZ && slot < otherSlot);

    /// <summary>The first place whose (z, slot) comes after the given one.</summary>
    int FirstAfter(float z, int slot)
    {
        int lo = 0, hi = _orderCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            float own = _orderZ[mid];
            if (own > z || (own == z && _order[mid] > slot)) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>The place of an ordered volume, put there with <paramref name="z"/>.</summary>
    int PlaceInOrder(int slot, float z)
    {
        int at = FirstAfter(z, slot) - 1;
        if (at >= 0 && _order[at] == slot) return at;
        // Only a z that is not a number breaks the sort; the volume is in the order all the same.
        return Array.IndexOf(_order, slot, 0, _orderCount);
    }

    /// <summary>Tests the two volumes along their movement since the last frame, in steps no longer
    /// than the smaller volume, so a fast mover cannot pass through a thin one.</summary>
    bool SweptOverlap(ref Entry a, ref Entry b, long key)
    {
        if (ShapesOverlap(ref a, ref b, key)) return true;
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

    /// <summary>The two shapes as they are now; a pair with a box whose shapes are the very ones of last frame
    /// takes last frame's answer (the test is a function of the shapes alone).</summary>
    bool ShapesOverlap(ref Entry a, ref Entry b, long key)
    {
        if (!a.Shape.IsBox && !b.Shape.IsBox) return Overlap(a.Shape, b.Shape);
        int firstId = a.Collider._id;
        if (!_overlaps.TryGetValue(key, out var known) || known.FirstId != firstId ||
            known.FirstGeneration != a.ShapeGeneration || known.SecondGeneration != b.ShapeGeneration)
        {
            known = new KnownOverlap { FirstId = firstId, FirstGeneration = a.ShapeGeneration, SecondGeneration = b.ShapeGeneration, Hit = Overlap(a.Shape, b.Shape) };
        }
        _overlapsNext.Add(key, known);
        return known.Hit;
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

    static float PointBoxDistanceSq(Vector3 p, in WorldShape box, Quaternion inverse)
    {
        var local = Vector3.Transform(p - box.A, inverse);
        var d = Vector3.Max(Vector3.Abs(local) - box.HalfSize, Vector3.Zero);
        return d.LengthSquared();
    }

    static float SegmentBoxDistanceSq(Vector3 p, Vector3 q, in WorldShape box)
    {
        // Into the box's own frame once per test, not once per probe.
        var inverse = Quaternion.Inverse(box.Rotation);
        if (p == q) return PointBoxDistanceSq(p, box, inverse);
        // The distance to a convex box along a segment is convex in the segment parameter.
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (PointBoxDistanceSq(Vector3.Lerp(p, q, m1), box, inverse) < PointBoxDistanceSq(Vector3.Lerp(p, q, m2), box, inverse)) hi = m2;
            else lo = m1;
        }
        return PointBoxDistanceSq(Vector3.Lerp(p, q, (lo + hi) * 0.5f), box, inverse);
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
