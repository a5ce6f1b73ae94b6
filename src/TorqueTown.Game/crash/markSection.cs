using System.Numerics;

namespace TorqueTown.Crash;

/// <summary>
/// One section of a skid mark: where it lies (lifted off the ground), the ground's normal, its
/// edges, how dark it is, and the absolute index of the same trail's previous section (-1 when it
/// starts a trail). A section never written is all zero with lastIndex 0.
/// </summary>
public struct markSection
{
    public Vector3 pos;
    public Vector3 normal;
    /// <summary>The mark's sideways direction, w = 1.</summary>
    public Vector4 tangent;
    public Vector3 posl;
    public Vector3 posr;
    public float intensity;
    public int lastIndex;
}
