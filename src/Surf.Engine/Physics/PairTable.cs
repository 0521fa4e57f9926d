namespace Surf.Engine;

/// <summary>Pairs of volumes (by their pair key) with a value each, filled in any order during a frame's pass
/// and then sorted once, so the next frame looks a pair up by binary search. A frame usually holds a handful
/// of pairs: clearing is a count set to zero, where a hash set sized for the bursts would wipe kilobytes of
/// buckets every frame.</summary>
internal sealed class PairTable<T> where T : struct
{
    long[] _keys;
    T[] _values;
    int _count;

    static PairTable()
    {
        // The runtime makes its sorter for a key and value type on the first sort of two or more pairs, which
        // allocates: make it with the first table, not in the middle of a run.
        var keys = new long[] { 1, 0 };
        keys.AsSpan().Sort(new T[2].AsSpan());
    }

    public PairTable(int room)
    {
        _keys = new long[room];
        _values = new T[room];
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds a pair not in the table yet; <see cref="Seal"/> must run before the next lookup.</summary>
    public void Add(long key, T value)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        _keys[_count] = key;
        _values[_count] = value;
        _count++;
    }

    /// <summary>Sorts the pairs added since the last clear.</summary>
    public void Seal() => _keys.AsSpan(0, _count).Sort(_values.AsSpan(0, _count));

    public long KeyAt(int index) => _keys[index];

    public ref readonly T ValueAt(int index) => ref _values[index];

    public bool Contains(long key) => _keys.AsSpan(0, _count).BinarySearch(key) >= 0;

    public bool TryGetValue(long key, out T value)
    {
        int at = _keys.AsSpan(0, _count).BinarySearch(key);
        value = at >= 0 ? _values[at] : default;
        return at >= 0;
    }
}
