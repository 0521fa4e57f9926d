using System.Numerics;

namespace Surf.Engine;

/// <summary>Clips the drawing and the hit testing of this object's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}

/// <summary>A scroll view: its <see cref="content"/> moves inside the <see cref="viewport"/> when the pointer
/// drags it or the wheel turns over it, and is kept inside (springing back when elastic).</summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public UIRect? content;
    /// <summary>The visible window; this object's own rectangle when not set. It clips its children.</summary>
    public UIRect? viewport;
    public bool horizontal = true, vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds an elastic overscroll takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Velocity kept per second after a release.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public UIEvent<Vector2> onValueChanged = new();

    public Vector2 velocity;
    public bool isDragging { get; private set; }

    Vector2 _dragStartContent, _dragStartPointer, _lastPosition;
    bool _hasLastPosition;

    public UIRect Viewport => viewport ?? gameObject.GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();

    protected override void Awake()
    {
        var view = Viewport.gameObject;
        if (view.GetComponent<RectMask>() == null) view.AddComponent<RectMask>();
    }

    protected override void OnDisable()
    {
        isDragging = false;
        velocity = Vector2.Zero;
    }

    float CanvasScale
    {
        get
        {
            var canvas = gameObject.GetComponentInParent<Canvas>();
            return canvas?.ScaleFactor ?? 1f;
        }
    }

    /// <summary>How far the content must move to sit inside the viewport along the enabled axes (zero when inside).</summary>
    public Vector2 CalculateOffset(Vector2 extraMove)
    {
        if (content == null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        Viewport.GetCanvasRect(out var vMin, out var vMax);
        content.GetCanvasRect(out var cMin, out var cMax);
        cMin += extraMove; cMax += extraMove;
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(vMin.X, vMax.X, cMin.X, cMax.X, content.pivot.X);
        if (vertical) offset.Y = AxisOffset(vMin.Y, vMax.Y, cMin.Y, cMax.Y, content.pivot.Y);
        return offset;
    }

    static float AxisOffset(float vMin, float vMax, float cMin, float cMax, float pivot)
    {
        // Content smaller than the view keeps its pivot's place and may not move.
        float extra = (vMax - vMin) - (cMax - cMin);
        if (extra > 0) { cMin -= extra * pivot; cMax += extra * (1 - pivot); }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        isDragging = true;
        velocity = Vector2.Zero;
        _dragStartContent = content.anchoredPosition;
        _dragStartPointer = e.position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragging || content == null) return;
        float s = CanvasScale;
        var moved = e.position - _dragStartPointer;
        // Screen y grows downward; canvas y grows upward.
        var target = _dragStartContent + new Vector2(moved.X / s, -moved.Y / s);
        if (!horizontal) target.X = content.anchoredPosition.X;
        if (!vertical) target.Y = content.anchoredPosition.Y;
        var offset = CalculateOffset(target - content.anchoredPosition);
        if (movementType == MovementType.Elastic)
        {
            Viewport.GetCanvasRect(out var vMin, out var vMax);
            var viewSize = vMax - vMin;
            if (offset.X != 0) target.X -= offset.X - RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) target.Y -= offset.Y - RubberDelta(offset.Y, viewSize.Y);
        }
        else if (movementType == MovementType.Clamped) target += offset;
        var dt = World.HasCurrent ? World.Current.unscaledDeltaTime : 0f;
        if (dt > 0) velocity = Vector2.Lerp(velocity, (target - content.anchoredPosition) / dt, 0.5f);
        content.anchoredPosition = target;
    }

    /// <summary>An overscroll shrinks the further it goes, the way a rubber band resists.</summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEventData e) => isDragging = false;

    public void OnScroll(float wheelDelta)
    {
        if (content == null || wheelDelta == 0) return;
        // The wheel moves along the one axis there is, vertical first; turning it away shows what is above.
        var move = vertical ? new Vector2(0, -wheelDelta * scrollSensitivity) : new Vector2(wheelDelta * scrollSensitivity, 0);
        var target = content.anchoredPosition + move;
        if (movementType != MovementType.Unrestricted) target += CalculateOffset(move);
        velocity = Vector2.Zero;
        content.anchoredPosition = target;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = World.Current.unscaledDeltaTime;
        if (!isDragging && dt > 0)
        {
            var pos = content.anchoredPosition;
            var offset = CalculateOffset(Vector2.Zero);
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // Spring back toward the edge over about `elasticity` seconds.
                    float k = elasticity <= 0 ? 1f : MathX.Clamp01(dt / elasticity);
                    p += off * k;
                    if (MathF.Abs(off * (1 - k)) < 0.5f) p = p + off * (1 - k);
                    v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            if (!horizontal) { pos.X = content.anchoredPosition.X; velocity.X = 0; }
            if (!vertical) { pos.Y = content.anchoredPosition.Y; velocity.Y = 0; }
            if (movementType == MovementType.Clamped)
                pos += CalculateOffset(pos - content.anchoredPosition);
            content.anchoredPosition = pos;
        }
        var now = content.anchoredPosition;
        if (!_hasLastPosition || now != _lastPosition)
        {
            bool first = !_hasLastPosition;
            _hasLastPosition = true;
            _lastPosition = now;
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>0 … 1 along each axis: 0 shows the content's left or bottom end, 1 its right or top end.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            Viewport.GetCanvasRect(out var vMin, out var vMax);
            content.GetCanvasRect(out var cMin, out var cMax);
            return new Vector2(Normalized(vMin.X, vMax.X, cMin.X, cMax.X), Normalized(vMin.Y, vMax.Y, cMin.Y, cMax.Y));
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set
        {
            if (content == null) return;
            Viewport.GetCanvasRect(out var vMin, out var vMax);
            content.GetCanvasRect(out var cMin, out var cMax);
            float range = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            if (range <= 0) return;
            float wantedMin = vMin.Y - value * range;
            content.anchoredPosition += new Vector2(0, wantedMin - cMin.Y);
        }
    }

    static float Normalized(float vMin, float vMax, float cMin, float cMax)
    {
        float range = (cMax - cMin) - (vMax - vMin);
        if (range <= 0) return 0f;
        return MathX.Clamp01((vMin - cMin) / range);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    protected override void OnCopied(Component source)
    {
        onValueChanged = onValueChanged.Clone();
        _hasLastPosition = false;
    }
}
