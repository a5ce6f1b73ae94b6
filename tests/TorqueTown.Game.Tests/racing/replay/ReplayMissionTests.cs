/*
 * Plays race missions of the open world through RaceWorld, from the start or acceptance to what is
 * left afterwards. One test finishes a race, watches the replay and leaves the result, checking at
 * each stage who has the camera, the car and the screen. Another drives the time trial until a
 * timed lap produces a ghost. The bike test records a race under computer drivers and compares
 * each rival's lean with the recording, frame by frame.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Replay;

/// <summary>Replays and the time trial in the open world's race missions.</summary>
public class ReplayMissionTests
{
    [Fact]
    public void AFinishedRace_IsWatchedAgainFromTheTrackside_InPlaceOfTheResult_ThenTheWorldIsAsItWas()
    {
        // With a single lap, the next crossing of the line ends the race.
        using var w = new RaceWorld(setUp: r => r.totalLaps = 1);
        w.Start();
        var world = w.World.Host.Engine;
        var worldCamera = VehicleRegistry.ActivePlayerCamera!.GetComponent<Camera>()!;
        var cameras = CameraManager.instance!;
        Assert.True(cameras.playerCamera!.Enabled, "the race is driven through the race's chase camera");
        Assert.False(worldCamera.Enabled);
        w.Host.RunFor(6f);
        // A copy of the list, so the rivals can still be looked up after the mission has been
        // left.
        var opponents = w.Race.currentOpponents.ToList();
        w.PutOnLine(w.Circuit.Length - 30f);
        w.Host.RunFor(0.5f);
        w.CrossTheLineForTheLastTime();
        // Kept now, because it decides which of the two result buttons has to be pressed at the
        // end.
        bool won = w.World.Result();
        var ui = RaceUI.instance!;
        var screen = ui.replayPanel!.GetComponent<ReplayScreen>()!;
        w.Host.Step(2);
        Assert.True(screen.watch!.GameObject.ActiveInHierarchy, "WATCH REPLAY is offered under the results board");
        var replay = ReplayManager.instance!;
        Assert.Equal(8, replay.racers.Count);
        // Recorded at 50 frames a second: the 6.5 seconds run here make 325 frames, and crossing
        // the line adds some more.
        Assert.InRange(replay.TotalFrames, 6 * 50, 9 * 50);

        screen.watch.Press();
        w.Host.Step(2);
        Assert.Equal(RaceState.Replay, w.Race._raceState);
        Assert.True(cameras.cinematicCamera!.Enabled, "the replay is filmed from the trackside");
        Assert.False(worldCamera.Enabled);
        Assert.False(w.Ui.completePanel!.ActiveSelf || w.Ui.failPanel!.ActiveSelf, "the mission's result waits behind the replay");
        Assert.True(ui.replayPanel.ActiveSelf);
        Assert.True(w.World.Car.Rigidbody.IsKinematic, "the player's car is driven by the replay");
        var rival = opponents[0].GetComponent<Rigidbody>()!;
        var before = rival.Position;
        w.Host.RunFor(3f);
        Assert.True(Vector3.Distance(before, rival.Position) > 10f, "the rivals race again");
        // Three seconds of a recording 6 to 9 seconds long fill a third to a half of the bar, and
        // the range leaves some slack for the steps around it.
        Assert.InRange(ui.progressBar!.FillAmount, 0.2f, 0.6f);

        screen.exit!.Press();
        w.Host.Step(2);
        // Leaving the replay goes back to the finished race, not to a running one, and the result
        // panel shows again.
        Assert.Equal(RaceState.Complete, w.Race._raceState);
        Assert.True(w.Ui.completePanel.ActiveSelf || w.Ui.failPanel.ActiveSelf, "the result is back");
        Assert.True(worldCamera.Enabled, "the world's camera shows the result again");

        (won ? w.Ui.miss_Complete! : w.Ui.miss_Fail!).Press();
        w.Host.RunFor(4f);
        Assert.False(w.World.Car.Rigidbody.IsKinematic);
        Assert.False(w.World.Car.IsOverridden);
        Assert.True(worldCamera.Enabled);
        Assert.Null(CameraManager.instance);
        // The copied list still holds its references, so a rival equals null here once the engine
        // has destroyed it.
        Assert.All(opponents, o => Assert.True(o == null, "a rival stayed after the result was left"));
    }

    [Fact]
    public void TheGhostLap_DrivesItselfToTheLine_StartsTheClockThere_AndAfterALapAGhostDrivesIt()
    {
        using var w = new RaceWorld(title: "Ghost Lap");
        Assert.True(w.Race.timeTrial);
        var damage = TorqueTown.Damage.DamageManager.instance!;
        // An easily recognised value, set before the ghost exists. If the copied car brought
        // health of its own, the label checked below could show something else.
        damage.currentHealth = 49f;
        damage.RefreshLabel();
        w.Accept();
        Assert.Empty(w.Race.currentOpponents);
        w.Host.RunUntil(() => w.World.Car.GetComponent<TimeTrialConfig>() is { }, "the car is given the time trial's start", 3f);
        Assert.False(w.Race.raceStarted);
        w.Host.RunFor(2f);
        Assert.True(w.World.Car.IsOverridden, "the car drives itself up to the line");
        w.Host.RunUntil(() => w.Race.raceStarted, "the car reaches the line and the clock starts", 40f);
        var recorder = w.World.Car.GetComponent<GhostVehicle>()!;
        Assert.True(recorder.record);
        w.Host.Step(2);
        Assert.False(w.World.Car.IsOverridden, "the player has the car at the line");
        // A computer driver takes the car round for the test, as the player would.
        w.Player!.AIMode();
        float startedAt = Time.GameTime;
        // The lap counter is 1 while the first timed lap is being driven, so 2 means that it is
        // complete.
        w.Host.RunUntil(() => w.Player!.lap == 2, "the car completes its first timed lap", 150f);
        // Guards against a lap counted straight after the start, for instance by crossing the same
        // line twice.
        Assert.True(Time.GameTime - startedAt > 30f, $"a lap in {Time.GameTime - startedAt} s, progress {w.Tracker.progressDistance} of {w.Circuit.Length}");
        var ghost = w.Race.activeGhostCar!;
        Assert.NotNull(ghost);
        // The ghost is a copy of the player's car, so it must neither take its place in the
        // registry nor register as a player later.
        Assert.Same(w.World.Car, VehicleRegistry.ActivePlayerVehicle);
        Assert.Equal(GameLayers.IgnoreCollision, ghost.Layer);
        Assert.False(ghost.GetComponent<PlayerVehicle>()!.RegisterAsPlayer);
        // The copy has no health of its own: the screen goes on showing the car's.
        Assert.Null(ghost.GetComponent<TorqueTown.Damage.Health>());
        Assert.Null(ghost.GetComponent<TorqueTown.Damage.DamageSaveLoad>());
        Assert.Equal(49f, damage.currentHealth, 0.5f);
        Assert.Equal("49.0", damage.healthText!.Value);
        Assert.True(ghost.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Transparent);
        var frames = ghost.GetComponent<GhostVehicle>()!.vehicleState;
        float lap = w.Player.prevLapCounter;
        // One frame for each physics step: a lap of 60 seconds should hold 3000 frames, give or
        // take five.
        Assert.InRange(frames.Count, (int)(lap * 50f) - 5, (int)(lap * 50f) + 5);
        w.Host.RunFor(3f);
        // The ghost drives the lap just run, beside the car that ran it.
        var g = ghost.GetComponent<GhostVehicle>()!;
        // The body is put exactly on the recorded position, so no tolerance is needed.
        Assert.Equal(frames[g.CurrentFrame].Position, ghost.GetComponent<Rigidbody>()!.Position);
        Assert.InRange(Vector3.Distance(ghost.Transform.Position, w.World.Car.Transform.Position), 0f, 150f);
    }
}

/// <summary>The bike race of the open world under the replay and the race cameras.</summary>
public class BikeReplayMissionTests
{
    [Fact]
    public void TheBikeRace_IsFilmedFromTheRidersViews_AndReplayedWithEveryBikesLean()
    {
        using var w = new RaceWorld(title: "Superbike Sprint");
        w.Start();
        var bike = (Motorbike_Controller)w.Level.Loan!.Current!;
        var pc = CameraManager.instance!.playerCamera!.GetComponent<PlayerCamera>()!;
        w.Host.Step(2);
        Assert.Same(bike.Transform, pc.target);
        Assert.Equal(3, pc.fixedCamPosition.Count);
        Assert.All(pc.fixedCamPosition, v => Assert.Same(bike.chassis, v.Parent));
        // A computer driver rides the player's bike, so that it too has a moving, leaning ride to
        // record.
        bike.GetComponent<Statistics>()!.AIMode();
        w.Host.RunFor(12f);
        var replay = ReplayManager.instance!;
        replay.StopRecording();
        // The player's bike comes first in the list, which is why the rivals are taken with
        // Skip(1) below.
        Assert.Same(bike.Transform, replay.racers[0].racer);
        Assert.All(replay.racers, r => Assert.Equal(r.vehicleState.Count, r.motorbikeChassisState.Count));
        replay.ViewReplay();
        Assert.False(bike.GetComponent<PlayerControl>()!.Enabled, "the player's hands are off the bike in the replay");
        var rivals = replay.racers.Skip(1).Select(r => (r.racer!.GetComponent<Motorbike_Controller>()!, r)).ToList();
        Assert.Equal(5, rivals.Count);
        for (int i = 0; i < 200; i++)
        {
            w.Host.Step();
            int f = replay.CurrentFrame;
            // Nothing has been played yet at frame 0, so the bikes need not match the recording.
            if (f == 0) continue;
            foreach (var (rival, r) in rivals)
                Assert.Equal(r.motorbikeChassisState[f].chassisRot, rival.chassis!.LocalRotation);
        }
        // At 60 host steps and 50 frames a second, 200 steps reach about frame 166. That is well
        // inside the 12 seconds recorded, so the replay does not start over.
        Assert.True(replay.CurrentFrame > 150);
    }
}
