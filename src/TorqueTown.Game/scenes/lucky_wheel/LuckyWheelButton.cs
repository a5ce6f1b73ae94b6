using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes.LuckyWheel;

/// <summary>
/// The LUCKY WHEEL button a screen puts wherever it likes: it opens the wheel over the running
/// scene through the ad service, once (a second press while the wheel is open does nothing).
/// </summary>
public static class LuckyWheelButton
{
    public const string Name = "LuckyWheelButton", Label = "LUCKY WHEEL";
    public static readonly Color Purple = new(0.62f, 0.3f, 0.85f);

    public static void Open()
    {
        if (SceneManager.GetSceneByName(FortuneWheel.MiniGameController.SceneName) is not null) return;
        Ads.MaxAdManager.Instance?.ShowAdWithGame();
    }

    /// <summary>A button under a parent, placed at an anchor with a pivot of the same corner.</summary>
    public static Button Build(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 22f)
    {
        var b = UiFactory.Button(parent, Name, Label, Purple, fontSize);
        b.RectTransform.Place(anchor, position, size, anchor);
        b.OnClick.AddListener(Open);
        return b;
    }
}
