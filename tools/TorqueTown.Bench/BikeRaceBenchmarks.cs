using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Animation;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;

namespace TorqueTown.Bench;

/// <summary>
/// The race skid-mark mesh with its 1024 sections in use: a frame of two bikes' four sliding tyres,
/// four sections laid into the ring (its oldest replaced) and the mesh's buffers handed over in
/// place; and what such a frame allocates.
/// </summary>
public sealed class SkidmarkBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var marks = new GameObject("Skidmarks").AddComponent<Skidmark>();
        host.Step();
        var lasts = new[] { -1, -1, -1, -1 };
        int frame = 0;
        void Frame()
        {
            for (int w = 0; w < 4; w++)
                lasts[w] = marks.AddSkidMark(new Vector3(w * 1.5f, 0f, frame * 1.2f), Vector3.UnitY, 0.5f, lasts[w]);
            marks.UploadIfChanged();
            frame++;
        }
        // The ring full before timing: every frame replaces the oldest sections.
        for (int i = 0; i < Skidmark.MAX_MARKS; i++) Frame();
        double us = Program.MeanMicroseconds(500, 5_000, Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000; i++) Frame();
        report("skidmark_update_us", us, "us");
        report("skidmark_update_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0, "bytes");
    }
}

/// <summary>
/// Eight riders on their bikes: the animators' pass (the held pose, the IK goals of the riders,
/// four two-bone reaches and the head's look each), and apart from it the skins following their
/// bones, and what the two allocate in a frame.
/// </summary>
public sealed class RiderIkBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        GameLayers.Register(host.Engine.Layers);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<TorqueTown.Engine.Physics.BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var models = new MotorbikeModels();
        var racers = new List<IKRacer>();
        for (int i = 0; i < 8; i++)
        {
            var bike = MotorbikeFactory.Build(MotorbikeCatalog.All[i % 3], models, new Vector3(i * 3f, 0.05f, 0f), Quaternion.Identity);
            bike.steerInput = i % 2 == 0 ? 0.5f : -0.5f;
            racers.Add(bike.GetComponentInChildren<IKRacer>()!);
        }
        host.Step(30);
        var system = AnimationSystem.Of(host.Engine);
        var animators = system.Animators;
        var skins = EngineObject.FindObjectsOfType<RigidSkin>();
        if (animators.Count != 8) throw new InvalidOperationException($"{animators.Count} animators, not 8");
        // One pass of the system evaluates all eight riders.
        double ik = Program.MeanMicroseconds(200, 2_000, () => ((IEngineSystem)system).AfterUpdate());
        report("ik_solve_us_8_riders", ik, "us");
        double skin = Program.MeanMicroseconds(200, 2_000, () => ((IEngineSystem)system).LateFrame());
        report("rider_skin_us_8_riders", skin, "us");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            ((IEngineSystem)system).AfterUpdate();
            ((IEngineSystem)system).LateFrame();
        }
        report("rider_animation_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 500.0, "bytes");
        if (skins.Count != 8 || racers.Any(r => r.animator!.IkPasses == 0)) throw new InvalidOperationException("the riders were not animated");
    }
}

/// <summary>
/// The open world's bike race under way, its grid filled to eight: seven rival bikes and the
/// player's loaned Stiletto (under a computer rider), all with their riders, skid marks and name
/// labels. The headless frame cost from the start (the bunched pack) over the first half-minute,
/// and what a racing frame allocates.
/// </summary>
public sealed class BikeRaceBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using (var warm = Load())
            for (int i = 0; i < 1500; i++) warm.Engine.Frame(1f / 60f);
        using var host = Load();
        report("bike_race_frame_us_pack", Program.MeanMicroseconds(0, 300, () => host.Engine.Frame(1f / 60f)), "us");
        report("race_frame_us_8_racers_bikes", Program.MeanMicroseconds(0, 1500, () => host.Engine.Frame(1f / 60f)), "us");
        long total = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Frame(1f / 60f);
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        report("bike_race_frame_alloc_bytes", total / 600.0, "B");
    }

    private static EngineHost Load()
    {
        var host = new EngineHost(game: GameInfo.Identity);
        BuildList.Register(host.Engine);
        TorqueTown.Engine.Prefs.PlayerPrefs.SetInt(TorqueTown.Progress.PrefKeys.KeyHintsShown, 1);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var level = GameManager.instance!.levelsManager!.racingLevels[3];
        var race = level.Race!;
        race.totalRacers = 8;
        race.playerStartRank = 8;
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the bike race starts", 20f);
        if (race.currentOpponents.Count != 7) throw new InvalidOperationException($"{race.currentOpponents.Count} rivals on the grid, not 7");
        var bike = level.Loan!.Current!;
        bike.GetComponent<PlayerControl>()!.Enabled = false;
        bike.GetComponent<Statistics>()!.AIMode();
        return host;
    }
}
