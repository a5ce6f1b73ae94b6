using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Stunts;

/// <summary>
/// One wheel of a car that leaves marks: it keeps itself at the tyre's ground contact and, while
/// the tyre slides sideways, lays the skid trail, puffs smoke, lets the engine note flare and tells
/// the drift manager. Its trail and smoke are its children, a wheel's radius below it.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    /// <summary>Sideways slip (radians of slip angle) past which the tyre counts as sliding.</summary>
    public const float SlideSlip = 0.14f;
    /// <summary>Engine pitch multiplier while sliding, and the rate (per second) it moves there and back.</summary>
    public const float SlidePitch = 1.4f, PitchRate = 10f;
    /// <summary>
    /// Sideways speed of the contact (m/s) below which a slipping tyre leaves nothing: a car creeping
    /// at a standstill or parked on a slope does not smoke.
    /// </summary>
    public const float MinSlideSpeed = 1.5f;

    public WheelCollider? CorrespondingCollider;
    public SkidTrail? skidTrail;
    public ParticleSystem? smoke;
    public PlayerVehicle? vehicle;
    public CarAudio? vehicleAudio;
    public DriftManager? manager;
    public bool isDrifting;

    /// <summary>What the contact ray sees: everything but the car and trigger volumes.</summary>
    public int groundLayers = Physics.DefaultRaycastLayers & ~(1 << GameLayers.PlayerVehicle);

    protected override void Start()
    {
        SetEffects(false);
    }

    protected override void OnDisable()
    {
        isDrifting = false;
        SetEffects(false);
    }

    protected override void Update()
    {
        var wheel = CorrespondingCollider;
        if (wheel is null || wheel == null) return;
        // Only the car the player drives now scores; another (a garage car left standing) just leaves marks.
        var scoring = vehicle is null || ReferenceEquals(VehicleRegistry.ActivePlayerVehicle, vehicle) ? manager : null;
        FollowContact(wheel);

        WheelHit hit = default;
        bool sliding = wheel.Enabled && wheel.GetGroundHit(out hit) && MathF.Abs(hit.SidewaysSlip) > SlideSlip && SlideSpeed(hit) > MinSlideSpeed;
        if (sliding)
        {
            if (skidTrail is not null)
            {
                skidTrail.groundNormal = hit.Normal;
                skidTrail.intensity = Math.Clamp((MathF.Abs(hit.SidewaysSlip) - 0.05f) / 0.3f, 0.35f, 1f);
            }
            SetEffects(true);
            isDrifting = true;
            scoring?.ReportWheel(true, vehicle?.Speed ?? scoring.speed);
            scoring?.DriftStarted();
            MovePitch(SlidePitch);
        }
        else
        {
            SetEffects(false);
            isDrifting = false;
            scoring?.ReportWheel(false, vehicle?.Speed ?? scoring.speed);
            scoring?.DriftMayStop();
            MovePitch(1f);
        }
    }

    /// <summary>
    /// Down from the wheel's centre along its negative up axis for the suspension's length and the
    /// radius: on a hit the emitter sits a radius above the hit point, else at the fully dropped wheel.
    /// </summary>
    private void FollowContact(WheelCollider wheel)
    {
        var wt = wheel.Transform;
        var up = wt.Up;
        var centre = wt.TransformPoint(wheel.Center);
        float reach = wheel.SuspensionDistance + wheel.Radius;
        var at = Physics.Raycast(centre, -up, out var ground, reach, groundLayers, QueryTriggerInteraction.Ignore)
            ? ground.Point + up * wheel.Radius
            : centre - up * wheel.SuspensionDistance;
        Transform.SetPositionAndRotation(at, wt.Rotation);
        // The trail and the smoke sit at the contact itself (a flat tyre has a smaller radius).
        if (wheel.Radius == placedRadius) return;
        placedRadius = wheel.Radius;
        var below = -Vector3.UnitY * wheel.Radius;
        if (skidTrail is not null) skidTrail.Transform.LocalPosition = below;
        if (smoke is not null) smoke.Transform.LocalPosition = below;
    }

    private float placedRadius = -1f;

    /// <summary>How fast the tyre's contact slides across the ground, m/s.</summary>
    private float SlideSpeed(in WheelHit hit)
    {
        var body = vehicle?.Rigidbody;
        if (body is null) return float.PositiveInfinity;
        return MathF.Abs(Vector3.Dot(body.GetPointVelocity(hit.Point), hit.SidewaysDir));
    }

    private void SetEffects(bool on)
    {
        if (skidTrail is not null && skidTrail.Enabled != on) skidTrail.Enabled = on;
        if (smoke is null) return;
        if (on && !smoke.IsPlaying) smoke.Play();
        else if (!on && smoke.IsPlaying) smoke.Stop();
    }

    private void MovePitch(float target)
    {
        if (vehicleAudio is null) return;
        vehicleAudio.EnginePitchMultiplier = MathEx.Lerp(vehicleAudio.EnginePitchMultiplier, target, MathEx.Clamp01(Time.DeltaTime * PitchRate));
    }
}
