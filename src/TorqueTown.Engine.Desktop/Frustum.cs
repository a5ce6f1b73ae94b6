using System.Numerics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Desktop;

/// <summary>The six planes of a view, for skipping boxes outside it; held inline, so making one each camera each frame allocates nothing.</summary>
internal readonly struct Frustum
{
    private readonly Planes planes;

    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Planes
    {
        private Vector4 first;
    }

    public Frustum(Matrix4x4 viewProj) : this(viewProj, new Vector4(0f, 0f, 1f, 1f)) { }

    /// <summary>The view narrowed to a part of it (x min, y min, x max, y max in 0..1 of the viewport).</summary>
    public Frustum(Matrix4x4 viewProj, Vector4 part)
    {
        var m = viewProj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // x / w >= x0 and <= x1 in clip space, with x0, x1 the part's sides in -1..1.
        float x0 = part.X * 2f - 1f, y0 = part.Y * 2f - 1f, x1 = part.Z * 2f - 1f, y1 = part.W * 2f - 1f;
        planes[0] = c1 - c4 * x0;
        planes[1] = c4 * x1 - c1;
        planes[2] = c2 - c4 * y0;
        planes[3] = c4 * y1 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    public bool Intersects(Bounds b)
    {
        ReadOnlySpan<Vector4> all = planes;
        foreach (var p in all)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            var e = b.Extents;
            float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + p.W + r < 0f) return false;
        }
        return true;
    }
}
