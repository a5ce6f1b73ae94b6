using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Platform;

namespace Kestrel;

/// <summary>
/// How far along the racing line a racer is. It keeps a point on the line level with the racer
/// (<see cref="progressPoint"/>, at <see cref="progressDistance"/>, which grows over the laps and
/// goes below 0 behind the start), moves a steering target ("pt") a little ahead of it for the
/// computer drivers, and turns the distance into the share of the whole race run so far.
/// </summary>
public sealed class ProgressTracker : Behaviour
{
    public WaypointCircuit? circuit;

    /// <summary>Metres ahead of the progress point for the steering target, and extra metres per m/s.</summary>
    public float lookAheadForTargetOffset = 5f;
    public float lookAheadForTargetFactor = 0.1f;

    /// <summary>Metres ahead for the target's heading, and extra metres per m/s.</summary>
    public float lookAheadForSpeedOffset = 20f;
    public float lookAheadForSpeedFactor = 0.5f;

    /// <summary>The steering target on the line; an object of its own, named "pt".</summary>
    public Transform? target;
    public Statistics? _statistics;

    public float progressDistance;

    /// <summary>Percent of the whole race, to two decimals; 100 once finished.</summary>
    public float raceCompletion;

    public Vector3 lastPosition;

    /// <summary>Smoothed speed in metres per second.</summary>
    public float speed;

    public RoutePoint progressPoint;

    /// <summary>How far ahead (beyond 0) or behind the progress point may lie before it moves.</summary>
    private const float CatchUpAhead = 5f;

    protected override void Awake()
    {
        var pt = new GameObject("pt");
        target = pt.Transform;
        target.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        circuit = FindCircuit();
        _statistics = GetComponent<Statistics>();
        if (_statistics is not null) _statistics.target = target;
        lastPosition = Transform.Position;
    }

    protected override void OnDestroy()
    {
        if (target is not null) Destroy(target.GameObject);
    }

    /// <summary>The racing line of the race under way; with several races laid out, the active one's.</summary>
    internal static WaypointCircuit? FindCircuit()
    {
        if (RaceManager.instance is { pathContainer: { } path } && path.GetComponent<WaypointCircuit>() is { } own) return own;
        return FindObjectOfType<WaypointCircuit>();
    }

    protected override void Update()
    {
        var rm = RaceManager.instance;
        if (rm is null) return;
        if (circuit is null)
        {
            circuit = FindCircuit();
            return;
        }
        if (_statistics is null && GetComponent<Statistics>() is { } stats)
        {
            _statistics = stats;
            stats.target = target;
        }

        var position = Transform.Position;
        float dt = Time.DeltaTime;
        if (dt > 0f) speed = MathEx.LerpUnclamped(speed, (position - lastPosition).Length() / dt, MathEx.Clamp01(dt));

        if (target is not null)
        {
            target.Position = circuit.GetRoutePoint(progressDistance + lookAheadForTargetOffset + lookAheadForTargetFactor * speed).position;
            var heading = circuit.GetRoutePoint(progressDistance + lookAheadForSpeedOffset + lookAheadForSpeedFactor * speed).direction;
            target.Rotation = MathEx.LookRotation(heading, Vector3.UnitY);
        }

        progressPoint = circuit.GetRoutePoint(progressDistance);
        var delta = progressPoint.position - position;
        float along = Vector3.Dot(delta, progressPoint.direction);
        if (along < 0f) progressDistance += delta.Length() * 0.5f;
        else if (along > CatchUpAhead) progressDistance -= delta.Length() * 0.5f;

        lastPosition = position;
        raceCompletion = Completion(rm);
    }

    private float Completion(RaceManager rm)
    {
        if (_statistics is { finishedRace: true }) return 100f;
        if (_statistics is { knockedOut: true }) return raceCompletion;
        float whole = circuit!.Length * Math.Max(1, rm.totalLaps);
        float percent = whole > 0f ? progressDistance / whole * 100f : 0f;
        return MathF.Round(percent * 100f, MidpointRounding.ToEven) / 100f;
    }
}
