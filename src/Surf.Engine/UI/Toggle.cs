namespace Surf.Engine;

/// <summary>An on/off switch: a click flips <see cref="isOn"/> and calls <see cref="onValueChanged"/>.
/// The <see cref="graphic"/> (a check mark) is shown only while on.</summary>
public sealed class Toggle : Selectable
{
    public Graphic? graphic;
    public ToggleGroup? group;
    public UIEvent<bool> onValueChanged = new();
    bool _isOn = true;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) { RefreshGraphic(); return; }
        _isOn = value;
        RefreshGraphic();
        if (value && group != null) group.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    void RefreshGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshGraphic();
    }

    public override void OnPointerClick(PointerEventData e) => Submit();

    public override void Submit()
    {
        if (!interactable || !isActiveAndEnabled) return;
        // In a group that must keep one choice, clicking the chosen one leaves it on.
        if (_isOn && group != null && !group.allowSwitchOff) return;
        isOn = !_isOn;
    }

    protected override void OnCopied(Component source) => onValueChanged = onValueChanged.Clone();
}

/// <summary>Keeps at most one of its toggles on. Its toggles are the ones below its object that name it as their group.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    readonly List<Toggle> _scratch = new();

    internal void NotifyOn(Toggle on, bool notify)
    {
        _scratch.Clear();
        gameObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var t = _scratch[i];
            if (t == on || t.group != this || !t.isOn) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
        _scratch.Clear();
    }

    public bool AnyTogglesOn()
    {
        _scratch.Clear();
        gameObject.GetComponentsInChildren(_scratch);
        bool any = false;
        for (int i = 0; i < _scratch.Count; i++) if (_scratch[i].group == this && _scratch[i].isOn) any = true;
        _scratch.Clear();
        return any;
    }
}
