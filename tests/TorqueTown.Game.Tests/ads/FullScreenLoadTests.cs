using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Analytics;
using Xunit;

namespace TorqueTown.Game.Tests.Ads;

/// <summary>Each full-screen kind keeps its own count of failed loads, retries on its own clock and reports under its own names.</summary>
public class FullScreenLoadTests
{
    [Theory]
    // kind, the log line of a failed load, the attribution event and action of a load
    [InlineData("Interstitial", "Interstitial failed to load with error code: NoFill", "af_inters_Api_Called", "Loaded")]
    [InlineData("Rewarded", "Rewarded ad failed to load with error code: NoFill", "af_rewarded_Api_Called", "Load")]
    public void FailedLoads_RetryAfter2Then4Seconds_AndALoadStartsTheCountAgain(string kind, string failedLine, string loadedEvent, string loadedAction)
    {
        bool inter = kind == "Interstitial";
        var failing = new AdKindSimulation { Fill = 0, LoadSeconds = 0f, FailureCode = "NoFill" };
        using var rig = new AdRig(s => { if (inter) s.Interstitial = failing; else s.Rewarded = failing; });
        int Attempts() => inter ? rig.Ads.interstitialRetryAttempt : rig.Ads.rewardedRetryAttempt;
        int OtherAttempts() => inter ? rig.Ads.rewardedRetryAttempt : rig.Ads.interstitialRetryAttempt;
        var failures = new List<float>();
        rig.Host.Engine.Logger.Written += e =>
        {
            if (e.Text.StartsWith(failedLine)) failures.Add(Time.GameTime);
        };

        rig.Host.RunUntil(() => failures.Count == 3, $"three failed {kind} loads in a row", 60f, 0.05f);
        Assert.Equal([2f, 4f], failures.Zip(failures.Skip(1), (a, b) => MathF.Round(b - a)));
        Assert.Equal(3, Attempts());
        Assert.Equal(0, OtherAttempts());

        // The network fills again: the retry 8 s after the third failure loads, and the count starts over.
        failing.Fill = 1;
        rig.Host.RunFor(8.5f, 0.05f);
        Assert.Equal(3, failures.Count);
        Assert.Equal(0, Attempts());
        Assert.True(inter ? rig.Network.IsInterstitialReady(AdsIDS.MaxInterstitialAdID) : rig.Ads.IsRewardReady());
        var loads = AttributionService.Events.ReadAll().Where(r => r.GetProperty("kind").GetString() == "event" && r.GetProperty("event").GetString() == loadedEvent).ToList();
        var load = Assert.Single(loads);
        Assert.Equal(inter ? "Interstitial" : "Rewarded", load.GetProperty("values").GetProperty("category").GetString());
        Assert.Equal(loadedAction, load.GetProperty("values").GetProperty("action").GetString());
    }
}
