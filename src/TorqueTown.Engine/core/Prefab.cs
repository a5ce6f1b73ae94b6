/*
 * Runs the build function anew for each instance, inside the engine's DeferActivation scope, so
 * that parent, position and rotation are applied before that scope ends.
 */
using System.Numerics;

namespace TorqueTown.Engine;

/// <summary>A template that builds a fresh object each time it is instantiated.</summary>
public sealed class Prefab
{
    private readonly Func<GameObject> build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var engine = Engine.Current;
        using (engine.DeferActivation())
        {
            var go = build();
            if (parent is not null) go.Transform.SetParent(parent, false);
            // Set after the parent, so a given position replaces whatever parenting left.
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
            return go;
        }
    }
}
