using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The on-screen driving controls: steer left and right at the bottom left, accelerate and brake at
/// the bottom right, handbrake and boost above them, and camera and respawn buttons at the top. They
/// work with touches and with the mouse. Held buttons ramp their value up and release it at once,
/// like a finger easing onto a pedal.
/// On the desktop the pads keep out of a keyboard or gamepad player's view: they are hidden until a
/// mouse press or a touch lands on their corners (which also works the pad under it), and fade
/// away again after a while of driving with keys or a pad.
/// </summary>
public sealed class TouchDriveControls : Behaviour
{
    private float left, right, throttle, brake, handbrake, boost;
    private CanvasGroup pads = null!;
    private Canvas canvas = null!;
    private bool shown;
    private float keyDriving;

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

    /// <summary>Hide the pads until they are pressed (the desktop); off, they always show (a phone).</summary>
    public bool AutoHide { get; set; } = true;

    /// <summary>Seconds of driving with keys or a gamepad after which the pads fade away.</summary>
    public float HideAfterSeconds { get; set; } = 4f;

    public const float FadeSeconds = 0.3f;

    /// <summary>How far around a pad (canvas units) a press still counts as reaching for the pads.</summary>
    public const float Reach = 40f;

    /// <summary>The fade of the pads: 0 hidden, 1 shown. The camera and reset buttons always show.</summary>
    public float PadsAlpha => pads.Alpha;

    /// <summary>Whether the pads are shown or coming into view.</summary>
    public bool PadsShown => shown;

    /// <summary>What the controls command now (throttle, brake, steer, handbrake, boost).</summary>
    public VehicleInputs Inputs => new(throttle, brake, right - left, handbrake, boost);

    /// <summary>Whether any driving button is held.</summary>
    public bool AnyHeld => Held(SteerLeft) || Held(SteerRight) || Held(Accelerate) || Held(BrakeButton) || Held(HandbrakeButton) || Held(BoostButton);

    /// <summary>Builds the controls on their own canvas.</summary>
    public static TouchDriveControls Create(int sortingOrder = 10)
    {
        var canvas = UiFactory.Canvas("Driving Controls", sortingOrder);
        var t = canvas.GameObject.AddComponent<TouchDriveControls>();
        t.canvas = canvas;
        var root = canvas.Transform;
        // The pads fade as one; hidden they still take a press, so reaching for one works it at once.
        var padsRoot = new GameObject("Pads");
        padsRoot.Transform.SetParent(root, false);
        padsRoot.AddComponent<RectTransform>().Stretch();
        t.pads = padsRoot.AddComponent<CanvasGroup>();
        t.pads.Alpha = 0f;
        var pad = new Color(1f, 1f, 1f, 0.28f);
        Button Make(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var b = UiFactory.Button(parent, name, label, pad, 30f);
            b.RectTransform.Place(anchor, pos, size);
            return b;
        }
        var p = padsRoot.Transform;
        t.SteerLeft = Make(p, "SteerLeft", "<", new(0f, 0f), new(40f, 40f), new(150f, 150f));
        t.SteerRight = Make(p, "SteerRight", ">", new(0f, 0f), new(210f, 40f), new(150f, 150f));
        t.Accelerate = Make(p, "Accelerate", "GO", new(1f, 0f), new(-40f, 40f), new(140f, 190f));
        t.BrakeButton = Make(p, "Brake", "BRAKE", new(1f, 0f), new(-200f, 40f), new(140f, 140f));
        t.HandbrakeButton = Make(p, "Handbrake", "HAND", new(1f, 0f), new(-200f, 200f), new(140f, 90f));
        t.BoostButton = Make(p, "Nitro", "NOS", new(1f, 0f), new(-40f, 250f), new(140f, 90f));
        t.CameraButton = Make(root, "SwitchCamera", "CAM", new(1f, 1f), new(-40f, -40f), new(110f, 70f));
        t.RespawnButton = Make(root, "Respawn", "RESET", new(1f, 1f), new(-170f, -40f), new(130f, 70f));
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
        CameraButton?.OnClick.AddListener(() =>
        {
            // In a race its own cameras take the button.
            if (Kestrel.CameraManager.instance?.SwitchView() != true) VehicleRegistry.ActivePlayerCamera?.NextCameraMode();
        });
        RespawnButton?.OnClick.AddListener(() => VehicleRegistry.ActivePlayerVehicle?.Respawn());
        shown = !AutoHide;
        pads.Alpha = shown ? 1f : 0f;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        UpdateVisibility(dt);
        float step = Sensitivity * dt;
        left = Ramp(left, SteerLeft, step);
        right = Ramp(right, SteerRight, step);
        throttle = Ramp(throttle, Accelerate, step);
        brake = Ramp(brake, BrakeButton, step);
        handbrake = Held(HandbrakeButton) ? 1f : 0f;
        boost = Held(BoostButton) ? 1f : 0f;
    }

    private void UpdateVisibility(float dt)
    {
        if (!AutoHide)
            shown = true;
        else if (AnyHeld || PressNearPads())
        {
            shown = true;
            keyDriving = 0f;
        }
        else if (KeysDriving())
        {
            keyDriving += dt;
            if (keyDriving >= HideAfterSeconds) shown = false;
        }
        pads.Alpha = MathEx.MoveTowards(pads.Alpha, shown ? 1f : 0f, dt / FadeSeconds);
    }

    /// <summary>A mouse press or a new touch this frame on or near one of the pads.</summary>
    private bool PressNearPads()
    {
        var input = Engine.Engine.Current.Input;
        if (input.GetMouseButtonDown(0) && NearPads(input.MousePosition)) return true;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began && NearPads(touches[i].Position)) return true;
        return false;
    }

    private bool NearPads(Vector2 screen)
    {
        var p = screen / canvas.ScaleFactor;
        return Near(SteerLeft, p) || Near(SteerRight, p) || Near(Accelerate, p) || Near(BrakeButton, p) || Near(HandbrakeButton, p) || Near(BoostButton, p);
    }

    private static bool Near(Button? b, Vector2 p)
    {
        if (b is null) return false;
        var r = b.RectTransform.CanvasRect;
        return p.X >= r.X - Reach && p.X <= r.XMax + Reach && p.Y >= r.Y - Reach && p.Y <= r.YMax + Reach;
    }

    /// <summary>The keyboard or a gamepad is driving the car now.</summary>
    private static bool KeysDriving()
    {
        var k = VehicleInputMap.Read(Engine.Engine.Current.Input, null);
        return k.Throttle > 0.1f || k.Brake > 0.1f || MathF.Abs(k.Steer) > 0.1f;
    }

    private static bool Held(Button? b) => b is not null && b.IsHeld;

    private static float Ramp(float value, Button? b, float step) => Held(b) ? MathF.Min(1f, value + step) : 0f;
}
