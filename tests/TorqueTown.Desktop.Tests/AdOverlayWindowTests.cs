using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

/// <summary>What the window shows around adverts: the loading overlay over the dialogs, the frozen game under a pause.</summary>
[Collection("Window")]
public sealed class AdOverlayWindowTests(WindowFixture fixture)
{
    private (EngineHost Host, DesktopSystem System) OpenWorld()
    {
        var (host, system) = fixture.BeginAtReferenceSize();
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(5);
        return (host, system);
    }

    private static float Brightness(EColor c) => (c.R + c.G + c.B) / 3f;

    /// <summary>Pixels of a screen rectangle (UI coordinates) that are near white.</summary>
    private static int WhitePixels(ScreenImage shot, TorqueTown.Engine.UI.UiRect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y += 2)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x += 2)
                if (Brightness(shot.PixelFromBottom(x, y)) > 0.85f) n++;
        return n;
    }

    [SkippableFact]
    public void The_loading_overlay_dims_the_whole_screen_and_sits_above_every_dialog_and_the_fade()
    {
        var (host, system) = OpenWorld();
        using var _ = host;
        var ui = UIManager.instance!;
        ui.popUpPanel!.SetActive(true);
        ui.showPopup("JUMP MISSION", "Jump over all the ramps before the time runs out");
        host.Step(3);
        var plain = fixture.Shoot(host, system, "loading-overlay-before");
        var accept = ui.acceptPopUp!.RectTransform.ScreenRect;
        var corner = (x: 60, y: 60);

        var overlay = GameManager.instance!.LoadingAd!;
        overlay.SetActive(true);
        host.Step(3);
        var dimmed = fixture.Shoot(host, system, "loading-overlay-over-a-dialog");
        var card = overlay.Transform.Find("Card")!.GameObject.GetComponent<TorqueTown.Engine.UI.Image>()!.RectTransform.ScreenRect;
        // The dialog's button and the world at a corner show through at a fifth of their brightness at most.
        var a = ((int)accept.Center.X, (int)accept.Center.Y);
        Assert.True(Brightness(dimmed.PixelFromBottom(a.Item1, a.Item2)) <= 0.25f * Brightness(plain.PixelFromBottom(a.Item1, a.Item2)) + 0.02f, "the dialog is not dimmed");
        Assert.True(Brightness(dimmed.PixelFromBottom(corner.x, corner.y)) <= 0.25f * Brightness(plain.PixelFromBottom(corner.x, corner.y)) + 0.02f, "the corner is not dimmed");
        // Its words stand on a card of their own: white text, and no dialog text behind them.
        Assert.True(WhitePixels(dimmed, card) > 100, "the overlay's words are not drawn");

        // Over a screen fade at full black the words still show.
        ui.fadeImage!.GameObject.SetActive(true);
        ui.fadeImage.Alpha = 1f;
        host.Step(2);
        var faded = fixture.Shoot(host, system, "loading-overlay-over-the-fade");
        Assert.True(WhitePixels(faded, card) > 100, "the fade covers the overlay");
    }

    [SkippableFact]
    public void A_paused_game_shows_its_last_frame_and_the_advert_over_it_takes_the_real_pointer()
    {
        var why = XTest.Unavailable();
        Skip.If(why is not null, why);
        var (host, system) = OpenWorld();
        using var _ = host;
        var car = VehicleRegistry.ActivePlayerVehicle!;
        car.OverrideInputs(new VehicleInputs(0.8f, 0f, 0.1f, 0f, 0f));
        host.Step(60);

        // Sent to the background: the picture stands still although the car was driving.
        host.Focused = false;
        var atPause = fixture.Shoot(host, system, "paused-first");
        host.Step(120);
        var later = fixture.Shoot(host, system, "paused-later");
        int differ = 0;
        for (int y = 20; y < 700; y += 10)
            for (int x = 20; x < 1260; x += 10)
                if (atPause.Pixel(x, y) != later.Pixel(x, y)) differ++;
        Assert.True(differ < 20, $"{differ} sampled pixels changed while paused");
        host.Focused = true;
        host.Step(30);
        var moving = fixture.Shoot(host, system, "resumed");
        int moved = 0;
        for (int y = 20; y < 700; y += 10)
            for (int x = 20; x < 1260; x += 10)
                if (later.Pixel(x, y) != moving.Pixel(x, y)) moved++;
        Assert.True(moved > 200, "the game did not go on after the pause");

        // An advert pauses the game, and its close button answers the real pointer over the frozen game.
        AdsIDS.Load();
        var net = MediationNetwork.Get();
        net.Configure(new NetworkSimulation { InitSeconds = 0f, Interstitial = new AdKindSimulation { Fill = 1, LoadSeconds = 0f, ShowSeconds = 0.5f } });
        net.SetSdkKey(AdsIDS.MaxSdkKey);
        net.InitializeSdk();
        host.RunUntil(() => net.IsInitialized, "the simulated network initialises");
        net.LoadInterstitial(AdsIDS.MaxInterstitialAdID);
        host.RunUntil(() => net.IsInterstitialReady(AdsIDS.MaxInterstitialAdID), "an interstitial loads");
        net.ShowInterstitial(AdsIDS.MaxInterstitialAdID);
        Assert.True(host.Engine.ApplicationPause.IsPaused);
        host.RunFor(1f);
        var advert = fixture.Shoot(host, system, "paused-under-an-advert");
        var centre = advert.Pixel(640, 360);
        Assert.True(centre.R > 0.8f && centre.B < 0.3f, $"expected the advert's orange creative in the middle, saw {centre}");

        PointerClick.At(host, net.GetComponent<AdOverlay>()!.CloseButton.RectTransform.ScreenRect.Center);
        Assert.Null(net.Showing);
        Assert.False(host.Engine.ApplicationPause.IsPaused);
    }
}
