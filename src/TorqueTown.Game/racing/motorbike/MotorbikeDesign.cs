using TorqueTown.Engine;

namespace Kestrel;

/// <summary>The three kinds of kit motorbike: each its own frame, riding position and handling.</summary>
public enum BikeStyle { Sport = 0, Roadster = 1, Scrambler = 2 }

/// <summary>
/// One motorbike of the racing kit: its look (style, paint, start number) and the numbers its
/// <see cref="Motorbike_Controller"/> and its frame are built with. Checked once when the
/// catalogue is built.
/// </summary>
public sealed record MotorbikeDesign
{
    public required string Name { get; init; }
    public required BikeStyle Style { get; init; }
    public required Color Paint { get; init; }
    /// <summary>Stripes, wheels' rims and the number boards' ground.</summary>
    public required Color Accent { get; init; }
    /// <summary>The start number on the fairing or the number boards, 0..99.</summary>
    public required int Number { get; init; }

    /// <summary>Bike and rider together, kilograms.</summary>
    public float Mass { get; init; } = 240f;
    /// <summary>Axle to axle, metres.</summary>
    public float Wheelbase { get; init; } = 1.42f;
    public float WheelRadius { get; init; } = 0.31f;
    public float TyreWidth { get; init; } = 0.17f;
    /// <summary>Height of the seat over the ground, metres (where the rider's hips sit).</summary>
    public float SeatHeight { get; init; } = 0.82f;
    public float SuspensionDistance { get; init; } = 0.2f;

    /// <summary>Top speed in km/h.</summary>
    public float TopSpeed { get; init; } = 190f;
    /// <summary>Rear wheel torque at full throttle, N·m.</summary>
    public float EngineTorque { get; init; } = 1000f;
    public float BrakeTorque { get; init; } = 1000f;
    /// <summary>Backward push at full brake, newtons.</summary>
    public float BrakeForce { get; init; } = 8000f;
    /// <summary>Forward push on the throttle below the top speed, newtons.</summary>
    public float Boost { get; init; } = 2000f;
    public float MaxSteerAngle { get; init; } = 30f;
    public float SteerHelper { get; init; } = 0.5f;
    /// <summary>The rear tyre's sideways grip is traction + 1.</summary>
    public float Traction { get; init; } = 0.5f;
    public float Downforce { get; init; } = 100f;
    /// <summary>Lean (degrees) per radian a second of turning.</summary>
    public float LeanAmount { get; init; } = 60f;
    public float MaxLeanAngle { get; init; } = 40f;

    public void Validate()
    {
        void Need(bool ok, string what)
        {
            if (!ok) throw new InvalidOperationException($"Kit motorbike '{Name}': {what}");
        }
        Need(!string.IsNullOrWhiteSpace(Name) && Name.Length <= 40, "needs a name of 1 to 40 characters");
        Need(Number is >= 0 and <= 99, $"start number {Number} is not 0..99");
        Need(Mass is >= 100f and <= 600f, $"mass {Mass} kg is not 100..600");
        Need(Wheelbase is >= 1f and <= 2f, $"wheelbase {Wheelbase} m is not 1..2");
        Need(WheelRadius is >= 0.2f and <= 0.5f && TyreWidth is >= 0.06f and <= 0.3f, "wheel size out of range");
        Need(SeatHeight is >= 0.5f and <= 1.2f, $"seat height {SeatHeight} m is not 0.5..1.2");
        Need(SuspensionDistance is >= 0.08f and <= 0.4f, $"suspension travel {SuspensionDistance} is not 0.08..0.4");
        Need(TopSpeed is >= 60f and <= 400f, $"top speed {TopSpeed} km/h is not 60..400");
        Need(EngineTorque is > 0f and <= 5000f && Boost is >= 0f and <= 8000f, "engine out of range");
        Need(BrakeTorque is >= 0f and <= 10000f && BrakeForce is >= 0f and <= 40000f, "brakes out of range");
        Need(MaxSteerAngle is >= 5f and <= 45f, $"steer angle {MaxSteerAngle} is not 5..45");
        Need(SteerHelper is >= 0f and <= 1f && Traction is >= 0f and <= 2f, "grip out of range");
        Need(Downforce is >= 0f and <= 500f, $"downforce {Downforce} is not 0..500");
        Need(LeanAmount is >= 0f and <= 200f && MaxLeanAngle is >= 0f and <= 60f, "lean out of range");
    }
}
