using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform;

/// <summary>
/// Shows short notifications from a named display template that slide in from the top, stay a
/// moment and slide out. "IconAlert" is a card with a picture and one big line, the record's
/// message; the record's title rides on the card's Title element, which this template keeps
/// hidden (the game's alerts all carry the template's placeholder title, "Title"). Alerts are
/// children of the holder the display was given, newest first; a new alert sends the ones still up
/// on their way, so it is never hidden under an older card.
/// </summary>
public sealed class NotificationDisplay : Behaviour
{
    public const string IconAlert = "IconAlert";

    public float ShowSeconds = 2.5f;
    public float SlideSeconds = 0.35f;

    /// <summary>The holder of the alerts (the HUD's DisplayAlert object).</summary>
    public Transform? holder;

    public static NotificationDisplay? Instance { get; private set; }

    /// <summary>Raised for every notification shown: the template, the title, the message and the picture.</summary>
    public event Action<string, string, string, Sprite?>? Shown;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows a notification; an unknown template is logged and nothing is shown.</summary>
    public GameObject? Show(string template, string title, string text, Sprite? picture = null)
    {
        if (template != IconAlert)
        {
            Log.Error($"Notification template '{template}' does not exist");
            return null;
        }
        var parent = holder ?? Transform;
        // The newest card is first, so drawn under the others: the cards still up make way for it.
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject is { Name: IconAlert } older) MakeWay(older);
        var card = UiFactory.Panel(parent, IconAlert, new Color(0.08f, 0.09f, 0.13f, 0.92f));
        var rt = card.RectTransform;
        var shown = new Vector2(0f, -24f);
        var hidden = new Vector2(0f, 140f);
        rt.Place(new(0.5f, 1f), hidden, new(520f, 96f), new(0.5f, 1f));
        var icon = UiFactory.Panel(card.Transform, "Picture", picture is null ? new Color(0.98f, 0.62f, 0.12f) : Color.White);
        icon.Sprite = picture;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new(0f, 0.5f), new(14f, 0f), new(72f, 72f), new(0f, 0.5f));
        var t = UiFactory.Label(card.Transform, "Title", title, 22f, TextAnchor.MiddleLeft, new Color(0.98f, 0.75f, 0.3f));
        t.RectTransform.Stretch();
        t.GameObject.SetActive(false);
        var body = UiFactory.Label(card.Transform, "Text", text, 34f, TextAnchor.MiddleLeft, Color.White);
        body.Bold = true;
        body.Wrap = false;
        body.RectTransform.Set(new(0f, 0f), new(1f, 1f), new(0f, 0.5f), new(104f, 0f), new(-120f, 0f));
        // A thin bar of the accent colour along the card's left edge ties the alerts to the HUD.
        var edge = UiFactory.Panel(card.Transform, "Edge", new Color(0.98f, 0.62f, 0.12f));
        edge.RaycastTarget = false;
        edge.RectTransform.Set(new(0f, 0f), new(0f, 1f), new(0f, 0.5f), Vector2.Zero, new(6f, 0f));
        card.Transform.SetAsFirstSibling();

        // Slide in, hold, slide out, in real time so a paused game still shows its alerts.
        Tweens.Value(new Vector3(hidden, 0f), new Vector3(shown, 0f), SlideSeconds, v => rt.AnchoredPosition = new Vector2(v.X, v.Y), card.GameObject)
            .SetUpdate(true).SetEase(Ease.OutBack);
        Tweens.Value(new Vector3(shown, 0f), new Vector3(hidden, 0f), SlideSeconds, v => rt.AnchoredPosition = new Vector2(v.X, v.Y), card.GameObject)
            .SetUpdate(true).SetEase(Ease.InQuad).SetDelay(SlideSeconds + ShowSeconds)
            .OnComplete(() => Destroy(card.GameObject));
        Shown?.Invoke(template, title, text, picture);
        return card.GameObject;
    }

    /// <summary>The name of a card sliding away early to make way for a newer one.</summary>
    public const string LeavingAlert = IconAlert + " (leaving)";

    /// <summary>Sends a card up and away at once, from wherever it is, and removes it.</summary>
    private void MakeWay(GameObject card)
    {
        card.Name = LeavingAlert;
        Tweens.Kill(card);
        if (card.GetComponent<RectTransform>() is not { } rt) { Destroy(card); return; }
        var from = rt.AnchoredPosition;
        Tweens.Value(new Vector3(from, 0f), new Vector3(from.X, 140f, 0f), SlideSeconds * 0.6f, v => rt.AnchoredPosition = new Vector2(v.X, v.Y), card)
            .SetUpdate(true).SetEase(Ease.InQuad).OnComplete(() => Destroy(card));
    }
}
