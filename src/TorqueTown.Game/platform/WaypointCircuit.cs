using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Platform;

/// <summary>A place on a route: where it is and which way the route runs there.</summary>
public readonly record struct RoutePoint(Vector3 position, Vector3 direction);

/// <summary>
/// A closed route through the waypoints under this object (its children and theirs, in hierarchy
/// order; the last leads back to the first), smoothed as a centripetal Catmull-Rom spline so the
/// racing line has no corners. Distances along it are measured on the curve itself: a table of
/// arc lengths is built once when the waypoints are cached, so a lookup is a binary search and a
/// cubic, with nothing allocated.
/// </summary>
public sealed class WaypointCircuit : Behaviour
{
    /// <summary>Curve samples per waypoint span for the arc-length table.</summary>
    public const int SamplesPerSpan = 16;

    private Vector3[] points = [];
    private float[] nodeDistances = [];
    private float[] sampleDistances = [];
    private float length;

    /// <summary>The waypoints the route was last built from, in route order.</summary>
    public Transform[] Waypoints { get; private set; } = [];

    /// <summary>The length of one loop along the curve, in metres.</summary>
    public float Length { get { EnsureCached(); return length; } }

    /// <summary>The distance along the curve at which each waypoint is passed (the first at 0).</summary>
    public IReadOnlyList<float> Distances { get { EnsureCached(); return nodeDistances; } }

    protected override void Awake() => CachePositionsAndDistances();

    private void EnsureCached()
    {
        if (points.Length == 0) CachePositionsAndDistances();
    }

    /// <summary>Reads the waypoints again (after they were moved or added) and rebuilds the distances.</summary>
    public void CachePositionsAndDistances()
    {
        var list = new List<Transform>();
        Collect(Transform, list);
        Waypoints = list.ToArray();
        var ps = new Vector3[list.Count];
        for (int i = 0; i < ps.Length; i++) ps[i] = list[i].Position;
        SetPoints(ps);
    }

    /// <summary>Builds the route from plain points (a loop through them in order).</summary>
    public void SetPoints(Vector3[] positions)
    {
        points = positions;
        int n = points.Length;
        nodeDistances = new float[n];
        sampleDistances = new float[n * SamplesPerSpan + 1];
        length = 0f;
        if (n < 2) return;
        var prev = points[0];
        for (int span = 0; span < n; span++)
        {
            nodeDistances[span] = length;
            for (int s = 0; s < SamplesPerSpan; s++)
            {
                sampleDistances[span * SamplesPerSpan + s] = length;
                var p = Evaluate(span, (s + 1) / (float)SamplesPerSpan);
                length += Vector3.Distance(prev, p);
                prev = p;
            }
        }
        sampleDistances[n * SamplesPerSpan] = length;
    }

    private static void Collect(Transform parent, List<Transform> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            into.Add(c);
            Collect(c, into);
        }
    }

    /// <summary>The point and direction at a distance along the loop; distances past the length (or below 0) carry on round it.</summary>
    public RoutePoint GetRoutePoint(float distance)
    {
        var p = GetRoutePosition(distance);
        var ahead = GetRoutePosition(distance + 0.1f);
        var d = ahead - p;
        float len = d.Length();
        return new RoutePoint(p, len > 1e-6f ? d / len : Vector3.UnitZ);
    }

    /// <summary>The point at a distance along the loop.</summary>
    public Vector3 GetRoutePosition(float distance)
    {
        EnsureCached();
        int n = points.Length;
        if (n == 0) return Transform.Position;
        if (n == 1 || length <= 0f) return points[0];
        float d = distance % length;
        if (d < 0f) d += length;
        // The sample whose distance is the last one not beyond d.
        int lo = 0, hi = sampleDistances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (sampleDistances[mid] <= d) lo = mid; else hi = mid;
        }
        float segment = sampleDistances[hi] - sampleDistances[lo];
        float f = segment > 1e-6f ? (d - sampleDistances[lo]) / segment : 0f;
        int span = lo / SamplesPerSpan;
        float t = ((lo % SamplesPerSpan) + f) / SamplesPerSpan;
        return Evaluate(span, t);
    }

    /// <summary>The curve between waypoint <paramref name="span"/> and the next, at t in 0..1.</summary>
    private Vector3 Evaluate(int span, float t)
    {
        int n = points.Length;
        var p0 = points[(span - 1 + n) % n];
        var p1 = points[span];
        var p2 = points[(span + 1) % n];
        var p3 = points[(span + 2) % n];
        // Centripetal parameterisation (alpha 0.5): no loops or cusps where waypoints bunch up.
        float t01 = Knot(p0, p1), t12 = Knot(p1, p2), t23 = Knot(p2, p3);
        var m1 = (p2 - p1) + t12 * ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12));
        var m2 = (p2 - p1) + t12 * ((p3 - p2) / t23 - (p3 - p1) / (t12 + t23));
        var a = 2f * (p1 - p2) + m1 + m2;
        var b = -3f * (p1 - p2) - m1 - m1 - m2;
        return a * (t * t * t) + b * (t * t) + m1 * t + p1;
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);
}
