/*
 * Drives kit cars through their public inputs and checks the motion, wheel torques, gears and
 * anti-roll forces that come out. Most tests spawn a car 5 cm above the ground of a KitCarRig, let
 * it settle, set motorInput, brakeInput or steerInput and run the host. Where an exact speed
 * matters, the car component is disabled and its Drive or ShiftGears is called directly, so that
 * the running car does not overwrite the chosen speed. The model and anti-roll tests need no rig.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The kit car on a flat field: how its commands drive, brake, steer and shift.</summary>
public sealed class KitCarTests
{
    public static TheoryData<string> Cars() => new(KitCarCatalog.All.Select(d => d.Name));

    /// <summary>
    /// Single throws on a missing or repeated name, so names in the catalog must be unique.
    /// </summary>
    private static KitCarDesign Design(string name) => KitCarCatalog.All.Single(d => d.Name == name);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_car_rests_level_pulls_away_holds_its_top_speed_and_stops(string name)
    {
        using var rig = new KitCarRig();
        var design = Design(name);
        var car = rig.Spawn(design, new Vector3(0f, 0.05f, 0f));
        // The first two seconds let the car drop and settle; creep is measured only over the next
        // two.
        rig.Host.RunFor(2f);
        var parked = car.Transform.Position;
        rig.Host.RunFor(2f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.01f, $"{name} crept {Vector3.Distance(parked, car.Transform.Position):0.000} m while parked");
        Assert.True(car.Transform.Up.Y > 0.999f, $"{name} rests tilted");
        Assert.All(car.wheelColliders, w => Assert.True(w.IsGrounded));

        car.motorInput = 1f;
        // NaN means 100 km/h has not been reached. It sorts below the range, so a car that never
        // gets there fails the check after the loop.
        float to100 = float.NaN;
        // 2400 frames at 60 a second make 40 s of full throttle, and i / 60 turns the frame number
        // into seconds.
        for (int i = 1; i <= 60 * 40; i++)
        {
            rig.Host.Step();
            if (float.IsNaN(to100) && KitCarRig.Kmh(car) >= 100f) to100 = i / 60f;
        }
        Assert.InRange(to100, 5f, 12f);
        // The limiter holds it within a whole km/h of its top speed, in a straight line.
        Assert.InRange(KitCarRig.Kmh(car), design.TopSpeed - 1.5f, design.TopSpeed + 1f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f, $"{name} wandered {car.Transform.Position.X:0.0} m off its line");
        Assert.True(car.currentGear >= 4, $"{name} at top speed in gear {car.currentGear}");

        car.motorInput = 0f;
        car.brakeInput = 1f;
        var from = car.Transform.Position;
        // Waits for 0.5 m/s rather than a full stop, because a brake still held at a standstill
        // sends the car backwards.
        rig.Host.RunUntil(() => car.velocityDir.Z < 0.5f, $"{name} brakes to a stop", 15f);
        float stop = Vector3.Distance(from, car.Transform.Position);
        Assert.InRange(stop, 60f, 260f);
        Assert.True(car.Transform.Up.Y > 0.95f, $"{name} tipped over braking");
    }

    [Fact]
    public void The_opponent_cars_each_look_their_own()
    {
        Assert.True(KitCarCatalog.All.Count >= 4);
        var models = new KitCarModels();
        var looks = KitCarCatalog.All.Select(d => (d, m: models.Get(d))).ToList();
        // Different bodies, colours, start numbers and racing extras: no two alike.
        Assert.Equal(looks.Count, looks.Select(l => (l.d.Shape.Style, l.d.Shape.Length)).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.d.Livery.Paint).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.d.Livery.Number).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.d.Livery.Kit).Distinct().Count());
        // A model is built once and shared by every copy of its car.
        Assert.Same(looks[0].m, models.Get(looks[0].d));
        foreach (var (d, m) in looks)
        {
            // The livery sits on the body: within the car's length and width, above the ground.
            var b = m.Dress.Bounds;
            // The 0.4 m lets bumpers and wings reach past the body at either end: a 4.4 m car may
            // be dressed from -2.6 to 2.6 m.
            Assert.True(b.Min.Y >= -0.01f && b.Max.Z <= d.Shape.Length / 2f + 0.4f && b.Min.Z >= -d.Shape.Length / 2f - 0.4f && b.Max.X <= d.Shape.Width / 2f + 0.1f, $"{d.Name}'s dress sticks out: {b.Min} .. {b.Max}");
        }
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_up_to_the_reverse_limit()
    {
        using var rig = new KitCarRig();
        var car = rig.Spawn(KitCarCatalog.FalconGt, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        car.brakeInput = 1f;
        // Only the brake is pressed, with no motor input, so the backward motion comes from the
        // brake command alone.
        rig.Host.RunFor(8f);
        Assert.True(car.reversing);
        Assert.True(car.velocityDir.Z < -5f, $"backing at {car.velocityDir.Z:0.0} m/s");
        // Kmh is the length of the velocity and has no sign, so the direction is checked
        // separately by the line above.
        Assert.InRange(KitCarRig.Kmh(car), car.maxReverseSpeed - 2f, car.maxReverseSpeed + 1f);
    }

    /// <summary>
    /// Torques are listed front pair first, then rear pair. The handbrake gives 6000 times its
    /// input: 0.5 makes 3000 and 0.1 makes 600, both replacing the service brake. At 0.05 it stays
    /// below the threshold, so its 300 at the rear joins the 2000 on the driven front pair.
    /// </summary>
    [Theory]
    [InlineData(Propulsion.RWD, 0f, new[] { 0f, 0f, 2000f, 2000f })]
    [InlineData(Propulsion.FWD, 0f, new[] { 2000f, 2000f, 0f, 0f })]
    // A handbrake at 0.1 or more takes the place of the service brake; it always works the rear pair.
    [InlineData(Propulsion.RWD, 0.5f, new[] { 0f, 0f, 3000f, 3000f })]
    [InlineData(Propulsion.FWD, 0.1f, new[] { 0f, 0f, 600f, 600f })]
    [InlineData(Propulsion.FWD, 0.05f, new[] { 2000f, 2000f, 300f, 300f })]
    public void The_brakes_work_the_driven_pair_and_the_handbrake_the_rear_pair(Propulsion drive, float handbrake, float[] torques)
    {
        using var rig = new KitCarRig();
        // The with expression makes a changed copy, so the catalog's own design stays as it was
        // for other tests.
        var design = KitCarCatalog.FalconGt with { Propulsion = drive };
        var car = rig.Spawn(design, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        car.motorInput = 1f;
        // The car must be rolling forward first, or the brake input would be taken as a wish to
        // reverse.
        rig.Host.RunFor(3f);
        car.motorInput = 0f;
        car.brakeInput = 1f;
        car.handbrakeInput = handbrake;
        rig.Host.Step(2);
        Assert.Equal(torques, car.wheelColliders.Select(w => MathF.Round(w.BrakeTorque)).ToArray());
        Assert.All(car.wheelColliders, w => Assert.Equal(0f, w.MotorTorque));
    }

    [Fact]
    public void The_steering_range_closes_to_22_5_degrees_at_150_and_a_right_steer_turns_right()
    {
        using var rig = new KitCarRig();
        var car = rig.Spawn(KitCarCatalog.FalconGt with { TopSpeed = 150f }, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        // The speed is set by hand as 150 in this unit, equal to the top speed given above, so the
        // steering is tested at the far end of its range.
        car._speedUnit = SpeedUnit.MPH;
        car.currentSpeed = 150f;
        car.steerInput = 1f;
        car.Enabled = false; // hold the measured speed where it was set
        // With the component disabled, this one direct call is what carries the steer input to the
        // wheels.
        car.Drive(0.02f);
        Assert.Equal(22.5f, car.currentSteerAngle, 3);
        Assert.Equal(22.5f, car.wheelColliders[0].SteerAngle, 3);
        car.Enabled = true;
        car._speedUnit = SpeedUnit.KPH;

        car.motorInput = 0.6f;
        car.steerInput = 0f;
        rig.Host.RunFor(3f);
        car.steerInput = 0.4f;
        float heading = car.Transform.EulerAngles.Y;
        rig.Host.RunFor(2f);
        // DeltaAngle takes the short way across the 0/360 seam: from 350 to 20 degrees is 30, not
        // -330. A positive result is a turn to the right.
        float turned = MathEx.DeltaAngle(heading, car.Transform.EulerAngles.Y);
        Assert.True(turned > 20f, $"turned {turned:0} degrees");
        Assert.True(car.Transform.Up.Y > 0.95f);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(30f, 2)]
    [InlineData(150f, 5)]
    [InlineData(209f, 5)]
    [InlineData(210f, 6)]
    public void The_gears_follow_the_speed_on_the_default_table(float speed, int gear)
    {
        using var rig = new KitCarRig();
        var car = rig.Spawn(KitCarCatalog.FalconGt, new Vector3(0f, 0.05f, 0f));
        rig.Host.Step();
        car.topSpeed = 150f;
        car.numberOfGears = 6;
        car.BuildGearTable();
        // Each entry is the speed at which its gear begins, the limit included: 30 lies between 25
        // and 50 and gives second, 209 is still fifth and 210 is sixth. The first five steps are
        // 150 / 6 = 25 apart.
        Assert.Equal([0f, 25f, 50f, 75f, 100f, 210f], car.gearSpeeds);
        car.motorInput = 1f;
        rig.Host.RunFor(0.5f); // the front left wheel rolls forward
        car.Enabled = false;
        car.currentGear = 1;
        car.currentSpeed = speed;
        // Going from first to sixth takes five single shifts, so eight calls also show that the
        // gear settles and does not overshoot.
        for (int i = 0; i < 8; i++) car.ShiftGears();
        Assert.Equal(gear, car.currentGear);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 4000f, -4000f)]      // the left further in: up on the left, as much down on the right
    [InlineData(0.4f, null, 4800f, null)]          // only the left wheel down: nothing on the right side
    [InlineData(null, 0.4f, null, 4800f)]
    [InlineData(null, null, null, null)]
    public void The_anti_roll_bar_pushes_only_the_wheels_on_the_ground_by_the_difference_in_travel(float? left, float? right, float? onLeft, float? onRight)
    {
        // The force is the difference in travel times the 8000 stiffness: (0.75 - 0.25) * 8000 =
        // 4000. A wheel in the air is passed as null and counts as travel 1, so 0.4 against null
        // gives 0.6 * 8000 = 4800, and the airborne side gets null, meaning no force at all.
        var (l, r) = Car_Controller.AntiRollForces(left, right, 8000f);
        Assert.Equal(onLeft, l);
        Assert.Equal(onRight, r);
    }
}
