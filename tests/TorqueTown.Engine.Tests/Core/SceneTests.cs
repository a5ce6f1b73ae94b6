/*
 * Checks how scenes are loaded, added, unloaded and built, using a host with four registered
 * scenes whose builders create marked objects. A load or unload request takes effect when the host
 * is stepped, so tests call Step before looking at the result. Builders returning null finish in
 * one go, while SlowBuild spreads its work over several frames and reports progress. Objects made
 * by a builder get their Awake after it has returned and their Start in a later frame.
 */
using System.Collections;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

public class SceneTests
{
    public class Marker : Behaviour
    {
        /// <summary>
        /// Static, so names from other tests can remain in it; a test that counts starts clears it
        /// first.
        /// </summary>
        public static List<string> Started = new();
        protected internal override void Start() => Started.Add(Name);
    }

    /// <summary>
    /// Registration order sets the build index: "Start" is 0 and "Gameplay" is 1, as the index test
    /// expects. Moving or inserting a registration changes those numbers.
    /// </summary>
    private static EngineHost HostWithScenes()
    {
        var host = new EngineHost();
        var s = host.Engine.Scenes;
        s.Register("Start", scene => { new GameObject("StartThing").AddComponent<Marker>(); return null; });
        s.Register("Gameplay", scene => { new GameObject("World").AddComponent<Marker>(); return null; });
        s.Register("LuckyWheel", scene => { new GameObject("Wheel").AddComponent<Marker>(); return null; });
        s.Register("Slow", SlowBuild);
        return host;
    }

    /// <summary>
    /// An iterator, so its body runs only as the loader asks for the next value. Each request
    /// builds one chunk and yields the finished share: 0.25, 0.5, 0.75, then 1.
    /// </summary>
    private static IEnumerable<float> SlowBuild(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            new GameObject("Chunk" + i).AddComponent<Marker>();
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void LoadByNameAndIndex_TakesEffectAtEndOfFrame_AndReplacesTheScene()
    {
        using var host = HostWithScenes();
        SceneManager.LoadScene(0);
        // The load is only requested so far; the builder has not run yet.
        Assert.Null(GameObject.Find("StartThing"));
        host.Step(1);
        Assert.Equal("Start", SceneManager.GetActiveScene().Name);
        Assert.Equal(0, SceneManager.GetActiveScene().BuildIndex);
        Assert.NotNull(GameObject.Find("StartThing"));

        SceneManager.LoadScene("Gameplay");
        host.Step(1);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.Null(GameObject.Find("StartThing"));
        Assert.NotNull(GameObject.Find("World"));
        Assert.Equal(1, SceneManager.SceneCount);
        // Counts the registered scenes, whereas SceneCount above counts the loaded ones.
        Assert.Equal(4, SceneManager.SceneCountInBuildSettings);
    }

    [Fact]
    public void AdditiveLoad_KeepsTheRunningScene_AndAsyncUnloadRemovesOnlyTheAddedOne()
    {
        using var host = HostWithScenes();
        SceneManager.LoadScene("Gameplay");
        host.Step(1);
        SceneManager.LoadScene("LuckyWheel", LoadSceneMode.Additive);
        host.Step(1);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.NotNull(GameObject.Find("World"));
        Assert.NotNull(GameObject.Find("Wheel"));
        // Adding a scene does not make it the active one.
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);

        var op = SceneManager.UnloadSceneAsync("LuckyWheel");
        Assert.NotNull(op);
        Assert.False(op!.IsDone);
        host.Step(1);
        Assert.True(op.IsDone);
        Assert.Null(GameObject.Find("Wheel"));
        Assert.NotNull(GameObject.Find("World"));
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void ObjectKeptAcrossLoads_Survives_WithItsChildren()
    {
        using var host = HostWithScenes();
        SceneManager.LoadScene("Start");
        host.Step(1);
        var ads = new GameObject("AdManager");
        var child = new GameObject("Banner");
        child.Transform.SetParent(ads.Transform);
        // Only the parent is marked. The child is kept because it hangs below it, and both must
        // outlast the two replacing loads that follow.
        EngineObject.DontDestroyOnLoad(ads);
        SceneManager.LoadScene("Gameplay");
        host.Step(1);
        SceneManager.LoadScene("Start");
        host.Step(1);
        Assert.False(ads.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(ads, GameObject.Find("AdManager"));
        Assert.Equal("DontDestroyOnLoad", ads.Scene.Name);
    }

    [Fact]
    public void AsyncLoad_BuildsOverSeveralFrames_WithMovingProgress_AndStartsOnlyWhenLoaded()
    {
        using var host = HostWithScenes();
        Marker.Started.Clear();
        var op = SceneManager.LoadSceneAsync("Slow");
        var progress = new List<float>();
        while (!op!.IsDone)
        {
            host.Step(1);
            progress.Add(op.Progress);
            // Turns a load that never completes into a failed test instead of an endless loop.
            Assert.True(progress.Count < 20, "async load never finished");
        }
        Assert.True(progress.Count >= 4, $"built in {progress.Count} frames");
        // Comparing with a sorted copy proves that progress never falls; equal values in
        // neighbouring frames are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Gives the loaded objects a frame in which to run Start.
        host.Step(1);
        Assert.Equal(4, Marker.Started.Count(n => n.StartsWith("Chunk")));
        Assert.Equal("Slow", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void UnknownScene_IsLogged_AndNothingChanges()
    {
        using var host = HostWithScenes();
        SceneManager.LoadScene("Gameplay");
        host.Step(1);
        SceneManager.LoadScene("Nowhere");
        // Four scenes are registered, so valid indices run from 0 to 3. Both bad requests are
        // logged as errors and leave the active scene in place.
        SceneManager.LoadScene(42);
        host.Step(1);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.True(host.Engine.Logger.Contains("Nowhere", LogLevel.Error));
        Assert.True(host.Engine.Logger.Contains("42", LogLevel.Error));
    }

    [Fact]
    public void SceneBuilderSetsFieldsBeforeAwake()
    {
        using var host = new EngineHost();
        host.Engine.Scenes.Register("Configured", scene =>
        {
            var go = new GameObject("Configured");
            var c = go.AddComponent<ConfiguredOnAwake>();
            // Set after AddComponent, so Awake sees 42 only if it is held back until the builder
            // has returned.
            c.Value = 42;
            return null;
        });
        SceneManager.LoadScene("Configured");
        host.Step(1);
        Assert.Equal(42, GameObject.Find("Configured")!.GetComponent<ConfiguredOnAwake>()!.SeenInAwake);
    }

    public class ConfiguredOnAwake : Behaviour
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so a failure explains itself: -1 means Awake did not run, 0 means it ran
        /// before Value was set.
        /// </summary>
        public int SeenInAwake = -1;
        protected internal override void Awake() => SeenInAwake = Value;
    }
}
