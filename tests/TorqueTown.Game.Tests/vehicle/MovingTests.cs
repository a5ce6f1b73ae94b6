/*
 * Checks the ways a car gets put somewhere else (Respawn, Transport, and switching it off, moving
 * it and switching it on again), along with the registry's choice of active car, the repeatability
 * of a drive, and a ramp jump. The tests create the engine first, through VehicleRig or directly,
 * then lay ground, place a car and run simulated time so that the physics settles. They then act
 * on the car and, where the result must last, run on before reading its pose. Checks made with no
 * step in between show what the call itself did.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;
using Xunit;

namespace TorqueTown.Game.Tests.Vehicle;

/// <summary>Respawn and transport: the game's ways of putting a car somewhere else.</summary>
public sealed class MovingTests
{
    [Fact]
    public void Respawn_puts_an_upside_down_car_upright_on_the_nearest_road_at_rest()
    {
        // The rig's own ground is tagged as road and would lie under the car, so it is left out
        // and the test lays its own.
        using var rig = new VehicleRig(spawnCar: false, road: false);
        // Grass everywhere, a road strip 30 m to the east and a farther one to the west.
        VehicleRig.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        VehicleRig.Ground(new Vector3(30f, 0.05f, 0f), new Vector3(8f, 0.1f, 300f), PlayerVehicle.RoadTag);
        // The near edge of this strip is at x = -56, 61 m from the car at x = 5. The eastern
        // strip's edge at x = 26 is only 21 m away, so it must win.
        VehicleRig.Ground(new Vector3(-60f, 0.05f, 0f), new Vector3(8f, 0.1f, 300f), PlayerVehicle.RoadTag);
        var car = rig.Car = rig.Spawn(CarCatalog.Hatchback, new Vector3(5f, 2f, 10f), MathEx.Euler(0f, 40f, 180f));
        rig.Host.RunFor(3f);
        Assert.True(car.Transform.Up.Y < -0.5f, "the car lies on its roof");

        car.Respawn();
        // Read before another step runs, so the car must be stopped by Respawn itself and not by
        // friction.
        Assert.True(car.Velocity.Length() < 1e-3f);
        rig.Host.RunFor(2f);
        var p = car.Transform.Position;
        // The nearest point of the strip is its edge at x = 26: the car stands there, give or take a settle.
        Assert.InRange(p.X, 25.5f, 34f);
        // Both strips run along Z, so the nearest road point keeps the car's Z of about 10.
        Assert.InRange(p.Z, 5f, 15f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.True(car.IsGrounded);
        Assert.True(car.Speed < 0.5f);
        // The strip's top is at 0.05 + 0.05 = 0.1 m, so this range rejects a car sunk into the
        // ground or left hanging above it.
        Assert.InRange(p.Y, 0.0f, 0.4f);
    }

    [Fact]
    public void Respawn_finds_a_road_given_as_triangles_or_by_the_world()
    {
        using var rig = new VehicleRig(spawnCar: false, road: false);
        VehicleRig.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        var strip = new GameObject("Road Mesh") { Tag = PlayerVehicle.RoadTag };
        // Two triangles share the diagonal from corner 0 to corner 2. Their winding turns the
        // faces upwards, and they lie 2 cm above the grass, whose top is at 0.
        strip.AddComponent<MeshCollider>().SetMesh(
            [new(-50f, 0.02f, 40f), new(-50f, 0.02f, 60f), new(50f, 0.02f, 60f), new(50f, 0.02f, 40f)], [0, 1, 2, 0, 2, 3]);
        // The car starts 40 m short of the strip, so a Z of 40 to 60 afterwards means that the
        // mesh was found as a road.
        var car = rig.Car = rig.Spawn(CarCatalog.Sedan, new Vector3(10f, 0.05f, 0f), Quaternion.Identity);
        rig.Host.RunFor(1f);
        car.Respawn();
        rig.Host.RunFor(1f);
        Assert.InRange(car.Transform.Position.Z, 40f, 60f);

        // The car now stands on or beside the mesh road, so ending up at (-80, -80) shows that a
        // finder in the scene is preferred to tagged colliders.
        new GameObject("Road Finder").AddComponent<OneRoadPoint>().Point = new Vector3(-80f, 0f, -80f);
        car.Respawn();
        rig.Host.RunFor(1f);
        Assert.True(Vector2.Distance(new(car.Transform.Position.X, car.Transform.Position.Z), new(-80f, -80f)) < 0.5f);
        Assert.True(car.IsGrounded);
    }

    [Fact]
    public void Without_a_road_respawn_sets_the_car_upright_where_it_is()
    {
        using var rig = new VehicleRig(spawnCar: false, road: false);
        VehicleRig.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        var car = rig.Car = rig.Spawn(CarCatalog.Suv, new Vector3(5f, 2f, 10f), MathEx.Euler(0f, 0f, 100f));
        rig.Host.RunFor(3f);
        car.Respawn();
        rig.Host.RunFor(2f);
        // The tolerance leaves room for the car to slide or roll while it falls, before Respawn is
        // called.
        Assert.True(Vector2.Distance(new(car.Transform.Position.X, car.Transform.Position.Z), new(5f, 10f)) < 3f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.True(car.IsGrounded);
    }

    [Fact]
    public void Transport_moves_a_moving_car_at_once_and_stops_it()
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        rig.Car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
        rig.Host.RunFor(4f);
        // The override ends before the move, or full throttle would drive the car away from its
        // target in the two seconds that follow.
        rig.Car.DisableOverrideInputs();
        var to = new Vector3(-50f, 0.2f, 300f);
        var facing = MathEx.Euler(0f, -90f, 0f);
        rig.Car.Transport(to, facing);
        // No step runs between the call and these checks, so Transport has to write both the
        // transform and the rigid body at once.
        Assert.Equal(to, rig.Car.Transform.Position);
        Assert.Equal(to, rig.Car.Rigidbody.Position);
        Assert.Equal(Vector3.Zero, rig.Car.Velocity);
        rig.Host.RunFor(2f);
        Assert.True(Vector3.Distance(rig.Car.Transform.Position, to) < 0.3f);
        // A yaw of -90 degrees turns forward from +Z to -X.
        Assert.True(Vector3.Dot(rig.Car.Transform.Forward, -Vector3.UnitX) > 0.99f);
        Assert.Equal(1, rig.Car.Drivetrain.Gear);
    }

    [Fact]
    public void A_car_deactivated_moved_and_reactivated_starts_again_at_rest_where_it_was_put()
    {
        using var rig = new VehicleRig();
        rig.Settle(1f);
        var car = rig.Car;
        car.OverrideInputs(new VehicleInputs(1f, 0f, 0.2f, 0f, 0f));
        rig.Host.RunFor(5f);
        // A precondition: if the car were not fast here, finding it at rest later would prove
        // nothing.
        Assert.True(car.Speed > 40f);
        // What the game does between fades: no control, car off, moved, car on, control back.
        car.CanControl = false;
        car.DisableOverrideInputs();
        car.GameObject.SetActive(false);
        var spawn = new Vector3(20f, 0.1f, -40f);
        // Only the transform is moved while the car is off, so reactivation must take the new pose
        // and drop the old speed, or the car would carry on from its earlier state.
        car.Transform.SetPositionAndRotation(spawn, MathEx.Euler(0f, 180f, 0f));
        car.GameObject.SetActive(true);
        car.CanControl = true;
        rig.Host.RunFor(2f);
        Assert.True(Vector3.Distance(car.Transform.Position, spawn) < 0.5f, $"ended at {car.Transform.Position}");
        Assert.True(car.Speed < 1f);
        Assert.True(Vector3.Dot(car.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.Equal(1, car.Drivetrain.Gear);
    }

    [Fact]
    public void The_same_inputs_give_the_same_drive_twice()
    {
        // Each call builds its own rig and disposes it on return, so the second drive starts from
        // a new engine with nothing left over from the first.
        Vector3 Drive()
        {
            using var rig = new VehicleRig();
            rig.Settle(1f);
            rig.Car.OverrideInputs(new VehicleInputs(1f, 0f, 0.4f, 0f, 0f));
            rig.Host.RunFor(3f);
            rig.Car.OverrideInputs(new VehicleInputs(0.2f, 0.5f, -0.6f, 1f, 0f));
            rig.Host.RunFor(2f);
            return rig.Car.Transform.Position;
        }
        // The positions are compared without a tolerance, so any difference in step order or
        // timing between the runs fails the test.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void The_registry_follows_the_car_that_was_enabled_last()
    {
        using var rig = new VehicleRig();
        var second = rig.Spawn(CarCatalog.Pickup, new Vector3(10f, 0.05f, 0f), Quaternion.Identity);
        rig.Host.Step();
        Assert.Same(second, VehicleRegistry.ActivePlayerVehicle);
        second.GameObject.SetActive(false);
        rig.Car.GameObject.SetActive(false);
        // Switching the first car off and on makes it the last one enabled, although it was built
        // before the second.
        rig.Car.GameObject.SetActive(true);
        Assert.Same(rig.Car, VehicleRegistry.ActivePlayerVehicle);
        EngineObject.Destroy(rig.Car.GameObject);
        rig.Host.Step();
        Assert.Null(VehicleRegistry.ActivePlayerVehicle);
    }

    /// <summary>A scene whose roads all lead to one point.</summary>
    private sealed class OneRoadPoint : Behaviour, IRoadFinder
    {
        public Vector3 Point;
        /// <summary>
        /// The starting place is ignored, so a car that ends up near Point got there through this
        /// finder.
        /// </summary>
        public Vector3? NearestRoadPoint(Vector3 from) => Point;
    }
}

/// <summary>The test ground in the executable: a car can drive up its ramp, jump, land and stay on its wheels.</summary>
public sealed class TestGroundTests
{
    [Fact]
    public void A_car_jumps_the_ramp_and_lands_on_its_wheels()
    {
        using var host = new EngineHost();
        var ground = DrivingTestGround.Build();
        Assert.Same(ground.Player, VehicleRegistry.ActivePlayerVehicle);
        Assert.Same(ground.Camera, VehicleRegistry.ActivePlayerCamera);
        Assert.Equal(6, ground.ParkedCars.Count);
        host.RunFor(1.5f);
        Assert.All(ground.ParkedCars, c => Assert.True(c.IsGrounded));
        var car = ground.Player;
        car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
        bool airborne = false;
        float peak = 0f;
        // The limit of 60 * 14 = 840 steps ends the loop when the car never reaches Z = 150, so a
        // stuck car fails the checks below instead of hanging the test.
        for (int i = 0; i < 60 * 14 && car.Transform.Position.Z < 150f; i++)
        {
            host.Step();
            // Lost ground contact counts only past Z = 86, so a hop during the run-up is not taken
            // for the jump.
            if (car.Transform.Position.Z > 86f && !car.IsGrounded) airborne = true;
            peak = MathF.Max(peak, car.Transform.Position.Y);
        }
        Assert.True(airborne, "the ramp threw the car into the air");
        Assert.True(peak > 2f, $"peak height {peak:0.0} m");
        car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 0f, 0f));
        host.RunFor(4f);
        Assert.True(car.IsGrounded);
        Assert.True(car.Transform.Up.Y > 0.95f, "landed on its wheels");
        Assert.True(car.Transform.Position.Y > -0.5f, "did not fall through the ground");
    }
}
