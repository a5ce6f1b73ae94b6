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
        if (spec.Vertices is { } v && spec.Triangles is { } t)
            go.AddComponent<MeshCollider>().SetMesh(v, t);
        else
        {
            go.Transform.Position = spec.BoxCenter;
            go.Transform.Rotation = MathEx.Euler(0f, spec.BoxYaw, 0f);
            go.AddComponent<BoxCollider>().Size = spec.BoxSize;
        }
        return go;
    }

    /// <summary>Colliders for every solid in a list.</summary>
    public static void CreateAll(Transform parent, IEnumerable<SolidSpec> specs, string? name = null)
    {
        foreach (var s in specs) Create(parent, s, name);
    }
}
