using System.Numerics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>Texture coordinates of a patch's four corners (a, b, c, d around its edge), in metres of its chart.</summary>
internal readonly record struct ChartUv(BodyAtlas Atlas, int Chart, Vector2 A, Vector2 B, Vector2 C, Vector2 D);

/// <summary>
/// Lays a car body out flat on one square texture, so paint, decals and dirt can be put on it. Each
/// surface of the body (a side, the top, a cap, a face of a box) is a chart whose coordinates are
/// first given in metres; <see cref="Pack"/> then places the charts side by side, without overlap and
/// with a margin between them, at one texel density for the whole body (the underside, which nobody
/// sees, gets less). Every texel therefore belongs to at most one place on the body.
/// </summary>
internal sealed class BodyAtlas
{
    /// <summary>Texels left empty around each chart, so filtering and painting at a chart's edge never reach another.</summary>
    public const int Padding = 3;

    private readonly List<(int Start, int Chart)> runs = new();
    private readonly List<float> densities = new();

    public int ChartCount => densities.Count;

    /// <summary>A new chart; density scales its texels per metre against the rest of the body.</summary>
    public int NewChart(float density = 1f)
    {
        if (!(density > 0f && density <= 1f)) throw new ArgumentOutOfRangeException(nameof(density), "a chart's density is in (0, 1]");
        densities.Add(density);
        return densities.Count - 1;
    }

    /// <summary>The vertices the builder adds from now on belong to the chart.</summary>
    public void Use(MeshBuilder mb, int chart)
    {
        if ((uint)chart >= (uint)densities.Count) throw new ArgumentOutOfRangeException(nameof(chart));
        int start = mb.VertexCount;
        if (runs.Count > 0 && runs[^1].Chart == chart) return;
        if (runs.Count > 0 && runs[^1].Start == start) runs[^1] = (start, chart);
        else runs.Add((start, chart));
    }

    private struct Placement
    {
        public Vector2 Min, Max;
        public bool Used, Rotated;
        public int X, Y;
        public float Density;
    }

    /// <summary>
    /// Packs the charts into a size x size texture and turns the metric coordinates of every vertex
    /// into texture coordinates 0..1. Returns the texture coordinates and the texels per metre used.
    /// </summary>
    public (Vector2[] Uv, float TexelsPerMetre) Pack(ReadOnlySpan<Vector2> metric, int size)
    {
        if (runs.Count == 0 || runs[0].Start != 0) throw new InvalidOperationException("every body vertex needs a chart; some were added before the first");
        var charts = new Placement[densities.Count];
        for (int c = 0; c < charts.Length; c++)
        {
            charts[c].Min = new Vector2(float.MaxValue);
            charts[c].Max = new Vector2(float.MinValue);
            charts[c].Density = densities[c];
        }
        var chartOf = ChartOfEachVertex(metric.Length);
        for (int i = 0; i < metric.Length; i++)
        {
            ref var p = ref charts[chartOf[i]];
            p.Min = Vector2.Min(p.Min, metric[i]);
            p.Max = Vector2.Max(p.Max, metric[i]);
            p.Used = true;
        }

        float area = 0f;
        foreach (var p in charts)
            if (p.Used) area += (p.Max.X - p.Min.X) * (p.Max.Y - p.Min.Y) * p.Density * p.Density;
        // Start from the density that would fill most of the square and shrink until the charts fit.
        float scale = MathF.Sqrt(0.8f * size * size / MathF.Max(area, 1e-4f));
        for (int attempt = 0; ; attempt++)
        {
            if (attempt > 200) throw new InvalidOperationException("the body's charts do not fit its texture");
            if (TryShelfPack(charts, scale, size)) break;
            scale *= 0.95f;
        }

        var uv = new Vector2[metric.Length];
        for (int i = 0; i < metric.Length; i++)
        {
            var p = charts[chartOf[i]];
            var local = (metric[i] - p.Min) * (p.Density * scale);
            if (p.Rotated) local = new Vector2(local.Y, local.X);
            uv[i] = new Vector2(p.X + Padding + local.X, p.Y + Padding + local.Y) / size;
        }
        return (uv, scale);
    }

    private int[] ChartOfEachVertex(int count)
    {
        var chartOf = new int[count];
        for (int r = 0; r < runs.Count; r++)
        {
            int end = r + 1 < runs.Count ? runs[r + 1].Start : count;
            for (int i = runs[r].Start; i < end; i++) chartOf[i] = runs[r].Chart;
        }
        return chartOf;
    }

    /// <summary>Rows of charts, tallest first, each chart lying on its long side.</summary>
    private static bool TryShelfPack(Placement[] charts, float scale, int size)
    {
        var order = new List<int>();
        for (int c = 0; c < charts.Length; c++)
        {
            if (!charts[c].Used) continue;
            var extent = (charts[c].Max - charts[c].Min) * charts[c].Density * scale;
            charts[c].Rotated = extent.Y > extent.X;
            order.Add(c);
        }
        (int W, int H) Footprint(int c)
        {
            var e = (charts[c].Max - charts[c].Min) * charts[c].Density * scale;
            if (charts[c].Rotated) e = new Vector2(e.Y, e.X);
            return ((int)MathF.Ceiling(e.X) + 1 + 2 * Padding, (int)MathF.Ceiling(e.Y) + 1 + 2 * Padding);
        }
        order.Sort((a, b) => Footprint(b).H.CompareTo(Footprint(a).H));
        int x = 0, y = 0, shelf = 0;
        foreach (int c in order)
        {
            var (w, h) = Footprint(c);
            if (w > size) return false;
            if (x + w > size) { y += shelf; x = 0; shelf = 0; }
            if (y + h > size) return false;
            charts[c].X = x;
            charts[c].Y = y;
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }
}
