/*
 * Keeps a scene's root objects in order, and links each root back to its scene on adding. A root
 * moving between scenes must be removed from the old one first, as AddRoot does not do that.
 */
namespace TorqueTown.Engine;

/// <summary>A loaded scene: its name, its place in the build list and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    public int RootCount => roots.Count;

    internal void AddRoot(GameObject go)
    {
        go.scene = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        // Cleared only while it still points here, so a root already added elsewhere keeps its new
        // scene.
        if (go.scene == this) go.scene = null;
    }

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
