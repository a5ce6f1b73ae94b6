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
    /// interpolation, each triangle turned to face along outward. With a chart, the corners' texture
    /// coordinates are interpolated the same way.
    /// </summary>
    public static void Add(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, int nu, int nv, Vector3 outward, Color color, ChartUv? uv = null)
    {
        Vector3 P(int i, int j)
        {
            float u = (float)i / nu, v = (float)j / nv;
            return Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), v);
        }
        Vector2 T(int i, int j)
        {
            if (uv is not { } q) return default;
            float u = (float)i / nu, v = (float)j / nv;
            return Vector2.Lerp(Vector2.Lerp(q.A, q.B, u), Vector2.Lerp(q.D, q.C, u), v);
        }
        if (uv is { } chart) chart.Atlas.Use(mb, chart.Chart);
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
            {
                Vector3 p00 = P(i, j), p10 = P(i + 1, j), p11 = P(i + 1, j + 1), p01 = P(i, j + 1);
                Vector2 t00 = T(i, j), t10 = T(i + 1, j), t11 = T(i + 1, j + 1), t01 = T(i, j + 1);
                Tri(mb, p00, p10, p11, t00, t10, t11, outward, color);
                Tri(mb, p00, p11, p01, t00, t11, t01, outward, color);
            }
    }

    /// <summary>A patch whose cell counts come from its edge lengths.</summary>
    public static void Add(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float cell, Vector3 outward, Color color, ChartUv? uv = null) =>
        Add(mb, a, b, c, d, Cells(MathF.Max(Vector3.Distance(a, b), Vector3.Distance(d, c)), cell),
            Cells(MathF.Max(Vector3.Distance(a, d), Vector3.Distance(b, c)), cell), outward, color, uv);

    /// <summary>A patch on a chart of its own, laid flat as a rectangle of its longer edges.</summary>
    public static void Add(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float cell, Vector3 outward, Color color, BodyAtlas? atlas) =>
        Add(mb, a, b, c, d, cell, outward, color, atlas is null ? null : OwnChart(atlas, a, b, c, d));

    private static ChartUv OwnChart(BodyAtlas atlas, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        float w = MathF.Max(Vector3.Distance(a, b), Vector3.Distance(d, c));
        float h = MathF.Max(Vector3.Distance(a, d), Vector3.Distance(b, c));
        return new ChartUv(atlas, atlas.NewChart(), new(0f, 0f), new(w, 0f), new(w, h), new(0f, h));
    }

    private static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector2 ta, Vector2 tb, Vector2 tc, Vector3 outward, Color color)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) return; // a patch edge folded to a point
        mb.AddTriangleFacing(a, b, c, outward, color, ta, tb, tc);
    }

    /// <summary>An axis-aligned box with every face split into cells (each face a chart of its own when an atlas is given).</summary>
    public static void Box(MeshBuilder mb, Vector3 center, Vector3 size, float cell, Color color, BodyAtlas? atlas = null)
    {
        var h = size / 2f;
        Vector3 C(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Add(mb, C(1, -1, -1), C(1, -1, 1), C(1, 1, 1), C(1, 1, -1), cell, Vector3.UnitX, color, atlas);
        Add(mb, C(-1, -1, -1), C(-1, -1, 1), C(-1, 1, 1), C(-1, 1, -1), cell, -Vector3.UnitX, color, atlas);
        Add(mb, C(-1, 1, -1), C(1, 1, -1), C(1, 1, 1), C(-1, 1, 1), cell, Vector3.UnitY, color, atlas);
        Add(mb, C(-1, -1, -1), C(1, -1, -1), C(1, -1, 1), C(-1, -1, 1), cell, -Vector3.UnitY, color, atlas);
        Add(mb, C(-1, -1, 1), C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1), cell, Vector3.UnitZ, color, atlas);
        Add(mb, C(-1, -1, -1), C(1, -1, -1), C(1, 1, -1), C(-1, 1, -1), cell, -Vector3.UnitZ, color, atlas);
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

    /// <summary>
    /// Adds the loft's surfaces. With an atlas, the top, each side and the underside are one chart
    /// each, laid out along the car's length, so a decal across several sections is continuous.
    /// </summary>
    public static void Add(MeshBuilder mb, IReadOnlyList<Section> s, float cell, SurfaceColor color, bool underside = true, BodyAtlas? atlas = null)
    {
        int topChart = -1, rightChart = -1, leftChart = -1, bottomChart = -1;
        if (atlas is not null)
        {
            topChart = atlas.NewChart();
            rightChart = atlas.NewChart();
            leftChart = atlas.NewChart();
            // Nobody looks under the car: its underside gets a coarser share of the texture.
            bottomChart = atlas.NewChart(0.3f);
        }
        float maxHalfTop = 0f, maxHalfBottom = 0f;
        foreach (var x in s)
        {
            maxHalfTop = MathF.Max(maxHalfTop, x.HalfWidthTop);
            maxHalfBottom = MathF.Max(maxHalfBottom, x.HalfWidthBottom);
        }
        ChartUv? Strip(int chart, float center, float halfA, float halfB, float vA, float vB) => atlas is null ? null :
            new ChartUv(atlas, chart, new(center - halfA, vA), new(center + halfA, vA), new(center + halfB, vB), new(center - halfB, vB));

        float topV = 0f, sideV = 0f;
        for (int i = 0; i + 1 < s.Count; i++)
        {
            Section a = s[i], b = s[i + 1];
            // Chart coordinates run along the surface, so a sloping nose is not squeezed.
            float topNext = topV + MathF.Sqrt((b.Z - a.Z) * (b.Z - a.Z) + (b.Top - a.Top) * (b.Top - a.Top));
            float sideNext = sideV + (b.Z - a.Z);
            if (color("top", a, b) is { } top)
                Patches.Add(mb, new(-a.HalfWidthTop, a.Top, a.Z), new(a.HalfWidthTop, a.Top, a.Z), new(b.HalfWidthTop, b.Top, b.Z), new(-b.HalfWidthTop, b.Top, b.Z),
                    Patches.Cells(2f * MathF.Max(a.HalfWidthTop, b.HalfWidthTop), cell), 1, SlopeNormal(a, b, Vector3.UnitY), top,
                    Strip(topChart, maxHalfTop, a.HalfWidthTop, b.HalfWidthTop, topV, topNext));
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                if (color("side", a, b) is not { } sideColor) break;
                var p0 = new Vector3(side * a.HalfWidthBottom, a.Bottom, a.Z);
                var p1 = new Vector3(side * a.HalfWidthTop, a.Top, a.Z);
                var p2 = new Vector3(side * b.HalfWidthTop, b.Top, b.Z);
                var p3 = new Vector3(side * b.HalfWidthBottom, b.Bottom, b.Z);
                int nv = Patches.Cells(MathF.Max(a.Top - a.Bottom, b.Top - b.Bottom), cell);
                ChartUv? uv = atlas is null ? null : new ChartUv(atlas, side > 0f ? rightChart : leftChart,
                    new(sideV, a.Bottom), new(sideV, a.Top), new(sideNext, b.Top), new(sideNext, b.Bottom));
                Patches.Add(mb, p0, p1, p2, p3, nv, 1, new Vector3(side, 0f, 0f), sideColor, uv);
            }
            if (underside && color("bottom", a, b) is { } bottom)
                Patches.Add(mb, new(-a.HalfWidthBottom, a.Bottom, a.Z), new(a.HalfWidthBottom, a.Bottom, a.Z), new(b.HalfWidthBottom, b.Bottom, b.Z), new(-b.HalfWidthBottom, b.Bottom, b.Z),
                    Patches.Cells(2f * a.HalfWidthBottom, cell), 1, -Vector3.UnitY, bottom,
                    Strip(bottomChart, maxHalfBottom, a.HalfWidthBottom, b.HalfWidthBottom, sideV, sideNext));
            topV = topNext;
            sideV = sideNext;
        }
        if (color("rear", s[0], s[0]) is { } rear) Cap(mb, s[0], -1f, cell, rear, atlas);
        if (color("front", s[^1], s[^1]) is { } front) Cap(mb, s[^1], 1f, cell, front, atlas);
    }

    private static Vector3 SlopeNormal(Section a, Section b, Vector3 up)
    {
        var along = new Vector3(0f, b.Top - a.Top, b.Z - a.Z);
        var n = Vector3.Cross(along, Vector3.UnitX);
        if (Vector3.Dot(n, up) < 0f) n = -n;
        return n.LengthSquared() < 1e-12f ? up : n;
    }

    private static void Cap(MeshBuilder mb, Section s, float facing, float cell, Color color, BodyAtlas? atlas)
    {
        if (s.Top - s.Bottom < 1e-3f) return;
        Patches.Add(mb, new(-s.HalfWidthBottom, s.Bottom, s.Z), new(s.HalfWidthBottom, s.Bottom, s.Z), new(s.HalfWidthTop, s.Top, s.Z), new(-s.HalfWidthTop, s.Top, s.Z),
            cell, new Vector3(0f, 0f, facing), color, atlas);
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
