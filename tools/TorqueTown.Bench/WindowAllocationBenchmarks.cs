using FortuneWheel;
using Kestrel;
using TorqueTown.Ads;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Prefs;
using TorqueTown.Garage;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.Scenes.LuckyWheel;
using TorqueTown.World;

namespace TorqueTown.Bench;

/// <summary>
/// What a steady frame allocates in the real window, scene by scene: the open world's drive, a
/// circuit race under way, the garage, a crash run and the lucky wheel turning over the world. Each
/// scene reports the mean bytes of a whole frame and of its drawing alone (every camera, the texts in
/// the world and the interface), and says on the error stream how many frames allocated and the
/// most one did, so a rare spike is told from a steady leak. Needs a display.
/// </summary>
public sealed class WindowAllocationBenchmarks : IBenchmark
{
    private const float Step = 1f / 60f;

    public void Run(Action<string, double, string> report)
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("WindowAllocationBenchmarks: no display (set DISPLAY or run under xvfb-run); skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            Measure(report, window, "open_world", OpenWorld, warmup: 900, frames: 1200, until: null);
            Measure(report, window, "race", Race, warmup: 600, frames: 1200, until: () => GameManager.instance!.levelsManager!.racingLevels[0].Race!.raceCompleted);
            Measure(report, window, "garage", Garage, warmup: 300, frames: 1200, until: null);
            Measure(report, window, "crash_run", CrashRun, warmup: 90, frames: 1200, until: () => C_GameManager.instance!.finishMenu!.ActiveSelf);
            Measure(report, window, "lucky_wheel", LuckyWheel, warmup: 40, frames: 1200, until: () => !MiniGameController.ins!.isStarted);
        }
        finally
        {
            window.Dispose();
        }
    }

    private static void Measure(Action<string, double, string> report, DesktopWindow window, string scene,
        Action<EngineHost> load, int warmup, int frames, Func<bool>? until)
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        window.Attach(host.Engine);
        var probe = new DrawAllocationProbe();
        host.Engine.AddSystem(probe);
        BuildList.Register(host.Engine);
        // The steady game, not a first one: the key list shows only in a player's first seconds.
        PlayerPrefs.SetInt(TorqueTown.Progress.PrefKeys.KeyHintsShown, 1);
        load(host);
        for (int i = 0; i < warmup; i++) host.Engine.Frame(Step);

        long total = 0, worst = 0, drawTotal = 0, drawWorst = 0;
        int allocating = 0, drawAllocating = 0, measured = 0;
        for (; measured < frames && !(until?.Invoke() ?? false); measured++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Frame(Step);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            worst = Math.Max(worst, used);
            if (used > 0) allocating++;
            drawTotal += probe.LastDraw;
            drawWorst = Math.Max(drawWorst, probe.LastDraw);
            if (probe.LastDraw > 0) drawAllocating++;
        }
        if (measured == 0) throw new InvalidOperationException($"{scene}: the scene ended before its first measured frame");
        Console.Error.WriteLine($"  window {scene}: {allocating} of {measured} frames allocated, at most {worst} B; "
            + $"drawing: {drawAllocating} frames allocated, at most {drawWorst} B");
        report($"window_frame_alloc_bytes_{scene}", (double)total / measured, "B");
        report($"window_draw_alloc_bytes_{scene}", (double)drawTotal / measured, "B");
    }

    /// <summary>The open world, the player driving a wide circle.</summary>
    private static void OpenWorld(EngineHost host)
    {
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        VehicleRegistry.ActivePlayerVehicle!.OverrideInputs(new VehicleInputs(0.6f, 0f, 0.25f, 0f, 0f));
    }

    /// <summary>The open world's circuit race, the player's car under a computer driver.</summary>
    private static void Race(EngineHost host)
    {
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var level = GameManager.instance!.levelsManager!.racingLevels[0];
        var race = level.Race!;
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the circuit race starts", 20f);
        VehicleRegistry.ActivePlayerVehicle!.GetComponent<Statistics>()!.AIMode();
    }

    /// <summary>The garage hall, its camera turning slowly round the car on the stand.</summary>
    private static void Garage(EngineHost host)
    {
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var zone = GameManager.instance!.Garage!;
        zone.EnterThroughFade();
        host.RunUntil(() => zone.IsInGarage && !UIManager.instance!.fadeImage!.GameObject.ActiveSelf, "the garage is shown with the fade cleared", 15f);
    }

    /// <summary>The crash arena's first layout, the car launched with the gas held down.</summary>
    private static void CrashRun(EngineHost host)
    {
        PlayerPrefs.SetInt("CurrentLevel", 0);
        SceneManager.LoadScene(C_GameManager.CrashSceneName);
        host.RunUntil(() => C_GameManager.instance is { playerVehicle: not null }, "the crash scene is built", 20f);
        host.Step(30);
        C_GameManager.instance!.StartGame();
        C_InputManager.Instance!.gas!.OnPress(true);
    }

    /// <summary>The lucky wheel opened over the open world and turning.</summary>
    private static void LuckyWheel(EngineHost host)
    {
        host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AdServices.Ensure();
        SceneManager.LoadScene(GameplayScene.Name);
        host.RunUntil(() => GameObject.Find("GameplayCanvas") is not null && Platform.SceneLoader.Instance is not { IsLoading: true }, "the open world is built", 60f);
        host.RunFor(1f);
        LuckyWheelButton.Open();
        host.RunUntil(() => MiniGameController.ins is not null, "the wheel opens over the world", 5f);
        host.RunFor(0.6f);
        var wheel = MiniGameController.ins!;
        // Whole spins first, so the turn, the pointer and the popup are compiled for good.
        for (int i = 0; i < 3; i++)
        {
            wheel.Spin(0, 5, 1);
            host.RunUntil(() => wheel.popupPanel!.ActiveSelf, "the prize popup opens", 5f);
            wheel.ClaimReward();
            host.RunFor(0.6f);
        }
        wheel.Spin(0, 7, 1);
    }

    /// <summary>
    /// Joins the frame after the window: marks the bytes allocated once every system's LateFrame has
    /// run, and takes the difference after the window has drawn, so the figure is the drawing alone.
    /// </summary>
    private sealed class DrawAllocationProbe : IEngineSystem
    {
        private long mark;

        public long LastDraw { get; private set; }

        void IEngineSystem.LateFrame() => mark = GC.GetAllocatedBytesForCurrentThread();

        void IEngineSystem.Draw() => LastDraw = GC.GetAllocatedBytesForCurrentThread() - mark;
    }
}
