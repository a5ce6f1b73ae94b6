using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace Kestrel;

/// <summary>
/// The racing kit's four-wheeled car. It turns its driver's commands into motor and brake torques on
/// two of its four wheel colliders and pushes on the body: a brake push, a coasting drag, a launch
/// boost, a steering assist that bends the velocity with the heading, anti-roll on both axles and a
/// turn-in torque under power. Gears, the limiter, downforce, slipstream and nitro are shared with
/// the motorbike.
/// </summary>
public sealed class Car_Controller : KitVehicle
{
    // Settings -----------------------------------------------------------------------------------

    public Propulsion _propulsion = Propulsion.RWD;
    /// <summary>Motor torque per driven wheel at full throttle (N·m).</summary>
    public float engineTorque = 800f;
    /// <summary>Brake torque per braked wheel at full brake (N·m).</summary>
    public float brakeTorque = 2000f;
    /// <summary>Rear brake torque at full handbrake (N·m).</summary>
    public float handbrakeTourque = 6000f;
    /// <summary>Forward push (N) while accelerating below the limit.</summary>
    public float boost = 100f;
    public float maxReverseSpeed = 75f;
    /// <summary>Backward push (N) at full brake.</summary>
    public float brakeForce = 15000f;
    /// <summary>Force (N) per unit of difference in suspension travel across an axle.</summary>
    public float antiRollAmount = 8000f;
    public float downforce = 50f;
    /// <summary>Share of a heading change handed to the velocity each step.</summary>
    public float steerHelper = 0.8f;
    /// <summary>Driven wheels' sideways grip is traction + 1.</summary>
    public float traction = 0.5f;

    public Transform? FL_Wheel, FR_Wheel, RL_Wheel, RR_Wheel;
    public WheelCollider? FL_WheelCollider, FR_WheelCollider, RL_WheelCollider, RR_WheelCollider;
    public Transform? steeringWheel;

    // Working state --------------------------------------------------------------------------------

    public float handbrakeInput;
    public bool onPenaltySurface;

    /// <summary>Colliders front left, front right, rear left, rear right.</summary>
    public WheelCollider[] wheelColliders = [];
    /// <summary>Wheel models in the colliders' order.</summary>
    public Transform?[] wheelTransforms = [];
    private Wheels?[] wheels = [];

    /// <summary>Coasting drag (N) with neither pedal pressed.</summary>
    public const float CoastingForce = 250f;
    /// <summary>Turn-in torque (N·m) at full steer and full throttle.</summary>
    public const float TurnInTorque = 5000f;

    private bool ready;
    private DriftPointController? drift;

    protected override WheelCollider? UpshiftWheel => wheelColliders.Length > 0 ? wheelColliders[0] : null;

    /// <summary>The driven pair: the rear wheels for rear drive, the front ones for front drive.</summary>
    private (WheelCollider, WheelCollider) Driven => _propulsion == Propulsion.FWD ? (wheelColliders[0], wheelColliders[1]) : (wheelColliders[2], wheelColliders[3]);

    protected override void CutDrive()
    {
        if (!ready) return;
        var (a, b) = Driven;
        a.MotorTorque = 0f;
        b.MotorTorque = 0f;
    }

    protected override void Start()
    {
        if (FL_WheelCollider is null || FR_WheelCollider is null || RL_WheelCollider is null || RR_WheelCollider is null)
        {
            Log.Error($"The car '{Name}' needs its four wheel colliders; it stays parked");
            return;
        }
        SetUpCommon();
        if (rb is not null)
        {
            rb.Drag = 0.01f;
            rb.AngularDrag = 0f;
        }
        wheelColliders = [FL_WheelCollider, FR_WheelCollider, RL_WheelCollider, RR_WheelCollider];
        wheelTransforms = [FL_Wheel, FR_Wheel, RL_Wheel, RR_Wheel];
        wheels = new Wheels?[4];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = wheelColliders[i].GetComponent<Wheels>();
            wheels[i]?.SetupWheelCollider(50f, 25000f, 2000f);
        }
        drift = GetComponent<DriftPointController>();
        // On the grid the car waits for the start.
        if (RaceManager.instance is not null) controllable = false;
        ready = true;
    }

    // Every frame -----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!ready) return;
        ShiftGears();
        AlignWheels();
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            bool down = wheelColliders[i].GetGroundHit(out var hit);
            if (w is not null) w.shouldEmit = down && (MathF.Abs(hit.ForwardSlip) >= forwardSlipLimit || MathF.Abs(hit.SidewaysSlip) >= sidewaySlipLimit);
        }
        // The drift scorer hears of a drift while the rear wheel slides sideways past its limit.
        if (drift is not null)
            drift.drifting = wheelColliders[2].GetGroundHit(out var rear) && MathF.Abs(rear.SidewaysSlip) > sidewaySlipLimit;
        onPenaltySurface = wheels[3]?.wheelOnPenaltySurface ?? false;
        MeasureSpeed();
    }

    /// <summary>Each wheel model takes its collider's pose.</summary>
    private void AlignWheels()
    {
        for (int i = 0; i < 4; i++)
        {
            var model = wheelTransforms[i];
            if (model is null) continue;
            wheelColliders[i].GetWorldPose(out var pos, out var rot);
            model.SetPositionAndRotation(pos, rot);
        }
    }

    // Every physics step -----------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (!ready || rb is null) return;
        float dt = Time.FixedDeltaTime;
        if (controllable) Drive(dt);
        SpeedLimiter();
        Downforce(downforce);
        AntiRoll();
        velocityDir = Transform.InverseTransformDirection(rb.Velocity);
    }

    internal void Drive(float dt)
    {
        var (drivenA, drivenB) = Driven;
        var t = Transform;

        // Torque: forward on the motor, backward on the brake once reversing.
        if (currentSpeed <= speedLimit)
        {
            float torque = engineTorque * (reversing ? -brakeInput : motorInput);
            drivenA.MotorTorque = torque;
            drivenB.MotorTorque = torque;
        }

        // Brakes. The service brake works on the driven pair and pushes the body back; a pulled
        // handbrake takes its place and locks the rear pair.
        if (!reversing && brakeInput > 0f && handbrakeInput < 0.1f)
        {
            rb!.AddForce(-t.Forward * brakeForce);
            drivenA.BrakeTorque = brakeInput * brakeTorque;
            drivenB.BrakeTorque = brakeInput * brakeTorque;
            drivenA.MotorTorque = 0f;
            drivenB.MotorTorque = 0f;
        }
        else
        {
            for (int i = 0; i < 4; i++) wheelColliders[i].BrakeTorque = 0f;
        }
        bool handbrake = handbrakeInput > 0f;
        if (handbrake)
        {
            wheelColliders[2].BrakeTorque = handbrakeInput * handbrakeTourque;
            wheelColliders[3].BrakeTorque = handbrakeInput * handbrakeTourque;
        }
        // The handbrake locks the rear wheels on purpose: anti-lock stays out of its way.
        wheelColliders[2].AntiLock = !handbrake;
        wheelColliders[3].AntiLock = !handbrake;

        var v = rb!.Velocity;
        if (motorInput == 0f && brakeInput == 0f && v.Length() > 1f)
            rb.AddForce((velocityDir.Z >= 0.01f ? -t.Forward : t.Forward) * CoastingForce);
        brakelightGroup?.SetActive(brakeInput > 0.3f);

        SteeringAssist();

        // Traction: the driven pair holds the road harder sideways.
        SetSidewaysStiffness(drivenA, traction + 1f);
        SetSidewaysStiffness(drivenB, traction + 1f);

        // Steering: the lock closes to half its range towards twice the top speed.
        currentSteerAngle = MathEx.Lerp(maxSteerAngle, maxSteerAngle / 2f, currentSpeed / MathF.Max(1e-3f, topSpeed * 2f));
        float steer = Math.Clamp(steerInput * currentSteerAngle, -maxSteerAngle, maxSteerAngle);
        wheelColliders[0].SteerAngle = steer;
        wheelColliders[1].SteerAngle = steer;

        // Reverse engages on the brake once the car has stopped going forward.
        if (brakeInput > 0f && velocityDir.Z <= 0.01f)
        {
            reversing = true;
            speedLimit = maxReverseSpeed;
        }
        else
        {
            reversing = false;
            speedLimit = topSpeed;
        }

        if (steeringWheel is not null)
        {
            var aim = Quaternion.CreateFromAxisAngle(t.Forward, -2f * wheelColliders[0].SteerAngle * MathEx.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(t.Right, 10f * MathEx.Deg2Rad) * t.Rotation;
            steeringWheel.Rotation = Quaternion.Slerp(steeringWheel.Rotation, aim, MathEx.Clamp01(Time.DeltaTime * 5f));
        }

        if (currentSpeed < speedLimit && motorInput > 0f) rb.AddForce(t.Forward * boost);

        Slipstream();
        Nitro(dt);
    }

    private static void SetSidewaysStiffness(WheelCollider w, float stiffness)
    {
        var c = w.SidewaysFriction;
        if (c.Stiffness == stiffness) return;
        c.Stiffness = stiffness;
        w.SidewaysFriction = c;
    }

    /// <summary>
    /// With all four wheels down and a heading change under 10 degrees since the last step, the
    /// velocity turns with the car by part of that change, so the car goes where it points.
    /// </summary>
    private void SteeringAssist()
    {
        for (int i = 0; i < 4; i++)
            if (!wheelColliders[i].IsGrounded) return;
        float heading = Transform.EulerAngles.Y;
        float change = heading - currentRotation;
        if (MathF.Abs(change) < 10f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, change * steerHelper * 0.5f * MathEx.Deg2Rad);
            rb!.Velocity = Vector3.Transform(rb.Velocity, turn);
        }
        currentRotation = heading;
    }

    /// <summary>
    /// Each axle pushes down the side whose suspension is more extended and lifts the other, by the
    /// difference in travel; a wheel in the air counts as fully extended and gets no push. Under
    /// power with both rear wheels down, the steering adds a turn-in torque.
    /// </summary>
    private void AntiRoll()
    {
        AntiRollBar(wheelColliders[0], wheelColliders[1]);
        AntiRollBar(wheelColliders[2], wheelColliders[3]);
        if (wheelColliders[2].IsGrounded && wheelColliders[3].IsGrounded && currentSpeed > 5f)
            rb!.AddTorque(Transform.Up * steerInput * motorInput * TurnInTorque);
    }

    private void AntiRollBar(WheelCollider left, WheelCollider right)
    {
        bool leftDown = left.GetGroundHit(out var leftHit);
        bool rightDown = right.GetGroundHit(out var rightHit);
        var (onLeft, onRight) = AntiRollForces(leftDown ? Travel(left, leftHit) : null, rightDown ? Travel(right, rightHit) : null, antiRollAmount);
        if (onLeft is { } l) rb!.AddForceAtPosition(left.Transform.Up * l, left.Transform.Position);
        if (onRight is { } r) rb!.AddForceAtPosition(right.Transform.Up * r, right.Transform.Position);
    }

    /// <summary>
    /// The anti-roll bar's push along each wheel's up axis from the two wheels' suspension travel
    /// (null: the wheel is off the ground, which counts as fully out and gets no push).
    /// </summary>
    public static (float? left, float? right) AntiRollForces(float? leftTravel, float? rightTravel, float amount)
    {
        float force = ((leftTravel ?? 1f) - (rightTravel ?? 1f)) * amount;
        return (leftTravel is null ? null : -force, rightTravel is null ? null : force);
    }

    /// <summary>Suspension extension, 0 fully compressed to 1 fully out.</summary>
    public static float Travel(WheelCollider w, in WheelHit hit)
    {
        var local = w.Transform.InverseTransformPoint(hit.Point) - w.Center;
        return (-local.Y - w.Radius) / MathF.Max(1e-3f, w.SuspensionDistance);
    }
}
