using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The racing line, the progress along it and the race record's wrong-way watch.</summary>
public class ProgressTests
{
    [Fact]
    public void Circuit_IsAClosedSmoothLoop_WhoseDistancesCarryOnRoundIt()
    {
        using var rig = new RaceRig(radius: 60f);
        var c = rig.Circuit;
        c.CachePositionsAndDistances();
        // A smooth curve through 16 points of a circle is within a fraction of a percent of its length.
        Assert.InRange(c.Length, MathF.Tau * 60f * 0.995f, MathF.Tau * 60f * 1.005f);
        Assert.Equal(16, c.Distances.Count);
        Assert.Equal(0f, c.Distances[0]);
        for (int i = 1; i < 16; i++) Assert.True(c.Distances[i] > c.Distances[i - 1]);
        // The start, a lap later and a lap earlier are the same place; the line runs clockwise (+X at the top).
        var start = c.GetRoutePoint(0f);
        Assert.True(Vector3.Distance(start.position, rig.OnCircle(0f)) < 0.01f);
        Assert.True(Vector3.Distance(c.GetRoutePoint(c.Length).position, start.position) < 0.05f);
        Assert.True(Vector3.Distance(c.GetRoutePoint(-c.Length / 4f).position, rig.OnCircle(-MathF.PI / 2f)) < 0.5f);
        Assert.True(Vector3.Dot(start.direction, Vector3.UnitX) > 0.99f);
        // Every point of the curve lies close to the circle: no overshoot between waypoints.
        for (float d = 0f; d < c.Length; d += 3.7f)
            Assert.InRange(c.GetRoutePosition(d).Length(), 59.7f, 60.3f);
    }

    [Fact]
    public void Tracker_FollowsARacerRoundTheLine_ItsCompletionCountsOverTheLaps_AndTheTargetLeadsIt()
    {
        using var rig = new RaceRig();
        rig.Manager.totalLaps = 2;
        rig.Race.SetActive(true);
        var racer = rig.Racer("Runner", rig.OnCircle(0f), MathEx.Euler(0f, 90f, 0f));
        var tracker = racer.GetComponent<ProgressTracker>()!;
        float angle = 0f;
        rig.Drive(racer.Transform, ref angle, 20f, 10f);
        float run = 20f * 10f;
        Assert.InRange(tracker.progressDistance, run - 8f, run + 1f);
        Assert.InRange(tracker.raceCompletion, (run - 8f) / (2f * rig.Circuit.Length) * 100f, (run + 1f) / (2f * rig.Circuit.Length) * 100f);
        Assert.Equal(MathF.Round(tracker.raceCompletion, 2), tracker.raceCompletion);
        Assert.InRange(tracker.speed, 19f, 21f);
        // The steering target stands ahead on the line: 5 m plus a tenth of the speed.
        var target = racer.target!;
        Assert.Equal("pt", target.GameObject.Name);
        float ahead = Vector3.Distance(target.Position, racer.Transform.Position);
        Assert.InRange(ahead, 4f, 10f);
        Assert.InRange(target.Position.Length(), 59f, 61f);
        // Backing up past the start takes the distance below 0.
        rig.Drive(racer.Transform, ref angle, -30f, run / 30f + 2f);
        Assert.True(tracker.progressDistance < 0f, $"progress {tracker.progressDistance} after reversing past the start");
        Assert.True(tracker.raceCompletion < 0f);
        EngineObject.Destroy(racer.GameObject);
        rig.Host.Step(2);
        Assert.True(target == null, "the steering target outlived its racer");
    }

    [Fact]
    public void Racer_TurnedRoundAndDrivingAt6MetresASecond_IsWrongWayAfterOneSecond_AndStoppingClearsIt()
    {
        using var rig = new RaceRig();
        rig.Race.SetActive(true);
        var racer = rig.Racer("Runner", rig.OnCircle(0f), MathEx.Euler(0f, 90f, 0f));
        float angle = 0f;
        rig.Drive(racer.Transform, ref angle, 10f, 3f);
        Assert.False(racer.goingWrongway);
        rig.Drive(racer.Transform, ref angle, -6f, 0.9f);
        Assert.False(racer.goingWrongway, "wrong way before a second had passed");
        rig.Drive(racer.Transform, ref angle, -6f, 0.2f);
        Assert.True(racer.goingWrongway, "driving the wrong way at 6 m/s for 1.1 s was not noticed");
        rig.Drive(racer.Transform, ref angle, 0f, 2f / 60f);
        Assert.False(racer.goingWrongway, "standing still kept the wrong-way warning");
        // Slower than 5 m/s the wrong way is never flagged.
        rig.Drive(racer.Transform, ref angle, -4f, 3f);
        Assert.False(racer.goingWrongway);
    }
}
