/*
 * Drives the advert manager and the overlay that draws its adverts through an AdRig, which pairs a
 * stepped engine host with a simulated mediation network. Time moves when a test calls Host.RunFor
 * or Host.Step, so load delays, countdowns and retries can be checked on both sides of their
 * limits. The usual path is RunUntilLoaded, then a show request on rig.Ads, then a look at
 * rig.Network, the logger or the recorded revenue events. RewardedAdDoneEvent and the AdsIDS
 * fields are static and outlive a rig, which is why the handlers here take themselves off.
 */
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Analytics;
using Xunit;

namespace TorqueTown.Game.Tests.Ads;

public class MaxAdManagerTests
{
    /// <summary>
    /// The two checks bracket the delay: nothing at 3.4 s, initialised by 3.8 s. A change to the
    /// start-up delay has to move both numbers.
    /// </summary>
    [Fact]
    public void StartUp_InitialisesAfterThreeAndAHalfSeconds_ThenLoadsOnItsSchedule()
    {
        using var rig = new AdRig();
        rig.Host.RunFor(3.4f);
        Assert.False(rig.Network.IsInitialized);
        rig.Host.RunFor(0.4f);
        Assert.True(rig.Network.IsInitialized);
        Assert.True(rig.Host.Engine.Logger.Contains("MAX SDK Initialized"));
        // Initialised does not mean loaded: the loads follow on their own schedule, so a show
        // request at this moment would find nothing.
        Assert.False(rig.Ads.IsRewardReady());
        rig.RunUntilLoaded();
        Assert.True(rig.Ads.IsRewardReady());
        Assert.True(rig.Network.IsInterstitialReady(AdsIDS.MaxInterstitialAdID));
        Assert.True(rig.Ads.IsMaxBannerLoaded);
        Assert.True(rig.Ads.MrecLoaded);
        Assert.False(rig.Host.Engine.Logger.Contains(AdsIDS.MaxSdkKey), "the SDK key must never reach the log");
    }

    /// <summary>
    /// Each handler removes itself while the event is being raised. First going away in the middle
    /// of the raise must not cost Second its call, which the ordered list proves.
    /// </summary>
    [Fact]
    public void RewardedHandlers_RunInSubscriptionOrder_AndEachUnsubscribesItself()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        var calls = new List<string>();
        void First() { MaxAdManager.RewardedAdDoneEvent -= First; calls.Add("first"); }
        void Second() { MaxAdManager.RewardedAdDoneEvent -= Second; calls.Add("second"); }
        MaxAdManager.RewardedAdDoneEvent += First;
        MaxAdManager.RewardedAdDoneEvent += Second;

        rig.Ads.ShowRewardedAd();
        Assert.NotNull(rig.Network.Showing);
        // The advert has to run past the point where the reward counts as earned, and RewardEarned
        // is read before closing because Showing is emptied by the close.
        rig.Host.RunFor(3.1f);
        Assert.True(rig.Network.Showing!.RewardEarned);
        Assert.True(rig.Network.CloseShowing());
        Assert.Equal(["first", "second"], calls);

        // Both went away: the next completion calls nobody.
        rig.Host.RunFor(2f);
        rig.Ads.ShowRewardedAd();
        rig.Host.RunFor(3.1f);
        rig.Network.CloseShowing();
        Assert.Equal(2, calls.Count);
    }

    /// <summary>
    /// A request made with nothing loaded is dropped, not queued, but its handler stays subscribed
    /// and is served by whichever advert completes next.
    /// </summary>
    [Fact]
    public void HandlerSubscribedWhileNothingIsReady_StaysAndFiresAtTheNextCompletion_EvenAfterAnEarlyClose()
    {
        using var rig = new AdRig();
        int fired = 0;
        void Handler() { MaxAdManager.RewardedAdDoneEvent -= Handler; fired++; }
        MaxAdManager.RewardedAdDoneEvent += Handler;
        rig.Ads.ShowRewardedAd(); // nothing loaded yet
        Assert.Null(rig.Network.Showing);
        Assert.True(rig.Host.Engine.Logger.Contains("Rewarded Ad not ready"));

        rig.RunUntilLoaded();
        // Loading by itself raises nothing: the earlier request is not replayed once an advert
        // arrives.
        Assert.Equal(0, fired);
        rig.Ads.ShowRewardedAd();
        rig.Host.RunFor(0.5f);
        // Half a second is too short to earn the reward, yet the handler is still called once.
        // Code that subscribes must therefore read the event as "the advert is over" and not as
        // proof of a reward.
        Assert.True(rig.Network.CloseShowing()); // closed early, no reward earned
        Assert.Equal(1, fired);
    }

    [Fact]
    public void MasterSwitch_ShowsNoInterstitialBannerRectangleOrAppOpen_ButARewardedRequestStillShows()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        // The switch is thrown after everything has loaded, so the empty screen below is due to
        // the switch and not to missing adverts.
        rig.Ads.disableallads10 = true;
        rig.Ads.ShowGamePlayInterstitial();
        rig.Ads.ShowMainMenuInterstitial();
        rig.Ads.ShowAppOpen();
        Assert.Null(rig.Network.Showing);
        rig.Ads.GPInvokeBanner();
        rig.Ads.ShowBanner();
        rig.Ads.ShowMRec();
        // Banners appear after a delay of about a second, so an immediate check would pass even if
        // the switch were ignored. Two seconds outlast that delay.
        rig.Host.RunFor(2f);
        Assert.Empty(rig.Network.VisibleViews);

        // Rewarded adverts are exempt from the switch, and the request shows that the network was
        // able to show something all along.
        rig.Ads.ShowRewardedAd();
        Assert.Equal(AdFormat.Rewarded, rig.Network.Showing?.Format);
    }

    [Fact]
    public void InterstitialShows_BlocksTheGameUntilClosed_AndIsShowingAdClearsFiveSecondsAfter()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        rig.Ads.ShowGamePlayInterstitial();
        Assert.True(rig.Ads.isShowingAd);
        var ad = rig.Network.Showing;
        Assert.Equal(AdFormat.Interstitial, ad?.Format);
        Assert.False(rig.Network.CloseShowing()); // the countdown runs first
        rig.Host.RunFor(2.1f);
        Assert.True(rig.Network.CloseShowing());
        Assert.True(rig.Host.Engine.Logger.Contains("Interstitial dismissed"));
        // The clock starts at the dismissal: 4.8 s later the flag is still up, and at 5.2 s it is
        // down, which brackets the five seconds.
        rig.Host.RunFor(4.8f);
        Assert.True(rig.Ads.isShowingAd);
        rig.Host.RunFor(0.4f);
        Assert.False(rig.Ads.isShowingAd);
    }

    [Fact]
    public void InterstitialLoadFailures_RetryAfter2_4_8_16_32_64_64Seconds()
    {
        // Fill = 0 makes the loads fail and LoadSeconds = 0 makes them fail at once, so the time
        // between two failures is the retry delay itself.
        using var rig = new AdRig(s => s.Interstitial = new AdKindSimulation { Fill = 0, LoadSeconds = 0f, FailureCode = "NoFill" });
        var failures = new List<float>();
        rig.Host.Engine.Logger.Written += e =>
        {
            if (e.Text.StartsWith("Interstitial failed to load with error code: NoFill")) failures.Add(Time.GameTime);
        };
        // The seven delays add up to 190 s and the lead-in to 9.8 s, so with the last half second
        // the run covers 200.3 s, enough for the eight failures that seven gaps need.
        rig.Host.RunFor(3.5f + 0.1f + 6f + 0.2f + 2 + 4 + 8 + 16 + 32 + 64 + 64 + 0.5f, 0.05f);
        // Pairs each failure time with the next one. Retries land on frame boundaries, so a gap
        // may come out as 4.05 s, and rounding brings it back to 4.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => MathF.Round(b - a)).ToList();
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], gaps.Take(7));
    }

    [Fact]
    public void ResumingInTheFirstScene_NeverShowsAppOpen_AndResumingRightAfterAnAdvertDoesNot()
    {
        using var rig = new AdRig(s => s.AppOpen = new AdKindSimulation { Fill = 1, LoadSeconds = 0.1f, ShowSeconds = 1f });
        var e = rig.Host.Engine;
        // Registration order gives the scene its index, so Start has to come first for
        // LoadScene(0) to mean the first scene.
        e.Scenes.Register("Start", _ => null);
        e.Scenes.Register("Gameplay", _ => null);
        // Both fields are set so that a return to the game may show an app-open advert. What holds
        // it back below is then the scene or the isShowingAd flag, not a setting.
        rig.Ads.disableAppOpenForground = false;
        rig.Ads.maxAppOpenPriorty = true;
        SceneManager.LoadScene(0);
        rig.RunUntilLoaded();
        Assert.True(rig.Network.IsAppOpenAdReady(AdsIDS.MaxAppOpenAdId));

        rig.Host.Focused = false; rig.Host.Focused = true; // away to another window and back
        rig.Host.RunFor(1.5f);
        Assert.Null(rig.Network.Showing);

        SceneManager.LoadScene("Gameplay");
        rig.Host.Step(1);
        rig.Ads.isShowingAd = true; // an advert just closed
        rig.Host.Focused = false; rig.Host.Focused = true; // away to another window and back
        rig.Host.RunFor(1.5f);
        Assert.Null(rig.Network.Showing);
        rig.Host.RunFor(5f);
        // The flag was raised by hand and no advert was closed, yet it is down again 6.5 s after
        // the return to the game.
        Assert.False(rig.Ads.isShowingAd);

        // The same return to the game, now outside the first scene and with the flag down, does
        // show the advert. Without this step the two null checks above could pass for the wrong
        // reason.
        rig.Host.Focused = false; rig.Host.Focused = true; // away to another window and back
        rig.Host.RunFor(1.5f);
        Assert.Equal(AdFormat.AppOpen, rig.Network.Showing?.Format);
    }

    /// <summary>
    /// The show methods write the corrected priorities back into the fields, so the change outlasts
    /// the call. Nothing is loaded here, which shows that the correction does not wait for an
    /// advert to be ready.
    /// </summary>
    [Fact]
    public void WithoutTheDirectNetwork_RewardedAndAppOpenPrioritiesAreForcedForGood()
    {
        using var rig = new AdRig();
        rig.Ads.disableAdmobAds = true;
        rig.Ads.admobRewardedPriorty = true;
        rig.Ads.maxAppOpenPriorty = false;
        rig.Ads.ShowRewardedAd();
        rig.Ads.ShowAppOpen();
        Assert.False(rig.Ads.admobRewardedPriorty);
        Assert.True(rig.Ads.maxAppOpenPriorty);
    }

    [Fact]
    public void LuckyWheelRequest_NeedsInternet_AndLoadsTheWheelOverTheScene_OrSaysOnceThatTheBuildHasNone()
    {
        using var rig = new AdRig();
        rig.Host.Engine.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        rig.Ads.ShowAdWithGame();
        // The flag goes up even though the request fails for want of a connection.
        Assert.True(rig.Ads.isShowingAd);
        Assert.True(rig.Host.Engine.Logger.Contains("Not Connected to Internet", LogLevel.Error));

        rig.Host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.Ads.ShowAdWithGame();
        rig.Host.Step(1);
        // The failed load leaves the scene count at one. The message is matched in full and must
        // occur exactly once in the recent log.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Single(rig.Host.Engine.Logger.Recent, e => e.Level == LogLevel.Error && e.Text == "Scene 'LuckyWheel' couldn't be loaded because it is not in the build list");

        // The scene's factory creates an object that can be found by name. A count of two
        // afterwards shows that the wheel was added beside the running scene and did not replace
        // it.
        rig.Host.Engine.Scenes.Register("LuckyWheel", _ => { new GameObject("Wheel"); return null; });
        rig.Ads.ShowAdWithGame();
        rig.Host.Step(1);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.NotNull(GameObject.Find("Wheel"));
    }

    [Fact]
    public void Revenue_BannerImpressionGivesOneEventAndOneAttributionRecord_DirectMicrosAreConverted()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        // Events already in the store are counted first and skipped later, so the single event
        // asserted below belongs to the banner alone.
        int eventsBefore = AnalyticsService.Events.ReadAll().Count;
        rig.Ads.ShowBanner();
        rig.Host.RunFor(1.1f);
        Assert.True(rig.Network.IsViewShowing(AdsIDS.MaxBannerAdId));
        var events = AnalyticsService.Events.ReadAll().Skip(eventsBefore).ToList();
        var impression = Assert.Single(events);
        Assert.Equal("ad_impression_Qorv", impression.GetProperty("event").GetString());
        var names = impression.GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("key").GetString()).ToList();
        // The comparison covers the order of the parameters as well as their names, so reordering
        // them in the event breaks this test.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "currency", "value", "placement", "country_code", "ad_format"], names);
        var revenue = AttributionService.Events.ReadAll().Where(r => r.GetProperty("kind").GetString() == "ad_revenue").ToList();
        Assert.Equal("BANNER", Assert.Single(revenue).GetProperty("extra").GetProperty("ad_type").GetString());

        // The direct network reports in millionths of the currency unit: 2500 / 1,000,000 =
        // 0.0025. Passing the micros through unchanged would overstate revenue a million times.
        AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(new AdValue(2500, "USD"), "BANNER");
        var last = AttributionService.Events.ReadAll()[^1];
        Assert.Equal(0.0025, last.GetProperty("revenue").GetDouble(), 10);
        Assert.Equal("USD", last.GetProperty("currency").GetString());
    }

    [Theory]
    [InlineData("MaxSdkKey", "short")]
    [InlineData("MaxRewardedAdID", "ABCDEF0123456789")]
    [InlineData("admobInterAdID", "ca-app-pub-123/456")]
    public void MalformedIdentifiers_StopStartUpNamingTheEntry(string entry, string value)
    {
        // The random suffix keeps repeated or parallel runs from sharing a folder, which is
        // deleted at the end.
        var content = Path.Combine(Path.GetTempPath(), "tt-ads-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(content, "settings"));
        // Starts from the shipped file and spoils one entry, so the exception has a single entry
        // it can rightly name.
        var good = File.ReadAllText(Path.Combine(GameInfo.Identity.FindContentFolder(), "settings", "ads-ids.json"));
        var doc = System.Text.Json.Nodes.JsonNode.Parse(good)!;
        doc[entry] = value;
        File.WriteAllText(Path.Combine(content, "settings", "ads-ids.json"), doc.ToJsonString());
        try
        {
            using var host = new EngineHost(contentFolder: content);
            var e = Assert.Throws<ContentException>(AdsIDS.Load);
            Assert.Equal("settings/ads-ids.json", e.File);
            Assert.Equal(entry, e.Entry);
            if (entry == "MaxSdkKey") Assert.DoesNotContain(value, e.Message);
        }
        finally
        {
            // The host is declared inside the try block and is therefore disposed before this
            // delete runs.
            Directory.Delete(content, true);
        }
    }
}

/// <summary>
/// Checks what the player sees, where the tests above check the manager's state. The overlay is a
/// component on the network's own object, and it follows the network's state a frame later, hence
/// the Step after each change.
/// </summary>
public class AdOverlayTests
{
    [Fact]
    public void FullScreenAdvert_IsDrawnWithACountdown_AndItsCloseButtonWorksOnlyWhenItMay()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        var overlay = rig.Network.GetComponent<AdOverlay>()!;
        Assert.False(overlay.FullScreenPanel.ActiveSelf);

        rig.Ads.ShowGamePlayInterstitial();
        rig.Host.Step(1);
        Assert.True(overlay.FullScreenPanel.ActiveInHierarchy);
        var countdown = overlay.FullScreenPanel.Transform.Find("Countdown")!.GameObject.GetComponent<TorqueTown.Engine.UI.Text>()!;
        // One frame has already gone from the countdown and the label still reads 2, so a started
        // second counts as a whole one.
        Assert.Equal("Close in 2", countdown.Value);
        // Press reports whether the click was accepted, so the refusal during the countdown can be
        // asserted directly.
        Assert.False(overlay.CloseButton.Press());
        rig.Host.RunFor(2.1f);
        Assert.True(overlay.CloseButton.Press());
        rig.Host.Step(1);
        Assert.Null(rig.Network.Showing);
        Assert.False(overlay.FullScreenPanel.ActiveSelf);
    }

    [Fact]
    public void BannerAndRectangle_AppearAtTheirCorners()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        rig.Ads.maxBigBannerPriorty = true;
        rig.Ads.ShowBanner();
        // The banner must already be up when the rectangle is asked for, otherwise the last check
        // would have nothing to see hidden.
        rig.Host.RunFor(1.2f);
        rig.Ads.ShowMRec();
        rig.Host.Step(1);
        var overlay = rig.Network.GetComponent<AdOverlay>()!;
        // Panels are recognised by the start of their names, so renaming them in the overlay
        // breaks this lookup.
        var panels = overlay.GetComponentsInChildren<TorqueTown.Engine.UI.Image>().Where(i => i.Name.StartsWith("MRec") || i.Name.StartsWith("Banner")).ToList();
        var mrec = Assert.Single(panels, p => p.Name.StartsWith("MRec"));
        var mrecRect = mrec.RectTransform.CanvasRect;
        Assert.Equal(0f, mrecRect.X, 1);
        Assert.Equal(0f, mrecRect.Y, 1);
        Assert.Equal(300f, mrecRect.Width, 1);
        // ShowMRec hides the top banner first.
        Assert.DoesNotContain(panels, p => p.Name.StartsWith("Banner") && p.GameObject.ActiveInHierarchy);
    }
}
