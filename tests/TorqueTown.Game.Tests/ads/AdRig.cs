using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Platform.Ads;

namespace TorqueTown.Game.Tests.Ads;

/// <summary>
/// A headless game with the ad manager on a simulated mediation network whose timings a test sets,
/// and, when asked for, the direct network's manager beside it on a fast network of its own.
/// </summary>
public sealed class AdRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly MaxAdManager Ads;
    public readonly MediationNetwork Network;
    public readonly AdmobManager? Admob;
    public readonly DirectNetwork? Direct;

    /// <param name="dataFolder">A data folder kept by the test (to start the game again on it), or a fresh one.</param>
    /// <param name="withDirect">Also make the direct network's manager, as the start scene does.</param>
    /// <param name="tuneDirect">Changes to the direct network's fast defaults.</param>
    public AdRig(Action<NetworkSimulation>? tune = null, string? dataFolder = null, bool withDirect = false, Action<NetworkSimulation>? tuneDirect = null)
    {
        Host = new EngineHost(dataFolder: dataFolder);
        ResetEvents();
        AdsIDS.Load();
        var sim = new NetworkSimulation
        {
            InitSeconds = 0.1f,
            Interstitial = new AdKindSimulation { Fill = 1, LoadSeconds = 0.5f, ShowSeconds = 2f },
            Rewarded = new AdKindSimulation { Fill = 1, LoadSeconds = 0.5f, ShowSeconds = 3f, Revenue = 0.01 },
            Banner = new AdKindSimulation { Fill = 1, LoadSeconds = 0.2f, RefreshSeconds = 1000f },
            MRec = new AdKindSimulation { Fill = 1, LoadSeconds = 0.2f, RefreshSeconds = 1000f },
            AppOpen = new AdKindSimulation { Fill = 1, LoadSeconds = 0.5f, ShowSeconds = 1f },
        };
        tune?.Invoke(sim);
        var go = new GameObject("AdManager");
        if (withDirect)
        {
            Admob = go.AddComponent<AdmobManager>();
            Direct = Admob.Network;
            var d = FastDirect();
            tuneDirect?.Invoke(d);
            Direct.Configure(d);
        }
        Ads = go.AddComponent<MaxAdManager>();
        Ads.admobManager = Admob;
        Network = Ads.Network;
        Network.Configure(sim);
        // The direct network starts as its manager is made, on the settings' timing: let it come up.
        if (Direct is { } direct) Host.RunUntil(() => direct.IsInitialized, "the direct network comes up", 5f);
    }

    /// <summary>The direct network with short waits, full fill and its own look.</summary>
    public static NetworkSimulation FastDirect()
    {
        var d = AdSimulationSettings.DirectDefaults();
        d.InitSeconds = 0.1f;
        d.Interstitial = new AdKindSimulation { Fill = 1, LoadSeconds = 0.5f, ShowSeconds = 2f, Revenue = 0.0025 };
        d.Rewarded = new AdKindSimulation { Fill = 1, LoadSeconds = 0.5f, ShowSeconds = 3f, Revenue = 0.01 };
        d.Banner = new AdKindSimulation { Fill = 1, LoadSeconds = 0.2f, RefreshSeconds = 1000f };
        d.MRec = new AdKindSimulation { Fill = 1, LoadSeconds = 0.2f, RefreshSeconds = 1000f };
        d.AppOpen = new AdKindSimulation { Fill = 1, LoadSeconds = 0.5f, ShowSeconds = 1f };
        return d;
    }

    /// <summary>Runs past the staggered start-up: init at 3.5 s, rewarded load at +9 s, interstitial at +6 s.</summary>
    public void RunUntilLoaded()
    {
        Host.RunFor(3.5f + 0.1f + 9f + 1f);
    }

    /// <summary>Whichever network has a full-screen advert up.</summary>
    public FullScreenAd? Showing => Network.Showing ?? Direct?.Showing;

    /// <summary>Closes whichever full-screen advert is up.</summary>
    public bool CloseShowing() => Network.CloseShowing() || (Direct?.CloseShowing() ?? false);

    private static void ResetEvents()
    {
        MaxAdManager.ResetRewardedSubscribers();
        AdmobManager.ResetSubscribers();
    }

    public void Dispose()
    {
        ResetEvents();
        Host.Dispose();
    }
}
