using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Ads;

/// <summary>
/// Draws what a simulated network shows, in that network's own look: a full-screen advert with its
/// countdown and close button, and banners and rectangles at their anchors. It sits above every
/// game screen; its canvas runs while the game is paused under a full-screen advert, and alone takes
/// the pointer then, as another app on top would.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    private static readonly Vector2 BannerSize = new(320f, 50f);
    private static readonly Vector2 MRecSize = new(300f, 250f);

    private IAdSurface surface = null!;
    private AdLook look = null!;
    private GameObject fullScreen = null!;
    private Text title = null!, countdown = null!, body = null!;
    private Button closeButton = null!;
    private Image creative = null!;
    private readonly Dictionary<string, GameObject> views = new();
    private readonly List<AdView> visible = new();
    private FullScreenAd? countdownOf;
    private int countdownShown;
    private Transform canvasRoot = null!;

    public Button CloseButton => closeButton;
    public GameObject FullScreenPanel => fullScreen;

    /// <summary>
    /// Banners and rectangles of every network are drawn on canvases this far below the full-screen
    /// adverts, so no network's banner ever shows over another's full-screen advert.
    /// </summary>
    public const int ViewsBelowFullScreen = 30;

    /// <summary>The overlay of a network, on the network's own object; a higher sorting order draws above.</summary>
    public static AdOverlay Attach(Behaviour network, IAdSurface surface, int sortingOrder)
    {
        var overlay = network.GameObject.AddComponent<AdOverlay>();
        overlay.surface = surface;
        overlay.look = surface.Look;
        overlay.Build(sortingOrder);
        return overlay;
    }

    private void Build(int sortingOrder)
    {
        var colors = look.Colors;
        var canvas = UiFactory.Canvas(look.Label + " Overlay", sortingOrder);
        canvas.RunsWhilePaused = true;
        canvas.Transform.SetParent(Transform, false);
        var viewsCanvas = UiFactory.Canvas(look.Label + " Banners", sortingOrder - ViewsBelowFullScreen);
        viewsCanvas.Transform.SetParent(Transform, false);
        canvasRoot = viewsCanvas.Transform;

        var dim = UiFactory.Panel(canvas.Transform, "FullScreenAd", colors.Backdrop);
        dim.RectTransform.Stretch();
        fullScreen = dim.GameObject;

        creative = UiFactory.Panel(fullScreen.Transform, "Creative", colors.Interstitial);
        creative.RectTransform.Place(new(0.5f, 0.5f), new(0f, -10f), new(760f, 420f));
        var tap = creative.GameObject.AddComponent<Button>();
        tap.TargetGraphic = creative;
        tap.OnClick.AddListener(() => surface.Screen.Click());
        title = UiFactory.Label(creative.Transform, "Title", "", 46f, TextAnchor.MiddleCenter, colors.Text);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 0.55f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-40f, 0f));
        body = UiFactory.Label(creative.Transform, "Body", "", 26f, TextAnchor.MiddleCenter, colors.Text);
        body.RectTransform.Set(new(0f, 0f), new(1f, 0.55f), new(0.5f, 0.5f), Vector2.Zero, new(-60f, -20f));

        bool left = look.CloseAtLeft;
        // The tag and the countdown keep to the side away from the close button.
        var tag = UiFactory.Label(fullScreen.Transform, "Sponsored", look.Label + " · Advertisement", 22f,
            left ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, colors.Tag);
        tag.RectTransform.Place(left ? new(1f, 1f) : new(0f, 1f), new(left ? -24f : 24f, -28f), new(600f, 40f), new(left ? 1f : 0f, 0.5f));
        countdown = UiFactory.Label(fullScreen.Transform, "Countdown", "", 26f, left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, colors.Tag);
        countdown.RectTransform.Place(left ? new(0f, 1f) : new(1f, 1f), new(left ? 110f : -110f, -34f), new(420f, 44f), new(left ? 0f : 1f, 0.5f));
        closeButton = UiFactory.Button(fullScreen.Transform, "Close", "X", colors.Close, 30f);
        closeButton.GetComponentInChildren<Text>()!.Color = Brightness(colors.Close) > 0.5f ? Color.Black : Color.White;
        closeButton.RectTransform.Place(left ? new(0f, 1f) : new(1f, 1f), new(left ? 24f : -24f, -24f), new(64f, 64f), new(left ? 0f : 1f, 1f));
        closeButton.OnClick.AddListener(() => surface.Screen.Close());
        fullScreen.SetActive(false);
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the views in line with the network: every game frame, and every paused frame under an advert.</summary>
    internal void Refresh()
    {
        var ad = surface.Screen.Showing;
        if (ad is null)
        {
            if (fullScreen.ActiveSelf) fullScreen.SetActive(false);
        }
        else
        {
            if (!fullScreen.ActiveSelf) fullScreen.SetActive(true);
            var colors = look.Colors;
            (title.Value, body.Value, creative.Color) = ad.Format switch
            {
                AdFormat.Rewarded => (look.RewardedTitle, look.RewardedBody, colors.Rewarded),
                AdFormat.AppOpen => (look.AppOpenTitle, look.AppOpenBody, colors.AppOpen),
                _ => (look.InterstitialTitle, look.InterstitialBody, colors.Interstitial),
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
        surface.CollectVisibleViews(visible);
        foreach (var view in visible)
        {
            if (!views.TryGetValue(view.Key, out var v))
            {
                v = BuildView(view);
                views[view.Key] = v;
            }
            if (!v.ActiveSelf) v.SetActive(true);
        }
        foreach (var (key, v) in views)
            if (v.ActiveSelf && !surface.IsViewShowing(key)) v.SetActive(false);
    }

    private GameObject BuildView(AdView view)
    {
        var colors = look.Colors;
        bool banner = view.Format == AdFormat.Banner;
        var panel = UiFactory.Panel(canvasRoot, view.Format + " " + view.Key, banner ? colors.Banner : colors.Rectangle);
        var size = banner ? BannerSize : MRecSize;
        var anchor = Anchor(view.Position);
        panel.RectTransform.Place(anchor, Vector2.Zero, size, anchor);
        var b = panel.GameObject.AddComponent<Button>();
        b.TargetGraphic = panel;
        string key = view.Key;
        b.OnClick.AddListener(() => surface.ClickView(key));
        var words = banner ? $"Ad · {look.Label} · {look.BannerText}" : $"Ad · {look.Label}\n{look.RectangleText}";
        var t = UiFactory.Label(panel.Transform, "Text", words, banner ? 18f : 24f, TextAnchor.MiddleCenter, colors.BannerText);
        t.RectTransform.Stretch(6f);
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
