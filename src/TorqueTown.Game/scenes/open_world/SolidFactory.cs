using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>Turns solids into static colliders: the one place the world's solids become physics.</summary>
public static class SolidFactory
{
    /// <summary>A static collider for the solid, as a child of the parent, named as given (the solid's own name when none).</summary>
    public static GameObject Create(Transform parent, SolidSpec spec, string? name = null)
    {
        var go = new GameObject(name ?? spec.Name) { Layer = spec.Layer, Tag = spec.Tag };
        go.Transform.SetParent(parent, false);
        Collider collider;
        if (spec.Vertices is { } v && spec.Triangles is { } t)
        {
            var mesh = go.AddComponent<MeshCollider>();
            mesh.SetMesh(v, t);
            collider = mesh;
        }
        else
        {
            go.Transform.Position = spec.BoxCenter;
            go.Transform.Rotation = MathEx.Euler(0f, spec.BoxYaw, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = spec.BoxSize;
            collider = box;
        }
        // Named surfaces keep the default grip: only the wheels' effects tell them apart.
        if (spec.SurfaceName is { } surface) collider.Material = new PhysicMaterial(surface);
        return go;
    }

    /// <summary>Colliders for every solid in a list.</summary>
    public static void CreateAll(Transform parent, IEnumerable<SolidSpec> specs, string? name = null)
    {
        foreach (var s in specs) Create(parent, s, name);
    }
}
