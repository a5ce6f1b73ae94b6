using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;
using TorqueTown.World;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// The way into the crash arena from the open world: a zone in the middle of the fenced crash yard
/// under a yellow beam like the missions' (and its icon on the minimap and over the beam), and the
/// invitation panel that driving in brings up, with ACCEPT (a video first when the switch asks for
/// one) and DECLINE.
/// </summary>
public static class CrashYardBuilder
{
    public static readonly Color Colour = new(1f, 0.86f, 0.12f);
    public static readonly Vector3 ZoneSize = new(14f, 4f, 12f);

    public static crashModetrigger Build(WorldLayout layout, UIManager ui, Transform hudRoot, Platform.NavigationHud map)
    {
        var c = WorldLayout.V(layout.CrashZone.Center);
        var zone = new GameObject("Crash Mode Trigger");
        zone.Transform.Position = new Vector3(c.X, ZoneSize.Y / 2f, c.Y);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = ZoneSize;
        box.IsTrigger = true;
        var trigger = zone.AddComponent<crashModetrigger>();

        var beamMaterial = new Material("Marker Crash Yard") { Color = Colour, Transparent = true, Unlit = true, DoubleSided = true, RenderQueue = 3100 };
        var beam = Primitives.CreateObject("Marker", BeaconMesh.Build(), beamMaterial);
        beam.Transform.SetParent(zone.Transform, false);
        beam.Transform.LocalPosition = new Vector3(0f, -ZoneSize.Y / 2f, 0f);
        var pulse = beam.AddComponent<BeaconPulse>();
        pulse.material = beamMaterial;
        pulse.phase = 0.55f;

        // The yard is on the minimap and marked over the world between missions, like a mission on offer.
        var mark = new GameObject("Crash Yard Map Mark");
        mark.Transform.SetParent(zone.Transform, false);
        var shown = zone.AddComponent<CrashYardMark>();
        shown.beam = beam;
        shown.mark = mark;
        var icon = CrashYardIcon.Make();
        map.Track(mark.Transform, Colour, icon);
        EngineObject.FindObjectOfType<Platform.WorldMarkers>(true)?.Track(mark.Transform, Colour, icon);

        Invitation(ui, hudRoot);
        return trigger;
    }

    /// <summary>The invitation panel: the arena's name, what it is, and its two buttons.</summary>
    private static void Invitation(UIManager ui, Transform hudRoot)
    {
        var p = UiFactory.Panel(hudRoot, "CrashModeCall", UiPalette.Panel);
        p.Texture = UiShapes.Rounded(310, 160, 10);
        p.RectTransform.Place(new(0.5f, 0.5f), new(0f, 40f), new(620f, 320f));
        var title = UiFactory.Label(p.Transform, "Title", "CRASH ARENA", 48f, TextAnchor.MiddleCenter, Colour);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -16f), new(-40f, 66f));
        var text = UiFactory.Label(p.Transform, "Description",
            "Roll a car down the ramp, launch it off the kicker and smash it through the stacks. Every metre and every crate pays coins.",
            25f, TextAnchor.MiddleCenter, UiPalette.Muted);
        text.RectTransform.Set(new(0f, 0.36f), new(1f, 0.78f), new(0.5f, 0.5f), Vector2.Zero, new(-60f, 0f));
        var manager = p.GameObject.AddComponent<CrashModeManager>();
        var accept = UiFactory.Button(p.Transform, "Accept", "LET'S CRASH", UiPalette.Good, 28f);
        accept.RectTransform.Place(new(0.5f, 0f), new(-135f, 30f), new(240f, 70f), new(0.5f, 0f));
        accept.OnClick.AddListener(manager.onAccept);
        var adIcon = UiFactory.Label(accept.Transform, "AdIcon", "AD", 18f, TextAnchor.UpperRight, Color.White);
        adIcon.RectTransform.Stretch(6f);
        var decline = UiFactory.Button(p.Transform, "Decline", "NOT NOW", UiPalette.Bad, 28f);
        decline.RectTransform.Place(new(0.5f, 0f), new(135f, 30f), new(240f, 70f), new(0.5f, 0f));
        decline.OnClick.AddListener(manager.onDecline);
        EscapeDialog.On(p.GameObject, decline);
        // The world waits, silent, while the player decides, as under every other offer.
        p.GameObject.AddComponent<settimescale>();
        ui.CrashModeCall = p.GameObject;
        ui.AdIcon1 = adIcon.GameObject;
        p.GameObject.SetActive(false);
    }
}
