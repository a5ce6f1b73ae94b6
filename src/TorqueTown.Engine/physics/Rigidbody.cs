using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

/// <summary>How AddForce and AddTorque treat their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>An acceleration, applied over the next fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>World axes a body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation { None, Interpolate }

public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the end of each step; the body switches to swept tests by itself when it moves far in one step.</summary>
    Discrete,
    /// <summary>Always swept.</summary>
    Continuous,
}

/// <summary>
/// A simulated body. Colliders on its object and on children (without a body of their own) form its
/// shape; the engine's fixed step moves it and writes the pose back to the transform.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private float maxAngularVelocity = 7f;
    private Vector3? centerOfMassOverride;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Owned by the physics system.
    internal PhysicsSystem? system;
    internal RigidBody? body;
    internal Vector3 centerOfMass;            // in the object's local frame
    internal float rayReach;                  // how far from the centre of mass any of its shapes reaches, so a ray passing further off skips them
    internal Vector3 halfSize = new(0.5f);    // half size of the box round the solid shapes, in the body's axes, for the swept-test switch
    private bool shapesDirtyFlag = true;

    /// <summary>The compound shape must be built again; the system hears of it, so queries need not look at every body.</summary>
    internal bool shapesDirty
    {
        get => shapesDirtyFlag;
        set
        {
            shapesDirtyFlag = value;
            if (value && system is not null) system.AnyShapesDirty = true;
        }
    }
    internal int writtenVersion = -1;         // transform version after our last write
    internal bool interpolatedWritten;
    internal Vector3 prevPosition, currPosition;
    internal Quaternion prevRotation = Quaternion.Identity, currRotation = Quaternion.Identity;
    internal Vector3 pendingForce, pendingTorque;  // newtons and newton-metres for the next step
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal List<WheelCollider> wheels = new();
    internal List<Collider> compound = new();
    internal JVector lastGoodPosition;
    internal JQuaternion lastGoodOrientation = JQuaternion.Identity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!Check(value, "mass")) return;
            if (value <= 0f) { Log.Error($"A rigid body's mass must be above zero (got {value}) on '{Name}'"); return; }
            mass = value;
            system?.MassChanged(this);
        }
    }

    /// <summary>Linear drag: velocity shrinks by 1 / (1 + Drag * dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set { if (Check(value, "drag")) { drag = MathF.Max(0f, value); system?.ApplySettings(this); } }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (Check(value, "angular drag")) { angularDrag = MathF.Max(0f, value); system?.ApplySettings(this); } }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; system?.ApplySettings(this); }
    }

    /// <summary>A kinematic body is moved by the game (MovePosition, or its transform) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; system?.KinematicChanged(this); }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; system?.ApplySettings(this); }
    }

    /// <summary>Angular speed limit in radians a second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { if (Check(value, "maximum angular velocity")) maxAngularVelocity = MathF.Max(0f, value); }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    public CollisionDetectionMode CollisionDetectionMode { get; set; }

    /// <summary>Centre of mass in the object's local space; computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get { system?.SyncForQuery(); return centerOfMass; }
        set
        {
            if (!Check(value, "centre of mass")) return;
            centerOfMassOverride = value;
            centerOfMass = value;
            system?.MassChanged(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassOverride = null;
        system?.MassChanged(this);
    }

    internal Vector3? CenterOfMassOverride => centerOfMassOverride;

    public Vector3 WorldCenterOfMass
    {
        get { system?.SyncForQuery(); return body is not null ? body.Position.ToV() : Transform.TransformPoint(centerOfMass); }
    }

    public Vector3 Velocity
    {
        get => body is not null ? body.Velocity.ToV() : velocity;
        set
        {
            if (!Check(value, "velocity")) return;
            velocity = value;
            if (body is not null && !isKinematic) { body.Velocity = value.ToJ(); Wake(); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => body is not null ? body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!Check(value, "angular velocity")) return;
            angularVelocity = value;
            if (body is not null && !isKinematic) { body.AngularVelocity = value.ToJ(); Wake(); }
        }
    }

    /// <summary>The body's pose as the physics world has it (the transform may show an interpolated one).</summary>
    public Vector3 Position
    {
        get => body is not null ? currPosition : Transform.Position;
        set
        {
            if (!Check(value, "position")) return;
            Transform.Position = value;
            system?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => body is not null ? currRotation : Transform.Rotation;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse("rotation"); return; }
            Transform.Rotation = value;
            system?.Teleport(this);
        }
    }

    /// <summary>Pose after the fixed step before the last one; with Position/Rotation it brackets the drawn pose.</summary>
    public Vector3 PreviousPosition => body is not null ? prevPosition : Transform.Position;
    public Quaternion PreviousRotation => body is not null ? prevRotation : Transform.Rotation;

    /// <summary>True while the body rests and the world does not simulate it.</summary>
    public bool IsSleeping => body is not null && !body.IsActive;

    /// <summary>Stops the body and lets the world put it to sleep (it does so as the next step begins).</summary>
    public void Sleep()
    {
        if (body is null) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
    }

    public void WakeUp() => Wake();

    internal void Wake()
    {
        if (body is not null && !body.IsActive) body.SetActivationState(true);
    }

    // Forces -------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force") || body is null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * mass; break;
            case ForceMode.Impulse: body.Velocity += (force / mass).ToJ(); break;
            case ForceMode.VelocityChange: body.Velocity += force.ToJ(); break;
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Check(torque, "torque") || body is null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += InertiaTimes(torque); break;
            case ForceMode.Impulse: body.AngularVelocity += JVector.Transform(torque.ToJ(), body.Data.InverseInertiaWorld); break;
            case ForceMode.VelocityChange: body.AngularVelocity += torque.ToJ(); break;
        }
        Wake();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force") || !Check(position, "force position") || body is null || isKinematic) return;
        var torque = Vector3.Cross(position - body.Position.ToV(), force);
        AddForce(force, mode);
        switch (mode)
        {
            // The mass-free modes act as if the force were mass times the value.
            case ForceMode.Acceleration: AddTorque(torque * mass, ForceMode.Force); break;
            case ForceMode.VelocityChange: AddTorque(torque * mass, ForceMode.Impulse); break;
            default: AddTorque(torque, mode); break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return Vector3.Zero;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), worldPoint - body.Position.ToV());
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    // Kinematic moves ----------------------------------------------------------------------

    /// <summary>Moves a kinematic body to the position over the next step, pushing what is in the way; places a dynamic body there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Check(position, "position")) return;
        movePosition = position;
        Wake();
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation)) { Refuse("rotation"); return; }
        moveRotation = Quaternion.Normalize(rotation);
        Wake();
    }

    // Internals ----------------------------------------------------------------------------

    private Vector3 InertiaTimes(Vector3 angularAcceleration)
    {
        if (body is null) return angularAcceleration * mass;
        JSymmetricMatrix.Inverse(body.Data.InverseInertiaWorld, out var inertia);
        return JVector.Transform(angularAcceleration.ToJ(), inertia).ToV();
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    private bool Check(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v)) return true;
        Refuse(what);
        return false;
    }

    private bool Check(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Refuse(what);
        return false;
    }

    private void Refuse(string what) => Log.Error($"Refused a non-finite {what} for the rigid body of '{Name}'; it keeps its last good state");

    internal override void OnLiveChanged(bool isLive)
    {
        var sys = PhysicsSystem.Get(GameObject.Engine);
        if (isLive) sys.AddBody(this);
        else
        {
            // A body that comes back (a car put at a mission start) starts from rest, as in common engines.
            velocity = angularVelocity = Vector3.Zero;
            sys.RemoveBody(this);
        }
    }

    internal override void OnRemoved() => system?.RemoveBody(this);

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        var o = (Rigidbody)original;
        system = null;
        body = null;
        shapesDirty = true;
        writtenVersion = -1;
        interpolatedWritten = false;
        velocity = o.Velocity;
        angularVelocity = o.AngularVelocity;
        pendingForce = pendingTorque = Vector3.Zero;
        movePosition = null;
        moveRotation = null;
        wheels = new List<WheelCollider>(); // the copy's wheels and colliders register themselves
        compound = new List<Collider>();
    }
}
