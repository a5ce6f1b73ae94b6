namespace TorqueTown.Platform.Vehicle.Trials;

/// <summary>A full stop from 100 km/h: metres, seconds, and the share of the stop with a wheel locked.</summary>
public readonly record struct BrakeResult(float Distance, float Seconds, float LockedShare, float Drift);

/// <summary>A full-throttle start uphill: how far it rolled back first, and the seconds to 30 km/h (NaN when never).</summary>
public readonly record struct HillStartResult(float Rollback, float SecondsTo30);

/// <summary>
/// A full-steer lane change: the largest angle between nose and path (degrees), the steering lock at
/// the start speed (degrees), the sideways distance covered and the largest heading change (degrees).
/// </summary>
public readonly record struct LaneChangeResult(float PeakSlip, float Lock, float Offset, float PeakHeading, float FinalHeading)
{
    /// <summary>Spun: the tail came round, or the car ended up facing somewhere else.</summary>
    public bool Spun => PeakSlip > 45f || MathF.Abs(FinalHeading) > 60f;
}

/// <summary>
/// A jump off a ramp: heading change through the landing (degrees), fastest tread of the driven
/// wheels in the air (km/h) against the speed at take-off, seconds in the air, the strongest impact
/// on the way up the ramp (m/s), the front wheels' common toe after it all (degrees) and whether the
/// car stayed on its wheels.
/// </summary>
public readonly record struct JumpResult(float LandingHeadingError, float AirTreadKmh, float TakeOffKmh, float AirSeconds, float RampImpact, float ToePull, bool Upright);

/// <summary>Reversing from a stop with the brake held: forward speed when reverse engaged (km/h), seconds standing still before it, seconds from the stop to 5 km/h backwards (NaN when never).</summary>
public readonly record struct ReverseResult(float EngageForwardKmh, float StandstillSeconds, float SecondsToBacking);

/// <summary>A hit: the strongest impact reported (m/s), the deepest dent (m) and the front wheels' toe, degrees, positive to the right.</summary>
public readonly record struct ImpactResult(float Strength, float Dent, float ToeLeft, float ToeRight)
{
    /// <summary>The pull the toe gives the car: the two front wheels' common toe.</summary>
    public float ToePull => (ToeLeft + ToeRight) / 2f;
}

/// <summary>
/// The chase camera through a turn: the largest angle between where it looks and where the car
/// points (degrees), and the farthest the car's middle strays from the screen's centre, as a share
/// of the half width.
/// </summary>
public readonly record struct ChaseViewResult(float ViewAngle, float ScreenOffset);
