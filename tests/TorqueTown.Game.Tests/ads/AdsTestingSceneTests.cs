/*
 * Walks the advert test scene from one button to the next in a single long run, with both
 * simulated networks filling every request. The scene itself makes the managers, so the test loads
 * it first, then swaps in short timings and sets its own priority switches. Each press is judged
 * by which network has an advert or banner up, by the log, or by the active scene. Steps build on
 * each other: a full-screen advert has to be closed, and its successor loaded, before the next
 * press.
 */
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Platform.Ads;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Ads;

/// <summary>The advert test scene as a tester uses it: every button, with adverts of both networks.</summary>
public class AdsTestingSceneTests
{
    [Fact]
    public void EveryButton_DoesItsJob_WithAdvertsOfBothNetworks()
    {
        using var host = new EngineHost();
        // Subscribers are held statically and outlive a host, so handlers left by an earlier test
        // are dropped before this one starts.
        MaxAdManager.ResetRewardedSubscribers();
        AdmobManager.ResetSubscribers();
        host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(host.Engine);
        Assert.Equal(1, host.Engine.Scenes.GetBuildIndex(AdsTestingScene.Name));
        SceneManager.LoadScene(AdsTestingScene.Name);
        host.Step(1);
        var ads = MaxAdManager.Instance!;
        var admob = ads.admobManager!;
        var mediation = ads.Network;
        var direct = admob.Network;
        // The managers exist only once the scene has loaded, so their networks cannot be
        // configured any earlier.
        mediation.Configure(new NetworkSimulation
        {
            InitSeconds = 0.1f,
            Interstitial = new() { Fill = 1, LoadSeconds = 0.3f, ShowSeconds = 1f },
            Rewarded = new() { Fill = 1, LoadSeconds = 0.3f, ShowSeconds = 1f },
            Banner = new() { Fill = 1, LoadSeconds = 0.2f },
            MRec = new() { Fill = 1, LoadSeconds = 0.2f },
            AppOpen = new() { Fill = 1, LoadSeconds = 0.3f, ShowSeconds = 1f },
        });
        direct.Configure(AdRig.FastDirect());
        host.RunUntil(() => RemoteConfig_Script.Instance!.Finished, "the remote switches are applied");
        // Covers the staggered start-up: initialisation at about 3.6 s, then the rewarded load 9 s
        // later taking 0.3 s, ends near 12.9 s.
        host.RunFor(15f);
        // The test's own order of networks, whatever the remote values said.
        (ads.mainMenuAdmobPriorty, ads.gamePlayMaxPriorty, ads.admobRewardedPriorty) = (true, true, false);
        (ads.maxTopBannerPriorty, ads.GPmaxTopBannerPriorty, ads.maxBigBannerPriorty, ads.maxAppOpenPriorty) = (true, false, false, false);
        ads.disableallads10 = false;
        ads.disableAdmobAds = false;
        ads.enabletopbanner = false;

        Button B(string name) => GameObject.Find("AdsTestingCanvas/" + name)!.GetComponent<Button>()!;
        FullScreenAd? Up() => mediation.Showing ?? direct.Showing;
        // The waits follow the slower network: the direct rewarded advert shows for 3 s, and its
        // next load takes 0.5 s. The second network is asked to close only if the first had
        // nothing to close.
        void Close()
        {
            host.RunFor(3.1f); // past every countdown
            Assert.True(mediation.CloseShowing() || direct.CloseShowing());
            host.RunFor(0.6f); // the next advert of the kind loads
        }

        // The menu switch puts the direct network first, while the gameplay and rewarded switches
        // leave the next two requests to mediation.
        Assert.True(B("Main-menu interstitial").Press());
        Assert.Equal(AdFormat.Interstitial, direct.Showing?.Format);
        Close();
        B("Gameplay interstitial").Press();
        Assert.Equal(AdFormat.Interstitial, mediation.Showing?.Format);
        Close();
        B("Rewarded").Press();
        Assert.Equal(AdFormat.Rewarded, mediation.Showing?.Format);
        Close();
        Assert.True(host.Engine.Logger.Contains("Rewarded Givne"));
        // Flipping this switch is what moves the second rewarded request to the direct network;
        // both have one loaded by now.
        ads.admobRewardedPriorty = true;
        B("Second rewarded").Press();
        Assert.Equal(AdFormat.Rewarded, direct.Showing?.Format);
        Close();
        Assert.True(host.Engine.Logger.Contains("Rewarded Done ha bhai"));

        B("Menu banner").Press();
        host.RunFor(1.2f);
        Assert.True(mediation.IsViewShowing(AdsIDS.MaxBannerAdId));
        // The gameplay switch picks the direct banner, so the mediation banner from the menu has
        // to disappear as the new one arrives.
        B("Gameplay banner").Press();
        host.RunFor(0.5f);
        Assert.False(mediation.IsViewShowing(AdsIDS.MaxBannerAdId));
        Assert.True(admob.admobBanner!.IsShowing);
        B("Medium rectangle").Press();
        host.RunFor(0.5f);
        Assert.True(admob.bigBannerViewBig!.IsShowing);
        Assert.False(admob.admobBanner.IsShowing);
        B("Hide banners").Press();
        host.Step(1);
        Assert.Empty(mediation.VisibleViews);
        Assert.DoesNotContain(direct.Views, v => v.IsShowing);

        B("App-open").Press();
        Assert.Equal(AdFormat.AppOpen, direct.Showing?.Format);
        Close();

        B("Lucky wheel").Press();
        Assert.True(ads.isShowingAd);

        B("Log switches").Press();
        Assert.True(host.Engine.Logger.Contains("max mainMenuAdmobPriorty True", LogLevel.Error));
        Assert.True(host.Engine.Logger.Contains("vale of player gptime ", LogLevel.Error));

        B("Network state").Press();
        var debugger = mediation.GetComponent<MediationDebugger>()!;
        Assert.True(debugger.IsOpen);
        Assert.Contains("Mediation network", debugger.Words);
        Assert.Contains($"Direct network {direct.Settings.NetworkName}: initialised", debugger.Words);
        // The panel may describe the networks but must not print the advert unit's identifier.
        Assert.DoesNotContain(AdsIDS.MaxInterstitialAdID, debugger.Words);
        debugger.CloseButton.Press();
        Assert.False(debugger.IsOpen);

        host.Step(1);
        var log = GameObject.Find("AdsTestingCanvas/Log/Lines")!.GetComponent<Text>()!;
        Assert.Contains("! vale of player gptime", log.Value); // the newest lines, errors marked

        B("Gameplay test scene").Press();
        host.Step(2);
        Assert.Equal(AdsTestingScene.GameplayTestName, SceneManager.GetActiveScene().Name);
        GameObject.Find("GpSceneCanvas/Back")!.GetComponent<Button>()!.Press();
        host.Step(2);
        Assert.Equal(AdsTestingScene.Name, SceneManager.GetActiveScene().Name);
        Assert.Same(ads, MaxAdManager.Instance); // kept across both loads

        GameObject.Find("AdsTestingCanvas/Open world")!.GetComponent<Button>()!.Press();
        // Waits for both conditions, because the gameplay scene can be active while the loading
        // screen is still up. The limit is 20 s.
        host.RunUntil(() => SceneManager.GetActiveScene().Name == GameplayScene.Name && SceneLoader.Instance is { IsLoading: false }, "the open world comes up behind the loading screen", 20f);
        Assert.True(Up() is null, $"{Up()?.Format} up in the open world");
    }
}
