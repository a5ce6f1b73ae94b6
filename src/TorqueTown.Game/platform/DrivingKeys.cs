using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Platform;

/// <summary>
/// Keyboard and gamepad shortcuts for the buttons of the driving screen: C or Y cycles the camera,
/// R or Back respawns, H hides or shows the interface (only in the ad manager's test mode).
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    protected override void Update()
    {
        // The shortcuts belong to driving, not to the pause panel over it.
        if (Desktop.DialogStack.Current.GamePaused) return;
        var input = Engine.Engine.Current.Input;
        bool camera = input.GetKeyDown(KeyCode.C) || PadPressed(input, GamepadButton.Y, ref yWasDown);
        bool respawn = input.GetKeyDown(KeyCode.R) || PadPressed(input, GamepadButton.Back, ref backWasDown);
        // In a race its own cameras take the key.
        if (camera && Kestrel.CameraManager.instance?.TakeCameraKey() != true) VehicleRegistry.ActivePlayerCamera?.NextCameraMode();
        if (respawn && VehicleRegistry.ActivePlayerVehicle is { CanControl: true } car) car.Respawn();
        if (input.GetKeyDown(KeyCode.H)) World.GameManager.instance?.Hide_Show_UI();
    }

    private bool yWasDown, backWasDown;

    private static bool PadPressed(InputState input, GamepadButton b, ref bool wasDown)
    {
        bool down = false;
        for (int p = 0; p < InputState.MaxGamepads; p++) down |= input.GetGamepadButton(p, b);
        bool pressed = down && !wasDown;
        wasDown = down;
        return pressed;
    }
}
