using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Vehicle;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>
/// A full-screen advert is another app in front of the game, as on a phone: nothing of the open
/// world moves under it, and everything goes on from where it was when it closes.
/// </summary>
public class AdvertPauseTests
{
    private const float Advert = 20f;

    private static void Leave(MissionWorld w) => Assert.True(w.Rig!.Network.CloseShowing(), "the advert could not be closed");

    [Fact]
    public void A_running_mission_its_clock_and_the_driving_car_stand_still_under_a_20_s_advert()
    {
        using var w = new MissionWorld(ads: true);
        var level = w.Levels.trialLevels[0];
        w.Start(level);
        w.Car.OverrideInputs(new VehicleInputs(Throttle: 0.6f, Brake: 0f, Steer: 0f, Handbrake: 0f, Boost: 0f));
        w.Host.RunFor(2f);
        var body = w.Car.Rigidbody;
        Assert.True(body.Velocity.Length() > 2f, "the car drives");

        w.Rig!.Ads.ShowGamePlayInterstitial();
        Assert.True(w.Host.Engine.ApplicationPause.IsPaused);
        float clock = level.tempTime;
        var position = body.Transform.Position;
        var velocity = body.Velocity;
        var heading = w.Car.Transform.Forward;
        w.Host.Input.SetKey(KeyCode.D, true); // steering blind under the advert
        w.Host.RunFor(Advert);
        w.Host.Input.SetKey(KeyCode.D, false);
        Assert.Equal(clock, level.tempTime);
        Assert.Equal(position, body.Transform.Position);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(heading, w.Car.Transform.Forward);
        Assert.True(w.Game.hasMission, "the mission did not end behind the advert");

        Leave(w);
        w.Host.Step();
        // The clock loses at most its one tick that came due under the advert.
        Assert.InRange(clock - level.tempTime, 0f, 0.11f);
        Assert.True(Vector3.Distance(position, body.Transform.Position) < velocity.Length() * 0.05f, "no jump after the advert");
        w.Host.RunFor(1f);
        Assert.InRange(clock - level.tempTime, 0.9f, 1.15f);
        Assert.True(Vector3.Distance(position, body.Transform.Position) > velocity.Length() * 0.5f, "the car drives on");
    }

    [Fact]
    public void An_offer_countdown_loses_at_most_one_step_under_a_20_s_advert_and_then_accepts()
    {
        using var w = new MissionWorld(ads: true);
        var level = w.Levels.jumpLevels[0];
        w.MakeCurrent(level);
        w.PutInside(level.mission!);
        w.Host.Step(3);
        Assert.True(w.Ui.popUpPanel!.ActiveSelf);
        w.Host.RunFor(3f);
        float left = level.mission!.timer;
        Assert.Equal(7f, left);

        w.Rig!.Ads.ShowRewardedAd();
        w.Host.RunFor(Advert); // twice the whole countdown
        Assert.Equal(left, level.mission.timer);
        Assert.Null(w.Game.currentLevel);
        Leave(w);
        w.Host.Step();
        Assert.InRange(level.mission.timer, left - 1f, left);
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
        w.Host.RunUntil(() => w.Game.currentLevel == level, "the offer accepts itself when its countdown ends", left + 1f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_random_offer_countdown_and_the_coin_bag_pulse_stand_still_under_an_advert()
    {
        using var w = new MissionWorld(ads: true);
        w.Popup.intervalOfPopup = 30f;
        w.Popup.resetTimer();
        w.Host.RunFor(1.5f);
        var pulse = w.Ui.Dollar!.Transform;
        w.Rig!.Ads.ShowRewardedAd();
        float left = w.Popup.tempTime;
        var scale = pulse.LocalScale;
        w.Host.RunFor(Advert);
        Assert.Equal(left, w.Popup.tempTime);
        Assert.Equal(scale, pulse.LocalScale);
        Leave(w);
        w.Host.RunFor(3.05f);
        Assert.Equal(left - 3f, w.Popup.tempTime);
        Assert.NotEqual(scale, pulse.LocalScale);
    }

    /// <summary>Records the game's side of an advert in the order it hears it.</summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
    }

    [Fact]
    public void A_rewarded_advert_pays_when_it_closes_after_the_game_resumed_and_the_pause_calls_come_once()
    {
        using var w = new MissionWorld(ads: true);
        var listener = new GameObject("Listener").AddComponent<Listener>();
        w.Host.Step();
        void Done() { MaxAdManager.RewardedAdDoneEvent -= Done; listener.Heard.Add("reward"); }
        MaxAdManager.RewardedAdDoneEvent += Done;
        w.Rig!.Network.Rewarded.OnAdClickedEvent += (_, _) => listener.Heard.Add("click");
        w.Rig.Network.Rewarded.OnAdHiddenEvent += (_, _) => listener.Heard.Add("hidden");

        w.Rig.Ads.ShowRewardedAd();
        w.Host.Step();
        w.Rig.Network.ClickShowing();
        w.Host.RunFor(3.1f); // the rig's rewarded countdown is 3 s
        Assert.True(w.Rig.Network.Showing!.RewardEarned);
        Assert.Equal(["pause"], listener.Heard);
        Leave(w);
        Assert.Equal(["pause", "resume", "click", "reward", "hidden"], listener.Heard);
        Assert.False(w.Host.Engine.ApplicationPause.IsPaused);
    }

    [Fact]
    public void An_offer_opened_right_after_the_leaving_advert_is_not_left_under_the_screen_fade()
    {
        using var w = new MissionWorld(ads: true);
        var won = w.Levels.jumpLevels[0];
        w.Start(won);
        w.WinJump(won);
        w.Host.Step(2);
        w.Ui.miss_Complete!.Press(); // the fade to black, the loading overlay, then an interstitial
        w.Host.RunUntil(() => w.Rig!.Network.Showing is { CanClose: true }, "the leaving advert can be closed", 10f);
        Leave(w);
        Assert.True(w.Ui.fadeImage!.Alpha > 0.9f, "the screen is still black from the fade");

        // The player drives on in the dark into the next mission's marker: its offer opens and the world slows down.
        var next = w.Levels.trialLevels[0];
        w.MakeCurrent(next);
        w.PutInside(next.mission!);
        w.Host.Step(3);
        Assert.True(w.Ui.popUpPanel!.ActiveSelf);
        Assert.Equal(missionSelector.OfferTimeScale, Time.TimeScale);
        // The fade is the screen's, not the world's: it clears on its own clock, not ten times slower.
        w.Host.RunFor(UIManager.FadeHold + UIManager.FadeBack);
        Assert.False(w.Ui.fadeImage.GameObject.ActiveSelf, $"the offer is still under the fade (alpha {w.Ui.fadeImage.Alpha:0.00})");
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
    }
}
