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
        if (c.staticBody is not null) rayGrid.Removed(c.shapes.Count);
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

    void IEngineSystem.Shutdown()
    {
        World.Dispose();
    }
}
