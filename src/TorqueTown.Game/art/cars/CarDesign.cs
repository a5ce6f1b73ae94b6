using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Art;

/// <summary>The body style, which decides how the cabin and the rear are shaped.</summary>
public enum CarStyle { Hatchback, Sedan, Pickup, SportsCar, Suv, MuscleCar }

/// <summary>
/// How one car looks and drives. Shape numbers are metres in the car's own frame (+Z forward, +Y up,
/// the ground under the car at y = 0); handling numbers are what the drivetrain and wheels are tuned with.
/// </summary>
public sealed record CarDesign
{
    public required string Name { get; init; }
    public required CarStyle Style { get; init; }
    public required Color Paint { get; init; }

    // Shape.
    public float Length { get; init; } = 4.2f;
    public float Width { get; init; } = 1.8f;
    /// <summary>Height of the underside of the body above the ground.</summary>
    public float Clearance { get; init; } = 0.3f;
    /// <summary>Height of the lower body (from its underside to the belt line).</summary>
    public float BodyHeight { get; init; } = 0.6f;
    public float CabinHeight { get; init; } = 0.55f;
    /// <summary>Length of the cabin's base along the car.</summary>
    public float CabinLength { get; init; } = 2.1f;
    /// <summary>Centre of the cabin along the car (negative is towards the rear).</summary>
    public float CabinCenterZ { get; init; } = -0.2f;
    /// <summary>How far the cabin roof is drawn in from the base at the front and rear (windscreen rake).</summary>
    public float CabinRake { get; init; } = 0.45f;
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.24f;
    /// <summary>Distance between the front and rear axles.</summary>
    public float WheelBase { get; init; } = 2.6f;

    // Handling.
    public float Mass { get; init; } = 1200f;
    /// <summary>Peak engine torque in newton metres.</summary>
    public float MaxEngineTorque { get; init; } = 260f;
    /// <summary>Top speed in km/h.</summary>
    public float TopSpeed { get; init; } = 180f;
    public float MaxRpm { get; init; } = 6500f;
    public float[] GearRatios { get; init; } = [3.4f, 2.1f, 1.45f, 1.1f, 0.88f];
    public float LowSpeedSteerAngle { get; init; } = 34f;
    public float HighSpeedSteerAngle { get; init; } = 12f;
    /// <summary>Sideways grip of the tyres (friction stiffness multiplier).</summary>
    public float Grip { get; init; } = 1f;
    /// <summary>The rear tyres' grip against the front ones' (wider rear tyres put more power down).</summary>
    public float RearGrip { get; init; } = 1f;
    /// <summary>Downforce in newtons per (m/s) squared.</summary>
    public float Downforce { get; init; } = 1.5f;
    public float AntiRoll { get; init; } = 6000f;
    public float SuspensionSpring { get; init; } = 32000f;
    public float SuspensionDamper { get; init; } = 3200f;
    public float SuspensionDistance { get; init; } = 0.22f;
    /// <summary>Extra drive force share while boosting (0.5 = half as much again).</summary>
    public float BoostPower { get; init; } = 0.6f;
    public bool RearWheelDrive { get; init; } = true;
    public bool FrontWheelDrive { get; init; }

    /// <summary>Top of the lower body.</summary>
    public float BeltLine => Clearance + BodyHeight;

    /// <summary>Local positions of the wheel centres at rest, in the order front left, front right, rear left, rear right.</summary>
    public Vector3[] WheelPositions
    {
        get
        {
            float x = Width / 2f - WheelWidth / 2f - 0.02f;
            float y = WheelRadius;
            float zf = WheelBase / 2f, zr = -WheelBase / 2f;
            return [new(-x, y, zf), new(x, y, zf), new(-x, y, zr), new(x, y, zr)];
        }
    }

    /// <summary>Checks the numbers once, when the catalogue is built, so a bad car fails with its name.</summary>
    public void Validate()
    {
        void Need(bool ok, string what)
        {
            if (!ok) throw new InvalidOperationException($"Car '{Name}': {what}");
        }
        Need(Length > WheelBase + 2f * WheelRadius, "the wheel base and wheels do not fit in the length");
        Need(Width > 1f && BodyHeight > 0.2f && CabinHeight > 0.2f, "the body is too small");
        Need(CabinLength > 2f * CabinRake && Math.Abs(CabinCenterZ) + CabinLength / 2f <= Length / 2f, "the cabin does not fit on the body");
        Need(Clearance < WheelRadius * 2f, "the body floats above its wheels");
        Need(Mass > 0f && MaxEngineTorque > 0f && TopSpeed > 20f && MaxRpm > 2000f, "handling numbers must be positive");
        Need(GearRatios.Length >= 2 && GearRatios.Zip(GearRatios.Skip(1)).All(p => p.First > p.Second && p.Second > 0f), "gear ratios must fall from first to top gear");
        Need(RearWheelDrive || FrontWheelDrive, "no wheel is driven");
        Need(Grip is > 0.3f and < 2f && RearGrip is >= 0.8f and <= 1.3f, "tyre grip out of range");
    }
}
