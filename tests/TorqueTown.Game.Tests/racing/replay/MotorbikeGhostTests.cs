/*
 * Records a kit motorbike on a ridden turn, makes a ghost of it through
 * RaceManager.CreateGhostVehicle, and compares the ghost's chassis with the recording at the frame
 * being played. The vehicle states and the chassis states are parallel lists, so one CurrentFrame
 * indexes both. A last test checks that the camera points of each catalogue bike hang on the
 * leaning chassis.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Replay;

/// <summary>The kit motorbike under the recorders and the cameras: its lean kept frame by frame, and its view points leaning with it.</summary>
public class MotorbikeGhostTests
{
    [Fact]
    public void AGhostBike_LeansAsTheBikeLeanedOnItsLap()
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Stiletto, new Vector3(0f, 0.5f, -900f));
        var recorder = bike.GameObject.AddComponent<GhostVehicle>();
        rig.Host.RunFor(0.5f);
        rig.RideUpTo(bike, 60f);
        recorder.record = true;
        bike.steerInput = 0.4f;
        rig.Host.RunFor(2.5f);
        recorder.record = false;
        int frames = recorder.vehicleState.Count;
        Assert.Equal(frames, recorder.motorbikeChassisState.Count);
        // DeltaAngle makes the angle signed, so a Z of 350 degrees counts as a lean of 10 to the
        // other side and not as a huge one.
        float leanAt(int i) => MathEx.DeltaAngle(0f, MathEx.ToEuler(recorder.motorbikeChassisState[i].chassisRot).Z);
        Assert.True(MathF.Abs(leanAt(frames - 1)) > 5f, $"the bike did not lean into the turn ({leanAt(frames - 1):0.0} degrees)");

        var raceGo = new GameObject("Race");
        // The race stays inactive: its manager is needed for making the ghost, not for running a
        // race.
        raceGo.SetActive(false);
        var race = raceGo.AddComponent<RaceManager>();
        var ghost = race.CreateGhostVehicle(bike.GameObject).GetComponent<GhostVehicle>()!;
        var chassis = ghost.GetComponent<Motorbike_Controller>()!.chassis!;
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Step();
            if (ghost.CurrentFrame < 1) continue;
            Assert.Equal(ghost.motorbikeChassisState[ghost.CurrentFrame].chassisRot, chassis.LocalRotation);
        }
        // Frame 0 is skipped above, so this proves that the loop really compared poses. Sixty host
        // steps at 60 a second play about 50 frames.
        Assert.True(ghost.CurrentFrame > 40);
    }

    /// <summary>
    /// Run once with the ghost upright and once with it marked as fallen before playback, since
    /// either state could set off the bike's own falling or getting up.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABikePlayedBack_NeitherFallsNorGetsUpByItself_ItsPoseIsTheRecordings(bool downBeforePlayback)
    {
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Stiletto, new Vector3(0f, 0.5f, -900f));
        var recorder = bike.GameObject.AddComponent<GhostVehicle>();
        rig.Host.RunFor(0.5f);
        rig.RideUpTo(bike, 60f);
        recorder.record = true;
        bike.steerInput = 0.4f;
        rig.Host.RunFor(3f);
        recorder.record = false;

        var raceGo = new GameObject("Race");
        raceGo.SetActive(false);
        var race = raceGo.AddComponent<RaceManager>();
        var ghost = race.CreateGhostVehicle(bike.GameObject).GetComponent<GhostVehicle>()!;
        var ghostBike = ghost.GetComponent<Motorbike_Controller>()!;
        var chassis = ghostBike.chassis!;
        if (downBeforePlayback) ghostBike.fallen = true;
        // Three seconds recorded at 50 steps a second give about 150 frames, so 140 host steps end
        // before the recording does and the ghost is still there to check.
        for (int i = 0; i < 140; i++)
        {
            // Knocked about while it plays: the recording still has the last word on its pose.
            if (i == 20) ghostBike.Fall(1f, "a knock while played back");
            rig.Host.Step();
            if (ghost.CurrentFrame < 1) continue;
            Assert.Equal(ghost.motorbikeChassisState[ghost.CurrentFrame].chassisRot, chassis.LocalRotation);
            Assert.Equal(ghost.vehicleState[ghost.CurrentFrame].Position, ghost.GetComponent<Rigidbody>()!.Position);
        }
        // The flag is as it was before playback, and the knock at step 20 was not counted as a
        // fall.
        Assert.Equal(downBeforePlayback, ghostBike.fallen);
        Assert.Equal(0, ghostBike.falls);
    }

    [Fact]
    public void EveryBike_CarriesItsThreeViewPointsOnItsLeaningChassis()
    {
        using var rig = new MotorbikeRig();
        foreach (var design in MotorbikeCatalog.All)
        {
            var bike = rig.Spawn(design, new Vector3(0f, 0.5f, 0f));
            var views = bike.GetComponentsInChildren<ChildCameraPosition>(true);
            Assert.Equal([PlayerCamera.CameraMode.Fixed, PlayerCamera.CameraMode.FirstPerson, PlayerCamera.CameraMode.Fixed], views.Select(v => v.mode));
            Assert.All(views, v => Assert.Same(bike.chassis, v.Transform.Parent));
            // Removed at once, as the next design is spawned on the same spot.
            EngineObject.DestroyImmediate(bike.GameObject);
        }
    }
}
