using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.World;

/// <summary>Draws the racing line of a circuit: one point per waypoint after the first, in circuit order.</summary>
public sealed class RacePath : Behaviour
{
    public LineRenderer? lineRenderer;

    /// <summary>The circuit's waypoint container; its children are the waypoints in order.</summary>
    public Transform? circuit;

    protected override void OnEnable()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer is null || circuit is null) return;
        int n = circuit.ChildCount;
        var points = new System.Numerics.Vector3[Math.Max(0, n - 1)];
        for (int i = 1; i < n; i++) points[i - 1] = circuit.GetChild(i).Position;
        lineRenderer.SetPositions(points);
    }
}
