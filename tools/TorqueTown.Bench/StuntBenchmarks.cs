using System.Diagnostics;
using System.Numerics;
using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.Stunts;

namespace TorqueTown.Bench;

/// <summary>
/// The stunts at work in the open world: slide after slide across the parking lot's asphalt with
/// the handbrake on (four tyres laying marks into the skid-mark mesh, smoking and flaring the engine
/// note, the drift score growing in its badge, the road ray under the car, the jump timer and the
/// damage model watching), the frame's cost beside the same slides with the stunt and damage
/// components switched off, and what a sliding frame allocates.
/// </summary>
public sealed class StuntBenchmarks : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using (var host = Load(out var car, out var drift))
        {
            var r = Slides(host, car, drift);
            Console.Error.WriteLine($"  drift: a tyre slid in {r.Slid} of {r.Counted} frames, {EngineObject.FindObjectOfType<SkidMarkMesh>()!.QuadCount} sections of marks, best drift {r.Best}, at most {r.Worst} B in a frame");
            // The figures are the sliding car's only if it slid a good part of the time, and scored on the lot's asphalt.
            if (r.Slid < r.Counted / 3 || r.Best < 5) throw new InvalidOperationException($"the car slid in only {r.Slid} of {r.Counted} frames, its best drift {r.Best}");
            report("gameplay_frame_drift_us", r.MeanUs, "us");
            report("gameplay_frame_drift_alloc_bytes", r.Bytes, "bytes");
        }
        using (var host = Load(out var car, out var drift))
        {
            // The same slides with nothing measuring them: what the stunts and the damage cost is the difference.
            foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
                if (b is SkidMarks or SkidTrail or DriftManager or DriftCollision or JumpManager or StuntFitter or DamageManager or Health or ImpactDamage or DamageSaveLoad)
                    b.Enabled = false;
            report("gameplay_frame_drift_bare_us", Slides(host, car, drift).MeanUs, "us");
        }
    }

    private readonly record struct Result(double MeanUs, double Bytes, int Slid, int Counted, int Best, long Worst);

    /// <summary>
    /// The car is put back on its spot in the middle of the lot at 60 km/h, handbrake on and full
    /// lock, and slides until the speed is scrubbed off and the drift has run out (as between a
    /// player's drifts); and again. The frames that put it back are the benchmark's, not the
    /// game's, and are left out.
    /// </summary>
    private static Result Slides(EngineHost host, PlayerVehicle car, DriftManager drift)
    {
        var site = GameObject.Find(Scenes.OpenWorld.WorldBuilder.ParkingLotSite)!.Transform;
        var start = site.Position + Vector3.UnitY * 0.05f;
        car.OverrideInputs(new VehicleInputs(0.3f, 0f, 1f, 1f, 0f));
        bool Drive()
        {
            if (car.Speed > 20f || drift.isDrifting) return false;
            car.Transport(start, site.Rotation);
            car.Rigidbody!.Velocity = car.Transform.Forward * (60f / 3.6f);
            return true;
        }
        // Warm-up: the runtime compiles the hot paths, and each score's text is made once.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3.0) { Drive(); host.Engine.Frame(1f / 60f); }

        const int frames = 2400;
        int slid = 0, counted = 0, best = 0;
        long bytes = 0, worst = 0, ticks = 0;
        for (int i = 0; i < frames; i++)
        {
            bool reset = Drive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Engine.Frame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (reset) continue;
            counted++;
            ticks += t1 - t0;
            bytes += used;
            worst = Math.Max(worst, used);
            best = Math.Max(best, (int)drift.driftScore);
            if (drift.isDriftingTemp) slid++;
        }
        return new Result(ticks * 1e6 / Stopwatch.Frequency / counted, bytes / (double)counted, slid, counted, best, worst);
    }

    private static EngineHost Load(out PlayerVehicle car, out DriftManager drift)
    {
        var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        BuildList.Register(host.Engine);
        Engine.Prefs.PlayerPrefs.SetInt(Progress.PrefKeys.KeyHintsShown, 1);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        host.RunFor(1.2f);
        car = VehicleRegistry.ActivePlayerVehicle!;
        drift = EngineObject.FindObjectOfType<DriftManager>()!;
        // No random mission offer may take the car away during the measurement.
        World.InGamePopup.Instance!.intervalOfPopup = 100000f;
        World.InGamePopup.Instance.resetTimer();
        return host;
    }
}
