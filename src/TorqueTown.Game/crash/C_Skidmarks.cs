using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Crash;

/// <summary>
/// The tyre marks of the crash scene: one world-space mesh fed by every wheel of every car. Each pair
/// of linked sections is a quad whose opacity is its vertices' alpha. Sections live in a ring of
/// <see cref="maxMarks"/>, so the oldest marks go as new ones are laid. The mesh has a quad for every
/// slot of the ring from the start and is rewritten in place, at most once a frame and only after
/// sections were added: quads not in use are folded to a point and fully transparent, so the window
/// updates its buffer rather than building a new one, and a steady frame allocates nothing.
/// </summary>
public sealed class C_Skidmarks : Behaviour
{
    /// <summary>The most sections a ring holds: four vertices each must stay within one 16-bit mesh.</summary>
    public const int MaxRingSize = 16383;

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public int numMarks;
    public markSection[] skidmarks = [];
    public bool updated;

    private Mesh mesh = null!;
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[] colors = [];

    /// <summary>Quads drawn after the last rebuild.</summary>
    public int SegmentCount { get; private set; }

    /// <summary>The marks' mesh (world positions).</summary>
    public Mesh Mesh => mesh;

    protected override void Awake()
    {
        if (maxMarks < 1 || maxMarks > MaxRingSize)
        {
            int clamped = Math.Clamp(maxMarks, 1, MaxRingSize);
            Log.Error($"A skid mark ring of {maxMarks} sections is outside 1 to {MaxRingSize}; it holds {clamped}");
            maxMarks = clamped;
        }
        if (!float.IsFinite(markWidth) || markWidth <= 0f) markWidth = 0.275f;
        if (!float.IsFinite(groundOffset)) groundOffset = 0.02f;
        skidmarks = new markSection[maxMarks];
        BuildMesh();
    }

    private void BuildMesh()
    {
        int quads = maxMarks;
        vertices = new Vector3[quads * 4];
        normals = new Vector3[quads * 4];
        colors = new Color[quads * 4];
        Array.Fill(normals, Vector3.UnitY);
        var uv = new Vector2[quads * 4];
        var triangles = new int[quads * 6];
        for (int s = 0; s < quads; s++)
        {
            int b = 4 * s;
            uv[b] = new Vector2(0f, 0f);
            uv[b + 1] = new Vector2(1f, 0f);
            uv[b + 2] = new Vector2(0f, 1f);
            uv[b + 3] = new Vector2(1f, 1f);
            int t = 6 * s;
            triangles[t] = b; triangles[t + 1] = b + 2; triangles[t + 2] = b + 1;
            triangles[t + 3] = b + 2; triangles[t + 4] = b + 3; triangles[t + 5] = b + 1;
        }
        mesh = new Mesh { Name = "Skidmarks", Dynamic = true };
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.UV = uv;
        mesh.Triangles = triangles;
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
    }

    protected override void Start()
    {
        // The vertices are world positions.
        if (Transform.Position != Vector3.Zero || Transform.Rotation != Quaternion.Identity)
            Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>
    /// Adds a section and returns its absolute index, to be passed with the same wheel's next one; -1
    /// when nothing was added (a negative intensity). Pass -1 as lastIndex to start a new trail.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        if (!(intensity >= 0f) || skidmarks.Length == 0) return -1;
        if (lastIndex < -1 || lastIndex >= numMarks) lastIndex = -1; // a trail from nowhere starts afresh
        ref var curr = ref skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            ref var last = ref skidmarks[lastIndex % maxMarks];
            var side = Vector3.Cross(curr.pos - last.pos, normal);
            float len = side.Length();
            side = len > 1e-5f ? side / len : Vector3.Zero;
            curr.posl = curr.pos + side * markWidth * 0.5f;
            curr.posr = curr.pos - side * markWidth * 0.5f;
            curr.tangent = new Vector4(side, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = curr.tangent;
                last.posl = curr.posl;
                last.posr = curr.posr;
            }
        }
        updated = true;
        return numMarks++;
    }

    protected override void LateUpdate()
    {
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    /// <summary>Writes every linked pair of sections whose predecessor is still in the ring as a quad, in slot order.</summary>
    public void Rebuild()
    {
        int s = 0;
        int limit = Math.Min(numMarks, maxMarks);
        for (int i = 0; i < limit; i++)
        {
            ref var curr = ref skidmarks[i];
            if (curr.lastIndex == -1 || curr.lastIndex <= numMarks - maxMarks) continue;
            ref var last = ref skidmarks[curr.lastIndex % maxMarks];
            int b = 4 * s;
            vertices[b] = last.posl;
            vertices[b + 1] = last.posr;
            vertices[b + 2] = curr.posl;
            vertices[b + 3] = curr.posr;
            normals[b] = normals[b + 1] = last.normal;
            normals[b + 2] = normals[b + 3] = curr.normal;
            colors[b] = colors[b + 1] = new Color(0f, 0f, 0f, last.intensity);
            colors[b + 2] = colors[b + 3] = new Color(0f, 0f, 0f, curr.intensity);
            s++;
        }
        SegmentCount = s;
        // Quads not in use fold onto the first vertex, unseen, so the mesh's bounds stay on the marks.
        var rest = s > 0 ? vertices[0] : Vector3.Zero;
        for (int v = 4 * s; v < vertices.Length; v++)
        {
            vertices[v] = rest;
            normals[v] = Vector3.UnitY;
            colors[v] = Color.Clear;
        }
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
    }
}
