using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Stunts;
using Xunit;

namespace TorqueTown.Game.Tests.Stunts;

/// <summary>The skid-mark ring buffer on its own: what each section draws, and what happens when it wraps.</summary>
public class SkidMarkMeshTests
{
    private static SkidMarkMesh Marks()
    {
        var go = new GameObject("Skid Marks");
        go.Transform.Position = new Vector3(5f, 1f, 5f);
        var m = go.AddComponent<SkidMarkMesh>();
        return m;
    }

    [Fact]
    public void TheFirstSectionDrawsNothing_TheSecondDrawsAQuadReachingIt_AndTheMeshIsUpdatedInPlace()
    {
        using var host = new EngineHost();
        var marks = Marks();
        Assert.Equal(Vector3.Zero, marks.Transform.Position); // its vertices are world positions
        int first = marks.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, 1f, -1);
        Assert.Equal(0, first);
        Assert.Equal(0, marks.QuadCount);
        int second = marks.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 0.5f, first);
        Assert.Equal(1, marks.QuadCount);
        var vertexArray = marks.Mesh!.VertexSpan.ToArray().Length;
        int version = marks.Mesh.Version;
        host.Step();
        Assert.True(marks.Mesh.Version > version);
        Assert.Equal(vertexArray, marks.Mesh.VertexCount); // same buffer size: the window updates it in place

        var v = marks.Mesh.VertexSpan.Slice(second * 4, 4).ToArray();
        float lift = marks.groundOffset, half = marks.markWidth / 2f;
        // Near edge at the first section, far edge at the second, the mark's width across the trail, lifted off the ground.
        Assert.Equal(new[] { -half, half }, new[] { v[0].X, v[1].X }.Order());
        Assert.All(v[..2], p => Assert.Equal(0f, p.Z, 4));
        Assert.All(v[2..], p => Assert.Equal(1f, p.Z, 4));
        Assert.All(v, p => Assert.Equal(lift, p.Y, 4));
        var c = marks.Mesh.ColorSpan.Slice(second * 4, 4).ToArray();
        Assert.Equal(marks.markColor.A, c[0].A, 3);
        Assert.Equal(marks.markColor.A * 0.5f, c[2].A, 3);
    }

    [Fact]
    public void Intensity_IsKeptIn0To1_AndANegativeOneLaysNothingAndBreaksTheTrail()
    {
        using var host = new EngineHost();
        var marks = Marks();
        int a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1.7f, -1);
        int b = marks.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, 1.7f, a);
        host.Step();
        Assert.Equal(marks.markColor.A, marks.Mesh!.ColorSpan[b * 4 + 2].A, 3);
        Assert.Equal(-1, marks.AddSkidMark(Vector3.UnitZ * 2f, Vector3.UnitY, -0.1f, b));
        Assert.Equal(-1, marks.AddSkidMark(Vector3.UnitZ * 2f, Vector3.UnitY, float.NaN, b));
        Assert.Equal(2, marks.numMarks);
    }

    [Fact]
    public void PastTheRingsSize_TheOldestMarksGive_AndAQuadIsNeverJoinedToAReusedSection()
    {
        using var host = new EngineHost();
        var marks = Marks();
        int max = marks.maxMarks;
        int last = -1;
        for (int i = 0; i < max + 5; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, last);
        // Every slot holds a quad: the first section of the trail, the only one without, has been reused.
        Assert.Equal(max, marks.QuadCount);
        host.Step();
        float minZ = float.MaxValue;
        foreach (var p in marks.Mesh!.VertexSpan) minZ = MathF.Min(minZ, p.Z);
        // The first five sections' slots are reused; the oldest quad left runs from section 4 to section 5.
        Assert.Equal(4f, minZ, 3);

        // A wheel that asks to join a section long since reused starts a new trail instead.
        int stale = marks.AddSkidMark(new Vector3(10f, 0f, 0f), Vector3.UnitY, 1f, 0);
        host.Step();
        var v = marks.Mesh.VertexSpan.Slice(stale % max * 4, 4).ToArray();
        Assert.All(v, p => Assert.Equal(v[0], p));
    }
}
