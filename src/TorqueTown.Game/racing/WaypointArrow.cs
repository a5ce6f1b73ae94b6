using System.Numerics;
using TorqueTown.Engine;

namespace Kestrel;

/// <summary>
/// The direction arrow of a racer: the scene object named "WaypointArrow", shown while the race
/// runs, turning toward the racer's next path node (a blend of its rotation toward the look at the
/// node, weighted by frame time × <see cref="rotateSpeed"/>, keeping only the yaw). It also rides
/// over its racer at <see cref="heightAbove"/>, so the arrow of the race's one player goes with
/// whichever car that is.
/// </summary>
public sealed class WaypointArrow : Behaviour
{
    public const string ArrowName = "WaypointArrow";

    public Statistics? _stats;
    public Transform? waypointArrow;
    public float rotateSpeed = 2f;
    public bool show = true;

    /// <summary>Metres over the racer the arrow floats at (0: the arrow stays where the scene put it).</summary>
    public float heightAbove = 2.6f;

    protected override void Start()
    {
        _stats ??= GetComponent<Statistics>();
        waypointArrow ??= GameObject.Find(ArrowName)?.Transform;
    }

    protected override void LateUpdate()
    {
        if (waypointArrow is null || !Alive(waypointArrow)) return;
        var stats = _stats is not null && Alive(_stats) ? _stats : null;
        if (stats is null || stats.path.Count == 0)
        {
            // The racer's record went with its race: so does the arrow.
            if (stats is null && waypointArrow.GameObject.ActiveSelf) waypointArrow.GameObject.SetActive(false);
            return;
        }
        var rm = RaceManager.instance;
        bool on = show && rm is not null && rm.raceStarted && !rm.raceCompleted;
        if (waypointArrow.GameObject.ActiveSelf != on) waypointArrow.GameObject.SetActive(on);
        if (!on) return;
        if (heightAbove > 0f) waypointArrow.Position = Transform.Position + Vector3.UnitY * heightAbove;
        var node = stats.path[Math.Clamp(stats.currentNodeNumber, 0, stats.path.Count - 1)];
        var to = node.Position - waypointArrow.Position;
        if (to.LengthSquared() < 1e-6f) return;
        var look = MathEx.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        var blended = Quaternion.Normalize(Quaternion.Lerp(waypointArrow.Rotation, look, MathEx.Clamp01(Time.DeltaTime * rotateSpeed)));
        waypointArrow.Rotation = MathEx.Euler(0f, MathEx.ToEuler(blended).Y, 0f);
    }
}
