using System.Globalization;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>
/// The label floating over an opponent: its place in the race, its name and how far it is from the
/// player. It shows while the race is under way and the racer is within sight ahead of the player,
/// and in <see cref="DisplayMode.OnlyRankAhead"/> only for the racer one place ahead of the player.
/// </summary>
public sealed class RacerName : Behaviour
{
    public enum DisplayMode { OnlyRankAhead = 0, AlwaysDisplay = 1 }

    public DisplayMode displayMode = DisplayMode.OnlyRankAhead;
    public Transform? target;
    public Statistics? target_stats;
    public TextMesh? racerPosition, racerName, racerDistance;
    public Vector3 positionOffset = new(0f, 1.5f, 0.5f);
    /// <summary>Metres within which the label shows.</summary>
    public float visibleDistance = 30f;
    public GameObject? player;

    /// <summary>Shown now (the race under way, the racer in sight).</summary>
    public bool shown;

    /// <summary>
    /// Metres from the view within which the label is not drawn: a rival that close is plain to
    /// see, and its name would fill the screen over the HUD (in the driver's seat above all).
    /// </summary>
    public float hideWithin = 8f;

    /// <summary>Metres over which the label fades in beyond <see cref="hideWithin"/> and out before <see cref="visibleDistance"/>.</summary>
    public float fadeDistance = 4f;

    /// <summary>The tallest line is never more than this share of the view's height (closer, the label shrinks).</summary>
    public float maxScreenShare = 0.045f;

    /// <summary>Highest point of the view (0 bottom, 1 top) where a label may stand: above it lies the HUD's top row.</summary>
    public float topOfView = RacerTagView.TopOfView;

    /// <summary>How the label was drawn this frame: its opacity and the scale of its lines.</summary>
    public float alpha = 1f, scale = 1f;

    /// <summary>The label would show but for a box of the HUD over its place on the screen.</summary>
    public bool underHud;

    // Texts made once: places and whole metres, so a label's every frame allocates nothing.
    private static readonly string[] Places = Numbers(1, 64, "");
    private static readonly string[] Metres = Numbers(0, 1000, "M");
    private bool childrenActive = true;
    private readonly TextMesh?[] lines = new TextMesh?[3];
    private readonly float[] lineSizes = new float[3];
    private readonly Color[] lineColours = new Color[3];
    private bool measured;

    private static string[] Numbers(int from, int to, string suffix)
    {
        var a = new string[to - from + 1];
        for (int i = 0; i < a.Length; i++) a[i] = (from + i).ToString(CultureInfo.InvariantCulture) + suffix;
        return a;
    }

    /// <summary>Whole metres, as the label writes them: 12.7 reads "12M".</summary>
    public static string DistanceText(float metres)
    {
        int m = (int)MathF.Floor(MathF.Max(0f, metres));
        return m < Metres.Length ? Metres[m] : m.ToString(CultureInfo.InvariantCulture) + "M";
    }

    public static string PlaceText(int rank) => rank >= 1 && rank <= Places.Length ? Places[rank - 1] : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>Over the target, turned with its heading, hung from it; the target's race record and the player found.</summary>
    public void Initialize()
    {
        if (target is null) return;
        Transform.Position = target.Position + positionOffset;
        var e = Transform.EulerAngles;
        Transform.Rotation = MathEx.Euler(e.X, target.EulerAngles.Y, e.Z);
        Transform.SetParent(target, true);
        target_stats = target.GetComponent<Statistics>();
        player = GameObject.FindWithTag("Player");
    }

    protected override void LateUpdate()
    {
        if (player == null || target == null)
        {
            // A label whose player has gone (a loaned vehicle taken back) looks for the new one.
            if (target != null) player = GameObject.FindWithTag("Player");
            return;
        }
        float d = Vector3.Distance(Transform.Position, player.Transform.Position);
        bool behind = player.Transform.InverseTransformPoint(target.Position).Z < 0f;
        shown = d <= visibleDistance && !behind && InView(d);
        if (shown && displayMode == DisplayMode.OnlyRankAhead)
        {
            var mine = player.GetComponent<Statistics>();
            shown = mine is not null && target_stats is not null && mine.rank == target_stats.rank + 1;
        }
        if (shown && target_stats is not null)
        {
            Set(racerPosition, PlaceText(target_stats.rank));
            Set(racerName, target_stats.racerDetails.racerName);
            Set(racerDistance, DistanceText(d));
        }
        bool active = shown && RaceManager.instance is { _raceState: RaceState.Racing };
        if (active == childrenActive) return;
        childrenActive = active;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(active);
    }

    /// <summary>
    /// As the view sees it: gone when the camera is right behind the rival, past it or looking
    /// up at it over the HUD's top row; otherwise faded in and out at the ends of its range and
    /// shrunk where its words would stand taller than <see cref="maxScreenShare"/> of the view.
    /// </summary>
    private bool InView(float fromPlayer)
    {
        underHud = false;
        if (Camera.Main is not { } view) return true;
        Measure();
        var p = view.WorldToViewportPoint(Transform.Position);
        float depth = p.Z;
        if (depth <= hideWithin || p.Y > topOfView || p.X < 0f || p.X > 1f || p.Y < 0f) return false;
        float fadeIn = RacerTagView.FadeIn(depth, hideWithin, fadeDistance);
        float fadeOut = MathEx.Clamp01((visibleDistance - fromPlayer) / MathF.Max(0.01f, fadeDistance));
        alpha = MathF.Min(fadeIn, fadeOut);
        float tallest = 0f;
        for (int i = 0; i < lines.Length; i++) tallest = MathF.Max(tallest, lineSizes[i]);
        float viewHeight = RacerTagView.ViewHeightAt(view, depth);
        scale = tallest > 0f ? MathF.Min(1f, maxScreenShare * viewHeight / tallest) : 1f;
        // Reaching under a box of the HUD its words would show through the box's backing, over the box's own.
        underHud = RaceUI.instance is { } hud && hud.Covers(ScreenBox(view, viewHeight));
        if (underHud) return false;
        Transform.LocalScale = new Vector3(scale);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i] is not { } t) continue;
            t.CharacterSize = lineSizes[i] * scale;
            var c = lineColours[i];
            t.Color = new Color(c.R, c.G, c.B, c.A * alpha);
        }
        return alpha > 0.01f;
    }

    /// <summary>
    /// Roughly where the label's words stand on the screen (pixels from the bottom left): as wide as
    /// its longest line, from the bottom of its last line to the top of its first.
    /// </summary>
    private UiRect ScreenBox(Camera view, float viewHeight)
    {
        var at = view.WorldToScreenPoint(Transform.Position);
        float perMetre = view.PixelRect.Height / MathF.Max(1e-3f, viewHeight);
        float top = 0f, bottom = 0f, wide = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i] is not { } t) continue;
            float h = lineSizes[i] * scale * perMetre;
            float y = t.Transform.LocalPosition.Y * scale * perMetre;
            top = MathF.Max(top, y + h * 0.5f);
            bottom = MathF.Min(bottom, y - h * 0.5f);
            // A bold letter is about 0.62 of the line's height wide.
            wide = MathF.Max(wide, 0.62f * h * Math.Max(4, t.Text.Length));
        }
        return new UiRect(at.X - wide * 0.5f, at.Y + bottom, wide, top - bottom);
    }

    /// <summary>The lines' sizes and colours as built, once.</summary>
    private void Measure()
    {
        if (measured) return;
        measured = true;
        lines[0] = racerPosition;
        lines[1] = racerName;
        lines[2] = racerDistance;
        for (int i = 0; i < lines.Length; i++)
        {
            lineSizes[i] = lines[i]?.CharacterSize ?? 0f;
            lineColours[i] = lines[i]?.Color ?? Color.White;
        }
    }

    private static void Set(TextMesh? t, string value)
    {
        if (t is not null && !ReferenceEquals(t.Text, value)) t.Text = value;
    }
}
