using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The on-screen driving controls: steer left and right at the bottom left, accelerate and brake at
/// the bottom right, handbrake and boost above them, and camera and respawn buttons at the top. They
/// work with touches and with the mouse. Held buttons ramp their value up and release it at once,
/// like a finger easing onto a pedal.
/// </summary>
public sealed class TouchDriveControls : Behaviour
{
    private float left, right, throttle, brake, handbrake, boost;

    public Button? SteerLeft { get; set; }
    public Button? SteerRight { get; set; }
    public Button? Accelerate { get; set; }
    public Button? BrakeButton { get; set; }
    public Button? HandbrakeButton { get; set; }
    public Button? BoostButton { get; set; }
    public Button? CameraButton { get; set; }
    public Button? RespawnButton { get; set; }

    /// <summary>How fast a held button's value rises, per second.</summary>
    public float Sensitivity { get; set; } = 4f;

    /// <summary>What the controls command now (throttle, brake, steer, handbrake, boost).</summary>
    public VehicleInputs Inputs => new(throttle, brake, right - left, handbrake, boost);

    /// <summary>Whether any driving button is held.</summary>
    public bool AnyHeld => Held(SteerLeft) || Held(SteerRight) || Held(Accelerate) || Held(BrakeButton) || Held(HandbrakeButton) || Held(BoostButton);

    /// <summary>Builds the controls on their own canvas.</summary>
    public static TouchDriveControls Create(int sortingOrder = 10)
    {
        var canvas = UiFactory.Canvas("Driving Controls", sortingOrder);
        var t = canvas.GameObject.AddComponent<TouchDriveControls>();
        var root = canvas.Transform;
        var pad = new Color(1f, 1f, 1f, 0.28f);
        Button Make(string name, string label, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var b = UiFactory.Button(root, name, label, pad, 30f);
            b.RectTransform.Place(anchor, pos, size);
            return b;
        }
        t.SteerLeft = Make("SteerLeft", "<", new(0f, 0f), new(40f, 40f), new(150f, 150f));
        t.SteerRight = Make("SteerRight", ">", new(0f, 0f), new(210f, 40f), new(150f, 150f));
        t.Accelerate = Make("Accelerate", "GO", new(1f, 0f), new(-40f, 40f), new(140f, 190f));
        t.BrakeButton = Make("Brake", "BRAKE", new(1f, 0f), new(-200f, 40f), new(140f, 140f));
        t.HandbrakeButton = Make("Handbrake", "HAND", new(1f, 0f), new(-200f, 200f), new(140f, 90f));
        t.BoostButton = Make("Nitro", "NOS", new(1f, 0f), new(-40f, 250f), new(140f, 90f));
        t.CameraButton = Make("SwitchCamera", "CAM", new(1f, 1f), new(-40f, -40f), new(110f, 70f));
        t.RespawnButton = Make("Respawn", "RESET", new(1f, 1f), new(-170f, -40f), new(130f, 70f));
        return t;
    }

    protected override void OnEnable() => VehicleRegistry.ActiveTouchControls = this;

    protected override void OnDisable()
    {
        if (VehicleRegistry.ActiveTouchControls == this) VehicleRegistry.ActiveTouchControls = null;
        left = right = throttle = brake = handbrake = boost = 0f;
    }

    protected override void Start()
    {
        CameraButton?.OnClick.AddListener(() => VehicleRegistry.ActivePlayerCamera?.NextCameraMode());
        RespawnButton?.OnClick.AddListener(() => VehicleRegistry.ActivePlayerVehicle?.Respawn());
    }

    protected override void Update()
    {
        float step = Sensitivity * Time.UnscaledDeltaTime;
        left = Ramp(left, SteerLeft, step);
        right = Ramp(right, SteerRight, step);
        throttle = Ramp(throttle, Accelerate, step);
        brake = Ramp(brake, BrakeButton, step);
        handbrake = Held(HandbrakeButton) ? 1f : 0f;
        boost = Held(BoostButton) ? 1f : 0f;
    }

    private static bool Held(Button? b) => b is not null && b.IsHeld;

    private static float Ramp(float value, Button? b, float step) => Held(b) ? MathF.Min(1f, value + step) : 0f;
}
