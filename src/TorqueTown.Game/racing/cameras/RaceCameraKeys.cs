using TorqueTown.Engine;
using TorqueTown.Engine.Input;

namespace Kestrel;

/// <summary>
/// The race camera's keys on the desktop: Q and E look left and right (both, or B, look back; the
/// shoulder buttons on a gamepad), and the right stick or the mouse with its right button held looks
/// round in the first-person view. The view is switched by the driving screen's own camera key and
/// button (C, the gamepad's Y, CAM), which go to the race's cameras while a race shows them; with
/// <see cref="readSwitchKey"/> set (a race scene without the driving screen) C and Y are read here.
/// </summary>
public sealed class RaceCameraKeys : IRaceCameraInput
{
    private readonly InputState input;
    private bool padSwitchWasDown;
    private int readFrame = -1;
    private bool switchPressed;

    /// <summary>Mouse axis movement for a full look-round axis.</summary>
    public const float MouseFull = 1.5f;

    public RaceCameraKeys(InputState input, bool readSwitchKey = false)
    {
        this.input = input;
        this.readSwitchKey = readSwitchKey;
    }

    private readonly bool readSwitchKey;

    public bool SwitchCameraPressed
    {
        get
        {
            // Read once a frame: the gamepad edge is worked out here.
            if (!readSwitchKey) return false;
            if (readFrame != Time.FrameCount)
            {
                readFrame = Time.FrameCount;
                bool pad = AnyPad(GamepadButton.Y);
                switchPressed = input.GetKeyDown(KeyCode.C) || pad && !padSwitchWasDown;
                padSwitchWasDown = pad;
            }
            return switchPressed;
        }
    }

    public bool LookLeft => input.GetKey(KeyCode.Q) || AnyPad(GamepadButton.LeftBumper);
    public bool LookRight => input.GetKey(KeyCode.E) || AnyPad(GamepadButton.RightBumper);
    public bool LookBack => input.GetKey(KeyCode.B);

    public float OrbitX => Math.Clamp(Stick(GamepadAxis.RightX) + Mouse("Mouse X"), -1f, 1f);
    public float OrbitY => Math.Clamp(Stick(GamepadAxis.RightY) + Mouse("Mouse Y"), -1f, 1f);

    private float Mouse(string axis) => input.GetMouseButton(1) ? Math.Clamp(input.GetAxis(axis) / MouseFull, -1f, 1f) : 0f;

    private bool AnyPad(GamepadButton b)
    {
        for (int p = 0; p < InputState.MaxGamepads; p++)
            if (input.GetGamepadButton(p, b)) return true;
        return false;
    }

    private float Stick(GamepadAxis axis)
    {
        float v = 0f;
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            float a = input.GetGamepadAxis(p, axis);
            if (MathF.Abs(a) > MathF.Abs(v)) v = a;
        }
        return MathF.Abs(v) < 0.15f ? 0f : v;
    }
}
