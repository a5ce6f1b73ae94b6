using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using Xunit;

namespace TorqueTown.Game.Tests.Platform;

public class NavigationHudTests
{
    [Theory]
    [InlineData(0f, "N 0°", 0f, 1f)]
    [InlineData(90f, "E 90°", -1f, 0f)]
    [InlineData(225f, "SW 225°", 0.7071f, -0.7071f)]
    public void Minimap_FollowsTheCarHeadingUp_WithNorthOnItsRim(float yaw, string heading, float northX, float northY)
    {
        using var host = new EngineHost();
        var canvas = UiFactory.Canvas();
        var hud = NavigationHud.Build(canvas.Transform);
        var car = new GameObject("Car").Transform;
        car.Position = new Vector3(120f, 0f, -40f);
        car.EulerAngles = new Vector3(0f, yaw, 0f);
        hud.target = car;
        host.Step(3);

        Assert.Equal(heading, hud.Heading.Value);
        var cam = hud.MapCamera.Transform;
        Assert.Equal(120f, cam.Position.X, 2);
        Assert.Equal(-40f, cam.Position.Z, 2);
        Assert.True(cam.Forward.Y < -0.99f, "the map looks straight down");
        // The car's heading is the top of the map.
        Assert.True(Vector3.Dot(cam.Up, car.Forward) > 0.99f);
        var n = Vector2.Normalize(hud.NorthMarker.AnchoredPosition);
        Assert.True(MathF.Abs(car.EulerAngles.Y - yaw) < 0.01f, $"yaw read back as {car.EulerAngles}");
        Assert.Equal(northX, n.X, 2);
        Assert.Equal(northY, n.Y, 2);
        Assert.Same(hud.MapTexture, hud.MapCamera.TargetTexture);
    }

    [Fact]
    public void WithoutATarget_TheMapCameraRests()
    {
        using var host = new EngineHost();
        var hud = NavigationHud.Build(UiFactory.Canvas().Transform);
        host.Step(3);
        Assert.False(hud.MapCamera.Enabled);
    }

    [Fact]
    public void SceneLoader_RefusesASceneThatIsNotBuilt_WithoutCoveringTheGame()
    {
        using var host = new EngineHost();
        host.Engine.Scenes.Register("Here", _ => null);
        SceneManager.LoadScene("Here");
        host.Step(1);
        SceneLoader.LoadScene("Garage");
        host.Step(2);
        Assert.False(SceneLoader.Instance!.Screen.ActiveSelf);
        Assert.False(SceneLoader.Instance.IsLoading);
        Assert.Equal("Here", SceneManager.GetActiveScene().Name);
        Assert.True(host.Engine.Logger.Contains("'Garage'", LogLevel.Error));
    }
}
