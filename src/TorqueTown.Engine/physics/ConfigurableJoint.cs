using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

/// <summary>How a joint treats one axis.</summary>
public enum ConfigurableJointMotion { Locked, Limited, Free }

/// <summary>
/// Holds this object's rigid body to another body (or to the world) with each linear and angular
/// axis locked, limited or free. It breaks, and tells its object's behaviours through the message
/// "OnJointBreak" (argument: the force or torque that broke it), when the force it carries exceeds
/// BreakForce or the torque exceeds BreakTorque.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private Rigidbody? connectedBody;
    private ConfigurableJointMotion xMotion, yMotion, zMotion, angularXMotion, angularYMotion, angularZMotion;
    private List<Constraint> linear = new();
    private List<Constraint> angular = new();
    private bool joined;
    private PhysicsSystem? system;
    private Rigidbody? ownBody;
    private bool dirty = true;

    /// <summary>The body held to; null holds to the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; dirty = true; } }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The primary axis (angular X) in local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>The secondary axis (angular Y) in local space.</summary>
    public Vector3 SecondaryAxis { get; set; } = Vector3.UnitY;

    public ConfigurableJointMotion XMotion { get => xMotion; set { xMotion = value; dirty = true; } }
    public ConfigurableJointMotion YMotion { get => yMotion; set { yMotion = value; dirty = true; } }
    public ConfigurableJointMotion ZMotion { get => zMotion; set { zMotion = value; dirty = true; } }
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; dirty = true; } }
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = value; dirty = true; } }
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = value; dirty = true; } }

    /// <summary>Travel allowed on limited linear axes, either way from the anchor (metres).</summary>
    public float LinearLimit { get; set; } = 0.1f;

    /// <summary>Limits of a limited angular X axis, in degrees.</summary>
    public float LowAngularXLimit { get; set; } = -30f;
    public float HighAngularXLimit { get; set; } = 30f;

    /// <summary>Swing allowed on limited angular Y and Z axes, in degrees either way.</summary>
    public float AngularYLimit { get; set; } = 30f;
    public float AngularZLimit { get; set; } = 30f;

    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision { get; set; }

    /// <summary>Force and torque the joint carried in the last step.</summary>
    public float CurrentForce { get; private set; }
    public float CurrentTorque { get; private set; }

    public bool IsBroken { get; private set; }

    /// <summary>Puts changed motion settings into effect at the next step.</summary>
    public void SetMotions(ConfigurableJointMotion x, ConfigurableJointMotion y, ConfigurableJointMotion z,
        ConfigurableJointMotion ax, ConfigurableJointMotion ay, ConfigurableJointMotion az)
    {
        xMotion = x; yMotion = y; zMotion = z;
        angularXMotion = ax; angularYMotion = ay; angularZMotion = az;
        dirty = true;
    }

    internal bool UsesBody(Rigidbody rb) => rb == ownBody || rb == connectedBody;

    internal override void OnLiveChanged(bool isLive)
    {
        var sys = PhysicsSystem.Get(GameObject.Engine);
        if (isLive && !IsBroken)
        {
            system = sys;
            sys.AddJoint(this);
            dirty = true;
        }
        else
        {
            Detach();
            sys.RemoveJoint(this);
            system = null;
        }
    }

    internal override void OnRemoved()
    {
        Detach();
        system?.RemoveJoint(this);
        system = null;
    }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        linear = new List<Constraint>();
        angular = new List<Constraint>();
        joined = false;
        IsBroken = false;
        system = null;
        ownBody = null;
        dirty = true;
    }

    /// <summary>Removes the Jitter constraints (body gone, joint disabled); they are made again when needed.</summary>
    internal void Detach()
    {
        if (system is not null)
        {
            foreach (var c in linear) if (c.IsValid) system.World.Remove(c);
            foreach (var c in angular) if (c.IsValid) system.World.Remove(c);
            if (joined && ownBody?.body is { } a) system.Unjoin(a, connectedBody?.body ?? system.World.NullBody);
        }
        linear.Clear();
        angular.Clear();
        joined = false;
        ownBody = null;
        dirty = true;
    }

    /// <summary>Builds the constraints from the current poses and settings.</summary>
    internal void Build(PhysicsSystem sys)
    {
        Detach();
        dirty = false;
        var rb = GameObject.GetComponent<Rigidbody>();
        if (rb?.body is null) { Log.Error($"The joint on '{Name}' needs a rigid body on its object"); return; }
        if (connectedBody is not null && connectedBody.body is null) return; // the other body is not in the world (yet)
        ownBody = rb;
        var a = rb.body;
        var b = connectedBody?.body ?? sys.World.NullBody;
        if (!EnableCollision) { sys.Join(a, b); joined = true; }
        var anchor = Transform.TransformPoint(Anchor).ToJ();
        var x = JitterMath.SafeNormalize(Transform.TransformDirection(Axis), Vector3.UnitX);
        var y0 = Transform.TransformDirection(SecondaryAxis);
        var y = JitterMath.SafeNormalize(y0 - Vector3.Dot(y0, x) * x, Perp(x));
        var z = Vector3.Cross(x, y);
        var w = sys.World;

        if (xMotion == ConfigurableJointMotion.Locked && yMotion == ConfigurableJointMotion.Locked && zMotion == ConfigurableJointMotion.Locked)
        {
            var bs = w.CreateConstraint<BallSocket>(a, b);
            bs.Initialize(anchor);
            linear.Add(bs);
        }
        else
        {
            AddPlane(w, a, b, x, xMotion, anchor);
            AddPlane(w, a, b, y, yMotion, anchor);
            AddPlane(w, a, b, z, zMotion, anchor);
        }

        var motions = new[] { angularXMotion, angularYMotion, angularZMotion };
        var axes = new[] { x, y, z };
        int free = motions.Count(m => m != ConfigurableJointMotion.Locked);
        if (free == 0)
        {
            var fa = w.CreateConstraint<FixedAngle>(a, b);
            fa.Initialize();
            angular.Add(fa);
        }
        else if (free == 1)
        {
            int k = Array.FindIndex(motions, m => m != ConfigurableJointMotion.Locked);
            var limit = motions[k] == ConfigurableJointMotion.Free ? AngularLimit.Full : k switch
            {
                0 => AngularLimit.FromDegree(LowAngularXLimit, HighAngularXLimit),
                1 => AngularLimit.FromDegree(-AngularYLimit, AngularYLimit),
                _ => AngularLimit.FromDegree(-AngularZLimit, AngularZLimit),
            };
            var h = w.CreateConstraint<HingeAngle>(a, b);
            h.Initialize(axes[k].ToJ(), limit);
            angular.Add(h);
        }
        else
        {
            // Twist about the primary axis, swing of that axis inside a cone.
            if (angularXMotion != ConfigurableJointMotion.Free)
            {
                var t = w.CreateConstraint<TwistAngle>(a, b);
                var limit = angularXMotion == ConfigurableJointMotion.Locked ? AngularLimit.Fixed : AngularLimit.FromDegree(LowAngularXLimit, HighAngularXLimit);
                t.Initialize(x.ToJ(), x.ToJ(), limit);
                angular.Add(t);
            }
            if (angularYMotion != ConfigurableJointMotion.Free || angularZMotion != ConfigurableJointMotion.Free)
            {
                float sy = angularYMotion switch { ConfigurableJointMotion.Locked => 0f, ConfigurableJointMotion.Limited => AngularYLimit, _ => 180f };
                float sz = angularZMotion switch { ConfigurableJointMotion.Locked => 0f, ConfigurableJointMotion.Limited => AngularZLimit, _ => 180f };
                var cone = w.CreateConstraint<ConeLimit>(a, b);
                cone.Initialize(x.ToJ(), AngularLimit.FromDegree(0f, MathF.Max(0.01f, MathF.Max(sy, sz))));
                angular.Add(cone);
            }
        }
        rb.Wake();
        connectedBody?.Wake();
    }

    private void AddPlane(Jitter2.World w, RigidBody a, RigidBody b, Vector3 axis, ConfigurableJointMotion motion, JVector anchor)
    {
        if (motion == ConfigurableJointMotion.Free) return;
        var p = w.CreateConstraint<PointOnPlane>(a, b);
        var limit = motion == ConfigurableJointMotion.Locked ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed
            : Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-LinearLimit, LinearLimit);
        p.Initialize(axis.ToJ(), anchor, anchor, limit);
        linear.Add(p);
    }

    private static Vector3 Perp(Vector3 v) =>
        Vector3.Normalize(Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));

    /// <summary>Before a step: builds the constraints when settings or bodies changed.</summary>
    internal void Prepare(PhysicsSystem sys)
    {
        if (!IsBroken && dirty) Build(sys);
    }

    /// <summary>A body came or went: the constraints are made again before the next step.</summary>
    internal void MarkDirty() => dirty = true;

    /// <summary>After a step: reads the impulses the solver used and breaks the joint when they are too large.</summary>
    internal void CheckBreak(float dt)
    {
        if (IsBroken || (linear.Count == 0 && angular.Count == 0)) return;
        float lin2 = 0f, ang2 = 0f;
        foreach (var c in linear)
        {
            switch (c)
            {
                case BallSocket bs: lin2 += bs.Impulse.ToV().LengthSquared(); break;
                case PointOnPlane pp: lin2 += pp.Impulse * pp.Impulse; break;
            }
        }
        foreach (var c in angular)
        {
            switch (c)
            {
                case FixedAngle fa: ang2 += fa.Impulse.ToV().LengthSquared(); break;
                case HingeAngle ha: ang2 += ha.Impulse.ToV().LengthSquared(); break;
                case TwistAngle ta: ang2 += ta.Impulse * ta.Impulse; break;
                case ConeLimit cl: ang2 += cl.Impulse * cl.Impulse; break;
            }
        }
        CurrentForce = MathF.Sqrt(lin2) / dt;
        CurrentTorque = MathF.Sqrt(ang2) / dt;
        float broke = CurrentForce > BreakForce ? CurrentForce : CurrentTorque > BreakTorque ? CurrentTorque : -1f;
        if (broke < 0f) return;
        var sys = system;
        Detach();
        IsBroken = true;
        sys?.RemoveJoint(this);
        GameObject.SendMessage("OnJointBreak", broke);
        Destroy(this);
    }
}
