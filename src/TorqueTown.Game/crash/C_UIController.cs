using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>
/// The on-screen gas pedal. Held (a touch, the mouse, or on the desktop W, the up arrow, Space, a
/// gamepad's right trigger or A), its input rises to full throttle in a third of a second; let go,
/// it falls back as fast. A pedal whose button cannot be pressed reads 0.
/// </summary>
public sealed class C_UIController : Behaviour
{
    /// <summary>How fast the input rises and falls, per second.</summary>
    public const float Rate = 3f;

    public Button? button;
    public float input;
    public bool pressing;

    private Action? down, up;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        down = () => OnPress(true);
        up = () => OnPress(false);
    }

    protected override void OnEnable()
    {
        if (button is null || down is null || up is null) return;
        button.PointerDown.AddListener(down);
        button.PointerUp.AddListener(up);
    }

    protected override void OnDisable()
    {
        if (button is not null && down is not null && up is not null)
        {
            button.PointerDown.RemoveListener(down);
            button.PointerUp.RemoveListener(up);
        }
        input = 0f;
        pressing = false;
    }

    /// <summary>Presses or releases the pedal (what a pointer going down or up on it does).</summary>
    public void OnPress(bool isPressed) => pressing = isPressed;

    protected override void Update()
    {
        if (button is not null && !button.IsInteractable())
        {
            pressing = false;
            input = 0f;
            return;
        }
        float step = Rate * Time.DeltaTime;
        input = MathEx.Clamp01(input + (pressing || KeyHeld() ? step : -step));
    }

    /// <summary>A desktop player's pedal: keys, or a gamepad.</summary>
    private static bool KeyHeld()
    {
        var s = Engine.Engine.Current.Input;
        if (s.GetKey(KeyCode.W) || s.GetKey(KeyCode.UpArrow) || s.GetKey(KeyCode.Space)) return true;
        for (int p = 0; p < InputState.MaxGamepads; p++)
            if (s.GetGamepadAxis(p, GamepadAxis.RightTrigger) > 0.3f || s.GetGamepadButton(p, GamepadButton.A)) return true;
        return false;
    }
}
