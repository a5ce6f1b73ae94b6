namespace TorqueTown.Engine;

/// <summary>
/// The objects' lifecycle: Awake, OnEnable and OnDisable as objects and components switch on and
/// off, the pass lists they join and leave, and destruction at the end of the frame.
/// </summary>
public sealed partial class Engine
{
    private readonly List<(EngineObject obj, double due)> destroyQueue = new();
    private readonly List<GameObject> deferred = new();
    private int deferDepth;

    /// <summary>Holds back Awake and OnEnable of objects created until the scope ends, so builders can configure them first.</summary>
    public IDisposable DeferActivation()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(Engine engine) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            engine.EndDefer();
        }
    }

    private void EndDefer()
    {
        if (--deferDepth > 0) return;
        var list = deferred.ToArray();
        deferred.Clear();
        foreach (var go in list) go.suspended = false;
        foreach (var go in list)
        {
            if (go.IsDestroyed) continue;
            var p = go.Transform.Parent;
            if (p is not null && Array.IndexOf(list, p.GameObject) >= 0) continue; // refreshed with its parent
            RefreshHierarchy(go);
        }
    }

    internal void RegisterNewObject(GameObject go)
    {
        Scenes.CreationScene.AddRoot(go);
        if (deferDepth > 0)
        {
            go.suspended = true;
            deferred.Add(go);
        }
        go.activeInHierarchy = !go.suspended;
    }

    /// <summary>Recomputes the active state of an object and its children and runs the lifecycle calls that follow.</summary>
    // Lists for RefreshHierarchy, one pair per level of nesting (an OnEnable may switch objects
    // on or off in turn): objects blink on and off in play, and switching allocates nothing.
    private readonly List<List<GameObject>> changedLists = new();
    private readonly List<List<Component>> componentLists = new();
    private int refreshDepth;

    internal void RefreshHierarchy(GameObject go)
    {
        int depth = refreshDepth++;
        if (changedLists.Count <= depth)
        {
            changedLists.Add(new List<GameObject>());
            componentLists.Add(new List<Component>());
        }
        var changed = changedLists[depth];
        var comps = componentLists[depth];
        try
        {
            changed.Clear();
            UpdateActiveFlags(go, changed);
            for (int i = 0; i < changed.Count; i++)
            {
                // Snapshot: Awake or OnEnable may add components.
                comps.Clear();
                comps.AddRange(changed[i].components);
                for (int j = 0; j < comps.Count; j++) RefreshComponent(comps[j]);
            }
        }
        finally
        {
            changed.Clear();
            comps.Clear();
            refreshDepth--;
        }
    }

    private static void UpdateActiveFlags(GameObject go, List<GameObject> changed)
    {
        var parent = go.Transform.Parent;
        bool active = !go.suspended && !go.IsDestroyed && go.ActiveSelf && (parent is null || parent.GameObject.activeInHierarchy);
        go.activeInHierarchy = active;
        changed.Add(go);
        // Only flags change here, no behaviour runs, so the children cannot change under the loop.
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) UpdateActiveFlags(children[i].GameObject, changed);
    }

    /// <summary>Brings a component's lifecycle in line with its object's state and its enabled flag.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var go = c.GameObject;
        if (go.suspended || go.IsDestroyed) return;
        if (go.activeInHierarchy && !c.awoken)
        {
            c.awoken = true;
            if (c is Behaviour awake)
            {
                try { awake.Awake(); }
                catch (Exception e) { Log.Exception(e, $"in Awake of {c.GetType().Name} on '{c.Name}'"); }
                if (c.IsDestroyed || go.IsDestroyed) return;
            }
        }
        bool desired = go.activeInHierarchy && c.awoken && (c is not Behaviour bb || bb.Enabled);
        if (desired == c.live) return;
        c.live = desired;
        if (c is Behaviour b)
        {
            if (desired)
            {
                var t = b.Traits;
                liveList.Add(b);
                if (t.FixedUpdate) fixedList.Add(b);
                if (t.Update) updateList.Add(b);
                if (t.LateUpdate) lateList.Add(b);
                if (!b.started && !b.startQueued) { b.startQueued = true; startQueue.Add(b); }
                try { b.OnEnable(); }
                catch (Exception e) { Log.Exception(e, $"in OnEnable of {c.GetType().Name} on '{c.Name}'"); }
            }
            else
            {
                try { b.OnDisable(); }
                catch (Exception e) { Log.Exception(e, $"in OnDisable of {c.GetType().Name} on '{c.Name}'"); }
                Routines.StopAll(b);
                RemoveFromUpdates(b);
            }
        }
        try { c.OnLiveChanged(desired); }
        catch (Exception e) { Log.Exception(e, $"while {(desired ? "enabling" : "disabling")} {c.GetType().Name} on '{c.Name}'"); }
    }

    private void RemoveFromUpdates(Behaviour b)
    {
        liveList.Remove(b);
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        double due = Time.GameTimeExact + Math.Max(0f, float.IsFinite(delay) ? delay : 0f);
        destroyQueue.Add((obj, due));
    }

    // Kept between frames: a delayed destroy waiting its time (a skid mark's, a spent effect's) is
    // looked at every frame, and a frame that destroys nothing allocates nothing.
    private readonly List<EngineObject> dueScratch = new();

    private void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        double now = Time.GameTimeExact;
        var due = dueScratch;
        due.Clear();
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            if (destroyQueue[i].due <= now)
            {
                due.Add(destroyQueue[i].obj);
                destroyQueue.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Reverse();
        try
        {
            for (int i = 0; i < due.Count; i++) DestroyNow(due[i]);
        }
        finally
        {
            due.Clear();
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform:
                Log.Error("A transform cannot be destroyed on its own; destroy its object instead");
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.components.Remove(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Disable the whole tree first, then OnDestroy, so OnDisable sees a complete hierarchy.
        var all = new List<GameObject>();
        Collect(go, all);
        foreach (var g in all) g.activeInHierarchy = false;
        foreach (var g in all)
            foreach (var c in g.components.ToArray()) RefreshComponent(c);
        foreach (var g in all)
            foreach (var c in g.components.ToArray()) DestroyComponent(c);
        var parent = go.Transform.Parent;
        if (parent is not null) parent.children.Remove(go.Transform);
        else go.scene?.RemoveRoot(go);
        foreach (var g in all) g.IsDestroyed = true;
    }

    private static void Collect(GameObject go, List<GameObject> all)
    {
        all.Add(go);
        foreach (var c in go.Transform.children) Collect(c.GameObject, all);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.live)
        {
            bool saved = c.GameObject.activeInHierarchy;
            c.GameObject.activeInHierarchy = false;
            RefreshComponent(c);
            c.GameObject.activeInHierarchy = saved;
        }
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
            if (c.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, $"in OnDestroy of {c.GetType().Name} on '{c.Name}'"); }
            }
        }
        try { c.OnRemoved(); }
        catch (Exception e) { Log.Exception(e, $"while removing {c.GetType().Name}"); }
        c.IsDestroyed = true;
    }
}
