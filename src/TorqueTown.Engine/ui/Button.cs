namespace TorqueTown.Engine.UI;

/// <summary>
/// A button: OnClick fires when a pointer that went down on it comes up on it; PointerDown and
/// PointerUp fire on press and release; IsHeld is true while a pointer holds it (pedals, steering).
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();
    public UiEvent PointerDown { get; private set; } = new();
    public UiEvent PointerUp { get; private set; } = new();

    public bool IsHeld => PressCount > 0 && IsInteractable();

    /// <summary>Clicks the button from code, as a player would (nothing happens when it cannot be pressed).</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    public override void OnPointerDown(PointerEventData e) => PointerDown.Invoke();
    public override void OnPointerUp(PointerEventData e) => PointerUp.Invoke();
    public override void OnPointerClick(PointerEventData e) => Press();

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        // Bindings belong to the screen that made them; a copy starts unbound.
        OnClick = new UiEvent();
        PointerDown = new UiEvent();
        PointerUp = new UiEvent();
        PressCount = 0;
    }
}
