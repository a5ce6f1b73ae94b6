/*
 * Drives the four-wheel rig, and one two-wheeled bike, through manoeuvres and holds the measured
 * results against plausible ranges. A test builds a world and a car, lets the suspension settle,
 * sets speed or inputs, steps the world and then asserts on distance, slip, lean or load. Nothing
 * is shared between tests but the output helper, which logs the figures so they can be read when a
 * limit has to be changed. Tests that start at speed must set the wheels' spin along with the
 * body's velocity.
 */
using System.Numerics;
using TorqueTown.Engine.Physics;
using Xunit;
using Xunit.Abstractions;

namespace TorqueTown.Engine.Tests.Physics;

using Physics = TorqueTown.Engine.Physics.Physics;

/// <summary>The four-wheel rig as a driver would judge it: parking, launch, braking, turning, slip.</summary>
public class VehicleTests
{
    private readonly ITestOutputHelper output;

    public VehicleTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Hands ownership of the world to the caller, who must dispose it. The wheel centres start at
    /// y = 0.45 with a radius of 0.34, so the car drops a little and needs time to settle before
    /// anything is measured.
    /// </summary>
    private static (PhysicsWorld world, TestRig rig) Flat()
    {
        var world = new PhysicsWorld();
        world.Ground();
        var rig = TestRig.Build(new Vector3(0f, 0.45f, 0f));
        return (world, rig);
    }

    [Fact]
    public void ParkedOnFlatGroundStandsStillWithoutJitter()
    {
        var (world, rig) = Flat();
        // A using declaration needs a variable of its own, so the world taken from the tuple is
        // named again just to be disposed.
        using var _ = world;
        world.Seconds(2f);
        var settled = rig.Position;
        float maxMove = 0f, maxSpeed = 0f;
        for (int i = 0; i < 150; i++)
        {
            world.Steps(1);
            // The worst value over all steps is kept, so a car that shakes and returns to its
            // place is caught as well.
            maxMove = MathF.Max(maxMove, Vector3.Distance(rig.Position, settled));
            maxSpeed = MathF.Max(maxSpeed, rig.Speed);
        }
        output.WriteLine($"flat: settled at {settled}, max move {maxMove * 1000f:0.000} mm, max speed {maxSpeed * 1000f:0.000} mm/s");
        Assert.True(maxMove < 0.002f, $"moved {maxMove * 1000f:0.00} mm while parked");
        Assert.True(maxSpeed < 0.01f, $"reached {maxSpeed:0.0000} m/s while parked");
        Assert.All(rig.Wheels, w => Assert.True(w.IsGrounded));
        // At rest the four contact forces must carry the body's weight, 1200 * 9.81 = 11772 N,
        // within 5 percent: about 11183 to 12361 N.
        float load = rig.Wheels.Sum(w => { w.GetGroundHit(out var h); return h.Force; });
        Assert.InRange(load, 1200f * 9.81f * 0.95f, 1200f * 9.81f * 1.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void ParkedOnTenDegreeSlopeWithBrakesDoesNotCreep(float headingDegrees)
    {
        using var world = new PhysicsWorld();
        // Turning by -10 degrees about X raises the ground towards +Z, so heading 0 faces uphill,
        // 180 downhill and 90 across.
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathEx.Deg2Rad);
        world.Ground(rotation: slope);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathEx.Deg2Rad);
        // The right-hand factor acts first: the car is turned about the upright axis and then
        // tilted with the ground, which keeps its four wheels level with the slope at any heading.
        var rig = TestRig.Build(new Vector3(0f, 0.5f, 0f), slope * heading);
        rig.Brake = TestRig.MaxBrakeTorque;
        world.Seconds(2f);
        var settled = rig.Position;
        world.Seconds(5f);
        float crept = Vector3.Distance(rig.Position, settled);
        output.WriteLine($"slope heading {headingDegrees}: crept {crept * 1000f:0.000} mm in 5 s, sleeping {rig.Body.IsSleeping}");
        Assert.True(crept < 0.005f, $"crept {crept * 1000f:0.0} mm in 5 s on the slope with brakes on");

        // The slope is real: with the brakes off a car facing up or down it rolls away (across it, the tyres hold it).
        if (headingDegrees == 90f) return;
        rig.Brake = 0f;
        world.Seconds(3f);
        // Gravity along the slope is 9.81 * sin 10 = 1.7 m/s², good for some 7 m in 3 s when
        // rolling freely, so 1 m leaves ample margin.
        Assert.True(Vector3.Distance(rig.Position, settled) > 1f, "the car should roll down the slope with the brakes off");
    }

    [Fact]
    public void ReachesHundredFromRestInAPlausibleTime()
    {
        var (world, rig) = Flat();
        using var _ = world;
        world.Seconds(1f);
        // Two wheels at 700 N m and 0.34 m push with about 4118 N, or 3.4 m/s² on 1200 kg. Without
        // losses that reaches 27.8 m/s in about 8 s, inside the 4 to 15 s asked for below.
        rig.Motor = 700f;
        float t = 0f;
        // The 30 s limit ends the loop for a car that never gets there, so the test fails on its
        // time instead of hanging.
        while (rig.ForwardSpeed < 100f / 3.6f && t < 30f)
        {
            world.Steps(1);
            t += PhysicsWorld.Dt;
        }
        output.WriteLine($"0-100 km/h: {t:0.00} s, travelled {rig.Position.Z:0.0} m, drift sideways {rig.Position.X:0.00} m");
        // The drawn wheel sits on the ground and spins with the road speed.
        rig.FrontLeft.GetWorldPose(out var wheelAt, out var wheelTurn);
        Assert.True(float.IsFinite(wheelTurn.W));
        Assert.InRange(wheelAt.Y, TestRig.WheelRadius - 0.03f, TestRig.WheelRadius + 0.03f);
        // Road speed turned into revolutions a minute: 27.8 / 0.34 = 81.7 rad/s, about 780 rpm.
        // The front wheel is compared because it is not driven and should roll without slip.
        float roadRpm = rig.ForwardSpeed / TestRig.WheelRadius * 60f / (2f * MathF.PI);
        Assert.InRange(rig.FrontLeft.Rpm, roadRpm * 0.97f, roadRpm * 1.03f);
        Assert.True(t is >= 4f and <= 15f, $"0-100 km/h took {t:0.00} s (expected 4 to 15 s)");
        Assert.True(MathF.Abs(rig.Position.X) < 1f, $"drifted {rig.Position.X:0.00} m sideways under straight-line acceleration");
    }

    /// <summary>
    /// Gives the distance from 100 km/h to a near stop. It expects a car freshly built with its
    /// brakes off, and leaves them on.
    /// </summary>
    private static float StoppingDistance(PhysicsWorld world, TestRig rig)
    {
        world.Seconds(0.5f);
        rig.Body.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        // Sets the spin that matches the road speed. Wheels left at rest under a moving body would
        // skid and slow the car before the brakes are applied.
        foreach (var w in rig.Wheels) w.angularVelocity = 100f / 3.6f / TestRig.WheelRadius;
        world.Steps(2);
        var start = rig.Position;
        rig.Brake = TestRig.MaxBrakeTorque;
        // The step limit guards against a car that never stops; its distance is then returned as
        // it stands.
        for (int i = 0; i < 2000 && rig.Speed > 0.05f; i++) world.Steps(1);
        return Vector3.Distance(rig.Position, start);
    }

    /// <summary>
    /// Grip is cut in two ways, by the ground's friction or by the tyres' stiffness, and either
    /// must lengthen the stop by a similar factor against a dry run.
    /// </summary>
    [Theory]
    [InlineData("wet road", 0.3f, 1f)]
    [InlineData("worn tyres", 0.6f, 0.5f)]
    public void LessGripStopsLater(string surface, float friction, float stiffness)
    {
        var (world, rig) = Flat();
        float dry;
        // The dry world is disposed before the slippery one opens, so the two are never live
        // together.
        using (world) dry = StoppingDistance(world, rig);
        using var slippery = new PhysicsWorld();
        slippery.Ground(material: new PhysicMaterial(surface) { Friction = friction });
        var car = TestRig.Build(new Vector3(0f, 0.45f, 0f));
        foreach (var w in car.Wheels)
        {
            // The curve is read, changed and assigned back, so the new stiffness goes in through
            // the wheel's property.
            var f = w.ForwardFriction; f.Stiffness = stiffness; w.ForwardFriction = f;
            var sw = w.SidewaysFriction; sw.Stiffness = stiffness; w.SidewaysFriction = sw;
        }
        float wet = StoppingDistance(slippery, car);
        output.WriteLine($"100-0 km/h: {dry:0.0} m dry, {wet:0.0} m on {surface}");
        Assert.True(wet / dry is >= 1.6f and <= 2.6f, $"100-0 km/h: {dry:0.0} m dry, {wet:0.0} m on {surface} (expected 1.6 to 2.6 times as far)");
    }

    [Fact]
    public void StopsFromHundredUnderFullBrakesInAPlausibleDistance()
    {
        var (world, rig) = Flat();
        using var _ = world;
        world.Seconds(0.5f);
        rig.Body.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        foreach (var w in rig.Wheels) w.angularVelocity = 100f / 3.6f / TestRig.WheelRadius;
        world.Steps(2);
        var start = rig.Position;
        rig.Brake = TestRig.MaxBrakeTorque;
        float t = 0f;
        while (rig.Speed > 0.05f && t < 20f)
        {
            world.Steps(1);
            t += PhysicsWorld.Dt;
        }
        float distance = Vector3.Distance(rig.Position, start);
        output.WriteLine($"100-0 km/h: {distance:0.0} m in {t:0.00} s");
        // From 27.8 m/s, v² / 2d gives about 12.9 m/s² for 30 m and 5.1 m/s² for 75 m, which
        // bounds the average braking allowed.
        Assert.True(distance is >= 30f and <= 75f, $"100-0 km/h took {distance:0.0} m in {t:0.00} s (expected 30 to 75 m)");
        Assert.True(MathF.Abs(rig.Position.X) < 1f, $"pulled {rig.Position.X:0.00} m sideways while braking");
    }

    [Fact]
    public void MoreSteerTurnsATighterCircle()
    {
        // Drives one circle in a world of its own and returns its radius, so the two steer angles
        // cannot affect each other.
        float Radius(float steer)
        {
            var (world, rig) = Flat();
            using var _ = world;
            world.Seconds(0.5f);
            rig.Body.Velocity = new Vector3(0f, 0f, 8f);
            foreach (var w in rig.Wheels) w.angularVelocity = 8f / TestRig.WheelRadius;
            rig.Steer = steer;
            // Hold about 8 m/s and let the turn settle, then fit the circle through the path.
            var points = new List<Vector2>();
            for (int i = 0; i < 600; i++)
            {
                // A simple on-off throttle: torque below 8 m/s, none above, which replaces what
                // the turning tyres take away.
                rig.Motor = rig.ForwardSpeed < 8f ? 250f : 0f;
                world.Steps(1);
                if (i >= 300) points.Add(new Vector2(rig.Position.X, rig.Position.Z));
            }
            // The mean of points spread evenly round a circle is its centre. This holds only if
            // the 300 recorded steps go well round the circle; a short arc would put the mean near
            // the arc and make the radius too small.
            var centre = points.Aggregate(Vector2.Zero, (a, p) => a + p) / points.Count;
            float r = points.Average(p => Vector2.Distance(p, centre));
            output.WriteLine($"steer {steer} deg: radius {r:0.0} m, speed {rig.Speed:0.0} m/s, turns right {rig.Position.X > 0}");
            // The car starts at x = 0 heading along +Z, so a circle to the right lies on the
            // positive side of x.
            Assert.True(rig.Position.X > 0f, "a positive steer angle turns right");
            return r;
        }
        float wide = Radius(10f);
        float tight = Radius(25f);
        // With 2.55 m between the axles, plain geometry gives 2.55 / tan 10 = 14.5 m and 2.55 /
        // tan 25 = 5.5 m. A ratio of 0.75 therefore leaves room for tyre slip.
        Assert.True(tight < wide * 0.75f, $"radius with 25 deg steer {tight:0.0} m is not clearly below {wide:0.0} m with 10 deg");
        Assert.True(wide is >= 8f and <= 40f, $"circle radius {wide:0.0} m at 10 deg steer (expected 8 to 40 m), {tight:0.0} m at 25 deg");
    }

    [Fact]
    public void StiffSpringOnALightVehicleIsStableAtTheFixedStep()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var rig = TestRig.Build(new Vector3(0f, 0.9f, 0f));
        rig.Body.Mass = 150f;
        // Each wheel carries about 37.5 kg on 60000 N/m, a natural rate of sqrt(1600) = 40 rad/s,
        // against about 11 for the standard rig. So fast a spring is hard to follow at a fixed
        // step.
        foreach (var w in rig.Wheels) { w.SuspensionSpring = new JointSpring(60000f, 4500f, 0.5f); w.Mass = 8f; }
        world.Seconds(2f); // dropped from half a metre
        var settled = rig.Position;
        float maxMove = 0f;
        for (int i = 0; i < 100; i++)
        {
            world.Steps(1);
            maxMove = MathF.Max(maxMove, Vector3.Distance(rig.Position, settled));
        }
        Assert.True(float.IsFinite(rig.Position.Y));
        Assert.True(maxMove < 0.002f, $"light stiff car still moves {maxMove * 1000f:0.0} mm two seconds after landing");
        // Standing still is not enough: the range also rejects a car that came to rest sunk into
        // the ground or hanging above it.
        Assert.InRange(rig.Position.Y, 0.2f, 0.6f);
    }

    [Fact]
    public void DrivenWheelsPushLooseGroundBackwards()
    {
        using var world = new PhysicsWorld();
        // A loose plank on ice: whatever the car pushes forward, the plank takes backward.
        world.Ground(material: new PhysicMaterial("Ice") { Friction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum });
        var plank = world.Box(new Vector3(0f, 0.1f, 0f), new Vector3(4f, 0.2f, 30f), 600f, "Plank");
        // The plank may slide but not tip or turn, so the car's push shows as straight motion.
        plank.Constraints = RigidbodyConstraints.FreezeRotation;
        // The plank runs from z = -15 to 15, so starting at -8 leaves a long run ahead before the
        // car could drive off its end.
        var rig = TestRig.Build(new Vector3(0f, 0.6f, -8f));
        world.Seconds(1f);
        rig.Motor = 500f;
        world.Seconds(2f);
        Assert.True(rig.ForwardSpeed > 2f, $"the car reached {rig.ForwardSpeed:0.0} m/s");
        Assert.True(plank.Velocity.Z < -1f, $"the plank moves at {plank.Velocity.Z:0.00} m/s; it should slide backwards");
        // Momentum is shared between car and plank (nothing else pushes along the road).
        float momentum = 1200f * rig.Body.Velocity.Z + 600f * plank.Velocity.Z;
        // A car at 3 m/s has 3600 kg m/s, which a 600 kg plank at -6 m/s cancels exactly. The sum
        // may differ from zero by 15 percent of the car's share.
        Assert.True(MathF.Abs(momentum) < 0.15f * 1200f * rig.Body.Velocity.Z, $"car and plank momentum {momentum:0} kg m/s should nearly cancel");
    }

    [Fact]
    public void ALightBikeOnStiffSpringsSettlesAndRides()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var bike = new GameObject("Bike");
        bike.Transform.Position = new Vector3(0f, 1f, 0f);
        var frame = bike.AddComponent<BoxCollider>();
        frame.Size = new Vector3(0.3f, 0.4f, 1.4f);
        frame.Center = new Vector3(0f, 0.3f, 0f);
        var body = bike.AddComponent<Rigidbody>();
        body.Mass = 180f;
        body.Constraints = RigidbodyConstraints.FreezeRotationZ; // the rider keeps it upright
        // Hangs a wheel on the bike's centre line, at a distance z ahead of the root or, when
        // negative, behind it.
        WheelCollider Wheel(string name, float z)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(bike.Transform, false);
            go.Transform.LocalPosition = new Vector3(0f, 0f, z);
            var w = go.AddComponent<WheelCollider>();
            w.Radius = 0.3f;
            w.SuspensionDistance = 0.15f;
            w.SuspensionSpring = new JointSpring(60000f, 4500f, 0.3f);
            w.Mass = 10f;
            return w;
        }
        var front = Wheel("Front", 0.7f);
        var rear = Wheel("Rear", -0.7f);
        world.Seconds(2f);
        var settled = body.Position;
        float maxMove = 0f;
        for (int i = 0; i < 50; i++) { world.Steps(1); maxMove = MathF.Max(maxMove, Vector3.Distance(body.Position, settled)); }
        Assert.True(maxMove < 0.002f, $"the bike still moves {maxMove * 1000f:0.0} mm after settling");
        Assert.True(front.IsGrounded && rear.IsGrounded);
        rear.MotorTorque = 150f;
        world.Seconds(3f);
        // 150 N m on a 0.3 m wheel pushes with 500 N, 2.8 m/s² for 180 kg, or about 8 m/s after 3
        // s without losses.
        Assert.True(body.Velocity.Z > 5f, $"the bike reached {body.Velocity.Z:0.0} m/s");
        // Staying below the height of 1 m it was dropped from shows that the springs did not throw
        // the bike up.
        Assert.True(float.IsFinite(body.Position.Y) && body.Position.Y < 1f);
    }

    [Fact]
    public void NonFiniteDriverInputIsRefused()
    {
        var (world, rig) = Flat();
        using var _ = world;
        world.Seconds(1f);
        // A good value goes in first, so that the refused NaN must leave 300 in place and not fall
        // back to zero.
        rig.Motor = 300f;
        rig.RearLeft.MotorTorque = float.NaN;
        rig.FrontLeft.SteerAngle = float.PositiveInfinity;
        rig.FrontRight.BrakeTorque = float.NegativeInfinity;
        world.Seconds(1f);
        Assert.Equal(300f, rig.RearLeft.MotorTorque);
        // Nothing was steered before, so the refused infinity leaves the starting angle of 0.
        Assert.Equal(0f, rig.FrontLeft.SteerAngle);
        Assert.True(world.Engine.Logger.Contains("Refused a non-finite motor torque", LogLevel.Error));
        // Still moving under power shows that the bad values, the infinite brake torque among
        // them, did not reach the simulation.
        Assert.True(float.IsFinite(rig.Position.Z) && rig.ForwardSpeed > 0.5f, $"speed {rig.ForwardSpeed:0.00} m/s, sleeping {rig.Body.IsSleeping}");
    }

    [Fact]
    public void RaisingTheTyreForcePointMakesTheCarLeanLessInATurn()
    {
        // Returns the largest lean in a turn as a sine, with the tyre forces applied at the given
        // height above the contact point.
        float Lean(float raise)
        {
            var (world, rig) = Flat();
            using var _ = world;
            foreach (var w in rig.Wheels) w.ForceAppPointDistance = raise;
            world.Seconds(0.5f);
            rig.Body.Velocity = new Vector3(0f, 0f, 12f);
            foreach (var w in rig.Wheels) w.angularVelocity = 12f / TestRig.WheelRadius;
            rig.Steer = 12f;
            float lean = 0f;
            for (int i = 0; i < 150; i++)
            {
                world.Steps(1);
                // The car's right axis is level when it stands upright, so its vertical part is
                // the sine of the lean; the absolute value counts either side. The log lines turn
                // it into degrees with Asin.
                lean = MathF.Max(lean, MathF.Abs(Vector3.Dot(rig.Body.Transform.Right, Vector3.UnitY)));
            }
            return lean;
        }
        float atContact = Lean(0f), atAxle = Lean(TestRig.WheelRadius);
        output.WriteLine($"lean in a 12 m/s turn: {MathF.Asin(atContact) * MathEx.Rad2Deg:0.00} deg at the contact, {MathF.Asin(atAxle) * MathEx.Rad2Deg:0.00} deg at the axle");
        // Side forces tip the body through their distance below its centre of mass. Raising them
        // by one wheel radius shortens that arm, so the lean must fall by at least a fifth.
        Assert.True(atAxle < atContact * 0.8f, $"lean {MathF.Asin(atAxle) * MathEx.Rad2Deg:0.00} deg with forces at the axle against {MathF.Asin(atContact) * MathEx.Rad2Deg:0.00} deg at the contact");
    }

    [Fact]
    public void WheelspinShowsAsForwardSlip()
    {
        var (world, rig) = Flat();
        using var _ = world;
        world.Seconds(1f);
        // 4000 N m at 0.34 m asks for about 11765 N from each rear wheel, nearly the weight of the
        // whole car, so the tyres must give way and spin.
        rig.Motor = 4000f;
        world.Seconds(0.5f);
        rig.RearLeft.GetGroundHit(out var rear);
        rig.FrontLeft.GetGroundHit(out var front);
        output.WriteLine($"wheelspin: rear slip {rear.ForwardSlip:0.00}, front slip {front.ForwardSlip:0.00}, rear rpm {rig.RearLeft.Rpm:0}, speed {rig.Speed:0.0}");
        Assert.True(rear.ForwardSlip > 0.5f, $"driven wheel slip {rear.ForwardSlip:0.00} under wheelspin");
        // The front wheels get no torque, so they serve as the control: slip here would mean the
        // measure itself is off.
        Assert.True(MathF.Abs(front.ForwardSlip) < 0.1f, $"free-rolling wheel slip {front.ForwardSlip:0.00}");
    }

    [Fact]
    public void ASlideShowsAsSidewaysSlip()
    {
        var (world, rig) = Flat();
        using var _ = world;
        world.Seconds(0.5f);
        // Thrown sideways at 10 m/s: every tyre slides towards the car's right.
        rig.Body.Velocity = new Vector3(10f, 0f, 0f);
        // The slip is read after a few steps, so the contact reflects the new velocity while the
        // car is still sliding fast.
        world.Steps(3);
        rig.FrontLeft.GetGroundHit(out var hit);
        output.WriteLine($"slide: sideways slip {hit.SidewaysSlip:0.00} rad, forward slip {hit.ForwardSlip:0.00}");
        Assert.True(hit.SidewaysSlip > 0.5f, $"sideways slip {hit.SidewaysSlip:0.00} in a sideways slide");
        world.Seconds(3f);
        // Coming to rest from 10 m/s within 3 s takes an average of at least 3.3 m/s² from the
        // tyres alone, as no brake is set.
        Assert.True(rig.Speed < 0.1f, "the slide stops by tyre friction");
    }
    [Fact]
    public void ABrakeWeakerThanTheTyresGripStillHoldsTheCarOnASteepHill()
    {
        // 15 degrees pulls about 260 N m a wheel round; 600 N m holds it, though the tyre could pass
        // on far more before the wheel would lock.
        using var world = new PhysicsWorld();
        // The ground rises towards +Z, so the car, built with the same rotation, faces uphill.
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15f * MathEx.Deg2Rad);
        world.Ground(rotation: slope);
        var rig = TestRig.Build(new Vector3(0f, 0.55f, 0f), slope);
        // The pull is 1200 * 9.81 * sin 15 = 3047 N, or about 259 N m a wheel. The brake is set
        // before the first step, so the car settles already held.
        rig.Brake = 600f;
        world.Seconds(2f);
        var settled = rig.Position;
        world.Seconds(5f);
        float crept = Vector3.Distance(rig.Position, settled);
        output.WriteLine($"600 N m on 15 degrees: crept {crept * 1000f:0.000} mm in 5 s");
        Assert.True(crept < 0.003f, $"crept {crept * 1000f:0.0} mm in 5 s");
    }

    [Fact]
    public void AntiLockBrakesStopShorterWithTheWheelsStillTurning()
    {
        (float distance, float slowestTread) Stop(bool antiLock)
        {
            var (world, rig) = Flat();
            using var _ = world;
            foreach (var w in rig.Wheels) w.AntiLock = antiLock;
            world.Seconds(0.5f);
            rig.Body.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
            foreach (var w in rig.Wheels) w.angularVelocity = 100f / 3.6f / TestRig.WheelRadius;
            world.Steps(2);
            var start = rig.Position;
            // Twice the usual torque, 3200 N m a wheel, is far beyond what the tyres can pass on,
            // so without anti-lock the wheels are sure to lock.
            rig.Brake = TestRig.MaxBrakeTorque * 2f;
            float slowest = float.PositiveInfinity;
            for (int i = 0; i < 2000 && rig.Speed > 0.05f; i++)
            {
                world.Steps(1);
                // Near standstill the division by a small speed would make the ratio meaningless,
                // so those steps are left out.
                if (rig.Speed < 3f) continue;
                // The ratio is 1 for a rolling wheel and 0 for a locked one: 50 rad/s at 0.34 m is
                // 17 m/s, which on a car doing 20 m/s gives 0.85.
                foreach (var w in rig.Wheels) slowest = MathF.Min(slowest, MathF.Abs(w.angularVelocity) * TestRig.WheelRadius / rig.Speed);
            }
            return (Vector3.Distance(rig.Position, start), slowest);
        }
        var plain = Stop(false);
        var abs = Stop(true);
        output.WriteLine($"100-0 km/h: {plain.distance:0.0} m locked, {abs.distance:0.0} m with anti-lock; slowest tread {plain.slowestTread:0.00} and {abs.slowestTread:0.00} of the road speed");
        Assert.True(plain.slowestTread < 0.05f, "without anti-lock the strong brake locks the wheels");
        Assert.True(abs.slowestTread > 0.7f, $"with anti-lock a wheel fell to {abs.slowestTread:0.00} of the road speed");
        Assert.True(abs.distance < plain.distance * 0.85f, $"anti-lock stopped in {abs.distance:0.0} m, locked in {plain.distance:0.0} m");
        // By v² / 2d these distances stand for an average braking of about 11.3 down to 8.4 m/s².
        Assert.InRange(abs.distance, 34f, 46f);
    }

    [Fact]
    public void ATyreThatGripsUnderDriveReadsNoSlipAndSaysWhatItCouldTake()
    {
        var (world, rig) = Flat();
        using var _ = world;
        world.Seconds(1f);
        rig.Motor = 300f;
        world.Seconds(0.6f);
        rig.RearLeft.GetGroundHit(out var hit);
        output.WriteLine($"300 N m at {rig.Speed:0.0} m/s: slip {hit.ForwardSlip:0.000}, grip torque {rig.RearLeft.GripTorque:0} N m, load {hit.Force:0} N");
        // Pulling away at a crawl the car keeps going (it does not fall asleep on the way), and the
        // motor's push is taken up by the tyre: the wheel rolls with the road.
        Assert.True(rig.ForwardSpeed > 0.6f, $"only {rig.ForwardSpeed:0.00} m/s after 0.6 s");
        Assert.InRange(hit.ForwardSlip, -0.02f, 0.02f);
        // The torque the tyre could take is its load times the wheel radius, within 2 percent. At
        // 3000 N that is 1020 N m, well above the 300 applied, which is why no slip shows.
        Assert.Equal(hit.Force * TestRig.WheelRadius, rig.RearLeft.GripTorque, hit.Force * TestRig.WheelRadius * 0.02f);
        // Lifting the wheel 2 m takes it out of reach of the ground, and after one step a wheel
        // without contact must report no grip.
        rig.RearLeft.Transform.Position += Vector3.UnitY * 2f;
        world.Steps(1);
        Assert.Equal(0f, rig.RearLeft.GripTorque);
    }
}
