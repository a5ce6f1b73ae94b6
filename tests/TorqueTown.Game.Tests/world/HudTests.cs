/*
 * Tests the in-game interface against the real open world: balance label, fade, garage button,
 * mission panels, popup and the coin bag that pays for a rewarded video. Hud registers the scenes,
 * loads the gameplay scene and returns its two singletons, after which a test presses buttons or
 * calls the interface and steps the host to let time pass. The balance lives in static PlayerData
 * and is stored in PlayerPrefs, so tests that count coins call LoadCurrency first. The advert
 * tests take their host from AdRig, whose simulated network lets them show, fail and close videos.
 */
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Game.Tests.Ads;
using TorqueTown.Platform;
using TorqueTown.Platform.Ads;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.World;

public class HudTests
{
    /// <summary>The real open world, with its interface, loaded as the game loads it.</summary>
    private static (UIManager Ui, GameManager Game, GameObject Root) Hud(EngineHost host)
    {
        // Scenes are registered first because LoadScene looks the gameplay scene up by name.
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        // The singletons are read only after these two steps, which give the loaded scene time to
        // come up.
        host.Step(2);
        var ui = UIManager.instance!;
        var game = GameManager.instance!;
        return (ui, game, game.UI!);
    }

    /// <summary>
    /// The path goes down through child names; a missing child or a missing Text throws here and so
    /// fails the test.
    /// </summary>
    private static Text Label(GameObject root, string path) => root.Transform.Find(path)!.GameObject.GetComponent<Text>()!;

    [Fact]
    public void Balance_FirstRunShows1000WithoutWriting_AndARestartShowsTheStoredBalance()
    {
        // Both hosts share this folder, so the second can read what the first stored. The random
        // name keeps other runs out of it.
        var folder = Path.Combine(Path.GetTempPath(), "tt-hud-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = new EngineHost(dataFolder: folder))
            {
                var hud = Hud(host);
                Assert.Equal("1000", Label(hud.Root, "Coins/Balance").Value);
                // The 1000 on the label is only a default; showing it must not store it, or a new
                // player could not be told from one who has a balance.
                Assert.False(PlayerPrefs.HasKey("Currency"));
                // No save is called: the value has to survive the disposal of the first host and
                // be found by the second.
                PlayerPrefs.SetInt("Currency", 5400);
            }
            using (var host = new EngineHost(dataFolder: folder))
            {
                var hud = Hud(host);
                Assert.Equal("5400", Label(hud.Root, "Coins/Balance").Value);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Balance_LabelShowsEveryBalance_AStored2To31ReadsAsTheStart()
    {
        using var store = new TorqueTown.Game.Tests.Progress.RawStore();
        // 2147483648 is one more than an int can hold. It must read as the starting 1000 and not
        // wrap round to -2147483648.
        store.Put("Currency", 2147483648L);
        using var host = new EngineHost(dataFolder: store.Folder);
        var hud = Hud(host);
        var balance = Label(hud.Root, "Coins/Balance");
        Assert.Equal("1000", balance.Value);

        // The label's "nothing shown yet" is its own state, not a balance it could never show.
        PlayerData.currency = int.MinValue;
        host.Step(1);
        Assert.Equal("-2147483648", balance.Value);
        var fresh = new GameObject("Label given its text later");
        var late = fresh.AddComponent<CurrencyLabel>();
        // The label component exists before it has a Text, so it must cope with the gap and fill
        // the text in on a later step.
        late.label = fresh.AddComponent<Text>();
        PlayerData.currency = int.MinValue;
        host.Step(1);
        Assert.Equal("-2147483648", late.label.Value);
    }

    [Fact]
    public void Fade_GoesToBlackInOneSecond_CallsTheMidpoint_HoldsTwo_AndClearsInTwo()
    {
        using var host = new EngineHost();
        var hud = Hud(host);
        var img = hud.Ui.fadeImage!;
        // Null means that the callback never ran, which a start value of 0 could not tell from a
        // call at once.
        float? midpointAt = null;
        float start = Time.GameTime;
        hud.Ui.fade(() => midpointAt = Time.GameTime - start);
        Assert.True(img.GameObject.ActiveSelf);
        var samples = new List<(float t, float a)>();
        // 360 steps record six seconds, one more than the whole fade of 1 + 2 + 2 seconds.
        for (int i = 0; i < 6 * 60; i++)
        {
            host.Step(1);
            samples.Add((Time.GameTime - start, img.Alpha));
        }
        // Takes the recorded sample closest in time, because steps need not fall exactly on the
        // moments asked for.
        float At(float t) => samples.OrderBy(s => Math.Abs(s.t - t)).First().a;
        // The curve rises from 0 to 1 s, holds until 3 s and falls until 5 s, so the alpha is one
        // half at both 0.5 s and 4 s.
        Assert.Equal(0.5f, At(0.5f), 1);
        Assert.Equal(1f, At(1.5f), 2);
        Assert.Equal(1f, At(2.9f), 2);
        Assert.Equal(0.5f, At(4f), 1);
        Assert.Equal(0f, At(5.2f), 2);
        Assert.NotNull(midpointAt);
        Assert.Equal(1f, midpointAt!.Value, 1);
        Assert.False(img.GameObject.ActiveSelf);
    }

    [Fact]
    public void GarageButton_AppearsFifteenSecondsAfterTheInterfaceComesUp()
    {
        using var host = new EngineHost();
        var hud = Hud(host);
        // Hud has already run two steps, so about 14.83 s have passed after this and about 15.23 s
        // after the next run, one on each side of the limit.
        host.RunFor(14.8f);
        Assert.False(hud.Ui.GarageButton!.ActiveSelf);
        host.RunFor(0.4f);
        Assert.True(hud.Ui.GarageButton.ActiveSelf);
    }

    /// <summary>
    /// The second case separates what is shown from what is paid: 0.5 + 300 shows as 300.5, but
    /// only 300 whole coins are credited.
    /// </summary>
    [Theory]
    [InlineData(500f, 300f, "500", "300", "800", 800)]
    [InlineData(0.5f, 300f, "0.5", "300", "300.5", 300)]
    public void CompletePanel_ShowsAndCreditsRewardAndBonus(float reward, float bonus, string r, string b, string total, int credited)
    {
        using var host = new EngineHost();
        var hud = Hud(host);
        // The balance is static and may still hold an earlier test's value, so it is loaded from
        // this host's store before it is read.
        PlayerData.LoadCurrency();
        int before = PlayerData.currency;
        bool doubled = false, missed = false;
        hud.Ui.missionComplete(reward, bonus, () => doubled = true, () => missed = true);
        Assert.True(hud.Ui.completePanel!.ActiveSelf);
        Assert.False(hud.Ui.controls!.ActiveSelf);
        Assert.Equal(r, hud.Ui.reward_Complete!.Value);
        Assert.Equal(b, hud.Ui.bonus_Complete!.Value);
        Assert.Equal(total, hud.Ui.total_Complete!.Value);
        Assert.Equal(before + credited, PlayerData.currency);
        // The haptic pulse leaves no state to inspect, so the engine's log serves as the evidence.
        Assert.Contains(host.Engine.Logger.Recent, e => e.Text.StartsWith($"Haptic {HapticKind.Success}:"));
        hud.Ui.doubleReward!.Press();
        hud.Ui.miss_Complete!.Press();
        Assert.True(doubled && missed);
    }

    [Fact]
    public void FailedPanel_ShowsTheSumsAndCreditsNothing_AndRebindsItsButtons()
    {
        using var host = new EngineHost();
        var hud = Hud(host);
        PlayerData.LoadCurrency();
        int restarts = 0, misses = 0;
        hud.Ui.missionFailed(250f, 150f, () => restarts++, () => misses++);
        // The second call adds 10 where the first adds 1, so the count tells the cases apart: 11
        // would mean both bindings fired, 1 only the old one.
        hud.Ui.missionFailed(250f, 150f, () => restarts += 10, () => misses += 10);
        Assert.Equal(["250", "150", "400"], new[] { hud.Ui.reward_Fail!.Value, hud.Ui.bonus_Fail!.Value, hud.Ui.total_Fail!.Value });
        Assert.Equal(1000, PlayerData.currency);
        hud.Ui.restart_Fail!.Press();
        hud.Ui.miss_Fail!.Press();
        Assert.Equal(10, restarts); // only the last binding
        Assert.Equal(10, misses);
    }

    [Fact]
    public void Popup_ReplacesItsBindings_AndCanHideTheCounter()
    {
        using var host = new EngineHost();
        var hud = Hud(host);
        var calls = new List<string>();
        hud.Ui.showPopup("Jump 1", "Make three jumps", () => calls.Add("a1"), () => calls.Add("d1"));
        hud.Ui.showPopup("Jump 2", "Make four jumps", () => calls.Add("a2"), () => calls.Add("d2"), enableCounter: false);
        Assert.Equal("Jump 2", hud.Ui.popUpTitle!.Value);
        Assert.False(hud.Ui.counterText!.GameObject.ActiveSelf);
        hud.Ui.popUpPanel!.SetActive(true); // the mission trigger opens it
        hud.Ui.acceptPopUp!.Press();
        hud.Ui.declinePopUp!.Press();
        Assert.Equal(["a2", "d2"], calls);
    }

    [Fact]
    public void CoinBag_FillsInAbout250Frames_ThenPays500AfterTheRewardedVideo()
    {
        using var rig = new AdRig();
        var hud = Hud(rig.Host);
        // A video has to be loaded before the bar fills; without one the bag pays nothing.
        rig.RunUntilLoaded();
        PlayerData.LoadCurrency();
        var gm = hud.Game;
        Assert.True(hud.Ui.Dollar!.ActiveSelf);
        hud.Ui.Dollar.GetComponent<Button>()!.Press();
        Assert.True(gm.RewardPanel!.ActiveSelf);
        int frames = 0;
        // The panel closes itself when the bar is full, which ends the count. The cap of 400
        // frames stops a bar that never fills, and the range check then fails.
        while (gm.RewardPanel.ActiveSelf && frames < 400) { rig.Host.Step(1); frames++; }
        Assert.InRange(frames, 245, 255);
        Assert.Equal(AdFormat.Rewarded, rig.Network.Showing?.Format);
        // The video is on screen but not finished, so nothing may be paid yet.
        Assert.Equal(1000, PlayerData.currency);
        rig.Host.RunFor(3.1f);
        rig.Network.CloseShowing();
        Assert.Equal(1500, PlayerData.currency);
        // The reward must reach the store as well as memory, or a restart would lose it.
        Assert.Equal(1500, PlayerPrefs.GetInt("Currency"));
        Assert.False(gm.IsFillerStart);
    }

    [Theory]
    [InlineData("no video loaded yet")]
    [InlineData("the network fails to show it")]
    public void CoinBag_AsksForOneVideo_AndAfterItFailsNeitherAsksAgainNorPaysForAnotherVideo(string failure)
    {
        using var rig = new AdRig();
        var hud = Hud(rig.Host);
        var gm = hud.Game;
        // Only this case loads a video and then makes showing it fail. The other case goes on with
        // nothing loaded.
        if (failure == "the network fails to show it")
        {
            rig.RunUntilLoaded();
            rig.Network.Settings.Rewarded.DisplayFailure = 1;
        }
        PlayerData.LoadCurrency();
        int shown = 0;
        // Counts each video displayed from here to the end, whoever asked for it, so the final 2
        // is one for the other caller and one for the bag.
        rig.Network.Rewarded.OnAdDisplayedEvent += (_, _) => shown++;
        hud.Ui.Dollar!.GetComponent<Button>()!.Press();
        rig.Host.RunUntil(() => !gm.RewardPanel!.ActiveSelf, "the bar fills and the bag asks for its video", 6f);
        Assert.Null(rig.Network.Showing);
        // Showing works again from here on, so a request still pending would put a video on screen
        // in the next 30 seconds.
        rig.Network.Settings.Rewarded.DisplayFailure = 0;
        rig.Host.RunFor(30f); // a video loads meanwhile
        Assert.True(shown == 0, $"{shown} video(s) appeared that nobody asked for");
        // With a video ready, the silence so far means that nobody asked, not that there was
        // nothing to show.
        Assert.True(rig.Ads.IsRewardReady());
        Assert.False(gm.RewardPanel!.ActiveSelf);

        // A video asked for by something else pays the bag nothing.
        rig.Ads.ShowRewardedAd();
        Assert.NotNull(rig.Network.Showing);
        rig.Network.CloseShowing();
        Assert.Equal(1000, PlayerData.currency);

        // The bag asked again waits under its video, and pays once when it ends.
        rig.Host.RunUntil(() => rig.Ads.IsRewardReady(), "the next video loads", 10f);
        hud.Ui.Dollar.GetComponent<Button>()!.Press();
        // Asks for the video at once, without waiting for the bar that the button has just
        // started. The eight seconds below outlast a full bar, which must not ask a second time.
        gm.GetReward();
        Assert.Equal(2, shown);
        rig.Host.RunFor(8f);
        Assert.Equal(2, shown);
        rig.Network.CloseShowing();
        Assert.Equal(1500, PlayerData.currency);
        rig.Host.RunFor(10f);
        Assert.Equal(2, shown);
        Assert.Equal(1500, PlayerData.currency);
    }

    [Fact]
    public void CoinBag_WithAdvertsOff_IsHidden_AndAFullBarPaysAtOnce()
    {
        using var rig = new AdRig();
        // Set before the scene loads, so the interface comes up with adverts already off and hides
        // the bag.
        rig.Ads.disableallads10 = true;
        var hud = Hud(rig.Host);
        PlayerData.LoadCurrency();
        Assert.False(hud.Ui.Dollar!.ActiveSelf);
        // The hidden bag cannot be pressed, so the test opens the panel and starts the bar by
        // hand.
        hud.Game.RewardPanel!.SetActive(true);
        hud.Game.IsFillerStart = true;
        // 260 steps are just more than the 245 to 255 frames that the bar takes to fill.
        rig.Host.Step(260);
        Assert.Equal(1500, PlayerData.currency);
        Assert.Null(rig.Network.Showing);
    }

    [Fact]
    public void SmallPieces_PausePanel_RateButton_TestModeToggle()
    {
        using var rig = new AdRig();
        var hud = Hud(rig.Host);

        var pause = new GameObject("PausePanel");
        // The object is off while the component is added, so switching it on is what stops time
        // and sound, and switching it off brings them back.
        pause.SetActive(false);
        pause.AddComponent<settimescale>();
        pause.SetActive(true);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        pause.SetActive(false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);

        var rate = new GameObject("RateUs").AddComponent<RateUsDialog>();
        rate.RateUs();
        Assert.Equal(6676, PlayerPrefs.GetInt("RateUs"));
        Assert.Equal("market://details?id=" + Application.Identifier, rig.Host.Engine.Application.OpenedLinks[^1]);
        Assert.False(rate.GameObject.ActiveSelf);

        hud.Game.Hide_Show_UI();
        Assert.True(hud.Root.ActiveSelf); // not in test mode: nothing changes
        // The same call now toggles the interface: the first hides it and the second shows it
        // again.
        rig.Ads.isTestMode = true;
        hud.Game.Hide_Show_UI();
        Assert.False(hud.Root.ActiveSelf);
        hud.Game.Hide_Show_UI();
        Assert.True(hud.Root.ActiveSelf);
    }
}
