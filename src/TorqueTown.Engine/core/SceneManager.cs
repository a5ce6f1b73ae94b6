/*
 * Forwards scene calls from game code to the SceneManagerState of the current engine. Loads and
 * unloads are just queued there and run at the end of the frame, so the scenes are unchanged when
 * a call returns. LoadScene drops the operation object, while the async forms hand it back, or
 * null when the request was refused.
 */
namespace TorqueTown.Engine;

/// <summary>Builds a scene's objects. It may yield progress values (0..1) to spread an asynchronous load over frames.</summary>
public delegate IEnumerable<float>? SceneBuilder(Scene scene);

public enum LoadSceneMode { Single, Additive }

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    private static SceneManagerState S => Engine.Current.Scenes;

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.Load(name, mode, false);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.Load(buildIndex, mode, false);
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.Load(name, mode, true);
    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.Load(buildIndex, mode, true);
    public static AsyncOperation? UnloadSceneAsync(string name) => S.Unload(S.GetSceneByName(name));
    public static AsyncOperation? UnloadSceneAsync(Scene scene) => S.Unload(scene);
    /// <summary>
    /// Takes the first loaded scene with that index; if there is none, Unload receives null, logs
    /// an error and returns null.
    /// </summary>
    public static AsyncOperation? UnloadSceneAsync(int buildIndex) => S.Unload(S.LoadedScenes.FirstOrDefault(s => s.BuildIndex == buildIndex));
    public static Scene GetActiveScene() => S.ActiveScene;
    public static void SetActiveScene(Scene s) => S.SetActiveScene(s);
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
    public static Scene GetSceneAt(int i) => S.GetSceneAt(i);
    public static int SceneCount => S.SceneCount;
    public static int SceneCountInBuildSettings => S.SceneCountInBuildSettings;
}
