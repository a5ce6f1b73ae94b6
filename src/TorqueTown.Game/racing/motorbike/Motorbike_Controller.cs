using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace Kestrel;

/// <summary>
/// The racing kit's motorbike: a body on a front and a rear wheel collider. The rear wheel takes the
/// engine and the brake; the body gets a brake push, a coasting drag, a launch boost, downforce and
/// a steering assist that bends the velocity with the heading. The body itself never rolls: the
/// visible chassis (with the rider on it) leans into the turn by the rate of turning, so at speed
/// the bike stays up and goes where it is steered. Pushed past what the tyres and the rider can
/// take (a hard knock, the rear sliding out at speed, a somersault) it goes down, slides to rest
/// and is stood up again. Gears, the limiter, slipstream, nitro and the sounds are shared with the car.
/// </summary>
public sealed partial class Motorbike_Controller : KitVehicle
{
    // Settings -----------------------------------------------------------------------------------

    /// <summary>Rear wheel motor torque at full throttle (N·m).</summary>
    public float engineTorque = 1000f;
    /// <summary>Rear wheel brake torque at full brake (N·m).</summary>
    public float brakeTorque = 1000f;
    /// <summary>Forward push (N) while accelerating below the limit.</summary>
    public float boost = 2000f;
    /// <summary>Backward push (N) at full brake.</summary>
    public float brakeForce = 8000f;
    public float downforce = 100f;
    /// <summary>Lean (degrees) per radian a second of turning.</summary>
    public float leanAmount = 60f;
    public float maxLeanAngle = 40f;
    public float leanDamping = 2.5f;
    /// <summary>Share of a heading change handed to the velocity each step.</summary>
    public float steerHelper = 0.5f;
    /// <summary>The rear tyre's sideways grip is traction + 1.</summary>
    public float traction = 0.5f;

    public Transform? frontWheelTransform, rearWheelTransform;
    public WheelCollider? frontWheelCollider, rearWheelCollider;
    /// <summary>The visible bike that leans (frame, bodywork, the rider); the body under it stays upright.</summary>
    public Transform? chassis;
    /// <summary>Bars and forks, turned about the steering head.</summary>
    public Transform? handlebars;

    // Working state --------------------------------------------------------------------------------

    /// <summary>Degrees the chassis leans; negative leans right.</summary>
    public float lean;
    /// <summary>Colliders [front, rear].</summary>
    public WheelCollider[] wheelColliders = [];
    /// <summary>Wheel models in the colliders' order.</summary>
    public Transform?[] wheelTransforms = [];
    private Wheels?[] wheels = [];
    private float[] wheelSpin = [0f, 0f];
    /// <summary>The handlebars' pose with the wheel straight.</summary>
    private Quaternion handlebarsRest = Quaternion.Identity;
    private Vector3[] wheelRest = [];
    private Vector3 lastScaledCom;

    /// <summary>Coasting drag (N) with neither throttle nor brake.</summary>
    public const float CoastingForce = 250f;
    /// <summary>Speed limit (display unit) while reversing.</summary>
    public const float ReverseSpeedLimit = 10f;

    private bool ready;

    protected override WheelCollider? UpshiftWheel => rearWheelCollider;

    protected override void CutDrive()
    {
        if (ready) rearWheelCollider!.MotorTorque = 0f;
    }

    protected override void Start()
    {
        if (frontWheelCollider is null || rearWheelCollider is null)
        {
            Log.Error($"The motorbike '{Name}' needs its front and rear wheel colliders; it stays parked");
            return;
        }
        SetUpCommon();
        if (rb is not null)
        {
            rb.Drag = 0.01f;
            rb.AngularDrag = 0f;
            rb.MaxAngularVelocity = 2f;
            lastScaledCom = rb.CenterOfMass;
        }
        wheelColliders = [frontWheelCollider, rearWheelCollider];
        wheelTransforms = [frontWheelTransform, rearWheelTransform];
        wheels = new Wheels?[2];
        wheelRest = new Vector3[2];
        for (int i = 0; i < 2; i++)
        {
            wheels[i] = wheelColliders[i].GetComponent<Wheels>();
            wheels[i]?.SetupWheelCollider(150f, 60000f, 4500f);
            if (wheelTransforms[i] is { } model) wheelRest[i] = model.LocalPosition;
        }
        if (handlebars is not null) handlebarsRest = handlebars.LocalRotation;
        // On the grid the bike waits for the start.
        if (RaceManager.instance is not null) controllable = false;
        ready = true;
    }

    // Every frame -----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!ready) return;
        ShiftGears();
        for (int i = 0; i < 2; i++)
        {
            var w = wheels[i];
            if (w is null) continue;
            bool down = wheelColliders[i].GetGroundHit(out var hit);
            w.shouldEmit = down && (MathF.Abs(hit.ForwardSlip) >= forwardSlipLimit || MathF.Abs(hit.SidewaysSlip) >= sidewaySlipLimit);
        }
        AlignWheels(Time.DeltaTime);
        // A bike played back takes its pose from the recording: it neither falls nor gets up by itself.
        if (!ReplayPlaying) WatchForFall(Time.DeltaTime);
        MeasureSpeed();
    }

    /// <summary>
    /// The wheel models roll by their colliders' spin and ride their suspension; the front one and
    /// the bars turn with the steering. Both hang under the chassis, so they lean with it.
    /// </summary>
    private void AlignWheels(float dt)
    {
        float steer = frontWheelCollider!.SteerAngle;
        for (int i = 0; i < 2; i++)
        {
            var wc = wheelColliders[i];
            wheelSpin[i] = (wheelSpin[i] + dt * wc.Rpm / 60f * 360f) % 360f;
            if (wheelTransforms[i] is not { } model) continue;
            // The suspension: the wheel rides up and down from where it was drawn at rest.
            wc.GetWorldPose(out var pose, out _);
            float travel = Vector3.Dot(wc.Transform.TransformPoint(wc.Center) - pose, wc.Transform.Up);
            float rest = i < restDrops.Length ? restDrops[i] : travel;
            model.LocalPosition = wheelRest[i] + Vector3.UnitY * Math.Clamp(rest - travel, -wc.SuspensionDistance, wc.SuspensionDistance);
            float yaw = i == 0 ? steer : 0f;
            model.LocalRotation = MathEx.Euler(0f, yaw, 0f) * MathEx.Euler(wheelSpin[i], 0f, 0f);
        }
        if (handlebars is not null)
            handlebars.LocalRotation = handlebarsRest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathEx.Deg2Rad);
    }

    /// <summary>Set by the factory: how far below its mount each wheel hangs when the bike rests, where its model was drawn.</summary>
    public float[] restDrops = [];

    // Every physics step -----------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (!ready || rb is null) return;
        float dt = Time.FixedDeltaTime;
        RememberVelocity();
        if (ReplayPlaying) return;
        if (fallen) FallenStep(dt);
        else
        {
            if (controllable) Ride(dt);
            SpeedLimiter();
            Downforce(downforce);
            Lean(dt);
        }
        velocityDir = Transform.InverseTransformDirection(rb.Velocity);
    }

    internal void Ride(float dt)
    {
        var front = frontWheelCollider!;
        var rear = rearWheelCollider!;
        var t = Transform;

        // Torque on the rear wheel: forward on the throttle, backward on the brake once reversing.
        if (currentSpeed <= speedLimit) rear.MotorTorque = engineTorque * (reversing ? -brakeInput : motorInput);

        // Steering: the lock closes to half its range towards three times the top speed.
        currentSteerAngle = MathEx.Lerp(maxSteerAngle, maxSteerAngle / 2f, currentSpeed / MathF.Max(1e-3f, topSpeed * 3f));
        front.SteerAngle = Math.Clamp(steerInput * currentSteerAngle, -maxSteerAngle, maxSteerAngle);

        // Brake: the rear brake and a push back; the engine lets go.
        if (!reversing && brakeInput > 0f)
        {
            rb!.AddForce(-t.Forward * brakeForce);
            rear.BrakeTorque = brakeInput * brakeTorque;
            rear.MotorTorque = 0f;
        }
        else
        {
            front.BrakeTorque = 0f;
            rear.BrakeTorque = 0f;
        }
        if (motorInput == 0f && brakeInput == 0f && rb!.Velocity.Length() > 1f)
            rb.AddForce((velocityDir.Z >= 0.01f ? -t.Forward : t.Forward) * CoastingForce);
        brakelightGroup?.SetActive(motorInput < 0f || brakeInput > 0f);

        SteeringAssist();

        // Traction: the rear tyre holds harder sideways, so the bike turns in rather than steps out.
        var side = rear.SidewaysFriction;
        if (side.Stiffness != traction + 1f)
        {
            side.Stiffness = traction + 1f;
            rear.SidewaysFriction = side;
        }

        // Reverse engages on the brake once the bike has stopped going forward.
        if (brakeInput > 0f && velocityDir.Z <= 0.01f)
        {
            reversing = true;
            speedLimit = ReverseSpeedLimit;
        }
        else
        {
            reversing = false;
            speedLimit = topSpeed;
        }

        if (currentSpeed < speedLimit && motorInput > 0f) rb!.AddForce(t.Forward * (boost * MathF.Min(1f, motorInput)));

        Slipstream();
        Nitro(dt);
    }

    /// <summary>
    /// With both wheels down and a heading change under 10 degrees since the last step, the velocity
    /// turns with the bike by part of that change, so the bike goes where it points.
    /// </summary>
    private void SteeringAssist()
    {
        if (!frontWheelCollider!.IsGrounded || !rearWheelCollider!.IsGrounded) return;
        float heading = Transform.EulerAngles.Y;
        float change = MathEx.DeltaAngle(currentRotation, heading);
        if (MathF.Abs(change) < 10f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, change * steerHelper * MathEx.Deg2Rad);
            rb!.Velocity = Vector3.Transform(rb.Velocity, turn);
        }
        currentRotation = heading;
    }

    /// <summary>
    /// The chassis leans by the rate of turning (into the turn going forward), eased and held within
    /// the lean limit; the body under it is kept from rolling at all. Not during a replay.
    /// </summary>
    private void Lean(float dt)
    {
        if (chassis is null || ReplayPlaying) return;
        var t = Transform;
        float yawRate = Vector3.Dot(rb!.AngularVelocity, t.Up);
        float target = leanAmount * (velocityDir.Z >= 0f ? -yawRate : yawRate);
        lean = Math.Clamp(MathEx.Lerp(lean, target, dt * leanDamping), -maxLeanAngle, maxLeanAngle);
        chassis.LocalRotation = MathEx.Euler(0f, chassis.LocalEulerAngles.Y, lean);
        HoldUpright();
        // The centre of mass follows the bike's scale (a bike drawn bigger balances the same).
        if (centerOfMass is not null)
        {
            var s = t.LocalScale;
            var scaled = centerOfMass.LocalPosition * s;
            if (scaled != lastScaledCom)
            {
                rb.CenterOfMass = scaled;
                lastScaledCom = scaled;
            }
        }
    }

    /// <summary>Takes any roll out of the body, and out of its spin.</summary>
    private void HoldUpright()
    {
        var q = rb!.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        if (MathF.Abs(forward.Y) < 0.999f && up.Y > 0f)
        {
            var level = MathEx.LookRotation(forward, Vector3.UnitY);
            if (MathEx.AngleBetween(level, q) > 0.01f) rb.Rotation = level;
        }
        var w = rb.AngularVelocity;
        float roll = Vector3.Dot(w, forward);
        if (roll != 0f) rb.AngularVelocity = w - forward * roll;
    }

    /// <summary>A replay or a playing ghost moves the bike: the lean is left as recorded.</summary>
    private bool ReplayPlaying => RaceManager.instance is { _raceState: RaceState.Replay } || rb is { IsKinematic: true } && (ghost ??= GetComponent<GhostVehicle>()) is { play: true }
        || ReplayManager.instance is { replayState: ReplayState.Playing };

    private GhostVehicle? ghost;
}
