using Surf.Engine;

namespace Surf.Game;

/// <summary>Base of every panel. <see cref="Open"/> and <see cref="Close"/> run on every transition,
/// <see cref="OnAwake"/> and <see cref="OnOpen"/> once per scene.</summary>
public abstract class UIBasePanel : Component
{
    public UiPanel panelType;
    bool _openedOnce;
    bool _onOpenDone;

    public virtual void Close()
    {
        OnClose();
        gameObject.SetActive(false);
    }

    public virtual void OnAwake() { }
    public virtual void OnClose() { }
    public virtual void OnOpen() { }
    public virtual void OnUpdate() { }

    public virtual void Open()
    {
        _openedOnce = true;
        gameObject.SetActive(true);
    }

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => gameObject.activeSelf;

    /// <summary>Reports that the player leaves this panel, and why; the registry opens what follows.</summary>
    protected void Leave(PanelExit why)
    {
        var registry = UIController.Instance ?? throw new InvalidOperationException($"{GetType().Name} has no panel registry above it");
        registry.Leave(panelType, why);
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
