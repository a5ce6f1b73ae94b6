/*
 * Measures the open world with the lucky wheel over it, first headless for allocation and time,
 * then, where there is a display, as frames per second in a real window. Each pass gets its own
 * host from Load, and OpenWheel has to run before MiniGameController.ins is read, since it waits
 * for that to be set. The window pass takes its rate without the wheel first and opens the wheel
 * on the same host, so the two rates differ by the wheel alone.
 */
using System.Diagnostics;
using FortuneWheel;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Scenes;
using TorqueTown.Scenes.LuckyWheel;

namespace TorqueTown.Bench;

/// <summary>
/// The lucky wheel turning over the open world: what a frame of the turn allocates and costs,
/// headless and in the window, after the counters have finished counting.
/// </summary>
public sealed class LuckyWheelBenchmarks : IBenchmark
{
    private const float Step = 1f / 60f;

    public void Run(Action<string, double, string> report)
    {
        using (var host = Load())
        {
            var wheel = MiniGameController.ins!;
            // Whole spins first, until the runtime has compiled the turn, the pointer and the popup
            // for good (two were not enough: the third still allocated while methods were recompiled).
            for (int i = 0; i < 5; i++) Spin(host, wheel, claim: true);
            // The last Spin has claimed its prize by now, so the wheel is open but at rest. The
            // frame count matches the turn's below, which lets the two allocation figures be
            // compared.
            report("wheel_idle_frame_alloc_bytes", Allocated(host, 90), "bytes");
            wheel.totalGold = 1000;
            wheel.TurnWheel();
            // Past the half second of counting: the figures are those of the turn itself.
            for (int i = 0; i < 40; i++) host.Engine.Frame(Step);
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 90;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.Engine.Frame(Step);
            sw.Stop();
            // A turn that ended early would mix idle frames into both figures, so neither is
            // reported then. The 40 frames of lead-in and 90 measured need a turn longer than
            // about 2.2 s.
            if (!wheel.isStarted) throw new InvalidOperationException("the wheel stopped before the measurement ended");
            report("wheel_spin_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "bytes");
            report("wheel_spin_frame_us", sw.Elapsed.TotalMilliseconds * 1000.0 / frames, "us");
        }

        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("LuckyWheelBenchmarks: no display (set DISPLAY or run under xvfb-run); window figures skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            using var host = Load(openWheel: false);
            window.Attach(host.Engine);
            host.Step(60);
            report("render_fps_world_without_wheel", WindowFps.Over(host, 2.0), "fps");
            OpenWheel(host);
            var wheel = MiniGameController.ins!;
            wheel.Spin(0, 7, 1);
            report("render_fps_wheel_spinning_over_world", WindowFps.Over(host, 2.0, () => !wheel.isStarted), "fps");
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>
    /// Mean bytes a frame allocates on the calling thread; what other threads allocate is not
    /// counted.
    /// </summary>
    private static double Allocated(EngineHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Engine.Frame(Step);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
    /// <summary>
    /// The caller disposes the host. The wait needs both the canvas and a scene loader that is not
    /// loading; the pattern also holds when there is no loader instance.
    /// </summary>
    private static EngineHost Load(bool openWheel = true)
    {
        var host = new EngineHost(game: GameInfo.Identity);
        host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(host.Engine);
        AdServices.Ensure();
        SceneManager.LoadScene(GameplayScene.Name);
        host.RunUntil(() => GameObject.Find("GameplayCanvas") is not null && Platform.SceneLoader.Instance is not { IsLoading: true }, "the open world is built", 60f);
        host.RunFor(1f);
        if (openWheel) OpenWheel(host);
        return host;
    }

    private static void OpenWheel(EngineHost host)
    {
        LuckyWheelButton.Open();
        host.RunUntil(() => MiniGameController.ins is not null, "the wheel opens over the world", 5f);
        host.RunFor(0.6f);
    }

    /// <summary>
    /// Plays one whole spin up to the prize popup; with claim false the reward is left unclaimed.
    /// </summary>
    private static void Spin(EngineHost host, MiniGameController wheel, bool claim)
    {
        wheel.Spin(0, 5, 1);
        host.RunUntil(() => wheel.popupPanel!.ActiveSelf, "the prize popup opens", 5f);
        if (claim) wheel.ClaimReward();
        host.RunFor(0.6f);
    }
}
