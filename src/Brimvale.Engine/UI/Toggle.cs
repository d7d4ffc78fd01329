namespace Brimvale.Engine.UI;

/// <summary>
/// An on/off control. A tap flips <see cref="IsOn"/> (when interactable); <see cref="OnValueChanged"/> runs
/// with the new value on every real change. In an active <see cref="ToggleGroup"/> turning one on turns the
/// others off, and the last one on cannot be turned off unless the group allows it (the attempt changes
/// nothing and notifies no one).
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    [SerializeField] private ToggleGroup? _group;
    [SerializeField] private Graphic? _checkmark;

    /// <summary>Runs with the new value whenever <see cref="IsOn"/> changes (not with <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The state; setting it follows the group's rules and notifies listeners of a change.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown only while on (a checkmark or a lit backing).</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>The group this toggle belongs to, or none.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            if (IsActiveAndEnabled) _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) JoinGroup();
        }
    }

    /// <summary>Sets the state without running <see cref="OnValueChanged"/> (the group's rules still apply).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    private bool InActiveGroup => _group is { IsActiveAndEnabled: true } && IsActiveAndEnabled;

    /// <summary>Turns off on behalf of the group, bypassing the last-one-on rule.</summary>
    internal void ForceOff(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        ShowCheckmark();
        if (notify) OnValueChanged.Invoke(false);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        bool grouped = InActiveGroup;
        if (!value && grouped && !_group!.AllowSwitchOff && !_group.AnyOtherToggleOn(this)) return;
        _isOn = value;
        if (value && grouped) _group!.NotifyToggleOn(this, notify);
        ShowCheckmark();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void JoinGroup()
    {
        if (_group == null) return;
        _group.Register(this);
        if (_isOn && InActiveGroup) _group.NotifyToggleOn(this, sendCallback: true);
    }

    private void ShowCheckmark()
    {
        if (_checkmark is { IsDestroyed: false } c) c.TintColor = _isOn ? Color.White : Color.Clear;
    }

    protected internal override void OnSwitchedOn()
    {
        base.OnSwitchedOn();
        JoinGroup();
        ShowCheckmark();
    }

    protected internal override void OnSwitchedOff()
    {
        base.OnSwitchedOff();
        _group?.Unregister(this);
    }
}
