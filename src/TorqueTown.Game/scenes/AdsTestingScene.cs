/*
 * Builds two scenes in code: a panel for trying the advert operations by hand, and a bare scene
 * reached from it. Build creates the components that do the advert work before the button table,
 * because the table binds straight to their methods. The log takes a separate path, from the
 * engine's logger through AdLogPanel into a label made here. No state is kept between calls.
 */
using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes;

/// <summary>
/// The advert test scene (the menu scene of the build): one button per advert operation, for
/// checking both networks by hand, a view of the log that shows each request and callback, the
/// start-up rectangle and app-open advert of a menu, and "gpscene", a bare gameplay-banner scene to
/// move to and back. The banner sits at the top right and the rectangle at the bottom left, so the
/// controls keep clear of both.
/// </summary>
public static class AdsTestingScene
{
    public const string Name = "AdsTesting";
    public const string GameplayTestName = "gpscene";

    private static readonly Color Accent = new(0.98f, 0.62f, 0.12f);

    /// <summary>
    /// Finishes in one call and returns null instead of a sequence of steps, unlike
    /// GameplayScene.Build, which yields its progress.
    /// </summary>
    public static IEnumerable<float>? Build(Scene scene)
    {
        Backdrop(new Color(0.1f, 0.12f, 0.18f));
        AdServices.Ensure();
        var panelGo = new GameObject("AdsTesting");
        var testing = panelGo.AddComponent<AdsTesting>();
        var reward = panelGo.AddComponent<RewardSecEvent>();
        panelGo.AddComponent<StartUpMRec>();

        var canvas = UiFactory.Canvas("AdsTestingCanvas");
        var title = UiFactory.Label(canvas.Transform, "Title", "ADVERT TEST PANEL", 40f, TextAnchor.MiddleLeft, Accent);
        title.Bold = true;
        title.RectTransform.Place(new(0f, 1f), new(40f, -44f), new(640f, 60f), new(0f, 0.5f));
        var hint = UiFactory.Label(canvas.Transform, "Hint", "Each button asks the ad manager; the priorities pick the network.", 20f,
            TextAnchor.MiddleLeft, new Color(0.7f, 0.73f, 0.8f));
        hint.RectTransform.Place(new(0f, 1f), new(40f, -86f), new(760f, 30f), new(0f, 0.5f));

        // Table order is screen order, left to right and then down. A label is both the button
        // object's name and, in capitals, its caption, so rewording it renames the object.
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
        // Two columns between the rectangle's corner (x < 300) and the log on the right.
        for (int i = 0; i < buttons.Length; i++)
        {
            // Entry 5 gives column 1, row 2: x = 610, y = -136 - 2 * 68 = -272. Fourteen entries
            // make seven rows, the last ending 600 units down (136 + 6 * 68 + 56).
            int col = i % 2, row = i / 2;
            var b = UiFactory.Button(canvas.Transform, buttons[i].label, buttons[i].label.ToUpperInvariant(), null, 21f);
            b.RectTransform.Place(new(0f, 1f), new(col == 0 ? 330f : 610f, -136f - row * 68f), new(270f, 56f), new(0f, 1f));
            b.OnClick.AddListener(buttons[i].action);
        }

        var logCard = UiFactory.Panel(canvas.Transform, "Log", new Color(0.05f, 0.06f, 0.09f, 0.92f));
        // On a 1280-wide canvas the card starts at 1280 - 24 - 370 = 886, only six units past the
        // right button column, which ends at 610 + 270 = 880.
        logCard.RectTransform.Place(new(1f, 1f), new(-24f, -136f), new(370f, 470f), new(1f, 1f));
        var logTitle = UiFactory.Label(logCard.Transform, "Title", "LOG", 20f, TextAnchor.MiddleLeft, Accent);
        logTitle.Bold = true;
        logTitle.RectTransform.Place(new(0f, 1f), new(16f, -20f), new(200f, 30f), new(0f, 0.5f));
        var logText = UiFactory.Label(logCard.Transform, "Lines", "", 14f, TextAnchor.UpperLeft, new Color(0.82f, 0.85f, 0.9f));
        // AdLogPanel limits entries, not rows on screen, so a wrapped entry would take extra rows
        // and could push the newest one out at the bottom.
        logText.Wrap = false;
        // Stretched over the card but 56 units shorter and moved down 16, which leaves 44 free
        // above for the title and 12 below.
        logText.RectTransform.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0f, -16f), new(-28f, -56f));
        // The panel subscribes to the logger when it is enabled, so entries written before that do
        // not appear.
        logCard.GameObject.AddComponent<AdLogPanel>().text = logText;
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
