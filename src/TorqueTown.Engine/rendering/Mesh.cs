using System.Numerics;

namespace TorqueTown.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates. Front faces wind
/// clockwise seen from the front (the left-handed convention of the transforms). Every change bumps
/// Version so the window uploads only meshes that changed; arrays are copied in and out.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[] colors = [];
    private Vector2[] uv = [];
    private List<int[]> subMeshes = [[]];
    private int[]? allTriangles;
    private Bounds bounds;

    public string Name { get; set; } = "";

    /// <summary>Bumped on every change of the geometry.</summary>
    public int Version { get; private set; }

    // The vertices written in part since partBase; any other change empties the span and moves partBase on.
    private int partBase, partFrom = int.MaxValue, partTo;

    /// <summary>A hint that the mesh changes often (deformation, skid marks): the window keeps a dynamic buffer.</summary>
    public bool Dynamic { get; set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set { vertices = (Vector3[])(value ?? []).Clone(); RecalculateBounds(); Changed(); }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set { normals = (Vector3[])(value ?? []).Clone(); Changed(); }
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set { colors = (Color[])(value ?? []).Clone(); Changed(); }
    }

    public Vector2[] UV
    {
        get => (Vector2[])uv.Clone();
        set { uv = (Vector2[])(value ?? []).Clone(); Changed(); }
    }

    /// <summary>Vertex indices, three per triangle, of every sub-mesh; setting it leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get => (int[])AllTriangles().Clone();
        set
        {
            var t = Checked(value);
            subMeshes = [t];
            allTriangles = null;
            Changed();
        }
    }

    /// <summary>Parts of the mesh drawn with the renderer's materials in order (a car body's paint and glass).</summary>
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            int n = Math.Max(1, value);
            while (subMeshes.Count < n) subMeshes.Add([]);
            if (subMeshes.Count > n) subMeshes.RemoveRange(n, subMeshes.Count - n);
            allTriangles = null;
            Changed();
        }
    }

    public void SetTriangles(int[] indices, int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(subMesh), $"the mesh has {subMeshes.Count} sub-meshes");
        subMeshes[subMesh] = Checked(indices);
        allTriangles = null;
        Changed();
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    public ReadOnlySpan<int> SubMeshSpan(int subMesh) => subMeshes[subMesh];

    private int[] Checked(int[]? value)
    {
        var t = (int[])(value ?? []).Clone();
        if (t.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(value));
        foreach (var i in t)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(value));
        return t;
    }

    private int[] AllTriangles()
    {
        if (allTriangles is not null) return allTriangles;
        allTriangles = subMeshes.Count == 1 ? subMeshes[0] : subMeshes.SelectMany(x => x).ToArray();
        return allTriangles;
    }

    public Bounds Bounds { get => bounds; set => bounds = value; }

    // Read-only views for drawing and merging, without copies.
    public ReadOnlySpan<Vector3> VertexSpan => vertices;
    public ReadOnlySpan<Vector3> NormalSpan => normals;
    public ReadOnlySpan<Color> ColorSpan => colors;
    public ReadOnlySpan<Vector2> UVSpan => uv;
    public ReadOnlySpan<int> TriangleSpan => AllTriangles();

    /// <summary>Overwrites positions in place (same count), for meshes deformed every frame.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != vertices.Length) vertices = new Vector3[positions.Length];
        positions.CopyTo(vertices);
        RecalculateBounds();
        Changed();
    }

    /// <summary>Overwrites normals in place (same count), for meshes rebuilt every frame.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != normals.Length) normals = new Vector3[values.Length];
        values.CopyTo(normals);
        Changed();
    }

    /// <summary>Overwrites vertex colours in place (same count), for meshes rebuilt every frame (skid marks fade by alpha).</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        if (values.Length != colors.Length) colors = new Color[values.Length];
        values.CopyTo(colors);
        Changed();
    }

    /// <summary>
    /// Overwrites some of the positions in place, from <paramref name="start"/>: the window sends only
    /// that part again. The bounds grow to take the new points in (they never shrink here).
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values, int start)
    {
        CheckPart(values.Length, start, vertices.Length);
        values.CopyTo(vertices.AsSpan(start));
        if (values.Length > 0)
        {
            Vector3 min = bounds.Min, max = bounds.Max;
            foreach (var v in values)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            bounds = Bounds.FromMinMax(min, max);
        }
        ChangedPart(start, start + values.Length);
    }

    /// <summary>Overwrites some of the normals in place, from <paramref name="start"/>.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> values, int start)
    {
        CheckPart(values.Length, start, normals.Length);
        values.CopyTo(normals.AsSpan(start));
        ChangedPart(start, start + values.Length);
    }

    /// <summary>Overwrites some of the vertex colours in place, from <paramref name="start"/>.</summary>
    public void SetColors(ReadOnlySpan<Color> values, int start)
    {
        CheckPart(values.Length, start, colors.Length);
        values.CopyTo(colors.AsSpan(start));
        ChangedPart(start, start + values.Length);
    }

    private static void CheckPart(int length, int start, int count)
    {
        if (start < 0 || start > count - length)
            throw new ArgumentOutOfRangeException(nameof(start), $"{length} values from {start} do not fit in {count}");
    }

    private void Changed()
    {
        Version++;
        partBase = Version;
        partFrom = int.MaxValue;
        partTo = 0;
    }

    private void ChangedPart(int from, int to)
    {
        if (to <= from) return;
        if (partTo == 0) partBase = Version;
        partFrom = Math.Min(partFrom, from);
        partTo = Math.Max(partTo, to);
        Version++;
    }

    /// <summary>
    /// For the one copy kept in step with the mesh (the window's): the vertices written since the
    /// copy's version, when nothing but part-writes came since; false when the whole mesh must go
    /// again. Either way the span starts afresh from the mesh's version now.
    /// </summary>
    internal bool TakeChangedPart(int since, out int from, out int to)
    {
        bool part = partTo > 0 && since >= partBase;
        from = part ? partFrom : 0;
        to = part ? partTo : vertices.Length;
        partBase = Version;
        partFrom = int.MaxValue;
        partTo = 0;
        return part;
    }

    public void Clear()
    {
        vertices = []; normals = []; colors = []; uv = []; subMeshes = [[]]; allTriangles = null;
        bounds = default;
        Changed();
    }

    /// <summary>Area-weighted normals per vertex; vertices not shared between faces come out flat.</summary>
    public void RecalculateNormals()
    {
        // In place when the count stays: a car dented in a knock works its normals out again without garbage.
        var n = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(n);
        var triangles = AllTriangles();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A copy with its own arrays.</summary>
    public Mesh Clone() => new()
    {
        Name = Name, Dynamic = Dynamic,
        vertices = (Vector3[])vertices.Clone(), normals = (Vector3[])normals.Clone(), colors = (Color[])colors.Clone(),
        uv = (Vector2[])uv.Clone(), subMeshes = subMeshes.Select(x => (int[])x.Clone()).ToList(), bounds = bounds,
    };
}
