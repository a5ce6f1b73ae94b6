using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.World;

/// <summary>
/// Makes a mission beacon breathe: it swells and brightens about once a second, which the eye
/// catches at the edge of the view far better than a still light. Runs on game time, so a paused
/// world holds it too.
/// </summary>
public sealed class BeaconPulse : Behaviour
{
    public Material? material;
    public float rate = 0.9f;
    public float swell = 0.18f;
    public float phase;

    protected override void Update()
    {
        float s = MathF.Sin((Time.GameTime * rate + phase) * MathF.Tau);
        Transform.LocalScale = new System.Numerics.Vector3(1f + swell * s, 1f, 1f + swell * s);
        if (material is not null) material.Color = material.Color.WithAlpha(0.8f + 0.2f * s);
    }
}
