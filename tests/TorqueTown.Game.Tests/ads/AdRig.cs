using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Platform.Ads;

namespace TorqueTown.Game.Tests.Ads;

/// <summary>A headless game with the ad manager on a simulated network whose timings a test sets.</summary>
public sealed class AdRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly MaxAdManager Ads;
    public readonly MediationNetwork Network;

    /// <param name="dataFolder">A data folder kept by the test (to start the game again on it), or a fresh one.</param>
    public AdRig(Action<NetworkSimulation>? tune = null, string? dataFolder = null)
    {
        Host = new EngineHost(dataFolder: dataFolder);
        MaxAdManager.ResetRewardedSubscribers();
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
        Ads = go.AddComponent<MaxAdManager>();
        Network = Ads.Network;
        Network.Configure(sim);
    }

    /// <summary>Runs past the staggered start-up: init at 3.5 s, rewarded load at +9 s, interstitial at +6 s.</summary>
    public void RunUntilLoaded()
    {
        Host.RunFor(3.5f + 0.1f + 9f + 1f);
    }

    public void Dispose()
    {
        MaxAdManager.ResetRewardedSubscribers();
        Host.Dispose();
    }
}
