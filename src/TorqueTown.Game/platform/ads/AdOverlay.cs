using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Ads;

/// <summary>
/// Draws what a simulated network shows: a full-screen advert with its countdown and close button,
/// and banners and rectangles at their anchors. It sits above every game screen; its canvas runs
/// while the game is paused under a full-screen advert, and alone takes the pointer then, as
/// another app on top would.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    private static readonly Vector2 BannerSize = new(320f, 50f);
    private static readonly Vector2 MRecSize = new(300f, 250f);

    private MediationNetwork network = null!;
    private string label = "Ad";
    private GameObject fullScreen = null!;
    private Text title = null!, countdown = null!, body = null!;
    private Button closeButton = null!;
    private Image creative = null!;
    private readonly Dictionary<string, GameObject> views = new();
    private readonly List<(string unit, AdFormat format, AdPosition position)> visible = new();
    private FullScreenAd? countdownOf;
    private int countdownShown;
    private Transform canvasRoot = null!;

    public Button CloseButton => closeButton;
    public GameObject FullScreenPanel => fullScreen;

    public static AdOverlay Attach(MediationNetwork network, string label)
    {
        var overlay = network.GameObject.AddComponent<AdOverlay>();
        overlay.network = network;
        overlay.label = label;
        overlay.Build();
        return overlay;
    }

    private void Build()
    {
        var canvas = UiFactory.Canvas(label + " Overlay", sortingOrder: 1000);
        canvas.RunsWhilePaused = true;
        canvas.Transform.SetParent(Transform, false);
        canvasRoot = canvas.Transform;

        var dim = UiFactory.Panel(canvasRoot, "FullScreenAd", new Color(0.02f, 0.02f, 0.05f, 0.97f));
        dim.RectTransform.Stretch();
        fullScreen = dim.GameObject;

        creative = UiFactory.Panel(fullScreen.Transform, "Creative", new Color(0.95f, 0.55f, 0.1f));
        creative.RectTransform.Place(new(0.5f, 0.5f), new(0f, -10f), new(760f, 420f));
        var tap = creative.GameObject.AddComponent<Button>();
        tap.TargetGraphic = creative;
        tap.OnClick.AddListener(() => network.ClickShowing());
        title = UiFactory.Label(creative.Transform, "Title", "", 46f);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 0.55f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-40f, 0f));
        body = UiFactory.Label(creative.Transform, "Body", "", 26f);
        body.RectTransform.Set(new(0f, 0f), new(1f, 0.55f), new(0.5f, 0.5f), Vector2.Zero, new(-60f, -20f));

        var tag = UiFactory.Label(fullScreen.Transform, "Sponsored", label + " · Advertisement", 22f, TextAnchor.MiddleLeft, new Color(0.8f, 0.8f, 0.85f));
        tag.RectTransform.Place(new(0f, 1f), new(24f, -28f), new(600f, 40f), new(0f, 0.5f));
        countdown = UiFactory.Label(fullScreen.Transform, "Countdown", "", 26f, TextAnchor.MiddleRight);
        countdown.RectTransform.Place(new(1f, 1f), new(-110f, -34f), new(420f, 44f), new(1f, 0.5f));
        closeButton = UiFactory.Button(fullScreen.Transform, "Close", "X", new Color(0.9f, 0.9f, 0.92f), 30f);
        closeButton.GetComponentInChildren<Text>()!.Color = Color.Black;
        closeButton.RectTransform.Place(new(1f, 1f), new(-24f, -24f), new(64f, 64f), new(1f, 1f));
        closeButton.OnClick.AddListener(() => network.CloseShowing());
        fullScreen.SetActive(false);
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the views in line with the network: every game frame, and every paused frame under an advert.</summary>
    internal void Refresh()
    {
        var ad = network.Showing;
        if (ad is null)
        {
            if (fullScreen.ActiveSelf) fullScreen.SetActive(false);
        }
        else
        {
            if (!fullScreen.ActiveSelf) fullScreen.SetActive(true);
            (title.Value, body.Value, creative.Color) = ad.Format switch
            {
                AdFormat.Rewarded => ("Watch to earn your reward", "Stay until the timer ends to collect it.", new Color(0.2f, 0.62f, 0.95f)),
                AdFormat.AppOpen => ("Welcome back!", "Torque Town is ready when you are.", new Color(0.3f, 0.75f, 0.4f)),
                _ => ("Chrome rims, half price", "Visit the garage for this week's deals.", new Color(0.95f, 0.55f, 0.1f)),
            };
            int secs = (int)MathF.Ceiling(ad.Remaining);
            // The words change once a second: a steady frame builds no new string.
            int shown = ad.RewardEarned ? -1 : secs;
            if (ad != countdownOf || shown != countdownShown)
            {
                countdownOf = ad;
                countdownShown = shown;
                countdown.Value = ad.Format == AdFormat.Rewarded
                    ? (ad.RewardEarned ? "Reward earned" : $"Reward in {secs}")
                    : (secs > 0 ? $"Close in {secs}" : "");
            }
            closeButton.Interactable = ad.CanClose;
        }

        visible.Clear();
        network.CollectVisibleViews(visible);
        foreach (var (unit, format, position) in visible)
        {
            if (!views.TryGetValue(unit, out var v))
            {
                v = BuildView(unit, format, position);
                views[unit] = v;
            }
            if (!v.ActiveSelf) v.SetActive(true);
        }
        foreach (var (unit, v) in views)
            if (v.ActiveSelf && !network.IsViewShowing(unit)) v.SetActive(false);
    }

    private GameObject BuildView(string unit, AdFormat format, AdPosition position)
    {
        var panel = UiFactory.Panel(canvasRoot, format + " " + unit, format == AdFormat.Banner ? new Color(1f, 1f, 1f, 0.95f) : new Color(0.96f, 0.96f, 0.9f, 0.97f));
        var size = format == AdFormat.Banner ? BannerSize : MRecSize;
        var anchor = Anchor(position);
        panel.RectTransform.Place(anchor, Vector2.Zero, size, anchor);
        var b = panel.GameObject.AddComponent<Button>();
        b.TargetGraphic = panel;
        b.OnClick.AddListener(() => network.ClickView(unit));
        var words = format == AdFormat.Banner ? $"Ad · {label} · Race for free" : $"Ad · {label}\nTorque Town merch\nTap to see more";
        var t = UiFactory.Label(panel.Transform, "Text", words, format == AdFormat.Banner ? 18f : 24f, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.15f));
        t.RectTransform.Stretch(6f);
        panel.Transform.SetAsFirstSibling(); // under a full-screen advert
        return panel.GameObject;
    }

    private static Vector2 Anchor(AdPosition p) => p switch
    {
        AdPosition.TopRight => new(1f, 1f),
        AdPosition.TopCenter => new(0.5f, 1f),
        AdPosition.TopLeft => new(0f, 1f),
        AdPosition.BottomLeft => new(0f, 0f),
        AdPosition.BottomCenter => new(0.5f, 0f),
        AdPosition.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };
}
