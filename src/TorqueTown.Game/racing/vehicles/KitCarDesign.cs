using TorqueTown.Art;

namespace Kestrel;

/// <summary>
/// One opponent car of the racing kit: the body it is built on, its livery and the numbers its
/// <see cref="Car_Controller"/> is set up with. Checked once when the catalogue is built.
/// </summary>
public sealed record KitCarDesign
{
    public required string Name { get; init; }
    /// <summary>Shape, mass and wheel placement (the handling numbers of the player's cars are not used).</summary>
    public required CarDesign Shape { get; init; }
    public required RacerLivery Livery { get; init; }

    public Propulsion Propulsion { get; init; } = Propulsion.RWD;
    /// <summary>Top speed in km/h.</summary>
    public float TopSpeed { get; init; } = 200f;
    /// <summary>Motor torque per driven wheel at full throttle, N·m.</summary>
    public float EngineTorque { get; init; } = 800f;
    public float BrakeTorque { get; init; } = 2000f;
    /// <summary>Backward push at full brake, newtons.</summary>
    public float BrakeForce { get; init; } = 9000f;
    public float MaxSteerAngle { get; init; } = 30f;
    public float SteerHelper { get; init; } = 0.8f;
    public float Traction { get; init; } = 0.5f;
    /// <summary>Sideways grip (friction stiffness) of the wheels the engine does not drive.</summary>
    public float UndrivenGrip { get; init; } = 1.2f;
    public float AntiRollAmount { get; init; } = 8000f;
    public float Downforce { get; init; } = 50f;
    public float Boost { get; init; } = 100f;
    /// <summary>Reversing speed limit, km/h.</summary>
    public float MaxReverseSpeed { get; init; } = 30f;
    public float SuspensionDistance { get; init; } = 0.25f;

    public void Validate()
    {
        void Need(bool ok, string what)
        {
            if (!ok) throw new InvalidOperationException($"Kit car '{Name}': {what}");
        }
        Shape.Validate();
        Livery.Validate(Name);
        Need(TopSpeed is >= 60f and <= 400f, $"top speed {TopSpeed} km/h is not 60..400");
        Need(EngineTorque is > 0f and <= 5000f, $"engine torque {EngineTorque} is not 0..5000");
        Need(BrakeTorque is >= 0f and <= 10000f && BrakeForce is >= 0f and <= 40000f, "brakes out of range");
        Need(MaxSteerAngle is >= 5f and <= 45f, $"steer angle {MaxSteerAngle} is not 5..45");
        Need(SteerHelper is >= 0f and <= 1f && Traction is >= 0f and <= 2f && UndrivenGrip is > 0.3f and <= 3f, "grip out of range");
        Need(SuspensionDistance is >= 0.15f and <= 0.5f, $"suspension travel {SuspensionDistance} is not 0.15..0.5");
        Need(MaxReverseSpeed is > 0f and <= 80f, $"reverse speed {MaxReverseSpeed} is not 0..80");
    }
}
