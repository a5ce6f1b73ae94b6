using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform;

/// <summary>
/// Loads a scene by name behind a loading screen: the screen covers the old scene, its bar follows
/// the load's progress, and it lifts once the new scene is built. The loader's object is kept
/// across loads.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    /// <summary>The screen stays at least this long (real seconds), so it reads as a screen, not a flash.</summary>
    public float MinimumShowSeconds = 0.6f;

    private GameObject screen = null!;
    private Image bar = null!;
    private Text caption = null!;
    private Routine? running;

    public static SceneLoader? Instance { get; private set; }

    public GameObject Screen => screen;
    public Image ProgressBar => bar;
    public bool IsLoading => running is { IsRunning: true };
    public string? LoadingScene { get; private set; }

    /// <summary>Loads a scene with the loading screen; a second request while loading waits its turn by replacing the first.</summary>
    public static void LoadScene(string name)
    {
        var loader = Get();
        loader.Begin(name);
    }

    public static SceneLoader Get()
    {
        if (Instance is not null && Instance != null) return Instance;
        var go = new GameObject("SceneLoader");
        DontDestroyOnLoad(go);
        var loader = go.AddComponent<SceneLoader>();
        loader.Build();
        return loader;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void Build()
    {
        var canvas = UiFactory.Canvas("LoadingCanvas", sortingOrder: 900);
        canvas.Transform.SetParent(Transform, false);
        var bg = UiFactory.Panel(canvas.Transform, "LoadingScreen", new Color(0.06f, 0.07f, 0.1f, 1f));
        bg.RectTransform.Stretch();
        screen = bg.GameObject;

        var logo = UiFactory.Label(screen.Transform, "Title", "TORQUE TOWN", 84f, TextAnchor.MiddleCenter, new Color(0.98f, 0.62f, 0.12f));
        logo.Bold = true;
        logo.RectTransform.Place(new(0.5f, 0.62f), Vector2.Zero, new(1000f, 120f));
        caption = UiFactory.Label(screen.Transform, "Caption", "Loading...", 30f, TextAnchor.MiddleCenter, new Color(0.85f, 0.87f, 0.9f));
        caption.RectTransform.Place(new(0.5f, 0.36f), Vector2.Zero, new(900f, 50f));

        var track = UiFactory.Panel(screen.Transform, "Track", new Color(0.2f, 0.22f, 0.27f));
        track.RectTransform.Place(new(0.5f, 0.28f), Vector2.Zero, new(720f, 22f));
        bar = UiFactory.Panel(track.Transform, "Bar", new Color(0.98f, 0.62f, 0.12f));
        bar.RectTransform.Stretch(3f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        screen.SetActive(false);
    }

    private void Begin(string name)
    {
        if (Engine.Engine.Current.Scenes.GetBuildIndex(name) < 0)
        {
            // Nothing to load: say so, and do not cover the running scene with a loading screen.
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return;
        }
        if (running is not null) StopCoroutine(running);
        LoadingScene = name;
        running = StartCoroutine(Load(name));
    }

    private IEnumerator Load(string name)
    {
        screen.SetActive(true);
        bar.FillAmount = 0f;
        caption.Value = "Loading...";
        float shownAt = Time.RealtimeSinceStartup;
        var op = SceneManager.LoadSceneAsync(name);
        if (op is null)
        {
            // An unknown scene: the engine has logged it; stay where we are.
            screen.SetActive(false);
            LoadingScene = null;
            yield break;
        }
        while (!op.IsDone)
        {
            bar.FillAmount = Math.Max(bar.FillAmount, op.Progress);
            yield return null;
        }
        bar.FillAmount = 1f;
        while (Time.RealtimeSinceStartup - shownAt < MinimumShowSeconds) yield return null;
        screen.SetActive(false);
        LoadingScene = null;
        running = null;
    }
}
