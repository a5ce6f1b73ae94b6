/*
 * Wins missions in a MissionWorld and follows the money, from the sums on the complete panel to
 * the stored balance, and then the way out of the mission. Start and WinJump bring a level to its
 * result panel, doubleReward asks for a second payment, and miss_Complete or the exit confirmation
 * leaves. The balance lives in static PlayerData and in PlayerPrefs, so tests compare it with a
 * figure taken beforehand instead of assuming a starting sum. Where a video is involved, the
 * payment hangs on CloseShowing, which the test calls itself.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform.Ads;
using TorqueTown.Progress;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>What a won mission pays, the double reward, and the interstitial on the way out.</summary>
public class RewardTests
{
    /// <summary>
    /// Loads before reading, because the static field holds whatever was last put there; the result
    /// does not then depend on an earlier load.
    /// </summary>
    private static int Balance()
    {
        PlayerData.LoadCurrency();
        return PlayerData.currency;
    }

    /// <summary>
    /// The sums as the panel prints them, in the order reward, bonus, total. They are compared as
    /// text, so the number format counts too.
    /// </summary>
    private static string[] CompleteTexts(MissionWorld w) =>
        [w.Ui.reward_Complete!.Value, w.Ui.bonus_Complete!.Value, w.Ui.total_Complete!.Value];

    /// <summary>
    /// Follows one win through its doubling. The win pays 500 + 300 = 800, and the double is a
    /// second payment of 800, so the balance rises by 1600 while the panel rewrites its sums to
    /// 1000, 600 and 1600.
    /// </summary>
    [Fact]
    public void DoubleReward_AfterTheVideo_PaysAgain_AndTheExitAfterItShowsNoInterstitialButTheNextDoes()
    {
        using var w = new MissionWorld(ads: true);
        var level = w.Levels.jumpLevels[0];
        int before = Balance();
        w.Start(level);
        w.WinJump(level);
        Assert.Equal(before + 800, Balance());
        Assert.Equal(["500", "300", "800"], CompleteTexts(w));

        w.Ui.doubleReward!.Press();
        Assert.Equal(AdFormat.Rewarded, w.Rig!.Network.Showing?.Format);
        Assert.Equal(before + 800, Balance()); // nothing until the video closes
        w.Host.RunFor(3.1f);
        w.Rig.Network.CloseShowing();
        Assert.Equal(before + 1600, Balance());
        Assert.Equal(before + 1600, PlayerPrefs.GetInt(PrefKeys.Currency));
        Assert.Equal(["1000", "600", "1600"], CompleteTexts(w));
        Assert.Equal((before + 1600).ToString(System.Globalization.CultureInfo.InvariantCulture), TorqueTown.Garage.MenuManager.Instance!.playerCurrency[0].Value);
        Assert.False(w.Ui.doubleReward.GameObject.ActiveSelf);
        Assert.True(w.Ui.doubleRewardPanel!.ActiveSelf);
        // The doubled win clears this flag, which keeps the exit interstitial away; it is found
        // set again once the mission has been left.
        Assert.False(level.canShowInter);

        // A second completed video pays nothing more: the grant unsubscribed itself.
        w.Host.RunUntil(() => w.Rig.Ads.IsRewardReady(), "the next rewarded video loads", 10f);
        // Shown through the advert service directly, since the button is hidden by now. A grant
        // still subscribed would pay again when this video closes.
        w.Rig.Ads.ShowRewardedAd();
        Assert.Equal(AdFormat.Rewarded, w.Rig.Network.Showing?.Format);
        w.Host.RunFor(3.1f);
        Assert.True(w.Rig.Network.CloseShowing(), "the second video could not be closed");
        Assert.Equal(before + 1600, Balance());
        Assert.Equal(["1000", "600", "1600"], CompleteTexts(w));

        // Drops the two rewarded videos from the record so that what follows concerns the exit
        // alone.
        w.Shown.Clear();
        w.Ui.miss_Complete!.Press();
        w.Host.RunFor(6f);
        Assert.DoesNotContain(AdFormat.Interstitial, w.Shown);
        Assert.True(level.canShowInter);
        Assert.Null(w.Game.currentLevel);
        Assert.True(w.Car.CanControl);

        // The next mission left through the exit confirmation shows one after the loading overlay.
        var next = w.Levels.jumpLevels[1];
        w.Start(next);
        w.Shown.Clear();
        w.Ui.exitMission!.Press();
        Assert.True(w.Ui.exitMissionPanel!.ActiveSelf);
        w.Ui.acceptCancel!.Press();
        // 1.9 s shows the overlay and no advert, and 0.2 s later the advert is there: the wait is
        // about two seconds.
        w.Host.RunFor(1.9f);
        Assert.Empty(w.Shown);
        Assert.True(w.Game.LoadingAd!.ActiveSelf, "the loading overlay covers the wait");
        w.Host.RunFor(0.2f);
        Assert.Equal([AdFormat.Interstitial], w.Shown);
        Assert.False(w.Game.LoadingAd.ActiveSelf);
        Assert.Equal(before + 1600, Balance()); // leaving pays nothing
    }

    /// <summary>
    /// Plays three wins in one world, the first doubled, the second with a failed video, the third
    /// doubled, to show that neither the panel nor a waiting grant carries over to the next win.
    /// </summary>
    [Fact]
    public void AResultPanel_ShowsItsOwnMissionOnly_NeitherAnEarlierDoubleNorAnEarlierPendingOne()
    {
        using var w = new MissionWorld(ads: true);
        void LeaveWithoutInterstitial()
        {
            // Offline at the moment of leaving, so no exit interstitial comes in between.
            w.Host.Engine.Application.ReachabilityOverride = NetworkReachability.NotReachable;
            w.Ui.miss_Complete!.Press();
            // Restored right after the press, so that rewarded videos for the later wins can still
            // load.
            w.Host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            w.Host.RunFor(6f);
        }
        int before = Balance();
        var jumps = w.Levels.jumpLevels;
        static int Sum(Level l) => (int)l.reward + (int)l.bonus;
        // Builds the expected panel texts for a factor k: a reward of 500 and a bonus of 300 with
        // k = 2 give 1000, 600 and 1600.
        static string[] Texts(Level l, float k) => [UIManager.Number(l.reward * k), UIManager.Number(l.bonus * k), UIManager.Number((l.reward + l.bonus) * k)];

        w.Start(jumps[0]);
        w.WinJump(jumps[0]);
        w.Ui.doubleReward!.Press();
        w.Host.RunFor(3.1f);
        Assert.True(w.Rig!.Network.CloseShowing());
        Assert.True(w.Ui.doubleRewardPanel!.ActiveSelf);
        LeaveWithoutInterstitial();

        // A later win that is not doubled shows its own sums and a working button, without "REWARD DOUBLED!".
        w.Start(jumps[1]);
        w.WinJump(jumps[1]);
        Assert.False(w.Ui.doubleRewardPanel.ActiveSelf, "REWARD DOUBLED! shown on a win that was not doubled");
        Assert.True(w.Ui.doubleReward.GameObject.ActiveSelf);
        Assert.Equal(Texts(jumps[1], 1f), CompleteTexts(w));
        // The first win counts twice because it was doubled, the second once.
        Assert.Equal(before + 2 * Sum(jumps[0]) + Sum(jumps[1]), Balance());
        // Its video fails to show, and the player leaves without the double.
        w.Rig.Network.Settings.Rewarded.DisplayFailure = 1;
        // The forced display failure leaves this request without a video; the setting goes back to
        // 0 so that the third win's video can show.
        w.Ui.doubleReward.Press();
        Assert.Null(w.Rig.Network.Showing);
        w.Rig.Network.Settings.Rewarded.DisplayFailure = 0;
        LeaveWithoutInterstitial();

        // The next win doubled pays this win once: the earlier win's request is gone with its panel.
        w.Start(jumps[2]);
        w.WinJump(jumps[2]);
        // Taken after the win has paid, so the double should add exactly one more sum of this
        // level. A request left from the second win would add that level's sum too.
        int won = Balance();
        w.Host.RunUntil(() => w.Rig.Ads.IsRewardReady(), "a rewarded video is loaded", 10f);
        w.Ui.doubleReward.Press();
        w.Host.RunFor(3.1f);
        Assert.True(w.Rig.Network.CloseShowing());
        Assert.Equal(won + Sum(jumps[2]), Balance());
        Assert.Equal(Texts(jumps[2], 2f), CompleteTexts(w));
        Assert.True(w.Ui.doubleRewardPanel.ActiveSelf);
    }

    /// <summary>
    /// Either switch alone is enough: the payment is there right after the press, with no time run
    /// and no video to close.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DoubleReward_WithAdvertsOffOrInTestMode_PaysAtOnceWithoutAVideo(bool adsOff, bool testMode)
    {
        using var w = new MissionWorld(ads: true);
        w.Rig!.Ads.disableallads10 = adsOff;
        w.Rig.Ads.isTestMode = testMode;
        var level = w.Levels.jumpLevels[0];
        int before = Balance();
        w.Start(level);
        w.WinJump(level);
        w.Ui.doubleReward!.Press();
        Assert.Null(w.Rig.Network.Showing);
        Assert.Empty(w.Shown);
        Assert.Equal(before + 1600, Balance());
        Assert.Equal(["1000", "600", "1600"], CompleteTexts(w));
    }

    [Fact]
    public void WinningTheLastMissionOfACategory_StartsTheCategoryAgainAtItsFirstTrigger()
    {
        using var w = new MissionWorld();
        var jumps = w.Levels.jumpLevels;
        var last = jumps[^1];
        w.Start(last);
        Assert.All(w.AllLevels, l => Assert.False(l.mission!.GameObject.ActiveSelf)); // hidden during a mission
        w.WinJump(last);
        // The stored index now stands one past the last level; leaving the mission is what brings
        // it back to 0.
        Assert.Equal(jumps.Length, PlayerPrefs.GetInt(PrefKeys.JumpLevels));
        w.Ui.miss_Complete!.Press();
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.JumpLevels));
        Assert.True(jumps[0].mission!.GameObject.ActiveSelf);
        Assert.All(jumps.Skip(1), l => Assert.False(l.mission!.GameObject.ActiveSelf));
        // The other categories show their current triggers again too.
        Assert.True(w.Levels.trialLevels[0].mission!.GameObject.ActiveSelf);
        Assert.False(last.levelObjects!.ActiveSelf);
    }

    /// <summary>
    /// Splits the exit in two: the mission ends at the confirmation, while the car is moved later,
    /// behind the fade.
    /// </summary>
    [Fact]
    public void LeavingAMission_ReturnsTheCarToTheCurrentCheckpoint()
    {
        using var w = new MissionWorld();
        // A checkpoint other than the first, so that a return to the start of the list would fail
        // the distance check.
        var cp = w.Game.checkpointsManager!.checkpoints[3];
        w.PutInside(cp);
        w.Host.Step(3);
        Assert.Same(cp, w.Game.checkpointsManager.currentCheckpoint);
        var level = w.Levels.trialLevels[0];
        w.Start(level);
        w.Ui.exitMission!.Press();
        w.Ui.acceptCancel!.Press();
        Assert.False(w.Ui.exitMissionPanel!.ActiveSelf);
        Assert.False(w.Game.hasMission);
        w.Host.RunFor(1.2f); // the fade's midpoint
        Assert.True(System.Numerics.Vector3.Distance(w.Car.Transform.Position, cp.respawnPoint!.Position) < 1.5f,
            $"car at {w.Car.Transform.Position}, checkpoint respawn at {cp.respawnPoint.Position}");
        Assert.True(w.Car.CanControl);
        Assert.False(w.Car.IsOverridden);
        Assert.False(level.levelObjects!.ActiveSelf);
        Assert.False(w.Ui.timerObject!.ActiveSelf);
        // The random-offer countdown, stopped during a mission, runs again.
        Assert.True(w.Popup.isTimerRunning);
    }
}
