using System.Numerics;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using Xunit;
using EColor = TorqueTown.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>
/// The GPU copies of meshes and textures: a copy freed after a while out of view leaves its shell for
/// the next upload, and textures go up through one shared buffer. Whatever takes a freed shell, each
/// mesh and texture must come back with its own geometry and pixels.
/// </summary>
[Collection("Window")]
public sealed class GpuResourcesWindowTests(WindowFixture fixture)
{
    /// <summary>Longer than a copy is kept without being drawn.</summary>
    private const int FramesOutOfView = 800;

    [SkippableFact]
    public void Meshes_back_in_view_after_their_copies_were_freed_come_back_with_their_own_geometry()
    {
        var (host, _) = fixture.Begin();
        using var __ = host;
        using var gpu = new GpuResources();
        var flags = Strip("flags", quads: 3, subMeshes: 2);
        var pointer = Strip("pointer", quads: 2, subMeshes: 2);
        var road = Strip("road", quads: 5, subMeshes: 1);
        var flagsFirst = gpu.Get(flags);
        for (int i = 0; i < FramesOutOfView; i++)
        {
            gpu.BeginFrame();
            gpu.Get(road);
        }

        // The pointer's first upload takes the flags' freed shell; the flags then come back in view.
        var pointerChunks = gpu.Get(pointer);
        var flagsAgain = gpu.Get(flags);
        Assert.Same(flagsFirst, pointerChunks);
        Assert.NotSame(pointerChunks, flagsAgain);
        AssertChunks(pointer, pointerChunks);
        AssertChunks(flags, flagsAgain);
        AssertChunks(road, gpu.Get(road));

        // A mesh that grows is uploaded again into its own shell, with the new size.
        var longer = Strip("pointer", quads: 4, subMeshes: 2);
        pointer.Vertices = longer.Vertices;
        pointer.SetTriangles(longer.GetTriangles(0), 0);
        pointer.SetTriangles(longer.GetTriangles(1), 1);
        AssertChunks(pointer, gpu.Get(pointer));
        Assert.Equal(5, gpu.MeshUploads);
    }

    [SkippableFact]
    public void A_mesh_written_in_part_sends_only_that_part_and_its_copy_matches_the_mesh_after_whole_and_part_writes()
    {
        var (host, _) = fixture.Begin();
        using var __ = host;
        using var gpu = new GpuResources();
        var marks = Strip("marks", quads: 64, subMeshes: 1);
        marks.Dynamic = true;
        marks.Colors = new EColor[marks.VertexCount];
        gpu.Get(marks);

        // Two quads laid this frame, far apart in the ring.
        marks.SetVertices([new Vector3(3f, 1f, 3f), new Vector3(3f, 1f, 4f)], 8);
        marks.SetColors([new EColor(0f, 0f, 0f, 0.5f)], 200);
        var chunks = gpu.Get(marks);
        Assert.Equal((1, 1), (gpu.MeshUpdates, gpu.MeshPartUpdates));
        AssertSameVertices(marks, chunks[0][0]);

        // A whole write goes up whole; a part after it goes up in part again.
        var moved = marks.Vertices;
        for (int i = 0; i < moved.Length; i++) moved[i] += new Vector3(0f, 2f, 0f);
        marks.Vertices = moved;
        AssertSameVertices(marks, gpu.Get(marks)[0][0]);
        Assert.Equal((2, 1), (gpu.MeshUpdates, gpu.MeshPartUpdates));
        marks.SetVertices([new Vector3(9f, 9f, 9f)], 255);
        AssertSameVertices(marks, gpu.Get(marks)[0][0]);
        Assert.Equal((3, 2), (gpu.MeshUpdates, gpu.MeshPartUpdates));
        Assert.Equal(1, gpu.MeshUploads);
    }

    private static void AssertSameVertices(Mesh mesh, Raylib_cs.Mesh copy)
    {
        var v = copy.VerticesAs<Vector3>();
        var c = copy.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.True(mesh.VertexSpan[i] == v[i], $"vertex {i}: {mesh.VertexSpan[i]} in the mesh, {v[i]} in its copy");
            Assert.Equal(mesh.ColorSpan[i].A8, c[i].A);
        }
    }

    [SkippableFact]
    public void Textures_uploaded_again_or_changed_through_the_shared_buffer_show_their_own_pixels()
    {
        var (host, _) = fixture.Begin();
        using var __ = host;
        using var gpu = new GpuResources();
        var paving = new Texture2D(8, 4, new EColor(0.2f, 0.4f, 0.8f)) { Name = "paving" };
        var ground = new Texture2D(64, 64, new EColor(0.1f, 0.7f, 0.1f)) { Name = "ground" };
        Assert.Equal(new EColor(0.2f, 0.4f, 0.8f).R8, Read(gpu.Texture(paving), 7, 3).R);
        for (int i = 0; i < FramesOutOfView; i++)
        {
            gpu.BeginFrame();
            gpu.Texture(ground);
        }

        // Paving, freed, comes back after the larger ground has been through the buffer; then it is painted in place.
        AssertPixel(paving, gpu.Texture(paving), 7, 3);
        paving.SetPixel(7, 3, new EColor(1f, 0.5f, 0f));
        paving.Apply();
        var painted = gpu.Texture(paving);
        AssertPixel(paving, painted, 7, 3);
        AssertPixel(paving, painted, 0, 0);
        AssertPixel(ground, gpu.Texture(ground), 63, 63);
    }

    /// <summary>A row of quads, its triangles dealt round the sub-meshes.</summary>
    private static Mesh Strip(string name, int quads, int subMeshes)
    {
        var v = new Vector3[quads * 4];
        var tris = new List<int>[subMeshes];
        for (int s = 0; s < subMeshes; s++) tris[s] = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            v[q * 4] = new Vector3(q, 0f, 0f);
            v[q * 4 + 1] = new Vector3(q, 0f, 1f);
            v[q * 4 + 2] = new Vector3(q + 1, 0f, 1f);
            v[q * 4 + 3] = new Vector3(q + 1, 0f, 0f);
            tris[q % subMeshes].AddRange([q * 4, q * 4 + 1, q * 4 + 2, q * 4, q * 4 + 2, q * 4 + 3]);
        }
        var mesh = new Mesh { Name = name, Vertices = v, SubMeshCount = subMeshes };
        for (int s = 0; s < subMeshes; s++) mesh.SetTriangles([.. tris[s]], s);
        return mesh;
    }

    private static void AssertChunks(Mesh mesh, Raylib_cs.Mesh[][] chunks)
    {
        Assert.Equal(mesh.SubMeshCount, chunks.Length);
        for (int s = 0; s < chunks.Length; s++)
        {
            var c = Assert.Single(chunks[s]);
            Assert.Equal(mesh.VertexCount, c.VertexCount);
            Assert.Equal(mesh.SubMeshSpan(s).Length / 3, c.TriangleCount);
            Assert.NotEqual(0u, c.VaoId);
        }
    }

    private static void AssertPixel(Texture2D texture, Raylib_cs.Texture2D gpuTexture, int x, int y)
    {
        Assert.Equal(texture.Width, gpuTexture.Width);
        Assert.Equal(texture.Height, gpuTexture.Height);
        var want = texture.GetPixel(x, y);
        var got = Read(gpuTexture, x, y);
        Assert.Equal((want.R8, want.G8, want.B8), (got.R, got.G, got.B));
    }

    private static Raylib_cs.Color Read(Raylib_cs.Texture2D texture, int x, int y)
    {
        var img = Rl.LoadImageFromTexture(texture);
        try { return Rl.GetImageColor(img, x, y); }
        finally { Rl.UnloadImage(img); }
    }
}
