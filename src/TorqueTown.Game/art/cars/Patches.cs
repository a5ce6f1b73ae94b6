using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// Surface pieces split into small cells. Car bodies are dented vertex by vertex, so a panel needs
/// vertices across its face, not only at its corners, for a dent to show where the hit was.
/// </summary>
internal static class Patches
{
    /// <summary>Cells per edge for a given edge length and the wanted cell size.</summary>
    public static int Cells(float length, float cell) => Math.Clamp((int)MathF.Ceiling(length / cell), 1, 64);

    /// <summary>
    /// A four-cornered patch (a, b, c, d around its edge) split into nu by nv cells by bilinear
    /// interpolation, each triangle turned to face along outward.
    /// </summary>
    public static void Add(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, int nu, int nv, Vector3 outward, Color color)
    {
        Vector3 P(int i, int j)
        {
            float u = (float)i / nu, v = (float)j / nv;
            var ab = Vector3.Lerp(a, b, u);
            var dc = Vector3.Lerp(d, c, u);
            return Vector3.Lerp(ab, dc, v);
        }
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
            {
                Vector3 p00 = P(i, j), p10 = P(i + 1, j), p11 = P(i + 1, j + 1), p01 = P(i, j + 1);
                Tri(mb, p00, p10, p11, outward, color);
                Tri(mb, p00, p11, p01, outward, color);
            }
    }

    /// <summary>A patch whose cell counts come from its edge lengths.</summary>
    public static void Add(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float cell, Vector3 outward, Color color) =>
        Add(mb, a, b, c, d, Cells(MathF.Max(Vector3.Distance(a, b), Vector3.Distance(d, c)), cell),
            Cells(MathF.Max(Vector3.Distance(a, d), Vector3.Distance(b, c)), cell), outward, color);

    private static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) return; // a patch edge folded to a point
        mb.AddTriangleFacing(a, b, c, outward, color);
    }

    /// <summary>An axis-aligned box with every face split into cells.</summary>
    public static void Box(MeshBuilder mb, Vector3 center, Vector3 size, float cell, Color color)
    {
        var h = size / 2f;
        Vector3 C(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Add(mb, C(1, -1, -1), C(1, -1, 1), C(1, 1, 1), C(1, 1, -1), cell, Vector3.UnitX, color);
        Add(mb, C(-1, -1, -1), C(-1, -1, 1), C(-1, 1, 1), C(-1, 1, -1), cell, -Vector3.UnitX, color);
        Add(mb, C(-1, 1, -1), C(1, 1, -1), C(1, 1, 1), C(-1, 1, 1), cell, Vector3.UnitY, color);
        Add(mb, C(-1, -1, -1), C(1, -1, -1), C(1, -1, 1), C(-1, -1, 1), cell, -Vector3.UnitY, color);
        Add(mb, C(-1, -1, 1), C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1), cell, Vector3.UnitZ, color);
        Add(mb, C(-1, -1, -1), C(1, -1, -1), C(1, 1, -1), C(-1, 1, -1), cell, -Vector3.UnitZ, color);
    }
}

/// <summary>One cross-section of a lofted body, across the car at a distance z along it.</summary>
internal readonly record struct Section(float Z, float Bottom, float Top, float HalfWidthBottom, float HalfWidthTop);

/// <summary>
/// A body lofted through cross-sections from the rear to the front: top, both sides, underside and
/// the two end caps. Each surface can be coloured by a callback, so a cabin can mix roof and glass.
/// </summary>
internal static class Loft
{
    /// <summary>The colour of one surface piece, or null to leave it out (drawn by another mesh).</summary>
    public delegate Color? SurfaceColor(string surface, Section from, Section to);

    public static void Add(MeshBuilder mb, IReadOnlyList<Section> s, float cell, SurfaceColor color, bool underside = true)
    {
        for (int i = 0; i + 1 < s.Count; i++)
        {
            Section a = s[i], b = s[i + 1];
            if (color("top", a, b) is { } top)
                Patches.Add(mb, new(-a.HalfWidthTop, a.Top, a.Z), new(a.HalfWidthTop, a.Top, a.Z), new(b.HalfWidthTop, b.Top, b.Z), new(-b.HalfWidthTop, b.Top, b.Z),
                    Patches.Cells(2f * MathF.Max(a.HalfWidthTop, b.HalfWidthTop), cell), 1, SlopeNormal(a, b, Vector3.UnitY), top);
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                if (color("side", a, b) is not { } sideColor) break;
                var p0 = new Vector3(side * a.HalfWidthBottom, a.Bottom, a.Z);
                var p1 = new Vector3(side * a.HalfWidthTop, a.Top, a.Z);
                var p2 = new Vector3(side * b.HalfWidthTop, b.Top, b.Z);
                var p3 = new Vector3(side * b.HalfWidthBottom, b.Bottom, b.Z);
                int nv = Patches.Cells(MathF.Max(a.Top - a.Bottom, b.Top - b.Bottom), cell);
                Patches.Add(mb, p0, p1, p2, p3, nv, 1, new Vector3(side, 0f, 0f), sideColor);
            }
            if (underside && color("bottom", a, b) is { } bottom)
                Patches.Add(mb, new(-a.HalfWidthBottom, a.Bottom, a.Z), new(a.HalfWidthBottom, a.Bottom, a.Z), new(b.HalfWidthBottom, b.Bottom, b.Z), new(-b.HalfWidthBottom, b.Bottom, b.Z),
                    Patches.Cells(2f * a.HalfWidthBottom, cell), 1, -Vector3.UnitY, bottom);
        }
        if (color("rear", s[0], s[0]) is { } rear) Cap(mb, s[0], -1f, cell, rear);
        if (color("front", s[^1], s[^1]) is { } front) Cap(mb, s[^1], 1f, cell, front);
    }

    private static Vector3 SlopeNormal(Section a, Section b, Vector3 up)
    {
        var along = new Vector3(0f, b.Top - a.Top, b.Z - a.Z);
        var n = Vector3.Cross(along, Vector3.UnitX);
        if (Vector3.Dot(n, up) < 0f) n = -n;
        return n.LengthSquared() < 1e-12f ? up : n;
    }

    private static void Cap(MeshBuilder mb, Section s, float facing, float cell, Color color)
    {
        if (s.Top - s.Bottom < 1e-3f) return;
        Patches.Add(mb, new(-s.HalfWidthBottom, s.Bottom, s.Z), new(s.HalfWidthBottom, s.Bottom, s.Z), new(s.HalfWidthTop, s.Top, s.Z), new(-s.HalfWidthTop, s.Top, s.Z),
            cell, new Vector3(0f, 0f, facing), color);
    }

    /// <summary>Sections every step along z between two ends, with the heights and widths given as functions of z.</summary>
    public static List<Section> Sample(float zFrom, float zTo, float step, Func<float, float> bottom, Func<float, float> top, Func<float, float> halfBottom, Func<float, float> halfTop, params float[] keyZ)
    {
        var zs = new SortedSet<float> { zFrom, zTo };
        int n = Math.Max(1, (int)MathF.Ceiling((zTo - zFrom) / step));
        for (int i = 1; i < n; i++) zs.Add(zFrom + (zTo - zFrom) * i / n);
        foreach (var k in keyZ)
            if (k > zFrom && k < zTo) zs.Add(k);
        // Drop sections closer than a centimetre, which would make slivers.
        var list = new List<Section>();
        float last = float.NegativeInfinity;
        foreach (var z in zs)
        {
            if (z - last < 0.01f && z != zTo) continue;
            if (list.Count > 0 && z - last < 0.01f) list.RemoveAt(list.Count - 1);
            list.Add(new Section(z, bottom(z), top(z), halfBottom(z), halfTop(z)));
            last = z;
        }
        return list;
    }

    /// <summary>Piecewise-linear function through (x, y) keys sorted by x; flat beyond the ends.</summary>
    public static Func<float, float> Curve(params (float X, float Y)[] keys) => x =>
    {
        if (x <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Length; i++)
            if (x <= keys[i].X)
            {
                float t = (x - keys[i - 1].X) / MathF.Max(1e-6f, keys[i].X - keys[i - 1].X);
                return keys[i - 1].Y + (keys[i].Y - keys[i - 1].Y) * t;
            }
        return keys[^1].Y;
    };
}
