/*
 * Queues scene loads and unloads and carries them out in ProcessPending, unloads first. A load
 * gets its Scene when its turn comes, runs the registered builder, then raises SceneLoaded and
 * finishes its operation. Synchronous loads run the builder to its end in one call; asynchronous
 * ones take one step per call. While builder code runs, the building field directs new objects
 * into the right scene. One scene stays in the loaded list between calls, an untitled one if need
 * be.
 */
using System.Collections;

namespace TorqueTown.Engine;

/// <summary>The build list, the loaded scenes and the loads waiting for the end of the frame.</summary>
public sealed class SceneManagerState
{
    /// <summary>
    /// Scene is null until the load has begun, which is how ProcessPending tells a fresh request
    /// from one under way. Steps is null once the builder has nothing left to run.
    /// </summary>
    private sealed class Pending
    {
        public required int Index;
        public required LoadSceneMode Mode;
        public required AsyncOperation Op;
        public bool Async;
        public Scene? Scene;
        public IEnumerator<float>? Steps;
    }

    private readonly Engine engine;
    private readonly List<(string name, SceneBuilder builder)> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly List<Pending> pending = new();
    private readonly List<(Scene scene, AsyncOperation op)> unloads = new();
    private Scene? active;
    private Scene? building;

    internal SceneManagerState(Engine engine)
    {
        this.engine = engine;
        // Not put into the loaded list, so a Single load leaves its objects alone and name
        // searches and scene counts pass it by.
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        // Objects made before any scene is loaded (tests, hosts) live in an untitled scene.
        active = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(active);
    }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene => active ?? loaded[0];

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    public Scene CreationScene => building ?? ActiveScene;

    public int SceneCount => loaded.Count;
    public int SceneCountInBuildSettings => buildList.Count;
    public Scene GetSceneAt(int i) => loaded[i];

    /// <summary>The loaded scene of that name, or null; a plain search, as screens ask every frame whether one is open.</summary>
    public Scene? GetSceneByName(string name)
    {
        // Also finds a scene that is still being built over several frames, since it joins the
        // list before its first step; IsLoaded tells the two apart.
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    public IReadOnlyList<Scene> LoadedScenes => loaded;
    /// <summary>
    /// Recomputed at the end of ProcessPending: true while a load has begun but not finished. A
    /// request still in the queue does not count.
    /// </summary>
    public bool AnyLoading { get; private set; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public int Register(string name, SceneBuilder builder)
    {
        // Names are not checked for duplicates. GetBuildIndex returns the first match, so a later
        // scene of the same name can be reached by index only.
        buildList.Add((name, builder));
        return buildList.Count - 1;
    }

    public int GetBuildIndex(string name) => buildList.FindIndex(b => b.name == name);
    public string? GetNameAt(int index) => index >= 0 && index < buildList.Count ? buildList[index].name : null;

    public void SetActiveScene(Scene s)
    {
        // A scene outside the loaded list, such as Persistent, is ignored without an error.
        if (loaded.Contains(s)) active = s;
    }

    public AsyncOperation? Load(string name, LoadSceneMode mode, bool async)
    {
        int index = GetBuildIndex(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return null;
        }
        return Load(index, mode, async);
    }

    public AsyncOperation? Load(int index, LoadSceneMode mode, bool async)
    {
        if (index < 0 || index >= buildList.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list");
            return null;
        }
        var op = new AsyncOperation();
        pending.Add(new Pending { Index = index, Mode = mode, Op = op, Async = async });
        return op;
    }

    public AsyncOperation? Unload(Scene? scene)
    {
        if (scene is null || !loaded.Contains(scene) || scene == Persistent)
        {
            Log.Error("Scene to unload is not loaded");
            return null;
        }
        var op = new AsyncOperation();
        unloads.Add((scene, op));
        return op;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == Persistent) return;
        // Removal comes first because AddRoot overwrites the scene field that leads to the old
        // list.
        root.scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>Runs loads and unloads at the end of the frame.</summary>
    internal void ProcessPending()
    {
        foreach (var (scene, op) in unloads.ToArray())
        {
            UnloadNow(scene);
            op.Finish();
        }
        unloads.Clear();

        if (pending.Count == 0) return;
        // Works on a copy, so a load requested by a handler or builder during this pass waits for
        // the next one.
        var work = pending.ToArray();
        foreach (var p in work)
        {
            if (p.Scene is null)
            {
                if (p.Mode == LoadSceneMode.Single)
                {
                    // No untitled scene is needed here, as the new scene joins the list just
                    // below.
                    foreach (var s in loaded.ToArray()) UnloadNow(s, keepOne: false);
                }
                var (name, builder) = buildList[p.Index];
                p.Scene = new Scene(name, p.Index);
                loaded.Add(p.Scene);
                if (p.Mode == LoadSceneMode.Single || active is null || !loaded.Contains(active)) active = p.Scene;
                var steps = Build(p.Scene, builder);
                p.Steps = steps?.GetEnumerator();
                // Runs the whole builder now and leaves Steps null, so the check below lets the
                // load complete in this pass.
                if (!p.Async) p.Steps = RunAll(p);
            }
            // A builder that yields 0.5 and then 1 needs three passes: progress 0.5, progress
            // 0.99, then the end of the sequence completes the load.
            if (p.Steps is not null && !Step(p)) continue; // more to build next frame
            p.Scene.IsLoaded = true;
            pending.Remove(p);
            // Handlers see IsLoaded set but run before the operation finishes. An exception is
            // logged so that Finish is still reached.
            try { SceneLoaded?.Invoke(p.Scene, p.Mode); }
            catch (Exception e) { Log.Exception(e, "in a scene-loaded handler"); }
            p.Op.Finish();
        }
        AnyLoading = pending.Any(x => x.Scene is not null);
    }

    private IEnumerator<float>? RunAll(Pending p)
    {
        if (p.Steps is null) return null;
        while (Step(p) == false) { }
        return null;
    }

    /// <summary>Runs one step of a builder; true when the builder is finished.</summary>
    private bool Step(Pending p)
    {
        var prev = building;
        // The body of a builder written with yield runs inside MoveNext, not in Build, so the
        // target scene must be set again around every step. The finally block restores it even if
        // the step throws.
        building = p.Scene;
        try
        {
            using (engine.DeferActivation())
            {
                if (p.Steps!.MoveNext())
                {
                    p.Op.Progress = Math.Clamp(p.Steps.Current, 0f, 0.99f);
                    return false;
                }
            }
        }
        catch (Exception e)
        {
            // A failed step counts as the last one: the load still completes, with the objects
            // made so far.
            Log.Exception(e, $"while building scene '{p.Scene!.Name}'");
        }
        finally
        {
            building = prev;
        }
        p.Steps = null;
        return true;
    }

    /// <summary>
    /// Null means there are no steps to run, either because the builder did all its work in the
    /// call or because it threw.
    /// </summary>
    private IEnumerable<float>? Build(Scene scene, SceneBuilder builder)
    {
        var prev = building;
        building = scene;
        try
        {
            using (engine.DeferActivation())
                return builder(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"while building scene '{scene.Name}'");
            return null;
        }
        finally
        {
            building = prev;
        }
    }

    private void UnloadNow(Scene scene, bool keepOne = true)
    {
        // Makes a repeated unload harmless: when a scene is queued twice in a frame, the second
        // entry does nothing here and its operation still finishes.
        if (!loaded.Contains(scene)) return;
        // Iterates over a copy because destroying a root can change the list.
        foreach (var root in scene.roots.ToArray()) engine.DestroyNow(root);
        loaded.Remove(scene);
        scene.IsLoaded = false;
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
        if (loaded.Count == 0 && keepOne)
        {
            // Keep a scene to create objects in even when everything was unloaded.
            active = new Scene("Untitled", -1) { IsLoaded = true };
            loaded.Add(active);
        }
        // Raised once the scene is off the list and a new active scene has been chosen, if any is
        // left.
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "in a scene-unloaded handler"); }
    }

    /// <summary>Every object of the loaded scenes and the persistent scene, parents before children.</summary>
    internal IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var root in AllRoots())
            foreach (var go in Walk(root, includeInactive))
                yield return go;
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        // Runs lazily over copies, so a caller may create, destroy or move objects between items.
        // A scene's roots are copied when the walk reaches that scene.
        foreach (var s in loaded.ToArray())
            foreach (var r in s.roots.ToArray())
                yield return r;
        foreach (var r in Persistent.roots.ToArray()) yield return r;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        // Ends the whole branch, not just this object. The test runs when the walk arrives, so an
        // object destroyed earlier in the same walk is skipped.
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) yield break;
        yield return go;
        foreach (var c in go.Transform.children.ToArray())
            foreach (var g in Walk(c.GameObject, includeInactive))
                yield return g;
    }
}
