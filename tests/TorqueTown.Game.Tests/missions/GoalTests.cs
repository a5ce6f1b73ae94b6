/*
 * Plays missions of each category in the open world up to their win or failure, and checks the
 * money, the stored progress and the state the car is left in. MissionWorld starts a mission with
 * Start, moves the car into a trigger with PutInside, Transport or Put, and reports the outcome
 * through Result. The parking tests share Parking, Park, FrontOnly and Tinted, which place the car
 * by its bumpers and read the slot's colour. PlayerData.currency is static, so tests load it
 * before they take a starting value to compare with.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>Each mission category won and failed through its own goal in the real open world.</summary>
public class GoalTests
{
    /// <summary>
    /// The level has three jump triggers: all of them win, while two and none fail alike.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Jump_IsWonAtTheLandingOnlyWithEveryJumpCollected(int collected, bool won)
    {
        using var w = new MissionWorld();
        var level = w.Levels.jumpLevels[0];
        Assert.Equal(3, level.jumpTriggers.Length);
        // Loads the static amount from the prefs first, so that before is this world's money and
        // not a value left in memory.
        PlayerData.LoadCurrency();
        int before = PlayerData.currency;
        w.Start(level);
        w.FlyThrough(level.jumpTriggers.Take(collected));
        w.PutInside(w.In<fallTrigger>(level));
        // With earlier overrides cleared, the hold checked after Result can only come from the
        // game itself.
        w.Car.DisableOverrideInputs(); // the landing zone's own hold comes later
        Assert.Equal(won, w.Result());
        Assert.True(w.Car.IsOverridden);
        Assert.Equal(Level.Halt.Clamped(), w.Car.Inputs); // pulled up for the result, won or lost
        Assert.Equal(collected, level.jumpsCollected);
        Assert.False(w.Game.hasMission);
        Assert.False(w.Car.CanControl); // frozen under the result panel
        if (won)
        {
            // Reward and bonus add up to the total paid: 500 + 300 = 800.
            Assert.Equal(["500", "300", "800"], new[] { w.Ui.reward_Complete!.Value, w.Ui.bonus_Complete!.Value, w.Ui.total_Complete!.Value });
            Assert.Equal(before + 800, PlayerData.currency);
            Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.JumpLevels));
        }
        else
        {
            // The failure panel shows half the sums, 250 + 150 = 400, but none of it reaches the
            // currency.
            Assert.Equal(["250", "150", "400"], new[] { w.Ui.reward_Fail!.Value, w.Ui.bonus_Fail!.Value, w.Ui.total_Fail!.Value });
            Assert.Equal(before, PlayerData.currency);
            // The default is the old amount, so this holds both when nothing was saved and when
            // the same amount was saved again.
            Assert.Equal(before, PlayerPrefs.GetInt(PrefKeys.Currency, before));
            Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.JumpLevels));
        }

        // Five seconds after the landing the zone holds the car with its brakes; leaving lets go.
        w.Host.RunFor(3.2f);
        Assert.True(w.Car.IsOverridden);
        Assert.Equal(1f, w.Car.BrakeInput);
        Assert.Equal(PlayerCar.HoldDrag, w.Car.Rigidbody.Drag);
        (won ? w.Ui.miss_Complete! : w.Ui.miss_Fail!).Press();
        // Leaving the result panel must undo all parts of the hold together: the override, the
        // drag and the lost control. If one stayed, the car would be stuck or sluggish in the open
        // world.
        w.Host.RunFor(1.2f);
        Assert.False(w.Car.IsOverridden);
        Assert.Equal(PlayerCar.DriveDrag, w.Car.Rigidbody.Drag);
        Assert.True(w.Car.CanControl);
    }

    [Fact]
    public void Jump_ARestartedMissionCountsItsJumpsAfresh()
    {
        using var w = new MissionWorld();
        var level = w.Levels.jumpLevels[0];
        w.Start(level);
        // Two jumps are collected and then the landing fails the mission. If they survived the
        // restart, the count at the end could pass 3.
        w.FlyThrough(level.jumpTriggers.Take(2));
        w.PutInside(w.In<fallTrigger>(level));
        Assert.False(w.Result());
        w.Ui.restart_Fail!.Press();
        // A timer that is not null marks the mission as running again, after the fade and the
        // loading of the restart.
        w.Host.RunUntil(() => level.timer is not null, "the restarted mission's clock starts", 15f);
        Assert.All(level.jumpTriggers, j => Assert.False(j.isCollected));
        w.Host.RunFor(5f); // the landing zone lets go of the car
        w.WinJump(level);
        Assert.Equal(3, level.jumpsCollected);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void MegaRamp_IsWonAtItsGoal_AndFailedInTheGap(int index)
    {
        // Win and fall each get a world of their own, so that the progress from the win cannot
        // hide a wrong result of the fall. For index 1 the win stores 2, while the fall leaves 1.
        using (var w = new MissionWorld())
        {
            var level = w.Levels.megaRampLevels[index];
            w.Start(level);
            w.PutInside(w.In<megaRampTrigger>(level));
            Assert.True(w.Result());
            Assert.Equal(index + 1, PlayerPrefs.GetInt(PrefKeys.MegaRampLevels));
        }
        using (var w = new MissionWorld())
        {
            var level = w.Levels.megaRampLevels[index];
            w.Start(level);
            var gap = level.levelObjects!.GetComponentsInChildren<fallTrigger>().Single();
            // The car is placed 4 above the gap and drops in by gravity, so the trigger is met by
            // a real fall.
            w.Car.Transport(gap.Transform.Position + Vector3.UnitY * 4f, w.Car.Transform.Rotation); // falls into it
            Assert.False(w.Result());
            Assert.Equal(index, PlayerPrefs.GetInt(PrefKeys.MegaRampLevels)); // no progress
        }
    }

    [Fact]
    public void Trial_IsWonAtItsGoal()
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        PlayerData.LoadCurrency();
        int before = PlayerData.currency;
        w.Start(level);
        w.Host.RunFor(2f);
        float left = level.tempTime;
        // The clock runs in small ticks, so after 2 s it may be slightly off the exact value in
        // either direction.
        Assert.InRange(left, level.missionTime - 2.2f, level.missionTime - 1.9f);
        w.PutInside(w.In<trialTrigger>(level));
        w.Host.Step(3);
        Assert.True(level.isCleared);
        Assert.Null(level.timer); // the goal stopped the clock
        float stoppedAt = level.tempTime;
        // Moving the car and the three steps may cost a tick or two before the goal stops the
        // clock.
        Assert.InRange(stoppedAt, left - 0.2f, left);
        Assert.True(w.Result());
        // Result lets time go on, so an unchanged value proves that the clock really stopped.
        Assert.Equal(stoppedAt, level.tempTime); // and it stays stopped under the result panel
        Assert.False(w.Ui.timerObject!.ActiveSelf);
        // Both parts are cut to whole numbers before they are added, which can differ from cutting
        // their sum.
        Assert.Equal(before + (int)level.reward + (int)level.bonus, PlayerData.currency);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.TrialLevels));
    }

    [Fact]
    public void Trial_FailsWhenTheClockRunsOut_AndTheGoalAfterwardsChangesNothing()
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        // Must be set before Start, which begins the countdown from it. The runs below end at 2.5
        // s (still running, under a second left) and 3.5 s (out of time).
        level.missionTime = 3f;
        w.Start(level);
        Assert.True(w.Ui.timerObject!.ActiveSelf);
        w.Host.RunFor(2.5f);
        Assert.True(w.Game.hasMission);
        Assert.StartsWith("00:00.", w.Ui.timerText!.Value);
        w.Host.RunFor(1f);
        Assert.False(w.Game.hasMission);
        Assert.False(w.Ui.timerObject.ActiveSelf);
        PlayerData.LoadCurrency();
        // Read after the failure, so the later comparison sees only what the late goal might have
        // paid.
        int before = PlayerData.currency;
        w.PutInside(w.In<trialTrigger>(level)); // too late
        Assert.False(w.Result());
        w.Host.RunFor(3f);
        Assert.False(level.isCleared);
        Assert.False(w.Ui.completePanel!.ActiveSelf, "the goal reached after the clock ran out won the mission");
        Assert.Equal(before, PlayerData.currency);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.TrialLevels));
    }

    // Parking ------------------------------------------------------------------------------------

    private static (MissionWorld w, Level level, parkingTrigger slot) Parking()
    {
        // The world is handed over undisposed. Each caller takes it with a using, or it would stay
        // alive into the next test.
        var w = new MissionWorld();
        var level = w.Levels.parkingLevels[0];
        w.Start(level);
        return (w, level, w.In<parkingTrigger>(level));
    }

    /// <summary>Lines the car up with the slot, its centre a distance back from the slot's centre.</summary>
    private static void Park(MissionWorld w, parkingTrigger slot, float back)
    {
        var t = slot.Transform;
        // The slot's centre counts as 0.1 above the ground and the car is put 0.05 above it, so it
        // settles without a drop. A larger back moves it away against the slot's forward
        // direction.
        var ground = t.Position - Vector3.UnitY * 0.1f;
        w.Put(ground - t.Forward * back + Vector3.UnitY * 0.05f, t.Rotation);
    }

    /// <summary>How far back the car stands with only its front bumper in the slot.</summary>
    private static float FrontOnly(MissionWorld w)
    {
        var front = w.Car.Transform.Find("Front Bumper")!;
        // Places the front bumper 2.5 behind the slot's centre whatever its offset on the car.
        // With an offset of 2 the car stands 4.5 back, and 2 - 4.5 = -2.5. The rear bumper lies
        // further back still and stays outside.
        return 2.9f - 0.4f + front.LocalPosition.Z;
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and leaves alpha out, so a change of
    /// transparency alone does not count as another tint.
    /// </summary>
    private static bool Tinted(parkingTrigger slot, Color c)
    {
        var m = slot.slotMaterial!.GetColor(parkingTrigger.TintColor);
        return MathF.Abs(m.R - c.R) + MathF.Abs(m.G - c.G) + MathF.Abs(m.B - c.B) < 1e-4f;
    }

    [Fact]
    public void Parking_OneBumperInTurnsTheSlotRedAndNeverCompletes()
    {
        var (w, level, slot) = Parking();
        using var _ = w;
        // Kept before the car arrives, to compare with once the slot has been red.
        var original = slot.slotColor;
        Park(w, slot, FrontOnly(w));
        w.Host.RunFor(0.3f);
        Assert.True(slot.frontIn);
        Assert.False(slot.rearIn);
        Assert.True(Tinted(slot, parkingTrigger.Red));
        // Twice the time that wins with both bumpers in.
        w.Host.RunFor(8f);
        Assert.True(w.Game.hasMission);
        Assert.False(level.isCleared);
        Park(w, slot, 12f); // out again: the slot's own colour
        w.Host.RunFor(0.3f);
        Assert.True(Tinted(slot, original));
    }

    [Fact]
    public void Parking_BothBumpersForMoreThanFourSecondsWin()
    {
        var (w, level, slot) = Parking();
        using var _ = w;
        Park(w, slot, 0f);
        w.Host.RunFor(0.1f);
        Assert.True(slot.frontIn && slot.rearIn);
        Assert.True(Tinted(slot, parkingTrigger.Green));
        // Together with the 0.1 s above this makes 3.8 s, just short of four; the 0.4 s below
        // takes it to 4.2 s.
        w.Host.RunFor(3.7f);
        Assert.True(w.Game.hasMission, $"won after about 3.8 s in the slot (count {slot.timeSpent:0.00} s)");
        w.Host.RunFor(0.4f);
        Assert.False(w.Game.hasMission);
        Assert.True(level.isCleared);
        Assert.True(w.Result());
    }

    [Fact]
    public void Parking_ABumperGoingOutResetsTheCount()
    {
        var (w, level, slot) = Parking();
        using var _ = w;
        Park(w, slot, 0f);
        // These 3 s must be lost when the rear bumper leaves. If they were kept, the 3.5 s further
        // down would make 6.5 s and win too early.
        w.Host.RunFor(3f);
        Park(w, slot, FrontOnly(w)); // the rear bumper leaves
        w.Host.RunFor(0.2f);
        Assert.Equal(0f, slot.timeSpent);
        Assert.True(Tinted(slot, parkingTrigger.Red));
        Park(w, slot, 0f);
        w.Host.RunFor(3.5f);
        Assert.True(w.Game.hasMission, "the time before the bumper left still counted");
        // Now 4.3 s without a break, which is enough by itself.
        w.Host.RunFor(0.8f);
        Assert.False(w.Game.hasMission);
        Assert.True(level.isCleared);
    }

    [Fact]
    public void Parking_ASlotSwitchedOffWithTheCarInside_ForgetsTheBumpers()
    {
        var (w, level, slot) = Parking();
        using var _ = w;
        Park(w, slot, 0f);
        w.Host.RunFor(1f);
        Assert.True(slot.frontIn && slot.rearIn);
        // Giving up a mission takes two presses, the exit and its confirmation.
        w.Ui.exitMission!.Press();
        w.Ui.acceptCancel!.Press(); // the slot goes with the mission's props, the car still in it
        w.Host.RunFor(6f);
        w.Start(level);
        // Checked straight after Start, before the car is put near the slot again, so a flag set
        // here can only be an old one.
        Assert.False(slot.frontIn || slot.rearIn, "the slot came back remembering bumpers");
        Park(w, slot, FrontOnly(w));
        w.Host.RunFor(8f);
        Assert.True(w.Game.hasMission, "won with only the front bumper in the slot");
        Assert.False(level.isCleared);
        Assert.True(Tinted(slot, parkingTrigger.Red));

        // The car switched off in the slot and put elsewhere (as the water and the fades do) leaves no flags either.
        Park(w, slot, 0f);
        w.Host.RunFor(1f);
        Assert.True(slot.frontIn && slot.rearIn);
        // The car vanishes while inside and is moved while inactive, so the slot sees no bumper
        // drive out. It has to drop both by itself, or the rear would still count as in when only
        // the front returns.
        w.Car.GameObject.SetActive(false);
        w.Put(slot.Transform.Position + slot.Transform.Forward * 30f);
        w.Car.GameObject.SetActive(true);
        w.Host.RunFor(1f);
        Park(w, slot, FrontOnly(w));
        w.Host.RunFor(6f);
        Assert.True(w.Game.hasMission, "won with only the front bumper after the car was taken away and brought back");
        Assert.False(slot.rearIn);
    }

    [Fact]
    public void Parking_ARestartWhileParked_CountsNothingUntilTheClockRuns_AndThenFromZero()
    {
        var w = new MissionWorld();
        using var _ = w;
        var level = w.Levels.parkingLevels[0];
        // Shorter than the four seconds a win needs, so the mission fails although the car is
        // parked correctly from the start.
        level.missionTime = 3.5f;
        w.Start(level);
        var slot = w.In<parkingTrigger>(level);
        Park(w, slot, 0f); // parked from the start, but 3.5 s is not enough
        Assert.False(w.Result());
        // Raised before the restart, so that the second run has time enough for all the waits
        // below.
        level.missionTime = 60f;
        w.Ui.restart_Fail!.Press();
        // Also stops on an early win, so that mistake shows up in the assertion below with its own
        // message and not as a timeout.
        w.Host.RunUntil(() => level.timer is not null || level.isCleared, "the restarted clock starts", 15f);
        Assert.False(level.isCleared, "the slot counted during the restart and won before the clock started");
        Assert.Equal(0f, slot.timeSpent);

        // The fade took the car away without the slot seeing it go: coming back with one bumper is red, not a win.
        w.Host.Step(2);
        Park(w, slot, FrontOnly(w));
        w.Host.RunFor(6f);
        Assert.True(w.Game.hasMission, "won with only the front bumper after the restart");
        Assert.True(Tinted(slot, parkingTrigger.Red));

        // Both in: the full four seconds from zero.
        Park(w, slot, 0f);
        // The one-bumper wait before this must add nothing: 3.8 s is still too little, and 4.2 s
        // wins.
        w.Host.RunFor(3.8f);
        Assert.True(w.Game.hasMission, $"won after about 3.8 s in the slot (count {slot.timeSpent:0.00} s)");
        w.Host.RunFor(0.4f);
        Assert.True(level.isCleared);
        Assert.True(w.Result());
    }
}
