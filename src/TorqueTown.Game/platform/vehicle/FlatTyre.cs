using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The look of a flat tyre: the visible wheel keeps its rim, but the rubber under the hub is pressed
/// flat onto the road and bulges out sideways. The flat patch stays at the bottom while the wheel
/// turns, so the wheel's own copy of its mesh is reshaped each frame for the spin it shows.
/// </summary>
internal sealed class FlatTyre
{
    /// <summary>Metres the sidewall bulges out per metre the tread is pressed in.</summary>
    public const float Bulge = 0.7f;

    private Mesh? source, flat;
    private Vector3[] original = [];
    private Vector3[] work = [];

    /// <summary>True while the filter shows the flattened copy.</summary>
    public bool Showing(MeshFilter filter) => flat is not null && ReferenceEquals(filter.SharedMesh, flat);

    /// <summary>
    /// Shows the tyre pressed flat at the given height under the hub, towards the road: down is the
    /// direction of the road in the model's own space (it turns as the wheel spins).
    /// </summary>
    public void Apply(MeshFilter filter, float flatHeight, Vector3 down)
    {
        var shown = filter.SharedMesh;
        if (shown is null) return;
        if (!ReferenceEquals(shown, flat))
        {
            // The first flat frame, or new rims were fitted: flatten the wheel that is there now.
            source = shown;
            original = shown.Vertices;
            work = new Vector3[original.Length];
            flat = shown.Clone();
            flat.Name = shown.Name + " (flat)";
            flat.Dynamic = true;
            filter.SharedMesh = flat;
        }
        if (!down.IsFinite() || down.LengthSquared() < 1e-8f) return;
        down = Vector3.Normalize(down);
        for (int i = 0; i < original.Length; i++)
        {
            var v = original[i];
            float depth = Vector3.Dot(v, down) - flatHeight;
            if (depth > 0f)
            {
                v -= down * depth;
                v.X += (v.X < 0f ? -Bulge : Bulge) * depth;
            }
            work[i] = v;
        }
        flat!.SetVertices(work);
    }

    /// <summary>Puts the round wheel back (the tyre was inflated).</summary>
    public void Restore(MeshFilter filter)
    {
        if (flat is not null && ReferenceEquals(filter.SharedMesh, flat) && source is not null) filter.SharedMesh = source;
        source = flat = null;
        original = work = [];
    }
}
