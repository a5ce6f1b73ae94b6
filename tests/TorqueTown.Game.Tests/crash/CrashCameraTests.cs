using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash camera on the real scene: still in the menu, chasing with a view that widens with speed, then circling the wreck.</summary>
public sealed class CrashCameraTests
{
    /// <summary>Holds the launched car out in the sky at a steady speed along the track.</summary>
    private static void Cruise(CrashScene s, float kmh)
    {
        var car = s.Car;
        car.boostTime = 0f;
        var lift = car.Transform.Position.Y < 100f ? new Vector3(0f, 300f, 0f) : Vector3.Zero;
        var v = new Vector3(0f, 0f, kmh / 3.6f);
        foreach (var b in car.GetComponentsInChildren<Rigidbody>(true))
        {
            b.UseGravity = false;
            b.Position += lift;
            b.Velocity = v;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    [Fact]
    public void The_menu_view_is_still_the_chase_view_widens_with_speed_and_the_wreck_is_circled_at_thirty_degrees()
    {
        using var s = new CrashScene();
        var rig = s.Game.playerCamera!;
        var cam = rig.cam!;
        var menuPose = rig.Transform.Position;
        s.Host.RunFor(1f);
        Assert.Equal(menuPose, rig.Transform.Position);

        s.Game.StartGame();
        Assert.Same(s.Car, rig.playerCar);
        s.Host.RunFor(1f);
        // Behind and above the car standing on the deck, looking down the track; at rest the view aims at its narrowest.
        Assert.True(rig.Transform.Position.Z < s.Car.Transform.Position.Z - 5f);
        Assert.True(rig.Transform.Position.Y > s.Car.Transform.Position.Y + 2f);
        Assert.Equal(rig.minFOV, rig.targetFOV, 2);

        s.RunToLaunch();
        Assert.Equal(C_GameManager.LaunchCameraDistance, rig.distance);
        Assert.True(rig.GetComponentInChildren<C_CameraAnimator>()!.IsPlaying, "the launch move plays");
        foreach (var (kmh, fov) in new[] { (200f, rig.maxFov), (300f, rig.maxFov), (100f, (rig.minFOV + rig.maxFov) / 2f) })
        {
            Cruise(s, kmh);
            s.Host.Step(3);
            Assert.Equal(fov, rig.targetFOV, 1);
        }
        // The view eases toward its aim: a second at 200 km/h widens it most of the way.
        Cruise(s, 200f);
        s.Host.RunFor(3f);
        Assert.InRange(cam.FieldOfView, rig.maxFov - 5f, rig.maxFov);

        Cruise(s, 0f);
        s.Host.Step();
        s.Game.FinishGame();
        Assert.True(rig.canOrbit);
        var heading = rig.Transform.Forward;
        s.Host.RunFor(10f);
        Assert.Equal(30f, cam.FieldOfView, 0);
        // Circling: the camera has turned about the wreck, and stays at its distance.
        Assert.True(MathEx.Angle(heading, rig.Transform.Forward) > 30f, "the camera did not circle");
        float away = Vector3.Distance(rig.Transform.Position, s.Car.Transform.Position);
        Assert.InRange(away, rig.distance - 2f, rig.distance + 3f);
        // The wreck is framed right of the finish screen's column, whole on the screen, at the height of the middle.
        var seen = cam.WorldToViewportPoint(s.Car.Transform.Position);
        Assert.True(seen.Z > 0f, "the wreck is behind the camera");
        Assert.InRange(seen.X, Scenes.Crash.CrashFinishUi.ColumnRight + 0.15f, 0.85f);
        Assert.InRange(seen.Y, 0.3f, 0.7f);

        // A new run takes the camera straight again.
        s.Game.StartGame();
        s.Host.RunFor(3f);
        Assert.True(MathEx.Angle(cam.Transform.Forward, rig.Transform.Forward) < 1f, "the chase camera still looks aside");
    }
}
