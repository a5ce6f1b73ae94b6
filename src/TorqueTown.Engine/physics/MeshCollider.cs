using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TorqueTown.Engine.Physics;

/// <summary>
/// A triangle mesh from vertices and indices (three per triangle), so procedural ground can be fed
/// directly. Triangles are one-sided: wind them clockwise seen from the side bodies come from
/// (for ground: clockwise seen from above, so cross(b - a, c - a) points up).
/// Static and kinematic use only; it adds no mass to a dynamic body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    /// <summary>Index of the source triangle for each Jitter triangle (degenerate ones are dropped).</summary>
    internal int[] triangleMap = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Triangles => indices;

    /// <summary>Replaces the mesh; triangles without area are dropped.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshIndices);
        if (meshIndices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes", nameof(meshIndices));
        foreach (int i in meshIndices)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentException($"Index {i} is outside the {meshVertices.Length} vertices", nameof(meshIndices));
        foreach (var v in meshVertices)
            if (!JitterMath.IsFinite(v)) throw new ArgumentException("Vertices must be finite", nameof(meshVertices));
        vertices = (Vector3[])meshVertices.Clone();
        indices = (int[])meshIndices.Clone();
        ShapeChanged();
    }

    internal override bool IsMesh => true;

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        triangleMap = Array.Empty<int>();
        if (indices.Length == 0) return;
        var verts = new Jitter2.LinearMath.JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) verts[i] = ((vertices[i] + Center) * scale).ToJ();
        // Keep only triangles with area, and remember where each came from.
        var kept = new List<int>(indices.Length);
        var map = new List<int>(indices.Length / 3);
        for (int t = 0; t < indices.Length / 3; t++)
        {
            var a = verts[indices[3 * t]].ToV();
            var b = verts[indices[3 * t + 1]].ToV();
            var c = verts[indices[3 * t + 2]].ToV();
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue;
            kept.Add(indices[3 * t]); kept.Add(indices[3 * t + 1]); kept.Add(indices[3 * t + 2]);
            map.Add(t);
        }
        triangleMap = map.ToArray();
        if (kept.Count == 0) return;
        // Clockwise seen from the front in our left-handed frame reads as counter-clockwise in
        // Jitter's right-handed one: cross(b - a, c - a) is the face normal either way.
        var mesh = TriangleMesh.Create(verts, kept.ToArray());
        foreach (var s in TriangleShape.CreateAllShapes(mesh))
            parts.Add(new ShapePart(s, Vector3.Zero, Quaternion.Identity));
    }
}
