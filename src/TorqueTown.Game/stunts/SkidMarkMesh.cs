using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Stunts;

/// <summary>
/// The tyre marks of the open world: one dynamic mesh in world space that every sliding wheel lays
/// its marks into. Marks are sections in a fixed ring buffer; each section after the first of a trail
/// closes a quad back to the one before it, so the oldest marks give way to new ones. The vertex
/// arrays are made once and written in place, and the window updates its buffer in place.
/// </summary>
public sealed class SkidMarkMesh : Behaviour
{
    public const int MinMarks = 16, MaxMarks = 8192;

    private struct Section
    {
        public Vector3 Position, Left, Right;
        public float Intensity;
        public int LastIndex;
    }

    private Section[] sections = [];
    private Vector3[] vertices = [];
    private Color[] colors = [];
    private bool updated;
    // The vertices written since the last hand-over (all of them after a wipe).
    private int changedFrom = int.MaxValue, changedTo;
    private Mesh? mesh;

    /// <summary>Sections kept before the oldest are reused (each is one quad of a trail).</summary>
    public int maxMarks = 2048;
    /// <summary>Width of a mark, metres.</summary>
    public float markWidth = 0.24f;
    /// <summary>Lift of a mark above the ground along its normal, metres (clear of the road and its paint).</summary>
    public float groundOffset = 0.035f;
    /// <summary>Colour of a mark at full intensity; the intensity scales its opacity.</summary>
    public Color markColor = new(0.05f, 0.05f, 0.055f, 0.8f);

    /// <summary>Sections added since the start; the next one goes to slot numMarks mod maxMarks.</summary>
    public int numMarks { get; private set; }

    public Mesh? Mesh => mesh;

    /// <summary>A skid-mark mesh at the world's origin, drawn with a see-through material of its own.</summary>
    public static SkidMarkMesh Create(string name = "Skid Marks")
    {
        var go = new GameObject(name);
        var marks = go.AddComponent<SkidMarkMesh>();
        return marks;
    }

    protected override void Awake()
    {
        maxMarks = Math.Clamp(maxMarks, MinMarks, MaxMarks);
        if (!(markWidth > 0.01f && markWidth < 2f)) markWidth = 0.24f;
        if (!(groundOffset >= 0f && groundOffset < 0.5f)) groundOffset = 0.035f;
        sections = new Section[maxMarks];
        vertices = new Vector3[maxMarks * 4];
        colors = new Color[maxMarks * 4];
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var triangles = new int[maxMarks * 6];
        for (int s = 0; s < maxMarks; s++)
        {
            int b = s * 4, t = s * 6;
            triangles[t] = b; triangles[t + 1] = b + 2; triangles[t + 2] = b + 1;
            triangles[t + 3] = b + 2; triangles[t + 4] = b + 3; triangles[t + 5] = b + 1;
        }
        // The vertices are world positions.
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Transform.LocalScale = Vector3.One;
        mesh = new Mesh { Name = "Skid marks", Dynamic = true, Vertices = vertices, Normals = normals, Colors = colors };
        mesh.Triangles = triangles;
        var filter = GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial ??= new Material("Skid marks") { Transparent = true, DoubleSided = true, RenderQueue = 2990 };
    }

    /// <summary>
    /// Lays a section of a trail on the ground and returns its index, to be passed back as lastIndex
    /// with the same wheel's next section; -1 starts a new trail. A negative intensity lays nothing
    /// and returns -1; above 1 counts as 1.
    /// </summary>
    public int AddSkidMark(Vector3 position, Vector3 normal, float intensity, int lastIndex)
    {
        if (sections.Length == 0 || !(intensity >= 0f) || !position.IsFinite() || !normal.IsFinite()) return -1;
        intensity = MathF.Min(intensity, 1f);
        if (normal.LengthSquared() < 1e-8f) normal = Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        int slot = numMarks % maxMarks;
        ref var curr = ref sections[slot];
        curr.Position = position + normal * groundOffset;
        curr.Intensity = intensity;
        // A predecessor that has already been overwritten cannot be joined to.
        curr.LastIndex = lastIndex >= 0 && lastIndex < numMarks && lastIndex > numMarks - maxMarks ? lastIndex : -1;
        int b = slot * 4;
        changedFrom = Math.Min(changedFrom, b);
        changedTo = Math.Max(changedTo, b + 4);
        if (curr.LastIndex < 0)
        {
            curr.Left = curr.Right = curr.Position;
            for (int i = 0; i < 4; i++) { vertices[b + i] = curr.Position; colors[b + i] = Color.Clear; }
        }
        else
        {
            ref var last = ref sections[curr.LastIndex % maxMarks];
            var side = Vector3.Cross(curr.Position - last.Position, normal);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.Zero;
            curr.Left = curr.Position + side * (markWidth * 0.5f);
            curr.Right = curr.Position - side * (markWidth * 0.5f);
            // The first section of a trail takes its edges from the second, so the first quad is square to the trail.
            if (last.LastIndex < 0)
            {
                last.Left = last.Position + side * (markWidth * 0.5f);
                last.Right = last.Position - side * (markWidth * 0.5f);
            }
            vertices[b] = last.Left; vertices[b + 1] = last.Right;
            vertices[b + 2] = curr.Left; vertices[b + 3] = curr.Right;
            colors[b] = colors[b + 1] = markColor.WithAlpha(markColor.A * last.Intensity);
            colors[b + 2] = colors[b + 3] = markColor.WithAlpha(markColor.A * curr.Intensity);
        }
        updated = true;
        return numMarks++;
    }

    /// <summary>Takes every mark off the ground.</summary>
    public void Clear()
    {
        Array.Clear(sections);
        Array.Clear(vertices);
        Array.Clear(colors);
        numMarks = 0;
        changedFrom = 0;
        changedTo = vertices.Length;
        updated = true;
    }

    /// <summary>Quads drawn now: sections joined to a predecessor that has not been reused.</summary>
    public int QuadCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < sections.Length && i < numMarks; i++)
                if (sections[i].LastIndex >= 0) n++;
            return n;
        }
    }

    protected override void LateUpdate()
    {
        if (!updated || mesh is null) return;
        updated = false;
        int from = Math.Min(changedFrom, vertices.Length), count = Math.Max(0, changedTo - from);
        changedFrom = int.MaxValue;
        changedTo = 0;
        mesh.SetVertices(vertices.AsSpan(from, count), from);
        mesh.SetColors(colors.AsSpan(from, count), from);
    }
}
