/*
 * Plays missions through the real interface and checks what the player sees and controls from the
 * accepted offer to the end. Tests mostly go through MissionWorld: Start makes the level current,
 * accepts its offer and runs until the level's timer exists, while tests of the fade itself do
 * those first steps by hand. From there they press the exit, result or restart buttons and let
 * simulated time pass. Things that must not happen are watched frame by frame, at 60 steps a
 * second, because a panel or banner could come and go between two longer runs.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>A mission's start and the way out: fade, banner, clock, route line and leaving early.</summary>
public class LifecycleTests
{
    /// <summary>
    /// The method under test takes ticks, so 9.05 seconds goes in as 90,500,000. The last case is
    /// one millisecond short of an hour and must not round up.
    /// </summary>
    [Theory]
    [InlineData(65.3, "01:05.300")]
    [InlineData(0.0, "00:00.000")]
    [InlineData(9.05, "00:09.050")]
    [InlineData(3599.999, "59:59.999")]
    public void FormatTime_ShowsMinutesSecondsAndMilliseconds(double seconds, string text) =>
        Assert.Equal(text, Level.FormatTime(TimeSpan.FromSeconds(seconds).Ticks));

    [Fact]
    public void Start_FreezesTheCarAtTheSpawnPoint_ShowsTheTitleThenGo_AndHandsBackControlWithTheClock()
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[1];
        // Makes this level's trigger the active one by storing its number as the category's
        // progress; the offer is made from that trigger.
        w.MakeCurrent(level);
        level.mission!.Offer();
        w.Ui.acceptPopUp!.Press();
        Assert.True(w.Game.hasMission);
        Assert.True(UIManager.GarageEntercheck);
        Assert.False(w.Popup.isTimerRunning);
        // Measured from the accept press, the checks fall at 1.1 s (car placed), 5.1 s (title),
        // 7.2 s (GO), 8.2 s (control and clock) and 10.3 s (text gone). A change to the fade or
        // banner lengths moves them all.
        w.Host.RunFor(1.1f); // past the fade's midpoint
        Assert.True(Vector3.Distance(w.Car.Transform.Position, level.spawnPoint!.Position) < 0.5f);
        Assert.False(w.Car.CanControl);
        Assert.True(level.levelObjects!.ActiveSelf);
        Assert.True(w.Ui.exitMission!.GameObject.ActiveSelf);
        Assert.False(w.Ui.GarageButton!.ActiveSelf);
        Assert.False(w.Ui.Dollar!.ActiveSelf);
        w.Host.RunFor(4f); // the fade clears: the banner
        Assert.True(w.Ui.infoText!.GameObject.ActiveSelf);
        Assert.Equal(level.missionTitle, w.Ui.infoText.Value);
        w.Host.RunFor(2.1f);
        Assert.Equal("GO", w.Ui.infoText.Value);
        Assert.False(w.Car.CanControl);
        // GO alone starts nothing: the clock must appear together with control, so no time is lost
        // while the car is frozen.
        Assert.Null(level.timer);
        w.Host.RunFor(1f);
        Assert.True(w.Car.CanControl);
        Assert.NotNull(level.timer);
        Assert.True(w.Ui.timerObject!.ActiveSelf);
        w.Host.RunFor(2.1f);
        Assert.False(w.Ui.infoText.GameObject.ActiveSelf);
    }

    [Fact]
    public void LeavingDuringTheStartFade_ShowsNoBannerAndStartsNoClockAfterwards()
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        w.MakeCurrent(level);
        level.mission!.Offer();
        w.Ui.acceptPopUp!.Press();
        w.Host.RunFor(1.5f); // the exit button is up from the fade's midpoint
        w.Ui.exitMission!.Press();
        w.Ui.acceptCancel!.Press();
        bool banner = false;
        // Twelve seconds outlast a whole start, whose clock is running by about 8.2 seconds, so a
        // start sequence left alive would show itself here.
        for (int i = 0; i < 12 * 60; i++)
        {
            w.Host.Step();
            banner |= w.Ui.infoText!.GameObject.ActiveSelf;
        }
        Assert.False(banner, "the start banner of a mission already left came up");
        Assert.Null(level.timer);
        Assert.False(w.Ui.timerObject!.ActiveSelf);
        Assert.False(w.Game.hasMission);
        Assert.True(w.Car.CanControl);
    }

    /// <summary>Runs a while, noting whether a result panel ever opened.</summary>
    private static bool AnyResultPanelWithin(MissionWorld w, float seconds)
    {
        // Looks after each step and remembers a hit, so a panel that opens and closes again still
        // counts. 8 seconds make 480 steps.
        bool opened = false;
        for (int i = 0, n = (int)(seconds * 60f); i < n; i++)
        {
            w.Host.Step();
            opened |= w.Ui.completePanel!.ActiveSelf || w.Ui.failPanel!.ActiveSelf;
        }
        return opened;
    }

    [Fact]
    public void TheLeaveConfirmation_HoldsTheClock_AndLeavingFromItOpensNoPanelAfterwards()
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        // Set before the start so that the clock runs from 3 seconds; after the 2 seconds below
        // about one is left.
        level.missionTime = 3f;
        w.Start(level);
        w.Host.RunFor(2f);
        w.Ui.exitMission!.Press();
        Assert.True(w.Ui.exitMissionPanel!.ActiveSelf);
        float held = level.tempTime;
        w.Host.RunFor(5f); // longer than the clock had left
        Assert.True(w.Game.hasMission, "the mission ended under the leave confirmation");
        // tempTime counts down, so a clock that kept running would fall well below this range; the
        // slack covers a few frames around the press.
        Assert.InRange(level.tempTime, held - 0.15f, held + 0.01f);

        // Staying: the clock goes on from where it was held.
        w.Ui.declineCancel!.Press();
        w.Host.RunFor(0.5f);
        // Half a second of play must cost about 0.5, give or take 0.15. A clock that caught up on
        // the 5 seconds held would miss the range.
        Assert.InRange(level.tempTime, held - 0.65f, held - 0.35f);

        // Leaving: nothing of the mission comes back.
        w.Ui.exitMission.Press();
        // Again longer than the roughly half second left, so the clock must be held a second time
        // too.
        w.Host.RunFor(3f);
        w.Ui.acceptCancel!.Press();
        Assert.False(AnyResultPanelWithin(w, 8f), "a result panel opened after the mission was left");
        Assert.Null(w.Game.currentLevel);
        Assert.True(w.Car.CanControl);
    }

    [Fact]
    public void LeavingWhileTheResultIsPending_StopsIt()
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        level.missionTime = 1f;
        w.Start(level);
        // hasMission turns false before the result panel opens, and this test leaves in that gap.
        w.Host.RunUntil(() => !w.Game.hasMission, "the clock runs out", 3f);
        level.exitLevel(); // as the garage button does during a mission
        Assert.False(AnyResultPanelWithin(w, 5f), "the failed panel of a mission already left opened");
        Assert.True(w.Car.CanControl);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mission_ended_at_speed_pulls_the_car_up_for_its_result_and_continue_or_restart_releases_the_brakes(bool leave)
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        w.Start(level);
        // Full throttle and nothing else: the order is throttle, brake, steer, handbrake, boost.
        w.Car.OverrideInputs(new TorqueTown.Platform.Vehicle.VehicleInputs(1f, 0f, 0f, 0f, 0f));
        w.Host.RunUntil(() => w.Car.Speed > 60f, "the car is up to 60 km/h down the avenue", 15f);
        // Off the pedal, as a player is when the finish comes: won at the arch (then left), or failed (then tried again).
        w.Car.DisableOverrideInputs();
        // Sets the outcome by hand, so finishLevel leads to the complete panel when true and to
        // the failed panel when false.
        level.isCleared = leave;
        level.finishLevel();
        w.Host.RunFor(3f);
        Assert.True(w.Car.Speed < 3f, $"the car still rolls at {w.Car.Speed:0} km/h under the result panel");
        Assert.Equal(leave, w.Result());

        if (leave) w.Ui.miss_Complete!.Press();
        else w.Ui.restart_Fail!.Press();
        // Continue returns to free driving, while a restart goes through fade and banner again,
        // hence the long limit.
        w.Host.RunUntil(() => w.Car.CanControl, leave ? "free driving comes back" : "the restart's GO hands back control", 15f);
        // The test's own throttle override was dropped before the finish, so one still set here
        // could only come from the result's braking.
        Assert.False(w.Car.IsOverridden, "the brakes are still held after the result");
    }

    /// <summary>
    /// The test compares the first text literally and treats any other as the second case, so
    /// change the wording in both places.
    /// </summary>
    public static TheoryData<string> SecondStarts => new() { "restart pressed twice", "started again while its clock runs" };

    [Theory]
    [MemberData(nameof(SecondStarts))]
    public void ASecondStart_StopsTheOldClockAndBanner_SoOneClockCountsRealTime(string how)
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        Routine? first;
        if (how == "restart pressed twice")
        {
            // One second makes the first run fail quickly; the 60 set after it leaves the second
            // run ample time for the 8 seconds measured below.
            level.missionTime = 1f;
            w.Start(level);
            Assert.False(w.Result());
            level.missionTime = 60f;
            w.Ui.restart_Fail!.Press();
            w.Host.RunFor(0.5f); // the panel is still up under the fade
            w.Ui.restart_Fail.Press();
            first = null;
        }
        else
        {
            w.Start(level);
            w.Host.RunFor(2f);
            first = level.timer;
            // Called directly, without the offer popup, while the first clock is still counting.
            level.startLevel();
        }
        // The old timer may still be set just after the second start, so the wait asks for a
        // different one.
        w.Host.RunUntil(() => level.timer is not null && level.timer != first, "the clock of the second start starts", 15f);
        int banners = 0;
        // Starting as true means a title already up in the first frame is not counted; only a
        // change from hidden to shown is.
        bool wasUp = true;
        float at = level.tempTime;
        for (int i = 0; i < 3 * 60; i++)
        {
            w.Host.Step();
            bool up = w.Ui.infoText!.GameObject.ActiveSelf && w.Ui.infoText.Value == level.missionTitle;
            if (up && !wasUp) banners++;
            wasUp = up;
        }
        // Two clocks counting the same tempTime would take about 6 seconds off in these 3.
        Assert.InRange(at - level.tempTime, 2.8f, 3.2f);
        Assert.Equal(0, banners); // no late banner of the first start
        w.Host.RunFor(5f);
        Assert.True(w.Game.hasMission);
        // 3 seconds stepped plus 5 run make 8, so a second clock that joined late would show as
        // well.
        Assert.InRange(at - level.tempTime, 7.8f, 8.2f);
    }

    [Fact]
    public void Parking_DrawsTheRouteLineFromTheCarToTheSlot_AndClearsItAtTheEnd()
    {
        using var w = new MissionWorld();
        var level = w.Levels.parkingLevels[0];
        w.Start(level);
        var route = w.Game.pathDraw!;
        var slot = w.In<parkingTrigger>(level).Transform.Position;
        Assert.True(route.path.Count >= 2);
        // Distances are taken on the ground plane, X and Z, so a line drawn above the road still
        // matches. The start has more slack than the slot's end.
        Assert.True(Vector2.Distance(new(route.path[0].X, route.path[0].Z), new(w.Car.Transform.Position.X, w.Car.Transform.Position.Z)) < 3f);
        Assert.True(Vector2.Distance(new(route.path[^1].X, route.path[^1].Z), new(slot.X, slot.Z)) < 0.5f);
        Assert.Equal(route.path.Count, route.lr!.PositionCount);
        w.Ui.exitMission!.Press();
        w.Ui.acceptCancel!.Press();
        // Checked without a step in between: leaving must clear the line at once, not at the next
        // redraw.
        Assert.Equal(0, route.lr.PositionCount);
        w.Host.RunFor(1f);
        Assert.Equal(0, route.lr.PositionCount); // stopped: not drawn again
    }
}
