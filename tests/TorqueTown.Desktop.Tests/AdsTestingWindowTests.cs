/*
 * Drives the advert test panel and the focus-return advert in a real window and checks the results
 * by state, pixels and log. The first test steps the engine itself: it fixes the adverts' timing
 * and the priorities between the mediation and direct networks, then clicks button after button,
 * each step starting from the screen the last one left. The second hands control to
 * WindowHost.Run, so its steps advance from callbacks that share a phase counter. Near and Share
 * turn screenshots into colour checks, and Driver gives the second test a call each frame.
 */
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Ads;
using TorqueTown.Scenes;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

/// <summary>The advert test panel driven with the real pointer: every button, and both networks' adverts on the screen in their own looks.</summary>
[Collection("Window")]
public sealed class AdsTestingWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Each channel must lie within the tolerance by itself and alpha is ignored: a red of 0.85
    /// against 1 is 0.15 off and fails, however well green and blue match.
    /// </summary>
    private static bool Near(EColor c, EColor want, float tolerance = 0.12f) =>
        MathF.Abs(c.R - want.R) < tolerance && MathF.Abs(c.G - want.G) < tolerance && MathF.Abs(c.B - want.B) < tolerance;

    /// <summary>Share of sampled pixels of a UI rectangle that are near a colour.</summary>
    private static float Share(ScreenImage shot, UiRect r, EColor want)
    {
        int near = 0, all = 0;
        // The 4-pixel margin keeps the edges out of the count and the step of 3 keeps it cheap: a
        // 320 by 50 banner gives 104 by 14 samples, 1456 in all.
        for (int y = (int)r.Y + 4; y < (int)r.YMax - 4; y += 3)
            for (int x = (int)r.X + 4; x < (int)r.XMax - 4; x += 3)
            {
                all++;
                if (Near(shot.PixelFromBottom(x, y), want)) near++;
            }
        // A rectangle of 8 pixels or less on a side yields no samples and counts as no match,
        // instead of dividing zero by zero.
        return all == 0 ? 0f : near / (float)all;
    }

    [SkippableFact]
    public void Every_button_works_in_the_window_and_both_networks_show_their_adverts()
    {
        var why = XTest.Unavailable();
        Skip.If(why is not null, why);
        var (host, system) = fixture.BeginAtReferenceSize();
        using var _ = host;
        host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(AdsTestingScene.Name);
        host.Step(2);
        var ads = MaxAdManager.Instance!;
        var admob = ads.admobManager!;
        var mediation = ads.Network;
        var direct = admob.Network;
        // Every advert fills, and quickly: the test is about what the panel does and shows.
        var m = mediation.Settings;
        // The loop writes through k into the network's own settings. The ShowSeconds of 1 is what
        // the 1.2 s waits further down are measured against.
        foreach (var k in new[] { m.Interstitial, m.Rewarded, m.Banner, m.MRec, m.AppOpen }) (k.Fill, k.LoadSeconds, k.DisplayFailure, k.ShowSeconds) = (1, 0.3f, 0, 1f);
        var d = direct.Settings;
        foreach (var k in new[] { d.Interstitial, d.Rewarded, d.Banner, d.MRec, d.AppOpen }) (k.Fill, k.LoadSeconds, k.DisplayFailure, k.ShowSeconds) = (1, 0.3f, 0, 1f);
        // The switches must be in before the priorities are set by hand below, or they could land
        // on top of them.
        host.RunUntil(() => RemoteConfig_Script.Instance!.Finished, "the remote switches are applied");
        host.RunUntil(() => ads.Network.IsRewardedAdReady(AdsIDS.MaxRewardedAdID) && admob.rewardedAd is not null && admob.interstitial is not null,
            "both networks hold their full-screen adverts", 40f);
        host.RunFor(1.5f); // past the start-up rectangle and app-open of the panel
        // A direct advert left from the start-up is let run past its ShowSeconds and closed, so
        // that the first click meets a bare panel.
        if (direct.Showing is not null) { host.RunFor(1.2f); direct.CloseShowing(); }
        admob.HideBigBanner();
        (ads.mainMenuAdmobPriorty, ads.gamePlayMaxPriorty, ads.admobRewardedPriorty) = (true, true, false);
        (ads.maxTopBannerPriorty, ads.GPmaxTopBannerPriorty, ads.maxBigBannerPriorty, ads.maxAppOpenPriorty) = (true, false, false, false);
        // With the priorities above, the direct network serves the main-menu interstitial, the
        // gameplay banner, the rectangle and app-open; mediation serves the gameplay interstitial,
        // the rewarded advert and the menu banner.
        ads.enabletopbanner = false;

        void ClickAt(UiRect r) => PointerClick.At(host, r.Center);
        // Looks the button up at each click, so it works again after a scene change, but only for
        // buttons under AdsTestingCanvas.
        void Click(string button) => ClickAt(GameObject.Find("AdsTestingCanvas/" + button)!.GetComponent<Button>()!.RectTransform.ScreenRect);
        // Runs past the one second of ShowSeconds, clicks the close button of the overlay on the
        // network's own object, and demands that nothing is showing before the next step.
        void CloseWithThePointer(IAdSurface network)
        {
            host.RunFor(1.2f);
            var overlay = ((Behaviour)network).GetComponent<AdOverlay>()!;
            ClickAt(overlay.CloseButton.RectTransform.ScreenRect);
            Assert.Null(network.Screen.Showing);
            host.RunFor(0.6f);
        }
        var centre = new UiRect(540f, 300f, 200f, 120f);

        // Banners: the mediation banner at the top right, the direct rectangle at the bottom left.
        Click("Menu banner");
        host.RunFor(0.6f);
        Click("Medium rectangle");
        host.RunFor(0.6f);
        Click("Menu banner"); // the rectangle hid the banner; the menu banner comes back beside it
        host.RunFor(0.6f);
        Assert.True(mediation.IsViewShowing(AdsIDS.MaxBannerAdId));
        Assert.True(admob.bigBannerViewBig!.IsShowing);
        var panel = fixture.Shoot(host, system, "adverts-panel-with-banner-and-rectangle");
        var dl = direct.Look.Colors;
        // UI coordinates start at the bottom left, so y 0 is the lower edge; the banner's 670 + 50
        // reaches the upper edge at 720.
        Assert.True(Share(panel, new UiRect(0f, 0f, 300f, 250f), dl.Rectangle) > 0.5f, "the direct rectangle is not drawn at the bottom left");
        Assert.True(Share(panel, new UiRect(960f, 670f, 320f, 50f), mediation.Look.Colors.Banner) > 0.5f, "the mediation banner is not drawn at the top right");

        Click("Main-menu interstitial");
        Assert.Equal(AdFormat.Interstitial, direct.Showing?.Format);
        host.RunFor(0.3f);
        var directInter = fixture.Shoot(host, system, "adverts-direct-interstitial");
        Assert.True(Share(directInter, centre, dl.Interstitial) > 0.6f, "the direct interstitial's creative is not in the middle");
        // A corner patch away from the creative shows the backdrop, which the sample in the middle
        // cannot.
        Assert.True(Share(directInter, new UiRect(20f, 20f, 200f, 60f), dl.Backdrop) > 0.6f, "the direct network's light backdrop is missing");
        CloseWithThePointer(direct);

        Click("Gameplay interstitial");
        Assert.Equal(AdFormat.Interstitial, mediation.Showing?.Format);
        host.RunFor(0.3f);
        var mediationInter = fixture.Shoot(host, system, "adverts-mediation-interstitial");
        Assert.True(Share(mediationInter, centre, mediation.Look.Colors.Interstitial) > 0.6f, "the mediation interstitial's creative is not in the middle");
        CloseWithThePointer(mediation);

        Click("Rewarded");
        Assert.Equal(AdFormat.Rewarded, mediation.Showing?.Format);
        host.RunFor(1.2f);
        fixture.Shoot(host, system, "adverts-mediation-rewarded");
        CloseWithThePointer(mediation);
        // The reward is checked through the log, so the text must match the logged spelling letter
        // for letter.
        Assert.True(host.Engine.Logger.Contains("Rewarded Givne"));

        ads.admobRewardedPriorty = true;
        Click("Second rewarded");
        Assert.Equal(AdFormat.Rewarded, direct.Showing?.Format);
        host.RunFor(1.2f);
        var directRewarded = fixture.Shoot(host, system, "adverts-direct-rewarded");
        Assert.True(Share(directRewarded, centre, dl.Rewarded) > 0.6f, "the direct rewarded advert is not drawn");
        CloseWithThePointer(direct);
        Assert.True(host.Engine.Logger.Contains("Rewarded Done ha bhai"));

        Click("Gameplay banner");
        host.RunFor(0.6f);
        Assert.True(admob.admobBanner!.IsShowing);
        // Both banners use the same top-right spot, so the mediation one must have gone for the
        // direct one to be seen there.
        Assert.False(mediation.IsViewShowing(AdsIDS.MaxBannerAdId));
        var gpBanner = fixture.Shoot(host, system, "adverts-direct-banner");
        Assert.True(Share(gpBanner, new UiRect(960f, 670f, 320f, 50f), dl.Banner) > 0.5f, "the direct banner is not drawn at the top right");

        Click("Hide banners");
        host.Step(2);
        Assert.Empty(mediation.VisibleViews);
        Assert.DoesNotContain(direct.Views, v => v.IsShowing);

        // With the mediation rectangle first, the same button brings the mediation network's rectangle.
        ads.maxBigBannerPriorty = true;
        Click("Medium rectangle");
        host.RunFor(0.6f);
        Assert.True(mediation.IsViewShowing(AdsIDS.MaxMRecAdId));
        Assert.False(admob.bigBannerViewBig.IsShowing);
        var mediationRect = fixture.Shoot(host, system, "adverts-mediation-rectangle");
        Assert.True(Share(mediationRect, new UiRect(0f, 0f, 300f, 250f), mediation.Look.Colors.Rectangle) > 0.5f, "the mediation rectangle is not drawn at the bottom left");
        Click("Hide banners");
        host.Step(2);
        Assert.Empty(mediation.VisibleViews);
        ads.maxBigBannerPriorty = false;

        Click("App-open");
        Assert.Equal(AdFormat.AppOpen, direct.Showing?.Format);
        host.RunFor(0.3f);
        var appOpen = fixture.Shoot(host, system, "adverts-direct-app-open");
        Assert.True(Share(appOpen, centre, dl.AppOpen) > 0.6f, "the direct app-open advert is not drawn");
        CloseWithThePointer(direct);

        // The mediation app-open advert, loaded as the start-up would load it with its network first.
        ads.maxAppOpenPriorty = true;
        ads.InvokeAppOpen();
        host.RunUntil(() => mediation.IsAppOpenAdReady(AdsIDS.MaxAppOpenAdId), "the mediation app-open advert loads");
        Click("App-open");
        Assert.Equal(AdFormat.AppOpen, mediation.Showing?.Format);
        Assert.Null(direct.Showing);
        host.RunFor(0.3f);
        var mediationAppOpen = fixture.Shoot(host, system, "adverts-mediation-app-open");
        Assert.True(Share(mediationAppOpen, centre, mediation.Look.Colors.AppOpen) > 0.6f, "the mediation app-open advert is not drawn");
        CloseWithThePointer(mediation);
        ads.maxAppOpenPriorty = false;

        Click("Network state");
        var debugger = mediation.GetComponent<MediationDebugger>()!;
        Assert.True(debugger.IsOpen);
        host.RunFor(0.6f);
        fixture.Shoot(host, system, "adverts-debugger");
        ClickAt(debugger.CloseButton.RectTransform.ScreenRect);
        Assert.False(debugger.IsOpen);

        Click("Log switches");
        // The expected False is the value set near the top of the test, so the log line has to
        // carry the live switch.
        Assert.True(host.Engine.Logger.Contains("max GPmaxTopBannerPriorty False", LogLevel.Error));
        Click("Lucky wheel");
        Assert.True(ads.isShowingAd);
        host.RunUntil(() => GameObject.Find("LuckyWheelCanvas") is { ActiveInHierarchy: true }, "the lucky wheel opens over the panel");
        host.RunFor(0.3f);
        fixture.Shoot(host, system, "adverts-panel-lucky-wheel");
        // Closed before any prize, the wheel brings the gameplay interstitial on its way out.
        ClickAt(GameObject.Find("LuckyWheelCanvas/Side/CloseButton")!.GetComponent<Button>()!.RectTransform.ScreenRect);
        Assert.Equal(AdFormat.Interstitial, mediation.Showing?.Format);
        CloseWithThePointer(mediation);
        host.RunUntil(() => GameObject.Find("LuckyWheelCanvas") is null, "the lucky wheel closes after its interstitial");

        Click("Gameplay test scene");
        host.Step(3);
        Assert.Equal(AdsTestingScene.GameplayTestName, SceneManager.GetActiveScene().Name);
        host.RunFor(0.6f);
        fixture.Shoot(host, system, "adverts-gameplay-test-scene");
        // Back stands on another canvas, out of reach of Click, so it is found by its full path.
        ClickAt(GameObject.Find("GpSceneCanvas/Back")!.GetComponent<Button>()!.RectTransform.ScreenRect);
        host.Step(3);
        Assert.Equal(AdsTestingScene.Name, SceneManager.GetActiveScene().Name);

        Click("Open world");
        // The scene's name can match while the loading screen is still up, so both have to hold; a
        // missing loader counts as not ready.
        host.RunUntil(() => SceneManager.GetActiveScene().Name == GameplayScene.Name && TorqueTown.Platform.SceneLoader.Instance is { IsLoading: false },
            "the open world comes up behind the loading screen", 30f);
    }

    /// <summary>Runs a step of the test each frame the game runs (none run while it is paused).</summary>
    private sealed class Driver : Behaviour
    {
        public Action? Step;
        protected override void Update() => Step?.Invoke();
    }

    /// <summary>
    /// WindowHost.Run blocks until the game quits, so the whole scenario is wired up beforehand:
    /// the driver starts it, pause changes move it on, and the logged screenshot ends it.
    /// </summary>
    [SkippableFact]
    public void The_window_regaining_the_focus_brings_an_app_open_advert_a_second_later()
    {
        Skip.If(!fixture.HasDisplay, WindowFixture.NoDisplayReason);
        var why = XTest.Unavailable();
        Skip.If(why is not null, why);
        var folder = Path.Combine(Path.GetTempPath(), "torquetown-foreground-" + Guid.NewGuid().ToString("N")[..8]);
        var engine = new TorqueTown.Engine.Engine(folder, TorqueTown.GameInfo.Identity.FindContentFolder(), TorqueTown.GameInfo.Identity);
        engine.Logger.Console = false;
        _ = fixture.Window; // open, with the focus
        // Read while the game window has the focus, since this handle is what gives the focus back
        // later.
        var game = XTest.FocusedWindow();
        engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(engine);
        var ads = AdServices.Ensure();
        var direct = ads.admobManager!.Network;
        ads.Network.Configure(new NetworkSimulation { InitSeconds = 0.1f });
        var fast = direct.Settings;
        fast.InitSeconds = 0.1f;
        (fast.AppOpen.Fill, fast.AppOpen.LoadSeconds, fast.AppOpen.DisplayFailure, fast.AppOpen.ShowSeconds) = (1, 0.3f, 0, 2f);
        // A gameplay scene (build index 3): the first scene of the build never brings one.
        SceneManager.LoadScene(AdsTestingScene.GameplayTestName);

        // The steps: 0 waits for the app-open advert, 1 has sent the window to the background, 2 is
        // in the background, 3 is back, 4 has the advert up and its screenshot asked for.
        int phase = 0;
        double resumedAt = 0, shownAt = 0;
        AdFormat? shownFormat = null;
        bool shownByDirect = false;
        string? shot = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var driverGo = new GameObject("ForegroundDriver");
        GameObject.DontDestroyOnLoad(driverGo);
        driverGo.AddComponent<Driver>().Step = () =>
        {
            // Waits until the remote switches are in, an app-open advert is ready and no advert is
            // flagged as showing. The phase check then stops the step from running twice.
            if (phase != 0 || RemoteConfig_Script.Instance is not { Finished: true } || !AppOpenAdManager.Instance.IsAdAvailable || ads.isShowingAd) return;
            (ads.disableAppOpenForground, ads.disableallads10, ads.maxAppOpenPriorty) = (false, false, false);
            // Set before the focus moves, so that a pause raised at once already finds step 1.
            phase = 1;
            XTest.FocusDesktop();
        };
        // The same event means different things by step: a pause in step 1 is the lost focus, one
        // in step 3 is the advert. A change that does not fit the step is ignored.
        engine.ApplicationPause.Changed += paused =>
        {
            if (phase == 1 && paused)
            {
                phase = 2;
                // The player comes back to the window half a second later.
                new Thread(() => { Thread.Sleep(500); XTest.Focus(game); }) { IsBackground = true }.Start();
            }
            else if (phase == 2 && !paused)
            {
                phase = 3;
                resumedAt = clock.Elapsed.TotalSeconds;
            }
            else if (phase == 3 && paused)
            {
                // The advert's own pause: it is on the screen now.
                phase = 4;
                shownAt = clock.Elapsed.TotalSeconds;
                // Read at this moment, since the advert may be gone by the time the checks after
                // Run are made.
                shownFormat = direct.Showing?.Format;
                shownByDirect = direct.Showing is not null;
                // The game's own screenshot key, pressed over the advert.
                new Thread(() =>
                {
                    // Sleeping on a separate thread lets the game go on drawing the advert, and
                    // the key is held for 150 ms so that a frame can see it down.
                    Thread.Sleep(400);
                    XTest.Key(0xFFC9, true);
                    Thread.Sleep(150);
                    XTest.Key(0xFFC9, false);
                }) { IsBackground = true }.Start();
            }
        };
        engine.Logger.Written += e =>
        {
            // Takes only a screenshot logged in step 4; cutting the prefix off leaves the path,
            // and quitting lets Run return.
            if (phase != 4 || !e.Text.StartsWith("Screenshot saved: ", StringComparison.Ordinal)) return;
            shot = e.Text["Screenshot saved: ".Length..].Trim();
            engine.Application.Quit();
        };
        // Should a step never come, the run still ends, and the checks below name the step.
        using var guard = new Timer(_ => engine.Application.Quit(), null, TimeSpan.FromSeconds(40), Timeout.InfiniteTimeSpan);
        try
        {
            // The checks go in the order of the steps, so the first to fail names where it
            // stopped: step 1 fails the next line, step 3 the one after.
            Assert.Equal(0, WindowHost.Run(engine, fixture.Options));
            Assert.True(phase >= 3, $"the window never went to the background and back (step {phase})");
            Assert.True(phase == 4, "no advert came after the window regained the focus");
            Assert.True(shownByDirect && shownFormat == AdFormat.AppOpen, $"{shownFormat} came up instead of the direct app-open advert");
            // Seconds on the test's own stopwatch, not game time. The lower bound leaves a tenth
            // for measuring the one-second delay.
            Assert.InRange(shownAt - resumedAt, 0.9, 5.0);
            Assert.True(engine.Logger.Contains("appopen onpuased activity", LogLevel.Error));
            Assert.NotNull(shot);
            // Copied out before the finally block deletes the run's folder.
            File.Copy(shot!, Path.Combine(fixture.ShotFolder, "adverts-app-open-on-return.png"), overwrite: true);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failure or hide the check
            // that failed.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Assert.NotNull(fixture.Window); // reopened for the tests after this one
    }
}
