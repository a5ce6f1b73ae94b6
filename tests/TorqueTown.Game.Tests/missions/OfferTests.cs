/*
 * Drives a car into mission triggers in a freshly built MissionWorld and reads back the popup, the
 * time scale, the mission state and the adverts shown. EnterTrigger opens an offer, Press acts on
 * a button within the call, and the host must then be run for countdowns, fades and adverts to
 * move on. RunFor counts real seconds, so a countdown takes its full length even while the offer
 * slows game time to a tenth. Worlds built with ads: true also carry the Rig, through which a test
 * switches advert rules and closes adverts by hand. The last two tests reach the same popup
 * through the random-offer countdown instead of a trigger.
 */
using TorqueTown.Engine;
using TorqueTown.Platform.Ads;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>Mission offers: driving into a trigger, the countdown, accepting, declining, and the random offer.</summary>
public class OfferTests
{
    /// <summary>Drives (puts) the car into a level's mission trigger.</summary>
    private static void EnterTrigger(MissionWorld w, Level level)
    {
        w.PutInside(level.mission!);
        // Callers read the popup straight after this, so the trigger has to notice the car within
        // these three steps.
        w.Host.Step(3);
    }

    /// <summary>
    /// Looks at the offer just before and just after its tenth second: at 9.7 s it is still open,
    /// and 0.4 s later the mission runs.
    /// </summary>
    [Fact]
    public void Offer_AcceptsItselfAfterTenRealSeconds_WithAnInterstitial_AndRunsTheWorldSlowMeanwhile()
    {
        using var w = new MissionWorld(ads: true);
        var level = w.Levels.jumpLevels[0];
        EnterTrigger(w, level);
        Assert.True(w.Ui.popUpPanel!.ActiveSelf);
        Assert.Equal(level.missionTitle, w.Ui.popUpTitle!.Value);
        Assert.Equal(level.missionDescription, w.Ui.popUDescription!.Value);
        Assert.Equal("Automatically accepting mission in 10 seconds", w.Ui.counterText!.Value);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.False(w.Ui.AdIcon!.ActiveSelf); // no video asked for a mission by default

        // Sampled with the slow motion already on: 9.7 real seconds at scale 0.1 make about 0.97
        // game seconds, which the range below allows for.
        float game0 = Time.GameTime;
        w.Host.RunFor(9.7f);
        // About 0.3 s remain, yet the text reads 1: a started second is shown as a whole one.
        Assert.Equal("Automatically accepting mission in 1 seconds", w.Ui.counterText.Value);
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
        Assert.False(w.Game.hasMission);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.InRange(Time.GameTime - game0, 0.9f, 1.1f); // a tenth of the real time
        Assert.Empty(w.Shown);

        w.Host.RunFor(0.4f);
        Assert.Equal([AdFormat.Interstitial], w.Shown);
        Assert.True(w.Rig!.Ads.isShowingAd);
        Assert.False(w.Ui.popUpPanel.ActiveSelf);
        // The mission is already on while the interstitial is still up; unlike the rewarded video,
        // it does not hold the start back.
        Assert.True(w.Game.hasMission);
        Assert.Same(level, w.Game.currentLevel);
        Assert.Equal(1f, Time.TimeScale);
        // The trigger's own countdown is back at its full length, ready for another offer.
        Assert.Equal(missionSelector.AutoAcceptSeconds, level.mission!.timer);
    }

    /// <summary>
    /// Adverts are available in this world, so an empty Shown at the end means that accepting asked
    /// for none, not that none could come.
    /// </summary>
    [Fact]
    public void Accept_WithoutTheMissionVideoSwitch_StartsAtOnceWithoutAnAdvert()
    {
        using var w = new MissionWorld(ads: true);
        var level = w.Levels.trialLevels[0];
        EnterTrigger(w, level);
        w.Ui.acceptPopUp!.Press();
        Assert.False(w.Ui.popUpPanel!.ActiveSelf);
        Assert.True(w.Game.hasMission);
        Assert.Equal(1f, Time.TimeScale);
        w.Host.RunFor(12f); // the old countdown is stopped: no interstitial follows
        Assert.Empty(w.Shown);
    }

    /// <summary>
    /// With the switch on, pressing accept just opens the video; the mission starts from the
    /// closing of it.
    /// </summary>
    [Fact]
    public void Accept_WithTheMissionVideoSwitch_StartsWhenTheVideoCloses()
    {
        using var w = new MissionWorld(ads: true);
        // Set before driving in, because the popup is expected to show the advert icon as soon as
        // it opens.
        w.Rig!.Ads.ShowRewadedForMission = true;
        var level = w.Levels.trialLevels[0];
        EnterTrigger(w, level);
        Assert.True(w.Ui.AdIcon!.ActiveSelf);
        w.Ui.acceptPopUp!.Press();
        Assert.Equal(AdFormat.Rewarded, w.Rig.Network.Showing?.Format);
        Assert.False(w.Game.hasMission);
        w.Host.RunFor(3.1f);
        w.Rig.Network.CloseShowing();
        Assert.True(w.Game.hasMission);
        Assert.False(w.Ui.popUpPanel!.ActiveSelf);
    }

    /// <summary>
    /// Covers the clash of two ways to accept: the countdown, which would run out during a long
    /// video, and the completion of the video itself.
    /// </summary>
    [Fact]
    public void Accept_WithTheMissionVideoSwitch_TheOfferWaitsUnderTheVideo_AndStartsOnceWhenItEnds()
    {
        using var w = new MissionWorld(ads: true);
        w.Rig!.Ads.ShowRewadedForMission = true;
        var level = w.Levels.trialLevels[0];
        EnterTrigger(w, level);
        w.Ui.acceptPopUp!.Press();
        Assert.Equal(AdFormat.Rewarded, w.Rig.Network.Showing?.Format);
        w.Host.RunFor(10.2f); // longer than the countdown: the offer holds still under the video
        Assert.False(w.Game.hasMission);
        w.Rig.Network.CloseShowing(); // the video ends, and its completion accepts
        w.Host.Step(2);
        Assert.True(w.Game.hasMission);
        w.Host.RunUntil(() => level.timer is not null, "the mission clock starts after the video", 15f);
        // Keeps the clock object itself, not its reading, so that a replacement by a second start
        // would fail the Same check. The 11 s wait outlasts the ten second countdown.
        var clock = level.timer;
        w.Host.RunFor(11f); // the offer's countdown never comes back to start it a second time
        Assert.Same(clock, level.timer);
        Assert.True(w.Car.CanControl);
    }

    [Fact]
    public void Decline_WithTheDeclineAdvertAndNoInternet_ClosesAtOnceAndRestoresTime()
    {
        using var w = new MissionWorld(ads: true);
        w.Rig!.Ads.ShowAdOnDecline = true;
        // Set before the press, since declining is what has to find the network gone and skip the
        // interstitial.
        w.Host.Engine.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        var level = w.Levels.jumpLevels[0];
        EnterTrigger(w, level);
        // Hidden by hand so that finding it visible below proves that declining shows it.
        w.Ui.GarageButton!.SetActive(false);
        w.Ui.declinePopUp!.Press();
        Assert.False(w.Ui.popUpPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(w.Ui.GarageButton.ActiveSelf);
        Assert.True(w.Rig.Ads.isShowingAd);
        w.Host.RunFor(12f);
        Assert.Empty(w.Shown);
        Assert.False(w.Game.hasMission); // the countdown was stopped too
    }

    /// <summary>
    /// Online, declining splits in two: time returns to normal at the press, while the popup stays
    /// until the interstitial is closed and a further half second has passed.
    /// </summary>
    [Fact]
    public void Decline_WithTheDeclineAdvertAndInternet_ShowsAnInterstitialThenCloses()
    {
        using var w = new MissionWorld(ads: true);
        w.Rig!.Ads.ShowAdOnDecline = true;
        EnterTrigger(w, w.Levels.jumpLevels[0]);
        w.Ui.declinePopUp!.Press();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(w.Ui.popUpPanel!.ActiveSelf);
        w.Host.RunFor(0.25f);
        Assert.Equal([AdFormat.Interstitial], w.Shown);
        // The game waits under the advert; the half second of game time before the popup closes comes after it.
        w.Host.RunFor(5f);
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
        Assert.True(w.Rig.Network.CloseShowing());
        // 0.4 s after the advert the popup is still up, and at 0.6 s it is gone, which brackets
        // the half second.
        w.Host.RunFor(0.4f);
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
        w.Host.RunFor(0.2f);
        Assert.False(w.Ui.popUpPanel.ActiveSelf);
        Assert.False(w.Game.LoadingAd!.ActiveSelf);
        Assert.False(w.Game.hasMission);
    }

    [Fact]
    public void ATriggerEnteredDuringARunningMission_OpensNothing()
    {
        using var w = new MissionWorld();
        var running = w.Levels.jumpLevels[0];
        var other = w.Levels.trialLevels[0];
        w.Start(running);
        Assert.All(w.AllLevels, l => Assert.False(l.mission!.GameObject.ActiveSelf)); // every trigger hidden meanwhile

        // Even a trigger that is shown, driven into from outside, does not offer while a mission runs.
        w.Put(other.mission!.Transform.Position + new System.Numerics.Vector3(40f, 0f, 0f));
        w.Host.Step(3);
        // The running mission hid this trigger, so it is switched on by hand. The car already
        // stands 40 units off and therefore has to come in from outside.
        other.mission.GameObject.SetActive(true);
        EnterTrigger(w, other);
        Assert.False(w.Ui.popUpPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(running, w.Game.currentLevel);
        Assert.True(w.Game.hasMission);

        // The same way in after the mission is left does offer: the drive above did reach the trigger.
        w.Ui.exitMission!.Press();
        w.Ui.acceptCancel!.Press();
        w.Host.RunFor(6f);
        // Makes this level its category's current one, so that its trigger is the one on offer
        // again after the exit.
        w.MakeCurrent(other);
        w.Put(other.mission.Transform.Position + new System.Numerics.Vector3(40f, 0f, 0f));
        w.Host.Step(3);
        EnterTrigger(w, other);
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
        Assert.Equal(other.missionTitle, w.Ui.popUpTitle!.Value);
    }

    /// <summary>
    /// The beacon reappears around a car that never drove into it, so merely standing inside must
    /// not count as entering.
    /// </summary>
    [Fact]
    public void Leaving_a_race_from_its_grid_offers_it_again_only_when_the_player_drives_back_into_its_beacon()
    {
        using var w = new MissionWorld();
        var race = w.Levels.racingLevels[0];
        w.MakeCurrent(race);
        // Offered directly, without driving in; only the way back in matters to this test.
        race.mission!.Offer();
        w.Ui.acceptPopUp!.Press();
        w.Host.RunUntil(() => race.levelObjects!.ActiveSelf && !w.Ui.fadeImage!.GameObject.ActiveSelf, "the race's grid comes up behind the fade", 15f);
        var grid = w.Car.Transform.Position;
        // The race's beacon stands over its grid: it comes back around the car still standing there.
        race.exitLevel();
        // Steps one frame at a time and checks after each, so a popup that opened briefly would be
        // caught and its frame named.
        for (int i = 0; i < 300; i++)
        {
            w.Host.Step();
            Assert.False(w.Ui.popUpPanel!.ActiveSelf, $"the race was offered again {i} frames after it was left");
        }
        Assert.True(race.mission!.GameObject.ActiveInHierarchy, "the beacon is back");
        // A distance above 20 shows that the car was taken off the grid, so the beacon is free to
        // be entered anew.
        Assert.True(System.Numerics.Vector3.Distance(w.Car.Transform.Position, grid) > 20f, "the car is back at the checkpoint");

        // Driven into again, it offers.
        w.Put(race.mission.Transform.Position + new System.Numerics.Vector3(40f, 0f, 0f));
        // Lets the host see the car outside the beacon first; otherwise the next placement would
        // not be a fresh entry.
        w.Host.Step(3);
        EnterTrigger(w, race);
        Assert.True(w.Ui.popUpPanel!.ActiveSelf);
        Assert.Equal(race.missionTitle, w.Ui.popUpTitle!.Value);
    }

    // Random offers ----------------------------------------------------------------------------

    [Fact]
    public void RandomOffer_ComesOnlyWhenTheCountdownLandsExactlyOnZero()
    {
        using var w = new MissionWorld();
        var popup = w.Popup;
        // Replaces the pick with a fixed category so the result can be foretold; 2 leads to the
        // trial levels, as the Same check below confirms.
        popup.pickCategory = () => 2;
        // Taken down a second at a time, 2.5 goes 1.5, 0.5, -0.5 and misses zero, while the 3 used
        // further down goes 2, 1, 0 and offers.
        popup.intervalOfPopup = 2.5f;
        popup.resetTimer();
        w.Host.RunFor(6f);
        Assert.False(w.Ui.popUpPanel!.ActiveSelf);
        Assert.True(popup.tempTime < 0f); // spent, waiting for a reset

        popup.intervalOfPopup = 3f;
        popup.resetTimer();
        w.Host.RunFor(2f);
        Assert.False(w.Ui.popUpPanel.ActiveSelf);
        w.Host.RunFor(1.1f);
        var level = w.Levels.trialLevels[0];
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
        Assert.Same(level, popup.randomLevel);
        Assert.Equal(level.missionTitle, w.Ui.popUpTitle!.Value);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.False(w.Ui.GarageButton!.ActiveSelf);

        // Declining resets the countdown; it offers again one interval later.
        w.Ui.declinePopUp!.Press();
        // Read with no step in between: the press itself puts the countdown back to the interval.
        Assert.Equal(3f, popup.tempTime);
        Assert.True(w.Ui.GarageButton.ActiveSelf);
        w.Host.RunFor(3.1f);
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
    }

    [Fact]
    public void RandomOffer_TakesTheCategorysStoredLevel_SkipsAnEmptyCategory_AndStopsDuringAMission()
    {
        using var w = new MissionWorld();
        var popup = w.Popup;
        // Empties the category that pick 4 leads to, so the countdown ends with nothing to offer.
        w.Levels.racingLevels = [];
        popup.pickCategory = () => 4;
        popup.intervalOfPopup = 2f;
        popup.resetTimer();
        w.Host.RunFor(2.5f);
        Assert.False(w.Ui.popUpPanel!.ActiveSelf);
        // A closed popup alone would not tell a clean skip from a logged failure, so the log is
        // checked as well.
        Assert.DoesNotContain(w.Host.Engine.Logger.Recent, e => e.Level == LogLevel.Error);

        // The countdown lives on: the next offer, from another category, comes as usual.
        w.MakeCurrent(w.Levels.megaRampLevels[2]);
        popup.pickCategory = () => 1;
        popup.resetTimer();
        w.Host.RunFor(2.2f);
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
        Assert.Same(w.Levels.megaRampLevels[2], popup.randomLevel);

        // Accepted: a running mission stops the countdown.
        w.Ui.acceptPopUp!.Press();
        Assert.False(popup.isTimerRunning);
        // A reset during the mission refills the countdown to 2 but does not start it: five
        // seconds later it still reads 2.
        popup.resetTimer();
        w.Host.RunFor(5f);
        Assert.Equal(2f, popup.tempTime);
    }
}
