using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// The tyre marks of a race: one world-space mesh that every wheel of every kit vehicle lays its
/// marks into. Sections live in a ring of <see cref="MAX_MARKS"/>; each one that follows another of
/// its trail owns the quad between the two, in its own slot of fixed buffers, so a new section
/// rewrites four vertices and the oldest marks go as the ring comes round. The buffers are made
/// once and handed to the mesh in place, at most once a frame and only when something changed.
/// </summary>
public sealed class Skidmark : Behaviour
{
    public const int MAX_MARKS = 1024;
    public const float MARK_WIDTH = 0.35f;
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 1f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;

    /// <summary>Half the size of the marks' bounds: they may lie anywhere in the world.</summary>
    public const float BoundsHalfSize = 5000f;

    /// <summary>The material the marks are drawn with (vertex alpha is their opacity).</summary>
    public Material? skidmarksMaterial;

    private readonly MarkSection[] skidmarks = new MarkSection[MAX_MARKS];
    private int markIndex;
    private bool updated;
    // The slots written since the last hand-over (the whole ring after a wipe).
    private int changedFrom = int.MaxValue, changedTo;

    private readonly Vector3[] vertices = new Vector3[MAX_MARKS * 4];
    private readonly Vector3[] normals = new Vector3[MAX_MARKS * 4];
    private readonly Vector4[] tangents = new Vector4[MAX_MARKS * 4];
    private readonly Color[] colors = new Color[MAX_MARKS * 4];
    private readonly Vector2[] uvs = new Vector2[MAX_MARKS * 4];
    private readonly int[] triangles = new int[MAX_MARKS * 6];
    private readonly bool[] hasQuad = new bool[MAX_MARKS];

    private Mesh? mesh;

    /// <summary>The ring slot the next section goes to.</summary>
    public int MarkIndex => markIndex;

    /// <summary>The section in a ring slot.</summary>
    public ref readonly MarkSection Section(int index) => ref skidmarks[index];

    /// <summary>The marks' mesh (world positions), made on the first frame.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Times the buffers went to the mesh.</summary>
    public int Uploads { get; private set; }

    /// <summary>Sections that draw a quad now (those that follow another of their trail).</summary>
    public int QuadCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MAX_MARKS; i++)
                if (hasQuad[i]) n++;
            return n;
        }
    }

    // Vertex data of a slot, for checks and for drawing the marks elsewhere.
    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Color> Colors => colors;
    public ReadOnlySpan<Vector4> Tangents => tangents;

    protected override void Awake()
    {
        for (int i = 0; i < MAX_MARKS; i++) skidmarks[i].LastIndex = -1;
        for (int s = 0; s < MAX_MARKS; s++)
        {
            int b = 4 * s;
            uvs[b] = new Vector2(0f, 0f);
            uvs[b + 1] = new Vector2(1f, 0f);
            uvs[b + 2] = new Vector2(0f, 1f);
            uvs[b + 3] = new Vector2(1f, 1f);
            int t = 6 * s;
            triangles[t] = b; triangles[t + 1] = b + 2; triangles[t + 2] = b + 1;
            triangles[t + 3] = b + 2; triangles[t + 4] = b + 3; triangles[t + 5] = b + 1;
            normals[b] = normals[b + 1] = normals[b + 2] = normals[b + 3] = Vector3.UnitY;
        }
    }

    protected override void Start()
    {
        // The vertices are world positions.
        if (Transform.Position != Vector3.Zero || Transform.Rotation != Quaternion.Identity)
            Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        mesh = new Mesh { Name = "Skidmarks", Dynamic = true };
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.UV = uvs;
        mesh.Triangles = triangles;
        filter.Mesh = mesh;
        renderer.SharedMaterial = skidmarksMaterial ?? DefaultMaterial();
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
    }

    /// <summary>Dark rubber, its opacity from each vertex's alpha, drawn over the road it lies on.</summary>
    public static Material DefaultMaterial() => new("Skidmarks") { Color = Color.White, Transparent = true, DoubleSided = true, RenderQueue = 2990 };

    /// <summary>
    /// Lays a section of a mark and returns its ring slot, to be passed with the same wheel's next
    /// one (-1 starts a new trail). A point within <see cref="MIN_DISTANCE"/> of the trail's last
    /// section adds nothing and returns that section's slot; a negative intensity adds nothing and
    /// returns -1.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        if (!(intensity >= 0f) || !pos.IsFinite() || !normal.IsFinite()) return -1;
        if ((uint)lastIndex >= MAX_MARKS) lastIndex = -1;
        if (lastIndex >= 0 && Vector3.DistanceSquared(pos, skidmarks[lastIndex].Pos - skidmarks[lastIndex].Normal * GROUND_OFFSET) < MIN_SQR_DISTANCE)
            return lastIndex;

        ref var curr = ref skidmarks[markIndex];
        curr.Pos = pos + normal * GROUND_OFFSET;
        curr.Normal = normal;
        curr.Intensity = (byte)MathF.Round(intensity * 255f);
        curr.LastIndex = lastIndex;
        if (lastIndex != -1)
        {
            ref var last = ref skidmarks[lastIndex];
            var side = Vector3.Cross(curr.Pos - last.Pos, normal);
            float len = side.Length();
            side = len > 1e-5f ? side / len : Vector3.Zero;
            curr.Tangent = new Vector4(side, 1f);
            curr.Posl = curr.Pos + side * MARK_WIDTH * 0.5f;
            curr.Posr = curr.Pos - side * MARK_WIDTH * 0.5f;
            if (last.LastIndex == -1)
            {
                last.Tangent = curr.Tangent;
                last.Posl = curr.Pos + side * MARK_WIDTH * 0.5f;
                last.Posr = curr.Pos - side * MARK_WIDTH * 0.5f;
            }
        }
        else
        {
            curr.Tangent = default;
            curr.Posl = curr.Posr = curr.Pos;
        }
        WriteQuad(markIndex);
        int index = markIndex;
        markIndex = (markIndex + 1) % MAX_MARKS;
        updated = true;
        return index;
    }

    /// <summary>
    /// The quad of a slot: from its trail's previous section to it. A section that starts a trail
    /// owns no quad: its slot is folded to a point, unseen, so an old mark there does not linger.
    /// </summary>
    private void WriteQuad(int k)
    {
        ref var curr = ref skidmarks[k];
        int b = 4 * k;
        changedFrom = Math.Min(changedFrom, k);
        changedTo = Math.Max(changedTo, k + 1);
        hasQuad[k] = curr.LastIndex != -1;
        if (curr.LastIndex == -1)
        {
            vertices[b] = vertices[b + 1] = vertices[b + 2] = vertices[b + 3] = curr.Pos;
            colors[b] = colors[b + 1] = colors[b + 2] = colors[b + 3] = Color.Clear;
            tangents[b] = tangents[b + 1] = tangents[b + 2] = tangents[b + 3] = default;
            normals[b] = normals[b + 1] = normals[b + 2] = normals[b + 3] = curr.Normal;
            return;
        }
        ref var last = ref skidmarks[curr.LastIndex];
        vertices[b] = last.Posl;
        vertices[b + 1] = last.Posr;
        vertices[b + 2] = curr.Posl;
        vertices[b + 3] = curr.Posr;
        normals[b] = normals[b + 1] = last.Normal;
        normals[b + 2] = normals[b + 3] = curr.Normal;
        tangents[b] = tangents[b + 1] = last.Tangent;
        tangents[b + 2] = tangents[b + 3] = curr.Tangent;
        colors[b] = colors[b + 1] = new Color(0f, 0f, 0f, last.Intensity / 255f);
        colors[b + 2] = colors[b + 3] = new Color(0f, 0f, 0f, curr.Intensity / 255f);
    }

    protected override void LateUpdate() => UploadIfChanged();

    /// <summary>Hands the slots written since the last time to the mesh, when there are any.</summary>
    public void UploadIfChanged()
    {
        if (!updated || mesh is null) return;
        updated = false;
        int from = 4 * Math.Min(changedFrom, MAX_MARKS), count = 4 * Math.Max(0, changedTo - changedFrom);
        changedFrom = int.MaxValue;
        changedTo = 0;
        mesh.SetVertices(vertices.AsSpan(from, count), from);
        mesh.SetNormals(normals.AsSpan(from, count), from);
        mesh.SetColors(colors.AsSpan(from, count), from);
        // The marks' bounds are the world's.
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(BoundsHalfSize * 2f));
        Uploads++;
    }

    /// <summary>Wipes every mark off the road (the ring and its place in it stay).</summary>
    public void ClearSkidmarks()
    {
        Array.Clear(vertices);
        Array.Clear(tangents);
        Array.Clear(colors);
        Array.Fill(normals, Vector3.UnitY);
        Array.Clear(hasQuad);
        changedFrom = 0;
        changedTo = MAX_MARKS;
        updated = true;
    }
}
