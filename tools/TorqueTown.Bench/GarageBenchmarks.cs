using System.Diagnostics;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Garage;
using TorqueTown.Scenes;
using TorqueTown.World;

namespace TorqueTown.Bench;

/// <summary>
/// Switching the car on the garage's stand: the next-arrow press and the frame that shows the new
/// car (its switch-on, physics and page refresh), round all six cars. Headless it is the game's own
/// cost; with a display, the window's drawing of the hall and the new car is in the figure too.
/// </summary>
public sealed class GarageBenchmarks : IBenchmark
{
    public const int Cycles = 120;

    public void Run(Action<string, double, string> report)
    {
        using (var host = InGarage())
        {
            report("garage_cycle_ms", Cycle(host), "ms");
            // A steady frame in the garage, the camera turning slowly round the car: what the whole game allocates.
            for (int i = 0; i < 300; i++) host.Engine.Frame(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 600;
            for (int i = 0; i < frames; i++) host.Engine.Frame(1f / 60f);
            report("garage_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "bytes");
        }

        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("GarageBenchmarks: no display (set DISPLAY or run under xvfb-run); garage_cycle_window_ms skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            using var host = InGarage(window);
            report("garage_cycle_window_ms", Cycle(host), "ms");
            // The same frames without a switch: what drawing the hall costs on its own, for the ratio.
            report("garage_frame_window_ms", Steady(host), "ms");
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>Mean milliseconds of one switch and its frame, after one round of all cars to warm up.</summary>
    private static double Cycle(EngineHost host)
    {
        var menu = MenuManager.Instance!;
        for (int i = 0; i < menu.menuVehicles.Length * 2; i++)
        {
            menu.NextArrow();
            host.Engine.Frame(1f / 60f);
        }
        var sw = new Stopwatch();
        for (int i = 0; i < Cycles; i++)
        {
            sw.Start();
            menu.NextArrow();
            host.Engine.Frame(1f / 60f);
            sw.Stop();
            // The player looks at each car for a moment before the next press.
            for (int k = 0; k < 5; k++) host.Engine.Frame(1f / 60f);
        }
        return sw.Elapsed.TotalMilliseconds / Cycles;
    }

    /// <summary>Mean milliseconds of a garage frame with nothing switched, measured like Cycle.</summary>
    private static double Steady(EngineHost host)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < Cycles; i++)
        {
            sw.Start();
            host.Engine.Frame(1f / 60f);
            sw.Stop();
            for (int k = 0; k < 5; k++) host.Engine.Frame(1f / 60f);
        }
        return sw.Elapsed.TotalMilliseconds / Cycles;
    }

    private static EngineHost InGarage(DesktopWindow? window = null)
    {
        var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        window?.Attach(host.Engine);
        BuildList.Register(host.Engine);
        TorqueTown.Engine.Prefs.PlayerPrefs.SetInt(TorqueTown.Progress.PrefKeys.KeyHintsShown, 1);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var zone = GameManager.instance!.Garage!;
        zone.EnterThroughFade();
        host.RunUntil(() => zone.IsInGarage && !UIManager.instance!.fadeImage!.GameObject.ActiveSelf, "the garage is shown with the fade cleared", 15f);
        host.Step(30);
        return host;
    }
}
