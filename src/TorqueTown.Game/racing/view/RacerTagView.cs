using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// The view's rules for what floats over the rivals (their names and markers): where the HUD's top
/// row begins, how tall the view is at a depth, for a steady size on screen, and how they fade in
/// past the distance they hide within.
/// </summary>
public static class RacerTagView
{
    /// <summary>Highest point of the view (0 bottom, 1 top) a name or a marker may stand at: above it lies the HUD's top row.</summary>
    public const float TopOfView = 0.8f;

    /// <summary>Metres of the world the view spans from its bottom to its top at a depth in front of it.</summary>
    public static float ViewHeightAt(Camera view, float depth) => 2f * depth * MathF.Tan(view.FieldOfView * 0.5f * MathEx.Deg2Rad);

    /// <summary>0 up to <paramref name="hideWithin"/>, rising to 1 over the next <paramref name="fadeDistance"/> metres.</summary>
    public static float FadeIn(float distance, float hideWithin, float fadeDistance) =>
        MathEx.Clamp01((distance - hideWithin) / MathF.Max(0.01f, fadeDistance));
}
