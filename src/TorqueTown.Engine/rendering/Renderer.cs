namespace TorqueTown.Engine.Rendering;

/// <summary>Something drawn in the 3D scene with one or more materials.</summary>
public abstract class Renderer : Behaviour
{
    private Material?[] materials = [null];
    private bool instanced;
    private bool castShadows = true, receiveShadows = true;

    /// <summary>Throws a shadow from the sun (off for flat ground, road paint and decals, which have nothing to throw).</summary>
    public bool CastShadows
    {
        get => castShadows;
        set { if (castShadows == value) return; castShadows = value; OnMaterialsChanged(); }
    }

    /// <summary>Darkens where others' shadows fall on it.</summary>
    public bool ReceiveShadows
    {
        get => receiveShadows;
        set { if (receiveShadows == value) return; receiveShadows = value; OnMaterialsChanged(); }
    }

    /// <summary>The shared materials; changing one changes every renderer that uses it.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set { materials = value is { Length: > 0 } ? (Material?[])value.Clone() : [null]; instanced = false; OnMaterialsChanged(); }
    }

    public Material? SharedMaterial
    {
        get => materials[0];
        set { materials[0] = value; instanced = false; OnMaterialsChanged(); }
    }

    /// <summary>
    /// This renderer's own copies of its materials, made on first use, so a colour change here does
    /// not touch other objects (and takes the object out of its static batch's shared material).
    /// </summary>
    public Material?[] Materials
    {
        get { Instance(); return (Material?[])materials.Clone(); }
        set => SharedMaterials = value;
    }

    public Material? Material
    {
        get { Instance(); return materials[0]; }
        set => SharedMaterial = value;
    }

    internal Material?[] MaterialsRaw => materials;

    private void Instance()
    {
        if (instanced) return;
        instanced = true;
        for (int i = 0; i < materials.Length; i++)
            if (materials[i] is { } m) materials[i] = new Material(m);
        OnMaterialsChanged();
    }

    /// <summary>Materials or shadow flags changed (static batches are merged by both).</summary>
    private protected virtual void OnMaterialsChanged() { }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        materials = (Material?[])materials.Clone();
        instanced = false;
    }

    internal RenderWorld World => RenderWorld.Of(GameObject.Engine);

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) World.Add(this);
        else World.Remove(this);
    }

    internal override void OnRemoved() => World.Remove(this);
}
