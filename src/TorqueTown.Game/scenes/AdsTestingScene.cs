using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes;

/// <summary>
/// The advert test scene (the menu scene of the build): one button per advert operation, for
/// checking the networks by hand, and "gpscene", a bare gameplay-banner scene to move to and back.
/// </summary>
public static class AdsTestingScene
{
    public const string Name = "AdsTesting";
    public const string GameplayTestName = "gpscene";

    public static IEnumerable<float>? Build(Scene scene)
    {
        Backdrop(new Color(0.1f, 0.12f, 0.18f));
        if (MaxAdManager.Instance is null) new GameObject("MaxAdManager").AddComponent<MaxAdManager>();
        var panelGo = new GameObject("AdsTesting");
        var testing = panelGo.AddComponent<AdsTesting>();
        var reward = panelGo.AddComponent<RewardSecEvent>();

        var canvas = UiFactory.Canvas("AdsTestingCanvas");
        var title = UiFactory.Label(canvas.Transform, "Title", "ADVERT TEST PANEL", 44f, TextAnchor.MiddleCenter, new Color(0.98f, 0.62f, 0.12f));
        title.Bold = true;
        title.RectTransform.Place(new(0.5f, 1f), new(0f, -50f), new(900f, 70f));
        var buttons = new (string label, Action action)[]
        {
            ("Main-menu interstitial", testing.ShowMainMenuInter),
            ("Gameplay interstitial", testing.ShowGamePlayInter),
            ("Rewarded", testing.ShowMainMenuReward),
            ("Second rewarded", reward.ShowSecondReward),
            ("Menu banner", testing.showbanner),
            ("Gameplay banner", testing.Gpshowbannermax),
            ("Medium rectangle", testing.showbigbanner),
            ("Hide banners", testing.destrorybanner),
            ("App-open", testing.showappopen),
            ("Lucky wheel", testing.ShowGameWithAd),
            ("Log switches", testing.showlangfu),
            ("Network state", testing.ShowDebugger),
            ("Gameplay test scene", testing.nextscene),
            ("Open world", () => Platform.SceneLoader.LoadScene(GameplayScene.Name)),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            int col = i % 2, row = i / 2;
            var b = UiFactory.Button(canvas.Transform, buttons[i].label, buttons[i].label.ToUpperInvariant(), null, 24f);
            b.RectTransform.Place(new(0.5f, 1f), new(col == 0 ? -210f : 210f, -140f - row * 74f), new(400f, 60f));
            b.OnClick.AddListener(buttons[i].action);
        }
        return null;
    }

    public static IEnumerable<float>? BuildGameplayTest(Scene scene)
    {
        Backdrop(new Color(0.16f, 0.2f, 0.14f));
        var go = new GameObject("backseen");
        var back = go.AddComponent<backseen>();
        var canvas = UiFactory.Canvas("GpSceneCanvas");
        var label = UiFactory.Label(canvas.Transform, "Title", "GAMEPLAY BANNER TEST", 40f);
        label.RectTransform.Place(new(0.5f, 0.6f), Vector2.Zero, new(900f, 60f));
        var b = UiFactory.Button(canvas.Transform, "Back", "BACK TO THE TEST PANEL", null, 26f);
        b.RectTransform.Place(new(0.5f, 0.4f), Vector2.Zero, new(480f, 70f));
        b.OnClick.AddListener(back.shiftbackseen);
        return null;
    }

    private static void Backdrop(Color color)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = color;
    }
}
