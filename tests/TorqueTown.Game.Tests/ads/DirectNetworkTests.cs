/*
 * Checks the direct network's manager alone, then the ad manager's choice between that network and
 * mediation. Each test builds its own rig, whose constructor returns only after the direct network
 * has initialised, and moves simulated time forward to just before or after a load, countdown or
 * delay is due. With the rig's fast settings a full-screen load takes 0.5 s and a banner 0.2 s,
 * which explains most of the waits. Results are read from the networks' state, the log and the
 * recorded analytics and attribution events.
 */
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Analytics;
using Xunit;

namespace TorqueTown.Game.Tests.Ads;

/// <summary>The direct network's manager on its own simulated network, and the ad manager choosing between the two.</summary>
public class DirectNetworkTests
{
    /// <summary>
    /// Matches the whole text of a recent log entry, so lines that end in variable text, such as a
    /// response, are counted by prefix instead.
    /// </summary>
    private static int Count(AdRig rig, string line) => rig.Host.Engine.Logger.Recent.Count(e => e.Text == line);

    /// <summary>
    /// Asking whether an interstitial is available also requests one when none is held. The two
    /// questions come 0.1 s apart and a load takes 0.5 s, so the second request starts before the
    /// first is answered; the answers arrive 0.5 s and 0.6 s after the first question, and the test
    /// looks at 0.7 s.
    /// </summary>
    [Fact]
    public void AskingForAnInterstitialTwice_StartsTwoLoads_AndKeepsTheOneThatArrivesLast()
    {
        using var rig = new AdRig(withDirect: true);
        var admob = rig.Admob!;
        rig.Host.RunFor(0.2f); // the network is up
        Assert.False(admob.IsIntertitialAvailable());
        rig.Host.RunFor(0.1f);
        Assert.False(admob.IsIntertitialAvailable());
        Assert.Equal(2, Count(rig, "Loading the interstitial ad."));
        rig.Host.RunFor(0.6f);
        Assert.Equal(2, rig.Host.Engine.Logger.Recent.Count(e => e.Text.StartsWith("Interstitial ad loaded with response : ", StringComparison.Ordinal)));
        // The second response has replaced the first in the manager's field.
        Assert.Equal("sim-0002", admob.interstitial!.GetResponseInfo().ResponseId);
        Assert.True(admob.IsIntertitialAvailable());
        Assert.Equal(1, rig.Direct!.ReadyCount(AdFormat.Interstitial)); // the first one was let go
    }

    [Fact]
    public void RewardedWithNothingHeld_RequestsAndShowsNothing_AnEarnedRewardCompletesOnce_AndTheCloseRequestsTheNext()
    {
        using var rig = new AdRig(withDirect: true);
        var admob = rig.Admob!;
        int completed = 0, done = 0;
        AdmobManager.OnRewardedAdCompletedEvent += () => completed++;
        rig.Host.Step(1); // the ad manager subscribes when it starts
        MaxAdManager.RewardedAdDoneEvent += () => done++;

        // With nothing held, the call only starts a load. The advert that arrives does not show
        // itself: it takes the second call below to open it.
        admob.ShowRewardedAd();
        Assert.Null(rig.Direct!.Showing);
        Assert.Equal(1, Count(rig, "Loading the rewarded interstitial ad."));
        rig.Host.RunFor(0.7f);
        Assert.NotNull(admob.rewardedAd);
        Assert.Equal(0, completed);

        admob.ShowRewardedAd();
        Assert.Equal(AdFormat.Rewarded, rig.Direct.Showing?.Format);
        // The game is paused under the advert, yet the advert's own countdown goes on: the 3.2 s
        // below take it past its 3 s, so the reward is earned.
        Assert.True(rig.Host.Engine.ApplicationPause.IsPaused);
        rig.Host.RunFor(3.2f);
        Assert.True(rig.Direct.CloseShowing());
        Assert.Equal(1, completed);
        Assert.Equal(1, done); // turned into the game's one rewarded event
        Assert.True(rig.Host.Engine.Logger.Contains("Rewarded Ad is Showing"));
        Assert.Equal(2, Count(rig, "Loading the rewarded interstitial ad."));
        rig.Host.RunFor(0.7f);
        Assert.True(admob.IsRewardlAvailable());
        // Loading the next advert must not raise the completion event a second time.
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The video runs for 3 s and is closed after 1 s. Closing is allowed that early, but the
    /// request then ends in one failed event and no done event, so a caller waiting for an answer
    /// still gets one.
    /// </summary>
    [Fact]
    public void ARewardedVideoClosedBeforeItsReward_EndsTheRequestWithoutCompleting()
    {
        using var rig = new AdRig(withDirect: true);
        int done = 0, failed = 0;
        rig.Host.Step(1);
        MaxAdManager.RewardedAdDoneEvent += () => done++;
        MaxAdManager.RewardedAdFailedEvent += () => failed++;
        rig.Admob!.RequestRewardBasedVideo();
        rig.Host.RunFor(0.8f);
        rig.Admob.ShowRewardedAd();
        rig.Host.RunFor(1f);
        Assert.True(rig.Direct!.CloseShowing());
        Assert.Equal((0, 1), (done, failed));
    }

    /// <summary>
    /// Showing the big banner with no view yet creates the view and loads it in the same call.
    /// After a hide, the same view object is reused.
    /// </summary>
    [Fact]
    public void BigBannerBeforeAnyRequest_IsCreatedLoadedAndShownAtTheBottomLeft_AndHidingKeepsItLoaded()
    {
        using var rig = new AdRig(withDirect: true);
        var admob = rig.Admob!;
        rig.Host.RunFor(0.2f);
        admob.ShowBigBanner();
        Assert.True(rig.Host.Engine.Logger.Contains("Creating banner view"));
        var view = admob.bigBannerViewBig!;
        Assert.Equal((AdSize.MediumRectangle, AdPosition.BottomLeft), (view.Size, view.Position));
        rig.Host.RunFor(0.3f);
        Assert.True(view.IsShowing);
        Assert.True(rig.Host.Engine.Logger.Contains("Banner view loaded an ad with response : "));
        // Single also proves that just one medium rectangle panel is active; inactive ones are
        // filtered out.
        var panel = rig.Direct!.GetComponentsInChildren<TorqueTown.Engine.UI.Image>().Single(i => i.Name.StartsWith("MRec") && i.GameObject.ActiveInHierarchy);
        // Zero for both X and Y puts the panel in the bottom-left corner, at a width of 300 canvas
        // units.
        Assert.Equal((0f, 0f, 300f), (panel.RectTransform.CanvasRect.X, panel.RectTransform.CanvasRect.Y, panel.RectTransform.CanvasRect.Width));

        admob.HideBigBanner();
        rig.Host.Step(1);
        Assert.False(view.IsShowing);
        Assert.True(rig.Host.Engine.Logger.Contains("Hided Big Banner"));
        int Loads() => rig.Host.Engine.Logger.Recent.Count(e => e.Text.StartsWith("Banner view loaded", StringComparison.Ordinal));
        int loads = Loads();
        admob.ShowBigBanner();
        // Longer than the 0.2 s a banner load takes, so a second load would have reached the log
        // by the time the count is compared.
        rig.Host.RunFor(0.5f);
        Assert.True(view.IsShowing);
        Assert.Same(view, admob.bigBannerViewBig);
        Assert.Equal(loads, Loads()); // shown again, not loaded again
    }

    /// <summary>
    /// A display failure of 1 lets the advert load normally and then fail when it is opened.
    /// </summary>
    [Fact]
    public void AnInterstitialThatFailsToOpen_RequestsANewOneAtOnce_AndReportsTheFailure()
    {
        using var rig = new AdRig(withDirect: true, tuneDirect: d => d.Interstitial.DisplayFailure = 1);
        var admob = rig.Admob!;
        rig.Host.RunFor(0.2f);
        admob.RequestInterstitial();
        rig.Host.RunFor(0.6f);
        // Taken after the first load and before the show, so the difference of one is the
        // replacement request alone.
        int before = Count(rig, "Loading the interstitial ad.");
        admob.ShowAdmobInterstitial();
        Assert.Null(rig.Direct!.Showing);
        Assert.Equal(before + 1, Count(rig, "Loading the interstitial ad."));
        Assert.True(rig.Host.Engine.Logger.Contains("Interstitial ad failed to open full screen content with error : ", LogLevel.Error));
        // Loads and other steps write events too, and revenue entries have another kind, so the
        // newest entry of kind event is the one the failure wrote.
        var failed = AttributionService.Events.ReadAll().Where(r => r.GetProperty("kind").GetString() == "event").Last();
        Assert.Equal("af_inter_Failed", failed.GetProperty("event").GetString());
        Assert.Equal("Inter", failed.GetProperty("values").GetProperty("category").GetString());
        Assert.Equal("Failed", failed.GetProperty("values").GetProperty("action").GetString());
    }

    [Fact]
    public void AnInterstitialShown_SetsTheAdvertFlag_PaysInMicros_AndClearsTheFlagFiveSecondsAfterItCloses()
    {
        using var rig = new AdRig(withDirect: true);
        rig.Host.RunFor(0.2f);
        rig.Admob!.RequestInterstitial();
        rig.Host.RunFor(0.6f);
        rig.Admob.ShowAdmobInterstitial();
        Assert.True(rig.Ads.isShowingAd);
        var impression = AnalyticsService.Events.ReadAll().Last();
        Assert.Equal("ad_impression_Qorv", impression.GetProperty("event").GetString());
        var p = impression.GetProperty("parameters").EnumerateArray().ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("value"));
        Assert.Equal("INTER", p["ad_format"].GetString());
        // The fast settings pay 0.0025 for an interstitial, and the same amount has to reach
        // analytics in whole currency units; passing on 2500 micros would fail here.
        Assert.Equal(0.0025, p["value"].GetDouble(), 10);
        var revenue = AttributionService.Events.ReadAll().Last(r => r.GetProperty("kind").GetString() == "ad_revenue");
        Assert.Equal("admob", revenue.GetProperty("monetizationNetwork").GetString());
        Assert.Equal("US", revenue.GetProperty("extra").GetProperty("country").GetString());
        // Looks the field up with a test for its presence, so an entry without an event name is
        // passed over instead of throwing.
        Assert.Contains(AttributionService.Events.ReadAll(), r => r.TryGetProperty("event", out var n) && n.GetString() == "af_inter_Display");

        rig.Host.RunFor(2.1f);
        Assert.True(rig.Direct!.CloseShowing());
        // Brackets the five-second delay after the close: the flag is still set at 4.8 s and
        // cleared by 5.2 s.
        rig.Host.RunFor(4.8f);
        Assert.True(rig.Ads.isShowingAd);
        rig.Host.RunFor(0.4f);
        Assert.False(rig.Ads.isShowingAd);
    }

    // App-open ---------------------------------------------------------------------------------------

    [Fact]
    public void AppOpen_TwoLoadsInARow_ShowBeforeALoad_AndAvailabilityAfterAClose()
    {
        using var rig = new AdRig(withDirect: true);
        var appOpen = AppOpenAdManager.Instance;
        rig.Host.RunFor(0.2f);

        // Nothing has been loaded yet, so the call logs that no advert is available and leaves the
        // screen empty.
        appOpen.ShowAdIfAvailable();
        Assert.Null(rig.Direct!.Showing);
        Assert.True(rig.Host.Engine.Logger.Contains("Show IF Available  False"));

        appOpen.LoadAd();
        appOpen.LoadAd(); // the first is still on its way: a second load starts
        Assert.Equal(2, Count(rig, "Loading add..."));
        rig.Host.RunFor(0.6f);
        Assert.True(appOpen.IsAdAvailable);
        Assert.NotNull(appOpen.loadTime);
        // An advert is now held, so this call reports it and starts no load; the count stays at
        // two.
        appOpen.LoadAd();
        Assert.True(rig.Host.Engine.Logger.Contains("Ad was Loaded"));
        Assert.Equal(2, Count(rig, "Loading add..."));

        appOpen.ShowAdIfAvailable();
        Assert.Equal(AdFormat.AppOpen, rig.Direct.Showing?.Format);
        Assert.True(rig.Host.Engine.Logger.Contains("App Open is Called", LogLevel.Error));
        rig.Host.RunFor(1.1f);
        Assert.True(rig.Direct.CloseShowing());
        // A shown advert cannot be shown again: it is let go and the next one loads.
        Assert.False(appOpen.IsAdAvailable);
        // The close itself started this third load; the test made no request for it.
        Assert.Equal(3, Count(rig, "Loading add..."));
        rig.Host.RunFor(0.6f);
        Assert.True(appOpen.IsAdAvailable);
    }

    [Fact]
    public void AppOpenAfterStartUp_ComesFromTheDirectNetwork_UnlessTheMediationOneComesFirst()
    {
        using var rig = new AdRig(withDirect: true);
        rig.RunUntilLoaded();
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable); // loaded 2 s after the mediation network came up
        rig.Ads.ShowAppOpen();
        Assert.Equal(AdFormat.AppOpen, rig.Direct!.Showing?.Format);
        Assert.True(rig.Host.Engine.Logger.Contains("App Open is Called Outer", LogLevel.Error));
        rig.Host.RunFor(1.1f);
        rig.Direct.CloseShowing();

        // The first show used the direct network with this switch left as it was. By the next show
        // the direct network has had 0.6 s to load a replacement, so it is the switch, not an
        // empty direct side, that gives mediation the turn.
        rig.Ads.maxAppOpenPriorty = true;
        rig.Ads.InvokeAppOpen();
        rig.Host.RunFor(0.6f);
        rig.Ads.ShowAppOpen();
        Assert.Equal(AdFormat.AppOpen, rig.Network.Showing?.Format);
        Assert.Null(rig.Direct.Showing);
    }

    /// <summary>
    /// Covers two ways back into the game. Closing an interstitial must not bring up an app-open
    /// advert, even 8 s later when the five-second flag has been cleared; losing and regaining
    /// window focus must bring one, about a second after the return.
    /// </summary>
    [Fact]
    public void ReturningToTheWindow_BringsAnAppOpenAdvert_ButComingBackFromUnderAnAdvertOfItsOwnDoesNot()
    {
        using var rig = new AdRig(withDirect: true);
        var e = rig.Host.Engine;
        e.Scenes.Register("Start", _ => null);
        e.Scenes.Register("Menu", _ => null);
        SceneManager.LoadScene("Menu");
        rig.RunUntilLoaded();
        rig.Ads.disableAppOpenForground = false;

        rig.Ads.ShowGamePlayInterstitial();
        rig.Host.RunFor(2.1f);
        Assert.True(rig.CloseShowing());
        rig.Host.RunFor(8f); // past the flag's reset: still no advert
        Assert.Null(rig.Showing);
        Assert.False(e.Logger.Contains(" before appopen onpuased activity"));

        rig.Host.Focused = false;
        rig.Host.RunFor(0.5f);
        rig.Host.Focused = true;
        // The advert is due one second after focus returns: none at 0.9 s, one at 1.1 s.
        rig.Host.RunFor(0.9f);
        Assert.Null(rig.Showing); // a second after the return
        rig.Host.RunFor(0.2f);
        Assert.Equal(AdFormat.AppOpen, rig.Direct!.Showing?.Format);
        Assert.True(e.Logger.Contains("appopen onpuased activity", LogLevel.Error));
    }

    // The two networks under the ad manager's priorities --------------------------------------------------

    public enum Net { Mediation, Direct, None }

    /// <summary>
    /// The columns are the request, whether the direct network goes first, whether mediation and
    /// the direct network can fill, and the expected source. For example, rewarded with false,
    /// false, true asks mediation first, finds nothing loaded there and falls back to the direct
    /// network. Gameplay interstitials have no switch set here, so their rows vary only in what is
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData("menu interstitial", true, true, true, Net.Direct)]      // the direct network first for menus
    [InlineData("menu interstitial", false, true, true, Net.Mediation)]
    [InlineData("menu interstitial", true, true, false, Net.Mediation)] // nothing held directly: the mediation one
    [InlineData("gameplay interstitial", false, true, true, Net.Mediation)]
    [InlineData("gameplay interstitial", false, false, true, Net.Direct)] // the mediation one is not ready
    [InlineData("rewarded", false, true, true, Net.Mediation)]
    [InlineData("rewarded", true, true, true, Net.Direct)]
    [InlineData("rewarded", false, false, true, Net.Direct)]
    [InlineData("rewarded", false, false, false, Net.None)]
    public void EachFullScreenRequest_TriesTheNetworksInItsOrder(string request, bool directFirst, bool mediationReady, bool directReady, Net expected)
    {
        // A fill of 0 makes every load of that kind fail, which is how a network is kept from
        // being ready.
        using var rig = new AdRig(
            tune: m => { if (!mediationReady) m.Interstitial.Fill = m.Rewarded.Fill = 0; },
            withDirect: true,
            tuneDirect: d => { if (!directReady) d.Interstitial.Fill = d.Rewarded.Fill = 0; });
        rig.RunUntilLoaded();
        rig.Ads.mainMenuAdmobPriorty = directFirst;
        rig.Ads.admobRewardedPriorty = directFirst;
        switch (request)
        {
            case "menu interstitial": rig.Ads.ShowMainMenuInterstitial(); break;
            case "gameplay interstitial": rig.Ads.ShowGamePlayInterstitial(); break;
            default: rig.Ads.ShowRewardedAd(); break;
        }
        // Mediation is looked at first, so Direct is reported only when mediation has nothing up.
        var shown = rig.Network.Showing is not null ? Net.Mediation : rig.Direct!.Showing is not null ? Net.Direct : Net.None;
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// The switch picks the first choice, but a mediation banner that never filled gives way to the
    /// direct one, as the middle row shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, Net.Mediation)]
    [InlineData(true, false, Net.Direct)] // the mediation banner has not loaded: the direct one
    [InlineData(false, true, Net.Direct)]
    public void TheGameplayBanner_ComesFromTheNetworkItsSwitchPicks(bool mediationFirst, bool mediationLoaded, Net expected)
    {
        using var rig = new AdRig(tune: m => { if (!mediationLoaded) m.Banner.Fill = 0; }, withDirect: true);
        rig.RunUntilLoaded();
        rig.Ads.GPmaxTopBannerPriorty = mediationFirst;
        rig.Ads.GPInvokeBanner();
        rig.Host.RunFor(1.2f);
        bool mediation = rig.Network.IsViewShowing(AdsIDS.MaxBannerAdId);
        // The pattern is also false when no direct banner was ever created.
        bool direct = rig.Admob!.admobBanner is { IsShowing: true };
        Assert.Equal(expected, mediation ? Net.Mediation : direct ? Net.Direct : Net.None);
        Assert.False(mediation && direct, "one top banner at a time");
        // Checks the corner of the direct banner only; in the mediation row both sides are the
        // same constant.
        Assert.Equal(AdPosition.TopRight, expected == Net.Direct ? rig.Admob.admobBanner!.Position : AdPosition.TopRight);
    }

    /// <summary>
    /// Mediation has no interstitial or rewarded advert to offer, so any advert seen would have to
    /// be a direct one. The switch is turned off after start-up, when the direct network already
    /// holds adverts, so it has to block showing what is held as well as requesting more.
    /// </summary>
    [Fact]
    public void WithTheDirectNetworkSwitchedOff_ItIsNeverAsked()
    {
        using var rig = new AdRig(tune: m => m.Interstitial.Fill = m.Rewarded.Fill = 0, withDirect: true);
        rig.RunUntilLoaded();
        rig.Ads.disableAdmobAds = true;
        int loads = Count(rig, "Loading the interstitial ad.");
        rig.Ads.ShowGamePlayInterstitial();
        rig.Ads.ShowMainMenuInterstitial();
        rig.Ads.ShowRewardedAd();
        Assert.Null(rig.Showing);
        // An unchanged count means that none of the three requests started a direct interstitial
        // load.
        Assert.Equal(loads, Count(rig, "Loading the interstitial ad."));
    }
}
