/*
 * Keeps a box as centre and half-size, the form Camera.InView tests against the view's planes, and
 * derives the corners on demand. Growing a box goes through those corners: Encapsulate takes the
 * outermost ones and SetMinMax rebuilds centre and half-size from them. Ray is what
 * Camera.ScreenPointToRay returns.
 */
using System.Numerics;

namespace TorqueTown.Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size: centre 1 with size 4 spans -1 to 3.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>
    /// A default box is the origin point, not empty: growing it by 5 spans 0 to 5.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public void Encapsulate(Bounds b)
    {
        SetMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Equality counts, so boxes that only touch intersect.
    /// </summary>
    public readonly bool Intersects(Bounds b) =>
        Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    /// <summary>The box that holds this one after a transform (row-vector matrix).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Absolute values sum the farthest reach whatever the signs: half-sizes 1 and 1 turned 45
        // degrees give 0.707 + 0.707 = 1.414.
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds { Center = c, Extents = e };
    }

    public override readonly string ToString() => $"Center {Center}, Extents {Extents}";
}

/// <summary>A half line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
