using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>A mission's start and the way out: fade, banner, clock, route line and leaving early.</summary>
public class LifecycleTests
{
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
        w.MakeCurrent(level);
        level.mission!.Offer();
        w.Ui.acceptPopUp!.Press();
        Assert.True(w.Game.hasMission);
        Assert.True(UIManager.GarageEntercheck);
        Assert.False(w.Popup.isTimerRunning);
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

    [Fact]
    public void Parking_DrawsTheRouteLineFromTheCarToTheSlot_AndClearsItAtTheEnd()
    {
        using var w = new MissionWorld();
        var level = w.Levels.parkingLevels[0];
        w.Start(level);
        var route = w.Game.pathDraw!;
        var slot = w.In<parkingTrigger>(level).Transform.Position;
        Assert.True(route.path.Count >= 2);
        Assert.True(Vector2.Distance(new(route.path[0].X, route.path[0].Z), new(w.Car.Transform.Position.X, w.Car.Transform.Position.Z)) < 3f);
        Assert.True(Vector2.Distance(new(route.path[^1].X, route.path[^1].Z), new(slot.X, slot.Z)) < 0.5f);
        Assert.Equal(route.path.Count, route.lr!.PositionCount);
        w.Ui.exitMission!.Press();
        w.Ui.acceptCancel!.Press();
        Assert.Equal(0, route.lr.PositionCount);
        w.Host.RunFor(1f);
        Assert.Equal(0, route.lr.PositionCount); // stopped: not drawn again
    }
}
