using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>The motorbike race of the open world in the window: the field of bikes on the circuit, a rider leaning through a corner, the marks of a burnout.</summary>
[Collection("Window")]
public sealed class MotorbikeWindowTests(WindowFixture fixture)
{
    /// <summary>The race level of the open world that lends the player the Stiletto.</summary>
    private const int BikeRace = 3;

    [SkippableFact]
    public void The_bike_race_shows_the_field_of_riders_leaning_through_a_corner_and_the_marks_of_a_burnout()
    {
        var (host, system) = fixture.BeginInOpenWorld(returningPlayer: true);
        using var _ = host;
        var level = GameManager.instance!.levelsManager!.racingLevels[BikeRace];
        var race = level.Race!;
        level.startLevel();
        // On the grid in the countdown: the label of the rider one place ahead floats over it.
        host.RunUntil(() => race.startCountdown && race.currentCountdownTime <= 2, "the countdown reaches 2", 20f);
        host.Step(5);
        var labels = fixture.Shoot(host, system, "bikes-labels");
        // On the grid the rider ahead may stand behind the standings box: its label then waits, not drawn through the box.
        var labelled = EngineObject.FindObjectsOfType<RacerName>().Where(l => l.shown || l.underHud).ToList();
        Assert.Single(labelled);
        if (labelled[0].shown) Assert.True(system.WorldTextsDrawn >= 3, $"{system.WorldTextsDrawn} texts drawn in the world");
        host.RunUntil(() => race.raceStarted, "the bike race starts", 20f);
        var bike = (Motorbike_Controller)level.Loan!.Current!;
        var rider = bike.GetComponentInChildren<IKRacer>()!;
        // A burnout off the line: for a moment more torque than the tyre can put down.
        bike.engineTorque = 2500f;
        bike.GetComponent<PlayerControl>()!.Enabled = false;
        bike.motorInput = 1f;
        host.RunFor(2.5f);
        bike.engineTorque = MotorbikeCatalog.Stiletto.EngineTorque;
        var marks = race.GetComponentInChildren<Skidmark>()!;
        Assert.True(marks.QuadCount > 4, $"the burnout laid {marks.QuadCount} quads of marks");

        // Looking back at the grid from above the line: the black streak of the burnout.
        // The race's own chase camera shows the race: stilled, it is put where each shot needs it.
        var camera = CameraManager.instance!.playerCamera!.GetComponent<PlayerCamera>()!;
        camera.Enabled = false;
        var firstMark = marks.Section(0).Pos;
        var along = Vector3.Normalize((marks.Section(Math.Max(1, marks.MarkIndex - 1)).Pos - firstMark) with { Y = 0f });
        camera.Transform.Position = firstMark - along * 4f + new Vector3(0f, 3.5f, 0f) + Vector3.Cross(Vector3.UnitY, along) * 3f;
        camera.Transform.LookAt(firstMark + along * 6f);
        host.Step(3);
        fixture.Shoot(host, system, "bikes-skidmarks");
        camera.Enabled = true;

        // Round the circuit under a computer rider: the shot catches it leaning into a corner.
        bike.GetComponent<Statistics>()!.AIMode();
        float deepest = 0f;
        host.RunUntil(() =>
        {
            deepest = MathF.Max(deepest, MathF.Abs(bike.lean));
            return MathF.Abs(bike.lean) > 18f && bike.currentSpeed > 50f;
        }, "the bike leans into a corner at speed", 60f);
        fixture.Shoot(host, system, "bikes-leaning");
        Assert.True(Vector3.Dot(bike.chassis!.Up, bike.Transform.Up) < MathF.Cos(15f * MathEx.Deg2Rad), "the chassis does not lean");

        // Close beside the rider: hands on the bars, feet on the pegs, head turned into the bend.
        camera.Enabled = false;
        Time.TimeScale = 0f;
        var at = bike.Transform.TransformPoint(new Vector3(2.2f, 1.3f, 1.2f));
        camera.Transform.Position = at;
        camera.Transform.LookAt(bike.Transform.TransformPoint(new Vector3(0f, 0.9f, 0f)));
        host.Step(2);
        var close = fixture.Shoot(host, system, "bikes-rider");
        var a = rider.animator!;
        Assert.True(Vector3.Distance(a.GetBoneTransform(Engine.Animation.HumanBodyBones.LeftHand)!.Position, rider.leftHandTarget!.Position) < 0.03f);
        Assert.True(Vector3.Distance(a.GetBoneTransform(Engine.Animation.HumanBodyBones.RightHand)!.Position, rider.rightHandTarget!.Position) < 0.03f);
        // The rider's leathers in the bike's red fill a good part of the middle of the close shot.
        int red = 0;
        for (int y = 200; y < 520; y += 4)
            for (int x = 400; x < 880; x += 4)
            {
                var c = close.Pixel(x, y);
                if (c.R > 0.45f && c.G < 0.25f && c.B < 0.25f) red++;
            }
        Assert.True(red > 150, $"only {red} red pixels of bike and rider in the close shot");
        Time.TimeScale = 1f;
        camera.Enabled = true;
    }
}
