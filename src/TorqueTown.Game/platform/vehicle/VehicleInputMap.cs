using TorqueTown.Engine;
using TorqueTown.Engine.Input;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The player's driving commands from keys, gamepad and the on-screen controls together: W/S or the
/// arrows (or the right and left triggers) for throttle and brake, A/D or the left stick to steer,
/// Space or the pad's X for the handbrake, Shift or the pad's B for boost. Whichever source pushes
/// hardest wins. The garage's settings add two: with tilt steering chosen the device's tilt steers
/// too (on the desktop the arrows and the left stick tilt it), and with automatic acceleration on
/// the car drives forward by itself unless the brake is held.
/// </summary>
public static class VehicleInputMap
{
    public const string Handbrake = "Handbrake";
    public const string Boost = "Boost";
    public const string Throttle = "RT";
    public const string BrakeAxis = "LT";

    /// <summary>Adds the car's named axes to the input when they are not defined yet.</summary>
    public static void EnsureAxes(InputState input)
    {
        if (!input.HasAxis(Handbrake))
            input.DefineAxis(Handbrake, new AxisSource { Positive = KeyCode.Space, PadPositive = GamepadButton.X, Sensitivity = 1000f, Gravity = 1000f });
        if (!input.HasAxis(Boost))
            input.DefineAxis(Boost, new AxisSource { Positive = KeyCode.LeftShift, AltPositive = KeyCode.RightShift, PadPositive = GamepadButton.B, Sensitivity = 1000f, Gravity = 1000f });
        if (!input.HasAxis(Throttle))
            input.DefineAxis(Throttle, new AxisSource { PadAxis = GamepadAxis.RightTrigger, Dead = 0.05f });
        if (!input.HasAxis(BrakeAxis))
            input.DefineAxis(BrakeAxis, new AxisSource { PadAxis = GamepadAxis.LeftTrigger, Dead = 0.05f });
    }

    /// <summary>The tilt that turns the wheel fully (the desktop's keys tilt this far).</summary>
    public const float FullTilt = 0.6f;

    /// <summary>Tilt steering and automatic acceleration, as the garage's settings have them.</summary>
    private static VehicleInputs WithSettings(InputState input, VehicleInputs keys)
    {
        if (!Engine.Engine.HasCurrent) return keys;
        var prefs = Engine.Engine.Current.Prefs;
        var result = keys;
        if (prefs.GetString(Progress.PrefKeys.MobileControlType, "") == "Tilt")
        {
            float tilt = Math.Clamp(input.Acceleration.X / FullTilt, -1f, 1f);
            if (MathF.Abs(tilt) > MathF.Abs(result.Steer)) result = result with { Steer = tilt };
        }
        if (prefs.GetString(Progress.PrefKeys.AutoAcceleration, "") == "True" && result.Brake < 0.05f)
            result = result with { Throttle = 1f };
        return result;
    }

    /// <summary>What the player commands now.</summary>
    public static VehicleInputs Read(InputState input, TouchDriveControls? touch)
    {
        EnsureAxes(input);
        float vertical = input.GetAxis("Vertical");
        var keys = new VehicleInputs(
            MathF.Max(Math.Clamp(vertical, 0f, 1f), Math.Clamp(input.GetAxis(Throttle), 0f, 1f)),
            MathF.Max(Math.Clamp(-vertical, 0f, 1f), Math.Clamp(input.GetAxis(BrakeAxis), 0f, 1f)),
            Math.Clamp(input.GetAxis("Horizontal"), -1f, 1f),
            Math.Clamp(input.GetAxis(Handbrake), 0f, 1f),
            Math.Clamp(input.GetAxis(Boost), 0f, 1f));
        keys = WithSettings(input, keys);
        if (touch is null) return keys;
        var t = touch.Inputs;
        return new VehicleInputs(
            MathF.Max(keys.Throttle, t.Throttle),
            MathF.Max(keys.Brake, t.Brake),
            MathF.Abs(t.Steer) > MathF.Abs(keys.Steer) ? t.Steer : keys.Steer,
            MathF.Max(keys.Handbrake, t.Handbrake),
            MathF.Max(keys.Boost, t.Boost));
    }
}
