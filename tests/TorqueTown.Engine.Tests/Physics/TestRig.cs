/*
 * Builds a drivable car for the physics tests and gives it simple controls. Build makes the body
 * and hangs four wheel objects under it; callers then assign Motor, Brake and Steer and step their
 * world, which moves the car. An input stays on the wheels until it is assigned again. Build takes
 * no world, so one must be open before it is called.
 */
using System.Numerics;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Engine.Tests.Physics;

using Physics = TorqueTown.Engine.Physics.Physics;

/// <summary>
/// A four-wheel test car: a 1200 kg box body on four wheel colliders, rear-wheel drive, brakes on
/// all four, front-wheel steering. Inputs are set each fixed step by a small driver behaviour.
/// </summary>
public sealed class TestRig
{
    public const float WheelRadius = 0.34f;
    public const float MaxBrakeTorque = 1600f;

    /// <summary>
    /// Filled in by Build; a rig made with new alone has null here.
    /// </summary>
    public Rigidbody Body = null!;
    public WheelCollider FrontLeft = null!, FrontRight = null!, RearLeft = null!, RearRight = null!;

    /// <summary>
    /// A new array on each read, so replacing an element does not change the rig.
    /// </summary>
    public WheelCollider[] Wheels => new[] { FrontLeft, FrontRight, RearLeft, RearRight };

    /// <summary>
    /// The torque goes to each rear wheel in full: 700 means 1400 N m for the car.
    /// </summary>
    public float Motor { set { RearLeft.MotorTorque = value; RearRight.MotorTorque = value; } }

    public float Brake { set { foreach (var w in Wheels) w.BrakeTorque = value; } }

    public float Steer { set { FrontLeft.SteerAngle = value; FrontRight.SteerAngle = value; } }

    public Vector3 Position => Body.Position;
    public float Speed => Body.Velocity.Length();

    /// <summary>Speed along the car's own forward axis.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

    public static TestRig Build(Vector3 position, Quaternion? rotation = null, string name = "Test car")
    {
        var rig = new TestRig();
        var root = new GameObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.5f, 4.0f);
        // With a height of 0.5 this puts the box from the root's level up to 0.5 above it, leaving
        // the wheels' lower halves free.
        box.Center = new Vector3(0f, 0.25f, 0f);
        rig.Body = root.AddComponent<Rigidbody>();
        rig.Body.Mass = 1200f;
        rig.Body.CenterOfMass = new Vector3(0f, 0.05f, 0.1f);
        rig.Body.AngularDrag = 0.05f;
        rig.FrontLeft = Wheel(root, "FL", new Vector3(-0.78f, 0f, 1.3f));
        rig.FrontRight = Wheel(root, "FR", new Vector3(0.78f, 0f, 1.3f));
        rig.RearLeft = Wheel(root, "RL", new Vector3(-0.78f, 0f, -1.25f));
        rig.RearRight = Wheel(root, "RR", new Vector3(0.78f, 0f, -1.25f));
        return rig;
    }

    private static WheelCollider Wheel(GameObject root, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Layer = TestLayers.WheelCollider;
        go.Transform.SetParent(root.Transform, false);
        // Set after parenting, so the offset is read in the car's frame and follows its rotation.
        go.Transform.LocalPosition = local;
        var w = go.AddComponent<WheelCollider>();
        w.Radius = WheelRadius;
        w.SuspensionDistance = 0.2f;
        w.SuspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
        w.Mass = 20f;
        w.ForwardFriction = new WheelFrictionCurve(0.2f, 1f, 0.8f, 0.75f, 1f);
        w.SidewaysFriction = new WheelFrictionCurve(0.15f, 1f, 0.5f, 0.8f, 1f);
        return w;
    }
}
