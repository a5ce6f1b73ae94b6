/*
 * Plays three separate races in the window, each on its own host, and judges the cameras by scene
 * state and by pixels of the pictures taken. World() finds the level and fixes its random draws;
 * each test then starts the level, waits for the race to start, and hands the player's car to the
 * computer driver. That order matters, because the active vehicle is looked up after the start.
 * Pixel and screen limits assume a picture of 1280 by 720.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>The race cameras in the window: the driver's-seat view, a replay in slow motion from the trackside, and the ghost of the best lap beside the player's car.</summary>
[Collection("Window")]
public sealed class ReplayWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Finds a level by its title, which must match exactly one, since Single throws on none or
    /// several. The seeded generator is set here, before the caller starts the level, so that draws
    /// made from the start onwards follow the same sequence.
    /// </summary>
    private (EngineHost host, DesktopSystem system, Level level, RaceManager race) World(string title)
    {
        var (host, system) = fixture.BeginInOpenWorld(returningPlayer: true);
        var level = GameManager.instance!.levelsManager!.racingLevels.Single(l => l.missionTitle == title);
        // One field and one grid for every run, so each picture is of the same race.
        var seeded = new Random(2026);
        level.Race!.random = seeded.Next;
        return (host, system, level, level.Race!);
    }

    [SkippableFact]
    public void The_drivers_seat_view_looks_out_over_the_bonnet_from_inside_the_cabin()
    {
        var (host, system, level, race) = World("Circuit Classic");
        using var _ = host;
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the race starts", 20f);
        var car = VehicleRegistry.ActivePlayerVehicle!;
        car.GetComponent<Statistics>()!.AIMode();
        host.RunFor(3f);
        var cameras = CameraManager.instance!;
        var chase = cameras.playerCamera!.GetComponent<PlayerCamera>()!;
        Assert.Equal(3, chase.fixedCamPosition.Count);
        // The camera button steps from the chase view to the bonnet, then to the driver's seat.
        var touch = VehicleRegistry.ActiveTouchControls;
        // Uses the on-screen camera button when there is one and the camera manager otherwise;
        // either way the view must move on by one step.
        if (touch?.CameraButton is { } button) button.Press();
        else cameras.SwitchView();
        host.Step();
        Assert.Equal(PlayerCamera.CameraMode.Fixed, chase.cameraMode);
        cameras.SwitchView();
        host.Step(30);
        Assert.Equal(PlayerCamera.CameraMode.FirstPerson, chase.cameraMode);
        // In the car's own space X runs sideways, Y up and Z lengthwise, so the cabin test holds
        // wherever the car is and whichever way it faces.
        var eye = car.Transform.InverseTransformPoint(cameras.playerCamera.Transform.Position);
        var d = car.Design!;
        // The cabin is treated as a box: a car 1.8 wide allows X between -0.9 and 0.9, Y must lie
        // between the belt line and the roof, and Z within half a cabin length of its centre.
        Assert.True(MathF.Abs(eye.X) < d.Width / 2f && eye.Y > d.BeltLine && eye.Y < d.BeltLine + d.CabinHeight && MathF.Abs(eye.Z - d.CabinCenterZ) < d.CabinLength / 2f,
            $"the driver's eyes at {eye} are not in the cabin");
        var mirror = car.GetComponentInChildren<Reflection>()!;
        // The mirror may have drawn before this point, so only a rise in the count over the next
        // steps proves it is drawing now.
        int before = mirror.Rendered;
        host.Step(5);
        Assert.True(mirror.Rendered > before, "the rear-view mirror draws the road behind for the driver's eyes");
        var shot = fixture.Shoot(host, system, "replay-first-person");
        // The mirror's glass, seen from the seat, shows the world behind: not one flat colour.
        var glass = cameras.playerCamera.WorldToScreenPoint(mirror.Transform.Position);
        Assert.True(glass.Z > 0f && glass.X is > 0f and < 1280f && glass.Y is > 0f and < 720f, $"the mirror is not in the driver's view ({glass})");
        var colours = new HashSet<int>();
        for (int dy = -8; dy <= 8; dy += 4)
            for (int dx = -40; dx <= 40; dx += 4)
            {
                var c = shot.PixelFromBottom((int)glass.X + dx, (int)glass.Y + dy);
                // Each channel is cut to eighths and packed as one decimal digit, so tiny shade
                // differences do not count as new colours: (0.5, 0.3, 0.9) gives 4, 2 and 7,
                // stored as 427. Full brightness gives 8, so digits never run into each other.
                colours.Add((int)(c.R * 8) * 100 + (int)(c.G * 8) * 10 + (int)(c.B * 8));
            }
        Assert.True(colours.Count >= 2, "the mirror shows a single flat colour");
        // The road ahead lies over the bonnet, under the horizon: grey asphalt in the middle of the picture.
        int road = 0;
        // Samples a band just below the middle of the picture, 25 rows of 175 points; more than
        // 150 of these 4375 must look like asphalt.
        for (int y = 360; y < 460; y += 4)
            for (int x = 300; x < 1000; x += 4)
            {
                var c = shot.Pixel(x, y);
                // Grey means neighbouring channels almost equal, and the range for red leaves out
                // near-black and near-white: (0.45, 0.47, 0.50) counts.
                if (MathF.Abs(c.R - c.G) < 0.06f && MathF.Abs(c.G - c.B) < 0.08f && c.R is > 0.2f and < 0.75f) road++;
            }
        Assert.True(road > 150, $"no road ahead of the driver ({road} grey pixels)");
    }

    [SkippableFact]
    public void A_finished_race_replays_in_slow_motion_from_a_trackside_camera()
    {
        var (host, system, level, race) = World("Circuit Classic");
        using var _ = host;
        // Set before the level starts, so the race is over after one lap and the wait below stays
        // short.
        race.totalLaps = 1;
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the race starts", 20f);
        var car = VehicleRegistry.ActivePlayerVehicle!;
        var player = car.GetComponent<Statistics>()!;
        player.AIMode();
        host.RunUntil(() => race.raceCompleted, "the player's car finishes the lap", 120f);
        // The computer driver may win or lose, so either result panel will do.
        host.RunUntil(() => GameManager.instance!.currentLevel is { } && (UIManager.instance!.completePanel!.ActiveSelf || UIManager.instance.failPanel!.ActiveSelf), "the result opens", 10f);
        var ui = RaceUI.instance!;
        var screen = ui.replayPanel!.GetComponent<ReplayScreen>()!;
        host.Step(2);
        Assert.True(screen.watch!.GameObject.ActiveInHierarchy);
        fixture.Shoot(host, system, "replay-results-with-watch-button");
        screen.watch.Press();
        host.Step(2);
        var replay = ReplayManager.instance!;
        screen.slow!.Press();
        host.RunFor(5f);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal("x0.5", screen.speedText!.Value);
        var cinematic = CameraManager.instance!.cinematicCamera!;
        Assert.True(cinematic.Enabled);
        var film = cinematic.GetComponent<CinematicCamera>()!;
        Assert.NotNull(film.closestPosition);
        // Exact equality shows that the camera stands on the chosen trackside point and is not
        // travelling with the car.
        Assert.Equal(film.closestPosition!.Position, cinematic.Transform.Position);
        var shot = fixture.Shoot(host, system, "replay-half-speed-trackside");
        // The blinking REPLAY at the top left in red, the bar along the bottom.
        Assert.True(replay.ReplayPercent > 0f);
        var onScreen = cinematic.WorldToScreenPoint(car.Transform.Position);
        Assert.True(onScreen.Z > 0f && onScreen.X is > 0f and < 1280f && onScreen.Y is > 0f and < 720f, $"the player's car is not in the trackside camera's picture ({onScreen})");
        screen.exit!.Press();
        host.Step(2);
        // The time scale is static and shared by the whole game, so leaving the replay has to
        // restore it or half speed would carry on.
        Assert.Equal(1f, Time.TimeScale);
    }

    [SkippableFact]
    public void The_ghost_of_the_best_lap_drives_beside_the_players_car()
    {
        var (host, system, level, race) = World("Ghost Lap");
        using var _ = host;
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the car rolls up to the line and the clock starts", 60f);
        var car = VehicleRegistry.ActivePlayerVehicle!;
        var player = car.GetComponent<Statistics>()!;
        player.AIMode();
        // Lap 2 means the first timed lap is complete, and that lap is what the ghost repeats.
        host.RunUntil(() => race.activeGhostCar is { } && player.lap == 2, "the first timed lap makes a ghost", 150f);
        var ghost = race.activeGhostCar!;
        var cam = CameraManager.instance!.playerCamera!;
        // The car holds back a little, so the ghost of its faster lap draws alongside.
        car.TopSpeed = car.OriginalTopSpeed * 0.9f;
        // Waits for a moment worth photographing: the ghost 2 to 25 m ahead in the car's own
        // space, and at least 100 pixels in from either side of the picture. A ghost 10 m ahead at
        // X 640 ends the wait; one 30 m ahead does not. Z above zero rules out points behind the
        // camera.
        host.RunUntil(() =>
        {
            var local = car.Transform.InverseTransformPoint(ghost.Transform.Position);
            var s = cam.WorldToScreenPoint(ghost.Transform.Position);
            return local.Z is > 2f and < 25f && s.Z > 0f && s.X is > 100f and < 1180f;
        }, "the ghost draws alongside, ahead of the car, in the chase camera's view", 60f);
        var shot = fixture.Shoot(host, system, "replay-ghost-beside-player");
        Assert.True(EngineObject.Alive(ghost));
        Assert.Equal(TorqueTown.GameLayers.IgnoreCollision, ghost.Layer);
        var paint = ghost.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        // The ghost must be see-through by its material: blending switched on and less than half
        // opaque.
        Assert.True(paint.Transparent && paint.Color.A < 0.5f);
    }
}
