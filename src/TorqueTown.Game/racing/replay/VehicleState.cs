using System.Numerics;

namespace Kestrel;

/// <summary>
/// One racer's state at one physics step, as the replay and the ghost record it and play it back:
/// where it was, how it moved, and what its driver asked of it.
/// </summary>
public readonly record struct VehicleState(
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Velocity,
    Vector3 AngularVelocity,
    float Throttle,
    float Brake,
    float Handbrake,
    float Steer);

/// <summary>A motorbike's leaning chassis at one physics step: its rotation in the bike's own frame.</summary>
public readonly record struct MotorbikeChassisState(Quaternion chassisRot);
