using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>
/// The on-screen controls of a kit vehicle on their own canvas, with the <see cref="MobileControlManager"/>
/// that switches them: a touch panel (steer left and right at the bottom left, throttle, brake and
/// nitro at the bottom right) and a tilt panel (the same without the steering buttons), and the
/// camera and reset buttons at the top right. They work with touches and with the mouse. On the
/// desktop the pads keep out of a keyboard or controller rider's view: hidden until a press lands
/// on or near them, fading away again after a few seconds of riding with keys or a pad.
/// </summary>
public sealed class KitTouchControls : Behaviour
{
    public MobileControlManager manager = null!;
    public CanvasGroup pads = null!;
    public Canvas canvas = null!;
    public bool autoHide = true;
    public float hideAfterSeconds = 4f;
    private bool shown;
    private float keyRiding;
    private readonly List<UIButton> buttons = new();

    public const float FadeSeconds = 0.3f;
    /// <summary>How far around a pad (canvas units) a press still counts as reaching for the pads.</summary>
    public const float Reach = 40f;

    public bool PadsShown => shown;

    public static KitTouchControls Build(int sortingOrder = 10)
    {
        var canvas = UiFactory.Canvas("Kit Controls", sortingOrder);
        var controls = canvas.GameObject.AddComponent<KitTouchControls>();
        controls.canvas = canvas;
        var manager = canvas.GameObject.AddComponent<MobileControlManager>();
        controls.manager = manager;
        var root = canvas.Transform;
        var padsRoot = new GameObject("Pads");
        padsRoot.Transform.SetParent(root, false);
        padsRoot.AddComponent<RectTransform>().Stretch();
        controls.pads = padsRoot.AddComponent<CanvasGroup>();
        controls.pads.Alpha = 0f;

        var touch = Panel(padsRoot.Transform, "Touch Panel");
        controls.Make(touch, "SteerLeft", "<", UIButton.ButtonAction.SteerLeft, new(0f, 0f), new(40f, 40f), new(150f, 150f));
        controls.Make(touch, "SteerRight", ">", UIButton.ButtonAction.SteerRight, new(0f, 0f), new(210f, 40f), new(150f, 150f));
        Pedals(controls, touch);
        var tilt = Panel(padsRoot.Transform, "Tilt Panel");
        Pedals(controls, tilt);
        // The tilt panel says how it steers where the steering buttons would be.
        var hint = UiFactory.Label(tilt, "Tilt Hint", "TILT TO STEER", 24f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.7f));
        hint.RectTransform.Place(new(0f, 0f), new(40f, 40f), new(320f, 60f), new(0f, 0f));
        manager.touchPanel = touch.GameObject;
        manager.tiltPanel = tilt.GameObject;
        tilt.GameObject.SetActive(false);

        controls.Make(root, "SwitchCamera", "CAM", UIButton.ButtonAction.SwitchCamera, new(1f, 1f), new(-40f, -40f), new(110f, 70f));
        controls.Make(root, "Respawn", "RESET", UIButton.ButtonAction.Respawn, new(1f, 1f), new(-170f, -40f), new(130f, 70f));
        return controls;
    }

    private static void Pedals(KitTouchControls c, Transform panel)
    {
        c.Make(panel, "Accelerate", "GO", UIButton.ButtonAction.Accelerate, new(1f, 0f), new(-40f, 40f), new(140f, 190f));
        c.Make(panel, "Brake", "BRAKE", UIButton.ButtonAction.Brake, new(1f, 0f), new(-200f, 40f), new(140f, 140f));
        c.Make(panel, "Nitro", "NOS", UIButton.ButtonAction.Nitro, new(1f, 0f), new(-40f, 250f), new(140f, 90f));
    }

    private static Transform Panel(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go.Transform;
    }

    private UIButton Make(Transform parent, string name, string label, UIButton.ButtonAction action, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var b = UiFactory.Button(parent, name, label, new Color(1f, 1f, 1f, 0.28f), 30f);
        b.RectTransform.Place(anchor, pos, size);
        var u = b.GameObject.AddComponent<UIButton>();
        u.buttonAction = action;
        buttons.Add(u);
        return u;
    }

    /// <summary>The button of an action on the panel shown (the camera and reset buttons are on both).</summary>
    public UIButton? ButtonFor(UIButton.ButtonAction action)
    {
        foreach (var b in buttons)
            if (b.buttonAction == action && b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>The first button of an action, on either panel, shown or not (for laying the controls out).</summary>
    public UIButton? AnyButtonFor(UIButton.ButtonAction action)
    {
        foreach (var b in buttons)
            if (b.buttonAction == action) return b;
        return null;
    }

    protected override void Start()
    {
        shown = !autoHide;
        pads.Alpha = shown ? 1f : 0f;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!autoHide) shown = true;
        else if (AnyHeld() || PressNearPads())
        {
            shown = true;
            keyRiding = 0f;
        }
        else if (KeysRiding())
        {
            keyRiding += dt;
            if (keyRiding >= hideAfterSeconds) shown = false;
        }
        pads.Alpha = MathEx.MoveTowards(pads.Alpha, shown ? 1f : 0f, dt / FadeSeconds);
    }

    private bool AnyHeld()
    {
        foreach (var b in buttons)
            if (b.buttonPressed) return true;
        return false;
    }

    private bool PressNearPads()
    {
        var input = TorqueTown.Engine.Engine.Current.Input;
        if (input.GetMouseButtonDown(0) && NearPads(input.MousePosition)) return true;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began && NearPads(touches[i].Position)) return true;
        return false;
    }

    private bool NearPads(Vector2 screen)
    {
        var p = screen / canvas.ScaleFactor;
        foreach (var b in buttons)
        {
            if (!b.IsActiveAndEnabled || b.buttonAction is UIButton.ButtonAction.SwitchCamera or UIButton.ButtonAction.Respawn) continue;
            var r = b.GetComponent<RectTransform>()!.CanvasRect;
            if (p.X >= r.X - Reach && p.X <= r.XMax + Reach && p.Y >= r.Y - Reach && p.Y <= r.YMax + Reach) return true;
        }
        return false;
    }

    /// <summary>The player's driver is taking commands from the keys or a controller now.</summary>
    private bool KeysRiding()
    {
        var driver = manager.playerControl;
        if (driver is null) return false;
        var input = TorqueTown.Engine.Engine.Current.Input;
        return input.AnyKey || InputManager.ControllerInput(input);
    }
}
