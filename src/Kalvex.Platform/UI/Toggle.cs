namespace Kalvex.Platform.UI;

/// <summary>
/// An on/off control: a click or a submit flips <see cref="IsOn"/>, the checkmark
/// <see cref="Graphic"/> shows while on, and a change runs <see cref="OnValueChanged"/> (with the
/// new value) then <see cref="ValueChanged"/>. In a <see cref="Group"/> at most one toggle is on: turning one on
/// turns the others off, and the one on cannot be clicked off unless the group allows none.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The checkmark: enabled while on.</summary>
    public Graphic? Graphic;

    public ToggleGroup? Group;

    public List<ButtonAction> OnValueChanged = new();

    [EditorField("IsOn")] private bool _isOn;

    public event Action<bool>? ValueChanged;

    /// <summary>Setting it to a new value updates the checkmark and runs the value-changed actions.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Kept up each frame, so controls built or changed by code show their value too.</summary>
    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        ShowCheckmark();
    }

    protected internal override void OnEnabled()
    {
        if (_isOn) Group?.TurnOthersOff(this);
    }

    public void OnPointerClick(PointerEventData pointer) => Flip();

    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable()) return;
        if (_isOn && Group != null && !Group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (value == _isOn) return;
        _isOn = value;
        if (value) Group?.TurnOthersOff(this);
        ShowCheckmark();
        if (!notify) return;
        ButtonAction.InvokeAll(OnValueChanged, value);
        ValueChanged?.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }
}

/// <summary>Toggles that name this group are exclusive: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool AllowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    internal void TurnOthersOff(Toggle on)
    {
        _toggles.Clear();
        SceneObject.Scene?.FindObjectsOfType(_toggles);
        foreach (var toggle in _toggles)
            if (toggle != on && toggle.Group == this) toggle.IsOn = false;
    }
}
