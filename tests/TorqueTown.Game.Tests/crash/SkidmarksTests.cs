using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Crash;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The skid mark ring: what each section adds to the mesh, how the oldest go, and that a frame of marks allocates nothing.</summary>
public sealed class SkidmarksTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    private C_Skidmarks Marks(int maxMarks = 1024)
    {
        var go = EngineObject.Instantiate(CrashEffects.Skidmarks, new Vector3(5f, 1f, 5f), Quaternion.Identity);
        var m = go.GetComponent<C_Skidmarks>()!;
        go.SetActive(false);
        m.maxMarks = maxMarks;
        go.SetActive(true);
        return m;
    }

    /// <summary>Quads with some opacity: the marks a player sees.</summary>
    private static int VisibleQuads(C_Skidmarks m)
    {
        int n = 0;
        var colors = m.Mesh.ColorSpan;
        for (int q = 0; q < colors.Length / 4; q++)
            if (colors[4 * q].A > 0f || colors[4 * q + 2].A > 0f) n++;
        return n;
    }

    [Fact]
    public void The_first_section_draws_nothing_and_the_second_one_quad_at_its_own_position()
    {
        // The template's own ring size, before anything changes it.
        var plain = EngineObject.Instantiate(CrashEffects.Skidmarks).GetComponent<C_Skidmarks>()!;
        Assert.Equal(1024, plain.skidmarks.Length);

        var m = Marks();
        host.Step();
        Assert.Equal(Vector3.Zero, m.Transform.Position); // the vertices are world positions

        int first = m.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, 0.6f, -1);
        host.Step();
        Assert.Equal(0, first);
        Assert.Equal(0, m.SegmentCount);
        Assert.Equal(0, VisibleQuads(m));

        int second = m.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, 0.8f, first);
        host.Step();
        Assert.Equal(1, second);
        Assert.Equal(1, m.SegmentCount);
        Assert.Equal(1, VisibleQuads(m));
        var v = m.Mesh.VertexSpan;
        var lifted = new Vector3(0f, m.groundOffset, 2f);
        float half = m.markWidth / 2f;
        // The trail's first quad begins where the second section lies, a mark's width across the way it runs.
        Assert.Equal(lifted - Vector3.UnitX * half, v[2]);
        Assert.Equal(lifted + Vector3.UnitX * half, v[3]);
        Assert.Equal(v[2], v[0]);
        Assert.Equal(v[3], v[1]);
        Assert.Equal(new Color(0f, 0f, 0f, 0.6f), m.Mesh.ColorSpan[0]);
        Assert.Equal(new Color(0f, 0f, 0f, 0.8f), m.Mesh.ColorSpan[2]);

        int third = m.AddSkidMark(new Vector3(0f, 0f, 4f), Vector3.UnitY, 1f, second);
        host.Step();
        Assert.Equal(2, m.SegmentCount);
        Assert.Equal(v[2], m.Mesh.VertexSpan[4]); // the next quad starts where the last ended
        Assert.Equal(new Vector3(-half, m.groundOffset, 4f), m.Mesh.VertexSpan[6]);
        Assert.Equal(2, third);
    }

    [Fact]
    public void Intensity_is_capped_at_one_and_a_negative_one_adds_nothing()
    {
        var m = Marks();
        int a = m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1.7f, -1);
        Assert.Equal(1f, m.skidmarks[a].intensity);
        Assert.Equal(-1, m.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, -0.1f, a));
        Assert.Equal(-1, m.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, float.NaN, a));
        Assert.Equal(1, m.numMarks);
    }

    [Fact]
    public void Past_the_ring_size_the_oldest_quads_go_including_one_whose_predecessor_was_overwritten()
    {
        var m = Marks(maxMarks: 8);
        int last = -1;
        for (int i = 0; i < 7; i++) last = m.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, last);
        host.Step();
        Assert.Equal(6, m.SegmentCount);
        // The ring full: the first quad goes already, its first section's slot being the next to be written.
        last = m.AddSkidMark(new Vector3(0f, 0f, 7f), Vector3.UnitY, 1f, last);
        host.Step();
        Assert.Equal(6, m.SegmentCount);
        // Three more reuse slots 0, 1 and 2: the quads into 1, 2 and 3 lost their predecessors, and
        // the one into 4 goes too, its predecessor's slot being the next to be reused.
        for (int i = 8; i < 11; i++) last = m.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, last);
        host.Step();
        Assert.Equal(6, m.SegmentCount);
        Assert.Equal(11, m.numMarks);
        float minZ = float.MaxValue;
        var v = m.Mesh.VertexSpan;
        for (int q = 0; q < m.SegmentCount; q++) minZ = MathF.Min(minZ, v[4 * q].Z);
        Assert.Equal(4f, minZ);
        Assert.Equal(6, VisibleQuads(m));
    }

    [Fact]
    public void The_mesh_is_rewritten_in_place_once_a_frame_only_when_marks_were_added()
    {
        var m = Marks();
        var mesh = m.Mesh;
        int vertices = mesh.VertexCount, triangles = mesh.TriangleSpan.Length;
        host.Step();
        int version = mesh.Version;
        host.Step(3);
        Assert.Equal(version, mesh.Version);
        int last = -1;
        for (int i = 0; i < 4; i++) last = m.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, last);
        host.Step();
        Assert.Same(mesh, m.Mesh);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleSpan.Length);
        int afterOne = mesh.Version;
        Assert.True(afterOne > version);
        host.Step(2);
        Assert.Equal(afterOne, mesh.Version);

        // A steady frame of marks from four wheels allocates nothing.
        var lasts = new[] { -1, -1, -1, -1 };
        for (int f = 0; f < 3000; f++)
        {
            for (int w = 0; w < 4; w++) lasts[w] = m.AddSkidMark(new Vector3(w * 1.5f, 0f, f * 0.3f), Vector3.UnitY, 0.7f, lasts[w]);
            host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            for (int w = 0; w < 4; w++) lasts[w] = m.AddSkidMark(new Vector3(w * 1.5f, 0f, f * 0.3f), Vector3.UnitY, 0.7f, lasts[w]);
            m.Rebuild();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four trails in a full ring: each loses its oldest quad, and one more goes whose predecessor is next in line.
        Assert.Equal(1024 - 5, m.SegmentCount);
    }
}
