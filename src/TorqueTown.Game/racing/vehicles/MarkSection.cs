using System.Numerics;

namespace Kestrel;

/// <summary>
/// One section of a racing skid mark: where it lies (lifted off the ground), the ground's normal,
/// the mark's sideways direction, its two edges, how dark it is (0..255) and the ring slot of the
/// same trail's previous section (-1 when it starts a trail).
/// </summary>
public struct MarkSection
{
    public Vector3 Pos;
    public Vector3 Normal;
    /// <summary>The sideways direction, w = 1.</summary>
    public Vector4 Tangent;
    public Vector3 Posl;
    public Vector3 Posr;
    public byte Intensity;
    public int LastIndex;
}
