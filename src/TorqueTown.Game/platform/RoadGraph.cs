using System.Numerics;

namespace TorqueTown.Platform;

/// <summary>
/// The road network as a graph for route finding: every road's centre line, split where roads
/// cross or meet, with shortest paths along it. Paths start and end off the road when asked: the
/// route leaves from the nearest road point and returns to the destination from its nearest one.
/// </summary>
public sealed class RoadGraph
{
    private readonly List<Vector2> nodes = new();
    private readonly List<List<(int to, float length)>> edges = new();
    private readonly List<(int a, int b)> segments = new();

    public int NodeCount => nodes.Count;
    public int SegmentCount => segments.Count;

    /// <summary>Builds the graph from polylines (closed ones loop back to their start).</summary>
    public RoadGraph(IEnumerable<(Vector2[] points, bool closed)> roads, float snap = 1f)
    {
        var raw = new List<(Vector2 a, Vector2 b)>();
        foreach (var (pts, closed) in roads)
        {
            int count = closed ? pts.Length : pts.Length - 1;
            for (int i = 0; i < count; i++) raw.Add((pts[i], pts[(i + 1) % pts.Length]));
        }
        // Every point where a segment is cut: its ends, crossings with others, and ends of others lying on it.
        var cuts = raw.Select(s => new List<float> { 0f, 1f }).ToList();
        for (int i = 0; i < raw.Count; i++)
            for (int j = i + 1; j < raw.Count; j++)
            {
                var (p, q) = raw[i];
                var (r, s) = raw[j];
                if (Intersect(p, q, r, s, out float t, out float u))
                {
                    cuts[i].Add(t);
                    cuts[j].Add(u);
                }
                AddTouch(cuts[i], p, q, r, snap); AddTouch(cuts[i], p, q, s, snap);
                AddTouch(cuts[j], r, s, p, snap); AddTouch(cuts[j], r, s, q, snap);
            }
        for (int i = 0; i < raw.Count; i++)
        {
            var (a, b) = raw[i];
            var ts = cuts[i].Distinct().OrderBy(t => t).ToList();
            int prev = Node(a + (b - a) * ts[0], snap);
            for (int k = 1; k < ts.Count; k++)
            {
                int next = Node(a + (b - a) * ts[k], snap);
                if (next != prev) Link(prev, next);
                prev = next;
            }
        }
    }

    private static void AddTouch(List<float> cuts, Vector2 a, Vector2 b, Vector2 p, float snap)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-9f) return;
        float t = Vector2.Dot(p - a, ab) / len2;
        if (t <= 0f || t >= 1f) return;
        if (Vector2.Distance(a + ab * t, p) <= snap) cuts.Add(t);
    }

    private static bool Intersect(Vector2 p, Vector2 q, Vector2 r, Vector2 s, out float t, out float u)
    {
        var d1 = q - p;
        var d2 = s - r;
        float den = d1.X * d2.Y - d1.Y * d2.X;
        t = u = 0f;
        if (MathF.Abs(den) < 1e-9f) return false;
        var w = r - p;
        t = (w.X * d2.Y - w.Y * d2.X) / den;
        u = (w.X * d1.Y - w.Y * d1.X) / den;
        return t > 1e-5f && t < 1f - 1e-5f && u > 1e-5f && u < 1f - 1e-5f;
    }

    private int Node(Vector2 p, float snap)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (Vector2.DistanceSquared(nodes[i], p) <= snap * snap) return i;
        nodes.Add(p);
        edges.Add(new());
        return nodes.Count - 1;
    }

    private void Link(int a, int b)
    {
        float len = Vector2.Distance(nodes[a], nodes[b]);
        if (edges[a].Any(e => e.to == b)) return;
        edges[a].Add((b, len));
        edges[b].Add((a, len));
        segments.Add((a, b));
    }

    /// <summary>The nearest point on any road, with the segment it lies on.</summary>
    public (Vector2 point, int a, int b, float distance) Nearest(Vector2 p)
    {
        float best = float.MaxValue;
        (Vector2, int, int, float) result = (p, -1, -1, float.MaxValue);
        foreach (var (a, b) in segments)
        {
            var q = Closest(p, nodes[a], nodes[b]);
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                result = (q, a, b, d);
            }
        }
        return result;
    }

    private static Vector2 Closest(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-9f) return a;
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>The corners of the shortest route from one place to another along the roads.</summary>
    public List<Vector2> Path(Vector2 from, Vector2 to)
    {
        var result = new List<Vector2>();
        Path(from, to, result);
        return result;
    }

    // Search state kept between queries: a route line asks ten times a second.
    private float[] dist = [];
    private int[] prev = [];
    private readonly PriorityQueue<int, float> queue = new();
    private readonly List<Vector2> chain = new();

    /// <summary>As above, into a list the caller keeps (cleared first); allocates nothing once warm.</summary>
    public void Path(Vector2 from, Vector2 to, List<Vector2> result)
    {
        result.Clear();
        result.Add(from);
        if (segments.Count == 0)
        {
            result.Add(to);
            return;
        }
        var s = Nearest(from);
        var e = Nearest(to);
        // Both on one segment: straight along it.
        if ((s.a == e.a && s.b == e.b) || (s.a == e.b && s.b == e.a))
        {
            result.Add(s.point);
            result.Add(e.point);
            result.Add(to);
            Dedupe(result);
            return;
        }
        // Dijkstra from the start point's two segment ends.
        int n = nodes.Count;
        if (dist.Length < n)
        {
            dist = new float[n];
            prev = new int[n];
        }
        Array.Fill(dist, float.PositiveInfinity, 0, n);
        Array.Fill(prev, -1, 0, n);
        queue.Clear();
        dist[s.a] = Vector2.Distance(s.point, nodes[s.a]);
        dist[s.b] = Vector2.Distance(s.point, nodes[s.b]);
        queue.Enqueue(s.a, dist[s.a]);
        queue.Enqueue(s.b, dist[s.b]);
        while (queue.TryDequeue(out int u, out float du))
        {
            if (du > dist[u]) continue;
            foreach (var (v, len) in edges[u])
            {
                float nd = du + len;
                if (nd < dist[v]) { dist[v] = nd; prev[v] = u; queue.Enqueue(v, nd); }
            }
        }
        float viaA = dist[e.a] + Vector2.Distance(nodes[e.a], e.point);
        float viaB = dist[e.b] + Vector2.Distance(nodes[e.b], e.point);
        int last = viaA <= viaB ? e.a : e.b;
        if (float.IsPositiveInfinity(dist[last]))
        {
            result.Add(to); // the two places are on roads that do not join
            return;
        }
        chain.Clear();
        for (int v = last; v != -1; v = prev[v]) chain.Add(nodes[v]);
        chain.Reverse();
        result.Add(s.point);
        result.AddRange(chain);
        result.Add(e.point);
        result.Add(to);
        Dedupe(result);
    }

    /// <summary>Drops points closer than 10 cm to the one before, in place.</summary>
    private static void Dedupe(List<Vector2> pts)
    {
        int w = 0;
        for (int i = 0; i < pts.Count; i++)
            if (w == 0 || Vector2.DistanceSquared(pts[w - 1], pts[i]) > 0.01f) pts[w++] = pts[i];
        pts.RemoveRange(w, pts.Count - w);
    }

    /// <summary>Length of a polyline.</summary>
    public static float Length(IReadOnlyList<Vector2> pts)
    {
        float l = 0f;
        for (int i = 1; i < pts.Count; i++) l += Vector2.Distance(pts[i - 1], pts[i]);
        return l;
    }
}
