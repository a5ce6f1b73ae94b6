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
        var (host, system) = fixture.BeginInOpenWorld();
        using var _ = host;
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

    private const ulong KeyW = 0x77, KeyA = 0x61, KeyS = 0x73, KeyD = 0x64;

    /// <summary>
    /// Holds the driving keys down and lets them go through the X server as a player's hands
    /// would: the throttle unless the bend ahead wants braking for, and left or right while the
    /// wheel should turn further that way than the keys have it turned now.
    /// </summary>
    private sealed class KeyDriver(WaypointCircuit circuit, ProgressTracker tracker, PlayerVehicle car)
    {
        private readonly Dictionary<ulong, bool> held = new() { [KeyW] = false, [KeyA] = false, [KeyS] = false, [KeyD] = false };

        private void Hold(ulong key, bool down)
        {
            if (held[key] == down) return;
            held[key] = down;
            XTest.Key(key, down);
        }

        public void Drive(float steerNow)
        {
            float along = tracker.progressDistance;
            var t = car.Transform;
            float speed = car.ForwardSpeedMs;
            var aim = circuit.GetRoutePoint(along + 8f + speed * 0.45f).position;
            var local = t.InverseTransformPoint(aim);
            float angle = MathF.Atan2(local.X, MathF.Max(0.5f, local.Z)) * MathEx.Rad2Deg;
            float wanted = Math.Clamp(angle / 20f, -1f, 1f);
            Hold(KeyD, wanted > steerNow + 0.15f);
            Hold(KeyA, wanted < steerNow - 0.15f);
            // The bend over the next stretch: how far the line turns, against the speed to take it at.
            var now = circuit.GetRoutePoint(along).direction;
            var later = circuit.GetRoutePoint(along + 15f + speed * 1.2f).direction;
            float bend = MathEx.Angle(now with { Y = 0f }, later with { Y = 0f });
            float limit = bend < 12f ? 60f : bend < 35f ? 24f : 15f;
            Hold(KeyS, speed > limit + 2f);
            Hold(KeyW, speed < limit);
        }

        public void LetGo()
        {
            foreach (var k in held.Keys.ToList()) Hold(k, false);
        }
    }

    [SkippableFact]
    public void A_lap_driven_with_the_real_keys_runs_from_the_grid_through_the_field_to_the_result()
    {
        var why = XTest.Unavailable();
        Skip.If(why is not null, why);
        var (host, system) = fixture.BeginInOpenWorld(returningPlayer: true);
        using var _ = host;
        var win = Rl.GetWindowPosition();
        XTest.Move((int)win.X + 640, (int)win.Y + 300);   // the pointer over the window gives it the keyboard
        var level = GameManager.instance!.levelsManager!.racingLevels[0];
        var race = level.Race!;
        race.totalLaps = 1;
        level.startLevel();
        // The grid once the mission's fade has cleared, before the numbers.
        var fade = UIManager.instance!.fadeImage!;
        host.RunUntil(() => race.IsActiveAndEnabled && (!fade.GameObject.ActiveInHierarchy || fade.Color.A < 0.03f), "the field waits on the grid in the clear", 12f);
        Assert.False(race.startCountdown && race.currentCountdownTime <= race.countdownFrom, "the countdown began before the fade cleared");
        fixture.Shoot(host, system, "race-grid");
        host.RunUntil(() => race.startCountdown && race.currentCountdownTime == 2, "the countdown reaches 2", 12f);
        host.Step(10);
        fixture.Shoot(host, system, "race-countdown");
        host.RunUntil(() => race.raceStarted, "the race starts", 5f);

        var car = VehicleRegistry.ActivePlayerVehicle!;
        var player = car.GetComponent<Statistics>()!;
        var hands = new KeyDriver(race.pathContainer!.GetComponent<WaypointCircuit>()!, car.GetComponent<ProgressTracker>()!, car);
        bool hud = false, overtake = false;
        int rank = player.rank;
        float started = host.Engine.Time.GameTime;
        try
        {
            host.RunUntil(() =>
            {
                hands.Drive(host.Engine.Input.GetAxis("Horizontal"));
                float racing = host.Engine.Time.GameTime - started;
                if (!hud && racing > 8f)
                {
                    hud = true;
                    fixture.Shoot(host, system, "race-hud");
                }
                // A change of places with the field still close behind or ahead: an overtake.
                if (!overtake && racing > 3f && player.rank != rank)
                {
                    overtake = true;
                    fixture.Shoot(host, system, "race-overtake");
                }
                rank = player.rank;
                return player.finishedRace;
            }, "the player's car, driven with the keys, finishes its lap", 240f, 1f / 30f);
        }
        finally
        {
            hands.LetGo();
        }
        Assert.True(hud, "the race screen was not shot");
        host.Step(2);
        fixture.Shoot(host, system, "race-end");
        var ui = RaceUI.instance!;
        Assert.True(ui.raceCompletePanel!.ActiveSelf, "the results board is not up at the finish");
        Assert.Contains(ui.raceResults, r => r.name!.Value == "You");
        host.RunUntil(() => UIManager.instance!.completePanel!.ActiveSelf || UIManager.instance.failPanel!.ActiveSelf, "the mission's result opens", 15f);
        host.Step(30);
        fixture.Shoot(host, system, "race-result");
        Assert.Equal(player.rank == 1, UIManager.instance!.completePanel!.ActiveSelf);
        // The board in finishing order: the player at the place over the line, everyone ahead with
        // a time no longer than the player's; a lost race pays nothing and says so.
        int place = player.finishPlace;
        Assert.Equal(place, player.rank);
        Assert.Equal("You", ui.raceResults[place - 1].name!.Value);
        for (int i = 0; i < place - 1; i++)
        {
            var time = ui.raceResults[i].totalTime!.Value;
            Assert.True(time != "--:--:--" && string.CompareOrdinal(time, player.totalRaceTime) <= 0,
                $"{ui.raceResults[i].name!.Value} ahead of the player with {time} against {player.totalRaceTime}");
        }
        if (place > 1)
        {
            var failed = UIManager.instance;
            Assert.Equal(["0", "0", "0"], new[] { failed.reward_Fail!.Value, failed.bonus_Fail!.Value, failed.total_Fail!.Value });
        }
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
