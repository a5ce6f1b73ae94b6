using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The drivable car: a rigid body on four wheel colliders, driven by an engine with automatic gears,
/// steered with an angle that narrows with speed, held down by downforce and kept flat by anti-roll
/// bars. It reads the player's keys, gamepad and on-screen controls unless the game has taken over
/// with a fixed inputs record, and ignores the player while it cannot be controlled.
/// </summary>
public sealed partial class PlayerVehicle : Behaviour
{
    private VehicleInputs? overrideInputs;
    private VehicleWheel[] wheels = [];
    private float steerAngle;
    private readonly float[] traction = [1f, 1f, 1f, 1f];
    private readonly Vector3[] recentVelocities = new Vector3[3];
    private int velocitySlot;
    private bool reversing;
    private float standstill;

    /// <summary>The car this was built from (null for a car put together by hand).</summary>
    public CarDesign? Design { get; set; }

    /// <summary>While false the car ignores the player's input (an override still drives it).</summary>
    public bool CanControl { get; set; } = true;

    public Rigidbody Rigidbody { get; private set; } = null!;

    /// <summary>Wheel colliders in the fixed order front left, front right, rear left, rear right.</summary>
    public IReadOnlyList<VehicleWheel> WheelColliders => wheels;

    public VehicleDamage? Damage { get; private set; }
    public CustomizationApplier? Customization { get; private set; }

    private VehicleLight[] lights = [];

    /// <summary>The car's lights as found among its children when it was wired, inactive ones included.</summary>
    public IReadOnlyList<VehicleLight> Lights => lights;

    public Drivetrain Drivetrain { get; private set; } = null!;

    public SpeedUnit SpeedUnit { get; set; } = SpeedUnit.KilometresPerHour;
    public string SpeedUnitName => SpeedUnits.Name(SpeedUnit);

    /// <summary>Top speed in the speed unit; the limiter cuts the engine there.</summary>
    public float TopSpeed { get; set; } = 180f;

    /// <summary>Peak engine torque in newton metres.</summary>
    public float MaxEngineTorque
    {
        get => Drivetrain?.MaxEngineTorque ?? 0f;
        set { if (Drivetrain is not null && float.IsFinite(value)) Drivetrain.MaxEngineTorque = MathF.Max(0f, value); }
    }

    /// <summary>The top speed and torque the car was built with (damage stages halve the live values).</summary>
    public float OriginalTopSpeed { get; private set; }
    public float OriginalMaxEngineTorque { get; private set; }

    /// <summary>Steering lock at a standstill, degrees.</summary>
    public float LowSpeedSteerAngle { get; set; } = 34f;
    /// <summary>
    /// Steering lock at 60 % of the top speed, degrees (the steering smoother moves it while the wheel
    /// is held over); at any speed the lock is also kept to what the tyres can turn into grip.
    /// </summary>
    public float HighSpeedSteerAngle { get; set; } = 12f;
    /// <summary>Brake torque per wheel at full pedal, newton metres.</summary>
    public float MaxBrakeTorque { get; set; } = 2600f;
    public float HandbrakeTorque { get; set; } = 5000f;
    public float BoostPower { get; set; } = 0.6f;
    /// <summary>Forward acceleration of a full boost at boost power 1, m/s².</summary>
    public float BoostAcceleration { get; set; } = 6f;
    /// <summary>The boost lifts the top speed by this share.</summary>
    public float BoostTopSpeedShare { get; set; } = 0.15f;
    public float Downforce { get; set; } = 1.5f;
    public float AntiRoll { get; set; } = 6000f;
    /// <summary>Air resistance in newtons per (m/s) squared (set up from the engine's pull when the car is wired).</summary>
    public float AirDrag { get; set; } = 0.3f;
    public bool FrontWheelDrive { get; set; }
    public bool RearWheelDrive { get; set; } = true;
    /// <summary>Becomes the active player vehicle when enabled.</summary>
    public bool RegisterAsPlayer { get; set; } = true;

    /// <summary>The commands acting on the car now (override, player, or nothing).</summary>
    public VehicleInputs Inputs { get; private set; }

    /// <summary>Steering command now, -1..1.</summary>
    public float SteerInput => Inputs.Steer;
    public float ThrottleInput => Inputs.Throttle;
    public float BrakeInput => Inputs.Brake;

    public bool IsOverridden => overrideInputs is not null;

    /// <summary>Current steering angle of the front wheels, degrees.</summary>
    public float SteerAngle => steerAngle;

    public bool IsReversing => reversing;

    /// <summary>Velocity of the body, m/s.</summary>
    public Vector3 Velocity => Rigidbody?.Velocity ?? Vector3.Zero;

    /// <summary>Speed along the car's nose, m/s (negative backwards).</summary>
    public float ForwardSpeedMs => Vector3.Dot(Velocity, Transform.Forward);

    /// <summary>Current speed in the speed unit, never negative.</summary>
    public float Speed => SpeedUnits.FromMetresPerSecond(Velocity.Length(), SpeedUnit);

    /// <summary>True while any wheel that is still on touches the ground.</summary>
    public bool IsGrounded
    {
        get
        {
            foreach (var w in wheels)
                if (!w.IsDetached && w.IsGrounded) return true;
            return false;
        }
    }

    public float Mass => Rigidbody?.Mass ?? 0f;

    /// <summary>Raised on every collision of the body with its strength (closing speed along the contact, m/s).</summary>
    public event Action<float>? Impacted;

    /// <summary>The last impact's contact normal, pointing into the car; set before Impacted is raised.</summary>
    public Vector3 LastImpactNormal { get; private set; }

    /// <summary>The body the car last hit, or null for the fixed world; set before Impacted is raised.</summary>
    public Rigidbody? LastImpactBody { get; private set; }

    // Inputs -----------------------------------------------------------------------------------

    /// <summary>Drives the car with this record instead of the player's input until released.</summary>
    public void OverrideInputs(VehicleInputs inputs) => overrideInputs = inputs.Clamped();

    public void DisableOverrideInputs() => overrideInputs = null;

    private VehicleInputs ReadInputs()
    {
        if (overrideInputs is { } o) return o;
        if (!CanControl) return default;
        return VehicleInputMap.Read(TorqueTown.Engine.Engine.Current.Input, VehicleRegistry.ActiveTouchControls).Clamped();
    }

    // Lifecycle --------------------------------------------------------------------------------

    /// <summary>Wires the car's parts; the factory calls this once it has built them.</summary>
    public void Setup(Rigidbody body, VehicleWheel[] wheelsInOrder, VehicleDamage? damage, CustomizationApplier? customization)
    {
        if (wheelsInOrder.Length != 4) throw new ArgumentException("a car has four wheels: front left, front right, rear left, rear right", nameof(wheelsInOrder));
        Rigidbody = body;
        wheels = wheelsInOrder;
        Damage = damage;
        Customization = customization;
        lights = GetComponentsInChildren<VehicleLight>(true).ToArray();
        var d = Design;
        float radius = wheels[2].Radius;
        Drivetrain = new Drivetrain(d?.MaxEngineTorque ?? 260f, d?.MaxRpm ?? 6500f, d?.GearRatios ?? [3.4f, 2.1f, 1.45f, 1.1f, 0.88f], radius,
            SpeedUnits.FromMetresPerSecond(SpeedUnits.ToMetresPerSecond(TopSpeed, SpeedUnit), SpeedUnit.KilometresPerHour));
        // Air resistance sized so that at the top speed it takes 60 % of the engine's pull: every
        // car then reaches its top speed briskly and the limiter, not the air, holds it there.
        // The body's linear drag and the wheels' spin damping take their share first.
        float vTop = MathF.Max(1f, SpeedUnits.ToMetresPerSecond(TopSpeed, SpeedUnit));
        float other = body.Drag * body.Mass * vTop + wheels.Sum(w => w.Collider.WheelDampingRate * vTop / (w.Radius * w.Radius));
        AirDrag = MathF.Max(0f, 0.6f * Drivetrain.TopGearForce - other) / (vTop * vTop);
        OriginalTopSpeed = TopSpeed;
        OriginalMaxEngineTorque = Drivetrain.MaxEngineTorque;
        wheelBase = MathF.Max(0.5f, MathF.Abs(wheels[0].Transform.LocalPosition.Z - wheels[2].Transform.LocalPosition.Z));
        foreach (var w in wheels) w.Collider.AntiLock = true;
        damage?.Initialize(this);
    }

    protected override void OnEnable()
    {
        if (RegisterAsPlayer) VehicleRegistry.ActivePlayerVehicle = this;
    }

    protected override void OnDisable()
    {
        // Switched off to be moved or swapped: it comes back in first gear, wheels straight.
        steerAngle = 0f;
        reversing = false;
        standstill = 0f;
        Inputs = default;
        Drivetrain?.Reset();
        Array.Clear(recentVelocities);
        Array.Fill(traction, 1f);
    }

    protected override void FixedUpdate()
    {
        if (Rigidbody is null || Drivetrain is null) return;
        Inputs = ReadInputs();
        recentVelocities[velocitySlot++ % recentVelocities.Length] = Rigidbody.Velocity;
        Drive(Time.FixedDeltaTime);
        // Swept steps above a walking pace: the damage dents the body where it struck, and a swept
        // contact finds that point on the surface as the car arrives, not at a corner of an overlap
        // a step later. Below it a knock is too soft to dent, and resting contacts stay plain.
        var mode = Rigidbody.Velocity.LengthSquared() > SweptAbove * SweptAbove ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        if (Rigidbody.CollisionDetectionMode != mode) Rigidbody.CollisionDetectionMode = mode;
    }

    /// <summary>The speed (m/s) above which the car's physics steps are swept.</summary>
    private const float SweptAbove = 4.5f;

    protected override void LateUpdate()
    {
        bool braking = Inputs.Brake > 0.05f && !reversing || Inputs.Handbrake > 0.5f;
        foreach (var l in lights)
            if (l.Kind == VehicleLightKind.Brake) l.On = braking;
    }

    // Moving the car ----------------------------------------------------------------------------

    /// <summary>Moves the car to a position and rotation at once, at rest.</summary>
    public void Transport(Vector3 position, Quaternion rotation)
    {
        if (!position.IsFinite() || !rotation.IsFinite()) return;
        Transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
        if (Rigidbody is not null)
        {
            Rigidbody.Position = position;
            Rigidbody.Rotation = Quaternion.Normalize(rotation);
            Rigidbody.Velocity = Vector3.Zero;
            Rigidbody.AngularVelocity = Vector3.Zero;
        }
        steerAngle = 0f;
        reversing = false;
        standstill = 0f;
        Array.Clear(recentVelocities);
        Drivetrain?.Reset();
        foreach (var w in wheels) w.ResetMotion();
    }

    /// <summary>
    /// While set, asked first when the car is to be put back (a race puts it on its racing line,
    /// facing the way the race runs); false leaves it to the nearest road.
    /// </summary>
    public Func<bool>? RespawnOverride { get; set; }

    /// <summary>
    /// Puts the car back on the nearest road, upright, facing along its old heading, at rest. The
    /// road comes from the scene's road finder when it has one, else from the colliders
    /// of objects tagged "Road"; without any the car is set upright where it is.
    /// </summary>
    public void Respawn()
    {
        if (RespawnOverride?.Invoke() == true) return;
        var pos = Transform.Position;
        // The scene is searched for its road finder once: it gives both the road's point and its way.
        var finder = FindObjectOfType<IRoadFinder>();
        var target = (finder is not null ? finder.NearestRoadPoint(pos) : NearestTaggedRoadPoint(pos)) ?? pos;
        float ride = (Design?.WheelRadius ?? 0.35f) * 0.2f + 0.3f;
        var ground = GroundBelow(target + Vector3.UnitY * 50f, 200f) ?? target;
        var flat = new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z);
        if (flat.LengthSquared() < 1e-4f) flat = new Vector3(Transform.Up.X, 0f, Transform.Up.Z);
        if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        // Along the road, the way nearer the car's heading: put back across it, the car faced the
        // kerb or a house front.
        if (finder?.RoadDirectionAt(pos) is { } along && along.LengthSquared() > 1e-4f)
            flat = Vector3.Dot(along, flat) >= 0f ? along : -along;
        Transport(ground + Vector3.UnitY * ride, MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY));
    }

    /// <summary>Without a road finder: the nearest point of the colliders of objects tagged "Road".</summary>
    private static Vector3? NearestTaggedRoadPoint(Vector3 from)
    {
        Vector3? best = null;
        float bestD = float.PositiveInfinity;
        void Offer(Vector3 p)
        {
            float d = Vector2.Distance(new(p.X, p.Z), new(from.X, from.Z));
            if (d < bestD) { bestD = d; best = p; }
        }
        foreach (var road in GameObject.FindGameObjectsWithTag(RoadTag))
        {
            foreach (var c in road.GetComponentsInChildren<Collider>())
            {
                if (c is MeshCollider mesh && mesh.Triangles.Count >= 3)
                {
                    // A road surface given as triangles: the middle of the nearest triangle.
                    var v = mesh.Vertices;
                    var t = mesh.Triangles;
                    for (int i = 0; i + 2 < t.Count; i += 3)
                        Offer(mesh.Transform.TransformPoint((v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f));
                    continue;
                }
                // A box of road: the closest point on its top.
                var b = c.Bounds;
                Offer(new Vector3(Math.Clamp(from.X, b.Min.X, b.Max.X), b.Max.Y, Math.Clamp(from.Z, b.Min.Z, b.Max.Z)));
            }
        }
        return best;
    }

    /// <summary>The tag of the road surfaces the car respawns onto.</summary>
    public const string RoadTag = "Road";

    private Vector3? GroundBelow(Vector3 from, float distance)
    {
        var hits = Physics.RaycastAll(from, -Vector3.UnitY, distance);
        RaycastHit? best = null;
        foreach (var h in hits)
        {
            if (h.Collider.Transform.IsChildOf(Transform) || h.Collider.IsTrigger) continue;
            if (best is null || h.Distance < best.Value.Distance) best = h;
        }
        return best?.Point;
    }

    /// <summary>Removes all dents, puts lost wheels back and restores lights and parts.</summary>
    public void Repair() => Damage?.Repair();

    // Collisions -------------------------------------------------------------------------------

    protected override void OnCollisionEnter(Collision collision)
    {
        // The contact's normal (the engine keeps the first point of a touch that was over within
        // the step), or, when it has none, the direction from the other collider's nearest point.
        var rel = collision.RelativeVelocity;
        Vector3 n;
        var points = new List<(Vector3, Vector3)>();
        if (collision.ContactCount > 0)
        {
            n = collision.Contacts[0].Normal;
            foreach (var c in collision.Contacts)
            {
                // The body is pushed away from what it hit: along the normal into the car.
                var toCar = Transform.Position - c.Point;
                points.Add((c.Point, Vector3.Dot(c.Normal, toCar) >= 0f ? c.Normal : -c.Normal));
            }
        }
        else
        {
            var other = collision.Collider.Bounds;
            var mine = collision.ThisCollider.Bounds;
            var near = Vector3.Clamp(mine.Center, other.Min, other.Max);
            var away = mine.Center - near;
            if (away.LengthSquared() > 1e-8f) n = Vector3.Normalize(away);
            else if (rel.LengthSquared() > 1e-8f) n = -Vector3.Normalize(rel);
            else return;
            points.Add((near, n));
        }
        // Strength: the closing speed along the normal, the part of the hit that crumples; a scrape
        // along a wall or a ramp closes slowly however fast the car goes. A contact is reported once
        // the step that made it has already slowed the car, so the speed comes from the velocities
        // of the last few steps before it.
        var otherVelocity = collision.Rigidbody?.Velocity ?? Vector3.Zero;
        float strength = MathF.Abs(Vector3.Dot(rel, n));
        foreach (var v in recentVelocities) strength = MathF.Max(strength, MathF.Abs(Vector3.Dot(v - otherVelocity, n)));
        if (!float.IsFinite(strength)) return;
        LastImpactNormal = points[0].Item2;
        LastImpactBody = collision.Rigidbody;
        Impacted?.Invoke(strength);
        Damage?.Impact(points, strength);
    }
}
