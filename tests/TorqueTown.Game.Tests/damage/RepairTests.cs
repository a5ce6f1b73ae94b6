/*
 * Wrecks or wears down the car of a DamageWorld, then repairs it by a direct call, for 1000 coins
 * or through a rewarded video, and checks what each way changes or leaves alone. A test sets up
 * the damage or the panel, acts through the manager or a button, and lets the host run frames
 * where the screen, the car or the adverts need them before it reads the outcome. Time scale,
 * volume, coins and preferences are static, so each test builds its own world in a using block and
 * must not lean on what another left.
 */
using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform.Ads;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Damage;

/// <summary>The car blown up at 0, and put right again for coins or a video.</summary>
public sealed class RepairTests
{
    private static List<Explosion> Explosions() => EngineObject.FindObjectsOfType<Explosion>();

    [Fact]
    public void Health_0_blows_the_car_up_once_slows_the_world_and_ignores_hits_until_a_repair()
    {
        using var w = new DamageWorld();
        var car = w.Car;
        // With 10 health left the first hit of 30 already reaches 0, so the second lands on a car
        // that is dead, with no frame run between the two.
        w.SetHealth(10f, 4);
        // Two hits under way at once still make one explosion.
        w.Manager.takeDamage(30f);
        w.Manager.takeDamage(30f);
        w.Host.RunFor(0.6f);

        var m = w.Manager;
        Assert.True(m.isDead);
        Assert.Equal(0f, m.currentHealth);
        Assert.Equal("0.0", m.healthText!.Value);
        Assert.Equal(DamageManager.Hurt, m.health!.Color);
        Assert.Equal(DamageManager.SlowMotionScale, Time.TimeScale);
        var blast = Assert.Single(Explosions());
        Assert.True(blast.HasGoneOff);
        Assert.True(blast.fireball!.ParticleCount > 20 && blast.sparks!.ParticleCount > 10 && blast.smoke!.ParticleCount > 10);
        Assert.Equal(1, blast.bang!.PlayCount);
        Assert.True(w.Health.IsBurning && w.Health.IsBlazing, "the wreck is ablaze");
        Assert.All(car.WheelColliders, wheel =>
        {
            Assert.True(wheel.IsDetached);
            Assert.NotNull(wheel.DetachedWheel!.GetComponent<Rigidbody>());
        });
        // Taken as an array now, while the wheels are off, so that the distance check below
        // measures these same thrown wheels.
        var loose = car.WheelColliders.Select(x => x.DetachedWheel!.Transform).ToArray();

        // Further hits are ignored: no health below 0, no second blast.
        m.takeDamage(20f);
        // Gives a second explosion time to appear and the loose wheels time to fly clear of the
        // car.
        w.Host.RunFor(1f);
        Assert.Equal(0f, m.currentHealth);
        Assert.Single(Explosions());
        Assert.All(loose, t => Assert.True(System.Numerics.Vector3.Distance(t.Position, car.Transform.Position) > 1.5f, "a wheel was thrown clear"));

        // 3 s of real time in slow motion, then the repair panel by itself (which holds the world).
        Assert.Equal(DamageManager.SlowMotionScale, Time.TimeScale);
        Assert.False(w.World.Ui.repairPanel!.ActiveSelf);
        // 0.6 s and 1 s have run since the blast, so this run ends at 0.6 + 1 + (SlowMotionSeconds
        // - 1), which is 0.6 s past the end of the slow motion. The check before it, at 1.6 s,
        // finds the panel still closed.
        w.Host.RunFor(DamageManager.SlowMotionSeconds - 1f);
        Assert.True(w.World.Ui.repairPanel.ActiveSelf, "the repair panel opens after the slow motion");
        Assert.Equal(0f, Time.TimeScale);
        m.closeRepairPanel!.Press();
        // Closing gives full speed, not the slow motion that ran before the panel opened.
        Assert.Equal(1f, Time.TimeScale);
        w.Host.Step(2);
        Assert.True(EngineObject.FindObjectOfType<WreckNotice>()!.notice!.ActiveSelf, "a wreck left standing says so");

        // Health, text and the dead flag are read straight after this call and so must change
        // within it; fire and dirt are read only after two more frames.
        m.Repair();
        Assert.False(m.isDead);
        Assert.Equal(100f, m.currentHealth);
        Assert.Equal("100.0", m.healthText.Value);
        w.Host.Step(2);
        Assert.False(w.Health.IsBurning || w.Health.IsBlazing);
        Assert.Equal(0f, w.Health.DirtOpacity);
        Assert.All(car.WheelColliders, wheel => Assert.False(wheel.IsDetached || wheel.IsDeflated));
        Assert.Equal(car.OriginalTopSpeed, car.TopSpeed);
        Assert.Equal(car.OriginalMaxEngineTorque, car.MaxEngineTorque);
        // The flags are kept as text, one key a wheel. One left at "true" would go on reporting a
        // lost wheel on a car that has all four.
        foreach (var key in new[] { PrefKeys.FirstWheelDetached, PrefKeys.SecondWheelDetached, PrefKeys.ThirdWheelDetached, PrefKeys.ForthWheelDetached })
            Assert.Equal("false", w.Stored(key));
        Assert.False(EngineObject.FindObjectOfType<WreckNotice>()!.notice!.ActiveSelf);

        // Hits count again (the wreck, back on its wheels, may have settled with a knock of its own).
        w.Host.RunFor(2f);
        // Read after the settling, because a knock on landing may already have taken something off
        // the 100. The hit must then cost 5, with 0.1 of slack for the car's own contact: from
        // 100, anything from 94.9 to 95 passes.
        float before = m.currentHealth;
        w.Hit(5f);
        Assert.InRange(m.currentHealth, before - 5.1f, before - 5f);
    }

    [Fact]
    public void Cash_repair_with_999_coins_does_nothing_and_with_1000_leaves_0_and_full_health()
    {
        using var w = new DamageWorld();
        w.SetHealth(40f, 1);
        // A flat tyre besides the lost health shows whether a repair reaches the wheels too.
        w.Car.WheelColliders[0].Deflate();
        PlayerData.currency = 999;
        PlayerData.SaveCurrency();
        w.Manager.ShowRepairPanel();
        // The panel needs a frame to match the cash button to the coins; the same holds after the
        // coins change to 1000 below.
        w.Host.Step();
        Assert.False(w.Manager.cashRepair!.Press(), "the cash button cannot be pressed without 1000 coins");
        // Calls the handler past the disabled button, so the price must be checked in the handler
        // too and not only in the button's state.
        w.Manager.onCashRepair();
        w.Host.Step();
        Assert.Equal(999, PlayerData.currency);
        Assert.Equal(40f, w.Manager.currentHealth);
        Assert.True(w.Car.WheelColliders[0].IsDeflated);
        Assert.True(w.World.Ui.repairPanel!.ActiveSelf);

        PlayerData.currency = 1000;
        w.Host.Step();
        Assert.True(w.Manager.cashRepair.Press());
        w.Host.Step();
        Assert.Equal(0, PlayerData.currency);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Currency, -1));
        Assert.Equal(100f, w.Manager.currentHealth);
        Assert.False(w.Car.WheelColliders[0].IsDeflated);
        Assert.False(w.Manager.firstWheelDetached);
        Assert.False(w.World.Ui.repairPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_video_repair_waits_for_the_video_and_one_that_fails_repairs_nothing()
    {
        using var w = new DamageWorld(ads: true);
        w.World.Rig!.RunUntilLoaded();
        var network = w.World.Rig.Network;
        w.SetHealth(30f);
        w.Manager.ShowRepairPanel();
        w.Host.Step();

        // A DisplayFailure of 1 makes the show fail, so nothing is on screen and the manager must
        // stop waiting; 0 below lets the next one through.
        network.Settings.Rewarded.DisplayFailure = 1;
        w.Manager.rewardedRepair!.Press();
        Assert.Null(network.Showing);
        Assert.False(w.Manager.IsWaitingForVideo);
        Assert.Equal(30f, w.Manager.currentHealth);

        network.Settings.Rewarded.DisplayFailure = 0;
        // The failed show may have used up the loaded video, so the second press has to wait until
        // one is ready.
        w.Host.RunUntil(() => w.World.Rig.Ads.IsRewardReady(), "a rewarded video is loaded", 20f);
        w.Manager.rewardedRepair.Press();
        Assert.Equal(AdFormat.Rewarded, network.Showing?.Format);
        // While the video is still up the health must stay at 30. The repair comes with
        // CloseShowing, with no frame needed after it.
        w.Host.RunFor(3.1f);
        Assert.Equal(30f, w.Manager.currentHealth);
        Assert.True(network.CloseShowing());
        Assert.Equal(100f, w.Manager.currentHealth);
        Assert.False(w.World.Ui.repairPanel!.ActiveSelf);

        // Done with: a later video for something else repairs nothing.
        w.SetHealth(60f);
        w.Host.RunUntil(() => w.World.Rig.Ads.IsRewardReady(), "the next rewarded video loads", 20f);
        // Shown through the ad manager and not the repair button, so no repair is pending and the
        // 60 must stand.
        w.World.Rig.Ads.ShowRewardedAd();
        w.Host.RunFor(3.1f);
        Assert.True(network.CloseShowing());
        Assert.Equal(60f, w.Manager.currentHealth);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_video_repair_without_an_ad_manager_does_nothing_and_with_adverts_off_repairs_at_once(bool adManager, bool repaired)
    {
        using var w = new DamageWorld(ads: adManager);
        // With adverts off there is no video to wait for, so the call below repairs within itself:
        // 30 becomes 100. Without an ad manager the 30 stays.
        if (adManager) w.World.Rig!.Ads.disableallads10 = true;
        w.SetHealth(30f);
        w.Manager.rewardedVideoRepair();
        Assert.Equal(repaired ? 100f : 30f, w.Manager.currentHealth);
    }

    [Fact]
    public void The_repair_button_beside_the_health_opens_the_panel_and_later_closes_it()
    {
        using var w = new DamageWorld();
        // Searches inactive objects too, and Single fails the test if no button or more than one
        // has this name.
        var button = EngineObject.FindObjectsOfType<TorqueTown.Engine.UI.Button>(includeInactive: true).Single(b => b.Name == "RepairButton");
        Assert.True(button.Press());
        Assert.True(w.World.Ui.repairPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(w.Manager.closeRepairPanel!.Press());
        Assert.False(w.World.Ui.repairPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("LATER")]
    [InlineData("REPAIR")]
    public void A_game_started_with_a_wrecked_car_opens_the_repair_panel_and_its_buttons_work(string press)
    {
        // Both worlds use this folder: the first stores a wreck and ends, the second starts from
        // what it stored. The folder goes only after both are disposed.
        var folder = DamageWorld.NewFolder();
        try
        {
            using (var w = new DamageWorld(folder))
            {
                w.SetHealth(0f, 4);
                PlayerPrefs.Save();
            }
            using (var w = new DamageWorld(folder))
            {
                // Enough for the 1000 the REPAIR case costs.
                PlayerData.currency = 1500;
                Assert.True(w.Manager.isDead);
                Assert.True(w.World.Ui.repairPanel!.ActiveSelf, "the wreck asks to be repaired");
                Assert.Equal(0f, Time.TimeScale);
                // The world stands still at time scale 0 here, and the buttons must still work
                // after two seconds of that.
                w.Host.RunFor(2f);
                var button = press == "LATER" ? w.Manager.closeRepairPanel! : w.Manager.cashRepair!;
                Assert.True(button.Press());
                w.Host.Step();
                Assert.False(w.World.Ui.repairPanel.ActiveSelf, $"{press} did nothing: the panel is still open over a world that stands still");
                Assert.Equal(1f, Time.TimeScale);
                Assert.Equal(press == "REPAIR" ? 100f : 0f, w.Manager.currentHealth);
            }
        }
        finally
        {
            DamageWorld.DeleteFolder(folder);
        }
    }

    [Theory]
    [InlineData(false, "LATER")]
    [InlineData(false, "REPAIR")]
    [InlineData(true, "LATER")]
    public void The_repair_panel_opened_over_a_result_stands_in_for_it_until_it_closes(bool won, string closeWith)
    {
        using var w = new DamageWorld();
        var ui = w.World.Ui;
        w.SetHealth(40f);
        PlayerData.currency = 1500;
        // Set only by the failed panel's restart callback, so it tells whether a press got through
        // to the covered panel.
        bool restarted = false;
        if (won) ui.missionComplete(400f, 200f, () => { }, () => { });
        else ui.missionFailed(400f, 200f, () => restarted = true, () => { });
        var result = won ? ui.completePanel! : ui.failPanel!;
        w.Host.Step();
        Assert.True(result.ActiveInHierarchy);

        var spanner = EngineObject.FindObjectsOfType<TorqueTown.Engine.UI.Button>(includeInactive: true).Single(b => b.Name == "RepairButton");
        Assert.True(spanner.Press());
        w.Host.Step();
        // One dialog on the screen: nothing of the result shows through the repair panel or takes a press under it.
        Assert.True(ui.repairPanel!.ActiveInHierarchy);
        // Asks about the hierarchy, since a panel can be hidden by a parent while its own active
        // flag stays set.
        Assert.False(result.ActiveInHierarchy, "the result panel shows under the repair panel");
        if (!won) Assert.False(ui.restart_Fail!.Press());
        Assert.False(restarted);

        if (closeWith == "LATER") Assert.True(w.Manager.closeRepairPanel!.Press());
        else Assert.True(w.Manager.cashRepair!.Press());
        w.Host.Step();
        Assert.False(ui.repairPanel.ActiveSelf);
        Assert.True(result.ActiveInHierarchy, "the result is not back after the repair panel closed");
        // LATER leaves the 40 as it was; REPAIR pays from the 1500 and gives 100.
        Assert.Equal(closeWith == "REPAIR" ? 100f : 40f, w.Manager.currentHealth);
        if (won) return;
        // Its buttons work as before.
        Assert.True(ui.restart_Fail!.Press());
        Assert.True(restarted);
    }
}
