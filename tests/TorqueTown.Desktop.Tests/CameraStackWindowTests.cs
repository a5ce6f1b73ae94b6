/*
 * Draws two stacked cameras into one picture and reads its pixels to show that the upper one keeps
 * the colour beneath it. The back camera paints the window red, then the front one draws a green
 * cube in the right half. The cube stands 50 units to the side, out of the back camera's view, so
 * green can only come from the front one.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

[Collection("Window")]
public sealed class CameraStackWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void A_depth_only_camera_draws_over_the_camera_below_it_in_its_viewport()
    {
        var (host, system) = fixture.BeginBare();
        using var _ = host;
        var unlit = new Material("Unlit") { Unlit = true };
        var back = new GameObject("Back").AddComponent<Camera>();
        back.ClearFlags = CameraClearFlags.SolidColor;
        back.BackgroundColor = new EColor(1f, 0f, 0f);
        back.Transform.Position = new Vector3(0f, 0f, -10f);
        var front = new GameObject("Front").AddComponent<Camera>();
        front.ClearFlags = CameraClearFlags.Depth;
        front.Depth = 1f;
        // The viewport is x, y, width and height as fractions of the window: the right half, whose
        // middle is 0.75 * 1280 = 960, the X expected below.
        front.Rect = new Vector4(0.5f, 0f, 0.5f, 1f);
        front.Transform.Position = new Vector3(50f, 0f, -10f);
        Primitives.CreateObject("Green", Primitives.Cube(3f, new EColor(0f, 1f, 0f)), unlit).Transform.Position = new Vector3(50f, 0f, 0f);
        system.RequestScreenshot();
        host.Step(2);
        var shot = system.LastScreenshot!;
        Assert.True(shot.PixelFromBottom(300, 360).R > 0.9f, "the back camera's colour shows on the left");
        Assert.True(shot.PixelFromBottom(1200, 700).R > 0.9f, "and behind the front camera, which clears depth only");
        var c = front.WorldToScreenPoint(new Vector3(50f, 0f, -1.5f));
        Assert.Equal(960f, c.X, 1f);
        Assert.True(shot.PixelFromBottom((int)c.X, (int)c.Y).G > 0.9f, "the front camera's cube shows in its half");
    }
}
