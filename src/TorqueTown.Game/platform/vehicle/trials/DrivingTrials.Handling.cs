using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;

namespace TorqueTown.Platform.Vehicle.Trials;

public static partial class DrivingTrials
{
    /// <summary>
    /// At a speed, full steer right for the given seconds, full left for as long, then straight
    /// ahead, the throttle held all the while, as a keyboard driver changes lanes.
    /// </summary>
    public static LaneChangeResult LaneChange(CarDesign d, float kmh = 100f, float steerSeconds = 0.6f)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, -2500f), Quaternion.Identity, TrialDrive.Flat);
        t.DriveFor(Coast, 1f);
        if (!t.DriveUntil(FullThrottle, () => t.ForwardKmh >= kmh, 60f)) return new LaneChangeResult(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
        float x0 = t.Position.X, h0 = t.Heading;
        float slip = 0f, lockAngle = 0f, heading = 0f;
        void Run(float steer, float seconds)
        {
            int n = (int)MathF.Ceiling(seconds / TrialDrive.Step - 1e-3f);
            for (int i = 0; i < n; i++)
            {
                t.Drive(FullThrottle with { Steer = steer });
                slip = MathF.Max(slip, t.BodySlip);
                lockAngle = MathF.Max(lockAngle, MathF.Abs(t.Car.SteerAngle));
                heading = MathF.Max(heading, MathF.Abs(MathEx.DeltaAngle(h0, t.Heading)));
            }
        }
        Run(1f, steerSeconds);
        Run(-1f, steerSeconds);
        Run(0f, 3f);
        return new LaneChangeResult(slip, lockAngle, t.Position.X - x0, heading, MathEx.DeltaAngle(h0, t.Heading));
    }

    /// <summary>
    /// Round a circle of the given radius, steered back onto it and a little faster each second,
    /// until the car can no longer hold it: the highest sideways pull held for a second, in g.
    /// </summary>
    public static float SkidPad(CarDesign d, float radius = 40f)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, TrialDrive.Flat);
        t.DriveFor(Coast, 1f);
        var centre = new Vector3(radius, 0f, 0f); // clockwise from above: turning right
        float target = 30f, best = 0f, window = 0f, sum = 0f, drift = 0f;
        var lastV = t.Car.Velocity;
        float steer = 0f;
        while (t.Time < 120f)
        {
            var p = t.Position;
            var rel = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z);
            float r = rel.Length();
            var tangent = Vector3.Normalize(new Vector3(rel.Z, 0f, -rel.X));
            var f = t.Car.Transform.Forward;
            var right = Vector3.Normalize(new Vector3(f.Z, 0f, -f.X));
            float headingError = MathF.Atan2(Vector3.Dot(tangent, right), Vector3.Dot(tangent, Vector3.Normalize(new Vector3(f.X, 0f, f.Z))));
            // Steer towards the circle: out of line and off the tangent both call for more lock, and a
            // lasting drift outwards for more still, as a driver winds on lock to hold the line.
            drift = Math.Clamp(drift + (r - radius) * TrialDrive.Step, -20f, 20f);
            steer = Math.Clamp(steer + ((r - radius) * 0.25f + drift * 0.1f + headingError * 3f - steer) * 0.3f, -1f, 1f);
            target += 1.2f * TrialDrive.Step;
            t.Drive(Cruise(t, target, steer));
            var v = t.Car.Velocity;
            var a = (v - lastV) / TrialDrive.Step;
            lastV = v;
            // The pull towards the centre, the part that bends the path.
            var inward = -Vector3.Normalize(rel);
            sum += Vector3.Dot(a, inward);
            window += TrialDrive.Step;
            if (window >= 1f)
            {
                float g = sum * TrialDrive.Step / window / 9.81f;
                if (MathF.Abs(r - radius) < 1.5f && t.BodySlip < 15f) best = MathF.Max(best, g);
                sum = 0f;
                window = 0f;
            }
            if (t.Time > 10f && (MathF.Abs(r - radius) > 6f || t.BodySlip > 30f)) break;
        }
        return best;
    }

    /// <summary>Part throttle and a steady part steer, as in the engine's own driving benchmark: how many times in the given time the car spins.</summary>
    public static int SteadyCircleSpins(CarDesign d, float seconds = 60f, float throttle = 0.7f, float steer = 0.35f)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, TrialDrive.Flat);
        t.DriveFor(Coast, 1f);
        int spins = 0;
        bool armed = true;
        var inputs = new VehicleInputs(throttle, 0f, steer, 0f, 0f);
        float end = t.Time + seconds;
        while (t.Time < end)
        {
            t.Drive(inputs);
            float slip = t.BodySlip;
            if (armed && slip > 45f) { spins++; armed = false; }
            else if (!armed && slip < 15f) armed = true;
        }
        return spins;
    }

    /// <summary>From a standstill, W and D held together on the keyboard: degrees the car has turned after the given seconds.</summary>
    public static float KeyboardTurn(CarDesign d, float seconds = 1f)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, TrialDrive.Flat);
        t.DriveFor(Coast, 1f);
        float h0 = t.Heading;
        t.Host.Input.SetKey(KeyCode.W, true);
        t.Host.Input.SetKey(KeyCode.D, true);
        int n = (int)MathF.Ceiling(seconds / TrialDrive.Step - 1e-3f);
        for (int i = 0; i < n; i++) t.DriveByKeys();
        return MathEx.DeltaAngle(h0, t.Heading);
    }

    /// <summary>Full throttle from a standstill: seconds to 100 km/h (NaN when never) and the top speed reached in the given time.</summary>
    public static (float ZeroTo100, float TopKmh) Acceleration(CarDesign d, float seconds = 90f)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, -9000f), Quaternion.Identity, TrialDrive.Flat);
        t.DriveFor(Coast, 1f);
        float t0 = t.Time, t100 = float.NaN, top = 0f;
        while (t.Time - t0 < seconds)
        {
            t.Drive(FullThrottle);
            top = MathF.Max(top, t.Car.Speed);
            if (float.IsNaN(t100) && t.Car.Speed >= 100f) t100 = t.Time - t0;
        }
        return (t100, top);
    }
}
