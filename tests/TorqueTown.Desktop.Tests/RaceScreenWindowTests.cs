/*
 * Runs a single race in the real window and checks it in three stages on the same host, so each
 * stage starts from the state the one before it left. Race() opens the world and picks the level,
 * Resize() changes the window and waits for it, and the test method does the rest. The car, its
 * statistics and the rivals are read after the race has started. Screen rectangles are read again
 * after each resize, because they follow the window's shape.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>
/// The race screen in the window as a player sees it: the left column at three window shapes,
/// the pack from the driver's seat with its names and markers, and the exit question holding the
/// race still (the result of a race driven with the keys is RaceWindowTests').
/// </summary>
[Collection("Window")]
public sealed class RaceScreenWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Hands out the first racing level before it is started, so the caller decides when the race
    /// begins. The level must have a race, and the caller disposes the host.
    /// </summary>
    private (EngineHost Host, DesktopSystem System, Level Level, RaceManager Race) Race()
    {
        var (host, system) = fixture.BeginInOpenWorld(returningPlayer: true);
        var level = GameManager.instance!.levelsManager!.racingLevels[0];
        return (host, system, level, level.Race!);
    }

    /// <summary>
    /// Asking for a size does not mean the window has it yet, so this waits until raylib reports
    /// both measures, then runs three more steps before the caller reads any layout.
    /// </summary>
    private void Resize(EngineHost host, int w, int h)
    {
        fixture.Window!.Resize(w, h);
        host.RunUntil(() => Rl.GetScreenWidth() == w && Rl.GetScreenHeight() == h, $"the window takes the size {w}x{h}", 2f);
        host.Step(3);
    }

    [SkippableFact]
    public void The_race_screen_at_three_window_shapes_the_pack_from_the_drivers_seat_and_the_exit_question_holding_the_race()
    {
        var (host, system, level, race) = Race();
        using var _ = host;
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the race starts", 20f);
        var car = VehicleRegistry.ActivePlayerVehicle!;
        var player = car.GetComponent<Statistics>()!;
        player.AIMode();
        host.RunFor(5f);
        var ui = UIManager.instance!;
        foreach (var (w, h) in new[] { (1280, 720), (960, 540), (1280, 540) })
        {
            Resize(host, w, h);
            fixture.Shoot(host, system, $"racehud-{w}x{h}");
            var position = ui.positionText!.RectTransform.ScreenRect;
            var map = ui.navigationHud!.GetComponent<RectTransform>()!.ScreenRect;
            var times = RaceUI.instance!.racePanel!.Transform.Find("Times")!.GetComponent<RectTransform>()!.ScreenRect;
            // Y grows upwards from the window's lower edge, so a top edge (YMax) below the map's Y
            // is clear of it: a map starting at 300 passes a box ending at 290 and fails one
            // ending at 310.
            Assert.True(position.YMax < map.Y && times.YMax < map.Y, $"the position or its box reaches the minimap at {w}x{h}");
            Assert.True(position.Y >= times.Y, $"the position hangs below its box at {w}x{h}");
            Assert.False(RaceUI.instance.driftUI.driftPanel!.ActiveSelf, "a drift box over a race without drifting");
        }
        Resize(host, 1280, 720);

        // From the driver's seat, with a rival brought a few metres ahead of the player's car.
        var cameras = CameraManager.instance!;
        var view = cameras.playerCamera!.GetComponent<PlayerCamera>()!;
        // Two switches are needed: the first goes from the chase view to the fixed one, the second
        // to the driver's seat.
        cameras.SwitchView();
        cameras.SwitchView();
        host.Step(20);
        Assert.Equal(PlayerCamera.CameraMode.FirstPerson, view.cameraMode);
        var tracker = car.GetComponent<ProgressTracker>()!;
        var circuit = race.pathContainer!.GetComponent<WaypointCircuit>()!;
        var rival = race.currentOpponents[0];
        var rivalStats = rival.GetComponent<Statistics>()!;
        var ahead = circuit.GetRoutePoint(tracker.progressDistance + 6f);
        var rb = rival.GetComponent<TorqueTown.Engine.Physics.Rigidbody>()!;
        // Body and transform get the same pose, so physics and picture agree on where the rival
        // is. The route's direction is flattened to keep the car level.
        rb.Position = ahead.position - new Vector3(0f, 0.2f, 0f);
        rb.Rotation = MathEx.LookRotation(ahead.direction with { Y = 0f }, Vector3.UnitY);
        rival.Transform.SetPositionAndRotation(rb.Position, rb.Rotation);
        host.Step(10);
        fixture.Shoot(host, system, "racehud-first-person");
        var eye = cameras.playerCamera;
        foreach (var label in EngineObject.FindObjectsOfType<RacerName>())
        {
            if (!label.shown) continue;
            var at = eye.WorldToViewportPoint(label.Transform.Position);
            // Z is the distance in front of the eye and Y the share of the view's height. A name
            // may show only beyond its hiding distance and no higher than its limit: with a limit
            // of 0.6, a label at 0.7 fails.
            Assert.True(at.Z > label.hideWithin && at.Y <= label.topOfView, $"{label.target?.Name}'s name shows {at.Z:0.0} m off at {at.Y:0.00} of the view's height");
        }
        foreach (var marker in EngineObject.FindObjectsOfType<RacerPointer>())
        {
            if (marker.GetComponent<TorqueTown.Engine.Rendering.Renderer>() is not { Enabled: true }) continue;
            var at = eye.WorldToViewportPoint(marker.Transform.Position);
            // A marker with Z at or below zero is behind the eye and out of the picture, so its
            // height does not matter.
            Assert.True(at.Z <= 0f || at.Y <= marker.topOfView + 0.01f, $"a marker stands at {at.Y:0.00} of the view's height");
        }
        cameras.SwitchView();
        host.Step(10);

        // The exit question: the race holds still, the clock stops, the rivals wait; NO goes on.
        var exit = ui.exitMission!.RectTransform.ScreenRect;
        // Unavailable() gives null when real pointer events can be sent. Otherwise the button is
        // pressed directly, so the pause is still tested.
        bool hands = XTest.Unavailable() is null;
        if (hands) PointerClick.At(host, exit.Center);
        else ui.exitMission.Press();
        host.RunUntil(() => ui.exitMissionPanel!.ActiveInHierarchy, "the exit question opens", 2f);
        host.Step(2);
        // Taken once the question is open, so movement before the pause does not count against it.
        var carAt = car.Transform.Position;
        var rivalAt = rival.Transform.Position;
        float clock = player.totalTimeCounter;
        host.RunFor(2f);
        fixture.Shoot(host, system, "race-exit-question");
        Assert.True(Vector3.Distance(carAt, car.Transform.Position) < 0.01f, $"the car rolled on {Vector3.Distance(carAt, car.Transform.Position):0.00} m under the question");
        Assert.True(Vector3.Distance(rivalAt, rival.Transform.Position) < 0.01f, "a rival drove on under the question");
        Assert.Equal(clock, player.totalTimeCounter);
        Assert.Equal(RaceState.Paused, race._raceState);
        Assert.False(RaceUI.instance!.pausePanel!.ActiveInHierarchy, "the race's own pause panel covers the exit question");
        ui.declineCancel!.Press();
        host.RunFor(1.5f);
        Assert.Equal(RaceState.Racing, race._raceState);
        Assert.True(player.totalTimeCounter > clock + 1f, "the clock did not run on after NO");
        // The distance is measured from where the rival stood during the question. A rival that
        // has finished is excused from driving on.
        Assert.True(Vector3.Distance(rivalAt, rival.Transform.Position) > 3f || rivalStats.finishedRace, "the rivals did not drive on after NO");
    }
}
