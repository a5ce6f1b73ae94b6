/*
 * Measures the vehicle code twice over, and passes each figure to the report callback as a name, a
 * value and a unit. The first part times whole engine frames in a host of its own, with the sedan
 * circling and then with it inactive, so the difference between the two means is what the car
 * costs. The second part goes through the car catalogue and hands each entry to the DrivingTrials
 * methods, which return the handling results; what is left here is converting units and naming.
 * Figures in that loop end in a key made from the car's name, which keeps the cars apart.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Platform.Vehicle.Trials;

namespace TorqueTown.Bench;

/// <summary>
/// Cost of one fixed step with one car driving circles on flat ground, the whole engine frame
/// included, next to the same frame with the car parked out of the world; then, for every car, the
/// handling trials a driver would notice: 0-100 km/h and top speed, the stop from 100 km/h, parking
/// and starting on hills, reversing, the lane change at 100 km/h, the skid pad, the steady circle of
/// the step measurement, the keyboard's low-speed steering, a 3 m jump with the throttle held, and a
/// scrape along a wall against a square crash.
/// </summary>
public sealed class VehicleBenchmark : IBenchmark
{
    /// <summary>
    /// Run calls this once its host exists and before the car is built, so the car has something to
    /// land on.
    /// </summary>
    private static GameObject Ground()
    {
        var g = new GameObject("Ground") { Tag = PlayerVehicle.RoadTag };
        // The box is 1 m thick, so a centre at -0.5 puts its top face at y = 0, the height the
        // car's start position is measured from.
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 40000f);
        return g;
    }

    public void Run(Action<string, double, string> report)
    {
        const float dt = 0.02f; // one fixed step a frame
        using (var host = new EngineHost())
        {
            Ground();
            var car = VehicleFactory.Build(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            // Fifty steps of 0.02 s give the car one second to drop the 0.05 m it starts above the
            // ground and settle before it is driven.
            host.Step(50, dt);
            car.OverrideInputs(new VehicleInputs(0.7f, 0f, 0.35f, 0f, 0f));
            // 5000 frames of 0.02 s cover 100 s of driving, after 200 frames that warm up.
            double us = Program.MeanMicroseconds(200, 5000, () => host.Engine.Frame(dt));
            report("vehicle_step_us", us, "us");
            // Only the car goes; host, ground and step length stay the same, so the next figure
            // can be subtracted from the last. It has to follow the driving measurement.
            car.GameObject.SetActive(false);
            double empty = Program.MeanMicroseconds(200, 5000, () => host.Engine.Frame(dt));
            report("vehicle_step_empty_us", empty, "us");
        }

        // Read from a newly made collider, not from a car, so it is reported once, outside the
        // loop.
        var grip = new WheelCollider().SidewaysFriction;
        report("vehicle_side_grip_peak_slip_deg", grip.ExtremumSlip * MathEx.Rad2Deg, "deg");

        foreach (var d in CarCatalog.All)
        {
            // A name such as "Big Van" gives big_van. Names differing only in case would share a
            // key and so report under the same figure names.
            string key = d.Name.ToLowerInvariant().Replace(' ', '_');
            var (t100, top) = DrivingTrials.Acceleration(d);
            report($"vehicle_0_100_s_{key}", t100, "s");
            report($"vehicle_top_speed_kmh_{key}", top, "km/h");
            // Built only for its peak power. Mass is divided by 1000 for tonnes: 90 kW in 1500 kg
            // gives 60 kW/t.
            var gearbox = new Drivetrain(d.MaxEngineTorque, d.MaxRpm, d.GearRatios, d.WheelRadius, d.TopSpeed);
            report($"vehicle_power_to_weight_kw_per_t_{key}", gearbox.PeakPowerKw / (d.Mass / 1000f), "kW/t");

            var brake = DrivingTrials.Brake(d);
            report($"vehicle_brake_100_0_m_{key}", brake.Distance, "m");
            report($"vehicle_brake_locked_share_{key}", brake.LockedShare, "share");

            // Parked at both headings, 0 and 180, and the larger creep counts; metres become
            // centimetres, so 0.02 reports as 2.
            float up = DrivingTrials.ParkedCreep(d, 15f, 0f), down = DrivingTrials.ParkedCreep(d, 15f, 180f);
            report($"vehicle_park_15deg_creep_10s_cm_{key}", MathF.Max(up, down) * 100f, "cm");

            var hill = DrivingTrials.HillStart(d, 12f);
            report($"vehicle_hill_start_12deg_rollback_m_{key}", hill.Rollback, "m");
            report($"vehicle_hill_start_12deg_0_30_s_{key}", hill.SecondsTo30, "s");

            var rev = DrivingTrials.Reverse(d);
            report($"vehicle_reverse_engage_forward_kmh_{key}", rev.EngageForwardKmh, "km/h");
            report($"vehicle_reverse_standstill_s_{key}", rev.StandstillSeconds, "s");
            report($"vehicle_reverse_backing_5kmh_s_{key}", rev.SecondsToBacking, "s");

            var lane = DrivingTrials.LaneChange(d, 100f, 0.6f);
            report($"vehicle_lane_change_100_slip_deg_{key}", lane.PeakSlip, "deg");
            report($"vehicle_lane_change_100_offset_m_{key}", lane.Offset, "m");
            report($"vehicle_lane_change_100_final_heading_deg_{key}", lane.FinalHeading, "deg");
            report($"vehicle_steer_lock_100kmh_deg_{key}", lane.Lock, "deg");
            // Same speed as the run above with 1 in place of 0.6 as the last argument; only its
            // peak slip is reported.
            var hard = DrivingTrials.LaneChange(d, 100f, 1f);
            report($"vehicle_lane_change_100_long_slip_deg_{key}", hard.PeakSlip, "deg");

            report($"vehicle_skid_pad_g_{key}", DrivingTrials.SkidPad(d), "g");
            report($"vehicle_steady_circle_spins_per_min_{key}", DrivingTrials.SteadyCircleSpins(d), "spins");
            report($"vehicle_keyboard_turn_1s_deg_{key}", DrivingTrials.KeyboardTurn(d), "deg");

            var jump = DrivingTrials.Jump(d, 3f, 80f);
            report($"vehicle_jump_3m_80kmh_heading_error_deg_{key}", jump.LandingHeadingError, "deg");
            report($"vehicle_jump_air_tread_kmh_{key}", jump.AirTreadKmh, "km/h");
            report($"vehicle_jump_take_off_kmh_{key}", jump.TakeOffKmh, "km/h");
            report($"vehicle_jump_ramp_impact_ms_{key}", jump.RampImpact, "m/s");
            report($"vehicle_jump_toe_pull_deg_{key}", jump.ToePull, "deg");
            // The callback takes numbers only, so upright is reported as 1 and anything else as 0.
            report($"vehicle_jump_upright_{key}", jump.Upright ? 1 : 0, "bool");

            var scrape = DrivingTrials.WallScrape(d, 60f, 8f);
            report($"vehicle_wall_scrape_60kmh_impact_ms_{key}", scrape.Strength, "m/s");
            report($"vehicle_wall_scrape_60kmh_dent_cm_{key}", scrape.Dent * 100f, "cm");
            var view = DrivingTrials.ChaseCamera(d, 50f, 1f);
            report($"vehicle_chase_camera_turn_50kmh_view_deg_{key}", view.ViewAngle, "deg");
            report($"vehicle_chase_camera_turn_50kmh_screen_offset_{key}", view.ScreenOffset, "half-widths");
            var fast = DrivingTrials.ChaseCamera(d, 100f, 1f);
            report($"vehicle_chase_camera_turn_100kmh_view_deg_{key}", fast.ViewAngle, "deg");

            // The trial's speed is in km/h but the impact in m/s: 50 km/h is about 13.9 m/s.
            var crash = DrivingTrials.Crash(d, 50f);
            report($"vehicle_crash_50kmh_impact_ms_{key}", crash.Strength, "m/s");
            report($"vehicle_crash_50kmh_dent_cm_{key}", crash.Dent * 100f, "cm");
            report($"vehicle_crash_50kmh_toe_pull_deg_{key}", crash.ToePull, "deg");
        }
    }
}
