using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Query state read by the cached filter delegates (queries run on the main thread only).
    private int queryMask;
    private bool queryTriggers;
    private RigidBody? queryIgnore;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private readonly List<(RigidBodyShape shape, float lambda, JVector normal)> allHits = new();

    private const float EdgeNudge = 2e-4f;
    private const float Unlimited = 1e7f;
    /// <summary>Past this many bodies a ray walks the broad-phase tree rather than every body's shapes.</summary>
    private const int MaxBodiesWalkedByRays = 64;
    private readonly StaticRayGrid rayGrid = new();

    /// <summary>The static world's columns for rays.</summary>
    internal StaticRayGrid RayGrid => rayGrid;

    /// <summary>Rays walk the broad-phase tree only, as a reference for the columns' answers.</summary>
    internal bool RaysWalkTheTree { get; set; }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        if (c is null) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        if ((queryMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (queryIgnore is not null && s.RigidBody == queryIgnore) return false;
        return true;
    }

    private void BeginQuery(int mask, QueryTriggerInteraction triggers, RigidBody? ignore)
    {
        SyncForQuery();
        queryMask = mask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        queryIgnore = ignore;
        rayPre ??= Accept;
        sweepPre ??= Accept;
    }

    /// <summary>
    /// Nearest hit of a ray; <paramref name="ignore"/> leaves one body out (a car's own wheels look past it).
    /// A ray that misses is cast again a hair to each side, since one running exactly along an edge
    /// two triangles share slips between them; a sensing ray that only looks for what stands in its
    /// way (a driver's look ahead, most of which miss) can go without: <paramref name="edgeRetries"/> false.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null,
        bool edgeRetries = true)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance)) return false;
        BeginQuery(layerMask, triggers, ignore?.body);
        return RayCore(origin, direction, maxDistance, out hit, edgeRetries);
    }

    /// <summary>A wheel's suspension ray: the world is already in step, so no sync.</summary>
    internal bool WheelRay(Vector3 origin, Vector3 direction, float length, int layerMask, RigidBody ignore, out RaycastHit hit)
    {
        queryMask = layerMask;
        queryTriggers = false;
        queryIgnore = ignore;
        rayPre ??= Accept;
        return RayCore(origin, direction, length, out hit);
    }

    internal bool RayCore(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool edgeRetries = true)
    {
        hit = default;
        var d = direction.ToJ();
        if (!Nearest(origin.ToJ(), d, maxDistance, out var proxy, out var normal, out float lambda))
        {
            // A ray exactly along an edge shared by two triangles can slip between them: nudge it sideways.
            // Odd angles, so the nudge does not run along a grid line or a cell diagonal either.
            var side = Perpendicular(direction);
            var side2 = Vector3.Cross(direction, side);
            bool found = false;
            if (!edgeRetries) return false;
            foreach (var nudge in stackalloc[] { side * 0.8f + side2 * 0.6f, side * -0.6f + side2 * 0.8f, side * -0.28f - side2 * 0.96f })
            {
                if (Nearest((origin + nudge * EdgeNudge).ToJ(), d, maxDistance, out proxy, out normal, out lambda))
                {
                    found = true;
                    break;
                }
            }
            if (!found) return false;
        }
        if (proxy is not RigidBodyShape shape) return false;
        hit = MakeHit(shape, origin, direction, lambda, normal);
        return true;
    }

    /// <summary>
    /// The nearest shape along a ray that the query's filter accepts. The static world is looked up
    /// in its columns and the bodies one by one, each by its box in the broad-phase tree; a scene of
    /// very many bodies walks the tree instead.
    /// </summary>
    private bool Nearest(in JVector origin, in JVector direction, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var tree = World.DynamicTree;
        if (RaysWalkTheTree || bodies.Count > MaxBodiesWalkedByRays)
            return tree.RayCast(origin, direction, maxDistance, rayPre, null, out proxy, out normal, out lambda);
        proxy = null;
        normal = JVector.Zero;
        lambda = maxDistance;
        rayGrid.EnsureBuilt(staticColliders);
        bool found = rayGrid.Cast(origin, direction, ref lambda, rayPre!, ref proxy, ref normal);
        var nodes = tree.Nodes;
        for (int b = 0; b < bodies.Count; b++)
        {
            var rb = bodies[b];
            var body = rb.body;
            // The query's own body (a car's wheels look past it) is left out before its shapes are.
            if (body is null || body == queryIgnore || !Reaches(origin, direction, body.Position, rb.rayReach, lambda)) continue;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                int node = ((IDynamicTreeProxy)s).NodePtr;
                if (node < 0 || node >= nodes.Length) continue;
                if (!nodes[node].ExpandedBox.RayIntersect(origin, direction, out float enter) || enter > lambda) continue;
                if (!rayPre!(s)) continue;
                if (!s.RayCast(origin, direction, out var n, out float l) || !(l < lambda)) continue;
                lambda = l;
                normal = n;
                proxy = s;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Whether the first <paramref name="length"/> of a ray (of unit direction) pass within <paramref name="radius"/> of a point.</summary>
    private static bool Reaches(in JVector origin, in JVector direction, in JVector centre, float radius, float length)
    {
        var toCentre = centre - origin;
        float along = Math.Clamp(JVector.Dot(toCentre, direction), 0f, length);
        return (toCentre - direction * along).LengthSquared() <= radius * radius;
    }

    private RaycastHit MakeHit(RigidBodyShape shape, Vector3 origin, Vector3 direction, float lambda, JVector normal)
    {
        var c = ColliderOf(shape)!;
        int triangle = -1;
        if (shape is TriangleShape tri && c is MeshCollider mc)
            triangle = tri.Index >= 0 && tri.Index < mc.triangleMap.Length ? mc.triangleMap[tri.Index] : tri.Index;
        var n = JitterMath.SafeNormalize(normal.ToV(), -direction);
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        return new RaycastHit(origin + direction * lambda, n, lambda, c, triangle);
    }

    /// <summary>Every hit along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectAll(origin, direction, maxDistance, layerMask, triggers);
        return sortedHits.Count == 0 ? Array.Empty<RaycastHit>() : sortedHits.ToArray();
    }

    /// <summary>
    /// The hits along a ray, nearest first, written into results (as many as fit); returns how many
    /// were written. Allocates nothing, for rays cast every frame.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectAll(origin, direction, maxDistance, layerMask, triggers);
        int n = Math.Min(results.Length, sortedHits.Count);
        for (int i = 0; i < n; i++) results[i] = sortedHits[i];
        return n;
    }

    private readonly List<RaycastHit> sortedHits = new();
    private readonly HashSet<RigidBodyShape> seenShapes = new(ReferenceEqualityComparer.Instance);
    private DynamicTree.RayCastFilterPost? rayPostAll;

    /// <summary>Fills sortedHits with one hit per shape along the ray, nearest first.</summary>
    private void CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        sortedHits.Clear();
        if (!ValidRay(origin, ref direction, ref maxDistance)) return;
        BeginQuery(layerMask, triggers, null);
        allHits.Clear();
        rayPostAll ??= KeepLooking;
        World.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPostAll, out _, out _, out _);
        seenShapes.Clear();
        foreach (var (s, l, n) in allHits)
            if (seenShapes.Add(s)) sortedHits.Add(MakeHit(s, origin, direction, l, n));
        // Insertion sort by distance: a handful of hits, and no comparer to allocate.
        for (int i = 1; i < sortedHits.Count; i++)
        {
            var h = sortedHits[i];
            int j = i;
            while (j > 0 && sortedHits[j - 1].Distance > h.Distance)
            {
                sortedHits[j] = sortedHits[j - 1];
                j--;
            }
            sortedHits[j] = h;
        }
    }

    private bool KeepLooking(DynamicTree.RayCastResult r)
    {
        if (r.Entity is RigidBodyShape s) allHits.Add((s, r.Lambda, r.Normal));
        return false;
    }

    /// <summary>Sweeps a sphere along a ray; the hit point is where it first touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !ValidRay(origin, ref direction, ref maxDistance)) return false;
        BeginQuery(layerMask, triggers, null);
        if (!World.DynamicTree.SweepCastSphere(radius, origin.ToJ(), direction.ToJ(), maxDistance, sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape)!;
        var n = JitterMath.SafeNormalize(normal.ToV(), -direction);
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit = new RaycastHit(pointB.ToV(), n, lambda, c, shape is TriangleShape t ? t.Index : -1);
        return true;
    }

    /// <summary>Colliders that overlap a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!JitterMath.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return Array.Empty<Collider>();
        BeginQuery(layerMask, triggers, null);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        var candidates = new List<IDynamicTreeProxy>();
        World.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var found = new List<Collider>();
        foreach (var p in candidates)
        {
            if (!Accept(p) || p is not RigidBodyShape s) continue;
            var c = ColliderOf(s)!;
            if (found.Contains(c)) continue;
            var rb = s.RigidBody;
            if (NarrowPhase.Overlap(s, sphere, rb.Orientation, JQuaternion.Identity, rb.Position, center.ToJ()))
                found.Add(c);
        }
        return found.ToArray();
    }

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        if (maxDistance > Unlimited) maxDistance = Unlimited;
        return true;
    }

    private static Vector3 Perpendicular(Vector3 d)
    {
        var axis = MathF.Abs(d.X) < 0.57f ? Vector3.UnitX : MathF.Abs(d.Y) < 0.57f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(d, axis));
    }
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As Physics.QueriesHitTriggers says (on by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Where a ray or sweep met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, int triangleIndex)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        TriangleIndex = triangleIndex;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider Collider { get; }

    /// <summary>The collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider?.owner;

    public Transform Transform => Collider.Transform;

    /// <summary>Index of the mesh triangle that was hit (its first index / 3), or -1 for other shapes.</summary>
    public int TriangleIndex { get; }
}
