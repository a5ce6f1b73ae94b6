using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Stunts;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// Puts the stunt measurements into the open world: the jump timer, the drift scorer with its badge
/// over the speedometer, the skid-mark mesh and the fitting of the player's car, and the speed
/// cameras the layout places along its roads.
/// </summary>
public sealed class StuntsBuilder
{
    private readonly WorldShape shape;

    public StuntsBuilder(WorldShape shape) => this.shape = shape;

    public JumpManager Jumps { get; private set; } = null!;
    public DriftManager Drift { get; private set; } = null!;
    public SkidMarkMesh Marks { get; private set; } = null!;
    public List<SpeedCapture> Cameras { get; } = new();

    /// <summary>Builds everything; the drift badge goes under the given interface root.</summary>
    public void Build(Transform world, Transform hud)
    {
        var stunts = new GameObject("Stunts");
        Jumps = stunts.AddComponent<JumpManager>();
        Jumps.jump = StuntIcons.Jump();

        Drift = stunts.AddComponent<DriftManager>();
        (Drift.driftPoints, Drift.driftScoreText) = Badge(hud);

        Marks = SkidMarkMesh.Create();
        var fitter = stunts.AddComponent<StuntFitter>();
        fitter.drift = Drift;
        fitter.marks = Marks;

        BuildCameras(world);
    }

    /// <summary>The drift badge, just over the speedometer: hidden until a drift starts.</summary>
    private static (GameObject badge, Text label) Badge(Transform hud)
    {
        var panel = UiFactory.Panel(hud, "DriftPoints", new Color(0.07f, 0.08f, 0.12f, 0.8f));
        panel.RaycastTarget = false;
        // Under the interface's dialogs: a car sliding on behind a mission's result keeps its badge under the panel.
        panel.Transform.SetAsFirstSibling();
        panel.RectTransform.Place(new(0.5f, 0f), new(0f, 150f), new(300f, 56f), new(0.5f, 0f));
        var stripe = UiFactory.Panel(panel.Transform, "Stripe", UiPalette.Accent);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(0f, 4f));
        var label = UiFactory.Label(panel.Transform, "DriftScore", "Drift: 0", 34f, TextAnchor.MiddleCenter, UiPalette.Accent);
        label.Bold = true;
        label.RectTransform.Stretch();
        panel.GameObject.SetActive(false);
        return (panel.GameObject, label);
    }

    private void BuildCameras(Transform world)
    {
        var art = new SpeedCameraArt(shape);
        var places = art.Places();
        if (places.Count == 0) return;
        var root = new GameObject("Speed Cameras");
        root.Transform.SetParent(world, false);

        var posts = Primitives.CreateObject("Speed Camera Posts", art.Posts(places), new Material("Speed cameras"), isStatic: true);
        posts.Transform.SetParent(root.Transform, false);
        var speeds = SpeedCameraArt.DistinctSpeeds(places);
        var signs = Primitives.CreateObject("Speed Signs", art.Signs(places, speeds), new Material("Speed signs") { Texture = SpeedSign.Atlas(speeds) }, isStatic: true);
        signs.Transform.SetParent(root.Transform, false);

        var picture = StuntIcons.Camera();
        var flashMaterial = new Material("Camera flash") { Unlit = true, Color = new Color(1f, 1f, 0.92f) };
        var flashMesh = Primitives.Box(new Vector3(0.16f, 0.09f, 0.08f));
        foreach (var c in places)
        {
            var q = MathEx.Euler(0f, c.Yaw, 0f);
            // A post to hit, like any other.
            SolidFactory.Create(root.Transform, SolidSpec.Box(c.Name + " Post", c.Post + Vector3.UnitY * (SpeedCameraArt.PostHeight / 2f),
                new Vector3(0.3f, SpeedCameraArt.PostHeight, 0.3f), c.Yaw, GameLayers.Obstacle));

            // The beam across the whole road, a little wider, deep enough that no car skips it in a step.
            var go = new GameObject(c.Name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.SetPositionAndRotation(c.RoadPoint + Vector3.UnitY * 1.5f, q);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(c.RoadWidth + 2f, 3f, 4f);
            box.IsTrigger = true;
            var capture = go.AddComponent<SpeedCapture>();
            capture.requiredSpeed = c.RequiredSpeed;
            capture.camera = picture;

            var flash = Primitives.CreateObject("Flash", flashMesh, flashMaterial);
            flash.Transform.SetParent(go.Transform, false);
            flash.Transform.SetPositionAndRotation(c.Lens - Vector3.UnitY * 0.17f + Vector3.Transform(Vector3.UnitX, q) * 0.1f - c.Along * 0.02f, q);
            capture.flash = flash;
            Cameras.Add(capture);
        }
    }
}
