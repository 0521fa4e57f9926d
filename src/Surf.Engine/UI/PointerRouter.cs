using System.Numerics;

namespace Surf.Engine;

/// <summary>Routes this frame's pointer presses and releases, keys and typed text to the interface
/// controls under the pointer, topmost first. Runs right after input is sampled.
///
/// A press goes to the first object, from the one hit upward, that has a pointer handler; its release goes
/// to the same object, and it is a click when the release lands on it too. Moving a press past
/// <see cref="DragThreshold"/> pixels hands it to the scroll view under it, which ends the press without a
/// click. A press on an input field focuses it; a press anywhere else ends its edit.</summary>
public sealed class PointerRouter
{
    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    readonly List<Canvas> _canvases = new();
    readonly PointerEventData _data = new();

    GameObject? _pressTarget;
    GameObject? _dragObject;
    bool _pressed, _dragging;
    Vector2 _lastPointer;
    InputField? _focused;
    Vector2 _hoverAt = new(float.NaN, float.NaN);
    float _pressesFrom = float.NegativeInfinity;

    /// <summary>The object the pointer is over that would take a press, or null.</summary>
    public GameObject? HoverTarget { get; private set; }
    /// <summary>The object that took the current press, or null.</summary>
    public GameObject? PressTarget => _pressTarget;
    public InputField? FocusedField => _focused;

    enum Send { Down, Up, Click, BeginDrag, Drag, EndDrag }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The enabled top-level canvases, bottom first (by sorting order, then by when they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    void SortCanvases()
    {
        // Sorting orders change rarely; a stable insertion sort of a handful of canvases costs nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>A new screen came up: presses until <paramref name="unscaledTime"/> were aimed at the one
    /// before it (the player cannot have seen the new one yet), so they do nothing, nor does their release.</summary>
    public void IgnorePressesUntil(float unscaledTime) => _pressesFrom = unscaledTime;

    internal void SetFocus(InputField field)
    {
        if (_focused == field) return;
        var previous = _focused;
        _focused = field;
        previous?.DeactivateInputField();
    }

    internal void ClearFocus(InputField field)
    {
        if (_focused == field) _focused = null;
    }

    internal void Process(World world)
    {
        var input = world.Input;
        var events = input.PointerEvents;
        SortCanvases();

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == PointerEventKind.Down)
            {
                if (world.unscaledTime >= _pressesFrom) Press(e.Position);
                else if (_pressed) Release(e.Position);
            }
            else Release(e.Position);
        }
        if (_pressed) Move(input.PointerPosition);

        if (input.WheelDelta != 0) Scroll(input.PointerPosition, input.WheelDelta);

        if (events.Count > 0 || input.PointerPosition != _hoverAt)
        {
            _hoverAt = input.PointerPosition;
            var over = Raycast(_hoverAt);
            var hover = over == null ? null : HandlerObject(over);
            if (hover != HoverTarget)
            {
                var previous = HoverTarget;
                HoverTarget = hover;
                RefreshTints(previous);
                RefreshTints(hover);
            }
        }

        if (_focused != null)
        {
            if (!_focused.isActiveAndEnabled) _focused.DeactivateInputField();
            else _focused.ProcessKeys(input, world.unscaledTime);
        }
    }

    void Press(Vector2 position)
    {
        if (_pressed) Release(position);
        var hit = Raycast(position);
        var target = hit == null ? null : HandlerObject(hit);
        if (_focused != null && target != _focused.gameObject) _focused.DeactivateInputField();

        _pressed = true;
        _dragging = false;
        _pressTarget = target;
        _dragObject = hit == null ? null : DragObject(hit);
        _lastPointer = position;
        _data.position = _data.pressPosition = position;
        _data.delta = Vector2.Zero;
        _data.pointerPress = target;
        _data.pointerCurrent = hit;
        _data.dragging = false;
        if (target != null) Deliver(target, Send.Down);
    }

    void Release(Vector2 position)
    {
        if (!_pressed) return;
        Move(position);
        var hit = Raycast(position);
        _data.position = position;
        _data.pointerCurrent = hit;
        var target = _pressTarget;
        if (target != null && !target.destroyed)
        {
            Deliver(target, Send.Up);
            if (hit != null && HandlerObject(hit) == target) Deliver(target, Send.Click);
        }
        if (_dragging && _dragObject != null && !_dragObject.destroyed) Deliver(_dragObject, Send.EndDrag);
        _pressed = _dragging = false;
        _data.dragging = false;
        _pressTarget = _dragObject = null;
        _data.pointerPress = null;
    }

    void Move(Vector2 position)
    {
        if (position == _lastPointer) return;
        _data.position = position;
        _data.delta = position - _lastPointer;
        _lastPointer = position;
        if (_dragObject == null || _dragObject.destroyed) return;
        if (!_dragging && Vector2.Distance(position, _data.pressPosition) >= DragThreshold)
        {
            _dragging = true;
            _data.dragging = true;
            // The drag takes over: a press on something else ends without a click.
            if (_pressTarget != null && _pressTarget != _dragObject)
            {
                Deliver(_pressTarget, Send.Up);
                _pressTarget = null;
                _data.pointerPress = null;
            }
            Deliver(_dragObject, Send.BeginDrag);
        }
        if (_dragging) Deliver(_dragObject, Send.Drag);
    }

    void Scroll(Vector2 position, float wheel)
    {
        var hit = Raycast(position);
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IScrollHandler s && comps[i].isActiveAndEnabled)
                {
                    try { s.OnScroll(wheel); } catch (Exception e) { World.ReportHookException(comps[i], e); }
                    return;
                }
            }
        }
    }

    static void RefreshTints(GameObject? go)
    {
        if (go == null) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Selectable s) s.RefreshTint();
    }

    void Deliver(GameObject go, Send kind)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Send.Down: if (c is IPointerDownHandler d) d.OnPointerDown(_data); break;
                    case Send.Up: if (c is IPointerUpHandler u) u.OnPointerUp(_data); break;
                    case Send.Click: if (c is IPointerClickHandler k) k.OnPointerClick(_data); break;
                    case Send.BeginDrag: if (c is IDragHandler b) b.OnBeginDrag(_data); break;
                    case Send.Drag: if (c is IDragHandler g) g.OnDrag(_data); break;
                    case Send.EndDrag: if (c is IDragHandler n) n.OnEndDrag(_data); break;
                }
            }
            catch (Exception e) { World.ReportHookException(c, e); }
        }
    }

    /// <summary>The first object from <paramref name="hit"/> upward with an enabled pointer handler.</summary>
    static GameObject? HandlerObject(GameObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is IPointerDownHandler || c is IPointerUpHandler || c is IPointerClickHandler) && c.isActiveAndEnabled)
                    return t.gameObject;
            }
        }
        return null;
    }

    static GameObject? DragObject(GameObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDragHandler && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>The topmost interface object whose graphic takes the pointer at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.IsTopLevel || canvas.targetCamera != null) continue;
            var hit = HitTest(canvas.transform, canvas.FromScreen(screen));
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsPointerOverInterface(Vector2 screen) => Raycast(screen) != null;

    /// <summary>Later siblings are drawn over earlier ones and children over their parent, so they are tried first.</summary>
    static GameObject? HitTest(Transform t, Vector2 p)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        var rect = go.GetComponent<UIRect>();
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.enabled && rect != null && !rect.ContainsCanvasPoint(p)) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = HitTest(t.GetChild(i), p);
            if (hit != null) return hit;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled && graphic.raycastTarget && rect != null && rect.ContainsCanvasPoint(p)) return go;
        return null;
    }
}
