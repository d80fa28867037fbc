/*
 * Keeps an on/off state and shows it through the check mark. A press or the isOn setter goes
 * through Set, which applies the group's rule and tells the group to turn the others off; the
 * group answers through SetFromGroup, which skips both steps and so cannot loop back.
 */
namespace LapRacer.Engine;

/// <summary>An on/off switch; its <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value is null) return;
            value.Register(this);
            // A toggle that joins while on turns the group's other toggles off, and their
            // listeners are told.
            if (_isOn) value.NotifyToggleOn(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        // In a group that cannot be switched off, the last toggle on stays on.
        if (!value && _isOn && _group is { allowSwitchOff: false } g && !g.toggles.Exists(t => t != this && t.isOn)) return;
        if (_isOn == value) return;
        _isOn = value;
        // The others go off before this toggle's listeners run, so a listener already finds the
        // group settled.
        if (value) _group?.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    internal void SetFromGroup(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void UpdateGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.enabled = _isOn;
    }

    public override void OnEnable() => UpdateGraphic();

    public void OnPointerClick(PointerEventData eventData) => Press();
    internal override void OnSubmit() => Press();

    void Press()
    {
        if (IsInteractable()) isOn = !isOn;
    }

    public override void OnDestroy() => _group?.Unregister(this);

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        onValueChanged = new UiEvent<bool>();
        // Register ignores a toggle it already holds, so this cannot list the clone twice.
        _group?.Register(this);
    }
}
