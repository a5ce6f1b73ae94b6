using System.Diagnostics;
using System.Numerics;
using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Garage;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;

namespace TorqueTown.Bench;

/// <summary>
/// The damage at work in the open world: a frame of the car driving a circle with two flat tyres and
/// its engine bay on fire (the flames, the smoke, the flattened tyres reshaped every frame), what that
/// frame allocates, and the time the garage takes at quit to save every garage car's dents, each
/// one crumpled at both ends.
/// </summary>
public sealed class DamageBenchmarks : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost();
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        host.RunFor(1.2f);
        var car = VehicleRegistry.ActivePlayerVehicle!;
        var m = DamageManager.instance!;
        // No random mission offer may take the car away during the measurement.
        World.InGamePopup.Instance!.intervalOfPopup = 100000f;
        World.InGamePopup.Instance.resetTimer();
        // A tight circle on the open asphalt of the race circuit, clear of kerbs and walls.
        var site = GameObject.Find(Scenes.OpenWorld.WorldBuilder.RaceCircuitSite)!.Transform;
        Progress.PlayerCar.PlaceAt(car, site.Position + Vector3.UnitY * 0.3f, site.Rotation);
        host.Step(2);
        m.currentHealth = 15f;
        m.firstWheelDetached = m.secondWheelDetached = m.thirdWheelDetached = true;
        car.WheelColliders[0].Deflate();
        car.WheelColliders[1].Deflate();
        m.RefreshLabel();
        m.CheckStages();
        if (car.GetComponent<Health>() is not { IsBurning: true }) throw new InvalidOperationException("the car is not burning at 15");
        car.OverrideInputs(new VehicleInputs(0.35f, 0f, 0.7f, 0f, 0f));
        host.Step(300);
        // Three seconds of warm-up let the runtime finish compiling the hot paths, so the figure is the steady frame's.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3.0) host.Engine.Frame(1f / 60f);
        double us = Program.MeanMicroseconds(300, 1800, () => host.Engine.Frame(1f / 60f));
        report("gameplay_frame_burning_us", us, "us");
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        report("gameplay_frame_burning_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "bytes");
        // The figure is only the damaged car's if the car was still circling, whole and burning.
        if (car.Speed < 10f || m.currentHealth != 15f || car.GetComponent<Health>() is not { IsBurning: true })
            throw new InvalidOperationException($"the burning car stopped circling: {car.Speed:0.0} km/h, health {m.currentHealth}");

        // Every garage car driven this run (its stored dents put back, so the quit writes it: a car
        // never switched on keeps last run's text untouched) and dented front and back, as after a
        // long day's driving.
        var menu = MenuManager.Instance!;
        int cars = 0;
        foreach (var mv in menu.menuVehicles)
        {
            if (mv.vehicle is not { } v || v.Design is not { } d) continue;
            v.GetComponent<DamageSaveLoad>()?.LoadDamage();
            var t = v.Transform;
            v.Damage!.Impact([
                (t.TransformPoint(new Vector3(0.4f, d.BeltLine - 0.2f, d.Length * 0.5f)), t.TransformDirection(-Vector3.UnitZ)),
                (t.TransformPoint(new Vector3(-0.5f, d.BeltLine - 0.2f, -d.Length * 0.5f)), t.TransformDirection(Vector3.UnitZ)),
            ], 20f);
            cars++;
        }
        menu.SaveDamageSnapshots();
        Engine.Prefs.PlayerPrefs.Save();
        const int saves = 20;
        double texts = 0, commits = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < saves; i++)
        {
            sw.Restart();
            menu.SaveDamageSnapshots();
            texts += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            // The store commits the quit's writes to its database before the process ends.
            Engine.Prefs.PlayerPrefs.Save();
            commits += sw.Elapsed.TotalMilliseconds;
        }
        report("damage_snapshot_cars", cars, "cars");
        report("damage_snapshot_save_ms", (texts + commits) / saves, "ms");
        report("damage_snapshot_text_ms", texts / saves, "ms");
        report("damage_snapshot_commit_ms", commits / saves, "ms");
        var one = menu.menuVehicles[0].vehicle!.GetComponent<DamageSaveLoad>()!;
        report("damage_snapshot_bytes", Engine.Prefs.PlayerPrefs.GetString(one.Key, "").Length, "bytes");
        sw.Restart();
        for (int i = 0; i < saves; i++) one.LoadDamage();
        sw.Stop();
        report("damage_snapshot_load_ms", sw.Elapsed.TotalMilliseconds / saves, "ms");
    }
}
