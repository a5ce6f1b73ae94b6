using TorqueTown.Engine;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// Paints its painter's decal at once onto the body the painter points at: the painter's own
/// target when it has one, otherwise the nearest paintable body within <see cref="Radius"/> along
/// the painter's aim.
/// </summary>
public sealed class PaintNearby : Behaviour
{
    /// <summary>The painter whose decal is painted; the one on the same object when unset.</summary>
    public DecalPainter? Painter { get; set; }

    /// <summary>How far from the painter, in metres, a body still counts as nearby.</summary>
    public float Radius { get; set; } = 5f;

    /// <summary>Paints now. False when there is no picture or no body nearby to take it.</summary>
    public bool Trigger()
    {
        var painter = EngineObject.Alive(Painter) ? Painter : GameObject.GetComponent<DecalPainter>();
        if (painter?.Texture is null) return false;
        if (painter.Target is { } target) return painter.PaintOnto(target);
        var nearest = Nearest(painter);
        return nearest is not null && painter.PaintOnto(nearest);
    }

    /// <summary>The body the painter's aim meets first within the radius.</summary>
    public PaintableSurface? Nearest(DecalPainter painter)
    {
        PaintableSurface? best = null;
        float bestDistance = MathF.Min(Radius, painter.Reach);
        var origin = painter.Transform.Position;
        var dir = painter.Transform.Forward;
        foreach (var s in FindObjectsOfType<PaintableSurface>())
            if (s.IsActiveAndEnabled && s.Raycast(origin, dir, bestDistance, out float d) && d <= bestDistance)
            {
                best = s;
                bestDistance = d;
            }
        return best;
    }
}
