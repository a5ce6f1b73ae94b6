using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>The opponents in the window: the field racing away from the grid, and a rival passing the player's car.</summary>
[Collection("Window")]
public sealed class OpponentWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void The_field_races_off_the_grid_and_a_rival_passes_the_players_car_on_camera()
    {
        var (host, system) = fixture.BeginInOpenWorld();
        using var _ = host;
        var level = GameManager.instance!.levelsManager!.racingLevels[0];
        var race = level.Race!;
        race.aiDifficulty = AiDifficulty.Meduim;
        // The same field and grid on every run, so each picture is of the same race.
        race.random = new Random(2026).Next;
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the race starts", 20f);

        // The player's car goes round under a computer driver, held to a gentle pace, so the field pulls away and comes past.
        var car = VehicleRegistry.ActivePlayerVehicle!;
        car.TopSpeed = 70f;
        var player = car.GetComponent<Statistics>()!;
        player.AIMode();
        var opponents = race.currentOpponents.Select(o => o.GetComponent<Statistics>()!).ToList();
        var onGrid = opponents.ToDictionary(o => o, o => o.Tracker!.progressDistance);
        host.RunFor(4f);
        var field = fixture.Shoot(host, system, "opponents_field");
        Assert.All(opponents, o => Assert.True(o.Tracker!.progressDistance > onGrid[o] + 10f, $"{o.Name} has not got away from the grid"));
        Assert.True(Painted(field) > 2000, "hardly any car paint on the screen");

        // A rival closing from behind: shoot as it comes alongside, then it must be by and ahead.
        var tracker = car.GetComponent<ProgressTracker>()!;
        // From here on, how hard each rival meets the player's car (a rub off the grid before this does not count).
        var touches = opponents.ToDictionary(o => o, o =>
        {
            var t = o.GameObject.AddComponent<HardestTouch>();
            t.Other = car.Rigidbody;
            return t;
        });
        Statistics? passer = null;
        host.RunUntil(() =>
        {
            foreach (var o in opponents)
            {
                var local = car.Transform.InverseTransformPoint(o.Transform.Position);
                // Coming past: beside the car and faster along its way (not one the car is itself catching, nor one stopped in a spin).
                float closing = Vector3.Dot(o.GetComponent<Rigidbody>()!.Velocity - car.Velocity, car.Transform.Forward);
                if (local.Z is > -1f and < 5f && MathF.Abs(local.X) < 8f && closing > 2f && o.Tracker!.progressDistance > tracker.progressDistance - 60f) { passer = o; return true; }
            }
            return false;
        }, "a rival comes alongside the player's car", 90f);
        host.Step(6);
        var pass = fixture.Shoot(host, system, "opponents_overtake");
        Assert.True(Painted(pass) > 2000, "no car on the screen as the rival passes");
        host.RunUntil(() => Vector3.Dot(passer!.Transform.Position - car.Transform.Position, car.Transform.Forward) > 15f, $"{passer!.Name} draws clear ahead", 20f);
        // Passing, a rub can happen; a crash may not.
        float hardest = touches[passer!].Hardest;
        Assert.True(hardest < 6f, $"the rival crashed into the player's car passing it ({hardest:0.0} m/s)");
    }

    /// <summary>Pixels of strong colour (car paint, stripes and liveries, not grass, sky or road).</summary>
    private static int Painted(ScreenImage shot)
    {
        int n = 0;
        for (int y = 120; y < 600; y += 2)
            for (int x = 0; x < 1280; x += 2)
            {
                var c = shot.Pixel(x, y);
                float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
                if (max - min > 0.45f) n++;
            }
        return n;
    }
}
