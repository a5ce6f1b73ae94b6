using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The car's controls each physics step: pedals and the choice of drive or reverse, engine torque to
/// the driven wheels (none to a wheel in the air, traction control while one spins), brakes with
/// anti-lock and the handbrake, a parked car holding itself, steering whose lock follows the speed,
/// and the stability assist that keeps a car from spinning when the driver asks too much of it.
/// </summary>
public sealed partial class PlayerVehicle
{
    /// <summary>Seconds the car must stand still with the brake held before reverse engages (and with the throttle held before drive does).</summary>
    public float ReverseDelay { get; set; } = 0.3f;

    /// <summary>Below this speed (m/s) the car counts as standing still.</summary>
    public const float StandstillSpeed = 0.3f;

    /// <summary>Share of the full brake a parked car with nobody on the pedals holds itself with.</summary>
    public float ParkingBrakeShare { get; set; } = 0.5f;

    /// <summary>
    /// The sideways pull (in g) the steering lock is sized for at speed: past what the tyres can
    /// hold, more lock only scrubs the front or, flicked in, spins the car.
    /// </summary>
    public float SteerGrip { get; set; } = 1f;

    /// <summary>Degrees of lock added to the grip-sized lock at speed, for the front tyres' slip angle.</summary>
    public float SteerSlipAllowance { get; set; } = 4f;

    /// <summary>Seconds the steering takes from straight ahead to full lock.</summary>
    public float SteerSeconds { get; set; } = 0.18f;

    /// <summary>Strength of the stability assist, 0 (off) to 1; it rests while the handbrake is pulled.</summary>
    public float StabilityAssist { get; set; } = 1f;

    // Stability assist tuning: yaw beyond what the steering asks for is taken out with this rate (1/s),
    // body slip beyond the free angle (radians) is turned back with this gain (rad/s² per radian), and
    // the assist never turns the car faster than the largest angular acceleration (rad/s²).
    private const float YawGain = 6f;
    private const float YawTolerance = 0.05f;
    private const float SlipFree = 0.1f;
    private const float SlipGain = 10f;
    private const float AssistMaxAcceleration = 4f;
    private const float AssistGrip = 1.1f;

    private float wheelBase = 2.6f;

    /// <summary>Steering lock at a forward speed (m/s), degrees.</summary>
    public float SteerLockAt(float speed)
    {
        float topKmh = SpeedUnits.FromMetresPerSecond(SpeedUnits.ToMetresPerSecond(TopSpeed, SpeedUnit), SpeedUnit.KilometresPerHour);
        float kmh = MathF.Abs(speed) * 3.6f;
        float byDesign = MathEx.Lerp(LowSpeedSteerAngle, HighSpeedSteerAngle, MathEx.Clamp01(kmh / MathF.Max(1f, topKmh * 0.6f)));
        float v = MathF.Max(0.1f, MathF.Abs(speed));
        float byGrip = MathF.Atan(wheelBase * SteerGrip * 9.81f / (v * v)) * MathEx.Rad2Deg + SteerSlipAllowance;
        return MathF.Max(0f, MathF.Min(byDesign, byGrip));
    }

    private void Drive(float dt)
    {
        var fwdSpeed = ForwardSpeedMs;
        float kmh = SpeedUnits.FromMetresPerSecond(MathF.Abs(fwdSpeed), SpeedUnit.KilometresPerHour);
        float topKmh = SpeedUnits.FromMetresPerSecond(SpeedUnits.ToMetresPerSecond(TopSpeed, SpeedUnit), SpeedUnit.KilometresPerHour);
        var inp = Inputs;

        ChooseDirection(inp, fwdSpeed, dt);
        float pedal = reversing ? inp.Brake : inp.Throttle;
        float brake = reversing ? inp.Throttle : inp.Brake;

        bool boosting = inp.Boost > 0.1f && !reversing && pedal > 0.1f;
        float limit = boosting ? topKmh * (1f + BoostTopSpeedShare) : topKmh;
        float torque = Drivetrain.Step(DrivenWheelRpm(), pedal, reversing, kmh, limit, dt);

        int driven = DrivenCount;
        bool parked = pedal < 0.05f && brake < 0.05f && MathF.Abs(fwdSpeed) < 0.5f;
        bool handbrake = inp.Handbrake > 0.1f;
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            w.MotorTorque = IsDriven(i) ? torque / driven * WheelDrive(i, torque, dt) : 0f;
            float b = brake * MaxBrakeTorque * (i < 2 ? 1.2f : 0.8f);
            if (i >= 2 && handbrake) b = MathF.Max(b, inp.Handbrake * HandbrakeTorque);
            // A parked car with nobody on the pedals holds itself.
            if (parked) b = MathF.Max(b, MaxBrakeTorque * ParkingBrakeShare);
            w.BrakeTorque = b;
            w.Handbraking = i >= 2 && handbrake;
            // The handbrake locks the rear wheels on purpose: anti-lock stays out of its way.
            w.Collider.AntiLock = !w.Handbraking;
        }

        float lockAngle = SteerLockAt(fwdSpeed);
        float rate = MathF.Max(LowSpeedSteerAngle, lockAngle) / MathF.Max(0.02f, SteerSeconds);
        steerAngle = MathEx.MoveTowards(steerAngle, inp.Steer * lockAngle, rate * dt);
        wheels[0].SteerAngle = steerAngle;
        wheels[1].SteerAngle = steerAngle;

        var rb = Rigidbody;
        var v = rb.Velocity;
        float speed = v.Length();
        bool grounded = IsGrounded;
        // Downforce grows with the square of the speed and presses the tyres into the road.
        if (grounded) rb.AddForce(-Transform.Up * Downforce * speed * speed);
        if (speed > 0.01f) rb.AddForce(-v * speed * AirDrag);
        // Boost is a push of its own, like a nitro bottle, not more engine torque: it works even
        // when the tyres are already at the limit of their grip, and stops at the raised top speed.
        if (boosting && grounded) rb.AddForce(Transform.Forward * Mass * BoostAcceleration * BoostPower * Drivetrain.SpeedLimit(kmh, limit));
        AntiRollBar(wheels[0], wheels[1]);
        AntiRollBar(wheels[2], wheels[3]);
        Stabilise();
    }

    /// <summary>
    /// Brake held at a standstill selects reverse, throttle at a standstill selects drive, each only
    /// once the car has stood still for a moment: braking to a stop never rolls straight on backwards.
    /// The handbrake never selects reverse.
    /// </summary>
    private void ChooseDirection(VehicleInputs inp, float fwdSpeed, float dt)
    {
        bool still = MathF.Abs(fwdSpeed) < StandstillSpeed;
        bool wantsOther = reversing
            ? inp.Throttle > 0.1f && inp.Brake < 0.1f
            : inp.Brake > 0.1f && inp.Throttle < 0.1f && inp.Handbrake < 0.1f;
        standstill = still && wantsOther ? standstill + dt : 0f;
        if (standstill < ReverseDelay) return;
        reversing = !reversing;
        standstill = 0f;
    }

    private int DrivenCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < 4; i++) if (IsDriven(i)) n++;
            return n;
        }
    }

    private bool IsDriven(int i) => !wheels[i].IsDetached && (i < 2 ? FrontWheelDrive : RearWheelDrive);

    // The gearbox follows the road speed, not the driven wheels: a spinning wheel would otherwise
    // shift up in the middle of a wheelspin and leave the car bogged down in too high a gear.
    private float DrivenWheelRpm() => ForwardSpeedMs / (2f * MathF.PI * MathF.Max(0.1f, wheels[2].Radius)) * 60f;

    /// <summary>
    /// Share of its torque a driven wheel gets: none in the air (the engine would only race it) or
    /// past the rev limit, and less while traction control catches a wheelspin.
    /// </summary>
    private float WheelDrive(int i, float torque, float dt)
    {
        var w = wheels[i];
        if (!w.IsGrounded)
        {
            traction[i] = 1f;
            return 0f;
        }
        if (MathF.Abs(w.Rpm) * Drivetrain.OverallRatio > Drivetrain.MaxRpm) return 0f;
        return Traction(i, torque, dt);
    }

    /// <summary>
    /// Traction control: a driven wheel gets no more torque than its tyre can pass on at its peak
    /// grip under the load it carries on this ground (less the share its cornering takes), and less
    /// again while it really spins past the peak (the slip once the tyre has answered, not the push of the motor), so a full-throttle
    /// start accelerates instead of smoking the tyres, on a hill as on the flat.
    /// </summary>
    private float Traction(int i, float torque, float dt)
    {
        var w = wheels[i];
        var c = w.Collider;
        if (!c.GetGroundHit(out var hit) || torque == 0f) return 1f;
        var curve = c.ForwardFriction;
        bool slipping = hit.ForwardSlip * MathF.Sign(torque) > curve.ExtremumSlip;
        traction[i] = Math.Clamp(traction[i] + (slipping ? -4f : 2f) * dt, 0.5f, 1f);
        // Grip spent holding the car in a turn is not there to drive it: the capacity shrinks with the
        // tyre's sideways slip, so full throttle out of a bend does not push the tail wide.
        float side = MathF.Min(1f, MathF.Abs(hit.SidewaysSlip) / MathF.Max(1e-3f, c.SidewaysFriction.ExtremumSlip));
        float capacity = c.GripTorque * MathF.Sqrt(MathF.Max(0.1f, 1f - side * side));
        float share = MathF.Abs(torque) / MathF.Max(1, DrivenCount);
        return share <= 1e-3f ? 1f : MathF.Min(1f, capacity * traction[i] / share);
    }

    /// <summary>
    /// The anti-roll bar leans on one side of an axle against the other while both wheels stand on
    /// the ground; with one of them in the air (off a ramp's lip, over a kerb) it has nothing to
    /// push against and leaves the body alone, instead of rolling it.
    /// </summary>
    private void AntiRollBar(VehicleWheel left, VehicleWheel right)
    {
        if (left.IsDetached || right.IsDetached || !left.IsGrounded || !right.IsGrounded) return;
        float force = (left.Travel - right.Travel) * AntiRoll;
        Rigidbody.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position);
        Rigidbody.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position);
    }

    /// <summary>
    /// The stability assist: when the car turns faster than its steering and grip call for, or its
    /// tail steps out past a few degrees, a turning push brings the nose back in line with the path.
    /// It never adds to a turn the driver asked for, rests in the air, in reverse and under the
    /// handbrake (whose slide is wanted), and is gentle enough that the car still feels its tyres.
    /// </summary>
    private void Stabilise()
    {
        if (StabilityAssist <= 0f) return;
        int grounded = 0;
        foreach (var w in wheels) if (w.IsGrounded) grounded++;
        if (grounded == 0) { Level(); return; }
        if (grounded < 3 || reversing || Inputs.Handbrake > 0.1f) return;
        var t = Transform;
        var up = t.Up;
        var v = Rigidbody.Velocity;
        float vf = Vector3.Dot(v, t.Forward);
        if (vf < 3f) return;
        float vs = Vector3.Dot(v, t.Right);
        float yawRate = Vector3.Dot(Rigidbody.AngularVelocity, up);
        float most = AssistGrip * 9.81f / vf;
        float wanted = Math.Clamp(vf * MathF.Tan(steerAngle * MathEx.Deg2Rad) / wheelBase, -most, most);
        float excess = yawRate - Math.Clamp(yawRate, MathF.Min(0f, wanted) - YawTolerance, MathF.Max(0f, wanted) + YawTolerance);
        float slip = MathF.Atan2(vs, vf);
        float slipExcess = slip - Math.Clamp(slip, -SlipFree, SlipFree);
        float accel = Math.Clamp((SlipGain * slipExcess - YawGain * excess) * StabilityAssist, -AssistMaxAcceleration, AssistMaxAcceleration);
        if (accel != 0f) Rigidbody.AddTorque(up * accel, ForceMode.Acceleration);
    }

    // In the air: how hard the car is levelled (rad/s² per radian of lean) and its turning damped (per second).
    private const float AirLevelGain = 8f;
    private const float AirRollDamping = 4f;
    private const float AirPitchGain = 3f;
    private const float AirPitchDamping = 2.5f;
    private const float AirYawDamping = 3f;
    private const float AirMaxAcceleration = 6f;

    /// <summary>
    /// In the air the assist levels the car and calms its turning, so a kick from the lip of a ramp
    /// (one wheel leaving a moment after the other) does not land it on its side or at an angle.
    /// </summary>
    private void Level()
    {
        var t = Transform;
        var w = Rigidbody.AngularVelocity;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        if (up.Y < 0.3f) return; // upside down or on its side: leave a real crash alone
        float roll = MathF.Asin(Math.Clamp(right.Y, -1f, 1f));   // positive: the right side is up
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)); // positive: the nose is up
        // Rotation about the forward axis that lowers the right side is negative (right-handed about +Z).
        float rollAccel = -(AirLevelGain * roll + AirRollDamping * Vector3.Dot(w, forward));
        // Rotation about the right axis that lifts the nose is negative.
        float pitchAccel = AirPitchGain * pitch - AirPitchDamping * Vector3.Dot(w, right);
        float yawAccel = -AirYawDamping * Vector3.Dot(w, up);
        var accel = (forward * rollAccel + right * pitchAccel + up * yawAccel) * StabilityAssist;
        float size = accel.Length();
        if (size > AirMaxAcceleration) accel *= AirMaxAcceleration / size;
        Rigidbody.AddTorque(accel, ForceMode.Acceleration);
    }
}
