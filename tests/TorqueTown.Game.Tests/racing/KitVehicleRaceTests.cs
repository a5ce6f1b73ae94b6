/*
 * Plays whole races through RaceWorld on levels 3 and 4 and checks the swap of vehicles: accepting
 * a race parks the player's car and hands over a kit vehicle, and leaving gives the car back. Each
 * test builds and disposes its own RaceWorld, steps the host until a condition holds, then reads
 * the outcome from the level's loan, the race and the shared VehicleRegistry. The loan exists only
 * once Accept or Start has been called, so the vehicle is fetched after that. PutOnLine and
 * Teleport move a vehicle by hand, which brings it to the finish or off the track without driving
 * there.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes.OpenWorld;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The open world's races that lend the player the racing kit's own motorbike or car.</summary>
public sealed class KitVehicleRaceTests
{
    /// <summary>The race levels that lend a kit vehicle, by the kind of vehicle.</summary>
    private static int RaceOf(string kind) => kind == "Motorbike" ? 3 : 4;

    /// <summary>
    /// Needs a loan in progress: before Accept or Start there is no current vehicle to return. A
    /// restart replaces Current, so a reference kept from before it points at the old vehicle.
    /// </summary>
    private static KitVehicle Loaned(RaceWorld w) => w.Level.Loan!.Current!;

    [Theory]
    [InlineData("Motorbike", typeof(Motorbike_Controller), "Stiletto RR", 5)]
    [InlineData("KitCar", typeof(Car_Controller), "Falcon GT", 6)]
    public void The_race_lends_its_vehicle_on_the_players_slot_against_a_field_of_its_kind(string kind, Type controller, string design, int opponents)
    {
        using var w = new RaceWorld(RaceOf(kind));
        var car = w.World.Car;
        // Fetched before the race is accepted, while the registry still points at the car's
        // controls. The check further down needs this very object to see it switched off.
        var carControls = VehicleRegistry.ActiveTouchControls!.GameObject;
        w.Accept();
        var vehicle = Loaned(w);
        Assert.IsType(controller, vehicle);
        Assert.Equal(design, vehicle.GameObject.Name);
        Assert.Same(vehicle.GameObject, w.Race.playerCar);
        Assert.Equal("Player", vehicle.GameObject.Tag);
        Assert.NotNull(vehicle.GetComponent<PlayerControl>());
        // On the player's grid slot; the player's own car is parked out of the world.
        Assert.True(Vector3.Distance(w.Level.spawnPoint!.Position, vehicle.Transform.Position) < 1.5f);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Same(vehicle.Transform, VehicleRegistry.ActivePlayerCamera!.FollowTarget);
        Assert.Same(vehicle.Transform, EngineObject.FindObjectOfType<TorqueTown.Platform.NavigationHud>()!.target);
        Assert.False(carControls.ActiveSelf);
        var kitControls = EngineObject.FindObjectOfType<KitTouchControls>()!;
        Assert.True(kitControls.GameObject.ActiveInHierarchy);
        // The kit's camera and reset buttons stand where the car's do.
        var carTouch = carControls.GetComponent<TouchDriveControls>()!;
        // Equal anchors, positions and sizes mean the same place on the screen only if both
        // canvases have the same size, so the canvas rectangles are compared too.
        foreach (var (action, like) in new[] { (UIButton.ButtonAction.Respawn, carTouch.RespawnButton!), (UIButton.ButtonAction.SwitchCamera, carTouch.CameraButton!) })
        {
            var mine = kitControls.ButtonFor(action)!.Button!.RectTransform;
            Assert.Equal((like.RectTransform.AnchorMin, like.RectTransform.AnchoredPosition, like.RectTransform.SizeDelta), (mine.AnchorMin, mine.AnchoredPosition, mine.SizeDelta));
            Assert.Equal(like.RectTransform.CanvasRect, mine.CanvasRect);
            // On the same dark plate, readable over the bright sky beside the track.
            Assert.Equal(like.TargetGraphic!.Color, kitControls.ButtonFor(action)!.Button!.TargetGraphic!.Color);
        }

        w.Host.RunUntil(() => w.Race.raceStarted, "the countdown ends and the race starts", 15f);
        Assert.Equal(opponents, w.Race.currentOpponents.Count);
        Assert.All(w.Race.currentOpponents, o => Assert.IsType(controller, o.GetComponent<KitVehicle>()));
        // The player carries a Statistics as well as the opponents: 5 + 1 = 6 in the bike race and
        // 6 + 1 = 7 in the car race.
        Assert.Equal(opponents + 1, EngineObject.FindObjectsOfType<Statistics>().Count);
        Assert.Equal("You", vehicle.GetComponent<Statistics>()!.racerDetails.racerName);
        Assert.True(vehicle.controllable);

        // The player's keys ride it off the line, and the race screen reads its speed.
        w.Host.Input.SetKey(KeyCode.W, true);
        w.Host.RunFor(3f);
        Assert.True(vehicle.currentSpeed > 25f, $"{design} makes only {vehicle.currentSpeed} km/h off the line");
        var dial = EngineObject.FindObjectOfType<Speedometer>()!;
        // One more frame lets the dial write the speed that is compared next. The cast to int
        // drops decimals, so the speed is rounded first: 61.6 must read 62, not 61.
        w.Host.Step();
        Assert.Equal(((int)MathF.Round(vehicle.currentSpeed)).ToString(), dial.SpeedText!.Value);
        Assert.Equal(vehicle.currentGear.ToString(), dial.GearText!.Value);
    }

    [Theory]
    [InlineData("Motorbike")]
    [InlineData("KitCar")]
    public void At_the_finish_it_stops_and_leaving_the_result_gives_the_car_back_at_the_checkpoint(string kind)
    {
        using var w = new RaceWorld(RaceOf(kind), r => r.totalLaps = 1);
        w.Start();
        var vehicle = Loaned(w);
        var stats = vehicle.GetComponent<Statistics>()!;
        // With one lap in the race, this makes the next crossing of the line the last one.
        stats.lap = w.Race.totalLaps;
        PutOnLine(w, vehicle, w.Circuit.Length - 3f);
        w.Host.Step(2);
        // Into the finish line's gate.
        var gate = w.FinishLine.GetComponent<BoxCollider>()!;
        // The gate's centre is in its local space, so it is turned into a world position. The
        // vehicle keeps its own height, as the middle of the gate need not be at road level.
        Teleport(vehicle, gate.Transform.TransformPoint(gate.Center) with { Y = vehicle.Transform.Position.Y }, gate.Transform.Rotation);
        w.Host.RunUntil(() => stats.finishedRace, "the loaned vehicle crossing the line finishes the race", 3f);
        w.World.Result();
        Assert.False(vehicle.controllable);
        Assert.False(vehicle.GetComponent<PlayerControl>()!.Enabled);
        Assert.True(EngineObject.Alive(vehicle), "the vehicle went before the result panel was left");

        w.Level.exitLevel();
        // exitLevel does not take the vehicle away at once, so the test waits for it to be
        // destroyed before looking at the car.
        w.Host.RunUntil(() => !EngineObject.Alive(vehicle), "leaving the result takes the vehicle back behind the fade", 5f);
        var car = w.World.Car;
        Assert.True(car.GameObject.ActiveSelf);
        Assert.Null(VehicleRegistry.ActivePlayerCamera!.FollowTarget);
        Assert.Same(car.Transform, EngineObject.FindObjectOfType<TorqueTown.Platform.NavigationHud>()!.target);
        Assert.True(VehicleRegistry.ActiveTouchControls is not null, "the car's on-screen controls did not come back");
        // The true argument lets the search find inactive objects; without it the switched-off
        // controls would come back as null.
        Assert.False(EngineObject.FindObjectOfType<KitTouchControls>(true)!.GameObject.ActiveSelf);
        var respawn = TorqueTown.World.CheckpointsManager.instance!.currentCheckpoint!.respawnPoint!;
        Assert.True(Vector3.Distance(respawn.Position, car.Transform.Position) < 3f, "the car is not back at the checkpoint");
        // Passes both when nothing is tagged Player and when the tagged object is no kit vehicle.
        Assert.Null(GameObject.FindWithTag("Player")?.GetComponent<KitVehicle>());
    }

    [Fact]
    public void Leaving_mid_race_and_restarting_lends_a_fresh_bike_and_never_two()
    {
        using var w = new RaceWorld(RaceOf("Motorbike"));
        w.Start();
        var first = Loaned(w);
        w.Level.restartLevel();
        // The pattern waits past both states on the way: the old bike still being current, and no
        // bike being current at all.
        w.Host.RunUntil(() => w.Level.Loan!.Current is { } b && b != first, "the restart lends a new bike", 8f);
        w.Host.Step(2);
        Assert.False(EngineObject.Alive(first));
        // The opponents ride the same controller type, so the player's bike is singled out by its
        // tag.
        Assert.Single(EngineObject.FindObjectsOfType<Motorbike_Controller>(), b => b.CompareTag("Player"));
        Assert.False(w.World.Car.GameObject.ActiveSelf);

        w.Level.exitLevel();
        w.Host.RunUntil(() => w.World.Car.GameObject.ActiveSelf, "leaving brings the car back", 5f);
        Assert.Empty(EngineObject.FindObjectsOfType<Motorbike_Controller>());
    }

    [Fact]
    public void Holding_the_controllers_respawn_button_puts_the_bike_back_every_frame()
    {
        using var w = new RaceWorld(RaceOf("Motorbike"));
        w.Start();
        var bike = Loaned(w);
        var stats = bike.GetComponent<Statistics>()!;
        // Two frames with a pad button down make the controller the active device, which is
        // asserted before the Back button is tried.
        w.Host.Input.SetGamepadButton(0, GamepadButton.A, true);
        w.Host.Step(2);
        w.Host.Input.SetGamepadButton(0, GamepadButton.A, false);
        Assert.Equal(InputDevice.XboxController, InputManager.instance!.inputDevice);
        // The expected place is worked out from the last passed node, which can still be null just
        // after the start.
        w.Host.RunUntil(() => stats.lastPassedNode is not null, "the race record knows the node the bike last passed", 3f);
        var node = stats.lastPassedNode!;
        var back = node.Position + new Vector3(0f, 0.1f, 0f);
        w.Host.Input.SetGamepadButton(0, GamepadButton.Back, true);
        for (int i = 0; i < 5; i++)
        {
            // Every frame starts about 6 m off the node and must end within 0.5 m of it. A respawn
            // that answered only the first press would pass frame 0 and fail frame 1.
            Teleport(bike, back + new Vector3(6f, 0.5f, 0f), bike.Transform.Rotation);
            w.Host.Step();
            Assert.True(Vector3.Distance(back, bike.Transform.Position) < 0.5f, $"frame {i}: the held button did not put the bike back");
        }
    }

    private static void PutOnLine(RaceWorld w, KitVehicle vehicle, float distance)
    {
        // Route points lie LineHeight above the road, so that is taken off and 0.1 m of clearance
        // added. The direction is flattened to keep the vehicle level on a slope.
        var p = w.Circuit.GetRoutePoint(distance);
        Teleport(vehicle, p.position with { Y = p.position.Y - RaceBuilder.LineHeight + 0.1f }, MathEx.LookRotation(p.direction with { Y = 0f }, Vector3.UnitY));
        var t = vehicle.GetComponent<ProgressTracker>()!;
        // The tracker is moved along with the vehicle; otherwise it would carry on from the
        // distance and position of the old place.
        t.progressDistance = distance;
        t.lastPosition = vehicle.Transform.Position;
    }

    private static void Teleport(KitVehicle vehicle, Vector3 at, Quaternion rotation)
    {
        // Transform and rigidbody are both set so that they agree on the pose before the next
        // physics step. Clearing both velocities keeps the old motion from carrying the vehicle
        // away from its new place.
        vehicle.Transform.SetPositionAndRotation(at, rotation);
        var rb = vehicle.Body!;
        rb.Position = at;
        rb.Rotation = rotation;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }
}
