using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;

namespace TorqueTown.Bench;

/// <summary>
/// The open world with the player driving a wide circle: the headless frame cost (engine, physics,
/// the car, the interface) and, with a display, frames per second in the real window at 1280x720
/// at the default quality level, the highest and the lowest.
/// </summary>
public sealed class GameplayBenchmarks : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using (var host = Load())
        {
            // A long warm-up lets the runtime finish compiling the hot paths, so the figure is the steady frame.
            double us = Program.MeanMicroseconds(1200, 1800, () => host.Engine.Frame(1f / 60f));
            report("gameplay_frame_us", us, "us");
        }
        using (var host = Load())
            report("gameplay_frame_alloc_bytes", SteadyAllocation(host, "headless"), "B");

        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("GameplayBenchmarks: no display (set DISPLAY or run under xvfb-run); render_fps_gameplay skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            using var host = Load();
            var system = window.Attach(host.Engine);
            report("gameplay_window_frame_alloc_bytes", SteadyAllocation(host, "window"), "B");
            var app = host.Engine.Application;
            int standard = app.QualityLevel, high = app.QualityNames.Length - 1;
            int[] levels = standard == high ? [standard, 0] : [standard, high, 0];
            var fps = WindowFps.ByQualityLevel(host, levels, warmFrames: 30);
            Console.Error.WriteLine($"  gameplay: {system.DrawCalls} draw calls, {system.Triangles} triangles at {window.Width}x{window.Height}, default level {app.QualityNames[standard]}");
            report("render_fps_gameplay", fps[0], "fps");
            if (levels.Length == 3) report("render_fps_gameplay_high", fps[1], "fps");
            report("render_fps_gameplay_low", fps[^1], "fps");
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>
    /// Mean bytes the main thread allocates in a frame of the steady drive: after the first lap's
    /// one-time work (first sight of each place, text and mesh) and before the first mission offer
    /// (45 s in), whose panels and clock are events rather than the steady frame. Says on the error
    /// stream how many frames allocated at all, so a rare spike is told from a steady leak.
    /// </summary>
    private static double SteadyAllocation(EngineHost host, string where)
    {
        const int frames = 1200;
        host.Step(900);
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
        Console.Error.WriteLine($"  gameplay {where}: {allocating} of {frames} frames allocated, at most {worst} B");
        return (double)total / frames;
    }

    private static EngineHost Load()
    {
        var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        BuildList.Register(host.Engine);
        // The steady drive, not a first one: the key list shows only for the first seconds of a
        // player's first drive (about a millisecond a frame of text under software GL).
        TorqueTown.Engine.Prefs.PlayerPrefs.SetInt(TorqueTown.Progress.PrefKeys.KeyHintsShown, 1);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        VehicleRegistry.ActivePlayerVehicle!.OverrideInputs(new VehicleInputs(0.6f, 0f, 0.25f, 0f, 0f));
        host.Step(120);
        return host;
    }
}
