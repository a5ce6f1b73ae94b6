/*
 * Plays the crash scene from its menu in three passes: timed frames after the first impact,
 * allocations on the run-up, and window frame rates. Every pass gets a fresh host from Load, which
 * returns only once the player's car exists, and Start then begins the run and holds the gas. The
 * waits follow the game's own state, so the impact samples begin at the same event in each run.
 * Without a display only the headless figures are reported.
 */
using System.Diagnostics;
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Prefs;
using TorqueTown.Scenes;

namespace TorqueTown.Bench;

/// <summary>
/// The real "CarCrash" scene on its first layout: a headless frame in the second after the car hits
/// the first stack (crates scattering, the car denting), what a run-up frame allocates, and frames a
/// second of the window through a whole run (needs a display).
/// </summary>
public sealed class CrashSceneBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        // The first run warms the runtime up; the next three are measured.
        var impact = new List<double>();
        for (int run = 0; run < 4; run++)
        {
            using var host = Load();
            // Read again after each Load, because every run builds the scene and its manager anew.
            var game = C_GameManager.instance!;
            Start(host, game);
            host.RunUntil(() => game.launchPosition != Vector3.Zero, "the car reaches the launcher", 30f);
            // A score above zero marks the first hit, so the 60 frames below are the second right
            // after it.
            host.RunUntil(() => game.crashScore > 0, "the car reaches the first stack", 30f);
            for (int i = 0; i < 60; i++)
            {
                var sw = Stopwatch.StartNew();
                host.Engine.Frame(1f / 60f);
                if (run > 0) impact.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
            }
        }
        report("crash_frame_us", impact.Average(), "us");
        impact.Sort();
        // Three measured runs of 60 frames give 180 samples; index 171 of the sorted list leaves
        // eight slower ones above it.
        report("crash_frame_us_p95", impact[(int)(impact.Count * 0.95)], "us");

        using (var host = Load())
        {
            var game = C_GameManager.instance!;
            Start(host, game);
            // With the 60 frames below, this puts the measured second 2.5 to 3.5 seconds after the
            // start.
            host.RunFor(1.5f);
            for (int i = 0; i < 60; i++) host.Engine.Frame(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 60;
            for (int i = 0; i < frames; i++) host.Engine.Frame(1f / 60f);
            report("crash_runup_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "B");
        }

        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("CrashSceneBenchmark: no display (set DISPLAY or run under xvfb-run); render_fps_crash skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            // Scoped to the try, so the host goes before the window does.
            using var host = Load();
            var system = window.Attach(host.Engine);
            var game = C_GameManager.instance!;
            host.Step(60);
            // Taken before Start, while the game still waits at its menu.
            report("render_fps_crash_menu", WindowFps.Over(host, 2.0), "fps");
            Start(host, game);
            report("render_fps_crash", WindowFps.Over(host, 12.0, () => game.finishMenu!.ActiveSelf), "fps");
            Console.Error.WriteLine($"  crash run: {system.DrawCalls} draw calls, {system.Triangles} triangles at {window.Width}x{window.Height}");
        }
        finally
        {
            window.Dispose();
        }
    }

    private static EngineHost Load()
    {
        var host = new EngineHost(game: GameInfo.Identity);
        BuildList.Register(host.Engine);
        // Stored before the scene loads, so that it is built with the first layout.
        PlayerPrefs.SetInt("CurrentLevel", 0);
        SceneManager.LoadScene(C_GameManager.CrashSceneName);
        // The pattern is also false while the instance itself is null, so the wait can begin
        // before the manager exists.
        host.RunUntil(() => C_GameManager.instance is { playerVehicle: not null }, "the crash scene is built", 20f);
        host.Step(30);
        return host;
    }

    private static void Start(EngineHost host, C_GameManager game)
    {
        // Needs the input manager and its gas pedal in place, which is why Load must have finished
        // first. The pedal is not released, so the car needs no further input.
        game.StartGame();
        C_InputManager.Instance!.gas!.OnPress(true);
    }
}
