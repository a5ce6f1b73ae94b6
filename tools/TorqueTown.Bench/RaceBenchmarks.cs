using System.Diagnostics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;

namespace TorqueTown.Bench;

/// <summary>
/// The open world's circuit race under way: seven opponents and the player's car (under a computer
/// driver) racing. The headless frame cost from the start (the bunched pack of the first five
/// seconds, and the first half-minute), what a racing frame allocates, and, with a display, frames
/// per second in the real window at 1280x720 with the race screen up.
/// </summary>
public sealed class RaceBenchmarks : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        // A first race warms up the runtime; the second is timed from its start, the field still
        // bunched for the first seconds (its costliest part: contacts, and the drivers' rays hitting
        // cars), then spreading out over the first half-minute.
        using (var warm = Load())
            for (int i = 0; i < 1500; i++) warm.Engine.Frame(1f / 60f);
        using (var host = Load())
        {
            report("race_frame_us_pack", Program.MeanMicroseconds(0, 300, () => host.Engine.Frame(1f / 60f)), "us");
            report("race_frame_us_8_racers", Program.MeanMicroseconds(0, 1500, () => host.Engine.Frame(1f / 60f)), "us");
            report("race_frame_alloc_bytes", Allocation(host, 600), "B");
        }

        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("RaceBenchmarks: no display (set DISPLAY or run under xvfb-run); render_fps_race skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            using var host = Load();
            var system = window.Attach(host.Engine);
            host.Step(300);
            var sw = Stopwatch.StartNew();
            int frames = 0;
            double last = 0;
            while (sw.Elapsed.TotalSeconds < 4.0)
            {
                double now = sw.Elapsed.TotalSeconds;
                host.Engine.Frame((float)(now - last));
                last = now;
                frames++;
            }
            Console.Error.WriteLine($"  race: {system.DrawCalls} draw calls, {system.Triangles} triangles at {window.Width}x{window.Height}");
            report("render_fps_race", frames / sw.Elapsed.TotalSeconds, "fps");
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>Mean bytes the main thread allocates in a racing frame, saying how many frames allocated at all.</summary>
    private static double Allocation(EngineHost host, int frames)
    {
        long total = 0, worst = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Frame(1f / 60f);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            worst = Math.Max(worst, used);
            if (used > 0) allocating++;
        }
        Console.Error.WriteLine($"  race: {allocating} of {frames} frames allocated, at most {worst} B");
        return (double)total / frames;
    }

    /// <summary>The world with the circuit race just started.</summary>
    private static EngineHost Load()
    {
        var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        BuildList.Register(host.Engine);
        TorqueTown.Engine.Prefs.PlayerPrefs.SetInt(TorqueTown.Progress.PrefKeys.KeyHintsShown, 1);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var level = GameManager.instance!.levelsManager!.racingLevels[0];
        var race = level.Race!;
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the circuit race starts", 20f);
        VehicleRegistry.ActivePlayerVehicle!.GetComponent<Statistics>()!.AIMode();
        return host;
    }
}
