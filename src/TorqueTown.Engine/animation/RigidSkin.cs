using System.Numerics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Animation;

/// <summary>
/// A mesh that follows a skeleton: every vertex belongs to one bone and moves with it. The mesh
/// is given in the skin object's frame as it was when the bones stood in their bind pose; after
/// the frame's animation each vertex and normal is carried by its bone's motion since then and
/// written into the object's dynamic mesh in place, so the whole figure stays one draw call and a
/// frame allocates nothing.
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
    private Mesh? mesh;
    private bool ownMeshNeeded;

    public IReadOnlyList<Transform> Bones => bones;
    public Mesh? Mesh => mesh;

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
    }

    /// <summary>Moves the mesh with the bones as they stand now.</summary>
    public void Apply()
    {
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
        for (int i = 0; i < bones.Length; i++) skin[i] = bindInverse[i] * (bones[i].LocalToWorldMatrix * toSkin);
        for (int v = 0; v < vertices.Length; v++)
        {
            ref readonly var m = ref skin[boneOf[v]];
            vertices[v] = Vector3.Transform(bindVertices[v], m);
            normals[v] = Vector3.Normalize(Vector3.TransformNormal(bindNormals[v], m));
        }
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
    }
}
