/*
 * Drives ReplayManager through recording, playback, speed changes and leaving, using a hand-moved
 * race in place of car physics. Recorded builds the race, moves two racers round the circle while
 * the manager records, then stops the recording and hands the rig over. Every test but the one
 * without frames starts from it, and the playback tests then call ViewReplay and step the host.
 * The expected frame numbers rest on about 50 recorded frames a second, so two seconds give about
 * 100. Pause and slow motion act through the static Time.TimeScale, so its value is checked along
 * with the playback speed.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Replay;

/// <summary>The replay recorder on the small round track: recording the racers, watching, speeds, pause and starting over.</summary>
public class ReplayTests
{
    /// <summary>A race of two bare racers driven round by hand for some seconds, then ended; the replay holds it.</summary>
    private static (RaceRig rig, ReplayManager replay, RaceUI ui, Statistics player) Recorded(float seconds)
    {
        // The rig is returned undisposed, so each caller takes it over with a using of its own.
        var rig = new RaceRig();
        var ui = RaceHud.Build();
        var replay = rig.Race.AddComponent<ReplayManager>();
        // With no delay and nothing to count, the race starts almost at once. These are set before
        // the race is switched on, so the countdown runs with them.
        rig.Manager.countdownDelay = 0f;
        rig.Manager.countdownFrom = 0;
        // The yaw follows the angle on the circle degree for degree, which keeps the racer facing
        // along the track: 0.2 rad is about 11.5 degrees, so it faces 101.5.
        var player = rig.Racer("Player", rig.OnCircle(0.2f), MathEx.Euler(0f, 90f + 0.2f * MathEx.Rad2Deg, 0f), player: true);
        var rival = rig.Racer("Rival", rig.OnCircle(0.4f), MathEx.Euler(0f, 90f + 0.4f * MathEx.Rad2Deg, 0f));
        rig.Race.SetActive(true);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the countdown starts the race", 3f);
        Assert.Equal(ReplayState.Recording, replay.replayState);
        float a = 0.2f, b = 0.4f, dt = rig.Host.FrameTime;
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            // Distance along the arc divided by the radius gives the angle in radians, so the
            // player moves at 20 units a second and the rival at 15, whatever the track's size.
            a += 20f * dt / rig.Radius;
            b += 15f * dt / rig.Radius;
            player.Transform.SetPositionAndRotation(rig.OnCircle(a), MathEx.Euler(0f, 90f + a * MathEx.Rad2Deg, 0f));
            rival.Transform.SetPositionAndRotation(rig.OnCircle(b), MathEx.Euler(0f, 90f + b * MathEx.Rad2Deg, 0f));
            rig.Host.Step();
        }
        // Stopping here fixes the length of the replay; the racers are not moved by hand after it.
        replay.StopRecording();
        return (rig, replay, ui, player);
    }

    [Fact]
    public void ViewingAReplayWithNoFrames_DoesNothing()
    {
        using var rig = new RaceRig();
        var replay = rig.Race.AddComponent<ReplayManager>();
        // Held on the starting grid, the race never gets going, so the manager has its racers but
        // not one frame of them.
        rig.Manager.showStartingGrid = true;
        rig.Race.SetActive(true);
        rig.Host.Step();
        Assert.Equal(ReplayManager.MaxRacers, replay.racers.Count);
        replay.StopRecording();
        replay.ViewReplay();
        rig.Host.Step(3);
        Assert.Equal(0, replay.TotalFrames);
        Assert.Equal(ReplayState.NONE, replay.replayState);
        Assert.Equal(RaceState.StartingGrid, rig.Manager._raceState);
        Assert.Equal(0, replay.CurrentFrame);
    }

    [Fact]
    public void EveryRacerIsRecordedOncePerPhysicsStep_FromTheStartToTheEnd_AndTheReplayIsAsLongAsThePlayersRecording()
    {
        var (rig, replay, _, player) = Recorded(2f);
        // A using declaration can't take apart a tuple, so the rig gets a second name that
        // disposes it when the test ends.
        using var _r = rig;
        Assert.Equal(2, replay.racers.Count);
        Assert.Same(player.Transform, replay.racers[0].racer);
        int steps = replay.racers[0].vehicleState.Count;
        // Two seconds at 50 steps a second, give or take the step the race started in.
        Assert.InRange(steps, 99, 102);
        // Equal counts let one frame number index every racer's list during playback.
        Assert.Equal(steps, replay.racers[1].vehicleState.Count);
        Assert.Equal(steps, replay.TotalFrames);
        Assert.Equal(ReplayState.NONE, replay.replayState);
        // Nothing more is recorded after the end.
        rig.Host.RunFor(1f);
        Assert.Equal(steps, replay.racers[0].vehicleState.Count);
        // The last frame is where the player was when the race ended.
        Assert.True(Vector3.Distance(replay.racers[0].vehicleState[steps - 1].Position, player.Transform.Position) < 0.5f);
    }

    [Fact]
    public void Watching_PutsEveryRacerWhereItWasFrameByFrame_InTheReplayState_WithTheirInputTakenAway()
    {
        var (rig, replay, ui, player) = Recorded(2f);
        using var _r = rig;
        replay.ViewReplay();
        Assert.Equal(ReplayState.Playing, replay.replayState);
        Assert.Equal(RaceState.Replay, rig.Manager._raceState);
        Assert.True(ui.replayPanel!.ActiveSelf, "the replay panel shows");
        Assert.True(player.finishedRace, "the player's record is out of play");
        // Sixty host steps move the replay on by only about fifty frames, because it advances with
        // the physics steps. The positions must match after each step, also when the frame has not
        // changed.
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Step();
            for (int r = 0; r < replay.racers.Count; r++)
                Assert.Equal(replay.racers[r].vehicleState[replay.CurrentFrame].Position, replay.racers[r].racer!.Position);
        }
        Assert.InRange(replay.CurrentFrame, 45, 55);
        // The value is a fraction despite its name: frame 50 of 100 gives 0.5. The 4 is the number
        // of decimals compared.
        Assert.Equal(replay.CurrentFrame / (float)replay.TotalFrames, replay.ReplayPercent, 4);
    }

    [Fact]
    public void TheLastFrame_StartsTheReplayOverFromFrameZero_BehindAFade()
    {
        var (rig, replay, ui, _) = Recorded(2f);
        using var _r = rig;
        replay.ViewReplay();
        rig.Host.RunUntil(() => replay.Restarts == 1, "the replay reaches its last frame", 5f);
        // The host looks at the condition only after a step, so the replay may already have moved
        // a frame or two past zero.
        Assert.InRange(replay.CurrentFrame, 0, 2);
        Assert.True(ui.screenFade!.GameObject.ActiveSelf && ui.screenFade.Alpha > 0.9f, "the screen fades back in");
        rig.Host.RunFor(0.5f);
        Assert.InRange(ui.screenFade.Alpha, 0.8f, 0.9f);
        // Half a second at 50 frames a second is about 25 frames, counted from the restart.
        Assert.InRange(replay.CurrentFrame, 20, 30);
        Assert.Equal(1, replay.Restarts);
    }

    [Fact]
    public void PausingTwice_ResumesAtSpeedOne_AndAPausedReplayStandsStill()
    {
        var (rig, replay, _, _) = Recorded(2f);
        using var _r = rig;
        replay.ViewReplay();
        // A speed other than 1 shows that resuming does not bring back the speed from before the
        // pause. At four times speed, 0.2 s uses about 40 of the 100 frames, so the end is not
        // reached.
        replay.AdjustPlaybackSpeed(4);
        rig.Host.RunFor(0.2f);
        replay.PauseReplay();
        Assert.Equal((0, 0f), (replay.PlaybackSpeed, Time.TimeScale));
        int at = replay.CurrentFrame;
        // The host's own clock runs on at time scale 0; otherwise this wait would never end.
        rig.Host.RunFor(0.5f);
        Assert.Equal(at, replay.CurrentFrame);
        replay.PauseReplay();
        Assert.Equal((1, 1f), (replay.PlaybackSpeed, Time.TimeScale));
        rig.Host.RunFor(0.2f);
        Assert.True(replay.CurrentFrame > at);
    }

    [Theory]
    [InlineData(1f, 1, 2f, 2)]
    [InlineData(2f, 2, 2f, 1)]
    [InlineData(4f, 4, 4f, 1)]
    [InlineData(-2f, -2, -2f, 1)]
    [InlineData(4f, 4, 2f, 2)]
    public void AskingForTheSpeedItHasAlready_GoesBackToNormalSpeed(float first, int after, float second, int then)
    {
        // The first row asks for 1 at a replay already at 1 and stays there. The last asks for 2
        // while at 4, which is a change of speed and not a return to normal.
        var (rig, replay, _, _) = Recorded(1f);
        using var _r = rig;
        replay.ViewReplay();
        Assert.True(replay.AdjustPlaybackSpeed(first));
        Assert.Equal(after, replay.PlaybackSpeed);
        // No step runs between the two requests, so a backwards speed has no chance to reach the
        // first frame and be reset.
        Assert.True(replay.AdjustPlaybackSpeed(second));
        Assert.Equal(then, replay.PlaybackSpeed);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1e9f)]
    [InlineData(17f)]
    public void ASpeedThatIsNoNumberInfiniteOrHuge_IsRefused(float speed)
    {
        var (rig, replay, _, _) = Recorded(1f);
        using var _r = rig;
        replay.ViewReplay();
        // Starting from 2 tells a refusal, which keeps the speed, from a reset to 1.
        replay.AdjustPlaybackSpeed(2);
        Assert.False(replay.AdjustPlaybackSpeed(speed));
        Assert.Equal(2, replay.PlaybackSpeed);
        rig.Host.RunFor(0.3f);
        // At double speed, 0.3 s covers about 30 of some 50 frames, so playback has moved on
        // without starting over.
        Assert.InRange(replay.CurrentFrame, 1, replay.TotalFrames);
    }

    [Fact]
    public void RunningBackwards_NeverGoesBeforeTheFirstFrame_AndPlaysOnAtNormalSpeedFromThere()
    {
        var (rig, replay, _, _) = Recorded(2f);
        using var _r = rig;
        replay.ViewReplay();
        rig.Host.RunFor(0.2f);
        // About ten frames in, there is something to run back through.
        Assert.True(replay.CurrentFrame >= 9);
        replay.AdjustPlaybackSpeed(-ReplayManager.MaxPlaybackSpeed);
        int lowest = int.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            // The lowest frame is kept because the replay has turned round and left zero again by
            // the time the loop ends.
            lowest = Math.Min(lowest, replay.CurrentFrame);
            Assert.True(replay.CurrentFrame >= 0);
        }
        Assert.Equal(0, lowest);
        Assert.Equal(1, replay.PlaybackSpeed);
        Assert.True(replay.CurrentFrame > 5, "it plays forward again");
    }

    [Fact]
    public void SlowMotion_PlaysAtNormalFrameSpeedUnderHalfTime_AndAnotherSpeedEndsIt()
    {
        var (rig, replay, _, _) = Recorded(2f);
        using var _r = rig;
        replay.ViewReplay();
        replay.SlowMotion();
        Assert.Equal((1, ReplayManager.SlowMotionScale), (replay.PlaybackSpeed, Time.TimeScale));
        int at = replay.CurrentFrame;
        rig.Host.RunFor(1f);
        // Half of the usual 50 frames pass in a second of host time, since the slowing comes from
        // the time scale while the playback speed stays 1.
        Assert.InRange(replay.CurrentFrame - at, 23, 27);
        replay.AdjustPlaybackSpeed(2);
        Assert.Equal(1f, Time.TimeScale);
        // The first call turns slow motion on and the second turns it off.
        replay.SlowMotion();
        replay.SlowMotion();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void LeavingTheReplay_ShowsTheEndPanelsAgain_WhileTheRacersReplayBehindThem()
    {
        var (rig, replay, ui, _) = Recorded(1f);
        using var _r = rig;
        replay.ViewReplay();
        // Leaving from a pause shows that ExitReplay also sets the speed and the time scale going
        // again.
        replay.PauseReplay();
        replay.ExitReplay();
        Assert.Equal(RaceState.Complete, rig.Manager._raceState);
        Assert.Equal((1, 1f), (replay.PlaybackSpeed, Time.TimeScale));
        Assert.Equal(ReplayState.Playing, replay.replayState);
        Assert.False(ui.replayPanel!.ActiveSelf);
        int at = replay.CurrentFrame;
        rig.Host.RunFor(0.2f);
        // About ten of some fifty frames pass, too few to come round to the same frame.
        Assert.NotEqual(at, replay.CurrentFrame);
        // Put away, the race leaves the world running.
        replay.SlowMotion();
        // Slow motion is on at this point, so switching the race off has to restore the time scale
        // itself.
        rig.Race.SetActive(false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(ReplayState.NONE, replay.replayState);
    }
}
