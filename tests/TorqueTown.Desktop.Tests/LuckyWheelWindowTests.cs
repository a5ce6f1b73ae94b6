/*
 * Drives the lucky wheel and the cross-promotion panels in a running game window, pressing buttons
 * from code, letting game time pass and judging the result from object state and screenshot
 * pixels. Two tests start from OpenWorld, while the crash arena test makes the same preparation
 * for its own scene. Reachability, the build list and the ad services are set up before the scene
 * loads, and a shot follows only after RunUntil or RunFor has brought the screen to the wanted
 * state. ScreenRect counts y upwards and Pixel counts it downwards, so rectangles are flipped
 * against the height of 720 before Colours samples them.
 */
using FortuneWheel;
using TorqueTown.Ads;
using TorqueTown.CrossPromo;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;
using TorqueTown.Scenes;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

/// <summary>
/// The open world in the window with its lucky wheel and the maker's other apps on top: what the
/// player sees when the wheel opens, turns and pays, and what the pause screen offers of the other apps.
/// </summary>
[Collection("Window")]
public sealed class LuckyWheelWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Hands ownership of the host to the caller, which must dispose it. The world counts as built
    /// once its canvas exists and no scene loader reports loading; a loader that is null passes
    /// too, because the pattern matches only an instance that is still loading.
    /// </summary>
    private (EngineHost host, DesktopSystem system) OpenWorld()
    {
        var (host, system) = fixture.BeginAtReferenceSize();
        host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(host.Engine);
        AdServices.Ensure();
        SceneManager.LoadScene(GameplayScene.Name);
        host.RunUntil(() => GameObject.Find("GameplayCanvas") is not null && TorqueTown.Platform.SceneLoader.Instance is not { IsLoading: true },
            "the open world is built", 30f);
        host.RunFor(1f);
        return (host, system);
    }

    /// <summary>How many distinct colours a rectangle of the shot holds, sampled on a grid.</summary>
    private static int Colours(ScreenImage shot, int x0, int y0, int x1, int y1, int step = 6)
    {
        // The set drops repeats, so a flat fill counts as 1 however large it is, and an empty
        // rectangle gives 0. The far edges are exclusive: 260 to 720 by 160 to 640 at step 6 takes
        // 77 by 80 samples.
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step)
            {
                var c = shot.Pixel(x, y);
                seen.Add((c.R8, c.G8, c.B8));
            }
        return seen.Count;
    }

    /// <summary>
    /// The blue limit keeps white out and the green limit keeps red and deep orange out: (1, 0.8,
    /// 0.2) passes, (1, 1, 1) and (1, 0.5, 0) do not.
    /// </summary>
    private static bool Goldish(EColor c) => c.R > 0.85f && c.G > 0.6f && c.B < 0.4f;

    [SkippableFact]
    public void The_wheel_opens_over_the_world_turns_onto_a_prize_and_pays_it()
    {
        var (host, system) = OpenWorld();
        // The discard-like name is a real variable: it disposes the host when the test ends, also
        // when an assertion throws.
        using var _ = host;
        var button = GameObject.Find("LuckyWheelButton")!.GetComponent<Button>()!;
        Assert.True(button.Press());
        host.RunUntil(() => MiniGameController.ins is not null, "the wheel's scene is built over the world");
        var wheel = MiniGameController.ins!;
        host.RunFor(0.7f);
        // The world must stand still under the open wheel; the last assertion of the test checks
        // that closing it sets time going again.
        Assert.Equal(0f, Time.TimeScale);
        var open = fixture.Shoot(host, system, "wheel-open-over-world");
        // The hint fills the header box: gold letters of SPIN TO WIN! in it.
        var box = wheel.headerHint!.GetComponent<RectTransform>()!.ScreenRect;
        // PixelFromBottom takes the same upward y as ScreenRect, so no flip is needed here.
        // Stepping by 2 both ways reads about a quarter of the pixels, so 40 hits stand for
        // roughly 160 gold ones.
        int gold = 0;
        for (int y = (int)box.Y; y < (int)box.YMax; y += 2)
            for (int x = (int)box.X; x < (int)box.XMax; x += 2)
                if (Goldish(open.PixelFromBottom(x, y))) gold++;
        Assert.True(gold > 40, $"only {gold} gold pixels in the header box");
        Assert.Equal("100", wheel.totalGoldText!.Value);

        Assert.True(wheel.turnButton!.Press());
        // Short enough to catch the wheel in mid-turn: isStarted must still be true and the angle
        // must already have left zero.
        host.RunFor(0.9f);
        Assert.True(wheel.isStarted);
        var spinning = fixture.Shoot(host, system, "wheel-spinning-over-world");
        Assert.NotEqual(0f, wheel.wheelParent!.LocalEulerAngles.Z);
        Assert.True(Colours(spinning, 260, 160, 720, 640) > 30, "the wheel is drawn while it turns");

        host.RunUntil(() => wheel.popupPanel!.ActiveSelf, "the prize popup opens", 5f);
        host.RunFor(0.3f);
        var popup = fixture.Shoot(host, system, "wheel-prize-popup");
        var amount = wheel.rewardTextPopup!.RectTransform.ScreenRect;
        // The top row comes from YMax: a rectangle from y 300 to 340 becomes rows 380 to 420.
        // Passing the values unflipped would sample another part of the screen.
        Assert.True(Colours(popup, (int)amount.X, 720 - (int)amount.YMax, (int)amount.XMax, 720 - (int)amount.Y, 3) > 2, "the prize amount is drawn");

        var claim = GameObject.Find("LuckyWheelCanvas/PrizePopup/Card/ClaimButton")!.GetComponent<Button>()!;
        Assert.True(claim.Press());
        // The confetti is checked soon after the claim, while the effect is still playing.
        host.RunFor(0.25f);
        fixture.Shoot(host, system, "wheel-confetti");
        Assert.True(wheel.confetiEffect!.IsPlaying);
        host.RunFor(0.5f);

        // After a prize the wheel closes without an interstitial and the world runs again.
        Assert.True(wheel.closeButton!.Press());
        // Read straight after the press, before another frame runs, so it sees what the press
        // itself caused.
        Assert.Null(MaxAdManager.Instance!.Network.Showing);
        host.RunUntil(() => SceneManager.GetSceneByName(MiniGameController.SceneName) is null, "the wheel's scene unloads");
        Assert.Equal(1f, Time.TimeScale);
    }

    [SkippableFact]
    public void The_wheel_opens_over_the_crash_arena_s_menu_and_holds_it_still_beneath()
    {
        var (host, system) = fixture.BeginAtReferenceSize();
        using var _ = host;
        host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(host.Engine);
        AdServices.Ensure();
        SceneManager.LoadScene(TorqueTown.Crash.C_GameManager.CrashSceneName);
        // The property pattern also fails on a null instance, so this waits for both the manager
        // and its player vehicle.
        host.RunUntil(() => TorqueTown.Crash.C_GameManager.instance is { playerVehicle: not null }, "the crash arena is built", 30f);
        host.RunFor(1f);
        var game = TorqueTown.Crash.C_GameManager.instance!;
        var menu = EngineObject.FindObjectOfType<TorqueTown.Scenes.Crash.CrashKeys>()!.menu!;
        // Reference picture for the dimming check below; it has to be taken before the wheel
        // opens.
        var before = fixture.Shoot(host, system, "crash-menu-before-wheel");

        Assert.True(menu.Wheel.Press());
        host.RunUntil(() => MiniGameController.ins is not null, "the wheel's scene is built over the crash menu");
        var wheel = MiniGameController.ins!;
        host.RunFor(0.7f);
        var open = fixture.Shoot(host, system, "wheel-over-crash-menu");
        // The arena beneath stands still and its menu is still the screen under the wheel.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(menu.Root.ActiveInHierarchy, "the crash menu is still there under the wheel");
        Assert.True(Colours(open, 260, 160, 720, 640) > 30, "the wheel is drawn over the menu");
        // Beside the wheel the menu shows through, dimmed: the START button's green is there, darker.
        var start = menu.Start.RectTransform.ScreenRect.Center;
        // The same pixel is read in both shots. With START at (0.2, 0.8, 0.3) before, (0.1, 0.4,
        // 0.15) passes; an unchanged pixel fails because green must drop, and a grey cover fails
        // because green must stay the strongest channel.
        EColor was = before.PixelFromBottom((int)start.X, (int)start.Y), now = open.PixelFromBottom((int)start.X, (int)start.Y);
        Assert.True(was.G > 0.5f && now.G > now.R && now.G > now.B && now.G < was.G, $"START was {was} and is {now} under the wheel");

        // The menu takes no press while the wheel is up: a click on its next-car arrow lands on the wheel's screen.
        int car = game.selectedVehicle;
        // A real pointer click is used because Press would go straight to the button and skip the
        // question of which screen lies on top. Where XTest reports itself unavailable, no click
        // is sent.
        if (XTest.Unavailable() is null)
            PointerClick.At(host, menu.Next.RectTransform.ScreenRect.Center);
        Assert.Equal(car, game.selectedVehicle);

        Assert.True(wheel.turnButton!.Press());
        host.RunFor(0.9f);
        var spinning = fixture.Shoot(host, system, "wheel-spinning-over-crash-menu");
        Assert.True(wheel.isStarted);
        Assert.True(Colours(spinning, 260, 160, 720, 640) > 30, "the wheel is drawn while it turns over the menu");
        host.RunUntil(() => wheel.popupPanel!.ActiveSelf, "the prize popup opens", 5f);
        Assert.True(GameObject.Find("LuckyWheelCanvas/PrizePopup/Card/ClaimButton")!.GetComponent<Button>()!.Press());
        host.RunFor(1f);
        Assert.True(wheel.closeButton!.Press());
        host.RunUntil(() => SceneManager.GetSceneByName(MiniGameController.SceneName) is null, "the wheel's scene unloads");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(menu.Root.ActiveInHierarchy, "back on the crash menu");
    }

    [SkippableFact]
    public void The_pause_screen_shows_the_other_apps_and_their_list_page()
    {
        var (host, system) = OpenWorld();
        using var _ = host;
        var pause = EngineObject.FindObjectOfType<PauseMenu>()!;
        // Both handlers need their list file and a downloaded icon before the pause screen opens;
        // otherwise the short wait for the panels would measure the download instead of the
        // display.
        host.RunUntil(() => File.Exists(Path.Combine(host.DataFolder, MoreAppsHandlerNativeAds.FileName))
            && File.Exists(Path.Combine(host.DataFolder, MoreAppsHandlerRectangle.FileName))
            && MoreAppsHandlerRectangle.Instance!.CPDownloadedCopy.Count > 0 && MoreAppsHandlerNativeAds.Instance!.CPDownloadedCopy.Count > 0,
            "both single-app handlers have the shipped list and an icon", 10f);
        pause.Open();
        var native = GameObject.Find("PauseCanvas/PausePanel/NativeCP/Slot")!.GetComponent<MoreAppsListView>()!;
        var rect = GameObject.Find("PauseCanvas/PausePanel/RectangleCP/Slot")!.GetComponent<MoreAppsListView>()!;
        host.RunUntil(() => native.ItemCount == 1 && rect.ItemCount == 1, "each single-app panel shows an app at once", 2f);
        host.RunFor(0.3f);
        var shot = fixture.Shoot(host, system, "crosspromo-single-app-panels");
        foreach (var panel in new[] { native, rect })
        {
            var r = panel.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Colours(shot, (int)r.X, 720 - (int)r.YMax, (int)r.XMax, 720 - (int)r.Y, 4) > 12, panel.GameObject.Name + " shows an icon");
        }

        var more = GameObject.Find("PauseCanvas/PausePanel/Box/MoreAppsButton")!;
        Assert.True(more.ActiveInHierarchy);
        Assert.True(more.GetComponent<Button>()!.Press());
        // No frame runs between the press and this lookup, so the page must become active within
        // the press itself.
        var page = GameObject.Find("MoreAppsCanvas/MoreAppsPage")!;
        Assert.True(page.ActiveSelf);
        var list = page.GetComponentInChildren<MoreAppsListView>()!;
        Assert.True(list.ItemCount >= 3);
        host.RunFor(0.3f);
        var page2 = fixture.Shoot(host, system, "crosspromo-more-apps-list");
        // Every card stands whole inside the list, its icon drawn.
        var view = list.content!.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // Cards run from left to right, so the first one starting at or beyond the right edge ends
        // the loop; one that only straddles the edge is still checked.
        for (int i = 0; i < list.content.ChildCount; i++)
        {
            var card = list.content.GetChild(i).GameObject.GetComponent<RectTransform>()!.ScreenRect;
            if (card.X >= view.XMax) break; // scrolled out of sight to the right
            // In a view from 100 to 500, a card 300 high may start between 100 and 200. A card
            // taller than the view leaves an empty range and fails at any position.
            Assert.InRange(card.Y, view.Y, view.YMax - card.Height);
            var icon = list.content.GetChild(i).Find("Icon")!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Colours(page2, (int)icon.X, 720 - (int)icon.YMax, (int)icon.XMax, 720 - (int)icon.Y, 4) > 3, $"the icon of app {i} is drawn");
        }
        // A tap on an app opens its store page through the application service.
        var first = list.content!.GetChild(0).GameObject.GetComponent<Button>()!;
        Assert.True(first.Press());
        // Assert.Single returns the sole link and fails on none or several, so one tap must open
        // one page.
        Assert.StartsWith("market://details?id=", Assert.Single(host.Engine.Application.OpenedLinks));
        // The page lies above the pause screen, so it is closed through the dialog stack before
        // the game resumes.
        Assert.True(DialogStack.Current.Top!.Close());
        Assert.False(page.ActiveSelf);
        pause.Resume();
    }
}
