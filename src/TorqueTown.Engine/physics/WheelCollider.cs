using System.Numerics;

namespace TorqueTown.Engine.Physics;

/// <summary>A suspension spring: stiffness (N/m), damper (N·s/m) and the rest point (0 = fully extended, 1 = fully compressed).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>
/// Tyre grip against slip: rises to (ExtremumSlip, ExtremumValue), falls to (AsymptoteSlip,
/// AsymptoteValue) and stays there; Stiffness scales the whole curve. Values are fractions of the
/// wheel's load on a surface of default friction.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>A road tyre: grip peaks at 15 % slip and a locked or spinning wheel keeps three quarters of it.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.15f, 1f, 0.6f, 0.75f, 1f);
    /// <summary>A road tyre: sideways grip peaks at 0.12 rad (about 7 degrees) of slip and a slide keeps 80 % of it.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.12f, 1f, 0.35f, 0.8f, 1f);

    /// <summary>Grip at a slip (either sign), as a fraction of the load.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = MathF.Max(1e-4f, ExtremumSlip);
        float value;
        if (s <= es)
        {
            // Rises steeply and flattens into the peak (zero slope at the extremum).
            float t = s / es;
            value = ExtremumValue * t * (1.5f - 0.5f * t * t);
        }
        else if (s < AsymptoteSlip && AsymptoteSlip > es)
        {
            float t = (s - es) / (AsymptoteSlip - es);
            float smooth = t * t * (3f - 2f * t);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * smooth;
        }
        else value = AsymptoteValue;
        return MathF.Max(0f, value * Stiffness);
    }

    /// <summary>Highest grip the curve reaches.</summary>
    internal readonly float Peak => MathF.Max(0f, MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness);
}

/// <summary>What a wheel touches this step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Suspension force on the body (newtons).</summary>
    public float Force;
    /// <summary>Slip ratio: positive when the wheel spins faster than the ground passes (wheelspin), negative when it lags (braking, locked).</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in radians: positive while the contact slides towards SidewaysDir (to the right).</summary>
    public float SidewaysSlip;
    public Collider Collider;
}

/// <summary>
/// A wheel on a ray-cast suspension. It belongs to the nearest rigid body above it and pushes that
/// body with spring, damper and tyre forces each fixed step. The tyre model works from slip ratio
/// and slip angle with a low-speed guard, friction curves scaled by stiffness and the ground's
/// friction, combined slip held inside a friction circle, and wheel spin from motor, brake and tyre
/// torques on the wheel's own inertia.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private float radius = 0.5f;
    private float suspensionDistance = 0.3f;
    private float mass = 20f;

    // Runtime state, owned by the solver.
    internal PhysicsSystem? system;
    internal Rigidbody? attached;
    internal bool bodyDirty = true;
    internal float angularVelocity;   // rad/s, positive rolls forward
    internal float rotation;          // radians, for the drawn wheel
    internal float travel;            // wheel centre below the attachment point (0 .. SuspensionDistance)
    internal bool grounded;
    internal WheelHit hit;
    internal float gripTorque;
    internal float lastMotor, lastBrake, lastSteer;
    internal float substepThreshold = 5f;
    internal int stepsBelow = 5, stepsAbove = 2;

    public Vector3 Center { get; set; }

    public float Radius { get => radius; set => radius = Valid(value, 0.01f, radius, "radius"); }

    /// <summary>Travel of the suspension from fully compressed (at the attachment point) to fully extended.</summary>
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = Valid(value, 0f, suspensionDistance, "suspension distance"); }

    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>Mass of the wheel (kg); with the radius it sets the wheel's spin inertia.</summary>
    public float Mass { get => mass; set => mass = Valid(value, 0.01f, mass, "mass"); }

    /// <summary>Height above the contact (along the suspension) where tyre forces push the body; 0 pushes at the contact.</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>Drag on the wheel's spin (N·m per rad/s).</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>Rolling resistance coefficient: a torque of this times the load times the radius opposes the spin.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Drive torque in N·m; positive drives forward.</summary>
    public float MotorTorque { get => motorTorque; set => motorTorque = Input(value, motorTorque, "motor torque"); }

    /// <summary>Brake torque in N·m (negative values count as zero).</summary>
    public float BrakeTorque { get => brakeTorque; set => brakeTorque = MathF.Max(0f, Input(value, brakeTorque, "brake torque")); }

    /// <summary>
    /// Anti-lock brakes: above walking pace the brake is held below the torque the tyre can pass on
    /// at its peak grip and eased off while the wheel lags past the peak slip, so a full stop keeps
    /// the tyre at its best grip and the wheel steering. Below walking pace it holds like a plain brake.
    /// </summary>
    public bool AntiLock { get; set; }

    /// <summary>Steer angle in degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle { get => steerAngle; set => steerAngle = Input(value, steerAngle, "steer angle"); }

    private float motorTorque, brakeTorque, steerAngle;

    private float Input(float value, float old, string what)
    {
        if (float.IsFinite(value)) return value;
        Log.Error($"Refused a non-finite {what} for the wheel '{Name}'; it keeps {old}");
        return old;
    }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Wheel spin in revolutions a minute.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>
    /// The largest drive or brake torque (N·m) the tyre could pass on to the ground at its peak grip,
    /// under the load and on the ground of the last step; 0 in the air.
    /// </summary>
    public float GripTorque => grounded ? gripTorque : 0f;

    /// <summary>The part of the body's weight this wheel carries (suspension force over gravity).</summary>
    public float SprungMass => grounded ? hit.Force / MathF.Max(0.01f, (system?.Gravity.Length() ?? 9.81f)) : 0f;

    public Rigidbody? AttachedRigidbody => attached;

    internal float Inertia => 0.5f * mass * radius * radius;

    /// <summary>The ground contact of the last step; false while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = hit;
        return grounded;
    }

    /// <summary>Pose of the drawn wheel: at the suspension's travel, turned by steer, rolled by its spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotationOut)
    {
        var t = Transform;
        var up = t.Up;
        var attach = t.TransformPoint(Center);
        position = attach - up * travel;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathEx.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotation);
        rotationOut = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    /// <summary>Solver sub-steps for the vehicle: stepsBelow under speedThreshold (m/s), stepsAbove over it.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        substepThreshold = float.IsFinite(speedThreshold) ? MathF.Max(0f, speedThreshold) : substepThreshold;
        stepsBelow = Math.Clamp(stepsBelowThreshold, 1, 64);
        stepsAbove = Math.Clamp(stepsAboveThreshold, 1, 64);
        if (attached is not null)
            foreach (var w in attached.wheels) { w.substepThreshold = substepThreshold; w.stepsBelow = stepsBelow; w.stepsAbove = stepsAbove; }
    }

    private float Valid(float value, float min, float old, string what)
    {
        if (!float.IsFinite(value)) { Log.Error($"Refused a non-finite wheel {what} on '{Name}'"); return old; }
        return MathF.Max(min, value);
    }

    internal void Attach(PhysicsSystem sys)
    {
        bodyDirty = false;
        attached?.wheels.Remove(this);
        attached = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.system == sys) { attached = rb; break; }
        }
        if (attached is not null && !attached.wheels.Contains(this)) attached.wheels.Add(this);
        if (attached is null) grounded = false;
    }

    internal void AfterStep()
    {
        if (attached is null) grounded = false;
    }

    internal override void OnLiveChanged(bool isLive)
    {
        var sys = PhysicsSystem.Get(GameObject.Engine);
        if (isLive) { system = sys; sys.AddWheel(this); }
        else { sys.RemoveWheel(this); system = null; grounded = false; }
    }

    internal override void OnRemoved() => system?.RemoveWheel(this);

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        system = null;
        attached = null;
        bodyDirty = true;
        grounded = false;
    }
}
