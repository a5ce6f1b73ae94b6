/*
 * Builds a demo world in code and hands back the objects a caller may want to inspect or drive.
 * Build creates the cameras, light, shapes and mover first, then calls BuildUi with the map
 * texture and the mover's Spin, and last joins the click button to the finished ShowcaseScene.
 * After that, control runs through two behaviours and some listeners: Spin moves the cube,
 * Animator refreshes the animated UI parts, and the slider and toggle write straight into Spin's
 * fields. The Spin instance is therefore the state shared between the world and the panel.
 */
using System.Numerics;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using EColor = TorqueTown.Engine.Color;
using Image = TorqueTown.Engine.UI.Image;
using Texture2D = TorqueTown.Engine.Rendering.Texture2D;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// A small scene that exercises the window: a lit ground with shapes, a textured object driving a
/// circle with a trail and a humming 3D sound, a ghost (transparent) box, smoke, a route line, a
/// camera drawing into a render texture shown in the UI and on a screen in the world, and a panel
/// with every UI control; clicking the button plays a click.
/// </summary>
public sealed class ShowcaseScene
{
    public required Camera MainCamera { get; init; }
    public required Camera MapCamera { get; init; }
    public required RenderTexture MapTexture { get; init; }
    public required Canvas Canvas { get; init; }
    public required Button ClickButton { get; init; }
    public required Text ClickLabel { get; init; }
    public required Image Marker { get; init; }
    public required Slider SpeedSlider { get; init; }
    public required Toggle PauseToggle { get; init; }
    public required Dropdown SkyDropdown { get; init; }
    public required ScrollRect List { get; init; }
    public required AudioSource UiSound { get; init; }
    public required GameObject Mover { get; init; }
    public required GameObject RightMarker { get; init; }
    public required GameObject LeftMarker { get; init; }
    /// <summary>
    /// Raised only by the button listener added in Build, which also rewrites ClickLabel, so the
    /// count and the caption change together.
    /// </summary>
    public int Clicks { get; private set; }

    /// <summary>The colour of the marker rectangle in the bottom-right corner (window tests look for it).</summary>
    public static readonly EColor MarkerColor = new(1f, 0f, 1f);

    /// <summary>
    /// Speed is in radians per second: at 0.6 a lap of 2π takes about 10.5 seconds. The UI writes
    /// Speed and Paused, and the next Update picks them up.
    /// </summary>
    private sealed class Spin : Behaviour
    {
        public float Speed = 0.6f;
        public bool Paused;
        private float angle;

        protected internal override void Update()
        {
            // Returning before the angle grows keeps the place on the circle, so the mover carries
            // on from where it stopped instead of jumping.
            if (Paused) return;
            angle += Speed * Time.DeltaTime;
            // A circle of radius 7 about x 0, z 6, at height 1: angle 0 gives (7, 1, 6), and a
            // quarter lap later the mover is at (0, 1, 13).
            Transform.Position = new Vector3(MathF.Cos(angle) * 7f, 1f, MathF.Sin(angle) * 7f + 6f);
            // The yaw is the negated angle in degrees, so the cube turns along with the circle;
            // the second factor tumbles it about its own X axis by 40 degrees per radian
            // travelled.
            Transform.Rotation = MathEx.Euler(0f, -angle * MathEx.Rad2Deg, 0f) * MathEx.Euler(angle * 40f, 0f, 0f);
        }
    }

    /// <summary>
    /// Build's UI code fills these fields after AddComponent, so they start out null and Update
    /// checks them before use. The animations run on unscaled time, so they do not depend on the
    /// time scale as Spin does.
    /// </summary>
    private sealed class Animator : Behaviour
    {
        public Image? Radial;
        public Image? Bar;
        public Slider? Source;
        public Text? Fps;
        public CanvasGroup? Pulse;
        public Image? Needle;
        /// <summary>
        /// Starts at a sixtieth of a second so that the first readings begin near 60 fps instead of
        /// dividing by almost nothing.
        /// </summary>
        private float smoothed = 1f / 60f;

        protected internal override void Update()
        {
            // Evaluated left to right as (time * 0.25) % 1, a sweep that restarts every 4 seconds:
            // at 5 seconds, 1.25 % 1 leaves a quarter filled.
            if (Radial is not null) Radial.FillAmount = Time.UnscaledTime * 0.25f % 1f;
            if (Bar is not null && Source is not null) Bar.FillAmount = Source.NormalizedValue;
            // Swings between 0.1 and 1, so the group dims but never vanishes.
            if (Pulse is not null) Pulse.Alpha = 0.55f + 0.45f * MathF.Sin(Time.UnscaledTime * 2f);
            // A speedometer-style needle: positive z turns it anticlockwise.
            if (Needle is not null) Needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f - 120f * MathF.Sin(Time.UnscaledTime * 0.8f));
            // A running average that moves 5% of the way to the newest frame time, so a single
            // slow frame hardly shows in the reading.
            smoothed += (Time.UnscaledDeltaTime - smoothed) * 0.05f;
            // Written on every fifteenth frame only, which keeps the number readable. The floor of
            // 1e-4 prevents a division by zero and caps the display at 10000 fps.
            if (Fps is not null && Time.FrameCount % 15 == 0) Fps.Value = $"{1f / MathF.Max(1e-4f, smoothed):0} fps";
        }
    }

    /// <summary>A checker texture with a stripe, so motion and orientation are visible.</summary>
    public static Texture2D Checker(int size, EColor a, EColor b)
    {
        var t = new Texture2D(size, size) { Name = "checker", FilterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / (size / 4)) + (y / (size / 4))) % 2 == 0 ? a : b);
        // One red row at y = size - 2, drawn after the checks because it overwrites them.
        for (int x = 0; x < size; x++) t.SetPixel(x, size - 2, EColor.Red);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The order of steps matters: the map texture and the Spin must exist before BuildUi wires
    /// them up, and the ShowcaseScene must exist before the click listener that counts on it.
    /// </summary>
    public static ShowcaseScene Build()
    {
        var lit = new Material("Lit");
        var ground = new Material("Ground") { Color = new EColor(0.36f, 0.62f, 0.3f) };
        var road = new Material("Road") { Color = new EColor(0.3f, 0.3f, 0.33f) };

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 600f;
        camGo.AddComponent<AudioListener>();
        camGo.Transform.Position = new Vector3(0f, 7f, -14f);
        camGo.Transform.LookAt(new Vector3(0f, 1f, 4f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(50f, 30f, 0f);

        Primitives.CreateObject("Ground", Primitives.Plane(300f, 300f, 6), ground, isStatic: true);
        // The box is 0.05 high and centred at 0.02, so its top lies at 0.045, just above the
        // ground, and the two surfaces do not flicker against each other.
        Primitives.CreateObject("Road", Primitives.Box(new Vector3(6f, 0.05f, 300f)), road, isStatic: true).Transform.Position = new Vector3(0f, 0.02f, 0f);

        // A ring of faceted shapes in many colours.
        var rnd = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.Tau;
            // The ring has radius 18 about z 34, so it spans z 16 to 52 and stays beyond the
            // mover's circle, which ends at z 13.
            var pos = new Vector3(MathF.Cos(a) * 18f, 0f, MathF.Sin(a) * 18f + 34f);
            // The fixed seed gives the same colours on each run, as long as the number and order
            // of these draws stay the same. Channels start at 0.3, so no shape comes out near
            // black.
            var color = new EColor(0.3f + 0.7f * (float)rnd.NextDouble(), 0.3f + 0.7f * (float)rnd.NextDouble(), 0.3f + 0.7f * (float)rnd.NextDouble());
            // Boxes fall on multiples of 3, so their heights run 2, 5, 4, 3 for i = 0, 3, 6, 9 and
            // then repeat.
            Mesh mesh = (i % 3) switch
            {
                0 => Primitives.Box(new Vector3(2f, 2f + i % 4, 2f), color),
                1 => Primitives.Sphere(1.3f, 10, 7, color),
                _ => Primitives.Cylinder(1f, 3f, 8, color),
            };
            var go = Primitives.CreateObject("Shape " + i, mesh, lit, isStatic: true);
            // Lifts the shape by half its height so that it stands on the ground: a box 5 high is
            // centred at y 2.5.
            go.Transform.Position = pos + new Vector3(0f, mesh.Bounds.Extents.Y, 0f);
        }

        // Left and right markers in front of the camera: +X must show on the right of the screen.
        var right = Primitives.CreateObject("Right Marker (+X)", Primitives.Cube(1.5f, new EColor(0.95f, 0.1f, 0.1f)), lit);
        right.Transform.Position = new Vector3(5f, 0.75f, 0f);
        var left = Primitives.CreateObject("Left Marker (-X)", Primitives.Cube(1.5f, new EColor(0.1f, 0.2f, 0.95f)), lit);
        left.Transform.Position = new Vector3(-5f, 0.75f, 0f);

        // The textured moving object, with a trail and a 3D hum.
        var checker = new Material("Checker") { Texture = Checker(64, EColor.White, new EColor(0.15f, 0.15f, 0.2f)) };
        var mover = Primitives.CreateObject("Mover", Primitives.Cube(1.6f), checker);
        var spin = mover.AddComponent<Spin>();
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.StartWidth = 0.8f;
        trail.StartColor = new EColor(1f, 0.8f, 0.2f, 0.9f);
        trail.EndColor = new EColor(1f, 0.3f, 0.1f, 0f);
        var hum = mover.AddComponent<AudioSource>();
        hum.Clip = new Synth(1f).Tone(Waveform.Saw, 110f, 0f, 1f, 0.3f).Tone(Waveform.Sine, 55f, 0f, 1f, 0.4f).LowPass(600f).MakeLoop().ToClip("Hum");
        hum.Loop = true;
        // Fully positional, so the hum is heard relative to the AudioListener on the main camera
        // and shifts as the mover circles.
        hum.SpatialBlend = 1f;
        hum.MinDistance = 3f;
        hum.Volume = 0.5f;
        hum.Play();

        // A ghost: the same box, see-through.
        var ghostMat = new Material("Ghost") { Color = new EColor(0.5f, 0.8f, 1f, 0.4f), Transparent = true };
        Primitives.CreateObject("Ghost", Primitives.Box(new Vector3(2f, 1.4f, 4f)), ghostMat).Transform.Position = new Vector3(2.5f, 0.7f, 5f);

        // Smoke from a chimney.
        var chimney = Primitives.CreateObject("Chimney", Primitives.Cylinder(0.6f, 4f, 8, new EColor(0.6f, 0.3f, 0.25f)), lit, isStatic: true);
        chimney.Transform.Position = new Vector3(-8f, 2f, 12f);
        var smokeGo = new GameObject("Smoke");
        // The chimney is 4 high and centred at y 2, so its top is at 4 and the smoke starts just
        // above it.
        smokeGo.Transform.Position = new Vector3(-8f, 4.2f, 12f);
        // Tips the emitter's forward axis upwards, the opposite of the map camera's 90 degrees, so
        // the smoke rises.
        smokeGo.Transform.Rotation = MathEx.Euler(-90f, 0f, 0f);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.StartColor = new EColor(0.85f, 0.85f, 0.88f, 0.7f);
        smoke.StartSpeed = 1.6f;
        smoke.StartSize = 1.2f;
        smoke.EndSizeMultiplier = 3f;
        smoke.StartLifetime = 3f;
        // With a lifetime of 3 seconds, about 36 puffs are alive at once; raising either value
        // raises the number of transparent quads drawn.
        smoke.Emission.RateOverTime = 12f;
        smoke.SharedMaterial = new Material("Smoke") { Unlit = true, Transparent = true };

        // A route line on the ground.
        var lineGo = new GameObject("Route");
        var line = lineGo.AddComponent<LineRenderer>();
        // Kept at height 0.1, clear of both the ground and the road's top at 0.045.
        line.SetPositions([new(-3f, 0.1f, -4f), new(-3f, 0.1f, 4f), new(-9f, 0.1f, 8f), new(-14f, 0.1f, 8f)]);
        line.StartWidth = line.EndWidth = 0.4f;
        line.StartColor = new EColor(0.2f, 0.9f, 1f);
        line.EndColor = new EColor(0.1f, 0.4f, 1f);

        // A map camera drawing into a texture, shown on a screen in the world and in the UI.
        var map = new RenderTexture(256, 256) { Name = "Map" };
        var mapGo = new GameObject("Map Camera");
        var mapCam = mapGo.AddComponent<Camera>();
        mapCam.TargetTexture = map;
        mapCam.ClearFlags = CameraClearFlags.SolidColor;
        mapCam.BackgroundColor = new EColor(0.05f, 0.05f, 0.1f);
        // The lower depth puts this camera ahead of the main one, so the map is drawn before the
        // views that show it.
        mapCam.Depth = -1f;
        mapCam.FieldOfView = 70f;
        mapGo.Transform.Position = new Vector3(0f, 40f, 6f);
        // Looks straight down on the centre of the mover's circle. From 40 up, a 70 degree view
        // covers about 56 units of ground, so the whole circle stays in the picture.
        mapGo.Transform.Rotation = MathEx.Euler(90f, 0f, 0f);
        // Unlit, so the picture keeps its own colours whatever way the screen faces the sun.
        var screenMat = new Material("Screen") { Texture = map, Unlit = true };
        var screen = Primitives.CreateObject("Map Screen", Primitives.Box(new Vector3(4f, 4f, 0.1f)), screenMat);
        screen.Transform.Position = new Vector3(10f, 3f, 14f);
        screen.Transform.Rotation = MathEx.Euler(0f, 20f, 0f);

        var ui = BuildUi(map, spin, out var button, out var label, out var marker, out var slider, out var toggle, out var dropdown, out var list, out var uiSound);
        var scene = new ShowcaseScene
        {
            MainCamera = cam, MapCamera = mapCam, MapTexture = map, Canvas = ui, ClickButton = button, ClickLabel = label,
            Marker = marker, SpeedSlider = slider, PauseToggle = toggle, SkyDropdown = dropdown, List = list, UiSound = uiSound,
            Mover = mover, RightMarker = right, LeftMarker = left,
        };
        var click = Synth.Click();
        // Wired here and not in BuildUi because it needs the scene, and because a lambda cannot
        // capture BuildUi's out parameters. The click clip is made once and reused.
        button.OnClick.AddListener(() =>
        {
            scene.Clicks++;
            label.Value = $"Clicked {scene.Clicks} time{(scene.Clicks == 1 ? "" : "s")}";
            uiSound.PlayOneShot(click);
        });
        return scene;
    }

    private static Canvas BuildUi(RenderTexture map, Spin spin, out Button button, out Text label, out Image marker, out Slider slider,
        out Toggle toggle, out Dropdown dropdown, out ScrollRect list, out AudioSource uiSound)
    {
        var canvas = UiFactory.Canvas("Showcase Canvas");
        uiSound = canvas.GameObject.AddComponent<AudioSource>();
        var root = canvas.Transform;

        var panel = UiFactory.Panel(root, "Panel");
        // The arguments are the two anchors, the pivot, the position and the size. Where the
        // anchors span the parent, the size is added to the parent's: -40 in this 400 wide panel
        // gives a control 360 wide. The rows below are placed by hand from the top, so making one
        // taller means moving those under it.
        panel.RectTransform.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -20f), new(400f, 660f));
        var p = panel.Transform;
        UiFactory.Label(p, "Title", "Torque Town: window check", 30f).RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(-20f, 44f));

        button = UiFactory.Button(p, "Click Button", "Click me");
        button.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -64f), new(-40f, 56f));
        label = UiFactory.Label(p, "Click Label", "Not clicked yet", 24f);
        label.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -124f), new(-40f, 32f));

        // Starts from the Spin's own speed, so the handle agrees with the motion from the first
        // frame: 0.6 on a range of 0 to 2 is 30%.
        slider = UiFactory.Slider(p, "Speed Slider", 0f, 2f, spin.Speed);
        slider.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -170f), new(-60f, 22f));
        slider.OnValueChanged.AddListener(v => spin.Speed = v);

        var bar = UiFactory.Panel(p, "Speed Bar", new EColor(0.3f, 0.85f, 0.4f));
        // FillAmount, which Animator copies from the slider, shows only on a filled image.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -206f), new(-60f, 12f));

        toggle = UiFactory.Toggle(p, "Pause Toggle", "Stop the mover");
        toggle.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -232f), new(-40f, 44f));
        // Pausing leaves Speed alone, so the mover resumes at whatever the slider says.
        toggle.OnValueChanged.AddListener(on => spin.Paused = on);

        dropdown = UiFactory.Dropdown(p, "Sky Dropdown", "Day sky", "Dusk sky", "Night sky");
        dropdown.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -288f), new(-40f, 44f));
        // The index follows the order of the names above, with day as the fallback case; a new sky
        // needs both a name and a case. Nothing here runs until the choice changes, so the first
        // sky comes from the settings' own values.
        dropdown.OnValueChanged.AddListener(i =>
        {
            var s = RenderWorld.Of(Engine.Current).Settings;
            (s.SkyTopColor, s.SkyHorizonColor) = i switch
            {
                1 => (new EColor(0.35f, 0.2f, 0.45f), new EColor(0.95f, 0.55f, 0.35f)),
                2 => (new EColor(0.02f, 0.03f, 0.1f), new EColor(0.1f, 0.12f, 0.25f)),
                _ => (new EColor(0.24f, 0.47f, 0.82f), new EColor(0.72f, 0.8f, 0.88f)),
            };
            // Fog in the horizon's colour lets distant ground fade into the sky without a visible
            // edge.
            s.FogColor = s.SkyHorizonColor;
        });

        list = UiFactory.ScrollList(p, "Scroll List");
        // Ends 544 below the panel's top, while the 80 high widgets at the bottom begin at 560, so
        // only 16 units are left to grow into.
        list.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -344f), new(-40f, 200f));
        // Twelve rows of 40 need at least 480 units in a list 200 high, so there is something to
        // scroll.
        for (int i = 0; i < 12; i++)
        {
            var row = UiFactory.Button(list.Content!.Transform, "Row " + i, "List entry " + (i + 1), new EColor(0.22f, 0.25f, 0.3f), 22f);
            row.RectTransform.SizeDelta = new Vector2(0f, 40f);
        }

        var radial = UiFactory.Panel(p, "Radial", new EColor(1f, 0.75f, 0.2f));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.RectTransform.Set(new(0f, 0f), new(0f, 0f), new(0f, 0f), new(20f, 20f), new(80f, 80f));

        var dial = UiFactory.Panel(radial.Transform, "Needle", new EColor(0.9f, 0.1f, 0.1f));
        // Keeps the needle from catching pointer hits.
        dial.RaycastTarget = false;
        // The pivot at the middle of the bottom edge sits on the radial's centre, so Animator's
        // rotation swings the needle about that point; at 38 long it stays within the radial's
        // half width of 40.
        dial.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f), Vector2.Zero, new(6f, 38f));

        var groupGo = UiFactory.Panel(p, "Fading Group", new EColor(0.9f, 0.3f, 0.3f));
        groupGo.RectTransform.Set(new(0f, 0f), new(0f, 0f), new(0f, 0f), new(120f, 20f), new(260f, 80f));
        // The group sits on the panel, so its alpha fades the label inside as well.
        var group = groupGo.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Label(groupGo.Transform, "Text", "Canvas group alpha", 22f).RectTransform.Stretch(4f);

        var mapImage = UiFactory.Panel(root, "Map View", EColor.White);
        // The same render texture as on the world screen, so one map drawing serves both; the
        // white tint leaves its colours unchanged.
        mapImage.Texture = map;
        mapImage.RectTransform.Set(new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-20f, -20f), new(220f, 220f));

        marker = UiFactory.Panel(root, "Marker", MarkerColor);
        marker.RectTransform.Set(new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-20f, 20f), new(120f, 60f));

        var fps = UiFactory.Label(root, "Fps", "", 22f, TextAnchor.LowerRight);
        // The offset of 160 clears the marker, which takes up 20 to 140 units from the right edge.
        fps.RectTransform.Set(new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-160f, 20f), new(200f, 30f));

        var anim = canvas.GameObject.AddComponent<Animator>();
        anim.Radial = radial;
        anim.Bar = bar;
        anim.Source = slider;
        anim.Fps = fps;
        anim.Pulse = group;
        anim.Needle = dial;
        return canvas;
    }
}
