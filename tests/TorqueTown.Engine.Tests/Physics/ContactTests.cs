/*
 * Drives a headless physics world and checks which messages colliders and bodies receive, and with
 * what data. The tests share one pattern: build a fresh PhysicsWorld, place objects and give them
 * layers, materials or velocities, run fixed steps of 0.02 s, then assert on recorded messages or
 * final positions. Small Behaviour classes do the recording or react by switching objects off. The
 * numbers in the asserts follow from the starting geometry and speed, so a changed size, velocity
 * or step length means working them out again.
 */
using System.Numerics;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Engine.Tests.Physics;

using Physics = TorqueTown.Engine.Physics.Physics;

/// <summary>Trigger and collision messages, the layer matrix and materials.</summary>
public class ContactTests
{
    /// <summary>Writes every physics message its object gets.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Keeps arrival order, which the tests rely on when they check the first and last entry.
        /// Each entry is a verb, a space and the other object's name, so asserts can filter by
        /// prefix or match the whole text.
        /// </summary>
        public readonly List<string> Log = new();
        /// <summary>
        /// Filled on enter only, so its count is the number of separate touches, however long each
        /// one lasts.
        /// </summary>
        public readonly List<Collision> Collisions = new();
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"enter {other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Log.Add($"stay {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"exit {other.Name}");
        protected internal override void OnCollisionEnter(Collision c) { Log.Add($"hit {c.Collider.Name}"); Collisions.Add(c); }
        protected internal override void OnCollisionStay(Collision c) => Log.Add($"touch {c.Collider.Name}");
        protected internal override void OnCollisionExit(Collision c) => Log.Add($"leave {c.Collider.Name}");
    }

    /// <summary>
    /// Keeps just the latest stay message, for reading a steady contact after it has settled. Last
    /// is null until a stay arrives.
    /// </summary>
    private sealed class StayProbe : Behaviour
    {
        public Collision? Last;
        protected internal override void OnCollisionStay(Collision c) => Last = c;
    }

    /// <summary>
    /// Builds a trigger box 1 m deep around z = 0 and a ball 5 m in front of it, flying at 10 m/s
    /// along z. With gravity off the ball keeps its height and speed, so it is at z = 10 after 1.5
    /// s if nothing stops it. The layer is a parameter so that the same flight can be run with and
    /// without filtering.
    /// </summary>
    private static (Listener zone, Rigidbody ball) Gate(PhysicsWorld world, int ballLayer)
    {
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 1f);
        box.IsTrigger = true;
        var zone = gate.AddComponent<Listener>();
        var ball = world.Ball(new Vector3(0f, 5f, -5f), 0.25f);
        ball.GameObject.Layer = ballLayer;
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 10f);
        return (zone, ball);
    }

    [Fact]
    public void ATriggerReportsEnterStayAndExitOnceEachForABodyPassingThrough()
    {
        using var world = new PhysicsWorld();
        var (zone, ball) = Gate(world, TestLayers.PlayerVehicle);
        var ballSide = ball.GameObject.AddComponent<Listener>();
        // 75 steps of 0.2 m each: long enough for the ball to clear the far side, so the exit is
        // in the log too.
        world.Seconds(1.5f);
        Assert.Equal(1, zone.Log.Count(l => l == "enter Ball"));
        Assert.Equal(1, zone.Log.Count(l => l == "exit Ball"));
        int stays = zone.Log.Count(l => l == "stay Ball");
        Assert.InRange(stays, 5, 8); // 1.5 m of overlap at 10 m/s: about 7 steps inside, the first one an enter
        Assert.Equal("enter Ball", zone.Log.First());
        Assert.Equal("exit Ball", zone.Log.Last());
        Assert.DoesNotContain(zone.Log, l => l.StartsWith("hit"));
        // The body hears about it too, and passes straight through.
        Assert.Equal(new[] { "enter Gate" }, ballSide.Log.Where(l => l.StartsWith("enter")));
        // A solid gate would have stopped or slowed the ball; it must have covered nearly the full
        // 15 m with its speed unchanged.
        Assert.True(ball.Position.Z > 9f && MathF.Abs(ball.Velocity.Z - 10f) < 1e-3f);
    }

    [Fact]
    public void AKinematicTriggerMovedThroughAStaticColliderReportsIt()
    {
        using var world = new PhysicsWorld();
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(0f, 1f, 0f);
        post.AddComponent<BoxCollider>();
        var sensor = world.Box(new Vector3(-4f, 1f, 0f), name: "Sensor");
        // Neither object is moved by forces here: the post has no Rigidbody and the sensor goes
        // only where MovePosition sends it. The messages must therefore come from overlap alone.
        sensor.IsKinematic = true;
        sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
        var listener = sensor.GameObject.AddComponent<Listener>();
        for (int i = 1; i <= 80; i++)
        {
            // The target is worked out from the start, not from the current position, so errors do
            // not add up. It runs from x = -3.9 to x = 4 in 0.1 m steps, which takes the sensor in
            // on one side of the post and out on the other.
            sensor.MovePosition(new Vector3(-4f + 0.1f * i, 1f, 0f));
            world.Steps(1);
        }
        Assert.Equal(1, listener.Log.Count(l => l == "enter Post"));
        Assert.Equal(1, listener.Log.Count(l => l == "exit Post"));
    }

    /// <summary>A coin that hides itself when picked up, and a mine that hides whatever hits it.</summary>
    private sealed class Pickup : Behaviour
    {
        public int Picked;
        /// <summary>
        /// Switching off its own object inside the handler is the point: the object goes inactive
        /// while messages are still being sent. Picked counts calls, so a second enter for the same
        /// coin would show.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { Picked++; GameObject.SetActive(false); }
    }

    private sealed class Mine : Behaviour
    {
        /// <summary>
        /// Here the handler switches off the other party, the body that struck the mine, and not
        /// its own object.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision c) => c.GameObject.SetActive(false);
    }

    [Fact]
    public void HandlersMaySwitchObjectsOffWhileMessagesAreSent()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var pickups = new List<Pickup>();
        for (int i = 0; i < 3; i++)
        {
            var coin = new GameObject("Coin " + i);
            // The coins sit at x = -0.3, 0 and 0.3, all within the 0.4 m radius of the ball that
            // flies through z = 0, so one pass collects all three.
            coin.Transform.Position = new Vector3(i * 0.3f - 0.3f, 1f, 0f);
            var c = coin.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            pickups.Add(coin.AddComponent<Pickup>());
        }
        var mine = world.Box(new Vector3(0f, 0.5f, 3f), name: "Mine");
        mine.IsKinematic = true;
        mine.GameObject.AddComponent<Mine>();
        var ball = world.Ball(new Vector3(0f, 1f, -3f), 0.4f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 8f);
        world.Seconds(1.5f);
        Assert.All(pickups, p => Assert.Equal(1, p.Picked));
        Assert.All(pickups, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.False(ball.GameObject.ActiveSelf, "the mine switched the ball off");
        // Catches a fault that the engine logs as an error without letting it reach the test.
        Assert.DoesNotContain(world.Engine.Logger.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ALayerTheMatrixExcludesGetsNoTriggerMessages()
    {
        using var world = new PhysicsWorld();
        Physics.IgnoreLayerCollision(TestLayers.Fragment, LayerMask.Default);
        // Read back with the two layers swapped, which shows that the exclusion holds in either
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(LayerMask.Default, TestLayers.Fragment));
        // The gate keeps the layer a new object starts with, so only the ball's layer brings the
        // excluded pair into play.
        var (zone, _) = Gate(world, TestLayers.Fragment);
        world.Seconds(1.5f);
        Assert.Empty(zone.Log);
    }

    [Fact]
    public void ACollisionReportsContactsNormalsAndTheImpactVelocity()
    {
        using var world = new PhysicsWorld();
        var ground = world.Ground();
        // The box is 1 m tall, so its underside starts exactly 5 m above the ground's top face at
        // height 0.
        var box = world.Box(new Vector3(0f, 5.5f, 0f));
        var listener = box.GameObject.AddComponent<Listener>();
        var groundListener = ground.GameObject.AddComponent<Listener>();
        world.Seconds(2f);
        // A single enter also shows that the box did not bounce off and land again within the 2 s.
        var hit = Assert.Single(listener.Collisions);
        Assert.Same(ground, hit.Collider);
        // The ground is a bare collider without a body, so the message has no Rigidbody to give.
        Assert.Null(hit.Rigidbody);
        // Fell 5 m: about 9.9 m/s at impact, seen before the contact stopped it.
        Assert.InRange(hit.RelativeVelocity.Y, 8.5f, 10.5f);
        Assert.NotEmpty(hit.Contacts);
        Assert.All(hit.Contacts, c =>
        {
            Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal} should point up, towards the box");
            Assert.InRange(c.Point.Y, -0.1f, 0.1f);
            Assert.Same(box.GetComponent<BoxCollider>(), c.ThisCollider);
        });
        Assert.Contains(listener.Log, l => l == "touch Ground");
        // Resting, the ground pushes up with the box's weight: m g dt each step.
        var probe = box.GameObject.AddComponent<StayProbe>();
        // The probe was added after the box came to rest, so what it holds comes from these three
        // steps and not from the landing. For 1 kg the expected impulse is 9.81 * 0.02, about
        // 0.196 N s.
        world.Steps(3);
        Assert.InRange(probe.Last!.Impulse.Y, 9.81f * 0.02f * 0.8f, 9.81f * 0.02f * 1.2f);
        Assert.Contains(groundListener.Log, l => l == "hit Box");
        // After 0.5 s the box is still almost 9 m up, so no second landing can follow the leave
        // entry.
        box.AddForce(new Vector3(0f, 20f, 0f), ForceMode.VelocityChange);
        world.Seconds(0.5f);
        Assert.Equal("leave Ground", listener.Log.Last(l => !l.StartsWith("touch")));
    }

    [Fact]
    public void ABoxOnATriangleMeshGetsOneMessageForTheWholeMesh()
    {
        using var world = new PhysicsWorld();
        world.MeshGround(4, 1f);
        // Lands across four triangles of two cells.
        var box = world.Box(new Vector3(0f, 1f, 0f), new Vector3(1.5f, 0.5f, 1.5f));
        var listener = box.GameObject.AddComponent<Listener>();
        world.Seconds(1.5f);
        Assert.Equal(1, listener.Log.Count(l => l == "hit Mesh ground"));
        Assert.DoesNotContain("leave Mesh ground", listener.Log);
        var hit = Assert.Single(listener.Collisions);
        Assert.True(hit.ContactCount >= 1);
        int stepsTouching = listener.Log.Count(l => l == "touch Mesh ground");
        // The box drops 0.75 m in about 0.4 s, or 20 of the 75 steps, which leaves about 55
        // touching. One message per triangle would give several times that.
        Assert.InRange(stepsTouching, 40, 75); // one stay a step, not one per triangle
    }

    [Theory]
    [InlineData("matrix")]
    [InlineData("pair")]
    [InlineData("ghost")]
    public void IgnoredCollisionsLetABodyFallThrough(string how)
    {
        using var world = new PhysicsWorld();
        var ground = world.Ground();
        ground.GameObject.Layer = TestLayers.Ground;
        var box = world.Box(new Vector3(0f, 2f, 0f));
        switch (how)
        {
            case "matrix":
                // Only this case depends on the ground's layer set above; the pair case leaves the
                // box on its starting layer and names the two colliders instead.
                box.GameObject.Layer = TestLayers.Fragment;
                Physics.IgnoreLayerCollision(TestLayers.Fragment, TestLayers.Ground);
                break;
            case "pair":
                Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, ground);
                break;
            default:
                box.GameObject.Layer = TestLayers.IgnoreCollision; // ghost copies touch nothing
                break;
        }
        world.Seconds(1.5f);
        // A box that was stopped would rest at y = 0.5, while -2 lies well below the 1 m thick
        // ground slab. Free fall for 1.5 s takes it to about -9.
        Assert.True(box.Position.Y < -2f, $"the box stopped at {box.Position.Y:0.00}");
    }

    [Fact]
    public void BouncyMaterialBouncesHigherThanADeadOne()
    {
        float Rebound(float bounce)
        {
            using var world = new PhysicsWorld();
            world.Ground(material: new PhysicMaterial("Floor") { Bounce = bounce });
            var ball = world.Ball(new Vector3(0f, 3f, 0f));
            ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial("Rubber") { Bounce = bounce };
            float peak = 0f;
            world.Seconds(0.9f); // lands at about 0.7 s
            // Measuring starts after the landing, otherwise the 3 m drop height would count as the
            // peak. The 60 steps cover 1.2 s, enough for the bouncy ball to reach its top at about
            // 1.4 s.
            for (int i = 0; i < 60; i++) { world.Steps(1); peak = MathF.Max(peak, ball.Position.Y); }
            return peak;
        }
        float dead = Rebound(0f), bouncy = Rebound(0.9f);
        // A ball at rest has its centre at its radius, 0.5 m, so 0.6 allows hardly any rebound.
        Assert.True(dead < 0.6f, $"a dead ball rose to {dead:0.00} m");
        Assert.True(bouncy > 1.5f, $"a bouncy ball only rose to {bouncy:0.00} m");
    }
    [Fact]
    public void ABriefGlancingTouchReportsItsPointAndNormal()
    {
        // A bouncy ball glances off a wall at 20 m/s, closing on it at 3 m/s: it is away again
        // within the step, and the message still says where and along what it touched.
        using var world = new PhysicsWorld();
        var bouncy = new PhysicMaterial("Rubber") { Bounce = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(1.5f, 0f, 10f);
        var face = wall.AddComponent<BoxCollider>();
        // The near face is at x = 1 and the wall runs from z = -10 to 30. The ball has 0.7 m to
        // close, touches after about 0.23 s near z = 4.7, and stays alongside the wall for the
        // whole second.
        face.Size = new Vector3(1f, 4f, 40f);
        face.Material = bouncy;
        var ball = world.Ball(new Vector3(0f, 0f, 0f), 0.3f);
        ball.UseGravity = false;
        ball.GetComponent<SphereCollider>()!.Material = bouncy;
        ball.Velocity = new Vector3(3f, 0f, 20f);
        var listener = ball.GameObject.AddComponent<Listener>();
        world.Seconds(1f);
        Assert.True(ball.Velocity.X < 0f, $"the ball should have glanced off, velocity {ball.Velocity}");
        // Needed before the loop, which would pass without checking anything if no collision had
        // been recorded.
        Assert.NotEmpty(listener.Collisions);
        foreach (var hit in listener.Collisions)
        {
            var c = Assert.Single(hit.Contacts);
            Assert.True(c.Normal.X < -0.99f, $"normal {c.Normal} should point from the wall to the ball");
            Assert.InRange(c.Point.X, 0.9f, 1.1f);
            // Along the normal it closes at no more than its 3 m/s, however fast it slides past.
            Assert.InRange(MathF.Abs(Vector3.Dot(hit.RelativeVelocity, c.Normal)), 0.5f, 3.5f);
            // The full relative velocity still includes the 20 m/s slide; only its part along the
            // normal is small.
            Assert.True(hit.RelativeVelocity.Length() > 15f);
        }
    }
}
