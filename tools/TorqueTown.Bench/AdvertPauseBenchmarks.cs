/*
 * Measures a driven open world with a banner up, first headless and then, if a display exists, in
 * a window. Both halves build their world through Load, time ordinary game frames, call ShowAdvert
 * and time again, so the paused figure compares with one taken on the same host. The order
 * matters: once the advert is up the game stays paused until the host is disposed.
 */
using System.Diagnostics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;

namespace TorqueTown.Bench;

/// <summary>
/// The open world with the advert network and a banner up: what a game frame allocates, and what a
/// frame costs while a full-screen advert pauses the game, headless and in the window, beside the
/// ordinary game frame measured the same way.
/// </summary>
public sealed class AdvertPauseBenchmarks : IBenchmark
{
    private const string Unit = "bench-interstitial";

    public void Run(Action<string, double, string> report)
    {
        using (var host = Load(out var net))
        {
            // Three seconds of warm-up let the runtime finish compiling the hot paths, so the figures are the steady frame's.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 3.0) host.Engine.Frame(1f / 60f);
            // The counter covers this thread only, so work the frame hands to other threads is not
            // in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 600;
            for (int i = 0; i < frames; i++) host.Engine.Frame(1f / 60f);
            report("gameplay_frame_alloc_bytes_with_ads", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "bytes");
            report("gameplay_frame_with_ads_us", Program.MeanMicroseconds(300, 1800, () => host.Engine.Frame(1f / 60f)), "us");
            ShowAdvert(host, net);
            // These 2,400 frames cover 40 simulated seconds, well inside the advert's 1000, so it
            // cannot end midway.
            report("paused_frame_under_advert_us", Program.MeanMicroseconds(600, 1800, () => host.Engine.Frame(1f / 60f)), "us");
        }

        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("AdvertPauseBenchmarks: no display (set DISPLAY or run under xvfb-run); window figures skipped");
            return;
        }
        // VSync is off so the display's refresh rate does not cap the figures.
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            // Declared inside the try, the host is disposed before the finally block disposes the
            // window it is attached to.
            using var host = Load(out var net);
            window.Attach(host.Engine);
            host.Step(60);
            report("render_fps_gameplay_with_ads", WindowFps.Over(host, 3.0), "fps");
            ShowAdvert(host, net);
            report("render_fps_paused_under_advert", WindowFps.Over(host, 3.0), "fps");
        }
        finally
        {
            window.Dispose();
        }
    }
    private static void ShowAdvert(EngineHost host, MediationNetwork net)
    {
        net.LoadInterstitial(Unit);
        // Loading completes only as frames run, so the host is stepped until the unit reports
        // ready.
        host.RunUntil(() => net.IsInterstitialReady(Unit), "an interstitial loads");
        net.ShowInterstitial(Unit);
        // Without this check, a running game could be reported as the paused figure.
        if (!host.Engine.ApplicationPause.IsPaused) throw new InvalidOperationException("the advert did not pause the game");
        host.Step(10);
    }

    private static EngineHost Load(out MediationNetwork net)
    {
        var host = new EngineHost();
        AdsIDS.Load();
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        net = MediationNetwork.Get();
        // The 1000-second show and refresh times keep the advert's end and banner refreshes out of
        // the measured frames.
        net.Configure(new NetworkSimulation
        {
            InitSeconds = 0f,
            Interstitial = new AdKindSimulation { Fill = 1, LoadSeconds = 0f, ShowSeconds = 1000f },
            Banner = new AdKindSimulation { Fill = 1, LoadSeconds = 0f, RefreshSeconds = 1000f },
        });
        net.SetSdkKey(AdsIDS.MaxSdkKey);
        net.InitializeSdk();
        // A lambda cannot capture an out parameter, so the wait below uses a local copy.
        var n = net;
        host.RunUntil(() => n.IsInitialized, "the simulated network initialises");
        net.CreateBanner(AdsIDS.MaxBannerAdId, AdPosition.TopRight);
        net.ShowBanner(AdsIDS.MaxBannerAdId);
        // Fixed inputs keep the car driving the same way in each run; the 120 steps get it moving
        // before measurement.
        VehicleRegistry.ActivePlayerVehicle!.OverrideInputs(new VehicleInputs(0.6f, 0f, 0.25f, 0f, 0f));
        host.Step(120);
        return host;
    }
}
