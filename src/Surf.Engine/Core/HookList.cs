using System.Runtime.CompilerServices;

namespace Surf.Engine;

/// <summary>The components that have one per-frame hook, in the order they were created, with a flag per
/// entry that says whether it may be running. An entry found switched off is put to sleep and skipped
/// without touching the component until it is switched on again, so a frame's loop costs what runs, not
/// what the pools hold (hundreds of obstacles and effects wait switched off for their next use).</summary>
internal sealed class HookList<T> where T : Component
{
    readonly int _kind;
    readonly List<T> _items = new();
    // One bit per entry, set while it may be running: a frame's loop jumps from one set bit to the next, so it
    // costs the awake entries and a word per 64 entries, however many sleep.
    BitSet _awake; // not readonly: see BitSet

    /// <param name="kind">Which of the component's list places this list keeps (see <see cref="HookSlots"/>).</param>
    public HookList(int kind) => _kind = kind;

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    public void Add(T c)
    {
        _awake.Add(_items.Count);
        _items.Add(c);
        c._slots[_kind] = _items.Count;
    }

    /// <summary>False once the entry was found switched off, until it is switched on again.</summary>
    public bool MayRun(int index) => _awake.Contains(index);

    /// <summary>The first entry after <paramref name="after"/> and before <paramref name="count"/> that may run, or
    /// −1. An entry woken ahead of the loop's place is still reached in this pass, one woken behind it is not,
    /// as a loop over every entry that checks each in turn would have it.</summary>
    public int NextAwake(int after, int count) => _awake.Next(after, count);

    public void Sleep(int index) => _awake.Remove(index);

    /// <summary>The component may run again: it, its object or a parent was switched on.</summary>
    public void Wake(Component c)
    {
        int place = PlaceOf(c);
        if (place >= 0) _awake.Add(place);
    }

    /// <summary>The component's index in this list, or −1.</summary>
    public int PlaceOf(Component c)
    {
        int place = c._slots[_kind] - 1;
        return place >= 0 && place < _items.Count && ReferenceEquals(_items[place], c) ? place : -1;
    }

    /// <summary>Drops the destroyed components; the others get their new places, all awake. Returns how many went.</summary>
    public int RemoveDestroyed()
    {
        int removed = _items.RemoveAll(static c => c.destroyed);
        if (removed == 0) return 0;
        _awake.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i]._slots[_kind] = i + 1;
            _awake.Add(i);
        }
        return removed;
    }
}

/// <summary>A component's places in the world's hook lists, one past the index (0: in none).</summary>
[InlineArray(Count)]
internal struct HookSlots
{
    public const int Update = 0, LateUpdate = 1, Contacts = 2, Count = 3;
    int _first;
}
