using System.Diagnostics;
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using TorqueTown.World;

namespace TorqueTown.Bench;

/// <summary>
/// The computer drivers of the open world's races. How many times faster than real time a whole
/// race of eight (seven opponents and the player's car under a computer driver) runs headless, one
/// physics step a frame, on the circuit; and, on each track, a Hard opponent's flying lap over the
/// reference lap: the player's starting car driven round the racing line by the line driver (which
/// plans every stretch's speed from the bends and brakes for them in time, as a good driver would),
/// the fastest of its laps that stays on the road.
/// </summary>
public sealed class RaceAiBenchmarks : IBenchmark
{
    private const float Step = 0.02f;

    public void Run(Action<string, double, string> report)
    {
        using (var host = Load())
        {
            var race = StartRace(host, 0, AiDifficulty.Meduim);
            VehicleRegistry.ActivePlayerVehicle!.GetComponent<Statistics>()!.AIMode();
            var sw = Stopwatch.StartNew();
            double simulated = 0;
            while (!race.raceCompleted && simulated < 1200)
            {
                host.Engine.Frame(Step);
                simulated += Step;
            }
            sw.Stop();
            Console.Error.WriteLine($"  race_realtime_factor_8_racers: {simulated:0} s of racing ({race.totalLaps} laps of {Circuit(race).Length:0} m) in {sw.Elapsed.TotalSeconds:0.00} s; finished {race.raceCompleted}");
            report("race_realtime_factor_8_racers", simulated / sw.Elapsed.TotalSeconds, "x");
        }

        double worst = 0;
        var races = TorqueTown.Scenes.OpenWorld.RacesFile.Load();
        for (int track = 0; track < 3; track++)
        {
            string title;
            float reference;
            using (var host = Load())
            {
                var level = GameManager.instance!.levelsManager!.racingLevels[track];
                title = level.missionTitle;
                var spec = races.Find(level.Race!.GameObject.Name["Race ".Length..])!;
                reference = ReferenceLap(track, spec.Width);
            }
            using var race = Load();
            var laps = HardLaps(race, track);
            float best = laps.Values.Min();
            double ratio = best / reference;
            worst = Math.Max(worst, ratio);
            Console.Error.WriteLine($"  {title}: reference lap {reference:0.00} s; Hard flying laps " +
                string.Join(", ", laps.Select(l => $"{l.Key} {l.Value:0.00} s ({l.Value / reference:0.000})")));
            report($"ai_lap_time_ratio_hard_{track}", ratio, "x");
        }
        report("ai_lap_time_ratio_hard", worst, "x");
    }

    private static WaypointCircuit Circuit(RaceManager race) => race.pathContainer!.GetComponent<WaypointCircuit>()!;

    /// <summary>The open world, loaded and settled, with no random offers.</summary>
    private static EngineHost Load()
    {
        var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        BuildList.Register(host.Engine);
        PlayerPrefs.SetInt(PrefKeys.KeyHintsShown, 1);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        InGamePopup.Instance!.intervalOfPopup = 100000f;
        InGamePopup.Instance.resetTimer();
        host.Step(30);
        return host;
    }

    private static RaceManager StartRace(EngineHost host, int index, AiDifficulty difficulty, Action<RaceManager>? setUp = null)
    {
        var level = GameManager.instance!.levelsManager!.racingLevels[index];
        var race = level.Race!;
        race.aiDifficulty = difficulty;
        // The same field on the same grid every run, so runs measure the same race.
        var dice = new Random(7);
        race.random = (min, max) => dice.Next(min, max);
        setUp?.Invoke(race);
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the race starts", 30f);
        return race;
    }

    /// <summary>
    /// The player's car (the starting car) on the racing line, the race not laid out: the line
    /// driver takes it from a standing start 30 m before the line round two laps, and the second,
    /// flying lap counts. It is driven at each of a range of cornering grips, each time in a fresh
    /// world (a try that ran wide may have knocked a lamp post onto the road); the reference is
    /// the fastest clean lap, one that keeps the car on the road (its middle never further from the
    /// line than half the road less half a car) and upright, as a driver who knows the car and the
    /// track would set it.
    /// </summary>
    private static float ReferenceLap(int track, float roadWidth)
    {
        float best = float.PositiveInfinity;
        float onRoad = roadWidth / 2f - 1f;
        for (float grip = 0.85f; grip <= 1.3f; grip += 0.05f)
        {
            using var host = Load();
            var circuit = Circuit(GameManager.instance!.levelsManager!.racingLevels[track].Race!);
            var (lap, wide) = DriveLine(host, circuit, grip, onRoad);
            bool clean = float.IsFinite(lap);
            Console.Error.WriteLine($"    reference at {grip:0.00} g: {(clean ? $"{lap:0.00} s, at most {wide:0.0} m off the line" : $"off the road ({wide:0.0} m off the line)")}");
            if (clean && lap < best) best = lap;
        }
        return best;
    }

    /// <summary>The flying lap (infinite when the car left the road or tipped) and how far the car strayed from the line.</summary>
    private static (float lap, float wide) DriveLine(EngineHost host, WaypointCircuit circuit, float grip, float onRoad)
    {
        var car = VehicleRegistry.ActivePlayerVehicle!;
        // No mission is offered on the way round (an offer slows the world to a crawl).
        GameManager.instance!.levelsManager!.enable_DisableTriggers(false);
        circuit.CachePositionsAndDistances();
        var start = circuit.GetRoutePoint(-30f);
        var flat = Vector3.Normalize(start.direction with { Y = 0f });
        car.Transport(start.position + Vector3.UnitY * 0.2f, MathEx.LookRotation(flat, Vector3.UnitY));
        var driver = car.GameObject.AddComponent<LineDriver>();
        driver.circuit = circuit;
        driver.cornerGrip = grip;
        host.Step(2);
        float length = circuit.Length, time = 0f, lapStart = float.NaN, lap = float.NaN, wide = 0f;
        double planned = driver.Distance;
        while (float.IsNaN(lap) && time < 600f)
        {
            host.Engine.Frame(Step);
            time += Step;
            var onLine = circuit.GetRoutePoint(driver.Distance).position;
            var at = car.Transform.Position;
            wide = MathF.Max(wide, Vector2.Distance(new(onLine.X, onLine.Z), new(at.X, at.Z)));
            if (wide > onRoad || car.Transform.Up.Y < 0.7f) return (float.PositiveInfinity, wide);
            if (float.IsNaN(lapStart) && driver.Distance >= planned + 30f + length) lapStart = time;
            else if (!float.IsNaN(lapStart) && driver.Distance >= planned + 30f + 2f * length) lap = time - lapStart;
        }
        return (float.IsNaN(lap) ? float.PositiveInfinity : lap, wide);
    }

    /// <summary>A race of the five kit cars at Hard, three laps; each car's best flying lap (the second or third).</summary>
    private static Dictionary<string, float> HardLaps(EngineHost host, int track)
    {
        TorqueTown.Damage.DamageManager.instance?.Repair();
        var race = StartRace(host, track, AiDifficulty.Hard, rm =>
        {
            rm.totalLaps = 3;
            rm.totalRacers = KitCarCatalog.All.Count + 1;
            rm.playerStartRank = rm.totalRacers;
            rm.opponentCars.Clear();
            rm.opponentCars.AddRange(OpponentTemplates.Create(new KitCarModels(), new Random(5)));
        });
        // The player sits this one out, held high over the grid.
        var car = VehicleRegistry.ActivePlayerVehicle!;
        car.Transport(car.Transform.Position + new Vector3(0f, 60f, 0f), car.Transform.Rotation);
        car.Rigidbody.IsKinematic = true;
        var field = race.currentOpponents.Select(o => o.GetComponent<Statistics>()!).ToList();
        var lapOf = field.ToDictionary(r => r, r => r.lap);
        var startOf = field.ToDictionary(r => r, _ => 0f);
        var best = new Dictionary<string, float>();
        float time = 0f;
        while (field.Any(r => !r.finishedRace) && time < 900f)
        {
            host.Engine.Frame(Step);
            time += Step;
            foreach (var r in field)
            {
                if (r.lap == lapOf[r]) continue;
                if (Environment.GetEnvironmentVariable("LAPS") == "1") Console.Error.WriteLine($"    {time,6:0.0} {r.Name} lap {lapOf[r]} {time - startOf[r]:0.00} s progress {r.Tracker!.progressDistance:0}");
                if (lapOf[r] >= 2 && lapOf[r] <= 3)
                {
                    float t = time - startOf[r];
                    best[r.Name] = best.TryGetValue(r.Name, out var b) ? MathF.Min(b, t) : t;
                }
                lapOf[r] = r.lap;
                startOf[r] = time;
            }
        }
        return best;
    }
}
