/*
 * Places a red cube on the default layer and a green one on layer 5, takes layer 5 out of the
 * camera's mask, and checks that only the red one is drawn. The test runs once with static cubes
 * and once with movable ones, so the mask is checked for both kinds.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

[Collection("Window")]
public sealed class CullingMaskWindowTests(WindowFixture fixture)
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_draws_only_the_layers_in_its_culling_mask(bool isStatic)
    {
        var (host, system) = fixture.BeginBare();
        using var _ = host;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = EColor.Black;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var unlit = new Material { Unlit = true };
        var seen = Primitives.CreateObject("Seen", Primitives.Cube(2f, new EColor(1f, 0f, 0f)), unlit, isStatic);
        seen.Transform.Position = new Vector3(-3f, 0f, 0f);
        var hidden = Primitives.CreateObject("Hidden", Primitives.Cube(2f, new EColor(0f, 1f, 0f)), unlit, isStatic);
        hidden.Transform.Position = new Vector3(3f, 0f, 0f);
        hidden.Layer = 5;
        // Bit n stands for layer n, so 1 << 5 is 32 and its complement keeps each layer but 5.
        cam.CullingMask = ~(1 << 5);
        system.RequestScreenshot();
        host.Step(2);
        var shot = system.LastScreenshot!;
        // The cubes are 2 wide, so moving 1 towards the camera aims at the middle of the near
        // face.
        var a = cam.WorldToScreenPoint(seen.Transform.Position - new Vector3(0f, 0f, 1f));
        var b = cam.WorldToScreenPoint(hidden.Transform.Position - new Vector3(0f, 0f, 1f));
        Assert.True(shot.PixelFromBottom((int)a.X, (int)a.Y).R > 0.9f);
        // The background is black, so any green here could only come from the hidden cube.
        Assert.True(shot.PixelFromBottom((int)b.X, (int)b.Y).G < 0.1f, "layer 5 is not in the mask");
    }
}
