using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// A debug view of a rig's bones: a thin red spindle from every bone to each of its children, over
/// the model, in one mesh rewritten in place. F3 shows and hides it.
/// </summary>
public sealed class IKBoneViewer : Behaviour
{
    public Transform? rootNode;
    public Color gizmoColor = new(1f, 0f, 0f, 1f);
    /// <summary>The bones drawn from, each with its parent (the root's children onwards).</summary>
    public List<Transform> childBones = new();
    public bool show;
    public KeyCode toggleKey = KeyCode.F3;

    private Mesh? mesh;
    private Vector3[] vertices = [];
    private MeshRenderer? view;

    /// <summary>Corners of one spindle: a diamond near the parent, the points at both joints.</summary>
    private const int PerBone = 6;

    protected override void Start()
    {
        rootNode ??= Transform;
        childBones.Clear();
        Collect(rootNode, childBones);
        vertices = new Vector3[childBones.Count * PerBone];
        var triangles = new int[childBones.Count * 24];
        for (int b = 0; b < childBones.Count; b++)
        {
            int v = b * PerBone, t = b * 24;
            // Tip at the parent (v), four around the waist (v+1..v+4), tip at the child (v+5).
            for (int k = 0; k < 4; k++)
            {
                int a = v + 1 + k, c = v + 1 + (k + 1) % 4;
                triangles[t++] = v; triangles[t++] = a; triangles[t++] = c;
                triangles[t++] = v + 5; triangles[t++] = c; triangles[t++] = a;
            }
        }
        mesh = new Mesh { Name = "Bones", Dynamic = true };
        mesh.Vertices = vertices;
        var colors = new Color[vertices.Length];
        Array.Fill(colors, gizmoColor);
        mesh.Colors = colors;
        mesh.Normals = new Vector3[vertices.Length];
        mesh.Triangles = triangles;
        var go = new GameObject("Bone View");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        view = go.AddComponent<MeshRenderer>();
        view.SharedMaterial = new Material("Bones") { Unlit = true, DoubleSided = true, RenderQueue = 3500 };
        view.CastShadows = false;
        view.ReceiveShadows = false;
        view.Enabled = show;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            into.Add(c);
            Collect(c, into);
        }
    }

    protected override void OnDestroy()
    {
        if (view is not null) Destroy(view.GameObject);
    }

    protected override void LateUpdate()
    {
        if (TorqueTown.Engine.Engine.Current.Input.GetKeyDown(toggleKey)) show = !show;
        if (view is null || mesh is null) return;
        view.Enabled = show;
        if (!show) return;
        for (int b = 0; b < childBones.Count; b++)
        {
            var child = childBones[b];
            var from = child.Parent?.Position ?? child.Position;
            var to = child.Position;
            var axis = to - from;
            float len = axis.Length();
            int v = b * PerBone;
            if (len < 1e-4f)
            {
                for (int k = 0; k < PerBone; k++) vertices[v + k] = to;
                continue;
            }
            var dir = axis / len;
            var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var w = Vector3.Cross(dir, u);
            float r = MathF.Min(0.02f, len * 0.12f);
            var waist = from + axis * 0.2f;
            vertices[v] = from;
            vertices[v + 1] = waist + u * r;
            vertices[v + 2] = waist + w * r;
            vertices[v + 3] = waist - u * r;
            vertices[v + 4] = waist - w * r;
            vertices[v + 5] = to;
        }
        mesh.SetVertices(vertices);
    }
}
