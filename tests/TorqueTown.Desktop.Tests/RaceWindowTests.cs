using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>A race of the open world in the window: the grid and the countdown, the race screen with the field on the track, and the results.</summary>
[Collection("Window")]
public sealed class RaceWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void A_circuit_race_shows_its_countdown_its_race_screen_and_its_results()
    {
        var (host, system) = fixture.Begin();
        using var _ = host;
        fixture.Window!.Resize(1280, 720);
        host.RunUntil(() => Rl.GetScreenWidth() == 1280 && Rl.GetScreenHeight() == 720, "the window takes the size 1280x720", 1f);
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var levels = GameManager.instance!.levelsManager!;
        var level = levels.racingLevels[0];
        var race = level.Race!;
        level.startLevel();

        host.RunUntil(() => race.startCountdown && race.currentCountdownTime == 2, "the countdown reaches 2", 12f);
        host.Step(10);
        var grid = fixture.Shoot(host, system, "race_countdown");
        // The big number stands in the middle of the screen in the accent orange.
        Assert.True(CountNear(grid, 500, 240, 780, 470, c => c.R > 0.85f && c.G > 0.45f && c.G < 0.75f && c.B < 0.3f) > 200, "no countdown number in the middle of the screen");

        host.RunUntil(() => race.raceStarted, "the race starts", 5f);
        var car = VehicleRegistry.ActivePlayerVehicle!;
        var player = car.GetComponent<Statistics>()!;
        // A computer driver takes the player's car round, so the screen shows a race under way.
        player.AIMode();
        host.RunFor(6f);
        var hud = fixture.Shoot(host, system, "race_hud");
        Assert.StartsWith("Lap 1/", RaceUI.instance!.racingUI.lap!.Value);
        Assert.True(Vector3.Distance(car.Transform.Position, race.spawnpoints[race.playerStartRank - 1].Position) > 40f, "the player's car did not get going");
        // The lap box under the minimap is drawn: its dark panel with white writing.
        Assert.True(CountNear(hud, 24, 396, 246, 538, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 60, "no lap and times under the minimap");

        // To the line for the last time, ahead of the field.
        var circuit = race.pathContainer!.GetComponent<WaypointCircuit>()!;
        var tracker = car.GetComponent<ProgressTracker>()!;
        EngineObject.Destroy(car.GetComponent<OpponentControl>());
        player.lap = race.totalLaps;
        float end = circuit.Length * race.totalLaps;
        var p = circuit.GetRoutePoint(end - 25f);
        car.Transport(p.position - new Vector3(0f, 0.4f, 0f), MathEx.LookRotation(p.direction with { Y = 0f }, Vector3.UnitY));
        tracker.progressDistance = end - 25f;
        tracker.lastPosition = car.Transform.Position;
        host.RunFor(1.2f);
        car.OverrideInputs(new VehicleInputs(Throttle: 0.7f, Brake: 0f, Steer: 0f, Handbrake: 0f, Boost: 0f));
        host.RunUntil(() => UIManager.instance!.completePanel!.ActiveSelf, "the mission's result opens after the win", 15f);
        host.Step(30);
        fixture.Shoot(host, system, "race_result");
        Assert.True(RaceUI.instance!.raceCompletePanel!.ActiveSelf);
        Assert.Equal("YOU WON!", RaceUI.instance.resultsTitle!.Value);
    }

    private static int CountNear(ScreenImage shot, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (match(shot.Pixel(x, y))) n++;
        return n;
    }
}
