/*
 * Covers the small components that ask for adverts when a panel opens or closes, along with the
 * start-up text and the move from the start scene to the world. Most tests build an inactive
 * object, add the component, set its fields and then activate it, because activation is what sets
 * the component going. Time is then stepped to just before and just after each expected moment,
 * and the result is read from the rig's networks or from the scene. The last test uses the real
 * scene list instead of a hand-made panel.
 */
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Platform.Ads;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Ads;

public class PlacementTests
{
    [Fact]
    public void LoadingText_ShowsEachTextThreeSeconds_AndKeepsTheLast()
    {
        using var host = new EngineHost();
        var canvas = UiFactory.Canvas();
        var label = UiFactory.Label(canvas.Transform, "t", "");
        var go = new GameObject("loading");
        // The object stays inactive until the label and the strings are in place, since the first
        // text is written as soon as it is activated.
        go.SetActive(false);
        var lt = go.AddComponent<LoadingText>();
        lt.text = label;
        lt.loadingStrings = ["a", "b", "c", "d", "e"];
        go.SetActive(true);
        Assert.Equal("a", label.Value);
        var seen = new List<(float t, string v)>();
        // The fifth text arrives at 12 s and the loop runs for 16 s of frames, so a component that
        // wrapped round to "a" would add a sixth entry and fail.
        for (int i = 0; i < 60 * 16; i++)
        {
            host.Step(1);
            // Records a text only when it differs from the last one seen, together with the time
            // of the change.
            if (seen.Count == 0 || seen[^1].v != label.Value) seen.Add((Time.GameTime, label.Value));
        }
        Assert.Equal(["a", "b", "c", "d", "e"], seen.Select(s => s.v));
        // With three seconds per text, entry 1 appears at 3 s and entry 4 at 4 × 3 = 12 s.
        Assert.Equal(3f, seen[1].t, 1);
        Assert.Equal(12f, seen[4].t, 1);
    }

    [Fact]
    public void InterstitialPanel_AsksEveryTimeItOpens()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        var panel = new GameObject("panel");
        panel.SetActive(false);
        panel.AddComponent<ShowInterOnEnable>();
        int asked = 0;
        // A show request leaves this log line, so counting it counts the requests.
        rig.Host.Engine.Logger.Written += e => { if (e.Text == "Showing...") asked++; };
        panel.SetActive(true);
        rig.Host.RunFor(2.1f);
        rig.Network.CloseShowing(); // the next interstitial loads on dismissal
        panel.SetActive(false);
        rig.Host.RunFor(1f);
        panel.SetActive(true);
        Assert.Equal(2, asked);
        Assert.Equal(AdFormat.Interstitial, rig.Network.Showing?.Format);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DelayedInterstitialPanel_ShowsTheLoadingOverlayTwoRealSeconds_ThenTheAdvert_AndNothingOffline(bool online)
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        // Both cases have an advert loaded, so the connection alone decides the outcome.
        rig.Host.Engine.Application.ReachabilityOverride = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var overlay = new GameObject("loadingAd");
        overlay.SetActive(false);
        var panel = new GameObject("panel");
        panel.SetActive(false);
        panel.AddComponent<showadd>().loadingAd = overlay;
        Time.TimeScale = 0.1f; // a mission offer's slow motion: the wait is in real seconds all the same
        panel.SetActive(true);
        Assert.Equal(online, overlay.ActiveSelf);
        // At a time scale of 0.1, a two-second wait in game time would last 20 real seconds. The
        // overlay going away between 1.9 s and 2.1 s shows that the wait ignores the scale.
        rig.Host.RunFor(1.9f);
        Assert.Equal(online, overlay.ActiveSelf);
        Assert.Null(rig.Network.Showing);
        rig.Host.RunFor(0.2f);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(online ? AdFormat.Interstitial : null, rig.Network.Showing?.Format);
    }

    [Fact]
    public void DelayedInterstitialPanel_ClosedDuringTheWait_TakesTheOverlayWithIt_AndAsksForNoAdvert()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        rig.Host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var overlay = new GameObject("loadingAd");
        var panel = new GameObject("panel");
        panel.SetActive(false);
        panel.AddComponent<showadd>().loadingAd = overlay;
        panel.SetActive(true);
        rig.Host.RunFor(1f);
        // Closes the panel one second into the two-second wait. The further two seconds below
        // carry on past the moment at which the advert would have been requested.
        panel.SetActive(false);
        Assert.False(overlay.ActiveSelf);
        rig.Host.RunFor(2f);
        Assert.Null(rig.Network.Showing);
    }

    [Fact]
    public void StartUpPanel_ShowsTheRectangleAtFiveSeconds_AndAnAppOpenAdvertAtSix_AndTakesTheRectangleAwayOnClose()
    {
        // The direct network has to be present, because the rectangle and the app-open advert here
        // are both expected from it.
        using var rig = new AdRig(withDirect: true);
        rig.RunUntilLoaded();
        var panel = new GameObject("startup");
        panel.SetActive(false);
        panel.AddComponent<StartUpMRec>();
        panel.SetActive(true);
        // The checks fall at 4.9, 5.1, 5.6 and 6.1 s. The rectangle is created between the first
        // two, is visible at the third, and the app-open advert is up by the fourth.
        rig.Host.RunFor(4.9f);
        Assert.Null(rig.Admob!.bigBannerViewBig);
        rig.Host.RunFor(0.2f);
        Assert.NotNull(rig.Admob.bigBannerViewBig); // the direct network's rectangle comes first by default
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Admob.bigBannerViewBig!.IsShowing);
        Assert.Null(rig.Showing);
        rig.Host.RunFor(0.5f);
        Assert.Equal(AdFormat.AppOpen, rig.Direct!.Showing?.Format);
        rig.Host.RunFor(1.1f);
        // Closed through the rig, since this advert belongs to the direct network and not to
        // rig.Network.
        rig.CloseShowing();
        panel.SetActive(false);
        Assert.False(rig.Admob.bigBannerViewBig.IsShowing);
    }

    [Fact]
    public void RectanglePanel_ClosedInAGameplayScene_HidesTheRectangleAndShowsTheGameplayBanner()
    {
        using var rig = new AdRig();
        var e = rig.Host.Engine;
        e.Scenes.Register("Start", _ => null);
        e.Scenes.Register("Menu", _ => null);
        e.Scenes.Register("Gameplay", _ => null);
        SceneManager.LoadScene("Gameplay");
        rig.RunUntilLoaded();
        // This rig has no direct network, so both priorities point to the mediation network, where
        // the two views can be observed.
        rig.Ads.maxBigBannerPriorty = true;
        rig.Ads.GPmaxTopBannerPriorty = true;
        var panel = new GameObject("panel");
        panel.SetActive(false);
        panel.AddComponent<TorqueTown.Ads.ShowMRec>();
        panel.SetActive(true);
        rig.Host.Step(1);
        Assert.True(rig.Network.IsViewShowing(AdsIDS.MaxMRecAdId));
        panel.SetActive(false);
        // The banner comes up about a second after it is asked for, so the check has to wait.
        rig.Host.RunFor(1.1f);
        Assert.False(rig.Network.IsViewShowing(AdsIDS.MaxMRecAdId));
        Assert.True(rig.Network.IsViewShowing(AdsIDS.MaxBannerAdId));
    }

    [Fact]
    public void StartScene_MovesOnToTheWorldAfterThreeSeconds_BehindALoadingScreenWhoseBarMoves()
    {
        using var host = new EngineHost();
        // The subscriber list is static and may still hold handlers from an earlier test in the
        // same process.
        MaxAdManager.ResetRewardedSubscribers();
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(0);
        host.Step(1);
        Assert.Equal(StartScene.Name, SceneManager.GetActiveScene().Name);
        Assert.NotNull(MaxAdManager.Instance);
        Assert.Equal(StartScene.LoadingTexts[0], GameObject.Find("LoadingText")!.GetComponent<Text>()!.Value);

        host.RunFor(2.9f);
        Assert.Equal(StartScene.Name, SceneManager.GetActiveScene().Name);
        var fills = new List<float>();
        // The condition is also the probe: on each poll it notes the bar's fill while a load is
        // running. It ends when the world is the active scene and the loader has finished, since
        // the scene can become active before the screen is gone.
        host.RunUntil(() =>
        {
            if (SceneLoader.Instance is { IsLoading: true } l) fills.Add(l.ProgressBar.FillAmount);
            return SceneManager.GetActiveScene().Name == GameplayScene.Name && SceneLoader.Instance is { IsLoading: false };
        }, "the loading screen has brought up the open world", 10f);
        // A bar that merely jumped from empty to full would give two distinct values, so three are
        // required.
        Assert.True(fills.Distinct().Count() >= 3, $"the bar showed {string.Join(", ", fills.Distinct())}");
        Assert.False(SceneLoader.Instance!.Screen.ActiveSelf);
        Assert.NotNull(MaxAdManager.Instance); // kept across the load
        Assert.NotNull(GameObject.Find("World"));
    }
}
