/*
 * Tests the lucky wheel as a scene laid over a running one: its counters, spins, prize popup,
 * closing and adverts. WheelRig opens it through the ad manager, and the wheel is then reached as
 * MiniGameController. Time scale is 0 while it is open, so the waits here count real seconds. A
 * prize goes from Spin to the popup, from there by ClaimReward or a rewarded advert into a
 * counter, and then into PlayerPrefs. Many tests wait 0.6 s after opening so that the half-second
 * count-up of the first gold is over.
 */
using FortuneWheel;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Ads;
using Xunit;

namespace TorqueTown.Game.Tests.LuckyWheel;

/// <summary>
/// The expected gold follows from three numbers: a first open gives 100, a turn through TurnWheel
/// costs 50, and segment 0 pays 50. Spin called directly takes no cost, which is why a win on
/// segment 0 leads to 150 and not 100.
/// </summary>
public class LuckyWheelTests
{
    [Fact]
    public void FirstOpen_CountsGoldUpFrom0To100InHalfASecond_AndStoresIt()
    {
        using var rig = new WheelRig();
        var wheel = rig.Open();
        // The full 100 is stored at once and only the text counts up, so closing early loses
        // nothing. The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(100, PlayerPrefs.GetInt("totalGold", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("totalGem4", -1));
        Assert.Equal("0", wheel.totalGoldText!.Value);

        rig.Host.RunFor(0.25f);
        // The exact figure halfway depends on the frames, so anything strictly between start and
        // end will do.
        int midway = int.Parse(wheel.totalGoldText.Value);
        Assert.InRange(midway, 1, 99);
        rig.Host.RunFor(0.3f);
        Assert.Equal("100", wheel.totalGoldText.Value);
        Assert.Equal("0", wheel.totalMoneyText!.Value);
        Assert.Equal(100, PlayerPrefs.GetInt("totalGold"));
    }

    [Fact]
    public void TheGameBeneath_StandsStillWhileTheWheelIsOpen_AndRunsAgainAfterItUnloads()
    {
        using var rig = new WheelRig();
        rig.Host.RunFor(1f);
        var wheel = rig.Open();
        Assert.Equal(2, SceneManager.SceneCount);
        // Compared exactly below: with time scale 0 not even a fraction of a second may be added.
        float gameTime = Time.GameTime;
        rig.Host.RunFor(3f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.GameTime);

        wheel.UnloadMiniGame();
        // Ends 0.1 s before the close is due, to show that the scene does not vanish at once.
        rig.Host.RunFor(0.5f);
        Assert.Equal(2, SceneManager.SceneCount); // the close waits 0.6 s of real time
        rig.Host.RunUntil(() => SceneManager.SceneCount == 1, "the wheel's scene unloads", 2f);
        Assert.Null(GameObject.Find("LuckyWheelCanvas"));
        Assert.Equal(1f, Time.TimeScale);
        rig.Host.RunFor(1f);
        Assert.True(Time.GameTime > gameTime + 0.9f);
    }

    /// <summary>
    /// The final angle is minus the full turns and the segment's own angle, which is 45 for segment
    /// 7, 90 for segment 0 and then 45 more each up to 360 for segment 6. Segment 0 with 5 turns
    /// gives -(1800 + 90) = -1890, and segment 7 with 7 turns gives -(2520 + 45) = -2565. The angle
    /// before does not enter into it. The angle after is the final one without its whole turns.
    /// </summary>
    public static TheoryData<float, int, int, float, float> Spins => new()
    {
        // wheel angle before, segment, turns, final angle, angle after
        { -135f, 0, 5, -1890f, -90f },
        { -90f, 6, 5, -2160f, 0f },
        { 0f, 7, 7, -2565f, -45f },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void ASpin_TurnsFor2AndAHalfRealSeconds_OntoItsSegment_AndPaysIt(float from, int segment, int turns, float final, float after)
    {
        using var rig = new WheelRig();
        var wheel = rig.Open();
        rig.Host.RunFor(0.6f);
        // Has to be set before Spin, which starts turning from this angle.
        wheel.startAngle = from;
        var piece = wheel.PiecesOfWheel[segment];

        wheel.Spin(segment, turns, curve: 0);
        Assert.Equal(final, wheel.finalAngle);
        // At 2.4 s the wheel must still turn, and it has 0.3 s more to stop, which brackets the
        // two and a half seconds.
        rig.Host.RunFor(2.4f);
        Assert.True(wheel.isStarted);
        rig.Host.RunUntil(() => !wheel.isStarted, "the wheel stops", 0.3f);
        Assert.Equal(after, wheel.startAngle);
        Assert.Equal(segment, wheel.rewardIndex);
        // The popup does not open in the frame in which the wheel stops but shortly after it.
        rig.Host.RunFor(0.15f);
        Assert.True(wheel.popupPanel!.ActiveSelf);
        Assert.Equal(piece.rewardAmount.ToString(), wheel.rewardTextPopup!.Value);
        Assert.False(wheel.showAd);

        // Read just before the claim, so that only the prize is measured and not the gold of the
        // first open.
        int before = Counter(wheel, piece.rewardCategory);
        wheel.ClaimReward();
        Assert.Equal(before + piece.rewardAmount, Counter(wheel, piece.rewardCategory));
        Assert.False(wheel.popupPanel.ActiveSelf);
        Assert.True(wheel.turnButton!.Interactable);
        Assert.True(wheel.confetiEffect!.IsPlaying);
        rig.Host.RunFor(0.6f);
        // The key is built from the enum member's name, such as "totalGold", so renaming a member
        // would cut players off from their stored counter.
        Assert.Equal(Counter(wheel, piece.rewardCategory), PlayerPrefs.GetInt("total" + piece.rewardCategory));
    }

    [Fact]
    public void ThePointer_TicksOverEveryPeg_AndTheHeaderNamesThePrizeUnderIt()
    {
        using var rig = new WheelRig();
        var wheel = rig.Open();
        var stopper = EngineObject.FindObjectOfType<Stopper>()!;
        // Five turns and the 225 degrees of segment 3 make 2025 degrees, and one peg passes for
        // each 45 of them.
        rig.SpinOnto(3, turns: 5);
        // From 0 degrees (segment 6 under the pointer) to -2025 degrees: 45 pegs pass under the pointer.
        Assert.Equal(45, stopper.ticks);
        // A click for each peg (pegs passed within one frame share it).
        Assert.InRange(stopper.tickSource!.PlayCount, 30, 45);
        Assert.Same(stopper.tickClip, stopper.tickSource.Clip);
        Assert.Equal(wheel.PiecesOfWheel[3].rewardAmount.ToString(), wheel.rewardTextHeader!.Value);
        Assert.Same(wheel.PiecesOfWheel[3].rewardIcon, wheel.rewardImageHeader!.Sprite);
        Assert.False(stopper.isPlay);
    }

    [Fact]
    public void TurnWheel_TakesTheCost_AndIsRefusedWithoutEnoughGold()
    {
        using var rig = new WheelRig();
        var wheel = rig.Open();
        rig.Host.RunFor(0.6f);
        // Before any spin the header box says how to play.
        Assert.True(wheel.headerHint!.ActiveInHierarchy);
        Assert.Equal(MiniGameController.HintTitle, wheel.headerHintTitle!.Value);
        Assert.False(wheel.rewardTextHeader!.GameObject.ActiveSelf);

        wheel.TurnWheel();
        // The cost goes when the turn starts, not when the prize is claimed.
        Assert.Equal(100 - wheel.turnCost, wheel.totalGold);
        Assert.True(wheel.isStarted);
        Assert.False(wheel.turnButton!.Interactable);
        Assert.False(wheel.closeButton!.Interactable); // a paid spin cannot be thrown away
        // The first spin shows segment 6 in the header, in the hint's place.
        Assert.Equal(wheel.PiecesOfWheel[6].rewardAmount.ToString(), wheel.rewardTextHeader.Value);
        Assert.False(wheel.headerHint.ActiveSelf);
        // TurnWheel chooses the segment itself, so the test reads it from rewardIndex afterwards
        // and keeps the piece before claiming.
        rig.Host.RunUntil(() => wheel.popupPanel!.ActiveSelf, "the prize popup opens", 5f);
        Assert.True(wheel.closeButton.Interactable);
        var won = wheel.PiecesOfWheel[wheel.rewardIndex];
        wheel.ClaimReward();

        // One gold short is the edge of the rule. It is set by hand because the prize just won may
        // itself have been gold.
        wheel.totalGold = wheel.turnCost - 1;
        wheel.TurnWheel();
        Assert.False(wheel.isStarted);
        Assert.Equal(wheel.turnCost - 1, wheel.totalGold);
        Assert.False(wheel.turnButton.Interactable);
        Assert.True(won.rewardAmount > 0);
        Assert.True(wheel.headerHint.ActiveSelf);
        Assert.Equal((MiniGameController.NoGoldTitle, "A spin costs 50 gold"), (wheel.headerHintTitle.Value, wheel.headerHintLine!.Value));
        Assert.True(wheel.closeButton.Interactable);
    }

    [Fact]
    public void Escape_TakesThePrizeOnShow_ThenClosesTheWheel_OnlyOnce()
    {
        using var rig = new WheelRig(loadAdverts: true);
        var wheel = rig.Open();
        rig.Host.RunFor(0.6f);
        var dialogs = TorqueTown.Platform.Desktop.DialogStack.Current;
        rig.SpinOnto(0);
        // Closing the top dialog claims the prize on show and does not discard it: the popup goes
        // and the gold arrives.
        Assert.True(dialogs.Top!.Close());
        Assert.False(wheel.popupPanel!.ActiveSelf);
        Assert.Equal(150, wheel.totalGold); // the 100 of a first open and the 50 won

        // With the popup gone the same call reaches the wheel itself. The third call returns false
        // because closing has begun and must not start twice.
        Assert.True(dialogs.Top!.Close());
        Assert.True(wheel.closing);
        Assert.False(dialogs.Top!.Close());
        Assert.Null(rig.Ads.Network.Showing); // a prize was shown: no interstitial
        rig.Host.RunUntil(() => SceneManager.SceneCount == 1, "the wheel's scene unloads", 2f);
        Assert.Equal(0, dialogs.Count);
    }

    [Fact]
    public void ADoubledPrizeOf50_Adds100_AndTheNextPlainClaimAdds50()
    {
        using var rig = new WheelRig(loadAdverts: true);
        var wheel = rig.Open();
        rig.Host.RunFor(0.6f);
        // These two values come from the wheel's data file, and the totals below hold only while
        // segment 0 pays 50 gold.
        Assert.Equal(RewardEnum.Gold, wheel.PiecesOfWheel[0].rewardCategory);
        Assert.Equal(50, wheel.PiecesOfWheel[0].rewardAmount);

        rig.SpinOnto(0);
        wheel.CallRewardedAd();
        Assert.Equal(AdFormat.Rewarded, rig.Ads.Network.Showing?.Format);
        // The rewarded advert can be closed only after its countdown of 3 s.
        rig.Host.RunFor(3.1f);
        Assert.True(rig.Ads.Network.CloseShowing());
        // The first 100 and twice 50 make 200. The multiplier must be back at 1, or the plain
        // claim below would reach 300 and not 250.
        Assert.Equal(200, wheel.totalGold);
        Assert.Equal(1, wheel.rewardMultiplier);
        Assert.True(rig.Host.Engine.Logger.Contains("Rewards multiplier setted as 2"));

        rig.SpinOnto(0);
        wheel.ClaimReward();
        Assert.Equal(250, wheel.totalGold);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Closing_ShowsAnInterstitialOnlyWhenNoPrizeWasShown(bool winFirst, bool interstitial)
    {
        using var rig = new WheelRig(loadAdverts: true);
        var wheel = rig.Open();
        rig.Host.RunFor(0.6f);
        if (winFirst)
        {
            rig.SpinOnto(2);
            wheel.ClaimReward();
        }
        wheel.UnloadMiniGameWithAd();
        // With no advert on screen Showing is null and the comparison is simply false, which is
        // what the row with a prize expects.
        Assert.Equal(interstitial, rig.Ads.Network.Showing?.Format == AdFormat.Interstitial);
        if (interstitial)
        {
            // No game frame runs while the advert covers the screen: the wheel waits behind it.
            rig.Host.RunFor(2.1f);
            Assert.Equal(2, SceneManager.SceneCount);
            Assert.True(rig.Ads.Network.CloseShowing());
        }
        rig.Host.RunUntil(() => SceneManager.SceneCount == 1, "the wheel's scene unloads", 3f);
    }

    [Fact]
    public void TheLuckyWheelButton_OpensTheWheelOnce_HoweverOftenItIsPressed()
    {
        using var rig = new WheelRig();
        var canvas = UiFactory.Canvas("Menu");
        var button = TorqueTown.Scenes.LuckyWheel.LuckyWheelButton.Build(canvas.Transform, new(1f, 1f), new(-20f, -20f), new(170f, 50f));
        Assert.True(button.Press());
        rig.Host.RunUntil(() => MiniGameController.ins is not null, "the wheel's scene is built", 1f);
        // The button still accepts the press, so it is the opening that has to refuse. The two
        // scenes are the rig's own and a single wheel.
        Assert.True(button.Press());
        rig.Host.Step(3);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Single(EngineObject.FindObjectsOfType<MiniGameController>());
    }

    [Fact]
    public void ACounterStoredAsAnotherType_ReadsAs0()
    {
        using var rig = new WheelRig();
        // The key exists, so the gift of a first open does not come, but its type is wrong and it
        // reads as 0. The 7.5 below is likewise not cut to 7. With 0 gold the turn is then
        // refused.
        PlayerPrefs.SetString("totalGold", "plenty");
        PlayerPrefs.SetFloat("totalGem2", 7.5f);
        var wheel = rig.Open();
        Assert.Equal(0, wheel.totalGold);
        Assert.Equal(0, wheel.totalGem2);
        wheel.TurnWheel();
        Assert.False(wheel.isStarted);
    }

    /// <summary>
    /// An unknown category gives -1 before and after a claim, so the check that the counter grew by
    /// the prize fails for it.
    /// </summary>
    private static int Counter(MiniGameController w, RewardEnum kind) => kind switch
    {
        RewardEnum.Gold => w.totalGold, RewardEnum.Life => w.totalLife, RewardEnum.Energy => w.totalEnergy,
        RewardEnum.Gem1 => w.totalGem1, RewardEnum.Gem2 => w.totalGem2, RewardEnum.Gem3 => w.totalGem3,
        RewardEnum.Gem4 => w.totalGem4, RewardEnum.Money => w.totalMoney, _ => -1,
    };
}
