using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Crash;

/// <summary>
/// Dents: a hard enough hit pushes the body's vertices near each contact point in along the hit,
/// fading to nothing at <see cref="damageRadius"/>, with a little fixed jitter per vertex so the
/// metal crumples rather than moving as a plate, and never more than <see cref="MaxDent"/> from
/// where the vertex was made. Hits along the car's own up axis (landing flat) never dent.
/// </summary>
public sealed partial class C_CarController
{
    /// <summary>The undamaged vertex positions of one deformable mesh.</summary>
    public sealed class originalMeshVerts
    {
        public Vector3[] meshVerts = [];
    }

    /// <summary>Farthest a vertex ever moves from its undamaged place, mesh units.</summary>
    public const float MaxDent = 0.5f;

    /// <summary>Hits whose speed into the surface is below this (m/s) leave no dent.</summary>
    public const float DentThreshold = 5f;

    public originalMeshVerts[]? originalMeshData;

    /// <summary>Each deformable mesh's working copy of its vertices (kept, so a hit allocates no vertex arrays).</summary>
    private Vector3[][] dentScratch = [];

    /// <summary>Dents made since the car was spawned (hits that passed the threshold).</summary>
    public int dentCount;

    private void SetUpDeformation()
    {
        if (deformableMeshFilters.Length == 0)
        {
            var found = new List<MeshFilter>();
            CollectMeshFilters(Transform, found);
            deformableMeshFilters = found.ToArray();
        }
        BuildOriginalMeshData();
    }

    /// <summary>Every mesh holder among the car's active objects (the car itself included), in hierarchy order.</summary>
    private static void CollectMeshFilters(Transform t, List<MeshFilter> into)
    {
        if (!t.GameObject.ActiveSelf) return;
        if (t.GameObject.GetComponent<MeshFilter>() is { } f) into.Add(f);
        for (int i = 0; i < t.ChildCount; i++) CollectMeshFilters(t.GetChild(i), into);
    }

    private void BuildOriginalMeshData()
    {
        originalMeshData = new originalMeshVerts[deformableMeshFilters.Length];
        dentScratch = new Vector3[deformableMeshFilters.Length][];
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            // The car's own copy: its dents never show on another car built from the same look.
            var mesh = deformableMeshFilters[i]?.Mesh;
            if (mesh is not null) mesh.Dynamic = true;
            var verts = mesh is null ? [] : mesh.VertexSpan.ToArray();
            originalMeshData[i] = new originalMeshVerts { meshVerts = verts };
            dentScratch[i] = new Vector3[verts.Length];
        }
    }

    /// <summary>The impact test of one hit and, when it passes, the dent of every deformable mesh (every collision of the car runs it).</summary>
    public void Deform(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var rv = collision.RelativeVelocity;
        var up = Transform.Up;
        var n = collision.GetContact(0).Normal;
        var v = rv * (1f - MathF.Abs(Vector3.Dot(up, n)));
        float length = v.Length();
        var dir = length > 1e-5f ? v / length : Vector3.Zero;
        float cos = MathF.Abs(Vector3.Dot(n, dir));
        if (length * cos < DentThreshold) return;
        localVector = Transform.InverseTransformDirection(v) * damageMultiplier / 50f;
        if (originalMeshData is null) BuildOriginalMeshData();
        dentCount++;
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var filter = deformableMeshFilters[i];
            if (filter == null || filter.Mesh is not { } mesh) continue;
            DeformMesh(mesh, originalMeshData![i].meshVerts, collision, cos, filter.Transform, Quaternion.Identity, i);
        }
    }

    /// <summary>Dents one mesh round every contact point of the hit, then puts its normals and bounds right.</summary>
    public void DeformMesh(Mesh mesh, Vector3[] originalMesh, Collision collision, float cos, Transform meshTransform, Quaternion rotation) =>
        DeformMesh(mesh, originalMesh, collision, cos, meshTransform, rotation, -1);

    private void DeformMesh(Mesh mesh, Vector3[] originalMesh, Collision collision, float cos, Transform meshTransform, Quaternion rotation, int scratch)
    {
        var source = mesh.VertexSpan;
        var verts = scratch >= 0 && dentScratch[scratch].Length == source.Length ? dentScratch[scratch] : new Vector3[source.Length];
        source.CopyTo(verts);
        Span<Vector3> points = stackalloc Vector3[Math.Min(collision.ContactCount, MaxContactsPerDent)];
        for (int c = 0; c < points.Length; c++) points[c] = meshTransform.InverseTransformPoint(collision.GetContact(c).Point);
        Dent(verts, originalMesh, points, localVector, cos, damageRadius, randomizeVertices, rotation);
        mesh.SetVertices(verts);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Contact points of one hit that dent (a hit along a triangle mesh can report many).</summary>
    public const int MaxContactsPerDent = 16;

    /// <summary>
    /// The dent itself, on vertex positions in the mesh's space: for each contact point in turn, every
    /// vertex closer than the radius moves by the hit's vector times how near it is (1 at the point,
    /// 0 at the radius) times cos, plus its own fixed jitter, and is held within
    /// <see cref="MaxDent"/> of its undamaged place.
    /// </summary>
    public static void Dent(Span<Vector3> verts, ReadOnlySpan<Vector3> undamaged, ReadOnlySpan<Vector3> points, Vector3 localVector,
        float cos, float radius, float randomize, Quaternion rotation)
    {
        int count = Math.Min(verts.Length, undamaged.Length);
        if (!(radius > 0f)) return;
        foreach (var p in points)
        {
            for (int k = 0; k < count; k++)
            {
                var vert = verts[k];
                float d = Vector3.Distance(p, vert);
                if (!(d < radius)) continue;
                var noise = new Vector3(MathF.Sin(1000f * vert.Y), MathF.Sin(1000f * vert.Z), MathF.Sin(1000f * vert.X));
                float nl = noise.Length();
                noise = nl > 1e-5f ? noise / nl : Vector3.Zero;
                float falloff = (radius - d) / radius;
                vert += Vector3.Transform(localVector * falloff * cos + noise * randomize / 500f, rotation);
                var moved = vert - undamaged[k];
                if (moved.LengthSquared() > MaxDent * MaxDent) vert = undamaged[k] + Vector3.Normalize(moved) * MaxDent;
                verts[k] = vert;
            }
        }
    }
}
