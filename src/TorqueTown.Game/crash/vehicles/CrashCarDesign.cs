using TorqueTown.Art;

namespace TorqueTown.Crash.Vehicles;

/// <summary>
/// One crash car: the body it is built on, how it is dressed, and the numbers its
/// <see cref="C_CarController"/> is set up with. Checked once when the catalogue is built.
/// </summary>
public sealed record CrashCarDesign
{
    /// <summary>The template's name: the car's ownership key, and the start of its upgrade keys.</summary>
    public required string Name { get; init; }
    public required CarDesign Shape { get; init; }
    public required CrashLivery Livery { get; init; }

    /// <summary>Mass of the body without its loose parts, kg.</summary>
    public float Mass => Shape.Mass;
    /// <summary>Drive torque per driven wheel at full throttle, N·m.</summary>
    public float MotorTorque { get; init; } = 1000f;
    /// <summary>Launch boost force per second of boost left, N.</summary>
    public float BoostTorque { get; init; } = 1000f;
    public float BrakeTorque { get; init; } = 1000f;
    public float MinEngineSoundPitch { get; init; } = 0.25f;
    public float MaxEngineSoundPitch { get; init; } = 1.25f;
    public int MaximumPriceForEngineUpgrade { get; init; } = 10000;
    public int MaximumPriceForBoostUpgrade { get; init; } = 10000;
    public int MaximumPriceForBonusUpgrade { get; init; } = 10000;
    /// <summary>Break force and torque of every loose part's joint once let go.</summary>
    public int PartStrength { get; init; } = 25000;
    public float DamageRadius { get; init; } = 0.5f;
    public float DamageMultiplier { get; init; } = 1f;
    public float RandomizeVertices { get; init; } = 1f;

    public const int MaxUpgradePrice = 1_000_000;

    public void Validate()
    {
        void Need(bool ok, string what)
        {
            if (!ok) throw new InvalidOperationException($"Crash car '{Name}': {what}");
        }
        Shape.Validate();
        Livery.Validate(Name);
        Need(!string.IsNullOrWhiteSpace(Name) && Name.Length <= 40, "a name is 1 to 40 characters");
        Need(MotorTorque is > 0f and <= 5000f, $"motor torque {MotorTorque} is not 0..5000");
        Need(BoostTorque is > 0f and <= 20000f, $"boost {BoostTorque} is not 0..20000");
        Need(BrakeTorque is > 0f and <= 10000f, $"brake torque {BrakeTorque} is not 0..10000");
        Need(MinEngineSoundPitch is > 0f and < 3f && MaxEngineSoundPitch > MinEngineSoundPitch && MaxEngineSoundPitch <= 3f, "engine pitches out of range");
        Need(MaximumPriceForEngineUpgrade is > 0 and <= MaxUpgradePrice && MaximumPriceForBoostUpgrade is > 0 and <= MaxUpgradePrice
            && MaximumPriceForBonusUpgrade is > 0 and <= MaxUpgradePrice, "an upgrade price is not 1..1000000");
        Need(PartStrength is > 0 and <= 10_000_000, $"part strength {PartStrength} is not 1..10000000");
        Need(DamageRadius is > 0f and <= 3f && DamageMultiplier is >= 0f and <= 10f && RandomizeVertices is >= 0f and <= 10f, "dent settings out of range");
    }
}
