namespace TorqueTown.Engine.UI;

/// <summary>An on/off switch; its Graphic (a check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Toggles in the same group switch each other off.</summary>
    public ToggleGroup? Group { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling the listeners (loading saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { Refresh(); return; }
        if (!value && Group is { AllowSwitchOff: false } g && g.ActiveToggle == this) { Refresh(); return; }
        isOn = value;
        if (value) Group?.TurnOffOthers(this);
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (Graphic is not null) Graphic.Enabled = isOn;
    }

    protected internal override void Start() => Refresh();

    public override void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    protected internal override void OnCloned(Component original, CloneMap map) => OnValueChanged = new UiEvent<bool>();
}
