using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Vehicle.Trials;

public static partial class DrivingTrials
{
    /// <summary>
    /// Up a ramp whose lip stands the given height above the road, met at a speed with the throttle
    /// then held to the floor through the flight and the landing, the wheel straight all the while.
    /// </summary>
    public static JumpResult Jump(CarDesign d, float height = 3f, float kmh = 80f, float rampDegrees = 15f)
    {
        float a = rampDegrees * MathEx.Deg2Rad;
        float length = (height + 0.05f) / MathF.Sin(a), thickness = 0.6f;
        // The ramp's low edge sits just under the road at z = 0; its lip is the given height up.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var centre = new Vector3(0f, length / 2f * MathF.Sin(a) - thickness / 2f * MathF.Cos(a) - 0.05f, length / 2f * MathF.Cos(a) + thickness / 2f * MathF.Sin(a));
        void Ground()
        {
            TrialDrive.Flat();
            TrialDrive.Box("Ramp", centre, new Vector3(8f, thickness, length), tilt, "Untagged");
        }
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, -400f), Quaternion.Identity, Ground);
        float ramp = 0f;
        t.Car.Impacted += s => { if (t.Position.Z < length * MathF.Cos(a)) ramp = MathF.Max(ramp, s); };
        t.DriveFor(Coast, 1f);
        while (t.Position.Z < -2f && t.Time < 60f) t.Drive(Cruise(t, kmh));
        float h0 = t.Heading, takeOff = 0f, tread = 0f, air = 0f, landed = float.NaN, error = 0f;
        bool flying = false, upright = true;
        while (t.Time < 90f)
        {
            t.Drive(FullThrottle);
            if (!t.AnyWheelGrounded && t.Position.Z > 0f)
            {
                if (!flying) takeOff = t.SpeedKmh;
                flying = true;
                air += TrialDrive.Step;
                tread = MathF.Max(tread, t.DrivenTreadKmh);
            }
            else if (flying && float.IsNaN(landed) && air > 0.3f) landed = t.Time;
            if (!float.IsNaN(landed))
            {
                error = MathF.Max(error, MathF.Abs(MathEx.DeltaAngle(h0, t.Heading)));
                if (t.Car.Transform.Up.Y < 0.5f) upright = false;
                if (t.Time - landed > 1.5f) break;
            }
        }
        var damage = t.Car.Damage!;
        return new JumpResult(float.IsNaN(landed) ? float.NaN : error, tread, takeOff, air, ramp, (Toe(damage, 0) + Toe(damage, 1)) / 2f, upright);
    }

    /// <summary>Along a wall that closes in on the car's path at a shallow angle, at a steady speed: a scrape, not a crash.</summary>
    public static ImpactResult WallScrape(CarDesign d, float kmh = 60f, float angleDegrees = 8f)
    {
        float a = angleDegrees * MathEx.Deg2Rad;
        // The wall's face starts 4 m to the right of the path 150 m on and crosses it further on.
        var along = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        var normal = new Vector3(-MathF.Cos(a), 0f, -MathF.Sin(a)); // the face looks back towards the path
        var start = new Vector3(4f, 0f, 150f);
        void Ground()
        {
            TrialDrive.Flat();
            TrialDrive.Box("Wall", start + along * 100f - normal * 0.5f + Vector3.UnitY * 1.5f, new Vector3(1f, 3f, 200f), MathEx.LookRotation(along), "Untagged");
        }
        return Hit(d, kmh, Ground, 0f);
    }

    /// <summary>Square into a wall at a speed.</summary>
    public static ImpactResult Crash(CarDesign d, float kmh = 50f)
    {
        void Ground()
        {
            TrialDrive.Flat();
            TrialDrive.Box("Wall", new Vector3(0f, 1.5f, 150.5f), new Vector3(20f, 3f, 1f), Quaternion.Identity, "Untagged");
        }
        return Hit(d, kmh, Ground, 0f);
    }

    private static ImpactResult Hit(CarDesign d, float kmh, Action ground, float steer)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, ground);
        float strongest = 0f;
        t.Car.Impacted += s => strongest = MathF.Max(strongest, s);
        t.DriveFor(Coast, 1f);
        while (t.Position.Z < 100f && t.Time < 60f) t.Drive(Cruise(t, kmh, steer));
        for (float end = t.Time + 6f; t.Time < end;) t.Drive(Cruise(t, kmh, steer));
        var damage = t.Car.Damage!;
        float dent = 0f;
        for (int i = 0; i < damage.OriginalMeshes.Count && i < damage.DamagedMeshes.Count; i++)
            dent = MathF.Max(dent, Deformation.MaxOffset(damage.OriginalMeshes[i], damage.DamagedMeshes[i]));
        return new ImpactResult(strongest, dent, Toe(damage, 0), Toe(damage, 1));
    }

    /// <summary>How far a wheel's damage turned it about the car's up axis, degrees, positive to the right.</summary>
    private static float Toe(VehicleDamage damage, int wheel)
    {
        if (wheel >= damage.OriginalWheels.Count || wheel >= damage.DamagedWheels.Count) return 0f;
        var turn = Quaternion.Inverse(damage.OriginalWheels[wheel].Rotation) * damage.DamagedWheels[wheel].Rotation;
        return TrialDrive.HeadingOf(Vector3.Transform(Vector3.UnitZ, turn));
    }
}
