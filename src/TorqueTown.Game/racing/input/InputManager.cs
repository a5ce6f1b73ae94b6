using TorqueTown.Engine;
using TorqueTown.Engine.Input;

namespace Kestrel;

/// <summary>
/// The player's input settings for the racing kit's own vehicles: the keyboard's, the controller's
/// and the on-screen buttons, and which device is in use. With auto-detection it follows the
/// player's hands: touching the controller switches to it, pressing a key with the controller at
/// rest switches back.
/// </summary>
public sealed class InputManager : Behaviour
{
    private static InputManager? current;
    private static TorqueTown.Engine.Engine? currentEngine;

    /// <summary>The one created last, while it lives in the running engine.</summary>
    public static InputManager? instance
    {
        get => Alive(current) && TorqueTown.Engine.Engine.HasCurrent && currentEngine == TorqueTown.Engine.Engine.Current ? current : null;
        set
        {
            current = value;
            currentEngine = value is null ? null : TorqueTown.Engine.Engine.Current;
        }
    }

    public InputDevice inputDevice = InputDevice.Keyboard;
    public bool autoDetectInputDevice = true;
    public KeyboardInput keyboardInput = new();
    public XboxControllerInput xboxControllerInput = new();
    public MobileInput mobileInput = new();
    /// <summary>Keeps the settings alive across scene loads.</summary>
    public bool dontDestroyOnLoad;

    protected override void Awake()
    {
        instance = this;
        KitInputAxes.Ensure(TorqueTown.Engine.Engine.Current.Input);
        if (dontDestroyOnLoad) DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected override void Update()
    {
        if (!autoDetectInputDevice) return;
        var input = TorqueTown.Engine.Engine.Current.Input;
        bool controller = ControllerInput(input);
        if (inputDevice == InputDevice.Keyboard && controller)
        {
            inputDevice = InputDevice.XboxController;
            Log.Info("Switched to Controller input");
        }
        else if (inputDevice == InputDevice.XboxController && !controller && input.AnyKeyDown)
        {
            inputDevice = InputDevice.Keyboard;
            Log.Info("Switched to Keyboard input");
        }
    }

    /// <summary>Any of the first controller's buttons held, or one of its sticks or triggers off rest.</summary>
    public static bool ControllerInput(InputState input)
    {
        for (int b = 0; b < (int)GamepadButton.Count; b++)
            if (input.GetGamepadButton(0, (GamepadButton)b)) return true;
        foreach (var axis in KitInputAxes.ControllerAxes)
            if (input.HasAxis(axis) && input.GetAxisRaw(axis) != 0f) return true;
        return false;
    }
}
