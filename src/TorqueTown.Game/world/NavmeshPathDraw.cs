using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;

namespace TorqueTown.World;

/// <summary>
/// The route line of parking missions: a line over the ground from the car to the destination
/// along the roads, recomputed now and then while the car moves.
/// </summary>
public sealed class NavmeshPathDraw : Behaviour
{
    public Transform? origin, destination;
    public bool recalculatePath = true;
    public float recalculationTime = 0.1f;
    public int groundLayers = (1 << GameLayers.Ground) | (1 << LayerMask.Default) | (1 << GameLayers.Road);
    public List<Vector3> path = new();
    public LineRenderer? lr;
    public float time_;
    public bool stopped = true;

    /// <summary>How high above the ground the line floats, so it is not hidden in the road.</summary>
    public float lift = 0.25f;

    /// <summary>The roads routes follow, given by the scene that builds them; without it the route is a straight line.</summary>
    public RoadGraph? roads;

    // The road route in the plane, kept between the line's redraws (ten a second).
    private readonly List<Vector2> route = new();

    protected override void Awake()
    {
        lr = GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        lr.UseWorldSpace = true;
        if (lr.SharedMaterial is null)
            lr.SharedMaterial = Resources.Load<Material>("material/path_mat") ?? new Material("path_mat") { Color = new Color(0.2f, 0.85f, 1f), Unlit = true };
        lr.StartWidth = lr.EndWidth = 1.2f;
        lr.PositionCount = 0;
        stopped = true;
    }

    public void Draw()
    {
        if (destination is not null) stopped = false;
        if (origin is null || destination is null || lr is null) return;
        var from = OnGround(origin.Position);
        var to = OnGround(destination.Position);
        path.Clear();
        if (roads is { } g)
        {
            g.Path(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), route);
            foreach (var c in route) path.Add(new Vector3(c.X, from.Y + lift, c.Y));
            path[0] = from + Vector3.UnitY * lift;
            path[^1] = to + Vector3.UnitY * lift;
        }
        else
        {
            path.Add(from + Vector3.UnitY * lift);
            path.Add(to + Vector3.UnitY * lift);
        }
        lr.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path));
    }

    /// <summary>An end of the route: its own x and z, with the height of the ground object it stands on.</summary>
    private Vector3 OnGround(Vector3 p)
    {
        if (Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, float.PositiveInfinity, groundLayers))
            return new Vector3(p.X, hit.Collider!.Transform.Position.Y, p.Z);
        return p;
    }

    protected override void Update()
    {
        if (!recalculatePath || stopped) return;
        time_ += Time.DeltaTime;
        if (time_ < recalculationTime) return;
        time_ = 0f;
        Draw();
    }

    public void Stop()
    {
        stopped = true;
        path.Clear();
        if (lr is not null) lr.PositionCount = 0;
    }
}
