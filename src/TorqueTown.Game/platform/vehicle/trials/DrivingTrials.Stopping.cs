using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Vehicle.Trials;

/// <summary>
/// Headless drives that measure what a driver notices, the same for every car: stopping, parking
/// and starting on hills, reversing, lane changes, the skid pad, jumps and hits. The benchmark
/// prints their figures per car and the tests hold every car to the same marks.
/// </summary>
public static partial class DrivingTrials
{
    public static readonly VehicleInputs Coast = default;
    public static readonly VehicleInputs FullThrottle = new(1f, 0f, 0f, 0f, 0f);
    public static readonly VehicleInputs FullBrake = new(0f, 1f, 0f, 0f, 0f);

    /// <summary>Throttle that holds a speed on the flat.</summary>
    private static VehicleInputs Cruise(TrialDrive t, float kmh, float steer = 0f) =>
        new(Math.Clamp((kmh - t.ForwardKmh) * 0.3f, 0f, 1f), t.ForwardKmh > kmh + 4f ? 0.3f : 0f, steer, 0f, 0f);

    /// <summary>A slope of this many degrees rising along +Z through the origin, and the rotation of a car on it facing the heading.</summary>
    private static Quaternion Slope(float degrees, float headingDegrees, out Action ground)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathEx.Deg2Rad);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        ground = () => TrialDrive.Box("Slope", -up * 0.5f, new Vector3(200f, 1f, 1200f), tilt);
        return tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathEx.Deg2Rad);
    }

    private static Vector3 SlopeUp(float degrees) => Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathEx.Deg2Rad));

    /// <summary>Full throttle to 100 km/h, then the brake pedal to the floor until the car stands.</summary>
    public static BrakeResult Brake(CarDesign d)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, -2500f), Quaternion.Identity, TrialDrive.Flat);
        t.DriveFor(Coast, 1f);
        if (!t.DriveUntil(FullThrottle, () => t.ForwardKmh >= 100f, 60f)) return new BrakeResult(float.NaN, float.NaN, float.NaN, float.NaN);
        var start = t.Position;
        float t0 = t.Time;
        int steps = 0, locked = 0;
        while (t.SpeedKmh > 0.3f && t.Time - t0 < 20f)
        {
            t.Drive(FullBrake);
            steps++;
            float v = MathF.Abs(t.Car.ForwardSpeedMs);
            foreach (var w in t.Car.WheelColliders)
            {
                float tread = MathF.Abs(w.Rpm) * 2f * MathF.PI / 60f * w.Collider.Radius;
                if (v > 2f && tread < v * 0.1f) { locked++; break; }
            }
        }
        var moved = t.Position - start;
        return new BrakeResult(new Vector2(moved.X, moved.Z).Length(), t.Time - t0, steps == 0 ? 0f : locked / (float)steps, MathF.Abs(moved.X));
    }

    /// <summary>Parked on a slope with nobody at the controls: metres moved in the given seconds after settling.</summary>
    public static float ParkedCreep(CarDesign d, float slopeDegrees, float headingDegrees, float seconds = 10f)
    {
        var rotation = Slope(slopeDegrees, headingDegrees, out var ground);
        using var t = new TrialDrive(d, SlopeUp(slopeDegrees) * 0.05f, rotation, ground);
        t.DriveFor(Coast, 3f);
        var settled = t.Position;
        t.DriveFor(Coast, seconds);
        return Vector3.Distance(settled, t.Position);
    }

    /// <summary>Parked facing up a slope, then full throttle: the roll back before it climbs and the time to 30 km/h.</summary>
    public static HillStartResult HillStart(CarDesign d, float slopeDegrees)
    {
        var rotation = Slope(slopeDegrees, 0f, out var ground);
        using var t = new TrialDrive(d, SlopeUp(slopeDegrees) * 0.05f, rotation, ground);
        t.DriveFor(Coast, 2f);
        var start = t.Position;
        var uphill = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathEx.Deg2Rad));
        float t0 = t.Time, lowest = 0f, reached = float.NaN;
        while (t.Time - t0 < 25f)
        {
            t.Drive(FullThrottle);
            lowest = MathF.Min(lowest, Vector3.Dot(t.Position - start, uphill));
            if (t.ForwardKmh >= 30f) { reached = t.Time - t0; break; }
        }
        return new HillStartResult(-lowest, reached);
    }

    /// <summary>From 30 km/h the brake held to a stop and on: when reverse engages, and how soon the car backs away.</summary>
    public static ReverseResult Reverse(CarDesign d)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, TrialDrive.Flat);
        t.DriveFor(Coast, 1f);
        t.DriveUntil(FullThrottle, () => t.ForwardKmh >= 30f, 20f);
        float stopped = float.NaN, engaged = float.NaN, engageKmh = float.NaN, backing = float.NaN;
        float t0 = t.Time;
        while (t.Time - t0 < 8f && float.IsNaN(backing))
        {
            t.Drive(FullBrake);
            if (float.IsNaN(stopped) && MathF.Abs(t.ForwardKmh) < 0.5f) stopped = t.Time;
            if (float.IsNaN(engaged) && t.Car.IsReversing) { engaged = t.Time; engageKmh = t.ForwardKmh; }
            if (t.ForwardKmh <= -5f) backing = t.Time;
        }
        float since = float.IsNaN(stopped) ? float.NaN : stopped;
        return new ReverseResult(engageKmh, engaged - since, backing - since);
    }
}
