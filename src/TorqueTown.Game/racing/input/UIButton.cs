using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>
/// An on-screen control of the player's kit vehicle. A touch (or the mouse) going down on it holds
/// it and coming up lets go; its value eases towards 1 while held and back to 0 when let go, at
/// <see cref="inputSensitivity"/> a second, like a finger easing onto a pedal.
/// </summary>
public sealed class UIButton : Behaviour
{
    public enum ButtonAction { Accelerate = 0, Brake = 1, Handbrake = 2, SteerLeft = 3, SteerRight = 4, Nitro = 5, SwitchCamera = 6, Respawn = 7, Pause = 8 }

    public ButtonAction buttonAction;
    /// <summary>0..1.</summary>
    public float inputValue;
    public float inputSensitivity = 1.5f;
    public bool buttonPressed;

    private Button? button;

    /// <summary>The button on the same object, whose presses and clicks this one follows.</summary>
    public Button? Button => button ??= GetComponent<Button>();

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button is null) return;
        button.PointerDown.AddListener(TouchDown);
        button.PointerUp.AddListener(TouchUp);
    }

    protected override void OnDestroy()
    {
        if (button is null) return;
        button.PointerDown.RemoveListener(TouchDown);
        button.PointerUp.RemoveListener(TouchUp);
    }

    public void TouchDown() => buttonPressed = true;

    public void TouchUp() => buttonPressed = false;

    /// <summary>A control switched off (its panel hidden) lets go of it.</summary>
    protected override void OnDisable()
    {
        buttonPressed = false;
        inputValue = 0f;
    }

    protected override void Update()
    {
        float step = Time.DeltaTime * inputSensitivity;
        inputValue = Math.Clamp(inputValue + (buttonPressed ? step : -step), 0f, 1f);
    }
}
