using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes;

/// <summary>
/// The first scene: the title card while the ad manager comes up, cycling loading texts, and the
/// move on to the open world three seconds in.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static readonly string[] LoadingTexts =
    [
        "Warming up the engine...",
        "Pumping the tyres...",
        "Painting the town...",
        "Hiding coins around the lake...",
        "Almost there...",
    ];

    public static IEnumerable<float>? Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.06f, 0.07f, 0.1f);

        // The ad manager, the direct network's manager and the remote switches are made once and
        // then live across every scene.
        AdServices.Ensure();

        var canvas = UiFactory.Canvas("StartCanvas");
        var title = UiFactory.Label(canvas.Transform, "Title", "TORQUE TOWN", 96f, TextAnchor.MiddleCenter, new Color(0.98f, 0.62f, 0.12f));
        title.Bold = true;
        title.RectTransform.Place(new(0.5f, 0.6f), Vector2.Zero, new(1100f, 140f));
        var tagline = UiFactory.Label(canvas.Transform, "Tagline", "Drive it. Jump it. Park it. Crash it.", 32f, TextAnchor.MiddleCenter, new Color(0.85f, 0.87f, 0.9f));
        tagline.RectTransform.Place(new(0.5f, 0.47f), Vector2.Zero, new(1000f, 50f));
        var loading = UiFactory.Label(canvas.Transform, "LoadingText", "", 28f, TextAnchor.MiddleCenter, new Color(0.7f, 0.72f, 0.78f));
        loading.RectTransform.Place(new(0.5f, 0.18f), Vector2.Zero, new(900f, 44f));

        var starterGo = new GameObject("MaxStarter");
        var starter = starterGo.AddComponent<MaxStarter>();
        starter.nextSceneName = GameplayScene.Name;
        var texts = loading.GameObject.AddComponent<LoadingText>();
        texts.text = loading;
        texts.loadingStrings = (string[])LoadingTexts.Clone();
        return null;
    }
}
