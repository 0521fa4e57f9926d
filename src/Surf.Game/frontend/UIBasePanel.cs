using Surf.Engine;

namespace Surf.Game;

/// <summary>Base of every panel. <see cref="Open"/> and <see cref="Close"/> run on every transition,
/// <see cref="OnAwake"/> and <see cref="OnOpen"/> once per scene.</summary>
public abstract class UIBasePanel : Component
{
    public UiPanel panelType;
    bool _openedOnce;
    bool _onOpenDone;
    int _openedOnFrame = -1;

    public virtual void Close()
    {
        OnClose();
        gameObject.SetActive(false);
    }

    public virtual void OnAwake() { }
    public virtual void OnClose() { }
    public virtual void OnOpen() { }
    public virtual void OnUpdate() { }

    /// <summary>Seconds after a screen changed by itself (a countdown ran out) in which a pointer press still
    /// belongs to the screen before it: a click aimed at a button that has just gone must not press the one
    /// now in its place.</summary>
    public const float LatePressSeconds = 0.3f;

    public virtual void Open()
    {
        _openedOnce = true;
        _openedOnFrame = World.Current.Input.Frame;
        // No focus ring is carried over from the last screen.
        World.Current.Focus.Reset();
        gameObject.SetActive(true);
    }

    /// <summary>Called where a screen moves on without the player (a countdown that ran out): presses of the
    /// next moment were aimed at what was shown before.</summary>
    protected static void MovingOnByItself()
    {
        var world = World.Current;
        world.Pointer.IgnorePressesUntil(world.unscaledTime + LatePressSeconds);
    }

    /// <summary>The panel opened during this frame: the key that opened it (Enter on the menu's button) is the
    /// last screen's, and a panel that reads keys itself leaves it alone.</summary>
    protected bool OpenedThisFrame => _openedOnFrame == World.Current.Input.Frame;

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => gameObject.activeSelf;

    /// <summary>Reports that the player leaves this panel, and why; the registry opens what follows.</summary>
    protected void Leave(PanelExit why)
    {
        UIController.Instance.Leave(panelType, why);
    }

    protected override void Awake() => OnAwake();

    protected override void Update()
    {
        if (_openedOnce && !_onOpenDone)
        {
            _onOpenDone = true;
            OnOpen();
        }
        OnUpdate();
    }
}
