using TorqueTown.Engine;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// The dirt of a battered car over its paint and decals, at an opacity from 0 (clean) to 1 (caked
/// in mud). Setting the same opacity again costs nothing, so it can be set every frame.
/// </summary>
public sealed class DirtOverlay : Behaviour
{
    private float opacity;

    /// <summary>The body the dirt is shown on.</summary>
    public PaintableSurface? Surface { get; set; }

    public float Opacity
    {
        get => opacity;
        set
        {
            opacity = float.IsFinite(value) ? MathEx.Clamp01(value) : 0f;
            if (EngineObject.Alive(Surface)) Surface!.DirtOpacity = opacity;
        }
    }
}
