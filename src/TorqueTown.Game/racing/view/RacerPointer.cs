using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// A marker floating high over a racer, turning with it, so a car can be picked out from far off
/// (and, if asked, only from far off). Seen from the view it keeps a steady size on screen, fades in
/// beyond the distance it hides within, and never stands above the HUD's top row: from the
/// driver's seat, low down behind a crest, a marker at its full height would sit at the top of
/// the screen.
/// </summary>
public sealed class RacerPointer : Behaviour
{
    public Transform? target;

    /// <summary>Metres above the racer's height when the marker first looked.</summary>
    public float height = 25f;

    public float wantedHeight;

    /// <summary>
    /// Metres from the view within which the marker is not drawn (0: always drawn): a car that
    /// close needs no finding, and its marker would hang huge over the top of the screen.
    /// </summary>
    public float hideWithin;

    /// <summary>Metres beyond <see cref="hideWithin"/> over which the marker fades in.</summary>
    public float fadeDistance = 10f;

    /// <summary>The marker's height on screen as a share of the view's (0: its size in metres, shrinking with distance).</summary>
    public float screenShare;

    /// <summary>The marker's own height in metres at scale 1, for <see cref="screenShare"/>.</summary>
    public float size = 1.1f;

    /// <summary>Smallest and largest scale the marker takes to keep its size on screen.</summary>
    public float minScale = 0.5f, maxScale = 4f;

    /// <summary>Highest point of the view (0 bottom, 1 top) the marker may stand at; it comes down toward its car to stay under it.</summary>
    public float topOfView = RacerTagView.TopOfView;

    /// <summary>Metres above its car the marker never comes lower than, whatever the view.</summary>
    public float lowest = 2.6f;

    /// <summary>How the marker was drawn this frame.</summary>
    public float alpha = 1f, scale = 1f;

    private bool placed;
    private Renderer? look;
    private Material? paint;
    private Color colour;

    protected override void LateUpdate()
    {
        if (target == null)
        {
            // The racer has gone (an opponent at the end of the race): so does its marker.
            if (placed) Destroy(GameObject);
            return;
        }
        if (!placed)
        {
            wantedHeight = target.Position.Y + height;
            placed = true;
        }
        var p = target.Position;
        var heading = target.Rotation;
        heading.X = 0f;
        heading.Z = 0f;
        var at = new Vector3(p.X, wantedHeight, p.Z);
        var turn = heading.LengthSquared() > 1e-9f ? Quaternion.Normalize(heading) : Quaternion.Identity;
        var view = Camera.Main;
        bool near = hideWithin > 0f && view is not null && Vector3.DistanceSquared(view.Transform.Position, p) < hideWithin * hideWithin;
        if (view is not null && !near) at = Present(view, at, p);
        Transform.SetPositionAndRotation(at, turn);
        if ((hideWithin > 0f || screenShare > 0f) && (look ??= GetComponent<Renderer>()) is { } r)
        {
            bool drawn = !near && alpha > 0.01f;
            if (r.Enabled != drawn) r.Enabled = drawn;
        }
    }

    /// <summary>Brought under the top of the view, sized for the screen and faded by distance; where it then stands.</summary>
    private Vector3 Present(Camera view, Vector3 at, Vector3 car)
    {
        float low = MathF.Min(at.Y, car.Y + lowest);
        if (view.WorldToViewportPoint(at).Y > topOfView)
        {
            // The view's height of a point on the upright line over the car grows with its height:
            // halve the way down to the highest point still under the top of the view.
            float lo = low, hi = at.Y;
            for (int i = 0; i < 8; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (view.WorldToViewportPoint(at with { Y = mid }).Y > topOfView) hi = mid;
                else lo = mid;
            }
            at.Y = lo;
        }
        float depth = view.WorldToViewportPoint(at).Z;
        if (screenShare > 0f && size > 0f && depth > 0f)
        {
            float viewHeight = RacerTagView.ViewHeightAt(view, depth);
            scale = Math.Clamp(screenShare * viewHeight / size, minScale, maxScale);
            Transform.LocalScale = new Vector3(scale);
        }
        alpha = hideWithin > 0f && fadeDistance > 0f
            ? RacerTagView.FadeIn(Vector3.Distance(view.Transform.Position, car), hideWithin, fadeDistance)
            : 1f;
        // Not through a box of the HUD (the standings, the minimap): it would show over the box's words.
        if (RaceUI.instance is { } hud && view.WorldToScreenPoint(at) is var s && s.Z > 0f && hud.Covers(new Vector2(s.X, s.Y))) alpha = 0f;
        Fade();
        return at;
    }

    private void Fade()
    {
        if (paint is null)
        {
            if ((look ??= GetComponent<Renderer>()) is not { } r) return;
            // The marker's own copy of its paint, see-through so it can fade.
            paint = r.Material;
            if (paint is null) return;
            colour = paint.Color;
            paint.Transparent = true;
        }
        var c = new Color(colour.R, colour.G, colour.B, colour.A * alpha);
        if (paint.Color != c) paint.Color = c;
    }
}
