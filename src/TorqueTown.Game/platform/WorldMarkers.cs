using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform;

/// <summary>
/// Floating icons over places in the world (the mission beacons): a disc in the place's colour with
/// its pictogram and the distance in metres under it, drawn over the 3D view at the point above the
/// place, so it reads through buildings and haze. An icon shows while its place is active, in front
/// of the camera and not right under the car.
/// </summary>
public sealed class WorldMarkers : Behaviour
{
    public const float IconSize = 46f;

    /// <summary>What distances are measured from (the player's car); the camera when unset.</summary>
    public Transform? from;

    /// <summary>How high over its place an icon floats, in metres, when far; closer it floats lower, so it stays in view.</summary>
    public float lift = 22f;

    /// <summary>Closer than this the car is at the place, and the icon steps aside.</summary>
    public float hideWithin = 14f;

    /// <summary>Canvas units under the top edge that a hanging icon keeps clear: the driving screen's top row ends 80 down.</summary>
    public float topClearance = 92f;

    private readonly List<Marker> markers = new();
    private readonly List<int> order = new();
    private readonly string?[] nearTexts = new string?[100];
    private readonly string?[] farTexts = new string?[1000];
    private Canvas canvas = null!;
    private Texture2D disc = null!, pill = null!;

    /// <summary>A tracked place and its floating icon.</summary>
    public sealed class Marker
    {
        internal Marker(Transform place, RectTransform root, Text distance)
        {
            Place = place;
            Root = root;
            Distance = distance;
        }

        public Transform Place { get; }
        public RectTransform Root { get; }
        public Text Distance { get; }
        public bool Shown => Root.GameObject.ActiveSelf;

        /// <summary>Metres from the car (along the ground) when last placed.</summary>
        public float Metres { get; internal set; }

        /// <summary>Where the icon stands on the canvas: its bottom middle.</summary>
        public Vector2 At { get; internal set; }
    }

    public IReadOnlyList<Marker> Markers => markers;

    /// <summary>
    /// Builds the layer on its own canvas, under everything of the driving screen: its panels, the
    /// race's screen and the on-screen controls (over RESET an icon hid the button's word).
    /// </summary>
    public static WorldMarkers Build(int sortingOrder = 4)
    {
        var canvas = UiFactory.Canvas("World Markers", sortingOrder);
        var m = canvas.GameObject.AddComponent<WorldMarkers>();
        m.canvas = canvas;
        m.disc = UiShapes.Disc(64, 0.14f);
        m.pill = UiShapes.Rounded(40, 14, 7);
        return m;
    }

    public Marker Track(Transform place, Color colour, Texture2D? pictogram = null)
    {
        var root = new GameObject("Marker " + place.GameObject.Name);
        root.Transform.SetParent(canvas.Transform, false);
        var rt = root.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(IconSize, IconSize), new(0.5f, 0f));
        var icon = UiFactory.Panel(root.Transform, "Icon", colour);
        icon.RaycastTarget = false;
        icon.Texture = disc;
        icon.RectTransform.Stretch();
        if (pictogram is not null)
        {
            var glyph = UiFactory.Panel(icon.Transform, "Pictogram", Color.White);
            glyph.RaycastTarget = false;
            glyph.Texture = pictogram;
            glyph.RectTransform.Stretch(7f);
        }
        var back = UiFactory.Panel(root.Transform, "Distance", new Color(0.05f, 0.06f, 0.09f, 0.72f));
        back.RaycastTarget = false;
        back.Texture = pill;
        back.RectTransform.Place(new(0.5f, 0f), new(0f, -4f), new(84f, 26f), new(0.5f, 1f));
        var text = UiFactory.Label(back.Transform, "Text", "", 19f, TextAnchor.MiddleCenter, Color.White);
        text.Bold = true;
        text.RectTransform.Stretch();
        root.SetActive(false);
        var marker = new Marker(place, rt, text);
        markers.Add(marker);
        return marker;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        var size = canvas.CanvasSize;
        float k = canvas.ScaleFactor;
        var origin = EngineObject.Alive(from) ? from!.Position : cam?.Transform.Position ?? Vector3.Zero;
        order.Clear();
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            var place = m.Place;
            bool on = cam is not null && EngineObject.Alive(place) && place.GameObject.ActiveInHierarchy;
            if (on)
            {
                var p = place.Position;
                m.Metres = new Vector2(p.X - origin.X, p.Z - origin.Z).Length();
                float up = Math.Clamp(m.Metres * 0.2f, 5f, lift);
                var s = cam!.WorldToScreenPoint(p + new Vector3(0f, up, 0f));
                var at = new Vector2(s.X, s.Y) / k;
                // Never above the top of the screen: an icon near the car hangs under the driving
                // screen's top row (balance, health, clock, banner) rather than over it.
                at.Y = MathF.Min(at.Y, size.Y - IconSize - topClearance);
                on = m.Metres > hideWithin && s.Z > 0.5f && at.X > -IconSize && at.X < size.X + IconSize && at.Y > -IconSize;
                // A place at the side of the view keeps its whole icon and distance on the screen
                // ("330 m" read "33" cut by the edge).
                at.X = Math.Clamp(at.X, Footprint.X * 0.5f, MathF.Max(Footprint.X * 0.5f, size.X - Footprint.X * 0.5f));
                m.At = at;
            }
            // Only a change of state touches the hierarchy; steady icons just move.
            if (on != m.Root.GameObject.ActiveSelf) m.Root.GameObject.SetActive(on);
            if (on) Insert(i);
        }
        // Nearest first; an icon that would cover a nearer one floats above it instead.
        for (int n = 0; n < order.Count; n++)
        {
            var m = markers[order[n]];
            float scale = 1f - 0.3f * MathEx.Clamp01((m.Metres - 80f) / 600f);
            var at = m.At;
            for (int pass = 0; pass < order.Count; pass++)
            {
                bool moved = false;
                for (int j = 0; j < n; j++)
                {
                    var o = markers[order[j]];
                    if (MathF.Abs(o.At.X - at.X) < Footprint.X && MathF.Abs(o.At.Y - at.Y) < Footprint.Y)
                    {
                        at.Y = o.At.Y + Footprint.Y;
                        moved = true;
                    }
                }
                if (!moved) break;
            }
            m.At = at;
            m.Root.AnchoredPosition = at;
            // Far icons are a little smaller, so a cluster on the horizon does not crowd the view.
            m.Root.Transform.LocalScale = new Vector3(scale, scale, 1f);
            m.Distance.Value = DistanceText(m.Metres);
        }
    }

    /// <summary>The room an icon and its distance take, for keeping icons apart.</summary>
    private static readonly Vector2 Footprint = new(86f, IconSize + 30f);

    private void Insert(int index)
    {
        float d = markers[index].Metres;
        int at = order.Count;
        while (at > 0 && markers[order[at - 1]].Metres > d) at--;
        order.Insert(at, index);
    }

    /// <summary>"37 m" to the metre up close, "420 m" to ten metres beyond; each text is made once.</summary>
    private string DistanceText(float metres)
    {
        int near = (int)MathF.Round(metres);
        if (near < nearTexts.Length) return nearTexts[near] ??= near + " m";
        int tens = Math.Min((int)MathF.Round(metres / 10f), farTexts.Length - 1);
        return farTexts[tens] ??= tens * 10 + " m";
    }
}
