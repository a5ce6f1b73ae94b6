/*
 * Follows the Escape key through offers, stacked dialogs, result panels and the pause menu, and
 * checks time scale and volume on the way. Escape goes to the dialog on top, and only with none
 * open does it pause; a second press resumes. Time scale and volume are static, so each test
 * starts from a fresh MissionWorld.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Input;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform.Desktop;
using Xunit;

namespace TorqueTown.Game.Tests.Desktop;

/// <summary>Escape in the open world: the dialog on top closes first; otherwise the pause panel opens and holds the world.</summary>
public class PauseMenuTests
{
    private static PauseMenu Menu => EngineObject.FindObjectOfType<PauseMenu>()!;

    /// <summary>One press of Escape: down for a frame, then up for a frame, as a finger does.</summary>
    private static void Escape(MissionWorld w)
    {
        w.Host.Input.TapKey(KeyCode.Escape);
        w.Host.Step(2);
    }

    [Fact]
    public void Escape_DeclinesAnOpenOffer_ThenPauses_ThenResumes()
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        w.MakeCurrent(level);
        level.mission!.Offer();
        w.Host.Step(1);
        Assert.True(w.Ui.popUpPanel!.ActiveSelf, "the offer is up");
        // An open offer slows the world to a tenth, and declining it has to give back full speed.
        Assert.Equal(0.1f, Time.TimeScale);

        Escape(w);
        Assert.False(w.Ui.popUpPanel.ActiveSelf, "Escape declined the offer");
        Assert.False(Menu.IsOpen, "and did not pause as well");
        Assert.Equal(1f, Time.TimeScale);
        // Leaves an offer that accepts itself after a while enough time to do so.
        w.Host.RunFor(11f);
        Assert.False(w.Game.hasMission, "a declined offer does not accept itself later");

        Escape(w);
        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        float game = Time.GameTime;
        w.Host.RunFor(3f);
        Assert.Equal(game, Time.GameTime);

        Escape(w);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Escape_ClosesTheDialogOpenedLast_OneAtATime()
    {
        using var w = new MissionWorld();
        w.Game.RewardPanel!.SetActive(true);
        w.Ui.exitMissionPanel!.SetActive(true);
        // The panel activated last is on top, so the order of the two SetActive calls decides
        // which one closes first.
        Assert.Same(w.Ui.exitMissionPanel, DialogStack.Current.Top!.GameObject);

        Escape(w);
        Assert.False(w.Ui.exitMissionPanel.ActiveSelf, "the confirmation on top closed");
        Assert.True(w.Game.RewardPanel.ActiveSelf, "the panel under it stays");
        Assert.Equal(1f, Time.TimeScale); // the confirmation's own pause ended with it
        Escape(w);
        Assert.False(w.Game.RewardPanel.ActiveSelf);
        Assert.False(Menu.IsOpen);
        Escape(w);
        Assert.True(Menu.IsOpen, "with nothing left open, Escape pauses");
    }

    [Fact]
    public void Escape_OnAResultPanel_Continues_AsItsButtonDoes()
    {
        using var w = new MissionWorld();
        var level = w.Levels.jumpLevels[0];
        w.Start(level);
        w.WinJump(level);
        Assert.True(w.Ui.completePanel!.ActiveSelf);
        Escape(w);
        Assert.False(Menu.IsOpen);
        w.Host.RunUntil(() => !w.Ui.completePanel.ActiveSelf, "the complete panel closes as its CONTINUE does", 8f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)] // the slow motion of a wrecked car
    public void Resume_GivesBackTheTimeScaleThePauseFound(float scale)
    {
        using var w = new MissionWorld();
        // Neither value is the paused 0 and the volume is not the usual 1, so a resume that simply
        // set 1 would be caught.
        Time.TimeScale = scale;
        AudioListener.Volume = 0.8f;
        Escape(w);
        Assert.Equal(0f, Time.TimeScale);
        Menu.ResumeButton.Press();
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(0.8f, AudioListener.Volume);
    }

    [Fact]
    public void TimeScaleSetWhilePaused_WaitsForTheResume()
    {
        using var w = new MissionWorld();
        Time.TimeScale = 0.3f;
        Escape(w);
        // A change made during the pause must not start the world, so 0 is still read. The 1 is
        // kept and replaces the 0.3 on resuming.
        Time.TimeScale = 1f; // a slow motion ending on its real-time clock
        w.Host.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        Escape(w);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void MissionClock_HoldsWhilePaused_AndRunsOnAfter()
    {
        using var w = new MissionWorld();
        var level = w.Levels.trialLevels[0];
        w.Start(level);
        w.Host.RunFor(1f);
        float before = level.tempTime;
        Escape(w);
        w.Host.RunFor(5f);
        // The clock may lose up to 0.21 in the frames around the key press, but not the 5 s of the
        // pause.
        Assert.InRange(level.tempTime, before - 0.21f, before);
        Escape(w);
        w.Host.RunFor(1f);
        // Measured from the same start, one more second of play plus that slack gives a loss of
        // 0.75 to 1.35; a clock that had run on through the pause would have lost about 6.
        Assert.InRange(level.tempTime, before - 1.35f, before - 0.75f);
        Assert.True(w.Game.hasMission);
    }

    [Fact]
    public void QuitToDesktop_EndsTheGame_WithTimeRunningAgain()
    {
        using var w = new MissionWorld();
        Escape(w);
        Menu.QuitButton.Press();
        Assert.True(w.Host.Engine.QuitRequested);
        // The pause must be undone on the way out too, not only by resuming.
        Assert.Equal(1f, Time.TimeScale);
    }
}
