using TorqueTown.Engine.Input;

namespace Kestrel;

/// <summary>
/// The controller's named axes and buttons the racing kit reads, bound to the engine's gamepad:
/// triggers for throttle and brake, the sticks, the face buttons, bumpers, Back, Start and the right
/// stick's click. Added to an input only where it does not already have them.
/// </summary>
public static class KitInputAxes
{
    /// <summary>The sticks and triggers that count as controller input when the device is told apart.</summary>
    public static readonly string[] ControllerAxes = ["LeftAnalogHorizontal", "LeftAnalogVertical", "Triggers", "RightAnalogHorizontal", "RightAnalogVertical"];

    public static void Ensure(InputState input)
    {
        Axis(input, "RT", new AxisSource { PadAxis = GamepadAxis.RightTrigger, Dead = 0.05f });
        Axis(input, "LT", new AxisSource { PadAxis = GamepadAxis.LeftTrigger, Dead = 0.05f });
        Axis(input, "LeftAnalogHorizontal", new AxisSource { PadAxis = GamepadAxis.LeftX });
        Axis(input, "LeftAnalogVertical", new AxisSource { PadAxis = GamepadAxis.LeftY });
        Axis(input, "RightAnalogHorizontal", new AxisSource { PadAxis = GamepadAxis.RightX });
        Axis(input, "RightAnalogVertical", new AxisSource { PadAxis = GamepadAxis.RightY });
        // Both triggers on one axis: the right one positive, the left one negative.
        if (!input.HasAxis("Triggers"))
            input.DefineAxis("Triggers", new AxisSource { PadAxis = GamepadAxis.RightTrigger, Dead = 0.05f }, new AxisSource { PadAxis = GamepadAxis.LeftTrigger, InvertPadAxis = true, Dead = 0.05f });
        Button(input, "A", GamepadButton.A);
        Button(input, "B", GamepadButton.B);
        Button(input, "X", GamepadButton.X);
        Button(input, "Y", GamepadButton.Y);
        Button(input, "LB", GamepadButton.LeftBumper);
        Button(input, "RB", GamepadButton.RightBumper);
        Button(input, "Back", GamepadButton.Back);
        Button(input, "Start", GamepadButton.Start);
        Button(input, "RightAnalogueClick", GamepadButton.RightStick);
    }

    private static void Axis(InputState input, string name, AxisSource source)
    {
        if (!input.HasAxis(name)) input.DefineAxis(name, source);
    }

    private static void Button(InputState input, string name, GamepadButton button)
    {
        if (!input.HasAxis(name)) input.DefineAxis(name, new AxisSource { PadPositive = button, Sensitivity = 1000f, Gravity = 1000f });
    }
}
