namespace TorqueTown.Engine.Rendering;

/// <summary>Holds the mesh a MeshRenderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;
    private bool owned;

    /// <summary>The mesh; shared with every object that was given the same one.</summary>
    public Mesh? SharedMesh
    {
        get => mesh;
        set { mesh = value; owned = false; Changed(); }
    }

    /// <summary>This object's own copy of the mesh, made on first use, for deforming one object only.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!owned && mesh is not null) { mesh = mesh.Clone(); owned = true; Changed(); }
            return mesh;
        }
        set { mesh = value; owned = value is not null; Changed(); }
    }

    private void Changed()
    {
        if (GameObject.GetComponent<MeshRenderer>() is { IsStatic: true } r && r.IsActiveAndEnabled) r.World.MarkStaticDirty();
    }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        // A copied object shares the mesh until it asks for its own.
        owned = false;
    }
}

/// <summary>
/// Draws the mesh of the object's MeshFilter. Static renderers are merged by material into a few
/// large meshes when the scene is first drawn, so moving them afterwards does not show; adding,
/// removing or hiding one rebuilds the merge.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private bool isStatic;

    /// <summary>Merged with other static geometry of the same material (buildings, roads, props that never move).</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            if (IsActiveAndEnabled) World.Reclassify(this);
        }
    }

    public MeshFilter? Filter => GameObject.GetComponent<MeshFilter>();

    /// <summary>World-space box of the mesh, or an empty box at the position without one.</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Filter?.SharedMesh;
            if (m is null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    private protected override void OnMaterialsChanged()
    {
        if (isStatic && IsActiveAndEnabled) World.MarkStaticDirty();
    }
}
