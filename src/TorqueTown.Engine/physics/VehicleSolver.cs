using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

/// <summary>
/// Solves the wheels of one body before Jitter steps it. It works on a copy of the body's velocity
/// that already holds this step's gravity, so a parked car's friction cancels the pull of the slope
/// within the same step instead of one step late (which would make it creep). Suspension is a soft
/// constraint solved implicitly (stable for stiff springs at the fixed step); tyre forces are
/// velocity constraints whose force limits come from the friction curves at the slip of the
/// sub-step, so a tyre never pushes past zero slip and stays stable at any speed. The brake is a
/// constraint on the wheel's spin solved together with the tyre: a brake strong enough holds the
/// wheel against whatever the tyre passes on (a car parked on a hill stays put), a weaker one slips
/// at its full torque. An anti-lock wheel never lets its brake take it past the tyre's peak.
/// </summary>
internal static class VehicleSolver
{
    private const int Iterations = 6;
    private const float SlipGuardSpeed = 1f;      // m/s: slip ratios and angles use at least this speed
    private const float StaticGripFull = 0.3f;    // m/s: below this the tyre grips like static friction
    private const float StaticGripNone = 1.5f;    // m/s: above this only the curves count
    private const float BumpBias = 0.2f;
    private const float CrawlSpeed = 0.5f;        // m/s: below this a driven car is kept awake
    private const float AntiLockSpeed = 1.5f;     // m/s: below this anti-lock brakes hold like plain ones
    private const float AntiLockShare = 0.93f;    // of the tyre's peak torque an anti-lock brake may ask for

    private struct WheelState
    {
        public WheelCollider W;
        public bool Grounded;
        public Vector3 Point, Normal, Up, Forward, Side, Arm;
        public float Compression, Travel, Target;
        public float InvUp, InvForward, InvSide;
        public Vector3 ArmUp, ArmForward, ArmSide;      // inverse-inertia times (arm x direction)
        public float Grip;                             // ground friction relative to the default
        public Collider? Ground;
        public RigidBody? GroundBody;
        public Vector3 GroundImpulse;
        public float SpringImpulse, BumpImpulse, ForwardImpulse, SideImpulse;
        public float LimitForward, LimitSide, LimitTotal;
        public float BrakeLimit, BrakeImpulse;          // the brake's largest and accumulated impulse on the spin
        public float BrakeFull;                        // the brake's impulse before anti-lock eases it
        public bool AntiLock;                          // anti-lock works this sub-step
        public bool Held;                              // the brake holds the wheel still this iteration
        public float ForceSum;
        public float Slip, SlipAngle;
    }

    [ThreadStatic] private static WheelState[]? scratch;

    public static void Solve(PhysicsSystem sys, Rigidbody rb, float dt)
    {
        var body = rb.body;
        if (body is null || rb.IsKinematic) { Idle(rb, dt); return; }
        var wheels = rb.wheels;
        int n = wheels.Count;
        if (!body.IsActive)
        {
            // A resting car stays asleep until its driver does something.
            bool input = false;
            foreach (var w in wheels)
                if (w.IsActiveAndEnabled && (w.MotorTorque != 0f || w.BrakeTorque != w.lastBrake || w.SteerAngle != w.lastSteer)) input = true;
            if (!input) return;
            body.SetActivationState(true);
        }
        else if (body.Velocity.Length() < CrawlSpeed)
        {
            // A car the driver is pulling away at a crawl must not fall asleep (and stop dead) on
            // the way: the world only sees it moving slowly.
            foreach (var w in wheels)
                if (w.IsActiveAndEnabled && w.MotorTorque != 0f) { body.SetActivationState(true); break; }
        }
        if (scratch is null || scratch.Length < n) scratch = new WheelState[Math.Max(4, n)];
        var ws = scratch;

        float invMass = 1f / rb.Mass;
        var invI = body.Data.InverseInertiaWorld;
        var com = body.Position.ToV();
        var v = body.Velocity.ToV();
        var omega = body.AngularVelocity.ToV();
        var gravity = rb.UseGravity ? sys.Gravity : Vector3.Zero;

        float speed = v.Length();
        int substeps = 1;
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            substeps = Math.Max(substeps, speed < w.substepThreshold ? w.stepsBelow : w.stepsAbove);
            Sense(sys, rb, w, com, invMass, invI, ref ws[i]);
        }
        float h = dt / substeps;

        for (int s = 0; s < substeps; s++)
        {
            v += gravity * h;
            for (int i = 0; i < n; i++) BeginSubstep(ref ws[i], v, omega, com, h);
            for (int it = 0; it < Iterations; it++)
                for (int i = 0; i < n; i++)
                    if (ws[i].Grounded && ws[i].W.IsActiveAndEnabled) Iterate(ref ws[i], ref v, ref omega, invMass, invI, h);
            for (int i = 0; i < n; i++) EndSubstep(ref ws[i], v, omega, h);
        }

        // Jitter adds this step's gravity itself. Written to the raw state: the property setter would
        // count the (gravity-sized) velocity as motion and never let a parked car fall asleep.
        if (body.AllowedMotion == MotionAxes.All)
        {
            ref var data = ref body.Data;
            data.Velocity = (v - gravity * dt).ToJ();
            data.AngularVelocity = omega.ToJ();
        }
        else
        {
            // The setters clear the components of locked axes.
            body.Velocity = (v - gravity * dt).ToJ();
            body.AngularVelocity = omega.ToJ();
        }
        for (int i = 0; i < n; i++) Finish(ref ws[i], substeps, dt);
    }

    /// <summary>A wheel of a kinematic or missing body only spins down.</summary>
    private static void Idle(Rigidbody rb, float dt)
    {
        foreach (var w in rb.wheels)
        {
            w.grounded = false;
            w.angularVelocity /= 1f + w.WheelDampingRate * dt / MathF.Max(1e-4f, w.Inertia);
        }
    }

    private static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => JVector.Transform(v.ToJ(), m).ToV();

    /// <summary>Casts the suspension ray and sets up the contact frame and effective masses.</summary>
    private static void Sense(PhysicsSystem sys, Rigidbody rb, WheelCollider w, Vector3 com, float invMass, in JSymmetricMatrix invI, ref WheelState st)
    {
        st = default;
        st.W = w;
        var t = w.Transform;
        var up = t.Up;
        var attach = t.TransformPoint(w.Center);
        float reach = w.SuspensionDistance + w.Radius;
        st.Up = up;
        st.Travel = w.SuspensionDistance;
        st.Target = w.SuspensionSpring.TargetPosition * w.SuspensionDistance;
        if (!w.IsActiveAndEnabled) return;
        int mask = sys.CollisionMaskOf(w.GameObject.Layer);
        if (!sys.WheelRay(attach, -up, reach, mask, rb.body!, out var hit)) return;
        st.Grounded = true;
        st.Point = hit.Point;
        st.Normal = hit.Normal;
        st.Compression = reach - hit.Distance;
        st.Ground = hit.Collider;
        var gr = hit.Collider.owner;
        st.GroundBody = gr is not null && !gr.IsKinematic ? gr.body : null;
        var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathEx.Deg2Rad);
        var fwd = Vector3.Transform(t.Forward, steer);
        var f = fwd - st.Normal * Vector3.Dot(fwd, st.Normal);
        st.Forward = JitterMath.SafeNormalize(f, Vector3.Cross(t.Right, st.Normal));
        st.Side = Vector3.Cross(st.Normal, st.Forward);
        st.Arm = st.Point - com;
        // The ground pushes along its normal; pushing along the tilted strut would shove a pitched car sideways.
        st.ArmUp = Mul(invI, Vector3.Cross(st.Arm, st.Normal));
        // Tyre forces may act higher up than the contact (ForceAppPointDistance) so a car leans
        // less in a turn; the slip is still measured at the contact.
        var pushArm = st.Arm + up * MathF.Max(0f, w.ForceAppPointDistance);
        st.ArmForward = Mul(invI, Vector3.Cross(pushArm, st.Forward));
        st.ArmSide = Mul(invI, Vector3.Cross(pushArm, st.Side));
        st.InvUp = invMass + Vector3.Dot(Vector3.Cross(st.Arm, st.Normal), st.ArmUp);
        st.InvForward = invMass + Vector3.Dot(Vector3.Cross(st.Arm, st.Forward), st.ArmForward);
        st.InvSide = invMass + Vector3.Dot(Vector3.Cross(st.Arm, st.Side), st.ArmSide);
        st.Grip = hit.Collider.EffectiveMaterial.Friction / PhysicMaterial.DefaultFriction;
    }

    private static Vector3 GroundVelocity(in WheelState st)
    {
        var owner = st.Ground?.owner;
        if (owner?.body is not { } gb) return Vector3.Zero;
        return gb.Velocity.ToV() + Vector3.Cross(gb.AngularVelocity.ToV(), st.Point - gb.Position.ToV());
    }

    /// <summary>Drive and damping on the wheel's spin, the brake's limit, then the grip limits from the slip of this sub-step.</summary>
    private static void BeginSubstep(ref WheelState st, Vector3 v, Vector3 omega, Vector3 com, float h)
    {
        var w = st.W;
        float inertia = MathF.Max(1e-4f, w.Inertia);
        float r = w.Radius;
        st.SpringImpulse = st.BumpImpulse = st.ForwardImpulse = st.SideImpulse = st.BrakeImpulse = 0f;
        st.BrakeLimit = st.BrakeFull = 0f;
        st.Held = st.AntiLock = false;
        if (!w.IsActiveAndEnabled) return;
        float motor = float.IsFinite(w.MotorTorque) ? w.MotorTorque : 0f;
        float brake = float.IsFinite(w.BrakeTorque) ? MathF.Max(0f, w.BrakeTorque) : 0f;
        float before = w.angularVelocity;
        w.angularVelocity += motor * h / inertia;
        w.angularVelocity /= 1f + MathF.Max(0f, w.WheelDampingRate) * h / inertia;

        float load = 0f, forwardSpeed = 0f, sideSpeed = 0f;
        if (st.Grounded)
        {
            var vc = v + Vector3.Cross(omega, st.Arm) - GroundVelocity(st);
            forwardSpeed = Vector3.Dot(vc, st.Forward);
            sideSpeed = Vector3.Dot(vc, st.Side);
            load = MathF.Max(0f, w.SuspensionSpring.Spring * (st.Compression - st.Target) - w.SuspensionSpring.Damper * Vector3.Dot(vc, st.Normal));
        }
        float denominator = MathF.Max(MathF.Abs(forwardSpeed), SlipGuardSpeed);
        var fc = w.ForwardFriction;
        var sc = w.SidewaysFriction;

        // Anti-lock: above walking pace the brake never asks more of the wheel than the tyre can pass
        // on at its peak (measured against the load as solved, in the iterations), so the wheel keeps
        // turning at no more than the peak's slip.
        st.AntiLock = w.AntiLock && st.Grounded && brake > 0f && MathF.Abs(forwardSpeed) > AntiLockSpeed;

        // Rolling resistance acts like a light brake, so a car on the flat rolls to a stop.
        float rolling = MathF.Max(0f, w.RollingResistance) * load * r;
        st.BrakeLimit = st.BrakeFull = (brake + rolling) * h;
        if (!st.Grounded)
        {
            // In the air nothing holds the wheel back but its brake.
            float dw = MathF.Min(MathF.Abs(w.angularVelocity), brake * h / inertia);
            w.angularVelocity -= MathF.Sign(w.angularVelocity) * dw;
            return;
        }

        // The limits follow the slip the wheel would reach this sub-step if the tyre passed nothing on:
        // the motor's push and the brake's pull both show as slip before the tyre answers them. A
        // tyre that grips (its slip as it stands is within the peak's) can take up to its peak,
        // however hard it is pushed; only one that already slides has the lower grip of a slide.
        // An anti-lock wheel is kept at the peak's slip at most.
        float predicted = w.angularVelocity;
        if (brake > 0f) predicted -= MathF.Sign(predicted) * MathF.Min(MathF.Abs(predicted), brake * h / inertia);
        float slip = (predicted * r - forwardSpeed) / denominator;
        float standing = (before * r - forwardSpeed) / denominator;
        if (st.AntiLock || MathF.Abs(standing) <= fc.ExtremumSlip) slip = Math.Clamp(slip, -fc.ExtremumSlip, fc.ExtremumSlip);
        float angle = MathF.Atan(sideSpeed / denominator);
        st.SlipAngle = angle;

        // Combined slip: each direction takes its share of the curve at the total normalised slip.
        float sx = slip / MathF.Max(1e-4f, fc.ExtremumSlip);
        float sy = angle / MathF.Max(1e-4f, sc.ExtremumSlip);
        float rho = MathF.Sqrt(sx * sx + sy * sy);
        float fx = 0f, fy = 0f;
        if (rho > 1e-6f)
        {
            fx = fc.Evaluate(rho * fc.ExtremumSlip) * MathF.Abs(sx) / rho;
            fy = sc.Evaluate(rho * sc.ExtremumSlip) * MathF.Abs(sy) / rho;
        }
        float tangential = MathF.Sqrt(forwardSpeed * forwardSpeed + sideSpeed * sideSpeed);
        float still = 1f - Math.Clamp((tangential - StaticGripFull) / (StaticGripNone - StaticGripFull), 0f, 1f);
        float staticForward = still * fc.Peak;
        float staticSide = still * sc.Peak;
        st.LimitForward = st.Grip * MathF.Max(fx, staticForward);
        st.LimitSide = st.Grip * MathF.Max(fy, staticSide);
        st.LimitTotal = st.Grip * MathF.Max(MathF.Sqrt(fx * fx + fy * fy), still * MathF.Max(fc.Peak, sc.Peak));
    }

    private static void Push(ref WheelState st, ref Vector3 v, ref Vector3 omega, float invMass, Vector3 dir, Vector3 arm, float impulse)
    {
        v += dir * (impulse * invMass);
        omega += arm * impulse;
        st.GroundImpulse -= dir * impulse;
    }

    private static void Iterate(ref WheelState st, ref Vector3 v, ref Vector3 omega, float invMass, in JSymmetricMatrix invI, float h)
    {
        var w = st.W;
        var spring = w.SuspensionSpring;
        float k = MathF.Max(0f, spring.Spring), c = MathF.Max(0f, spring.Damper);
        var groundV = GroundVelocity(st);
        var vc = v + Vector3.Cross(omega, st.Arm) - groundV;

        // Suspension, implicit: the force uses the end-of-step velocity and compression.
        float u = Vector3.Dot(vc, st.Normal);
        float beta = k * h + c;
        float e = st.Compression - st.Target;
        float d = (k * e - beta * u - st.SpringImpulse / h) / (1f / h + beta * st.InvUp);
        float total = MathF.Max(0f, st.SpringImpulse + d);
        d = total - st.SpringImpulse;
        st.SpringImpulse = total;
        if (d != 0f) Push(ref st, ref v, ref omega, invMass, st.Normal, st.ArmUp, d);

        // Bump stop past full compression: rigid, with a gentle push back out.
        if (st.Compression > st.Travel)
        {
            vc = v + Vector3.Cross(omega, st.Arm) - groundV;
            u = Vector3.Dot(vc, st.Normal);
            float bias = BumpBias * (st.Compression - st.Travel) / h;
            float db = (bias - u) / st.InvUp;
            float bt = MathF.Max(0f, st.BumpImpulse + db);
            db = bt - st.BumpImpulse;
            st.BumpImpulse = bt;
            if (db != 0f) Push(ref st, ref v, ref omega, invMass, st.Normal, st.ArmUp, db);
        }

        float normal = st.SpringImpulse + st.BumpImpulse; // this sub-step's load, as an impulse
        float r = w.Radius;
        float inertia = MathF.Max(1e-4f, w.Inertia);

        // Rolling direction, with the brake: first as if the brake held the wheel still (the tyre
        // then grips or slides on the ground); if holding it would take more than the brake has, the
        // brake slips at its full torque and the free wheel's tread is brought to the ground's speed
        // within the grip limit.
        vc = v + Vector3.Cross(omega, st.Arm) - groundV;
        float vf = Vector3.Dot(vc, st.Forward);
        float maxF = st.LimitForward * normal;
        if (st.AntiLock) st.BrakeLimit = MathF.Min(st.BrakeFull, AntiLockShare * maxF * r);
        float ft = Math.Clamp(st.ForwardImpulse - vf / st.InvForward, -maxF, maxF);
        float df = ft - st.ForwardImpulse;
        float hold = st.BrakeImpulse + df * r - w.angularVelocity * inertia;
        st.Held = MathF.Abs(hold) <= st.BrakeLimit;
        if (st.Held)
        {
            st.BrakeImpulse = hold;
            w.angularVelocity = 0f;
        }
        else
        {
            float bt = Math.Clamp(hold, -st.BrakeLimit, st.BrakeLimit);
            w.angularVelocity += (bt - st.BrakeImpulse) / inertia;
            st.BrakeImpulse = bt;
            df = (w.angularVelocity * r - vf) / (st.InvForward + r * r / inertia);
            ft = Math.Clamp(st.ForwardImpulse + df, -maxF, maxF);
            df = ft - st.ForwardImpulse;
            w.angularVelocity -= df * r / inertia;
        }
        st.ForwardImpulse = ft;
        if (df != 0f) Push(ref st, ref v, ref omega, invMass, st.Forward, st.ArmForward, df);

        // Sideways.
        vc = v + Vector3.Cross(omega, st.Arm) - groundV;
        float vs = Vector3.Dot(vc, st.Side);
        float maxS = st.LimitSide * normal;
        float ds = -vs / st.InvSide;
        float stt = Math.Clamp(st.SideImpulse + ds, -maxS, maxS);
        ds = stt - st.SideImpulse;
        st.SideImpulse = stt;
        if (ds != 0f) Push(ref st, ref v, ref omega, invMass, st.Side, st.ArmSide, ds);

        // Friction circle over both directions together.
        float maxT = st.LimitTotal * normal;
        float both = MathF.Sqrt(st.ForwardImpulse * st.ForwardImpulse + st.SideImpulse * st.SideImpulse);
        if (both > maxT && both > 1e-9f)
        {
            float scale = maxT / both;
            float nf = st.ForwardImpulse * scale, ns = st.SideImpulse * scale;
            float cf = nf - st.ForwardImpulse, cs = ns - st.SideImpulse;
            st.ForwardImpulse = nf;
            st.SideImpulse = ns;
            Push(ref st, ref v, ref omega, invMass, st.Forward, st.ArmForward, cf);
            // A held wheel stays still: its brake takes the change (the next iteration settles it).
            if (st.Held) st.BrakeImpulse += cf * r;
            else w.angularVelocity -= cf * r / inertia;
            Push(ref st, ref v, ref omega, invMass, st.Side, st.ArmSide, cs);
        }
    }

    private static void EndSubstep(ref WheelState st, Vector3 v, Vector3 omega, float h)
    {
        var w = st.W;
        if (st.Grounded)
        {
            // The body moved along the suspension during the sub-step: follow it for the next one.
            var vc = v + Vector3.Cross(omega, st.Arm) - GroundVelocity(st);
            // The slip as it stands once the tyre has answered: zero while it grips, the real
            // wheelspin or lag while it slides (not the motor's push before the tyre took it up).
            float vf = Vector3.Dot(vc, st.Forward);
            st.Slip = (w.angularVelocity * w.Radius - vf) / MathF.Max(MathF.Abs(vf), SlipGuardSpeed);
            st.Compression -= Vector3.Dot(vc, st.Normal) * h;
            st.ForceSum += (st.SpringImpulse + st.BumpImpulse) / h;
        }
        w.rotation += w.angularVelocity * h;
        if (w.rotation > MathF.PI * 2f || w.rotation < -MathF.PI * 2f) w.rotation %= MathF.PI * 2f;
    }

    private static void Finish(ref WheelState st, int substeps, float dt)
    {
        var w = st.W;
        w.lastMotor = w.MotorTorque;
        w.lastBrake = w.BrakeTorque;
        w.lastSteer = w.SteerAngle;
        w.grounded = st.Grounded;
        if (!st.Grounded)
        {
            w.travel = w.SuspensionDistance;
            w.hit = default;
            return;
        }
        w.travel = Math.Clamp(w.SuspensionDistance - (st.Compression), 0f, w.SuspensionDistance);
        w.gripTorque = st.Grip * w.ForwardFriction.Peak * st.ForceSum / substeps * w.Radius;
        w.hit = new WheelHit
        {
            Point = st.Point,
            Normal = st.Normal,
            ForwardDir = st.Forward,
            SidewaysDir = st.Side,
            Force = st.ForceSum / substeps,
            ForwardSlip = st.Slip,
            SidewaysSlip = st.SlipAngle,
            Collider = st.Ground!,
        };
        // Reaction on dynamic ground (a car on a loose plank pushes it).
        if (st.GroundBody is { } gb && gb.MotionType == MotionType.Dynamic && st.GroundImpulse != Vector3.Zero)
        {
            var imp = st.GroundImpulse.ToJ();
            var at = st.Point.ToJ();
            gb.ApplyImpulse(imp, at);
        }
    }
}
