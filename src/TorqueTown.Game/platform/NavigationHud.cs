using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform;

/// <summary>
/// The on-screen navigation overlay: a heading-up minimap drawn by an overhead camera that follows
/// the target, the player's arrow in its middle, a north marker on its rim, a compass heading, and
/// icons for the places being tracked (the missions on offer): on the map where they are in range,
/// on its rim in their direction where they are not. An icon shows only while its place is active.
/// The map camera draws every third frame into a small texture, which is plenty for a map.
/// </summary>
public sealed class NavigationHud : Behaviour
{
    public const int MapPixels = 256;
    public const float MapSize = 200f;

    public Transform? target;
    public float viewRange = 160f;

    /// <summary>While set, the map camera stays off (a race holds the map still on its grid, in its pause and after it).</summary>
    public bool cameraHeld;

    /// <summary>The map camera's height above the world's zero, above every hill.</summary>
    public const float CameraHeight = 320f;

    private Camera mapCamera = null!;
    private Kestrel.MinimapFollowTarget follow = null!;
    private RenderTexture texture = null!;
    private RectTransform north = null!;
    private Text heading = null!;
    private RectTransform blipLayer = null!;
    private Texture2D disc = null!;
    private readonly List<MapBlip> blips = new();
    // Every heading's words, made with the map: a lap in a new direction then builds no string.
    private readonly string[] headingTexts = Enumerable.Range(0, 360).Select(d => $"{CompassName(d)} {d}°").ToArray();
    private int frame;

    /// <summary>A tracked place and its icon on the map.</summary>
    public sealed class MapBlip
    {
        internal MapBlip(Transform place, Image icon)
        {
            Place = place;
            Icon = icon;
        }

        public Transform Place { get; }

        /// <summary>The disc in the place's colour; its position is the icon's place on the map.</summary>
        public Image Icon { get; }

        /// <summary>Shown on the map now (its place is active).</summary>
        public bool Shown => Icon.GameObject.ActiveSelf;

        /// <summary>Out of the map's range: sitting on the rim in the place's direction.</summary>
        public bool OnRim { get; internal set; }
    }

    public const float BlipSize = 26f;

    public IReadOnlyList<MapBlip> Blips => blips;

    public Camera MapCamera => mapCamera;
    public RenderTexture MapTexture => texture;
    public Text Heading => heading;
    public RectTransform NorthMarker => north;

    /// <summary>Builds the overlay under a canvas; the map camera lives beside it.</summary>
    public static NavigationHud Build(Transform canvas)
    {
        var root = UiFactory.Panel(canvas, "NavigationHUD", new Color(0f, 0f, 0f, 0.55f));
        root.RaycastTarget = false;
        // Top left, under the balance: the bottom corners belong to the driving controls.
        root.RectTransform.Place(new(0f, 1f), new(20f, -96f), new(MapSize + 8f, MapSize + 40f), new(0f, 1f));
        var hud = root.GameObject.AddComponent<NavigationHud>();
        hud.Construct(root);
        return hud;
    }

    private void Construct(Image root)
    {
        texture = new RenderTexture(MapPixels, MapPixels) { Name = "minimap" };
        var camGo = new GameObject("Minimap Camera");
        camGo.Transform.SetParent(Transform, false);
        mapCamera = camGo.AddComponent<Camera>();
        mapCamera.Orthographic = true;
        mapCamera.OrthographicSize = viewRange / 2f;
        mapCamera.TargetTexture = texture;
        mapCamera.ClearFlags = CameraClearFlags.SolidColor;
        mapCamera.BackgroundColor = new Color(0.3f, 0.5f, 0.3f);
        mapCamera.Depth = -10f;
        mapCamera.NearClipPlane = 1f;
        mapCamera.FarClipPlane = 600f;
        // Straight down, turned with the car: heading up.
        camGo.Transform.Rotation = MathEx.Euler(90f, 0f, 0f);
        follow = camGo.AddComponent<Kestrel.MinimapFollowTarget>();
        follow.height = CameraHeight;
        follow.followPosition = follow.followRotation = true;

        var map = UiFactory.Panel(root.Transform, "Map", Color.White);
        map.RaycastTarget = false;
        map.Texture = texture;
        map.RectTransform.Place(new(0.5f, 0f), new(0f, 4f), new(MapSize, MapSize), new(0.5f, 0f));

        var n = UiFactory.Label(map.Transform, "North", "N", 24f, TextAnchor.MiddleCenter, new Color(1f, 0.35f, 0.3f));
        n.Bold = true;
        north = n.RectTransform;
        north.Place(new(0.5f, 0.5f), new(0f, MapSize / 2f - 14f), new(30f, 30f));

        // Tracked places sit over the north marker (a mission due north stays readable) and under
        // the player's arrow.
        var layer = new GameObject("Places");
        layer.Transform.SetParent(map.Transform, false);
        blipLayer = layer.AddComponent<RectTransform>().Stretch();
        disc = Art.UiShapes.Disc(48, 0.16f);

        var arrow = UiFactory.Panel(map.Transform, "PlayerArrow", Color.White);
        arrow.RaycastTarget = false;
        arrow.Texture = ArrowTexture();
        arrow.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(26f, 26f));

        heading = UiFactory.Label(root.Transform, "Heading", "N 0°", 24f, TextAnchor.MiddleCenter, Color.White);
        heading.Bold = true;
        heading.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -2f), new(0f, 32f));
    }

    /// <summary>Shows a place on the map as a disc in its colour with a pictogram, while the place is active.</summary>
    public MapBlip Track(Transform place, Color colour, Texture2D? pictogram = null)
    {
        var icon = UiFactory.Panel(blipLayer.Transform, "Place " + place.GameObject.Name, colour);
        icon.RaycastTarget = false;
        icon.Texture = disc;
        icon.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(BlipSize, BlipSize));
        if (pictogram is not null)
        {
            var glyph = UiFactory.Panel(icon.Transform, "Pictogram", Color.White);
            glyph.RaycastTarget = false;
            glyph.Texture = pictogram;
            glyph.RectTransform.Stretch(4f);
        }
        icon.GameObject.SetActive(false);
        var blip = new MapBlip(place, icon);
        blips.Add(blip);
        return blip;
    }

    private static Texture2D ArrowTexture()
    {
        const int s = 32;
        var t = new Texture2D(s, s, Color.Clear) { Name = "arrow", FilterMode = FilterMode.Bilinear };
        var fill = new Color(1f, 0.75f, 0.15f);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // A chevron pointing up (y grows upwards in texture space).
                float half = (y / (float)s) * 0.5f * s;
                float cx = MathF.Abs(x + 0.5f - s / 2f);
                bool inside = cx < (s / 2f - half) && y > 2 && !(y < s * 0.35f && cx < (s * 0.35f - y) * 0.9f);
                if (inside) t.SetPixel(x, y, fill);
            }
        t.Apply();
        return t;
    }

    public static string CompassName(float yaw)
    {
        string[] names = ["N", "NE", "E", "SE", "S", "SW", "W", "NW"];
        yaw = MathEx.Repeat(yaw, 360f);
        return names[(int)MathF.Round(yaw / 45f) % 8];
    }

    protected override void LateUpdate()
    {
        if (target is null || target == null)
        {
            mapCamera.Enabled = false;
            return;
        }
        float yaw = target.EulerAngles.Y;
        var fwd = target.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        // Heading up: the follower keeps the camera straight down over the car, turned with it.
        follow.target = target;
        mapCamera.OrthographicSize = viewRange / 2f;
        mapCamera.Enabled = !cameraHeld && frame++ % 3 == 0;

        // North sits on the rim at the angle north makes with the heading.
        float a = -yaw * MathEx.Deg2Rad;
        float r = MapSize / 2f - 14f;
        north.AnchoredPosition = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        int deg = (int)MathF.Round(MathEx.Repeat(yaw, 360f)) % 360;
        heading.Value = headingTexts[deg];

        PlaceBlips(target.Position, yaw);
    }

    private void PlaceBlips(Vector3 from, float yaw)
    {
        float pixelsPerMetre = MapSize / viewRange;
        float edge = MapSize / 2f - BlipSize / 2f - 2f;
        float heading = yaw * MathEx.Deg2Rad;
        float sin = MathF.Sin(heading), cos = MathF.Cos(heading);
        for (int i = 0; i < blips.Count; i++)
        {
            var b = blips[i];
            var place = b.Place;
            bool on = EngineObject.Alive(place) && place.GameObject.ActiveInHierarchy;
            // Only a change of state touches the hierarchy; a steady map moves icons and nothing else.
            if (on != b.Icon.GameObject.ActiveSelf) b.Icon.GameObject.SetActive(on);
            if (!on) continue;
            var d = place.Position - from;
            // Into the map's frame: the heading is up, so turn the world by minus the heading.
            var p = new Vector2(d.X * cos - d.Z * sin, d.X * sin + d.Z * cos) * pixelsPerMetre;
            float far = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            b.OnRim = far > edge;
            if (b.OnRim) p *= edge / far;
            b.Icon.RectTransform.AnchoredPosition = p;
        }
    }
}
