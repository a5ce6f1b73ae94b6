using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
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
        float leanAt(int i) => MathEx.DeltaAngle(0f, MathEx.ToEuler(recorder.motorbikeChassisState[i].chassisRot).Z);
        Assert.True(MathF.Abs(leanAt(frames - 1)) > 5f, $"the bike did not lean into the turn ({leanAt(frames - 1):0.0} degrees)");

        var raceGo = new GameObject("Race");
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
        Assert.True(ghost.CurrentFrame > 40);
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
            EngineObject.DestroyImmediate(bike.GameObject);
        }
    }
}
