using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// Drives the player's car round a racing line the way a good driver would: it knows the whole
/// line, works out from its bends how fast each stretch can be taken (the grip the tyres give
/// sideways, then backwards from every bend, where to be on the brakes), keeps to that speed and
/// steers onto a point ahead on the line. It sets the reference lap a race's opponents are
/// measured against, and can drive a finished or demonstrating car.
/// </summary>
public sealed class LineDriver : Behaviour
{
    public WaypointCircuit? circuit;
    /// <summary>Sideways grip the bends are taken at, in g.</summary>
    public float cornerGrip = 0.9f;
    /// <summary>Deceleration planned for braking, m/s².</summary>
    public float braking = 7f;
    /// <summary>Metres ahead of the car of the point it steers at, and extra metres per m/s.</summary>
    public float lookAhead = 5f;
    public float lookAheadPerSpeed = 0.35f;

    /// <summary>Metres between samples of the speed plan.</summary>
    public const float Step = 2f;

    private PlayerVehicle? car;
    private float[] plan = [];
    private float distance;
    private float planLength;

    /// <summary>The distance along the line the car is at, growing over the laps.</summary>
    public float Distance => distance;

    /// <summary>The planned speed (m/s) at a distance along the line.</summary>
    public float PlannedSpeed(float along)
    {
        if (plan.Length == 0) return 0f;
        int i = (int)MathF.Floor(MathEx.Repeat(along, planLength) / Step) % plan.Length;
        return plan[i];
    }

    protected override void Start()
    {
        car = GetComponent<PlayerVehicle>();
        car?.OverrideInputs(default);
        if (circuit is not null) Plan(circuit);
    }

    protected override void OnDisable() => car?.DisableOverrideInputs();

    /// <summary>Works out the speed for every stretch of the line from the car's top speed and the bends.</summary>
    public void Plan(WaypointCircuit line)
    {
        circuit = line;
        planLength = line.Length;
        int n = Math.Max(8, (int)MathF.Ceiling(planLength / Step));
        plan = new float[n];
        float top = car is null ? 60f : TorqueTown.Platform.Vehicle.SpeedUnits.ToMetresPerSecond(car.TopSpeed, car.SpeedUnit);
        const float span = 6f;
        for (int i = 0; i < n; i++)
        {
            float s = i * Step;
            var a = line.GetRoutePoint(s - span).direction;
            var b = line.GetRoutePoint(s + span).direction;
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
            float curvature = turn / (2f * span);
            plan[i] = curvature < 1e-4f ? top : MathF.Min(top, MathF.Sqrt(cornerGrip * 9.81f / curvature));
        }
        // Backwards round the loop twice, so every bend is braked for in time, over the start too.
        for (int pass = 0; pass < 2; pass++)
            for (int i = n - 1; i >= 0; i--)
            {
                float next = plan[(i + 1) % n];
                plan[i] = MathF.Min(plan[i], MathF.Sqrt(next * next + 2f * braking * Step));
            }
        distance = NearestDistance(Transform.Position);
    }

    private float NearestDistance(Vector3 at)
    {
        if (circuit is null) return 0f;
        float best = 0f, bestD = float.PositiveInfinity;
        for (float s = 0f; s < planLength; s += Step)
        {
            float d = Vector3.DistanceSquared(circuit.GetRoutePoint(s).position, at);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    protected override void FixedUpdate()
    {
        if (car is null || circuit is null || plan.Length == 0) return;
        var t = Transform;
        // Keep the distance level with the car: walk it on while the car is past the point.
        for (int i = 0; i < 50; i++)
        {
            var p = circuit.GetRoutePoint(distance);
            if (Vector3.Dot(t.Position - p.position, p.direction) <= 0f) break;
            distance += 0.5f;
        }
        float speed = car.ForwardSpeedMs;
        float wanted = PlannedSpeed(distance + MathF.Max(0f, speed) * 0.3f);
        float error = wanted - speed;
        float throttle = Math.Clamp(error * 0.5f, 0f, 1f);
        float brake = Math.Clamp(-error * 0.3f, 0f, 1f);

        float ahead = lookAhead + lookAheadPerSpeed * MathF.Max(0f, speed);
        var aim = circuit.GetRoutePoint(distance + ahead).position;
        var local = t.InverseTransformPoint(aim);
        float alpha = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z));
        float wheelBase = MathF.Max(1f, MathF.Abs(car.WheelColliders[0].Transform.LocalPosition.Z - car.WheelColliders[2].Transform.LocalPosition.Z));
        // Pure pursuit: the steer angle whose arc runs through the aim point.
        float angle = MathF.Atan(2f * wheelBase * MathF.Sin(alpha) / MathF.Max(1f, local.Length())) * MathEx.Rad2Deg;
        float steer = Math.Clamp(angle / MathF.Max(1f, car.SteerLockAt(speed)), -1f, 1f);
        car.OverrideInputs(new VehicleInputs(throttle, brake, steer, 0f, 0f));
    }
}
