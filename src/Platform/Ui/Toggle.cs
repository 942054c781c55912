namespace Platform.Ui;

/// <summary>
/// An on/off control. Its <see cref="Checkmark"/> shows while on. In a <see cref="ToggleGroup"/>
/// switching one on switches the others off, and the last one on stays on unless the group allows all off.
/// </summary>
public sealed class Toggle : Selectable, IPressHandler, IClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiAction<bool> OnValueChanged { get; } = new();

    public Graphic? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
                _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without telling the listeners (screens refreshing their view).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerDown(PointerEvent pointer) => IsPressed = IsInteractable();

    public void OnPointerUp(PointerEvent pointer) => IsPressed = false;

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
            IsOn = !_isOn;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Checkmark is not null && Checkmark.Enabled != _isOn)
            Checkmark.Enabled = _isOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    /// <summary>The group switches this one off because another came on.</summary>
    internal void ForceOff()
    {
        _isOn = false;
        if (Checkmark is not null)
            Checkmark.Enabled = false;
        OnValueChanged.Invoke(false);
    }

    private void Set(bool value, bool notify)
    {
        if (value == _isOn)
            return;
        if (!value && _group is { AllowSwitchOff: false } group && group.IsOnlyOneOn(this))
            return;
        _isOn = value;
        if (Checkmark is not null)
            Checkmark.Enabled = value;
        if (value)
            _group?.NotifyOn(this);
        if (notify)
            OnValueChanged.Invoke(value);
    }
}
