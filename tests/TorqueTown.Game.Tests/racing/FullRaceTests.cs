using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>Whole races of the real world's three tracks, the field of seven driven by the computer.</summary>
public sealed class FullRaceTests
{
    public static TheoryData<int> Races() => new() { 0, 1, 2 };

    /// <summary>
    /// Seconds every opponent has stood at or below the stuck speed without a break, at its worst.
    /// Being put back on the line (a jump no car makes at that speed) ends the wait: that is the recovery.
    /// </summary>
    private sealed class StuckWatch
    {
        private readonly Dictionary<GameObject, float> now = new();
        private readonly Dictionary<GameObject, Vector3> was = new();
        public readonly Dictionary<GameObject, float> Worst = new();

        public void Step(IEnumerable<GameObject> racers, float dt)
        {
            foreach (var r in racers)
            {
                var driver = r.GetComponent<OpponentControl>()!;
                var stats = r.GetComponent<Statistics>()!;
                var at = r.Transform.Position;
                bool putBack = was.TryGetValue(r, out var before) && Vector3.Distance(before, at) > 5f;
                was[r] = at;
                float t = driver.currentSpeed <= OpponentControl.StuckSpeed && !stats.finishedRace && !putBack ? now.GetValueOrDefault(r) + dt : 0f;
                now[r] = t;
                Worst[r] = MathF.Max(Worst.GetValueOrDefault(r), t);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void A_field_of_seven_at_medium_finishes_three_laps_with_nobody_stuck_for_ten_seconds(int race)
    {
        using var w = new RaceWorld(race, rm =>
        {
            rm.totalLaps = 3;
            rm.aiDifficulty = AiDifficulty.Meduim;
        });
        w.Start();
        var field = w.Race.currentOpponents.ToList();
        Assert.Equal(7, field.Count);
        Assert.All(field, o => Assert.Contains(KitCarCatalog.All, d => d.Name == o.Name));
        Assert.All(field, o => Assert.Equal(AiDifficulty.Meduim, o.GetComponent<OpponentControl>()!.difficulty));
        // The player sits this one out, held high over the grid, so the field has the road to itself.
        var car = w.World.Car;
        car.Transport(car.Transform.Position + new Vector3(0f, 60f, 0f), car.Transform.Rotation);
        car.Rigidbody.IsKinematic = true;

        var watch = new StuckWatch();
        var records = field.Select(o => o.GetComponent<Statistics>()!).ToList();
        float limit = 3f * w.Circuit.Length / 10f + 60f; // laps at 36 km/h on average, and a minute more
        float raced = 0f;
        while (records.Any(r => !r.finishedRace))
        {
            w.Host.Step();
            raced += w.Host.FrameTime;
            watch.Step(field, w.Host.FrameTime);
            Assert.True(raced < limit, $"after {raced:0} s still racing: " + string.Join(", ", records.Where(r => !r.finishedRace).Select(r => $"{r.Name} on lap {r.lap} at {r.Tracker!.progressDistance:0} m")));
        }
        // A racer stuck for its respawn time is put back on the line then, and not a frame later.
        float allowed = field[0].GetComponent<OpponentControl>()!.respawnTime + 2f * w.Host.FrameTime;
        foreach (var (racer, worst) in watch.Worst)
            Assert.True(worst <= allowed, $"{racer.Name} stood stuck for {worst:0.00} s");
        Assert.All(records, r => Assert.Equal(4, r.lap));
        // Finishing places follow the order they crossed the line in.
        Assert.Equal(Enumerable.Range(1, 7), records.Select(r => r.rank).Order());

        // The player comes home last: the race ends, and the mission is lost.
        car.Rigidbody.IsKinematic = false;
        w.CrossTheLineForTheLastTime();
        w.Host.Step(2);
        Assert.True(w.Race.raceCompleted);
        Assert.False(w.Level.isCleared);
    }
}
