using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace Kestrel;

/// <summary>
/// The player's driver of a kit car or motorbike: each frame it reads the keyboard or the controller
/// (by the input settings' device) and the on-screen buttons or the tilt, and hands the vehicle its
/// throttle, brake, steering, handbrake and nitro. With automatic acceleration (the garage's
/// setting) the throttle is open unless the brake is pressed. It also pauses the race and puts the
/// vehicle back on the racing line.
/// </summary>
public sealed class PlayerControl : Behaviour
{
    /// <summary>
    /// Where the commands come from: the keys or controller, the on-screen controls, or (on the
    /// desktop) both together, whichever pushes harder.
    /// </summary>
    public enum InputTypes { Desktop = 0, Mobile = 1, Automatic = 2 }

    public InputTypes inputType = InputTypes.Automatic;
    public Car_Controller? car_controller;
    public Motorbike_Controller? bike_controller;
    public MobileSteerType mobileSteerType = MobileSteerType.TouchSteer;
    public bool autoAcceleration;

    // The commands of this frame, as sent.
    public float accelerate, brake, steer, handbrake;
    public bool nitro;

    /// <summary>The tilt (sideways acceleration, in g) that steers fully; a phone held at about 35 degrees.</summary>
    public const float FullTilt = 0.6f;

    private InputManager? manager;
    private bool ready;

    private KitVehicle? Vehicle => (KitVehicle?)car_controller ?? bike_controller;

    protected override void Awake()
    {
        car_controller ??= GetComponent<Car_Controller>();
        bike_controller ??= GetComponent<Motorbike_Controller>();
    }

    protected override void Start()
    {
        manager = InputManager.instance;
        if (manager is null)
        {
            Log.Error("No Input Manager Found! Please Create an Input Manager by going to Window/KestrelTools/RaceComponents");
            Enabled = false;
            return;
        }
        autoAcceleration = PlayerPrefs.GetString(PrefKeys.AutoAcceleration, "") == "True";
        if (inputType != InputTypes.Desktop && MobileControlManager.instance is { } mobile) mobile.UpdateControls(this);
        ready = true;
    }

    protected override void OnDisable()
    {
        accelerate = brake = steer = handbrake = 0f;
        nitro = false;
        if (Vehicle is { } v)
        {
            v.motorInput = v.brakeInput = v.steerInput = 0f;
            v.usingNitro = false;
            if (v is Car_Controller car) car.handbrakeInput = 0f;
        }
    }

    protected override void Update()
    {
        if (!ready || manager is null) return;
        var input = TorqueTown.Engine.Engine.Current.Input;
        accelerate = brake = steer = handbrake = 0f;
        nitro = false;
        switch (inputType)
        {
            case InputTypes.Desktop:
                ReadDesktop(input);
                break;
            case InputTypes.Mobile:
                ReadMobile(input);
                break;
            default:
                ReadDesktop(input);
                ReadMobile(input);
                break;
        }
        Send();
    }

    private void ReadDesktop(InputState input)
    {
        if (manager!.inputDevice == InputDevice.XboxController) ReadController(input, manager.xboxControllerInput);
        else ReadKeyboard(input, manager.keyboardInput);
    }

    private void ReadKeyboard(InputState input, KeyboardInput k)
    {
        float vertical = Axis(input, k.verticalAxis);
        Offer(autoAcceleration ? 1f : Math.Clamp(vertical, 0f, 1f), Math.Clamp(-vertical, 0f, 1f),
            Math.Clamp(Axis(input, k.horizontalAxis), -1f, 1f), Math.Clamp(Axis(input, k.handbrakeAxis), 0f, 1f),
            k.nitroKey != KeyCode.None && input.GetKey(k.nitroKey));
        if (k.pauseKey != KeyCode.None && input.GetKeyDown(k.pauseKey)) PauseResume();
        if (k.respawnKey != KeyCode.None && input.GetKeyDown(k.respawnKey)) Respawn();
    }

    private void ReadController(InputState input, XboxControllerInput x)
    {
        Offer(autoAcceleration ? 1f : Math.Clamp(Axis(input, x.verticalAxis), 0f, 1f), Math.Clamp(Axis(input, x.negativeVerticalAxis), 0f, 1f),
            Math.Clamp(Axis(input, x.horizontalAxis), -1f, 1f), Button(input, x.handbrakeButton) ? 1f : 0f, Button(input, x.nitroButton));
        if (ButtonDown(input, x.pauseButton)) PauseResume();
        // Held, it respawns again every frame (the kit's own way).
        if (Button(input, x.respawnButton)) Respawn();
    }

    private void ReadMobile(InputState input)
    {
        var m = manager!.mobileInput;
        float s = mobileSteerType == MobileSteerType.TouchSteer
            ? (m.steerRight is not null && m.steerLeft is not null ? m.steerRight.inputValue - m.steerLeft.inputValue : 0f)
            : Math.Clamp(input.Acceleration.X / FullTilt, -1f, 1f);
        Offer(autoAcceleration ? 1f : Value(m.accelerate), Value(m.brake), s, Value(m.handBrake), m.nitro is { buttonPressed: true });
    }

    private static float Value(UIButton? b) => b is null ? 0f : b.inputValue;

    /// <summary>Takes each command from this source where it pushes harder than what is already there.</summary>
    private void Offer(float a, float b, float s, float h, bool n)
    {
        accelerate = MathF.Max(accelerate, a);
        brake = MathF.Max(brake, b);
        if (MathF.Abs(s) > MathF.Abs(steer)) steer = s;
        handbrake = MathF.Max(handbrake, h);
        nitro |= n;
    }

    /// <summary>The commands go to the vehicle; a pressed brake always closes the throttle.</summary>
    private void Send()
    {
        if (brake > 0f) accelerate = 0f;
        var v = Vehicle;
        if (v is null) return;
        v.brakeInput = brake;
        v.steerInput = steer;
        v.motorInput = accelerate;
        v.usingNitro = nitro;
        if (v is Car_Controller car) car.handbrakeInput = handbrake;
    }

    private static float Axis(InputState input, string name) => string.IsNullOrEmpty(name) ? 0f : input.GetAxis(name);
    private static bool Button(InputState input, string name) => !string.IsNullOrEmpty(name) && input.GetButton(name);
    private static bool ButtonDown(InputState input, string name) => !string.IsNullOrEmpty(name) && input.GetButtonDown(name);

    private static void PauseResume()
    {
        if (RaceUI.instance is { } ui) ui.PauseResume();
        else RaceManager.instance?.PauseRace();
    }

    /// <summary>Puts the vehicle back on the racing line at the last node its race record passed.</summary>
    public void Respawn()
    {
        // A bike on the ground gets up where the race puts it.
        if (bike_controller is { fallen: true } down)
        {
            down.StandUp();
            return;
        }
        var rm = RaceManager.instance;
        if (rm is null) return;
        var node = GetComponent<Statistics>()?.lastPassedNode;
        if (node is not null) rm.RespawnRacer(Transform, node, 3f);
    }
}
