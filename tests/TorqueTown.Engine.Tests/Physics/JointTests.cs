/*
 * Checks that a ConfigurableJoint carries its load, breaks near the set force and respects a
 * limited angle. Two tests hang a weight through the shared Hang helper, one fixes a bumper to a
 * car, and one makes a door hinge. Each runs a PhysicsWorld in steps of 0.02 s and reads the
 * joint's state or the bodies' positions afterwards. The expected loads come from mass times 9.81
 * and from impulse divided by step time.
 */
using System.Numerics;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Engine.Tests.Physics;

using Physics = TorqueTown.Engine.Physics.Physics;

/// <summary>The configurable joint: it holds what it should and breaks at its force, no earlier.</summary>
public class JointTests
{
    private sealed class BreakListener : Behaviour
    {
        public float? BrokeAt;
        /// <summary>
        /// This is a plain method and not an override, so a changed name or signature would still
        /// compile and show up only as BrokeAt staying null.
        /// </summary>
        public void OnJointBreak(float force) => BrokeAt = force;
    }

    /// <summary>
    /// Hangs a 1 m box by the middle of its top face. No ConnectedBody is set, so the joint holds
    /// the weight to a fixed point in the world.
    /// </summary>
    private static (Rigidbody weight, ConfigurableJoint joint, BreakListener listener) Hang(PhysicsWorld world, float mass, float breakForce)
    {
        var weight = world.Box(new Vector3(0f, 5f, 0f), mass: mass, name: "Weight");
        var joint = weight.GameObject.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.BreakForce = breakForce;
        var listener = weight.GameObject.AddComponent<BreakListener>();
        return (weight, joint, listener);
    }

    [Fact]
    public void ALockedJointHoldsItsBodyInPlace()
    {
        using var world = new PhysicsWorld();
        var (weight, joint, _) = Hang(world, 10f, float.PositiveInfinity);
        world.Seconds(3f);
        Assert.True(Vector3.Distance(weight.Position, new Vector3(0f, 5f, 0f)) < 0.02f, $"sagged to {weight.Position}");
        // The joint carries the weight alone: 10 kg * 9.81 = 98.1 N, give or take 10%.
        Assert.InRange(joint.CurrentForce, 98.1f * 0.9f, 98.1f * 1.1f);
    }

    [Fact]
    public void AJointBreaksAtItsForceAndNoEarlier()
    {
        using var world = new PhysicsWorld();
        const float breakForce = 300f;
        var (weight, joint, listener) = Hang(world, 10f, breakForce);
        world.Seconds(2f);
        Assert.False(joint.IsBroken, "a 98 N load broke a 300 N joint");
        // Pull down harder and harder: 5 N more every step.
        float pull = 0f, loadAtBreak = 0f;
        for (int i = 0; i < 200 && !joint.IsBroken; i++)
        {
            pull += 5f;
            // The whole pull is applied afresh for each step, so the load on step n is 5n + 98.1
            // N. It first passes 300 N at n = 41, with 303.1 N.
            weight.AddForce(new Vector3(0f, -pull, 0f));
            world.Steps(1);
            loadAtBreak = pull + 98.1f;
        }
        Assert.True(joint.IsBroken, "the joint held under a pull rising to 1000 N");
        // The loop ends on the step that broke the joint, so this is the load of that very step.
        // The upper bound of 330 N leaves about five steps of delay.
        Assert.InRange(loadAtBreak, breakForce, breakForce * 1.1f);
        Assert.NotNull(listener.BrokeAt);
        Assert.InRange(listener.BrokeAt!.Value, breakForce, breakForce * 1.2f);
        var y = weight.Position.Y;
        world.Seconds(0.5f);
        Assert.True(weight.Position.Y < y - 0.5f, "the weight falls once the joint broke");
        Assert.True(joint.IsDestroyed);
    }

    [Fact]
    public void ALockedJointHoldsTwoBodiesTogetherAndBreaksOnAHardKnock()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var car = world.Box(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), 1000f, "Car");
        // The bumper's back face meets the car's front face at z = 2, and its underside is 0.3 m
        // above the ground, so only the joint holds it up.
        var bumper = world.Box(new Vector3(0f, 0.5f, 2.25f), new Vector3(1.8f, 0.4f, 0.5f), 20f, "Bumper");
        car.GetComponent<BoxCollider>()!.Material = new PhysicMaterial("Ice") { Friction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        var joint = bumper.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = car;
        joint.BreakForce = 25000f;
        joint.BreakTorque = 25000f;
        world.Seconds(2f);
        Assert.False(joint.IsBroken);
        // Compares the offset between the two, so any drift of the pair as a whole does not
        // matter.
        Assert.True(Vector3.Distance(bumper.Position - car.Position, new Vector3(0f, 0f, 2.25f)) < 0.05f, "the bumper stays where it was fixed");
        // Sliding along at walking pace (the car is on ice), the bumper comes along.
        car.Velocity = new Vector3(0f, 0f, 1f);
        // Both get the same speed, so the joint is not jolted at the start. In 0.5 s the bumper
        // should go from z = 2.25 to about 2.75.
        bumper.Velocity = new Vector3(0f, 0f, 1f);
        world.Seconds(0.5f);
        Assert.False(joint.IsBroken);
        Assert.True(bumper.Position.Z > 2.6f, $"the bumper is at {bumper.Position.Z:0.00}");
        // A hard knock on the bumper alone tears it off.
        bumper.AddForce(new Vector3(0f, 0f, -40f), ForceMode.VelocityChange);
        // Stopping 20 kg at 40 m/s takes 800 N s, which within one 0.02 s step means about 40 kN,
        // well above the 25 kN limit.
        world.Steps(2);
        Assert.True(joint.IsBroken, $"a 40 m/s knock on a 20 kg bumper should break a 25 kN joint (it carried {joint.CurrentForce:0} N)");
    }

    [Fact]
    public void AFreeAxisLetsTheBodySwingAndALimitedOneStopsIt()
    {
        using var world = new PhysicsWorld();
        var door = world.Box(new Vector3(0.5f, 5f, 0f), new Vector3(1f, 2f, 0.1f), 5f, "Door");
        door.UseGravity = false;
        var hinge = door.GameObject.AddComponent<ConfigurableJoint>();
        // Puts the hinge on the door's left edge, at x = 0 in the world, since the door is 1 m
        // wide and centred at x = 0.5.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        // The joint's own X axis now points up, so the AngularX settings below govern the door's
        // yaw.
        hinge.Axis = Vector3.UnitY;
        hinge.SecondaryAxis = Vector3.UnitZ;
        hinge.AngularXMotion = ConfigurableJointMotion.Limited;
        hinge.LowAngularXLimit = -45f;
        hinge.HighAngularXLimit = 45f;
        world.Steps(1);
        // Pushing at the free edge, 1 m from the hinge, gives roughly 12 rad/s. The door reaches
        // 45 degrees within a few steps and really tests the limit.
        door.AddForceAtPosition(new Vector3(0f, 0f, 20f), door.Position + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        float widest = 0f;
        for (int i = 0; i < 100; i++)
        {
            world.Steps(1);
            float yaw = MathEx.ToEuler(door.Rotation).Y;
            // Folds the angle to a size from 0 to 180, so 330 counts as 30 and a swing either way
            // is measured alike.
            widest = MathF.Max(widest, MathF.Abs(yaw > 180f ? yaw - 360f : yaw));
        }
        // Swung hard, it opens up to its 45 degree limit and no further (the soft limit gives a little).
        Assert.InRange(widest, 35f, 52f);
        // The hinge point stays put.
        var hingePoint = door.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(hingePoint, new Vector3(0f, 5f, 0f)) < 0.05f, $"hinge drifted to {hingePoint}");
    }
}
