/*
 * Pointer handler calls are funnelled into one scan of a shared entry list, which invokes the
 * callbacks whose kind matches, in list order; a copied component rebuilds that list for itself.
 */
namespace Surf.Engine;

public enum EventTriggerType { PointerDown, PointerUp, PointerClick }

/// <summary>Calls listeners for the pointer events of its object, each entry one kind of event.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UIEvent<PointerEventData> callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>Adds an entry for one event kind with one listener.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> listener)
    {
        // Entries of the same kind are not merged: two calls for PointerClick give two entries,
        // and one click runs both, first added first.
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(listener);
        triggers.Add(entry);
        return entry;
    }

    void Run(EventTriggerType type, PointerEventData e)
    {
        // Count is read again on each pass, so a matching entry that a listener appends here still
        // runs for this same event.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == type) triggers[i].callback.Invoke(e);
    }

    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);

    protected override void OnCopied(Component source)
    {
        // New entries in a new list, with cloned callbacks, keep later changes to this component's
        // triggers out of the list it held before.
        var copied = new List<Entry>(triggers.Count);
        foreach (var t in triggers) copied.Add(new Entry { eventID = t.eventID, callback = t.callback.Clone() });
        triggers = copied;
    }
}
