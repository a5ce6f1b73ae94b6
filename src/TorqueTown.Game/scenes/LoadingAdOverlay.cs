using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes;

/// <summary>
/// The overlay for the moment before an advert the game asks for of its own accord. It has a canvas
/// of its own above every game screen (the dialogs, the pause panel and the screen fade), below the
/// scene loader's screen and the adverts themselves: it dims the whole screen, takes the pointer,
/// and carries its words on a card of their own, so no dialog's text shows through them.
/// </summary>
public static class LoadingAdOverlay
{
    public const int SortingOrder = 800;
    public const string Words = "LOADING AD...";

    /// <summary>The overlay's root, hidden; the game shows and hides it.</summary>
    public static GameObject Build()
    {
        var canvas = UiFactory.Canvas("LoadingAd", SortingOrder);
        var dim = UiFactory.Panel(canvas.Transform, "Dim", new Color(0f, 0f, 0f, 0.8f));
        dim.RectTransform.Stretch();
        var card = UiFactory.Panel(canvas.Transform, "Card", new Color(0.07f, 0.08f, 0.12f, 1f));
        card.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(460f, 150f));
        var text = UiFactory.Label(card.Transform, "Text", Words, 40f, TextAnchor.MiddleCenter, Color.White);
        text.Bold = true;
        text.RectTransform.Set(new(0f, 0.35f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-40f, 0f));
        var track = UiFactory.Panel(card.Transform, "Track", new Color(0.2f, 0.22f, 0.27f));
        track.RaycastTarget = false;
        track.RectTransform.Place(new(0.5f, 0f), new(0f, 34f), new(360f, 10f), new(0.5f, 0.5f));
        var bar = UiFactory.Panel(track.Transform, "Bar", GameplayHud.Accent);
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        // The bar sweeps in real time: the wait it covers is counted in real seconds, whatever the world's speed.
        Tweens.Value(0f, 1f, 1f, f => bar.FillAmount = f, bar).SetEase(Ease.InOutSine).SetLoops(-1).SetUpdate(true);
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
