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
