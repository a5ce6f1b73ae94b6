using TorqueTown.Engine;
using TorqueTown.Engine.Input;

namespace Kestrel;

/// <summary>
/// The player camera's controls read from the racing input manager's bindings for the device in
/// use: the keyboard's switch-camera and look keys and its orbit axes, or the controller's named
/// buttons and right stick. A binding left empty reads nothing.
/// </summary>
public sealed class RacingInputCamera : IRaceCameraInput
{
    private readonly InputManager manager;

    public RacingInputCamera(InputManager manager) => this.manager = manager;

    private static InputState Input => TorqueTown.Engine.Engine.Current.Input;
    private bool Pad => manager.inputDevice == InputDevice.XboxController;

    public bool SwitchCameraPressed => Pad ? ButtonDown(manager.xboxControllerInput.switchCamera) : KeyDown(manager.keyboardInput.switchCamera);
    public bool LookLeft => Pad ? Button(manager.xboxControllerInput.cameraLookLEFT) : Key(manager.keyboardInput.cameraLookLEFT);
    public bool LookRight => Pad ? Button(manager.xboxControllerInput.cameraLookRIGHT) : Key(manager.keyboardInput.cameraLookRIGHT);
    public bool LookBack => Pad ? Button(manager.xboxControllerInput.cameraLookBACK) : Key(manager.keyboardInput.cameraLookBACK);
    // On the desktop the pointer also works the screen's buttons: the keyboard's orbit axes (the
    // mouse) look round only while its right button is held.
    public float OrbitX => Pad ? Axis(manager.xboxControllerInput.orbitXaxis) : Held ? Axis(manager.keyboardInput.orbitXaxis) : 0f;
    public float OrbitY => Pad ? Axis(manager.xboxControllerInput.orbitYaxis) : Held ? Axis(manager.keyboardInput.orbitYaxis) : 0f;

    private static bool Held => Input.GetMouseButton(1);

    private static bool Key(KeyCode k) => k != KeyCode.None && Input.GetKey(k);
    private static bool KeyDown(KeyCode k) => k != KeyCode.None && Input.GetKeyDown(k);
    private static bool Button(string name) => name.Length > 0 && Input.HasAxis(name) && Input.GetButton(name);
    private static bool ButtonDown(string name) => name.Length > 0 && Input.HasAxis(name) && Input.GetButtonDown(name);
    private static float Axis(string name) => name.Length > 0 && Input.HasAxis(name) ? Math.Clamp(Input.GetAxis(name), -1f, 1f) : 0f;
}
