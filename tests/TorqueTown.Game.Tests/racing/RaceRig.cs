using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>
/// A small race laid out by hand: a round racing line of a given radius (waypoint 0 at the top,
/// the line running clockwise seen from above), a grid of slots behind the first waypoint, a
/// checkpoint, a finish line, and a race manager with its rank manager, not yet enabled.
/// </summary>
public sealed class RaceRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly GameObject Race;
    public readonly RaceManager Manager;
    public readonly RankManager Ranks;
    public readonly WaypointCircuit Circuit;
    public readonly Transform Path, Grid, Checkpoints;
    public readonly GameObject Finish;
    public readonly float Radius;

    /// <param name="dataFolder">A data folder of the test's own (to start the game again on the same store); none gives a fresh one.</param>
    public RaceRig(float radius = 60f, int waypoints = 16, int slots = 8, string? dataFolder = null)
    {
        Host = new EngineHost(dataFolder: dataFolder);
        Radius = radius;
        Race = new GameObject("Race");
        Race.SetActive(false);
        Path = Child("Path");
        Circuit = Path.GameObject.AddComponent<WaypointCircuit>();
        for (int i = 0; i < waypoints; i++)
        {
            var wp = new GameObject("Waypoint " + i);
            wp.Transform.SetParent(Path, false);
            wp.Transform.Position = OnCircle(i * MathF.Tau / waypoints);
        }
        Grid = Child("Grid");
        Grid.GameObject.AddComponent<SpawnpointContainer>();
        for (int i = 0; i < slots; i++)
        {
            var s = new GameObject("Slot " + (i + 1));
            s.Transform.SetParent(Grid, false);
            // Two by two behind the line, facing along it (+X at the top of the circle).
            s.Transform.SetPositionAndRotation(OnCircle(0f) + new Vector3(-8f - 8f * (i / 2), 0f, (i % 2 == 0 ? -3f : 3f)), MathEx.Euler(0f, 90f, 0f));
        }
        Checkpoints = Child("Checkpoints");
        Checkpoints.GameObject.AddComponent<CheckpointContainer>();
        var cp = new GameObject("Checkpoint");
        cp.Transform.SetParent(Checkpoints, false);
        cp.Transform.Position = OnCircle(MathF.PI);
        cp.AddComponent<Checkpoint>();
        Finish = new GameObject("Finish Line") { Tag = "FinishLine" };
        Finish.Transform.SetParent(Race.Transform, false);
        Finish.Transform.Position = OnCircle(0f) + new Vector3(0f, 1f, 0f);
        var box = Finish.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 4f, 20f);
        box.IsTrigger = true;

        Ranks = Race.AddComponent<RankManager>();
        Manager = Race.AddComponent<RaceManager>();
        Manager.pathContainer = Path;
        Manager.spawnpointContainer = Grid;
        Manager.checkpointContainer = Checkpoints;
        Manager._playerSpawnPosition = PlayerSpawnPosition.Selected;
        Manager.continueAfterFinish = false;
    }

    /// <summary>The point of the circle at an angle from the top, clockwise seen from above.</summary>
    public Vector3 OnCircle(float angle) => new(MathF.Sin(angle) * Radius, 0f, MathF.Cos(angle) * Radius);

    private Transform Child(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Race.Transform, false);
        return go.Transform;
    }

    /// <summary>A bare racer: a record and a tracker on an object moved by hand (no physics).</summary>
    public Statistics Racer(string name, Vector3 at, Quaternion rotation, bool player = false, bool solid = false)
    {
        var go = new GameObject(name) { Tag = player ? "Player" : "Untagged" };
        go.Transform.SetPositionAndRotation(at, rotation);
        if (solid)
        {
            // A body that goes where it is put, so the trigger gates see it.
            go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
            go.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var stats = go.AddComponent<Statistics>();
        go.AddComponent<ProgressTracker>();
        return stats;
    }

    /// <summary>A template for opponents of the bare kind.</summary>
    public Prefab Template(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<Statistics>();
        go.AddComponent<ProgressTracker>();
        return go;
    });

    /// <summary>Moves a racer along the circle at a speed for some seconds, frame by frame, facing the way it goes.</summary>
    public void Drive(Transform racer, ref float angle, float metresPerSecond, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            angle += metresPerSecond * Host.FrameTime / Radius;
            float heading = (angle + MathF.Sign(metresPerSecond) * MathF.PI / 2f) * MathEx.Rad2Deg;
            racer.SetPositionAndRotation(OnCircle(angle), MathEx.Euler(0f, heading, 0f));
            Host.Step();
        }
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Host.Dispose();
    }
}
