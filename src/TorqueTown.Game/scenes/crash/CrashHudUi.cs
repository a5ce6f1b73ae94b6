/*
 * Builds the widget tree shown during a run and hands its live widgets to C_GameManager, which
 * then has the labels, sliders and needle to write to. Build works panel by panel: it creates a
 * box, places its labels, and either adds a label to one of the game's text collections or assigns
 * a slider or needle field. Pair and Gauge make the repeated pieces. Two helper components,
 * CrashEndRun and CrashLaunchHud, are put on the root to look after the widgets that come and go.
 * The caller receives the few objects it still needs as Parts.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// The run's screen: the score with its destruction and bonus at the top, the distance flown with
/// its bar to the finish at the top left, the speedometer with its needle, the launch speed and the
/// boost left at the bottom left, and the gas pedal at the bottom right with its input manager (the
/// pedal and the key hint only until the launch, when the throttle is no longer the player's).
/// </summary>
public static class CrashHudUi
{
    public sealed record Parts(GameObject Root, C_UIController Gas, C_InputManager Input, RectTransform Needle);

    /// <summary>
    /// Expects the game's text collections to exist already, since labels are added to them here. A
    /// second call with the same game would add a second set of labels but replace the slider and
    /// needle fields, so the old bars and needle would lose their link.
    /// </summary>
    public static Parts Build(CrashUiKit kit, Transform canvas, C_GameManager game)
    {
        var root = CrashUiKit.Group(canvas, "Game Menu");
        root.Stretch();
        var r = root.Transform;

        // Score, top middle.
        var scoreBox = kit.Box(r, "Score", CrashUiKit.Panel, new(0.5f, 1f), new(0f, -16f), new(360f, 118f), new(0.5f, 1f), 18f);
        // The panel is display only, so it must not take pointer hits meant for something else.
        scoreBox.RaycastTarget = false;
        var s = scoreBox.Transform;
        CrashUiKit.Label(s, "Caption", "SCORE", 18f, TextAnchor.MiddleCenter, UiPalette.Muted, bold: true).RectTransform.Place(new(0.5f, 1f), new(0f, -6f), new(200f, 24f), new(0.5f, 1f));
        var score = CrashUiKit.Label(s, "Value", "0", 50f, TextAnchor.MiddleCenter, Color.White, bold: true);
        score.RectTransform.Place(new(0.5f, 1f), new(0f, -28f), new(340f, 54f), new(0.5f, 1f));
        game.scoreText.Add(score);
        // The anchors split the 360-wide box in two: 0.27 puts one pair's centre at 97 and 0.75
        // the other's at 270. At 170 wide they span about 12 to 182 and 185 to 355, so a wider
        // pair would overlap its neighbour.
        var destruction = Pair(s, "DESTRUCTION", new(0.27f, 0f), CrashUiKit.Buy);
        var bonus = Pair(s, "BONUS", new(0.75f, 0f), CrashUiKit.Gold);
        game.destructionText.Add(destruction);
        game.bonusText.Add(bonus);

        // Distance, top left.
        var distBox = kit.Box(r, "Distance", CrashUiKit.Panel, new(0f, 1f), new(20f, -16f), new(300f, 106f), new(0f, 1f), 18f);
        distBox.RaycastTarget = false;
        var d = distBox.Transform;
        CrashUiKit.Label(d, "Caption", "DISTANCE", 18f, TextAnchor.MiddleLeft, UiPalette.Muted, bold: true).RectTransform.Place(new(0f, 1f), new(18f, -6f), new(200f, 24f), new(0f, 1f));
        var dist = CrashUiKit.Label(d, "Value", "0", 42f, TextAnchor.MiddleRight, Color.White, bold: true);
        dist.RectTransform.Place(new(0f, 1f), new(18f, -28f), new(150f, 46f), new(0f, 1f));
        game.distanceText.Add(dist);
        // The number is right-aligned in a box ending at 18 + 150 = 168, so the unit at 174 keeps
        // the same gap however many digits are shown.
        CrashUiKit.Label(d, "Unit", "M", 26f, TextAnchor.MiddleLeft, Color.White, bold: true).RectTransform.Place(new(0f, 1f), new(174f, -36f), new(40f, 34f), new(0f, 1f));
        var max = CrashUiKit.Label(d, "Of", "", 17f, TextAnchor.MiddleRight, UiPalette.Muted);
        max.RectTransform.Place(new(1f, 1f), new(-16f, -8f), new(120f, 22f), new(1f, 1f));
        game.maxDistanceText.Add(max);
        // The range is set to 0 to 1, so this bar takes the distance as a fraction of the way, not
        // in metres.
        game.distanceSlider = Gauge(d, "Progress", CrashUiKit.Go, new(0.5f, 0f), new(0f, 14f), new(264f, 12f), 1f);

        // Speedometer, bottom left.
        var dial = UiFactory.Panel(r, "Speedometer", Color.White);
        // The scale is drawn up to the same NeedleTopSpeed constant that the game manager owns,
        // which keeps the printed figures and the needle's range from drifting apart.
        dial.Sprite = Engine.Rendering.Sprite.Create(CrashUiArt.Dial(256, C_GameManager.NeedleTopSpeed, 200f));
        dial.RaycastTarget = false;
        dial.RectTransform.Place(new(0f, 0f), new(24f, 24f), new(210f, 210f), new(0f, 0f));
        var holder = CrashUiKit.Group(dial.Transform, "Needle Holder");
        holder.Place(new(0.5f, 0.5f), Vector2.Zero, new(10f, 10f));
        // The needle's zero points at the scale's start; the game turns it clockwise from there.
        holder.Transform.LocalRotation = MathEx.Euler(0f, 0f, CrashUiArt.HalfSweep);
        var needle = UiFactory.Panel(holder.Transform, "Needle", new Color(1f, 0.42f, 0.1f));
        needle.RaycastTarget = false;
        // The pivot sits 5% up the needle, so about 4 of its 86 units stick out behind the dial's
        // centre and 82 reach towards the scale.
        needle.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(6f, 86f), new(0.5f, 0.05f));
        game.speedNeedle = needle.Transform;
        // Angles are relative to the tilted holder. At 0 the needle shows the holder's +HalfSweep,
        // at -HalfSweep the two cancel and it points straight up, and at -2 * HalfSweep it stands
        // at the far end of the scale. Changing the holder's tilt means changing these limits too.
        game.speedNeedleMinAngle = 0f;
        game.speedNeedleMaxAngle = -2f * CrashUiArt.HalfSweep;
        var hub = UiFactory.Panel(dial.Transform, "Hub", new Color(0.85f, 0.87f, 0.92f));
        hub.Sprite = kit.Disc;
        hub.RaycastTarget = false;
        hub.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(20f, 20f));
        // Parented to the dial and not to the needle or its holder, so the figure stays upright.
        var speed = CrashUiKit.Label(dial.Transform, "Speed", "0", 38f, TextAnchor.MiddleCenter, Color.White, bold: true);
        speed.RectTransform.Place(new(0.5f, 0.5f), new(0f, -44f), new(140f, 44f));
        game.speedText.Add(speed);
        CrashUiKit.Label(dial.Transform, "Unit", "KM/H", 15f, TextAnchor.MiddleCenter, UiPalette.Muted, bold: true).RectTransform.Place(new(0.5f, 0.5f), new(0f, -72f), new(100f, 20f));

        // Launch speed and the boost left, beside the dial.
        var side = kit.Box(r, "Launch", CrashUiKit.Panel, new(0f, 0f), new(246f, 24f), new(210f, 96f), new(0f, 0f), 16f);
        side.RaycastTarget = false;
        CrashUiKit.Label(side.Transform, "Caption", "LAUNCH", 16f, TextAnchor.MiddleLeft, UiPalette.Muted, bold: true).RectTransform.Place(new(0f, 1f), new(14f, -6f), new(120f, 22f), new(0f, 1f));
        var launch = CrashUiKit.Label(side.Transform, "Value", "", 30f, TextAnchor.MiddleRight, Color.White, bold: true);
        launch.RectTransform.Place(new(1f, 1f), new(-14f, -4f), new(120f, 34f), new(1f, 1f));
        game.launchspeedText.Add(launch);
        CrashUiKit.Label(side.Transform, "Boost", "BOOST", 16f, TextAnchor.MiddleLeft, new Color(1f, 0.5f, 0.15f), bold: true).RectTransform.Place(new(0f, 0f), new(14f, 34f), new(120f, 22f), new(0f, 0f));
        // Despite the field's name this bar is scaled in seconds of boost: its maximum is
        // BoostSeconds, so a full bar needs that value and not 1.
        game.launchSpeedSlider = Gauge(side.Transform, "Boost Left", new Color(1f, 0.45f, 0.08f), new(0.5f, 0f), new(0f, 16f), new(182f, 14f), C_CarController.BoostSeconds);

        // The gas pedal, bottom right, and the manager that hands its input to the car.
        var pedal = kit.Button(r, "Gas", "GAS", CrashUiKit.Go, new(1f, 0f), new(-30f, 30f), new(170f, 190f), new(1f, 0f), 40f);
        // The pedal is held down rather than clicked, and it drops the button's click sound
        // component at once instead of at the end of the frame.
        EngineObject.DestroyImmediate(pedal.GetComponent<C_ButtonSound>());
        CrashUiKit.Label(pedal.Transform, "Hold", "HOLD", 17f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.8f), bold: true).RectTransform.Place(new(0.5f, 0f), new(0f, 16f), new(150f, 22f), new(0.5f, 0f));
        var gas = pedal.GameObject.AddComponent<C_UIController>();
        // Created without a parent, so hiding or destroying the HUD root leaves it alone; the
        // caller reaches it through Parts.
        var input = new GameObject("Input Manager").AddComponent<C_InputManager>();
        input.gas = gas;
        // The way to end a run whose car stopped without crashing, under the banner's corner.
        var end = kit.Button(r, "End Run", "END RUN", CrashUiKit.Buy, new(1f, 1f), new(-20f, -76f), new(200f, 56f), new(1f, 1f), 24f);
        end.GameObject.SetActive(false);
        // Sits on the root because the button starts inactive, and a component on an inactive
        // object gets no updates and could not bring the button back.
        var ender = root.GameObject.AddComponent<CrashEndRun>();
        ender.game = game;
        ender.button = end;
        var keys = CrashUiKit.Label(r, "Keys", "HOLD  W  /  UP  /  SPACE   to roll down the ramp", 18f, TextAnchor.MiddleCenter, UiPalette.Muted);
        keys.RectTransform.Place(new(0.5f, 0f), new(0f, 8f), new(640f, 24f), new(0.5f, 0f));
        // On the root for the same reason: hiding the pedal and the key hint must not switch off
        // the component that handles them.
        var launched = root.GameObject.AddComponent<CrashLaunchHud>();
        launched.game = game;
        launched.pedal = pedal.GameObject;
        launched.keys = keys.GameObject;
        return new Parts(root.GameObject, gas, input, needle.RectTransform);
    }

    /// <summary>
    /// Makes a caption with a number beside it and returns only the number's label, for the caller
    /// to register. The caption ends at 0.62 of the 170 width (105) and the value starts at 0.65
    /// (110), so right- and left-aligned text meet across a gap of about 5.
    /// </summary>
    private static Text Pair(Transform parent, string caption, Vector2 anchor, Color colour)
    {
        var group = CrashUiKit.Group(parent, caption);
        group.Place(anchor, new(0f, 8f), new(170f, 24f), new(0.5f, 0f));
        CrashUiKit.Label(group.Transform, "Caption", caption, 14f, TextAnchor.MiddleRight, UiPalette.Muted, bold: true).RectTransform.Set(Vector2.Zero, new(0.62f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var value = CrashUiKit.Label(group.Transform, "Value", "0", 20f, TextAnchor.MiddleLeft, colour, bold: true);
        value.RectTransform.Set(new(0.65f, 0f), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return value;
    }

    /// <summary>A read-only slider: a bar that shows a value and cannot be dragged.</summary>
    private static Slider Gauge(Transform parent, string name, Color fill, Vector2 anchor, Vector2 at, Vector2 size, float max)
    {
        var s = UiFactory.Slider(parent, name, 0f, max, 0f);
        s.RectTransform.Place(anchor, at, size, new(0.5f, 0f));
        s.Interactable = false;
        // Without its handle the slider reads as a plain bar. The handle, fill and track are each
        // optional here, and a missing one is skipped.
        s.HandleRect?.GameObject.SetActive(false);
        if (s.FillRect?.GetComponent<Image>() is { } f) f.Color = fill;
        if (s.GetComponent<Image>() is { } track) track.Color = new Color(0f, 0f, 0f, 0.5f);
        return s;
    }
}
