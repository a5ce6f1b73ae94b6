/*
 * Renders a box with differently coloured faces twice, first directly and then through a reflected
 * camera matrix, and reads the same pixel both times. A reflection reverses the winding of
 * triangles, so the renderer has to allow for it or the wrong faces are culled.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

[Collection("Window")]
public sealed class MirrorWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void A_mirrored_view_shows_the_far_side_of_objects_with_faces_the_right_way_out()
    {
        var (host, system) = fixture.BeginBare();
        using var _ = host;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = EColor.Black;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // A box whose near face (towards the camera, -Z) is red and far face (+Z) is blue.
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(0f, 0f, -1f), -Vector3.UnitZ, Vector3.UnitY, 1f, 1f, new EColor(1f, 0f, 0f));
        b.AddQuad(new Vector3(0f, 0f, 1f), Vector3.UnitZ, Vector3.UnitY, 1f, 1f, new EColor(0f, 0f, 1f));
        b.AddQuad(new Vector3(1f, 0f, 0f), Vector3.UnitX, Vector3.UnitY, 1f, 1f, new EColor(0f, 1f, 0f));
        b.AddQuad(new Vector3(-1f, 0f, 0f), -Vector3.UnitX, Vector3.UnitY, 1f, 1f, new EColor(0f, 1f, 0f));
        Primitives.CreateObject("Box", b.ToMesh(), new Material { Unlit = true });
        host.Step(2);
        system.RequestScreenshot();
        host.Step();
        // The box sits on the camera's axis and its reflection stays on it, so this one point
        // serves both shots.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var direct = system.LastScreenshot!.PixelFromBottom((int)centre.X, (int)centre.Y);
        Assert.True(direct.R > 0.9f && direct.B < 0.1f, $"direct view shows {direct}");

        // Reflect the world in a mirror at z = 5: the camera now sees the box's far side.
        var reflect = Matrix4x4.Identity;
        // With row vectors this gives z' = 10 - z, a mirror at z = 5. The blue face moves from 1
        // to 9 and the red one from -1 to 11, which puts blue nearer to the camera at -10.
        reflect.M33 = -1f;
        reflect.M43 = 10f;
        cam.WorldToCameraOverride = reflect * cam.WorldToCameraMatrix;
        system.RequestScreenshot();
        host.Step();
        var mirrored = system.LastScreenshot!.PixelFromBottom((int)centre.X, (int)centre.Y);
        Assert.True(mirrored.B > 0.9f && mirrored.R < 0.1f, $"the mirror shows {mirrored}; red means its faces were turned inside out");
    }
}
