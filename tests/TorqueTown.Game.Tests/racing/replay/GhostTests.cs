using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Replay;

/// <summary>The ghost recorder, the ghost it makes of the best lap, and the time trial's start at the line.</summary>
public class GhostTests
{
    /// <summary>Counts the physics steps, so a test can say which step something happened in.</summary>
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    /// <summary>A started race on the round track with the player's racer carrying a ghost recorder that records.</summary>
    private static (RaceRig rig, Statistics player, GhostVehicle ghost) Racing()
    {
        var rig = new RaceRig();
        GameLayers.Register(rig.Host.Engine.Layers);
        RaceHud.Build();
        rig.Manager.countdownDelay = 0f;
        rig.Manager.countdownFrom = 0;
        rig.Manager.totalLaps = 10;
        var player = rig.Racer("Player", rig.OnCircle(0f), MathEx.Euler(0f, 90f, 0f), player: true, solid: true);
        var ghost = player.GameObject.AddComponent<GhostVehicle>();
        rig.Race.SetActive(true);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the countdown starts the race", 3f);
        ghost.record = true;
        return (rig, player, ghost);
    }

    /// <summary>Drives the player round for some steps, then ends the lap with the lap time given.</summary>
    private static void Lap(RaceRig rig, Statistics player, ref float angle, int frames, float lapTime)
    {
        for (int i = 0; i < frames; i++)
        {
            angle += 20f * rig.Host.FrameTime / rig.Radius;
            player.Transform.SetPositionAndRotation(rig.OnCircle(angle), MathEx.Euler(0f, 90f + angle * MathEx.Rad2Deg, 0f));
            rig.Host.Step();
        }
        player.lapTimeCounter = lapTime;
        player.NewLap();
    }

    private static GhostVehicle GhostOn(RaceRig rig) => rig.Manager.activeGhostCar!.GetComponent<GhostVehicle>()!;

    [Fact]
    public void EachLap_TheBestLapSoFarIsDrivenAgainByAGhost_ASlowerLapGivesWayToIt_AnEqualOneChangesNothing()
    {
        var (rig, player, recorder) = Racing();
        using var _r = rig;
        float angle = 0f;

        // First lap: a ghost of it, and the recording starts afresh.
        Lap(rig, player, ref angle, 30, 60f);
        var first = GhostOn(rig);
        int firstFrames = first.vehicleState.Count;
        Assert.InRange(firstFrames, 20, 30);
        Assert.Equal(firstFrames, recorder.vehicleStateCache.Count);
        Assert.Equal(0, recorder.vehicleState.Count);
        Assert.True(first.play && !first.record);
        Assert.False(first.GetComponent<Statistics>()!.Enabled);
        rig.Host.Step();
        Assert.Null(first.GetComponent<Statistics>());
        Assert.Equal("Ghost", first.Name);
        Assert.Equal(GameLayers.IgnoreCollision, first.GameObject.Layer);

        // A faster lap replaces both.
        Lap(rig, player, ref angle, 20, 55f);
        var faster = GhostOn(rig);
        Assert.NotSame(first, faster);
        Assert.InRange(faster.vehicleState.Count, 14, 20);
        Assert.Equal(faster.vehicleState.Count, recorder.vehicleStateCache.Count);
        Assert.Equal(55f, player.bestLapCounter);

        // A slower lap: the ghost drives the best lap again, from its first frame.
        var bestStart = recorder.vehicleStateCache[0].Position;
        Lap(rig, player, ref angle, 40, 70f);
        var again = GhostOn(rig);
        Assert.Equal(recorder.vehicleStateCache.Count, again.vehicleState.Count);
        Assert.Equal(bestStart, again.vehicleState[0].Position);
        Assert.Equal(0, recorder.vehicleState.Count);

        // As fast as the best: no new ghost, the recording runs on into the next lap.
        Lap(rig, player, ref angle, 10, 55f);
        Assert.Same(again, GhostOn(rig));
        Assert.InRange(recorder.vehicleState.Count, 8, 11);
        rig.Host.Step();
        Assert.Same(player.GameObject, GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void AGhost_DrivesItsLapFrameByFrame_AndIsDestroyedOneFrameBeforeItsRecordingEnds()
    {
        var (rig, player, recorder) = Racing();
        using var _r = rig;
        float angle = 0f;
        Lap(rig, player, ref angle, 20, 40f);
        var ghost = GhostOn(rig);
        var frames = ghost.vehicleState;
        int n = frames.Count;
        var counter = ghost.GameObject.AddComponent<StepCounter>();
        int lastShown = -1;
        while (EngineObject.Alive(ghost))
        {
            rig.Host.Step();
            if (!EngineObject.Alive(ghost) || ghost.CurrentFrame >= n - 1) break;
            Assert.Equal(frames[ghost.CurrentFrame].Position, ghost.Transform.Position);
            lastShown = ghost.CurrentFrame;
            Assert.True(counter.steps < n + 5, "the ghost outlived its lap");
        }
        rig.Host.Step();
        Assert.False(EngineObject.Alive(ghost), "the ghost is gone");
        Assert.Equal(n - 2, lastShown);
        Assert.Null(rig.Manager.activeGhostCar is { } g && EngineObject.Alive(g) ? g : null);
    }

    [Fact]
    public void TheTimeTrial_StartsAtTheLine_ThenRecordsTheGhost_AndHandsOverToThePlayer()
    {
        using var rig = new RaceRig();
        GameLayers.Register(rig.Host.Engine.Layers);
        var ui = RaceHud.Build();
        rig.Manager.timeTrial = true;
        rig.Manager.timeTrialAutoDrive = false;
        rig.Manager.opponentCars.Add(rig.Template("Rival"));
        rig.Manager.totalRacers = 4;
        // Half a lap short of the line, with its progress there.
        float angle = -MathF.PI;
        var player = rig.Racer("Player", rig.OnCircle(angle), MathEx.Euler(0f, 90f + angle * MathEx.Rad2Deg, 0f), player: true, solid: true);
        player.Tracker!.progressDistance = -rig.Circuit.Length / 2f;
        rig.Manager.playerCar = player.GameObject;
        rig.Race.SetActive(true);
        rig.Host.RunFor(1f);
        Assert.Empty(rig.Manager.currentOpponents);
        Assert.False(rig.Manager.raceStarted);
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
        Assert.False(rig.Manager.startCountdown);
        var start = player.GetComponent<TimeTrialConfig>();
        var recorder = player.GetComponent<GhostVehicle>();
        Assert.NotNull(start);
        Assert.NotNull(recorder);
        Assert.False(recorder!.record);

        // Up to the line and over it.
        rig.Drive(player.Transform, ref angle, 25f, MathF.PI * rig.Radius / 25f + 0.3f);
        Assert.True(rig.Manager.raceStarted);
        Assert.True(recorder.record);
        Assert.True(start!.runningRoutine);
        Assert.Equal(1, player.lap);
        Assert.Equal("GO!", ui.racingUI.countdown!.Value);
        rig.Host.RunFor(1.1f);
        Assert.Equal("", ui.racingUI.countdown.Value);
        Assert.False(EngineObject.Alive(start), "the time-trial start removes itself");
        Assert.True(recorder.vehicleState.Count > 40);
        // Round once: the first lap makes the first ghost.
        rig.Drive(player.Transform, ref angle, 25f, MathF.Tau * rig.Radius / 25f);
        Assert.Equal(2, player.lap);
        Assert.NotNull(rig.Manager.activeGhostCar);
        // Leaving the race takes the recorder off the car.
        rig.Race.SetActive(false);
        rig.Host.Step();
        Assert.Null(player.GetComponent<GhostVehicle>());
    }
}
