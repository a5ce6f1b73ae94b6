using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

/// <summary>
/// The engine's physics world on Jitter2. The first physics component of an engine creates it. Each
/// fixed step it takes moved transforms over as teleports, applies forces, solves the wheels, steps
/// Jitter (one thread, deterministic solver), breaks overloaded joints, writes poses back to the
/// transforms and sends the trigger and collision messages of the step.
/// </summary>
public sealed partial class PhysicsSystem : IEngineSystem
{
    internal static readonly PhysicMaterial DefaultMaterial = new("Default");

    private readonly Engine engine;
    private readonly List<Rigidbody> bodies = new();
    private readonly HashSet<Collider> colliders = new();
    private readonly HashSet<Collider> staticColliders = new();
    private readonly List<Collider> pendingAssign = new();   // colliders whose body may have changed
    private readonly List<Collider> staticScratch = new();
    private readonly List<ConfigurableJoint> joints = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> shapeIdOwner = new();
    private int nextColliderId;
    private bool assignmentDirty;

    private PhysicsSystem(Engine engine)
    {
        this.engine = engine;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
        };
        World.BroadPhaseFilter = new BroadFilter(this);
        World.NarrowPhaseFilter = new NarrowFilter(this, World.NarrowPhaseFilter);
    }

    /// <summary>The physics world of an engine, created and added to its systems on first use.</summary>
    public static PhysicsSystem Get(Engine engine)
    {
        var s = engine.GetSystem<PhysicsSystem>();
        if (s is null)
        {
            s = new PhysicsSystem(engine);
            engine.AddSystem(s);
        }
        return s;
    }

    /// <summary>The physics world of the running engine.</summary>
    public static PhysicsSystem Current => Get(Engine.Current);

    internal World World { get; }

    /// <summary>Use Jitter's worker threads for the step (off by default: one thread is faster for small scenes and keeps runs repeatable).</summary>
    public bool MultiThreaded { get; set; }

    public Vector3 Gravity
    {
        get => World.Gravity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error("Refused a non-finite gravity"); return; }
            World.Gravity = value.ToJ();
            foreach (var rb in bodies) rb.Wake();
        }
    }

    /// <summary>Whether queries hit triggers when they do not say (QueryTriggerInteraction.UseGlobal).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;


    public int StepCount { get; private set; }

    // Layers ------------------------------------------------------------------------------

    // The collision matrix is the engine's layer table, where the game sets its rules.

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => engine.Layers.IgnoreCollision(a, b, ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => engine.Layers.GetIgnoreCollision(a, b);

    internal bool LayersCollide(int a, int b) => engine.Layers.Collide(a, b);

    /// <summary>Mask of the layers that collide with a layer (what a wheel on that layer touches).</summary>
    internal int CollisionMaskOf(int layer) => engine.Layers.CollisionMaskOf(layer);

    // Registration ------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.system == this) return;
        c.system = this;
        c.id = ++nextColliderId;
        colliders.Add(c);
        pendingAssign.Add(c);
        assignmentDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.system != this) return;
        if (c.owner is not null)
        {
            c.owner.compound.Remove(c);
            c.owner.shapesDirty = true;
            c.owner = null;
        }
        DropShapes(c);
        if (c.staticBody is not null)
        {
            World.Remove(c.staticBody);
            c.staticBody = null;
            staticColliders.Remove(c);
        }
        colliders.Remove(c);
        ForgetPairs(c);
        WakeWheelsOn(c);
        c.system = null;
    }

    /// <summary>Wheels are rays, not contacts: Jitter does not wake a sleeping car whose ground goes or moves.</summary>
    private void WakeWheelsOn(Collider c)
    {
        foreach (var w in wheels)
            if (w.grounded && ReferenceEquals(w.hit.Collider, c)) w.attached?.Wake();
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c.system != this) return;
        if (c.owner is not null) c.owner.shapesDirty = true;
        else if (c.staticBody is not null) BuildStatic(c);
    }

    internal void MaterialChanged(Collider c)
    {
        // Arbiters pick materials up when they begin; bodies keep the first collider's as a fallback.
        if (c.owner?.body is { } b) { b.Friction = c.EffectiveMaterial.Friction; b.Restitution = c.EffectiveMaterial.Bounce; }
        else if (c.staticBody is { } s) { s.Friction = c.EffectiveMaterial.Friction; s.Restitution = c.EffectiveMaterial.Bounce; }
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.system == this) return;
        rb.system = this;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
        rb.body = body;
        rb.shapesDirty = true;
        bodies.Add(rb);
        ApplySettings(rb);
        KinematicChanged(rb);
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        rb.prevPosition = rb.currPosition = pos;
        rb.prevRotation = rb.currRotation = rot;
        rb.writtenVersion = rb.Transform.Version;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        SaveGood(rb);
        // Colliders below may have been static or on a body further up.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true))
            if (c.system == this) pendingAssign.Add(c);
        assignmentDirty = true;
        foreach (var w in wheels) w.bodyDirty = true;
        foreach (var j in joints) j.MarkDirty();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.system != this) return;
        var body = rb.body!;
        foreach (var c in rb.compound)
        {
            DropShapes(c);
            c.owner = null;
            pendingAssign.Add(c); // becomes static, or joins a body further up
        }
        rb.compound.Clear();
        for (int i = joints.Count - 1; i >= 0; i--)
            if (joints[i].UsesBody(rb)) joints[i].Detach();
        ForgetPairs(body);
        body.BeginCollide -= OnBeginCollide;
        body.EndCollide -= OnEndCollide;
        World.Remove(body);
        bodies.Remove(rb);
        CountKinematic();
        rb.body = null;
        rb.system = null;
        assignmentDirty = true;
        foreach (var w in wheels) w.bodyDirty = true;
    }

    internal void AddJoint(ConfigurableJoint j) { if (!joints.Contains(j)) joints.Add(j); }
    internal void RemoveJoint(ConfigurableJoint j) => joints.Remove(j);
    internal void AddWheel(WheelCollider w) { if (!wheels.Contains(w)) { wheels.Add(w); w.bodyDirty = true; } }

    internal void RemoveWheel(WheelCollider w)
    {
        wheels.Remove(w);
        w.attached?.wheels.Remove(w);
        w.attached = null;
    }

    internal void MassChanged(Rigidbody rb) => rb.shapesDirty = true;

    /// <summary>Kinematic bodies in the world, so the extra overlap search costs nothing without them.</summary>
    private int kinematicCount;

    private void CountKinematic()
    {
        kinematicCount = 0;
        foreach (var b in bodies) if (b.IsKinematic) kinematicCount++;
    }

    internal void KinematicChanged(Rigidbody rb)
    {
        CountKinematic();
        if (rb.body is null) return;
        rb.body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic) { rb.body.Velocity = JVector.Zero; rb.body.AngularVelocity = JVector.Zero; }
        rb.shapesDirty = true;
        rb.Wake();
    }

    internal void ApplySettings(Rigidbody rb)
    {
        if (rb.body is not { } body) return;
        float dt = engine.Time.FixedDeltaTime > 0f ? engine.Time.FixedDeltaTime : 0.02f;
        // Jitter damps by a fixed fraction per step; this matches v' = v / (1 + drag * dt).
        float lin = 1f - 1f / (1f + rb.Drag * dt);
        float ang = 1f - 1f / (1f + rb.AngularDrag * dt);
        body.Damping = (lin, ang);
        body.AffectedByGravity = rb.UseGravity;
        var allowed = MotionAxes.All;
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        body.AllowedMotion = allowed;
        rb.Wake();
    }

    /// <summary>A game-set pose for a body, taken over at once (queries see it before the next step).</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.body is null) return;
        TakeTransform(rb);
    }

    // The fixed step ----------------------------------------------------------------------

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step of dt seconds (the engine calls this after the behaviours' FixedUpdate).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Prepare(dt);
        foreach (var rb in bodies)
            if (rb.wheels.Count > 0) VehicleSolver.Solve(this, rb, dt);
        BeginEventCapture();
        World.Step(dt, MultiThreaded);
        StepCount++;
        for (int i = joints.Count - 1; i >= 0; i--) if (i < joints.Count) joints[i].CheckBreak(dt);
        foreach (var rb in bodies) WriteBack(rb);
        foreach (var w in wheels) w.AfterStep();
        DispatchEvents();
    }

    private int syncedFrame = -1;

    /// <summary>Some body's compound shape waits to be built (set with the body's own flag).</summary>
    internal bool AnyShapesDirty { get; set; }

    /// <summary>
    /// For queries: new colliders count at once; moved transforms are taken over once a frame (and
    /// at every step), so a burst of rays does not walk every collider each time.
    /// </summary>
    internal void SyncForQuery()
    {
        if (syncedFrame == engine.Time.FrameCount)
        {
            if (assignmentDirty) RebuildAssignments();
            if (AnyShapesDirty)
            {
                AnyShapesDirty = false;
                foreach (var rb in bodies) if (rb.shapesDirty) BuildBody(rb);
            }
            return;
        }
        Sync();
    }

    /// <summary>Brings the world up to date with the scene (new colliders, moved transforms, changed shapes).</summary>
    internal void Sync()
    {
        syncedFrame = engine.Time.FrameCount;
        if (assignmentDirty) RebuildAssignments();
        foreach (var rb in bodies)
        {
            if (rb.Transform.Version != rb.writtenVersion) TakeTransform(rb);
            CheckCompound(rb);
            if (rb.shapesDirty) BuildBody(rb);
        }
        staticScratch.Clear();
        foreach (var c in staticColliders)
            if (c.Transform.Version != c.staticVersion) staticScratch.Add(c);
        foreach (var c in staticScratch) MoveStatic(c); // may rebuild, which changes the set
        foreach (var w in wheels)
            if (w.bodyDirty) w.Attach(this);
    }

    private void Prepare(float dt)
    {
        Sync();
        for (int i = joints.Count - 1; i >= 0; i--) joints[i].Prepare(this);
        foreach (var rb in bodies)
        {
            var body = rb.body!;
            if (rb.IsKinematic)
            {
                PrepareKinematic(rb, dt);
                continue;
            }
            if (rb.movePosition is { } mp || rb.moveRotation is not null)
            {
                // A dynamic body asked to move goes there, keeping its velocity.
                var pos = rb.movePosition ?? rb.currPosition;
                var rot = rb.moveRotation ?? rb.currRotation;
                rb.movePosition = null;
                rb.moveRotation = null;
                SetBodyPose(rb, pos, rot, keepPrevious: true);
            }
            if (rb.pendingForce != Vector3.Zero || rb.pendingTorque != Vector3.Zero)
            {
                // Forces become velocity here, so the wheel solver sees them and Jitter does not add them a step late.
                body.Velocity += (rb.pendingForce * (dt / rb.Mass)).ToJ();
                body.AngularVelocity += JVector.Transform((rb.pendingTorque * dt).ToJ(), body.Data.InverseInertiaWorld);
                rb.pendingForce = rb.pendingTorque = Vector3.Zero;
            }
            bool ccd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous || CrossesHalfItself(rb, body.Velocity.ToV() * dt);
            if (body.EnableCcd != ccd) body.EnableCcd = ccd;
        }
    }

    /// <summary>
    /// Whether a step's travel is more than half the body's depth along it: beyond that a thin wall
    /// can pass through it, or its contact push it out on the far side, so the step is swept. A car
    /// driving forward at 100 km/h moves 0.56 m a step against a depth of four metres and needs no
    /// sweep; the same car falling or thrown sideways as fast does.
    /// </summary>
    private static bool CrossesHalfItself(Rigidbody rb, Vector3 travel)
    {
        float distance = travel.Length();
        if (distance <= 0f) return false;
        var local = Vector3.Transform(travel / distance, Quaternion.Conjugate(rb.currRotation));
        var h = rb.halfSize;
        return distance > MathF.Abs(local.X) * h.X + MathF.Abs(local.Y) * h.Y + MathF.Abs(local.Z) * h.Z;
    }

    private void PrepareKinematic(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (rb.movePosition is { } target) v = (target - rb.currPosition) / dt;
        if (rb.moveRotation is { } targetRot)
        {
            var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(rb.currRotation));
            if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            if (s > 1e-6f && angle > 1e-7f) w = new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
        }
        // The centre of mass moves with the turn too.
        var comWorld = Vector3.Transform(rb.centerOfMass, rb.currRotation);
        v += Vector3.Cross(w, comWorld);
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) rb.Wake();
    }

    private void WriteBack(Rigidbody rb)
    {
        var body = rb.body!;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (rb.movePosition is null && rb.moveRotation is null)
            {
                // Standing still: leave the transform (and everything under it) untouched.
                rb.prevPosition = rb.currPosition;
                rb.prevRotation = rb.currRotation;
                return;
            }
            var p = rb.movePosition ?? rb.currPosition;
            var r = rb.moveRotation ?? rb.currRotation;
            rb.movePosition = null;
            rb.moveRotation = null;
            SetBodyPose(rb, p, r, keepPrevious: true);
            WriteTransform(rb);
            return;
        }
        if (!body.IsActive)
        {
            // Asleep: at rest, whatever the wheel solver left in the raw state for a step Jitter did not run.
            ref var data = ref body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            rb.prevPosition = rb.currPosition;
            rb.prevRotation = rb.currRotation;
            return;
        }
        if (!JitterMath.IsFinite(body.Position) || !JitterMath.IsFinite(body.Velocity) || !JitterMath.IsFinite(body.AngularVelocity)
            || !float.IsFinite(body.Orientation.W))
        {
            Log.Error($"The rigid body of '{rb.Name}' left the finite range; it goes back to its last good state");
            body.Position = rb.lastGoodPosition;
            body.Orientation = rb.lastGoodOrientation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        var wv = body.AngularVelocity;
        float wl = wv.ToV().Length();
        if (wl > rb.MaxAngularVelocity && wl > 0f) body.AngularVelocity = wv * (rb.MaxAngularVelocity / wl);
        SaveGood(rb);
        var rot = body.Orientation.ToQ();
        var pos = body.Position.ToV() - Vector3.Transform(rb.centerOfMass, rot);
        rb.prevPosition = rb.currPosition;
        rb.prevRotation = rb.currRotation;
        rb.currPosition = pos;
        rb.currRotation = rot;
        WriteTransform(rb);
    }

    private static void SaveGood(Rigidbody rb)
    {
        var b = rb.body!;
        rb.lastGoodPosition = b.Position;
        rb.lastGoodOrientation = b.Orientation;
    }

    private static void WriteTransform(Rigidbody rb)
    {
        rb.Transform.SetPositionAndRotation(rb.currPosition, rb.currRotation);
        rb.writtenVersion = rb.Transform.Version;
        rb.interpolatedWritten = false;
    }

    /// <summary>Takes a pose the game gave the transform; refuses a non-finite one.</summary>
    private void TakeTransform(Rigidbody rb)
    {
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
        {
            Log.Error($"Refused a non-finite pose for the rigid body of '{rb.Name}'; it keeps its last good state");
            WriteTransform(rb);
            return;
        }
        SetBodyPose(rb, pos, rot, keepPrevious: false);
        rb.writtenVersion = rb.Transform.Version;
        rb.interpolatedWritten = false;
    }

    private static void SetBodyPose(Rigidbody rb, Vector3 pos, Quaternion rot, bool keepPrevious)
    {
        var body = rb.body!;
        rot = Quaternion.Normalize(rot);
        body.Position = (pos + Vector3.Transform(rb.centerOfMass, rot)).ToJ();
        body.Orientation = rot.ToJ();
        if (keepPrevious) { rb.prevPosition = rb.currPosition; rb.prevRotation = rb.currRotation; }
        else { rb.prevPosition = pos; rb.prevRotation = rot; }
        rb.currPosition = pos;
        rb.currRotation = rot;
        rb.Wake();
    }

    private void MoveStatic(Collider c)
    {
        var s = c.staticBody!;
        var scale = c.Transform.LossyScale;
        if (Vector3.DistanceSquared(scale, c.builtScale) > 1e-10f) { BuildStatic(c); return; }
        var pos = c.Transform.Position;
        var rot = c.Transform.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
        {
            Log.Error($"Refused a non-finite pose for the collider of '{c.Name}'");
            c.staticVersion = c.Transform.Version;
            return;
        }
        s.Position = pos.ToJ();
        s.Orientation = rot.ToJ();
        c.staticVersion = c.Transform.Version;
        WakeWheelsOn(c);
    }

    // Render interpolation ----------------------------------------------------------------

    void IEngineSystem.BeginFrame()
    {
        // The frame's behaviours and the next step start from the simulated pose, not the drawn one.
        foreach (var rb in bodies)
        {
            if (!rb.interpolatedWritten) continue;
            rb.interpolatedWritten = false;
            if (rb.Transform.Version != rb.writtenVersion) continue; // the game moved it since: a teleport
            rb.Transform.SetPositionAndRotation(rb.currPosition, rb.currRotation);
            rb.writtenVersion = rb.Transform.Version;
        }
    }

    void IEngineSystem.LateFrame()
    {
        float alpha = engine.Time.FixedInterpolation;
        foreach (var rb in bodies)
        {
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.body is null) continue;
            if (rb.Transform.Version != rb.writtenVersion) continue;
            if (rb.prevPosition == rb.currPosition && rb.prevRotation == rb.currRotation) continue;
            var p = Vector3.Lerp(rb.prevPosition, rb.currPosition, alpha);
            var r = Quaternion.Slerp(rb.prevRotation, rb.currRotation, alpha);
            rb.Transform.SetPositionAndRotation(p, r);
            rb.writtenVersion = rb.Transform.Version;
            rb.interpolatedWritten = true;
        }
    }

    void IEngineSystem.Shutdown()
    {
        World.Dispose();
    }
}
