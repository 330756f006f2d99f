namespace DigitRun.Engine;

/// <summary>
/// An on/off switch. A click flips <see cref="isOn"/>; <see cref="onValueChanged"/> fires on every change.
/// <see cref="graphic"/> (the check mark) is shown only while on. In a <see cref="group"/> one toggle is on at a time.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> onValueChanged = new();
    public Graphic? graphic;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value is not null && isActiveAndEnabled) { value.Register(this); }
            if (value is not null && _isOn) { value.NotifyOn(this); }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (value && _group is not null) { _group.NotifyOn(this); }
        if (notify) { onValueChanged.Invoke(value); }
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic.NodeOrNull is not null) { graphic.enabled = _isOn; }
    }

    public override void OnEnable()
    {
        _group?.Register(this);
        ShowGraphic();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) { return; }
        if (_isOn && _group is not null && !_group.allowSwitchOff) { return; }
        isOn = !_isOn;
    }
}
