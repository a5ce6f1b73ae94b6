using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;
using TorqueTown.Scenes.OpenWorld;
using TorqueTown.World;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The garage zone in the open world: a marked bay just inside the garage building's door with a
/// pointing hand floating over it, the countdown on the driving screen, and the HUD's garage button
/// rebound to the zone's way in.
/// </summary>
public static class GarageZoneBuilder
{
    /// <summary>Metres from the door to the middle of the bay, and the bay's size.</summary>
    public const float BayInset = 7f;
    public static readonly Vector3 ZoneSize = new(9f, 3f, 8f);

    public static garageTrigger Build(WorldLayout layout, GarageBuilder.Parts garage, GameObject gameplay, Transform hudRoot, UIManager ui, GameManager game)
    {
        var c = WorldLayout.V(layout.Garage.Center);
        var size = WorldLayout.V(layout.Garage.Size);
        var centre = new Vector3(c.X, 0f, c.Y - size.Y / 2f + BayInset);

        var zone = new GameObject("Garage Zone");
        zone.Transform.Position = centre + new Vector3(0f, ZoneSize.Y / 2f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = ZoneSize;
        box.IsTrigger = true;
        var trigger = zone.AddComponent<garageTrigger>();
        trigger.Garage = garage.Area;
        trigger.Gameplay = gameplay;
        trigger.spawnPoint = garage.Stand;
        trigger.Hand = Hand(centre);
        garage.Menu.trigger = trigger;
        game.Garage = trigger;

        Bay(centre);
        Countdown(hudRoot, ui);
        if (ui.GarageButton?.GetComponent<Button>() is { } button) UIManager.Rebind(button, trigger.EnterGarage);
        return trigger;
    }

    /// <summary>The bay's glowing frame and arrows on the garage floor, drawn in one static mesh.</summary>
    private static void Bay(Vector3 centre)
    {
        var b = new MeshBuilder();
        float hx = ZoneSize.X / 2f, hz = ZoneSize.Z / 2f, y = 0.14f, t = 0.3f;
        var glow = Palette.RampStripe;
        b.AddBox(centre + new Vector3(0f, y, -hz), new Vector3(ZoneSize.X, 0.04f, t), glow);
        b.AddBox(centre + new Vector3(0f, y, hz), new Vector3(ZoneSize.X, 0.04f, t), glow);
        b.AddBox(centre + new Vector3(-hx, y, 0f), new Vector3(t, 0.04f, ZoneSize.Z), glow);
        b.AddBox(centre + new Vector3(hx, y, 0f), new Vector3(t, 0.04f, ZoneSize.Z), glow);
        // Chevrons pointing in, away from the door.
        for (int i = 0; i < 3; i++)
        {
            float z = -2.2f + i * 1.6f;
            foreach (float side in new[] { -1f, 1f })
            {
                var p = centre + new Vector3(side * 0.8f, y, z);
                var q = MathEx.Euler(0f, side * -45f, 0f);
                var along = Vector3.Transform(Vector3.UnitX, q) * 1.2f;
                var across = Vector3.Transform(Vector3.UnitZ, q) * 0.15f;
                b.AddTriangle(p - along * 0.5f - across, p - along * 0.5f + across, p + along * 0.5f + across, glow);
                b.AddTriangle(p - along * 0.5f - across, p + along * 0.5f + across, p + along * 0.5f - across, glow);
            }
        }
        var mat = new Material("Garage Bay") { Unlit = true, DoubleSided = true };
        Primitives.CreateObject("Garage Bay", b.ToMesh("Garage Bay"), mat, isStatic: true);
    }

    /// <summary>A big white hand pointing down at the bay, bobbing gently; the zone shows it now and then.</summary>
    private static GameObject Hand(Vector3 centre)
    {
        var holder = new GameObject("Garage Hand");
        holder.Transform.Position = centre + new Vector3(0f, 3.2f, 0f);
        var b = new MeshBuilder();
        var skin = new Color(1f, 0.96f, 0.9f);
        var cuff = Palette.RampStripe;
        b.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 0.8f, 0.36f), skin);           // palm
        b.AddBox(new Vector3(0f, 1.15f, 0f), new Vector3(0.95f, 0.35f, 0.42f), cuff);         // cuff
        b.AddBox(new Vector3(-0.28f, -0.35f, 0f), new Vector3(0.24f, 1.0f, 0.26f), skin);     // pointing finger
        for (int i = 0; i < 3; i++)                                                             // curled fingers
            b.AddBox(new Vector3(0.0f + i * 0.22f, 0.1f, 0.16f), new Vector3(0.2f, 0.3f, 0.3f), LowPoly.Shade(skin, 0.92f));
        b.AddBox(new Vector3(-0.52f, 0.55f, 0.1f), new Vector3(0.2f, 0.45f, 0.24f), skin);    // thumb
        var model = Primitives.CreateObject("Hand Model", b.ToMesh("Hand"), new Material("Garage Hand") { Unlit = true });
        model.Transform.SetParent(holder.Transform, false);
        Tweens.LocalMove(model.Transform, new Vector3(0f, 0.6f, 0f), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        var spin = model.Transform;
        Tweens.Value(0f, 360f, 6f, a => spin.LocalRotation = MathEx.Euler(0f, a, 0f), spin).SetEase(Ease.Linear).SetLoops(-1);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>"Entering Garage in 1.5" with a bar filling up, high in the middle of the driving screen.</summary>
    private static void Countdown(Transform hudRoot, UIManager ui)
    {
        var panel = UiFactory.Panel(hudRoot, "GarageTime", UiPalette.Panel);
        panel.Texture = UiShapes.Rounded(230, 44, 10);
        panel.RaycastTarget = false;
        // High in the middle, clear of the car, the pedals and the key list.
        panel.RectTransform.Place(new(0.5f, 1f), new(0f, -96f), new(460f, 88f), new(0.5f, 1f));
        var text = UiFactory.Label(panel.Transform, "Text", garageTrigger.CountdownText + "2.0", 30f, TextAnchor.MiddleCenter, Color.White);
        text.Bold = true;
        text.RectTransform.Set(new(0f, 0.35f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-20f, 0f));
        var track = UiFactory.Panel(panel.Transform, "Track", UiFactory.TrackColor);
        track.RaycastTarget = false;
        track.RectTransform.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 14f), new(-40f, 14f));
        var fill = UiFactory.Panel(track.Transform, "Fill", UiPalette.Accent);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        ui.garageTimeObject = panel.GameObject;
        ui.garageTime = text;
        ui.garageImage = fill.GameObject;
        panel.GameObject.SetActive(false);
    }
}
