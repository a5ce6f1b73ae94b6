/*
 * Puts cars, the customisation manager, the player camera, touch controls and the speedometer
 * through a VehicleRig and checks what car or screen shows afterwards. A test builds its own rig,
 * adds the component it needs, advances the rig by steps or seconds, and then reads the state,
 * because inputs and loadouts take effect as the host runs. The rig is disposed when the test
 * ends; camera tests get theirs from ChaseRig and take over that duty. Position checks rely on +Z
 * being the car's forward at spawn and +X its right.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Painting;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Vehicle;

/// <summary>The six cars, their customisation, the player camera and the on-screen controls.</summary>
public sealed class GarageAndViewTests
{
    /// <summary>
    /// The cars stand 6 m apart along X so they can settle side by side, and the second of running
    /// time lets the wheels find the ground before IsGrounded is read.
    /// </summary>
    [Fact]
    public void Six_distinct_cars_each_with_tagged_bumpers_and_their_own_handling()
    {
        using var rig = new VehicleRig(spawnCar: false);
        var cars = CarCatalog.All.Select((d, i) => rig.Spawn(d, new Vector3(i * 6f, 0.05f, 0f), Quaternion.Identity)).ToList();
        rig.Host.RunFor(1f);
        Assert.True(cars.Count >= 6);
        Assert.Equal(cars.Count, cars.Select(c => c.Design!.Style).Distinct().Count());
        // A tuple is distinct as soon as one of its three values differs, so two cars may share a
        // mass if top speed or torque sets them apart.
        Assert.Equal(cars.Count, cars.Select(c => (c.TopSpeed, c.MaxEngineTorque, c.Mass)).Distinct().Count());
        Assert.Equal(cars.Count, cars.Select(c => c.Damage!.Meshes[0].SharedMesh!.Bounds.Size).Distinct().Count());
        foreach (var car in cars)
        {
            var tags = car.GetComponentsInChildren<Collider>().Select(c => c.Tag).ToList();
            Assert.Contains(VehicleFactory.FrontBumperTag, tags);
            Assert.Contains(VehicleFactory.RearBumperTag, tags);
            // Single also fails when two colliders carry the tag, so a car must have exactly one
            // front bumper collider.
            var front = car.GetComponentsInChildren<Collider>().Single(c => c.CompareTag(VehicleFactory.FrontBumperTag));
            // The position is taken into the car's own frame, where +Z points to the nose, so
            // spawn place and heading drop out. For a car 4.4 m long the bumper must lie beyond
            // 4.4 / 2 - 0.2 = 2.0 m.
            Assert.True(car.Transform.InverseTransformPoint(front.Transform.Position).Z > car.Design!.Length / 2f - 0.2f);
            // The order counts as well as the names: code that indexes WheelColliders, such as the
            // handbrake check on index 2, expects front left, front right, rear left, rear right.
            Assert.Equal(["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"], car.WheelColliders.Select(w => w.Name));
            Assert.Equal(2, car.Lights.Count(l => l.Kind == VehicleLightKind.Head));
            Assert.Equal(2, car.Lights.Count(l => l.Kind == VehicleLightKind.Brake));
            Assert.True(car.IsGrounded);
            // Passing true takes in inactive children too, so a part that is switched on later is
            // already on the vehicle layer.
            Assert.All(car.GetComponentsInChildren<Transform>(true), t => Assert.Equal(GameLayers.PlayerVehicle, t.GameObject.Layer));
            Assert.Equal("Player", car.Tag);
        }
    }

    /// <summary>
    /// Separates three states: what is being browsed on the live car, what SaveLoadout has stored,
    /// and what a newly spawned car picks up. Stored values are keyed by car name, so a second
    /// sedan inherits them while a pickup starts from its own defaults.
    /// </summary>
    [Fact]
    public void Rims_and_paint_change_the_car_and_the_saved_loadout_comes_back_on_a_new_car()
    {
        using var rig = new VehicleRig();
        var manager = new GameObject("Customization").AddComponent<CustomizationManager>();
        rig.Host.Step();
        Assert.True(RimSets.All.Count >= 4);
        var car = rig.Car;
        var wm = car.Customization!.WheelManager!;
        var paint = new Color(0.9f, 0.1f, 0.3f);

        manager.ChangeWheels(3);
        manager.Paint(paint);
        // Same compares references, so RimSets.Wheel has to hand back one shared mesh for equal
        // index, radius and width; building a fresh mesh on each call would fail here.
        Assert.All(wm.WheelModels, m => Assert.Same(RimSets.Wheel(3, CarCatalog.Sedan.WheelRadius, CarCatalog.Sedan.WheelWidth), m.SharedMesh));
        Assert.Equal(paint, car.Damage!.Meshes[0].GetComponent<PaintableSurface>()!.BaseColor);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.CurrentWheelOf(car.Name)), "browsing saves nothing");

        // Wheels and paint are saved by separate managers, so both calls are needed before the
        // loadout is complete.
        car.Customization.WheelManager!.SaveLoadout();
        car.Customization.PaintManager!.SaveLoadout();
        Assert.Equal(3, car.Customization.Loadout.WheelIndex);
        Assert.Equal(paint, car.Customization.Loadout.Paint);
        Assert.Equal(3, PlayerPrefs.GetInt(PrefKeys.CurrentWheelOf(car.Name)));
        Assert.Equal((System.Numerics.Vector4)paint, StoredValues.GetColor(PrefKeys.CurrentPaintOf(car.Name)));

        // Browsing on to rim 1 after saving rim 3 makes the two states differ. The screen must
        // name the browsed rim, while the sedan spawned below must still come up with the saved 3.
        manager.ChangeWheels(1);
        manager.RefreshCustomizationScreen();
        Assert.Equal(RimSets.All[1].Name, manager.ScreenRimName);
        Assert.Equal(car.Name, manager.ScreenVehicleName);

        var again = rig.Spawn(CarCatalog.Sedan, new Vector3(8f, 0.05f, 0f), Quaternion.Identity);
        rig.Host.Step();
        Assert.Equal(3, again.Customization!.WheelManager!.CurrentWheel);
        Assert.Equal(paint, again.Customization.PaintManager!.CurrentPaint);
        var other = rig.Spawn(CarCatalog.Pickup, new Vector3(16f, 0.05f, 0f), Quaternion.Identity);
        // The step after spawning gives the new car the chance to load its loadout before it is
        // read.
        rig.Host.Step();
        Assert.Equal(0, other.Customization!.WheelManager!.CurrentWheel);
        Assert.Equal(CarCatalog.Pickup.Paint, other.Customization.PaintManager!.CurrentPaint);
    }

    /// <summary>
    /// Stats are fractions from 0 to 1 computed from the car instance, not from its catalogue
    /// design. Halving TopSpeed on the spawned sports car must therefore lower the next LoadStats
    /// result without anything being refreshed.
    /// </summary>
    [Fact]
    public void Stats_follow_the_live_handling_numbers()
    {
        using var rig = new VehicleRig(spawnCar: false);
        var sports = rig.Spawn(CarCatalog.SportsCar, Vector3.Zero, Quaternion.Identity);
        var hatch = rig.Spawn(CarCatalog.Hatchback, new Vector3(6f, 0f, 0f), Quaternion.Identity);
        var manager = new GameObject("Customization").AddComponent<CustomizationManager>();
        rig.Host.Step();
        var s = manager.LoadStats(sports);
        var h = manager.LoadStats(hatch);
        foreach (var v in new[] { s.Speed, s.Acceleration, s.Handling, s.Nitro, h.Speed, h.Acceleration, h.Handling, h.Nitro }) Assert.InRange(v, 0f, 1f);
        Assert.True(s.Speed > h.Speed && s.Acceleration > h.Acceleration);
        sports.TopSpeed /= 2f;
        Assert.True(manager.LoadStats(sports).Speed < s.Speed);
    }

    /// <summary>
    /// Builds a rig with its default car plus a tagged main camera carrying VehicleCamera. The
    /// caller owns the returned rig and must dispose it, which the tests do with a using on the
    /// discarded-looking name _.
    /// </summary>
    private static (VehicleRig Rig, VehicleCamera Cam) ChaseRig()
    {
        var rig = new VehicleRig();
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.AddComponent<Camera>();
        var cam = go.AddComponent<VehicleCamera>();
        return (rig, cam);
    }

    [Fact]
    public void The_chase_camera_sits_behind_and_above_the_car_looking_at_it_through_a_turn()
    {
        var (rig, cam) = ChaseRig();
        using var _ = rig;
        // Checked before any time has run: adding the component is enough to register it as the
        // active player camera.
        Assert.Same(cam, VehicleRegistry.ActivePlayerCamera);
        rig.Settle(1f);
        // The first three inputs are throttle, brake and steer. The drive is 4 s of full throttle,
        // 3 s of turning at half throttle, then 2 s straight, so the camera has time to swing back
        // behind the car before it is measured.
        rig.Car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
        rig.Host.RunFor(4f);
        rig.Car.OverrideInputs(new VehicleInputs(0.5f, 0f, 0.6f, 0f, 0f));
        rig.Host.RunFor(3f);
        rig.Car.OverrideInputs(new VehicleInputs(0.5f, 0f, 0f, 0f, 0f));
        rig.Host.RunFor(2f);
        var car = rig.Car.Transform;
        var offset = cam.Transform.Position - car.Position;
        // The dot product with the unit forward vector is the signed distance along the car, so
        // below -4 means more than 4 m behind, whatever heading the turn left.
        Assert.True(Vector3.Dot(offset, car.Forward) < -4f, $"camera {offset} from the car");
        Assert.InRange(offset.Y, 1.5f, 4f);
        // Both vectors have unit length, so the dot product is the cosine of the angle between
        // them; 0.95 allows about 18 degrees between the view and the line to the car.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-offset)) > 0.95f);
        Assert.Equal(VehicleCamera.Chase, cam.CameraMode);
    }

    [Fact]
    public void The_chase_camera_comes_in_front_of_a_wall_behind_the_car()
    {
        var (rig, cam) = ChaseRig();
        using var _ = rig;
        // The wall is 0.4 m thick and centred on z = -4.5, so its near face is at -4.5 + 0.2 =
        // -4.3, the limit tested below. The second check keeps the camera from escaping to the
        // front of the car.
        VehicleRig.Ground(new Vector3(0f, 2f, -4.5f), new Vector3(20f, 4f, 0.4f));
        rig.Settle(1.5f);
        var z = cam.Transform.Position.Z;
        Assert.True(z > -4.3f, $"the camera is at z = {z:0.00}, behind the wall at -4.5");
        Assert.True(z < rig.Car.Transform.Position.Z);
    }

    [Fact]
    public void The_cinematic_mode_circles_the_car_slowly_and_mode_zero_returns_behind_it()
    {
        var (rig, cam) = ChaseRig();
        using var _ = rig;
        rig.Settle(1f);
        cam.SetCameraMode(VehicleCamera.Cinematic);
        rig.Host.RunFor(1f);
        // Compass bearing of the camera as seen from the car, in degrees, with 0 along world +Z
        // and 90 along +X.
        float Bearing() { var o = cam.Transform.Position - rig.Car.Transform.Position; return MathF.Atan2(o.X, o.Z) * MathEx.Rad2Deg; }
        float a0 = Bearing();
        rig.Host.RunFor(4f);
        // DeltaAngle takes the short way round, so crossing the 180 degree seam, say from 170 to
        // -140, counts as 50 and not 310. Over 4 s the allowed 35 to 80 degrees is about 9 to 20
        // degrees a second.
        float turned = MathF.Abs(MathEx.DeltaAngle(a0, Bearing()));
        Assert.InRange(turned, 35f, 80f);
        Assert.InRange(Vector3.Distance(cam.Transform.Position, rig.Car.Transform.Position), cam.OrbitRadius * 0.9f, cam.OrbitRadius * 1.2f);

        // An unknown mode number is ignored and leaves the current mode in place.
        cam.SetCameraMode(99);
        Assert.Equal(VehicleCamera.Cinematic, cam.CameraMode);
        cam.SetCameraMode(VehicleCamera.Chase);
        rig.Host.RunFor(2f);
        Assert.True(Vector3.Dot(cam.Transform.Position - rig.Car.Transform.Position, rig.Car.Transform.Forward) < -4f);
    }

    [Fact]
    public void The_cinematic_view_stays_on_its_circle_round_a_car_still_rolling_at_speed_and_in_front_of_a_wall()
    {
        var (rig, cam) = ChaseRig();
        using var _ = rig;
        rig.Settle(1f);
        rig.Car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
        rig.Host.RunUntil(() => rig.SpeedKmh > 70f, "the car is up to 70 km/h", 20f);
        // A mission's result: the view circles while the car rolls on without a driver.
        rig.Car.OverrideInputs(new VehicleInputs(0f, 0f, 0f, 0f, 0f));
        cam.SetCameraMode(VehicleCamera.Cinematic);
        float nearest = float.MaxValue, farthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            rig.Host.Step();
            // At 0.02 s a step the loop covers 3 s; the first 25 steps, half a second, are left
            // out while the view moves from its chase place onto the circle.
            if (i < 25) continue;
            float d = Vector3.Distance(cam.Transform.Position, rig.Car.Transform.Position);
            nearest = MathF.Min(nearest, d);
            farthest = MathF.Max(farthest, d);
        }
        Assert.True(rig.SpeedKmh > 40f, "the car was still rolling fast");
        Assert.True(nearest > cam.OrbitRadius * 0.8f && farthest < cam.OrbitRadius * 1.3f,
            $"the view drifted between {nearest:0.0} and {farthest:0.0} m of the car instead of circling it {cam.OrbitRadius} m off");

        // Stopped beside a wall, the circle passes behind it: the view stays on the car's side.
        rig.Car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 1f, 0f));
        rig.Host.RunFor(4f);
        // Read once, after the braking, because both the wall and the limit in the loop are
        // measured from this point. The wall's near face is 4 - 0.2 = 3.8 m from it.
        var car = rig.Car.Transform.Position;
        VehicleRig.Ground(car + new Vector3(4f, 2f, 0f), new Vector3(0.4f, 6f, 40f));
        // Once round the circle.
        for (int i = 0; i < (int)(360f / cam.OrbitSpeed / 0.02f) + 50; i++)
        {
            rig.Host.Step();
            Assert.True(cam.Transform.Position.X < car.X + 3.9f, $"the view went through the wall to x = {cam.Transform.Position.X - car.X:0.0} m from the car");
        }
    }

    [Fact]
    public void Holding_the_on_screen_pedal_and_steering_drives_and_turns_the_car()
    {
        using var rig = new VehicleRig();
        var touch = TouchDriveControls.Create();
        rig.Settle(1f);
        Vector2 Centre(TorqueTown.Engine.UI.Button b) => b.RectTransform.ScreenRect.Center;
        var right = Centre(touch.SteerRight!);
        var go = Centre(touch.Accelerate!);
        // Two fingers with different ids hold both buttons at once. Began belongs to the first
        // step only; afterwards the same ids are sent as Stationary, as a resting finger would
        // report.
        rig.Host.Input.SetTouches([new Touch { FingerId = 1, Position = right, Phase = TouchPhase.Began }, new Touch { FingerId = 2, Position = go, Phase = TouchPhase.Began }]);
        rig.Host.Step();
        rig.Host.Input.SetTouches([new Touch { FingerId = 1, Position = right, Phase = TouchPhase.Stationary }, new Touch { FingerId = 2, Position = go, Phase = TouchPhase.Stationary }]);
        rig.Host.RunFor(3f);
        Assert.True(touch.AnyHeld);
        Assert.Equal(1f, touch.Inputs.Steer);
        Assert.True(rig.Car.SteerAngle > 5f);
        Assert.True(rig.Car.Speed > 10f);
        Assert.True(rig.Car.Transform.Position.X > 0.5f, "turned right");

        // Lifting both fingers must bring the inputs back to their default, so no throttle or
        // steering lingers.
        rig.Host.Input.SetTouches([]);
        rig.Host.Step(2);
        Assert.False(touch.AnyHeld);
        Assert.Equal(default, touch.Inputs);
    }

    [Fact]
    public void Gamepad_triggers_and_keys_for_handbrake_and_boost_reach_the_car()
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        rig.Host.Input.SetGamepadAxis(0, GamepadAxis.RightTrigger, 1f);
        rig.Host.Input.SetGamepadAxis(0, GamepadAxis.LeftX, -1f);
        rig.Host.Input.SetKey(KeyCode.LeftShift, true);
        rig.Host.RunFor(1f);
        Assert.Equal(1f, rig.Car.ThrottleInput);
        Assert.Equal(-1f, rig.Car.SteerInput);
        Assert.Equal(1f, rig.Car.Inputs.Boost);
        // Clears the pad axes and Shift together, so the handbrake reading that follows can come
        // only from Space.
        rig.Host.Input.ReleaseAll();
        rig.Host.Input.SetKey(KeyCode.Space, true);
        rig.Host.Step(3);
        Assert.Equal(1f, rig.Car.Inputs.Handbrake);
        // Index 2 is the rear left wheel, so the handbrake is followed from the key through to
        // torque at a wheel.
        Assert.True(rig.Car.WheelColliders[2].BrakeTorque > 0f);
    }

    [Fact]
    public void The_speedometer_shows_the_speed_and_the_gear_and_R_in_reverse()
    {
        using var rig = new VehicleRig();
        var canvas = UiFactory.Canvas("Hud");
        var meter = Speedometer.Build(canvas.Transform);
        rig.Settle(1f);
        Assert.Equal("0", meter.SpeedText!.Value);
        Assert.Equal("1", meter.GearText!.Value);
        rig.Car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
        // Waiting for the shift to finish keeps the gear steady for the comparison, and the extra
        // step lets the meter redraw from the state that ended the wait.
        rig.Host.RunUntil(() => rig.Car.Drivetrain.Gear == 3 && !rig.Car.Drivetrain.Shifting, "the car is in third gear", 30f);
        rig.Host.Step();
        Assert.Equal(((int)MathF.Round(rig.Car.Speed)).ToString(), meter.SpeedText.Value);
        Assert.Equal("3", meter.GearText.Value);
        Assert.Equal("KM/H", meter.UnitText!.Value);
        Assert.True(meter.RevBar!.FillAmount > 0.3f);
        // Holding the brake first stops the car and then engages reverse, so this one input leads
        // from third gear to R.
        rig.Car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 0f, 0f));
        rig.Host.RunUntil(() => rig.Car.IsReversing, "reverse engages", 30f);
        rig.Host.Step();
        Assert.Equal("R", meter.GearText.Value);
        rig.Car.SpeedUnit = SpeedUnit.MilesPerHour;
        rig.Host.Step();
        Assert.Equal("MPH", meter.UnitText.Value);
    }
}
