using System.Numerics;

namespace Surf.Engine;

/// <summary>A growable set of small non-negative numbers, a bit each, walked in increasing order: a loop over
/// a long list that only needs its marked entries jumps from one to the next and pays a word per 64 entries
/// for the rest. A struct, so a hot loop reaches the words without one more load; keep it in a field that is
/// not readonly (a readonly one would be copied for each call, and a growth would be lost).</summary>
public struct BitSet
{
    ulong[]? _words;

    public readonly bool Contains(int index) =>
        _words != null && (index >> 6) < _words.Length && (_words[index >> 6] & (1UL << index)) != 0;

    public void Add(int index)
    {
        Reserve(index + 1);
        _words![index >> 6] |= 1UL << index;
    }

    /// <summary>Makes room for the numbers below <paramref name="count"/>, so adding them later allocates nothing.</summary>
    public void Reserve(int count)
    {
        int words = (count + 63) >> 6;
        if (_words != null && words <= _words.Length) return;
        Array.Resize(ref _words, Math.Max(words, Math.Max(4, (_words?.Length ?? 0) * 2)));
    }

    public readonly void Remove(int index)
    {
        if (_words != null && (index >> 6) < _words.Length) _words[index >> 6] &= ~(1UL << index);
    }

    public readonly void Clear()
    {
        if (_words != null) Array.Clear(_words);
    }

    /// <summary>The first member after <paramref name="after"/> and below <paramref name="count"/>, or −1. A
    /// member added ahead of a walk's place is still reached by it, one added behind it is not.</summary>
    public readonly int Next(int after, int count)
    {
        var words = _words;
        if (words == null) return -1;
        int index = after + 1;
        while (index < count)
        {
            int word = index >> 6;
            if (word >= words.Length) return -1;
            ulong bits = words[word] & (ulong.MaxValue << index);
            if (bits != 0)
            {
                int found = (word << 6) + BitOperations.TrailingZeroCount(bits);
                return found < count ? found : -1;
            }
            index = (word + 1) << 6;
        }
        return -1;
    }
}
