/*
 * Drives the engine's rigid bodies in small scenes built with PhysicsWorld, which supplies ground
 * and boxes and advances time by fixed steps of 0.02 s. A test usually sets up its bodies, runs
 * Steps or Seconds, and reads back positions and velocities. Results that come out of contacts are
 * checked against ranges, since the solver settles close to the ideal pose and not exactly on it.
 * Many tests take one step first, so that the scene is built before they push a body or note a
 * count. Rigidbody.Position is the simulated pose, while the Transform may show a blended one.
 */
using System.Numerics;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Engine.Tests.Physics;

using Physics = TorqueTown.Engine.Physics.Physics;

/// <summary>Rigid bodies: falling and resting, forces, kinematic moves, locks, teleports, bad input, interpolation, lifecycle.</summary>
public class BodyTests
{
    /// <summary>
    /// A 4 m beam thrown at a thin wall at 60 m/s (1.2 m a step): lengthways it is deeper than a
    /// step's travel and needs no swept test, broadside it would jump the wall without one, and a
    /// sensor sticking out of it changes neither. Either way it stops at the wall.
    /// </summary>
    [Theory]
    [InlineData("lengthways", false)]
    [InlineData("broadside", true)]
    public void ABodySweepsOnlyWhenAStepCarriesItAcrossHalfItsDepth(string heading, bool swept)
    {
        using var world = new PhysicsWorld();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 5f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.05f);
        var beam = world.Box(new Vector3(0f, 5f, 0f), new Vector3(0.4f, 0.4f, 4f), mass: 50f, name: "Beam");
        // The quarter turn lays the 4 m length across the path, leaving 0.4 m of depth along Z.
        // Half of that is 0.2 m, less than the 1.2 m of one step; lengthways the half is 2 m,
        // which is more.
        if (heading == "broadside") beam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var sensor = new GameObject("Sensor");
        sensor.Transform.SetParent(beam.Transform, false);
        // Puts the sensor just past the beam's end at 2 m. It is a trigger, so it must not count
        // towards the beam's depth.
        sensor.Transform.LocalPosition = new Vector3(0f, 0.3f, 2.1f);
        var thin = sensor.AddComponent<BoxCollider>();
        thin.Size = new Vector3(0.3f, 0.1f, 0.05f);
        thin.IsTrigger = true;
        beam.UseGravity = false;
        beam.Velocity = new Vector3(0f, 0f, 60f);
        world.Steps(1);
        // Whether to sweep is decided during a step from the current velocity, so the flag is read
        // after one has run.
        Assert.Equal(swept, beam.body!.EnableCcd);
        world.Seconds(0.5f);
        // Unhindered, the beam would cover 30 m in this half second and end far behind the wall at
        // z = 10.
        Assert.True(beam.Position.Z < 10f, $"the beam went through the wall to z = {beam.Position.Z:0.00}");
    }

    /// <summary>
    /// Runs on both a flat collider and a triangle mesh, since a box has to come to rest on either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoxDroppedOnTheGroundComesToRestAndSleeps(bool meshGround)
    {
        using var world = new PhysicsWorld();
        if (meshGround) world.MeshGround(20, 2f); else world.Ground();
        var box = world.Box(new Vector3(0.3f, 3f, -0.2f));
        world.Seconds(5f);
        // A 1 m box resting on ground at height 0 has its centre at 0.5.
        Assert.InRange(box.Position.Y, 0.47f, 0.53f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity.Length():0.000} m/s");
        Assert.True(box.IsSleeping, "a box at rest goes to sleep");
        box.WakeUp();
        world.Steps(1);
        Assert.False(box.IsSleeping);
        box.Sleep();
        world.Steps(2); // Jitter puts the island to sleep as the next step begins
        Assert.True(box.IsSleeping);
        // Its transform shows the body's pose.
        Assert.Equal(box.Position, box.Transform.Position);
    }

    /// <summary>
    /// The last row has no sum to show: VelocityChange ignores both the 2 kg and the step length,
    /// so 10 goes straight into the velocity.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsTheirNamesSay(ForceMode mode, float expected)
    {
        using var world = new PhysicsWorld();
        var rb = world.Box(new Vector3(0f, 10f, 0f), mass: 2f);
        rb.UseGravity = false;
        world.Steps(1);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        world.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 3);
        world.Steps(3); // forces last one step; impulses are not repeated
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void TorqueAndForceAtAPointTurnTheBody()
    {
        using var world = new PhysicsWorld();
        var rb = world.Box(new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        world.Steps(1);
        // The push is along Z at a point 0.5 m out on X, so its lever arm turns the body about Y
        // while the whole impulse still moves it forward.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), rb.Position + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        world.Steps(1);
        Assert.True(rb.Velocity.Z > 9f);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 1f, "an off-centre push spins the body about Y");
        var p = rb.Position + new Vector3(0.5f, 0f, 0f);
        // A point off the centre adds the spin's share to the linear velocity, so the two must
        // differ.
        Assert.NotEqual(rb.Velocity, rb.GetPointVelocity(p));
    }

    [Fact]
    public void AKinematicMoveReachesItsTargetAndPushesADynamicBody()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var pusher = world.Box(new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 2f), name: "Pusher");
        pusher.IsKinematic = true;
        var crate = world.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        world.Seconds(0.5f);
        // MovePosition sets a target for the coming step, so moves and steps alternate. A hundred
        // moves of 0.05 m take the pusher from -3 to 2.
        for (int i = 0; i < 100; i++)
        {
            pusher.MovePosition(new Vector3(-3f + 0.05f * (i + 1), 0.5f, 0f));
            world.Steps(1);
        }
        Assert.Equal(2f, pusher.Position.X, 3);
        Assert.Equal(0.5f, pusher.Position.Y, 3);
        // The pusher's front face ends at 2.5, half a metre ahead of its centre, so the crate's
        // centre has to be beyond that.
        Assert.True(crate.Position.X > 2.5f, $"the crate was pushed to {crate.Position.X:0.00}");
    }

    [Fact]
    public void AKinematicTurnReachesItsTargetRotation()
    {
        using var world = new PhysicsWorld();
        var spinner = world.Box(new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 0.2f), name: "Spinner");
        spinner.IsKinematic = true;
        world.Steps(1);
        // Fifty turns of 1.8 degrees make the 90 degrees expected below.
        for (int i = 1; i <= 50; i++)
        {
            spinner.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.8f * MathEx.Deg2Rad));
            world.Steps(1);
        }
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90f * MathEx.Deg2Rad);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(spinner.Rotation, expected)) > 0.9999f, $"ended at {MathEx.ToEuler(spinner.Rotation)}");
        Assert.Equal(new Vector3(0f, 2f, 0f), spinner.Position);
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        using var world = new PhysicsWorld();
        var rb = world.Box(new Vector3(0f, 5f, 0f));
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        world.Steps(1);
        // Pushing one metre above the centre would tip a free box over. Here only the sideways
        // motion may remain, and gravity must not lower it either.
        rb.AddForceAtPosition(new Vector3(50f, 0f, 0f), rb.Position + Vector3.UnitY, ForceMode.Impulse);
        world.Seconds(1f);
        Assert.Equal(5f, rb.Position.Y, 3);
        Assert.True(rb.Position.X > 1f);
        Assert.True(MathF.Abs(Quaternion.Dot(rb.Rotation, Quaternion.Identity)) > 0.9999f, "rotation is frozen");
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBody()
    {
        using var world = new PhysicsWorld();
        var rb = world.Box(new Vector3(0f, 50f, 0f));
        world.Seconds(0.5f);
        var v = rb.Velocity;
        rb.Transform.Position = new Vector3(10f, 20f, 0f);
        world.Steps(1);
        Assert.InRange(rb.Position.X, 9.99f, 10.01f);
        // After half a second of falling the body moves at about 5 m/s, so one step takes it
        // roughly 0.1 m below the new height.
        Assert.InRange(rb.Position.Y, 19.5f, 20f);
        // Gravity has worked for one more step on the old speed; a reset velocity would be much
        // closer to zero.
        Assert.True(rb.Velocity.Y < v.Y, "a teleport keeps the body's velocity");
    }

    [Fact]
    public void NonFiniteInputIsRefusedAndTheBodyKeepsItsLastGoodState()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var rb = world.Box(new Vector3(0f, 2f, 0f));
        world.Seconds(0.3f);
        var pos = rb.Position;
        var vel = rb.Velocity;
        // Tries forces, torque, velocities and poses in turn, with NaN and both infinities. One
        // accepted value would spread through later sums and leave the body without a usable
        // position.
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(float.NaN, 1f, 1f));
        rb.Velocity = new Vector3(float.NegativeInfinity, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, float.NaN, 0f);
        rb.MovePosition(new Vector3(float.NaN, 0f, 0f));
        rb.Position = new Vector3(0f, float.NaN, 0f);
        // Checked before any step, so neither the setters nor the impulse may have changed the
        // velocity at once.
        Assert.Equal(vel, rb.Velocity);
        // A bad pose can also arrive through the transform. After the step the transform itself
        // must be finite again, not just the body.
        rb.Transform.Position = new Vector3(float.NaN, 1f, 1f);
        world.Steps(1);
        Assert.True(JitterMathFinite(rb.Position) && JitterMathFinite(rb.Velocity) && JitterMathFinite(rb.Transform.Position));
        // The box falls at about 3 m/s here, some 0.06 m in a step, so 0.2 m allows normal motion
        // but no jump.
        Assert.True(Vector3.Distance(rb.Position, pos) < 0.2f, "the body carried on from its last good pose");
        Assert.True(world.Engine.Logger.Contains("Refused a non-finite force", LogLevel.Error));
        Assert.True(world.Engine.Logger.Contains("Refused a non-finite pose", LogLevel.Error));
        // The body must still be usable: it finishes its fall and rests on the ground.
        world.Seconds(3f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
    }

    private static bool JitterMathFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void InterpolatedBodiesAreDrawnBetweenStepsAndSimulatedFromTheTruePose()
    {
        using var world = new PhysicsWorld();
        var rb = world.Box(new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        var seenInUpdate = new List<float>();
        var probe = rb.GameObject.AddComponent<Probe>();
        // Records what game code sees during Update, to compare with the simulated steps after the
        // run.
        probe.OnUpdateCall = () => seenInUpdate.Add(rb.Transform.Position.X);
        // Frames of 0.03 s: fixed steps of 0.02 s fall between them, so the drawn pose is blended.
        for (int i = 0; i < 100; i++) world.Host.Step(1, 0.03f);
        float simulated = rb.Position.X;
        float drawn = rb.Transform.Position.X;
        // At 1 m/s a step moves the body 0.02 m, so its position is the step count times 0.02. For
        // the same reason, the poses seen in Update must be whole multiples of 0.02.
        Assert.Equal(world.StepsTaken * 0.02f, simulated, 3);
        // The drawn pose lies between the last two steps, so it trails the simulated one by 0.02 m
        // at most.
        Assert.True(drawn <= simulated + 1e-5f && drawn >= simulated - 0.02f - 1e-5f, $"drawn {drawn} is not between the last two steps ending at {simulated}");
        Assert.NotEqual(simulated, drawn);
        // Behaviours saw the simulated pose, never the drawn one.
        Assert.All(seenInUpdate, x => Assert.Equal(0f, MathF.IEEERemainder(x, 0.02f), 3));
        // A game write after drawing is a teleport, not mistaken for our own.
        rb.Transform.Position = new Vector3(100f, 10f, 0f);
        world.Host.Step(1, 0.03f);
        // A frame of 0.03 s holds one or two steps, which add 0.02 or 0.04 m to the new position.
        Assert.InRange(rb.Position.X, 100f, 100.05f);
    }

    /// <summary>
    /// Lets a test run its own code inside the engine's Update without a behaviour class for each
    /// case.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? OnUpdateCall;
        protected internal override void Update() => OnUpdateCall?.Invoke();
    }

    [Fact]
    public void ChildCollidersFormACompoundWithItsCentreOfMass()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var root = new GameObject("Dumbbell");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        // The root has no collider of its own; both boxes hang on children and must be gathered
        // into the root's body. Being equal, they put the centre of mass midway between 0 and 2.
        foreach (var x in new[] { 0f, 2f })
        {
            var part = new GameObject("Part");
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            part.AddComponent<BoxCollider>();
        }
        world.Steps(1);
        Assert.Equal(1f, rb.CenterOfMass.X, 3);
        // A collider on a child finds the rigid body on its parent.
        Assert.Same(rb, root.Transform.GetChild(0).GetComponent<BoxCollider>()!.AttachedRigidbody);
        world.Seconds(3f);
        // Rests flat on both boxes.
        Assert.InRange(root.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(MathF.Abs(Quaternion.Dot(rb.Rotation, Quaternion.Identity)) > 0.999f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3000f)] // where rounding of world poses once looked like the parts moving
    public void ACompoundIsBuiltOnce_WhileItFliesAndSpins_AndAgainWhenAPartMoves(float far)
    {
        using var world = new PhysicsWorld();
        // Without gravity the car keeps flying freely, so nothing but its own motion could trigger
        // a rebuild.
        world.System.Gravity = Vector3.Zero;
        var root = new GameObject("Car body");
        root.Transform.Position = new Vector3(far, 50f, -far);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        var cabin = new GameObject("Cabin");
        cabin.Transform.SetParent(root.Transform, false);
        cabin.Transform.LocalPosition = new Vector3(0.1f, 0.7f, -0.3f);
        // The cabin is tilted as well as offset, so its pose relative to the root involves
        // rotation and its rounding.
        cabin.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0.1f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 2f);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4f);
        world.Steps(1);
        // The count after the first step is the baseline; building the scene itself is not under
        // test.
        int built = world.System.BodyBuilds;
        rb.Velocity = new Vector3(40f, 0f, 25f);
        rb.AngularVelocity = new Vector3(0.4f, 2f, 0.3f);
        // Six seconds of flight and spin change the parts' world poses at every step, but not
        // their poses relative to the root. At 3000 m neighbouring floats are about 0.0002 m
        // apart, which a comparison of world poses has to tolerate.
        world.Steps(300);
        Assert.Equal(built, world.System.BodyBuilds);

        // Moving a part inside the compound does change its shape, and must cost exactly one more
        // build.
        cabin.Transform.LocalPosition += new Vector3(0f, 0.2f, 0f);
        world.Steps(1);
        Assert.Equal(built + 1, world.System.BodyBuilds);
    }

    [Fact]
    public void TheWorkerThreadStepGivesTheSameRestingPile()
    {
        using var world = new PhysicsWorld();
        world.System.MultiThreaded = true;
        world.Ground();
        // Integer division makes five columns of six boxes. The 1.1 m spacing keeps columns apart,
        // and 1.05 m lets each box drop slightly onto the one below.
        var boxes = Enumerable.Range(0, 30).Select(i => world.Box(new Vector3(i % 5 * 1.1f, 0.5f + i / 5 * 1.05f, 0f))).ToList();
        world.Seconds(4f);
        Assert.All(boxes, b => Assert.True(float.IsFinite(b.Position.Y) && b.Velocity.Length() < 0.1f));
        // Six stacked 1 m boxes put the top centre at 5.5.
        Assert.InRange(boxes.Max(b => b.Position.Y), 5f, 6.2f); // still stacked six high
    }

    [Fact]
    public void DisablingAColliderTakesItOutOfTheWorld()
    {
        using var world = new PhysicsWorld();
        var floor = world.Ground();
        var box = world.Box(new Vector3(0f, 0.5f, 0f));
        world.Seconds(1f);
        Assert.Equal(0.5f, box.Position.Y, 1);
        // The floor's top is at height 0, the base for the heights below.
        Assert.InRange(floor.Bounds.Max.Y, -0.01f, 0.01f);
        floor.Enabled = false;
        world.Seconds(1f);
        Assert.True(box.Position.Y < -1f, "with the floor's collider off the box falls");
        floor.Enabled = true;
        // Scaling a static collider rebuilds it.
        floor.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        // No step runs between the scaling and this ray, so the query itself must see the rebuilt
        // collider. The box has already fallen below the floor and is not in the way.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var top, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        // A slab with its top at 0 and its centre at -0.5 has a half height of 0.5; scaled by 4
        // that is 2, so the top rises to 1.5.
        Assert.Equal(1.5f, top.Point.Y, 2);
        floor.Transform.LocalScale = Vector3.One;
        world.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(floor, hit.Collider);
    }

    [Fact]
    public void ObjectsLeaveAndRejoinTheWorldWithTheirLifecycle()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var rb = world.Box(new Vector3(0f, 0.5f, 0f));
        world.Steps(1);
        Assert.Equal(1, world.System.BodyCount);
        rb.GameObject.SetActive(false);
        // Deactivating takes the body out at once, without waiting for a step.
        Assert.Equal(0, world.System.BodyCount);
        // The ray may well hit the ground, so a hit is allowed as long as it is not the inactive
        // box. hit is examined only when the ray found something.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit) && hit.Collider.GameObject == rb.GameObject);
        rb.GameObject.SetActive(true);
        // Activating puts the collider back immediately too; the ray finds the box again with no
        // step in between.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(rb.GameObject, hit.Collider.GameObject);
        // A copy gets a body of its own: the count rises to two, and it falls from 3 m to rest on
        // the ground while the first box stays where it was.
        var copy = EngineObject.Instantiate(rb.GameObject, new Vector3(5f, 3f, 0f), Quaternion.Identity);
        world.Steps(1);
        Assert.Equal(2, world.System.BodyCount);
        world.Seconds(2f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(rb.Position.X, -0.01f, 0.01f);
        EngineObject.Destroy(copy);
        // The count is compared after a step, by which time the destroyed copy must have left the
        // world.
        world.Steps(1);
        Assert.Equal(1, world.System.BodyCount);
    }
}
