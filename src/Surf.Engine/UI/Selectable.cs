namespace Surf.Engine;

/// <summary>The shared part of the controls: an interactable switch, pressed and hover state, and a target
/// graphic tinted by that state (the drawing multiplies the graphic's colour by <see cref="Graphic.stateTint"/>).</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether the keyboard's focus may land here (Tab, the arrow keys); off for areas such as
    /// the steering halves of the screen that only a pointer uses.</summary>
    public bool navigable = true;

    bool _interactable = true;
    public bool isPressed { get; private set; }

    /// <summary>Whether the keyboard's focus is on this control.</summary>
    public bool hasKeyboardFocus => gameObject.World?.Focus.Current == this;

    /// <summary>What Enter or Space does to the focused control: a button clicks, a toggle flips.</summary>
    public virtual void Submit() { }

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) isPressed = false; RefreshTint(); }
    }

    /// <summary>Whether the pointer is over this control (the router's hover target is this object).</summary>
    public bool isHovered => gameObject.World?.Pointer.HoverTarget == gameObject;

    /// <summary>The tint the current state asks for.</summary>
    public Color CurrentTint =>
        !_interactable ? disabledColor : isPressed ? pressedColor : isHovered ? highlightedColor : normalColor;

    protected override void Awake()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
        if (targetGraphic != null) targetGraphic.owner = this;
        RefreshTint();
    }

    protected override void OnDisable()
    {
        isPressed = false;
        RefreshTint();
    }

    internal void RefreshTint()
    {
        if (targetGraphic != null) targetGraphic.stateTint = CurrentTint;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!_interactable) return;
        isPressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPressed = false;
        RefreshTint();
    }

    public virtual void OnPointerClick(PointerEventData e) { }
}

/// <summary>A push button: a press and release over it call <see cref="onClick"/>.</summary>
public class Button : Selectable
{
    public UIEvent onClick = new();

    public override void OnPointerClick(PointerEventData e) => Submit();

    public override void Submit()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }

    protected override void OnCopied(Component source) => onClick = onClick.Clone();
}
