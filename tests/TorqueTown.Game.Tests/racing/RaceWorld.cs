using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The real open world with a race mission offered and accepted through its trigger, up to the moments a test needs.</summary>
public sealed class RaceWorld : IDisposable
{
    public readonly MissionWorld World;
    public readonly Level Level;
    public readonly RaceManager Race;

    public RaceWorld(int race = 0, Action<RaceManager>? setUp = null, string? title = null)
    {
        World = new MissionWorld();
        Level = title is null ? World.Levels.racingLevels[race] : World.Levels.racingLevels.Single(l => l.missionTitle == title);
        Race = Level.Race!;
        // The same field and grid on every run, so a failure can be run again as it was.
        Race.random = new Random(2026).Next;
        setUp?.Invoke(Race);
    }

    public EngineHost Host => World.Host;
    public UIManager Ui => World.Ui;
    public Statistics? Player => World.Car.GetComponent<Statistics>();

    /// <summary>Accepts the race's offer and runs until its objects are out (the fade's midpoint).</summary>
    public void Accept()
    {
        World.MakeCurrent(Level);
        Level.mission!.Offer();
        Ui.acceptPopUp!.Press();
        Host.RunUntil(() => Race.IsActiveAndEnabled, $"the race of \"{Level.missionTitle}\" is laid out at the fade's midpoint", 5f);
    }

    /// <summary>Accepts the race and runs until every racer may drive.</summary>
    public void Start()
    {
        Accept();
        Host.RunUntil(() => Race.raceStarted, "the countdown ends and the race starts", 15f);
    }

    public ProgressTracker Tracker => World.Car.GetComponent<ProgressTracker>()!;
    public WaypointCircuit Circuit => Race.pathContainer!.GetComponent<WaypointCircuit>()!;
    public GameObject FinishLine => Race.Transform.Find("Finish Line")!.GameObject;

    /// <summary>Puts the player's car on the racing line at a distance round the race, with its progress there, held still.</summary>
    public void PutOnLine(float distance, bool facingBack = false)
    {
        var p = Circuit.GetRoutePoint(distance);
        var dir = facingBack ? -p.direction : p.direction;
        var ground = p.position with { Y = p.position.Y - TorqueTown.Scenes.OpenWorld.RaceBuilder.LineHeight + 0.1f };
        World.Put(ground, MathEx.LookRotation(dir with { Y = 0f }, System.Numerics.Vector3.UnitY));
        var t = Tracker;
        t.progressDistance = distance;
        t.lastPosition = ground;
        t.speed = 0f;
    }

    /// <summary>
    /// Brings the player's car to the finish line at the end of its last lap: on the line a few
    /// metres short of it, its progress a whole race on, then into the line's gate.
    /// </summary>
    public void CrossTheLineForTheLastTime()
    {
        float race = Circuit.Length * Race.totalLaps;
        var player = Player!;
        player.lap = Race.totalLaps;
        PutOnLine(race - 3f);
        Host.Step(2);
        World.PutInside(FinishLine.GetComponent<TorqueTown.Engine.Physics.BoxCollider>()!);
        Host.RunUntil(() => player.finishedRace, "the player's car crossing the line finishes the race", 3f);
    }

    /// <summary>Puts an opponent on the line at a distance round the race, with its progress there.</summary>
    public void PutOpponent(GameObject opponent, float distance)
    {
        var p = Circuit.GetRoutePoint(distance);
        var rb = opponent.GetComponent<TorqueTown.Engine.Physics.Rigidbody>()!;
        opponent.Transform.SetPositionAndRotation(p.position with { Y = p.position.Y - TorqueTown.Scenes.OpenWorld.RaceBuilder.LineHeight + 0.3f }, MathEx.LookRotation(p.direction with { Y = 0f }, System.Numerics.Vector3.UnitY));
        rb.Position = opponent.Transform.Position;
        rb.Rotation = opponent.Transform.Rotation;
        var t = opponent.GetComponent<ProgressTracker>()!;
        t.progressDistance = distance;
        t.lastPosition = opponent.Transform.Position;
    }

    public void Dispose() => World.Dispose();
}
