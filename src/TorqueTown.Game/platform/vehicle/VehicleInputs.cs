namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// One set of driving commands: throttle, brake and handbrake in 0..1, steer in -1 (left) to 1
/// (right), boost in 0..1. The game hands a fixed record to a car to drive it without the player.
/// </summary>
public record struct VehicleInputs(float Throttle, float Brake, float Steer, float Handbrake, float Boost)
{
    /// <summary>The same commands clamped to their ranges, with anything not a number read as 0.</summary>
    public readonly VehicleInputs Clamped() => new(Unit(Throttle), Unit(Brake), Signed(Steer), Unit(Handbrake), Unit(Boost));

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static float Signed(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
