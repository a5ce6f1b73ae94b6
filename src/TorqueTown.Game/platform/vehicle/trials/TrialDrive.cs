using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Platform.Vehicle.Trials;

/// <summary>
/// One car on a made-up ground in an engine of its own, without a window, stepped one physics step
/// a frame. The handling trials drive it with fixed input records (or the player's keys) and read
/// what a driver would feel: speed, heading, how far it slid.
/// </summary>
public sealed class TrialDrive : IDisposable
{
    /// <summary>Seconds a frame: exactly one fixed physics step.</summary>
    public const float Step = 0.02f;

    public TrialDrive(CarDesign design, Vector3 at, Quaternion rotation, Action buildGround)
    {
        Host = new EngineHost();
        Host.Engine.Time.FixedDeltaTime = Step;
        buildGround();
        Car = VehicleFactory.Build(design, at, rotation);
    }

    public EngineHost Host { get; }
    public PlayerVehicle Car { get; }

    /// <summary>Seconds driven so far.</summary>
    public float Time { get; private set; }

    /// <summary>One step with the car driven by this record.</summary>
    public void Drive(VehicleInputs inputs)
    {
        Car.OverrideInputs(inputs);
        Host.Engine.Frame(Step);
        Time += Step;
    }

    /// <summary>One step with the car reading the player's keys (the override released).</summary>
    public void DriveByKeys()
    {
        Car.DisableOverrideInputs();
        Host.Engine.Frame(Step);
        Time += Step;
    }

    /// <summary>Steps with the inputs until the condition holds or the time is up; false when it never held.</summary>
    public bool DriveUntil(VehicleInputs inputs, Func<bool> condition, float seconds)
    {
        float end = Time + seconds;
        while (!condition())
        {
            if (Time >= end) return false;
            Drive(inputs);
        }
        return true;
    }

    public void DriveFor(VehicleInputs inputs, float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Step - 1e-3f);
        for (int i = 0; i < n; i++) Drive(inputs);
    }

    public Vector3 Position => Car.Rigidbody.Position;
    public float SpeedKmh => Car.Velocity.Length() * 3.6f;
    public float ForwardKmh => Car.ForwardSpeedMs * 3.6f;

    /// <summary>Compass heading of the nose, degrees (0 along +Z, positive turning right).</summary>
    public float Heading => HeadingOf(Car.Transform.Forward);

    /// <summary>Angle between where the nose points and where the car goes, degrees (0 below walking pace).</summary>
    public float BodySlip
    {
        get
        {
            var v = Car.Velocity;
            var flat = new Vector2(v.X, v.Z);
            if (flat.Length() < 2f) return 0f;
            var f = Car.Transform.Forward;
            return MathF.Abs(MathEx.DeltaAngle(HeadingOf(f), MathF.Atan2(v.X, v.Z) * MathEx.Rad2Deg));
        }
    }

    /// <summary>Fastest tread speed of the driven wheels, km/h.</summary>
    public float DrivenTreadKmh
    {
        get
        {
            float max = 0f;
            var w = Car.WheelColliders;
            for (int i = 0; i < w.Count; i++)
                if (i < 2 ? Car.FrontWheelDrive : Car.RearWheelDrive)
                    max = MathF.Max(max, MathF.Abs(w[i].Rpm) * 2f * MathF.PI / 60f * w[i].Collider.Radius * 3.6f);
            return max;
        }
    }

    public bool AnyWheelGrounded => Car.IsGrounded;

    public bool AllWheelsGrounded
    {
        get
        {
            foreach (var w in Car.WheelColliders)
                if (!w.IsGrounded) return false;
            return true;
        }
    }

    public static float HeadingOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;

    /// <summary>A static box of the ground, the given size, centred at a point and turned.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, Quaternion rotation, string tag = PlayerVehicle.RoadTag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetPositionAndRotation(center, rotation);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Flat ground whose top is at y = 0, long along Z.</summary>
    public static void Flat() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(2000f, 1f, 20000f), Quaternion.Identity);

    public void Dispose() => Host.Dispose();
}
