/*
 * Checks that a mesh of two sub-meshes is drawn with one material for each part, as a static
 * object and as a movable one. The test builds two separate squares in one mesh, gives them unlit
 * red and blue so that no light alters the colours, and reads one pixel in the middle of each.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

[Collection("Window")]
public sealed class SubMeshWindowTests(WindowFixture fixture)
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_sub_mesh_is_drawn_with_its_own_material(bool isStatic)
    {
        var (host, system) = fixture.BeginBare();
        using var _ = host;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = EColor.Black;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var mesh = new Mesh
        {
            Vertices = [new(-4f, -1f, 0f), new(-4f, 1f, 0f), new(-2f, 1f, 0f), new(-2f, -1f, 0f), new(2f, -1f, 0f), new(2f, 1f, 0f), new(4f, 1f, 0f), new(4f, -1f, 0f)],
        };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([4, 5, 6, 4, 6, 7], 1);
        mesh.RecalculateNormals();
        var go = Primitives.CreateObject("Two parts", mesh, new Material("Red") { Color = new EColor(1f, 0f, 0f), Unlit = true }, isStatic);
        var r = go.GetComponent<MeshRenderer>()!;
        // Materials pair with sub-meshes by index, so the red one made with the object stays first
        // and blue goes to triangles set at index 1.
        r.SharedMaterials = [r.SharedMaterial, new Material("Blue") { Color = new EColor(0f, 0f, 1f), Unlit = true }];
        system.RequestScreenshot();
        host.Step(2);
        var shot = system.LastScreenshot!;
        var left = cam.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
        var right = cam.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        // Screen points count Y from the bottom, hence PixelFromBottom. X of -3 is the middle of
        // the left square, which spans -4 to -2.
        var l = shot.PixelFromBottom((int)left.X, (int)left.Y);
        var rr = shot.PixelFromBottom((int)right.X, (int)right.Y);
        Assert.True(l.R > 0.9f && l.B < 0.1f, $"left part {l}");
        Assert.True(rr.B > 0.9f && rr.R < 0.1f, $"right part {rr}");
    }
}
