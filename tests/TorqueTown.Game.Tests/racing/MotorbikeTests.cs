/*
 * Rides kit motorbikes on MotorbikeRig's flat ground and checks their handling by numbers: speeds,
 * gears, lean angles and falls. Each test builds its own rig, spawns a bike, usually lets it
 * settle, sets motorInput, brakeInput or steerInput, and steps the host. Inputs stay as set until
 * changed, so a bike brought to speed by RideUpTo keeps its throttle open afterwards. Falls are
 * provoked by a thrown block, a sudden yaw or a nose-down drop, and read from fallen, falls and
 * lastFallCause.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The kit motorbike on a flat field, on the real physics: how it rides, leans, shifts, stays up and goes down.</summary>
public sealed class MotorbikeTests
{
    /// <summary>
    /// The cases are names, which Design turns back into designs, so a bike added to the catalogue
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<string> Bikes() => new(MotorbikeCatalog.All.Select(d => d.Name));

    private static MotorbikeDesign Design(string name) => MotorbikeCatalog.Find(name)!;

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Each_bike_rests_upright_pulls_away_holds_its_top_speed_and_stops(string name)
    {
        using var rig = new MotorbikeRig();
        var design = Design(name);
        var bike = rig.Spawn(design, new Vector3(0f, 0.05f, 0f));
        // The first two seconds let the suspension settle; only the next two are measured for
        // creep.
        rig.Host.RunFor(2f);
        var parked = bike.Transform.Position;
        rig.Host.RunFor(2f);
        Assert.True(Vector3.Distance(parked, bike.Transform.Position) < 0.01f, $"{name} crept {Vector3.Distance(parked, bike.Transform.Position):0.000} m while parked");
        Assert.True(bike.Transform.Up.Y > 0.999f, $"{name} rests tilted");
        Assert.All(bike.wheelColliders, w => Assert.True(w.IsGrounded));
        Assert.Equal(0f, bike.lean, 2);

        bike.motorInput = 1f;
        // NaN means that 100 km/h was not reached. It sorts below every number, so the range check
        // then fails.
        float to100 = float.NaN;
        // Thirty seconds at 60 steps a second, with the time taken from the step count: first
        // reaching 100 km/h at step 210 gives 3.5 s. The loop runs on to the end so that the top
        // speed can be read.
        for (int i = 1; i <= 60 * 30; i++)
        {
            rig.Host.Step();
            if (float.IsNaN(to100) && MotorbikeRig.Kmh(bike) >= 100f) to100 = i / 60f;
        }
        // Quicker off the line than the cars, as a bike should be.
        Assert.InRange(to100, 2f, 6f);
        Assert.InRange(MotorbikeRig.Kmh(bike), design.TopSpeed - 1.5f, design.TopSpeed + 1f);
        Assert.True(MathF.Abs(bike.Transform.Position.X) < 1f, $"{name} wandered {bike.Transform.Position.X:0.0} m off its line");
        Assert.True(bike.Transform.Up.Y > 0.999f && MathF.Abs(bike.lean) < 1f, $"{name} leans {bike.lean:0.0} degrees riding straight");
        Assert.True(bike.currentGear >= 4, $"{name} at top speed in gear {bike.currentGear}");

        bike.motorInput = 0f;
        bike.brakeInput = 1f;
        var from = bike.Transform.Position;
        // velocityDir.Z is the forward speed in m/s. The wait ends just above zero because a brake
        // held at a standstill puts the bike into reverse.
        rig.Host.RunUntil(() => bike.velocityDir.Z < 0.5f, $"{name} brakes to a stop", 15f);
        Assert.InRange(Vector3.Distance(from, bike.Transform.Position), 40f, 200f);
        Assert.Equal(0, bike.falls);
    }

    /// <summary>
    /// Each entry of the speed table is where a gear begins. 30 lies between 25 and 50, which gives
    /// gear 2; 209 is still under 210 and stays in gear 5, while 210 itself already counts as gear
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(30f, 2)]
    [InlineData(150f, 5)]
    [InlineData(209f, 5)]
    [InlineData(210f, 6)]
    public void The_gears_follow_the_speed_on_the_default_table(float speed, int gear)
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Stiletto, new Vector3(0f, 0.05f, 0f));
        // Set before the step, after which gearSpeeds is expected to hold the table for these
        // values.
        bike._speedUnit = SpeedUnit.MPH;
        bike.topSpeed = 150f;
        bike.numberOfGears = 6;
        rig.Host.Step();
        Assert.Equal([0f, 25f, 50f, 75f, 100f, 210f], bike.gearSpeeds);
        bike.motorInput = 1f;
        rig.Host.RunFor(0.5f); // the rear wheel rolls forward
        // Switched off so that the bike's own updates cannot overwrite the speed and gear set by
        // hand; ShiftGears is then called directly.
        bike.Enabled = false;
        bike.currentGear = 1;
        bike.currentSpeed = speed;
        // Going from gear 1 to 6 takes five single shifts. The spare calls also show that the gear
        // settles and does not climb past the right one.
        for (int i = 0; i < 8; i++) bike.ShiftGears();
        Assert.Equal(gear, bike.currentGear);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_up_to_10()
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Boulevard, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        bike.brakeInput = 1f;
        rig.Host.RunFor(6f);
        Assert.True(bike.reversing);
        Assert.Equal(10f, bike.speedLimit);
        // Kmh measures speed without direction, so the sign here is what proves that the bike goes
        // backwards. The limit of 10 km/h is about 2.8 m/s.
        Assert.True(bike.velocityDir.Z < -1.5f, $"backing at {bike.velocityDir.Z:0.0} m/s");
        Assert.InRange(MotorbikeRig.Kmh(bike), 7f, 11f);
    }

    /// <summary>
    /// side is 1 for a right-hand corner and -1 for a left-hand one. Multiplying by it lets the
    /// same checks serve both.
    /// </summary>
    [Theory]
    [InlineData("Stiletto RR", 1f)]
    [InlineData("Stiletto RR", -1f)]
    [InlineData("Boulevard 900", 1f)]
    [InlineData("Dust Devil 450", -1f)]
    public void It_leans_into_a_corner_and_holds_the_line_round_it(string name, float side)
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(Design(name), new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        rig.RideUpTo(bike, 80f);
        bike.steerInput = 0.35f * side;
        float heading = bike.Transform.EulerAngles.Y;
        float turned = 0f;
        float minLean = float.MaxValue, maxLean = float.MinValue;
        for (int i = 0; i < 60 * 6; i++)
        {
            // Holding about 80 on the throttle through the corner.
            bike.motorInput = MotorbikeRig.Kmh(bike) < 80f ? 0.6f : 0f;
            rig.Host.Step();
            // Heading is summed frame by frame because the yaw wraps at 360: from 359 to 1 counts
            // as 2 degrees, and full circles are not lost.
            turned += MathEx.DeltaAngle(heading, bike.Transform.EulerAngles.Y);
            heading = bike.Transform.EulerAngles.Y;
            // The first second is left out, while the bike is still tipping into the corner.
            if (i < 60) continue;
            // Leaning into the corner makes lean * side negative, so maxLean holds the shallowest
            // lean and minLean the deepest. With values from -30 to -20, the checks below read 20
            // as the least lean and 30 as the most.
            minLean = MathF.Min(minLean, bike.lean * side);
            maxLean = MathF.Max(maxLean, bike.lean * side);
            // The body under the chassis stays upright; the chassis does the leaning.
            Assert.True(bike.Transform.Up.Y > 0.999f, $"{name}'s body rolled: up {bike.Transform.Up}");
        }
        Assert.True(turned * side > 180f, $"{name} turned only {turned:0} degrees in six seconds");
        // Leaning right (negative roll) into a right-hand corner and left into a left one, well
        // over but within its limit.
        Assert.True(-maxLean > 15f && -minLean <= bike.maxLeanAngle + 0.01f, $"{name} leant {-maxLean:0.0} .. {-minLean:0.0} degrees into the corner");
        var chassisUp = bike.Transform.InverseTransformDirection(bike.chassis!.Up);
        // The chassis's up vector, seen from the body, must point towards the inside of the
        // corner. 0.25 is roughly the sine of 15 degrees, in step with the least lean asked for
        // above.
        Assert.True(chassisUp.X * side > 0.25f, $"{name}'s chassis leans the wrong way: {chassisUp}");
        Assert.Equal(0, bike.falls);
        Assert.InRange(MotorbikeRig.Kmh(bike), 60f, 90f);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void It_stays_up_flicking_left_and_right_at_full_lock_and_braking_hard_from_top_speed(string name)
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(Design(name), new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        rig.RideUpTo(bike, Design(name).TopSpeed - 2f);
        for (int flick = 0; flick < 8; flick++)
        {
            // Even flicks steer right and odd ones left, each for 1.2 s with the throttle still
            // open from RideUpTo.
            bike.steerInput = (flick & 1) == 0 ? 1f : -1f;
            rig.Host.RunFor(1.2f);
        }
        // The bike gets two seconds to come upright, so the braking is tested in a straight line.
        bike.steerInput = 0f;
        rig.Host.RunFor(2f);
        bike.motorInput = 0f;
        bike.brakeInput = 1f;
        rig.Host.RunUntil(() => bike.velocityDir.Z < 0.5f, $"{name} brakes to a stop", 15f);
        Assert.True(bike.falls == 0, $"{name} went down: {bike.lastFallCause}");
        Assert.True(bike.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void A_hard_knock_from_the_side_throws_it_down_and_it_is_stood_up_again_to_ride_on()
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Stiletto, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        rig.RideUpTo(bike, 50f);
        var fell = new List<bool>();
        bike.FallChanged += (_, down) => fell.Add(down);
        // A heavy block swings in from the right at the rider's height.
        var block = Ram(bike.Transform.Position + bike.Transform.Right * 4f + bike.Transform.Forward * 2.2f + Vector3.UnitY * 0.9f, -bike.Transform.Right * 22f, 900f);
        // At 22 m/s the block covers its 4 m in about 0.18 s. The bike, at 50 km/h or 13.9 m/s,
        // goes about 2.5 m in that time, which is why the block starts 2.2 m ahead of it.
        rig.Host.RunUntil(() => bike.fallen, "the knock throws the bike down", 2f);
        Assert.StartsWith("a knock", bike.lastFallCause);
        float lowest = 1f;
        // The condition also takes a sample each time it is asked, so the lowest tilt is caught
        // while the bike is down. An up of 0.5 is a tilt of 60 degrees.
        rig.Host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, bike.Transform.Up.Y);
            return !bike.fallen;
        }, "the bike is stood up after lying on the ground", 10f);
        Assert.True(lowest < 0.5f, $"the bike only tilted to an up of {lowest:0.00}: it never went down");
        // Exactly one fall and one recovery were announced, in that order, with no repeats.
        Assert.Equal([true, false], fell);
        // Removed so that the block cannot get in the way when the bike rides off again.
        Destroy(block);
        Assert.True(bike.Transform.Up.Y > 0.999f, "stood up leaning");
        Assert.True(bike.Body!.Velocity.Length() < 0.5f);
        // Back in the rider's hands: it rides off again.
        bike.motorInput = 1f;
        bike.brakeInput = 0f;
        rig.Host.RunFor(2f);
        Assert.True(MotorbikeRig.Kmh(bike) > 30f, $"after getting up it makes only {MotorbikeRig.Kmh(bike):0} km/h");
        Assert.Equal(1, bike.falls);
    }

    [Fact]
    public void A_light_tap_only_shoves_it()
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Boulevard, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        rig.RideUpTo(bike, 40f);
        Ram(bike.Transform.Position + bike.Transform.Right * 2f + bike.Transform.Forward * 1.5f + Vector3.UnitY * 0.9f, -bike.Transform.Right * 4f, 120f);
        rig.Host.RunFor(3f);
        Assert.Equal(0, bike.falls);
        Assert.True(bike.Transform.Up.Y > 0.999f);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(8f, false)]
    public void The_tail_stepping_far_out_at_speed_drops_it_but_a_small_twitch_does_not(float kickDegrees, bool falls)
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Dustdevil, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        rig.RideUpTo(bike, 100f);
        // The bike is spun on the spot while its speed keeps going the old way: its tyres slide.
        var rb = bike.Body!;
        // Only the body's yaw changes, so the slide angle equals the kick. At 100 km/h, or 27.8
        // m/s, 50 degrees makes about 21 m/s of sideways speed and 8 degrees about 4 m/s.
        rb.Rotation = MathEx.Euler(0f, bike.Transform.EulerAngles.Y + kickDegrees, 0f);
        bike.motorInput = 0f;
        rig.Host.RunFor(2f);
        Assert.Equal(falls, bike.falls > 0);
        // The cause is compared only in the case that falls, as the small twitch leaves no fall to
        // explain.
        if (falls) Assert.Equal("the rear slid out", bike.lastFallCause);
    }

    [Fact]
    public void Gone_end_over_end_off_a_drop_it_is_down_and_stood_up_on_its_wheels()
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Stiletto, new Vector3(0f, 6f, 0f));
        // Launched nose down and tumbling from high up.
        rig.Host.Step();
        // Pitched 80 degrees, the bike's up vector has a height of only about 0.17. A fall of 6 m
        // takes about 1.1 s, so the two-second limit below covers the drop as well.
        bike.Body!.Rotation = MathEx.Euler(80f, 0f, 0f);
        bike.Body.Velocity = new Vector3(0f, 0f, 12f);
        rig.Host.RunUntil(() => bike.fallen, "a bike pitched over in the air is down", 2f);
        rig.Host.RunUntil(() => !bike.fallen, "the bike is stood up again", 10f);
        Assert.True(bike.Transform.Up.Y > 0.999f);
        // A second on the ground lets the wheels settle before they are asked whether they touch
        // it.
        rig.Host.RunFor(1f);
        Assert.All(bike.wheelColliders, w => Assert.True(w.IsGrounded));
    }

    /// <summary>
    /// Throws a 1.2 m cube. Without gravity it keeps its height on the way, so it arrives at the
    /// level it was aimed at. The place is set before the rigidbody is added, so the body starts
    /// there.
    /// </summary>
    private static GameObject Ram(Vector3 at, Vector3 velocity, float mass)
    {
        var go = new GameObject("Ram");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return go;
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);
}
