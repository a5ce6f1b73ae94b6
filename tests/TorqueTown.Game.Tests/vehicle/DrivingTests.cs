/*
 * Drives cars on a test rig and checks speed, heading and steering against the limits of their
 * design. Each test builds its own rig and lets the car settle before giving it inputs, so the
 * drop onto its wheels does not disturb the readings. Inputs go in through OverrideInputs, where
 * they hold until replaced or released, or through the W key when player control is the subject.
 * The host is then stepped and the car's state read. Comparisons run a local function once per
 * variant, or two rigs side by side, so that only the tested setting differs.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Platform.Vehicle;
using Xunit;

namespace TorqueTown.Game.Tests.Vehicle;

/// <summary>What a driver notices: the car rests, accelerates to its top speed and no further, obeys the game's holds and overrides, and corners on its wheels.</summary>
public sealed class DrivingTests
{
    /// <summary>
    /// The positional values start with throttle, brake, steer and handbrake; a positive steer
    /// turns right.
    /// </summary>
    private static readonly VehicleInputs FullThrottle = new(1f, 0f, 0f, 0f, 0f);

    [Fact]
    public void A_parked_car_stays_where_it_settled()
    {
        using var rig = new VehicleRig();
        rig.Settle(2f);
        var start = rig.Car.Transform.Position;
        rig.Host.RunFor(10f);
        Assert.True(Vector3.Distance(start, rig.Car.Transform.Position) < 0.02f, $"moved {Vector3.Distance(start, rig.Car.Transform.Position):0.000} m");
        Assert.True(rig.Car.Velocity.Length() < 0.05f);
        Assert.True(rig.Car.IsGrounded);
        Assert.True(rig.Car.Transform.Up.Y > 0.999f);
    }

    /// <summary>
    /// Cases carry the car's name and not its design, because xunit can serialise a string and show
    /// it for each case; the test looks the design up again.
    /// </summary>
    public static TheoryData<string> Cars => new(CarCatalog.All.Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Cars))]
    public void Full_throttle_reaches_the_top_speed_and_no_more(string name)
    {
        var d = CarCatalog.Find(name)!;
        using var rig = new VehicleRig(d);
        rig.Settle(1f);
        rig.Car.OverrideInputs(FullThrottle);
        float max = 0f;
        for (int i = 0; i < 60 * 70; i++)
        {
            rig.Host.Step();
            // The peak is taken over all 4200 steps, so a brief overshoot fails even if the car
            // settles back. The lower limit is checked on the final speed instead, which shows
            // that the car holds it.
            max = MathF.Max(max, rig.Car.Speed);
        }
        Assert.True(rig.Car.Speed >= d.TopSpeed * 0.97f, $"reached {rig.Car.Speed:0.0} of {d.TopSpeed}");
        Assert.True(max <= d.TopSpeed * 1.01f, $"peaked at {max:0.0} of {d.TopSpeed}");
        Assert.True(rig.Car.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Halved_top_speed_and_torque_are_really_halved()
    {
        // From 40 to 70 km/h the tyres grip, so the time shows the engine's pull, not traction.
        float Between(VehicleRig r, float from, float to)
        {
            r.Host.RunUntil(() => r.Car.Speed >= from, $"the car reaches {from} km/h", 30f);
            float t = 0f;
            // Time is added up frame by frame from the moment the car passes the lower speed. The
            // 60 s cap ends the loop for a car that never gets there, and the answer is then about
            // 60.
            while (r.Car.Speed < to && t < 60f) { r.Host.Step(); t += r.Host.FrameTime; }
            return t;
        }
        using var full = new VehicleRig();
        full.Settle(1f);
        full.Car.OverrideInputs(FullThrottle);
        float fullTime = Between(full, 40f, 70f);

        using var half = new VehicleRig();
        half.Settle(1f);
        var car = half.Car;
        // Half the sedan's top speed has to stay above 70 km/h, or the car could not finish the
        // timed stretch below.
        car.TopSpeed = car.OriginalTopSpeed / 2f;
        car.MaxEngineTorque = car.OriginalMaxEngineTorque / 2f;
        Assert.Equal(CarCatalog.Sedan.MaxEngineTorque / 2f, car.Drivetrain.MaxEngineTorque);
        car.OverrideInputs(FullThrottle);
        float halfTime = Between(half, 40f, 70f);
        float max = 0f;
        for (int i = 0; i < 60 * 50; i++) { half.Host.Step(); max = MathF.Max(max, car.Speed); }

        // Half the torque should take about twice as long; 1.8 leaves room for losses, so 4 s at
        // full torque asks for more than 7.2 s.
        Assert.True(halfTime > fullTime * 1.8f, $"40 to 70 km/h: full torque {fullTime:0.00} s, half {halfTime:0.00} s");
        Assert.True(car.Speed >= CarCatalog.Sedan.TopSpeed / 2f * 0.97f, $"reached {car.Speed:0.0}");
        Assert.True(max <= CarCatalog.Sedan.TopSpeed / 2f * 1.01f, $"peaked at {max:0.0}");
    }

    [Fact]
    public void Without_control_the_player_keys_do_nothing_and_with_it_they_drive()
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        rig.Car.CanControl = false;
        rig.Host.Input.SetKey(KeyCode.W, true);
        rig.Host.RunFor(3f);
        Assert.True(rig.Car.Speed < 0.5f, $"moved at {rig.Car.Speed:0.0} km/h without control");
        // Shows that the key is dropped before it becomes throttle, not merely that the car failed
        // to move. W stays held from here on, so the flag alone makes the difference in the second
        // half.
        Assert.Equal(0f, rig.Car.ThrottleInput);

        rig.Car.CanControl = true;
        rig.Host.RunFor(3f);
        Assert.True(rig.Car.Speed > 20f, $"only {rig.Car.Speed:0.0} km/h with W held");
        Assert.True(rig.Car.ForwardSpeedMs > 0f);
    }

    [Fact]
    public void An_override_drives_the_car_with_no_player_input_until_released()
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        rig.Car.CanControl = false; // the game takes over while the player has no control
        rig.Car.OverrideInputs(new VehicleInputs(1f, 0f, 0.5f, 0f, 0f));
        var start = rig.Car.Transform.Position;
        rig.Host.RunFor(4f);
        Assert.True(rig.Car.IsOverridden);
        Assert.True(Vector3.Distance(start, rig.Car.Transform.Position) > 10f);
        Assert.True(rig.Car.Transform.Position.X > start.X + 1f, "steer 0.5 turns right");

        // The handbrake goes on along with the brake, because the brake alone drives the car
        // backwards from a standstill.
        rig.Car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 1f, 0f));
        rig.Host.RunFor(5f);
        Assert.True(rig.Car.Speed < 1f, $"the braking override left {rig.Car.Speed:0.0} km/h");

        rig.Car.DisableOverrideInputs();
        // W is pressed only after the release, so a car that moved now would be obeying either a
        // leftover override or a key it should ignore.
        rig.Host.Input.SetKey(KeyCode.W, true);
        rig.Host.RunFor(2f);
        Assert.False(rig.Car.IsOverridden);
        Assert.True(rig.Car.Speed < 1f, "released, and still without control, the keys do nothing");
    }

    [Fact]
    public void Drag_of_ten_holds_a_moving_car_within_a_few_seconds()
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        rig.Car.OverrideInputs(FullThrottle);
        rig.Host.RunUntil(() => rig.Car.Speed >= 80f, "the car reaches 80 km/h", 30f);
        rig.Car.Rigidbody.Drag = 10f;
        rig.Car.OverrideInputs(default);
        rig.Host.RunFor(3f);
        Assert.True(rig.Car.Speed < 1f, $"still {rig.Car.Speed:0.0} km/h after 3 s at drag 10");
        rig.Car.Rigidbody.Drag = 0.01f;
    }

    /// <summary>
    /// The faster case asks for less turn because the steering lock narrows as speed rises.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f)]
    [InlineData(80f, 20f)]
    public void Full_lock_at_speed_turns_the_car_on_its_wheels(float kmh, float minTurnDegrees)
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        rig.Car.OverrideInputs(FullThrottle);
        rig.Host.RunUntil(() => rig.Car.Speed >= kmh, $"the car reaches {kmh} km/h", 30f);
        var heading = rig.Car.Transform.Forward;
        rig.Car.OverrideInputs(new VehicleInputs(0.3f, 0f, 1f, 0f, 0f));
        float minUp = 1f;
        for (int i = 0; i < 60 * 4; i++) { rig.Host.Step(); minUp = MathF.Min(minUp, rig.Car.Transform.Up.Y); }
        // Both headings are flattened to the ground so pitch and roll add nothing. This is the
        // angle between the first and last heading, not a running sum: a full circle would read
        // near 0.
        float turned = MathEx.Angle(new Vector3(heading.X, 0, heading.Z), new Vector3(rig.Car.Transform.Forward.X, 0, rig.Car.Transform.Forward.Z));
        Assert.True(turned > minTurnDegrees, $"turned only {turned:0} degrees");
        // An up.y of 0.85 is a lean of about 32 degrees, taken at its worst over the 240 steps.
        Assert.True(minUp > 0.85f, $"rolled to up.y = {minUp:0.00}");
        Assert.True(rig.Car.Speed > 5f);
    }

    [Fact]
    public void The_handbrake_swings_the_tail_out_in_a_turn()
    {
        float Turn(float handbrake)
        {
            using var rig = new VehicleRig();
            rig.Settle(1f);
            rig.Car.OverrideInputs(FullThrottle);
            rig.Host.RunUntil(() => rig.Car.Speed >= 60f, "the car reaches 60 km/h", 30f);
            var heading = rig.Car.Transform.Forward;
            rig.Car.OverrideInputs(new VehicleInputs(0f, 0f, 1f, handbrake, 0f));
            rig.Host.RunFor(1.2f);
            return MathEx.Angle(heading, rig.Car.Transform.Forward);
        }
        // Both runs enter at 60 km/h with full steer and no throttle for 1.2 s, so only the
        // handbrake differs. A plain turn of 30 degrees would ask for more than 39 with it.
        float plain = Turn(0f), pulled = Turn(1f);
        Assert.True(pulled > plain * 1.3f, $"turned {plain:0} degrees without the handbrake, {pulled:0} with it");
    }

    [Fact]
    public void Steering_lock_narrows_with_speed_to_what_the_tyres_can_use()
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        rig.Car.OverrideInputs(new VehicleInputs(0f, 0f, 1f, 0f, 0f));
        rig.Host.RunFor(1f);
        Assert.Equal(rig.Car.LowSpeedSteerAngle, rig.Car.SteerAngle, 0.5f);
        rig.Car.OverrideInputs(FullThrottle);
        rig.Host.RunUntil(() => rig.Car.Speed >= CarCatalog.Sedan.TopSpeed * 0.62f, "the car reaches 62 % of its top speed", 40f);
        rig.Car.OverrideInputs(new VehicleInputs(1f, 0f, 1f, 0f, 0f));
        // Twelve steps let the steering wind on to its lock while the speed changes little.
        rig.Host.Step(12);
        float atSpeed = rig.Car.SteerAngle;
        Assert.Equal(rig.Car.SteerLockAt(rig.Car.ForwardSpeedMs), atSpeed, 0.5f);
        // A few degrees at motorway speed, never the design's wider lock the smoother may ask for.
        Assert.InRange(atSpeed, 3f, MathF.Min(8f, rig.Car.HighSpeedSteerAngle));
        // Raising the design's own limit to 22 degrees must leave the angle where it was, which
        // proves that the narrower, speed-dependent lock decides here.
        rig.Car.HighSpeedSteerAngle = 22f;
        rig.Host.Step(12);
        Assert.Equal(atSpeed, rig.Car.SteerAngle, 1f);
    }

    [Fact]
    public void Brake_at_a_standstill_reverses_and_throttle_drives_on()
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        rig.Car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 0f, 0f));
        rig.Host.RunFor(3f);
        Assert.True(rig.Car.IsReversing);
        // The sign gives the direction, so below -2 means the car is really backing up and not
        // just rolling to a stop.
        Assert.True(rig.Car.ForwardSpeedMs < -2f);
        Assert.True(rig.Car.Speed <= rig.Car.Drivetrain.ReverseTopSpeed * 1.02f);
        rig.Car.OverrideInputs(FullThrottle);
        rig.Host.RunFor(4f);
        Assert.False(rig.Car.IsReversing);
        Assert.True(rig.Car.ForwardSpeedMs > 2f);
    }

    [Fact]
    public void Boost_pulls_harder_than_plain_throttle_and_past_the_top_speed()
    {
        float SpeedAfter(VehicleInputs inputs, float seconds)
        {
            using var rig = new VehicleRig();
            rig.Settle(1f);
            rig.Car.OverrideInputs(FullThrottle);
            rig.Host.RunUntil(() => rig.Car.Speed >= 60f, "the car reaches 60 km/h", 30f);
            rig.Car.OverrideInputs(inputs);
            rig.Host.RunFor(seconds);
            return rig.Car.Speed;
        }
        float plain = SpeedAfter(FullThrottle, 4f);
        // The with expression makes a changed copy, so the shared FullThrottle stays without boost
        // for the other tests.
        float boosted = SpeedAfter(FullThrottle with { Boost = 1f }, 4f);
        Assert.True(boosted > plain * 1.1f, $"plain {plain:0.0}, boosted {boosted:0.0} km/h");
        float top = SpeedAfter(FullThrottle with { Boost = 1f }, 60f);
        // A minute is long enough to level off: for a top speed of 200 the car must end between
        // 202 and 232, so boost lifts the limit but does not remove it.
        Assert.InRange(top, CarCatalog.Sedan.TopSpeed * 1.01f, CarCatalog.Sedan.TopSpeed * 1.16f);
    }
}
