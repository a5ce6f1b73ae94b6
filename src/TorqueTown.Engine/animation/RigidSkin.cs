using System.Numerics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Animation;

/// <summary>
/// A mesh that follows a skeleton: every vertex belongs to one bone and moves with it. The mesh
/// is given in the skin object's frame as it was when the bones stood in their bind pose; after
/// the frame's animation each vertex and normal is carried by its bone's motion since then and
/// written into the object's dynamic mesh in place, so the whole figure stays one draw call and a
/// frame allocates nothing. Only the vertices of bones that moved against the skin since they
/// were last placed are worked out again: a driver carried along by the car, or a rider sitting
/// still, costs a comparison of its bones and nothing more.
/// </summary>
public sealed class RigidSkin : Behaviour
{
    private Transform[] bones = [];
    private Matrix4x4[] bindInverse = [];
    private int[] boneOf = [];
    private Vector3[] bindVertices = [];
    private Vector3[] bindNormals = [];
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Matrix4x4[] skin = [];
    private int[] byBone = [];      // vertex indices grouped by bone
    private int[] boneStart = [];   // where each bone's vertices begin in byBone (one more entry than bones)
    private bool placed;            // skin holds the matrices the vertices were last placed with
    private Mesh? mesh;
    private bool ownMeshNeeded;

    public IReadOnlyList<Transform> Bones => bones;
    /// <summary>The skin's mesh, its vertices placed for the bones as they stand if a frame went by undrawn.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (Stale) Apply();
            return mesh;
        }
    }

    /// <summary>Set by a frame that nothing drew: the vertices lag the bones until the mesh is asked for.</summary>
    internal bool Stale { get; set; }

    /// <summary>
    /// Binds a mesh (in this object's frame) to bones: the bone index of each vertex, the bones as
    /// they stand now being the bind pose. The mesh becomes this object's, dynamic.
    /// </summary>
    public void Bind(Mesh bindMesh, IReadOnlyList<Transform> skeleton, int[] vertexBones)
    {
        if (vertexBones.Length != bindMesh.VertexCount) throw new ArgumentException("one bone a vertex", nameof(vertexBones));
        foreach (var b in vertexBones)
            if ((uint)b >= (uint)skeleton.Count) throw new ArgumentException($"bone {b} is not one of the {skeleton.Count} bones", nameof(vertexBones));
        bones = skeleton.ToArray();
        boneOf = (int[])vertexBones.Clone();
        bindVertices = bindMesh.Vertices;
        bindNormals = bindMesh.Normals;
        vertices = (Vector3[])bindVertices.Clone();
        normals = (Vector3[])bindNormals.Clone();
        bindInverse = new Matrix4x4[bones.Length];
        skin = new Matrix4x4[bones.Length];
        boneStart = new int[bones.Length + 1];
        foreach (var b in boneOf) boneStart[b + 1]++;
        for (int i = 0; i < bones.Length; i++) boneStart[i + 1] += boneStart[i];
        byBone = new int[boneOf.Length];
        var fill = (int[])boneStart.Clone();
        for (int v = 0; v < boneOf.Length; v++) byBone[fill[boneOf[v]]++] = v;
        placed = false;
        for (int i = 0; i < bones.Length; i++)
        {
            Matrix4x4.Invert(BoneInSkin(bones[i]), out var inv);
            bindInverse[i] = inv;
        }
        mesh = bindMesh;
        mesh.Dynamic = true;
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
    }

    private Matrix4x4 BoneInSkin(Transform bone) => bone.LocalToWorldMatrix * Transform.WorldToLocalMatrix;

    protected internal override void OnEnable() => AnimationSystem.Of(GameObject.Engine).Add(this);

    protected internal override void OnDisable() => AnimationSystem.Of(GameObject.Engine).Remove(this);

    /// <summary>A copy of a skin moves a mesh of its own, not its original's.</summary>
    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        ownMeshNeeded = true;
        // The placed vertices and the matrices they were placed with are each skin's own.
        vertices = (Vector3[])vertices.Clone();
        normals = (Vector3[])normals.Clone();
        skin = new Matrix4x4[skin.Length];
        placed = false;
    }

    /// <summary>Moves the mesh with the bones as they stand now.</summary>
    public void Apply()
    {
        Stale = false;
        if (mesh is null) return;
        if (ownMeshNeeded)
        {
            ownMeshNeeded = false;
            var copy = new Mesh { Name = mesh.Name, Dynamic = true };
            copy.Vertices = vertices;
            copy.Normals = normals;
            copy.Colors = mesh.Colors;
            copy.UV = mesh.UV;
            copy.Triangles = mesh.Triangles;
            mesh = copy;
            if (GetComponent<MeshFilter>() is { } filter) filter.SharedMesh = mesh;
        }
        var toSkin = Transform.WorldToLocalMatrix;
        bool moved = false;
        for (int i = 0; i < bones.Length; i++)
        {
            var m = bindInverse[i] * (bones[i].LocalToWorldMatrix * toSkin);
            if (placed && Same(m, skin[i])) continue;
            skin[i] = m;
            moved = true;
            for (int k = boneStart[i]; k < boneStart[i + 1]; k++)
            {
                int v = byBone[k];
                vertices[v] = Vector3.Transform(bindVertices[v], m);
                normals[v] = Vector3.Normalize(Vector3.TransformNormal(bindNormals[v], m));
            }
        }
        placed = true;
        if (!moved) return;
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
    }

    /// <summary>
    /// Within a hundredth of a millimetre (and as little of a turn): a bone carried along with the
    /// skin gives a matrix a rounding off the last one, which would move nothing to be seen.
    /// </summary>
    private static bool Same(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) <= e && MathF.Abs(a.M12 - b.M12) <= e && MathF.Abs(a.M13 - b.M13) <= e
            && MathF.Abs(a.M21 - b.M21) <= e && MathF.Abs(a.M22 - b.M22) <= e && MathF.Abs(a.M23 - b.M23) <= e
            && MathF.Abs(a.M31 - b.M31) <= e && MathF.Abs(a.M32 - b.M32) <= e && MathF.Abs(a.M33 - b.M33) <= e
            && MathF.Abs(a.M41 - b.M41) <= e && MathF.Abs(a.M42 - b.M42) <= e && MathF.Abs(a.M43 - b.M43) <= e;
    }
}
