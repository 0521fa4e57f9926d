using System.Numerics;

namespace Surf.Engine;

/// <summary>One pointer's state as a handler sees it, in screen pixels (origin top left, y down). The router
/// reuses one instance, so a handler reads it during the call and keeps copies of what it needs.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the previous drag call, in screen pixels.</summary>
    public Vector2 delta;
    /// <summary>The object that took the press (the first one with a pointer handler, bubbling up).</summary>
    public GameObject? pointerPress;
    /// <summary>The topmost interface object under the pointer, or null.</summary>
    public GameObject? pointerCurrent;
    public bool dragging;
}

/// <summary>Receives a press that lands on this object or on one of its children without a handler of its own.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the release of a press that this object took, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a press and release that both land on this object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Receives the pointer moving while pressed, once it has moved past a few pixels.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}

/// <summary>Receives the mouse wheel while the pointer is over this object; positive is away from the user.</summary>
public interface IScrollHandler { void OnScroll(float wheelDelta); }
