/*
 * Builds the open world with its car and checks the speed cameras in two ways: by sending the car
 * through one beam, and by measuring where the cameras stand against the world layout. The driving
 * test parks the car short of the camera, throws it forward and reads the alert that StuntWorld
 * recorded. Parking comes first because it also clears the recorded alerts. Cameras are looked up
 * among live objects, so a StuntWorld must exist before the lookup.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform;
using TorqueTown.Scenes.OpenWorld;
using TorqueTown.Stunts;
using Xunit;

namespace TorqueTown.Game.Tests.Stunts;

/// <summary>The speed cameras of the real world: where they stand, and a car passing one faster and slower than it asks.</summary>
public class SpeedCameraTests
{
    /// <summary>
    /// Single throws when no camera or more than one carries the name, so a changed layout fails
    /// here and not in a later check.
    /// </summary>
    private static SpeedCapture NorthAvenueCamera() =>
        EngineObject.FindObjectsOfType<SpeedCapture>().Single(c => c.Name.Contains("(North Avenue)"));

    /// <summary>
    /// Launch takes m/s while the camera counts km/h: 36 m/s is 129.6 km/h, above the 90 asked for,
    /// and 14 m/s is 50.4, below it.
    /// </summary>
    [Theory]
    [InlineData(36f, true)]
    [InlineData(14f, false)]
    public void PassingACamera_TellsTheSpeedAgainstTheOneItAsksFor_AndLogsWhetherItWasReached(float metresPerSecond, bool reached)
    {
        using var w = new StuntWorld();
        var camera = NorthAvenueCamera();
        Assert.Equal(90f, camera.requiredSpeed);
        var at = camera.Transform.Position;
        w.Park(new Vector3(at.X - 3f, 0.04f, at.Z - 25f), 0f);
        w.Launch(0f, metresPerSecond);
        w.Host.RunUntil(() => w.Alerts.Count > 0, "the camera sees the car", 5f);
        // Read as soon as the alert is in, before the coasting car slows further; the comparison
        // below allows 2 km/h either way.
        float speedThen = w.Car.Speed;

        var alert = Assert.Single(w.Alerts);
        Assert.Same(camera.camera, alert.Picture);
        Assert.NotNull(alert.Picture);
        Assert.Equal((NotificationDisplay.IconAlert, StuntAlert.Title), (alert.Template, alert.Title));
        var m = Regex.Match(alert.Text, @"^Speed: (\d+)/90$");
        Assert.True(m.Success, alert.Text);
        float shown = int.Parse(m.Groups[1].Value);
        Assert.InRange(shown, speedThen - 2f, speedThen + 2f);
        Assert.Equal(reached, shown >= 90f);
        Assert.True(w.Host.Engine.Logger.Contains(reached ? "reached the required 90" : "stayed below the required 90", LogLevel.Info));

        // The camera flashes for a moment.
        Assert.True(camera.flash!.ActiveSelf);
        w.Host.RunFor(SpeedCapture.FlashSeconds + 0.1f);
        Assert.False(camera.flash.ActiveSelf);
        // Two more seconds show that one pass gives one alert.
        w.Host.RunFor(2f);
        Assert.Single(w.Alerts);
    }

    [Fact]
    public void TheWorldsCameras_WatchAtLeastFourRoads_EachBeamAcrossItsRoad_EachPostBesideIt()
    {
        using var w = new StuntWorld();
        var layout = WorldLayout.Load();
        var shape = new WorldShape(layout);
        var cameras = EngineObject.FindObjectsOfType<SpeedCapture>();
        Assert.Equal(layout.SpeedCameras.Count, cameras.Count);
        Assert.True(layout.SpeedCameras.Select(c => c.Road).Distinct().Count() >= 4);
        foreach (var c in cameras)
        {
            // Road name and required speed together identify a camera's entry; two entries alike
            // in both would make Single throw.
            var spec = layout.SpeedCameras.Single(k => c.Name.Contains($"({k.Road})") && k.RequiredSpeed == c.requiredSpeed);
            var road = shape.Roads.Single(r => r.Name == spec.Road);
            var p = c.Transform.Position;
            var (distance, _, direction, nearest) = shape.NearestRoad(new Vector2(p.X, p.Z));
            Assert.True(distance < 0.5f, $"{c.Name} is {distance:0.0} m off its road");
            var beam = c.GetComponent<BoxCollider>()!;
            Assert.True(beam.IsTrigger);
            Assert.True(beam.Size.X >= road.Width, $"{c.Name}'s beam is narrower than {road.Name}");
            // Across the road: the beam's width runs square to the road.
            Assert.True(MathF.Abs(Vector3.Dot(c.Transform.Right, new Vector3(direction.X, 0f, direction.Y))) < 0.2f, $"{c.Name} is not across its road");
            // A post stands a little way off the road's edge, with a solid to hit.
            var post = Physics.OverlapSphere(c.Transform.Position + c.Transform.Right * (road.Width / 2f + SpeedCameraArt.Kerb) * (spec.Side == "Left" ? -1f : 1f) + Vector3.UnitY * 1.5f, 0.5f)
                .Where(x => !x.IsTrigger && x.Name.EndsWith("Post")).ToList();
            // The search ball, 0.5 m in radius and 1.5 m up, sits half the road's width plus the
            // kerb from the beam's centre.
            Assert.Single(post);
            Assert.NotNull(c.camera);
        }
    }
}
