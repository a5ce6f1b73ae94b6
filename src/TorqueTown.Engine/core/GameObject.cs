/*
 * Models a scene object as a fixed transform plus an ordered list of components. Construction puts
 * the transform first in that list and then registers the object with its engine; additions after
 * that pass through the one internal AddComponent, which attaches, lists and announces the
 * component before the engine refreshes it. SetActive likewise records the switch and leaves the
 * consequences to the engine. Component queries scan the list and walk the transform's children or
 * parents, passing over destroyed components, while the static finders search the scenes of the
 * current engine.
 */
namespace TorqueTown.Engine;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in order of attachment, which decides the component a query returns when several match
    /// and lets GetComponentAtSameIndex pair a copy with its original.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;            // set on root objects; children use their root's
    internal bool suspended;          // lifecycle calls held back until the builder finishes
    private int layer;

    /// <summary>
    /// Throws through Engine.Current when no engine is running.
    /// </summary>
    public GameObject(string name = "GameObject") : this(name, Engine.Current) { }

    /// <summary>
    /// Attaches the types in the order given, so a later component can already find the earlier
    /// ones in its OnAttached.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, Engine.Current)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// The transform is listed directly because AddComponent refuses one. Registration comes last,
    /// so the engine receives an object that already has its name, engine and transform.
    /// </summary>
    internal GameObject(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        engine.RegisterNewObject(this);
    }

    /// <summary>
    /// Fixed at creation: instance members keep using this engine even after another becomes
    /// current, unlike the static finders.
    /// </summary>
    internal Engine Engine { get; }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        // Out-of-range values are clamped, not rejected: 40 becomes 31 and -3 becomes 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// A destroyed object reports inactive even if its stored flag is still set.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// Only the root's scene counts, so reparenting under another root changes the answer; a root
    /// without one falls back to the active scene.
    /// </summary>
    public Scene Scene => Transform.Root.GameObject.scene ?? Engine.Scenes.ActiveScene;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        Engine.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type also needs a public parameterless constructor, or CreateInstance throws. Transform
    /// passes this check but is refused by the overload below.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The order matters: OnAttached can rely on the owner being set and on queries finding the
    /// component, and the engine refreshes it only after that hook returns.
    /// </summary>
    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
        Engine.RefreshComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// On false the out value is null, despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children: with children A (holding A1)
    /// and B, the order is self, A, A1, B. An inactive object cuts off its whole subtree unless
    /// includeInactive is set. Disabled behaviours still match.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills a list the caller keeps (cleared first), for code that runs every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Only appends, so the recursion can share one list; clearing is left to the caller.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips this level but keeps climbing, so an active match higher up would still be
            // found.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy) list.AddRange(t.GameObject.GetComponents<T>());
        return list;
    }

    /// <summary>
    /// Relies on both objects listing their components in the same order: the component in slot 2
    /// of the original yields slot 2 here.
    /// </summary>
    internal Component GetComponentAtSameIndex(Component originalComponent)
    {
        int index = originalComponent.GameObject.components.IndexOf(originalComponent);
        return components[index];
    }

    /// <summary>Calls the named method on every behaviour of this object.</summary>
    public void SendMessage(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        Messages.Send(this, method, argument, options, broadcast: false);

    /// <summary>Calls the named method on every behaviour of this object and of its active children.</summary>
    public void BroadcastMessage(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        Messages.Send(this, method, argument, options, broadcast: true);

    /// <summary>Calls the named method on this object and every parent.</summary>
    public void SendMessageUpwards(string method, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        Messages.SendUpwards(this, method, argument, options);

    /// <summary>Finds an active object by name, or by a path of names separated by '/'.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "/Canvas/Panel/Button" looks for a root named Canvas and passes "Panel/Button" to
            // its transform; "Canvas/" leaves one part and yields the root itself.
            var parts = name.Trim('/').Split('/');
            foreach (var root in Engine.Current.Scenes.AllRoots())
            {
                // Roots may share a name, so a failed path moves on to the next root.
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                var t = parts.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', parts.Skip(1)));
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in Engine.Current.Scenes.AllObjects(false))
            if (go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Engine.Current.Scenes.AllObjects(false))
            if (go.Tag == tag) return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Engine.Current.Scenes.AllObjects(false).Where(g => g.Tag == tag).ToArray();

    public override string ToString() => Name;
}

/// <summary>
/// RequireReceiver is the zero value, so default(SendMessageOptions) differs from the default
/// argument of the send methods.
/// </summary>
public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
