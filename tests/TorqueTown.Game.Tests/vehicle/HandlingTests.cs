/*
 * Runs the DrivingTrials manoeuvres for the cars in CarCatalog and holds the measured figures to
 * fixed limits. Cars supplies the names, Car turns a name back into its design, and the trial does
 * the driving and returns the numbers, so the tests keep no state between cases. Where a test logs
 * its figures it does so before asserting, so they are still there to read when a limit fails. The
 * limits are shared by the whole catalogue: tuning one car, or adding one, means passing all of
 * them.
 */
using TorqueTown.Art;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Platform.Vehicle.Trials;
using Xunit;
using Xunit.Abstractions;

namespace TorqueTown.Game.Tests.Vehicle;

/// <summary>
/// What a driver notices, held for every car alike: how it stops, parks and starts on a hill,
/// changes lanes at speed, jumps, reverses, grips on the skid pad, answers the keyboard and pulls
/// away. Each case is a headless drive at the physics' fixed step.
/// </summary>
public sealed class HandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Names are passed instead of designs because strings are serialisable, which lets the test
    /// runner list and rerun each car as its own case. A car added to the catalogue joins the
    /// theories without further work.
    /// </summary>
    public static TheoryData<string> Cars => new(CarCatalog.All.Select(d => d.Name));

    private static CarDesign Car(string name) => CarCatalog.Find(name)!;

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_full_stop_from_100_takes_36_to_46_metres_on_turning_wheels(string car)
    {
        var stop = DrivingTrials.Brake(Car(car));
        output.WriteLine($"{car}: {stop.Distance:0.0} m in {stop.Seconds:0.00} s, locked {stop.LockedShare:P0}, drift {stop.Drift:0.00} m");
        // From 100 km/h, or 27.8 m/s, distance is v² / 2a: 36 m means about 10.7 m/s² and 46 m
        // about 8.4 m/s², roughly 1.09 to 0.86 g.
        Assert.InRange(stop.Distance, 36f, 46f);
        // The locked share must be exactly zero, with no tolerance: a single locked moment during
        // the stop fails the car.
        Assert.Equal(0f, stop.LockedShare);
        Assert.True(stop.Drift < 0.5f, $"pulled {stop.Drift:0.00} m to the side");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Parked_on_15_degrees_with_nobody_at_the_controls_it_stays_put(string car)
    {
        // The last argument is the heading, 0 up the slope and 180 down it, so creep is caught in
        // both directions. Results are in metres; the limit of 0.01 is 1 cm.
        float up = DrivingTrials.ParkedCreep(Car(car), 15f, 0f), down = DrivingTrials.ParkedCreep(Car(car), 15f, 180f);
        output.WriteLine($"{car}: moved {up * 1000f:0.0} mm facing up, {down * 1000f:0.0} mm facing down in 10 s");
        Assert.True(up < 0.01f && down < 0.01f, $"moved {up * 100f:0.00} cm facing up and {down * 100f:0.00} cm facing down in 10 s");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Full_throttle_on_12_degrees_pulls_away_without_rolling_back(string car)
    {
        var start = DrivingTrials.HillStart(Car(car), 12f);
        output.WriteLine($"{car}: rolled back {start.Rollback * 100f:0.0} cm, 30 km/h after {start.SecondsTo30:0.00} s");
        Assert.True(start.Rollback < 0.05f, $"rolled back {start.Rollback:0.00} m");
        // 30 km/h is 8.3 m/s, so 8 s asks for about 1 m/s² on the slope, while the 0.5 s floor
        // rejects a launch of more than about 17 m/s².
        Assert.InRange(start.SecondsTo30, 0.5f, 8f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_full_steer_lane_change_at_100_does_not_spin(string car)
    {
        // The quicker swing tests the sudden change of direction, the slower one lets more
        // sideways speed build up.
        foreach (float seconds in (ReadOnlySpan<float>)[0.6f, 1f])
        {
            var lane = DrivingTrials.LaneChange(Car(car), 100f, seconds);
            output.WriteLine($"{car}, {seconds} s each way: body slip {lane.PeakSlip:0.0} deg, {lane.Offset:0.0} m across, heading at the end {lane.FinalHeading:0.0} deg, lock {lane.Lock:0.0} deg");
            Assert.True(lane.PeakSlip < 15f, $"body slip reached {lane.PeakSlip:0.0} degrees");
            Assert.False(lane.Spun);
            Assert.True(MathF.Abs(lane.FinalHeading) < 15f, $"ended heading {lane.FinalHeading:0.0} degrees off");
            // Guards the three checks above, which a car that hardly steered would pass. Abs
            // accepts a shift to either side.
            Assert.True(MathF.Abs(lane.Offset) > 2.5f, $"moved only {lane.Offset:0.0} m across: the lane change did not happen");
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_3_metre_jump_at_80_with_the_throttle_held_lands_straight(string car)
    {
        var jump = DrivingTrials.Jump(Car(car), 3f, 80f);
        output.WriteLine($"{car}: {jump.AirSeconds:0.00} s in the air from {jump.TakeOffKmh:0} km/h, heading off {jump.LandingHeadingError:0.0} deg, tread {jump.AirTreadKmh:0} km/h in the air, ramp hit {jump.RampImpact:0.0} m/s, toe {jump.ToePull:0.00} deg");
        // A plain 3 m fall takes sqrt(2 × 3 / 9.81) = 0.78 s, so the limit asks for slightly more
        // time than that.
        Assert.True(jump.AirSeconds > 0.8f, $"only {jump.AirSeconds:0.00} s in the air");
        Assert.True(jump.LandingHeadingError < 5f, $"landed {jump.LandingHeadingError:0.0} degrees off its heading");
        Assert.True(jump.Upright);
        // No torque reaches a wheel in the air: it keeps about the road speed it left with.
        Assert.True(jump.AirTreadKmh < jump.TakeOffKmh * 1.4f, $"the driven wheels spun up to {jump.AirTreadKmh:0} km/h at the tread");
        // The nose brushing the ramp is a knock at the closing speed, not an 80 km/h crash.
        Assert.True(jump.RampImpact < 10f, $"the ramp counted as a {jump.RampImpact:0.0} m/s hit");
        // Toe is signed, so Abs limits a pull to either side, as would be left by a landing or
        // ramp knock that bent the front wheels.
        Assert.True(MathF.Abs(jump.ToePull) < 0.5f, $"the front wheels were toed {jump.ToePull:0.00} degrees one way");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Holding_the_brake_reverses_only_after_standing_still(string car)
    {
        var back = DrivingTrials.Reverse(Car(car));
        output.WriteLine($"{car}: reverse at {back.EngageForwardKmh:0.00} km/h after {back.StandstillSeconds:0.00} s standing, 5 km/h backwards {back.SecondsToBacking:0.00} s after the stop");
        Assert.True(back.EngageForwardKmh < 1f, $"reverse engaged while still rolling forward at {back.EngageForwardKmh:0.0} km/h");
        Assert.InRange(back.StandstillSeconds, 0.2f, 0.6f);
        // Counted from the stop, so it includes the standing time checked above. Standing 0.4 s
        // and reaching 5 km/h at 1.0 s leaves 0.6 s of pulling, about 2.3 m/s².
        Assert.InRange(back.SecondsToBacking, 0.3f, 1.5f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void On_the_skid_pad_it_holds_about_one_g(string car)
    {
        float g = DrivingTrials.SkidPad(Car(car));
        output.WriteLine($"{car}: {g:0.000} g");
        // Nearly the same range as the braking distances imply, so a change to tyre grip has to be
        // checked against both tests.
        Assert.InRange(g, 0.85f, 1.1f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Steady_throttle_and_steer_circle_without_spinning(string car)
    {
        int spins = DrivingTrials.SteadyCircleSpins(Car(car), 60f);
        Assert.Equal(0, spins);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_second_of_W_and_D_from_a_stand_turns_the_car_well_round(string car)
    {
        float turned = DrivingTrials.KeyboardTurn(Car(car), 1f);
        output.WriteLine($"{car}: {turned:0.0} degrees");
        // Only a lower limit; the logged angle shows how far beyond it a car turns.
        Assert.True(turned > 10f, $"turned only {turned:0.0} degrees");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Zero_to_100_follows_the_power_to_weight(string car)
    {
        var d = Car(car);
        var (t100, _) = DrivingTrials.Acceleration(d, 15f);
        // A separate Drivetrain is built from the design just to read its peak power; the trial
        // above has already run. Mass is divided by 1000 to give tonnes, so 120 kW in 1200 kg is
        // 100 kW/t, and the range below then allows 6 to 10.5 s.
        float kwPerTonne = new Drivetrain(d.MaxEngineTorque, d.MaxRpm, d.GearRatios, d.WheelRadius, d.TopSpeed).PeakPowerKw / (d.Mass / 1000f);
        output.WriteLine($"{car}: 0-100 in {t100:0.00} s at {kwPerTonne:0} kW/t ({t100 * kwPerTonne:0} s kW/t)");
        // Time over power to weight stays in one band: the quicker cars are the stronger ones,
        // give or take what driving two or four wheels costs or gains.
        Assert.InRange(t100 * kwPerTonne, 600f, 1050f);
        // With the product held to at least 600, a time under 6 s also means the sports car needs
        // more than 100 kW/t.
        if (d == CarCatalog.SportsCar) Assert.True(t100 < 6f, $"the sports car took {t100:0.00} s");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Through_a_tight_bend_the_chase_camera_stays_behind_the_car_with_it_in_the_middle(string car)
    {
        var view = DrivingTrials.ChaseCamera(Car(car), 50f, 1f);
        output.WriteLine($"{car}: the view swung {view.ViewAngle:0.0} degrees off the car, the car {view.ScreenOffset:0.000} half-widths off centre");
        Assert.True(view.ViewAngle < 12f, $"the camera swung {view.ViewAngle:0.0} degrees off the car's heading");
        // One half-width is the distance from the centre of the picture to its edge, so 0.05 on a
        // picture 1920 pixels wide is 48 pixels.
        Assert.True(view.ScreenOffset < 0.05f, $"the car drifted {view.ScreenOffset:0.00} half-widths off the centre");
    }
}
