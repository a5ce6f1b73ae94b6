using System.Numerics;
using System.Text;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Ads;

/// <summary>
/// The mediation network's debugger screen: how far the network is, each kind of advert's state on
/// it, and the direct network it mediates beside it, refreshed twice a second while it is open. It
/// names kinds of advert, never their units.
/// </summary>
public sealed class MediationDebugger : Behaviour
{
    /// <summary>Above the game's screens, below the adverts themselves.</summary>
    public const int SortingOrder = 950;

    private MediationNetwork network = null!;
    private GameObject panel = null!;
    private Text body = null!;
    private float nextRefresh;
    private readonly StringBuilder words = new();

    public bool IsOpen => panel.ActiveSelf;
    public Text Body => body;
    public Button CloseButton { get; private set; } = null!;

    internal static MediationDebugger Attach(MediationNetwork network)
    {
        var d = network.GameObject.AddComponent<MediationDebugger>();
        d.network = network;
        d.Build();
        return d;
    }

    private void Build()
    {
        var canvas = UiFactory.Canvas("Mediation Debugger", SortingOrder);
        canvas.Transform.SetParent(Transform, false);
        var dim = UiFactory.Panel(canvas.Transform, "Debugger", new Color(0f, 0f, 0f, 0.6f));
        dim.RectTransform.Stretch();
        panel = dim.GameObject;
        var card = UiFactory.Panel(panel.Transform, "Card", new Color(0.09f, 0.1f, 0.14f, 0.98f));
        card.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(880f, 560f));
        var title = UiFactory.Label(card.Transform, "Title", "MEDIATION DEBUGGER", 34f, TextAnchor.MiddleLeft, new Color(0.98f, 0.62f, 0.12f));
        title.Bold = true;
        title.RectTransform.Place(new(0f, 1f), new(30f, -40f), new(600f, 50f), new(0f, 0.5f));
        body = UiFactory.Label(card.Transform, "Body", "", 22f, TextAnchor.UpperLeft, new Color(0.88f, 0.9f, 0.94f));
        body.RectTransform.Set(new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, -20f), new(-60f, -150f));
        CloseButton = UiFactory.Button(card.Transform, "Close", "CLOSE", null, 24f);
        CloseButton.RectTransform.Place(new(1f, 1f), new(-30f, -40f), new(160f, 52f), new(1f, 0.5f));
        CloseButton.OnClick.AddListener(Close);
        panel.SetActive(false);
    }

    public void Open()
    {
        panel.SetActive(true);
        Refresh();
    }

    public void Close() => panel.SetActive(false);

    protected override void Update()
    {
        if (!panel.ActiveSelf || Time.UnscaledTime < nextRefresh) return;
        Refresh();
    }

    private void Refresh()
    {
        nextRefresh = Time.UnscaledTime + 0.5f;
        var s = network.Settings;
        words.Clear();
        words.Append("Mediation network ").Append(s.NetworkName).Append(": ")
            .Append(network.IsInitialized ? "initialised" : "not initialised yet").Append(", country ").Append(s.CountryCode).Append('\n');
        Line("Interstitial", network.Describe(AdFormat.Interstitial));
        Line("Rewarded", network.Describe(AdFormat.Rewarded));
        Line("App-open", network.Describe(AdFormat.AppOpen));
        Line("Top banner", network.Describe(AdFormat.Banner));
        Line("Medium rectangle", network.Describe(AdFormat.MRec));
        words.Append('\n');
        if (DirectNetwork.Instance is { } direct && direct != null)
        {
            words.Append("Direct network ").Append(direct.Settings.NetworkName).Append(": ")
                .Append(direct.IsInitialized ? "initialised" : "not initialised yet").Append('\n');
            Line("Interstitial", Held(direct, AdFormat.Interstitial));
            Line("Rewarded", Held(direct, AdFormat.Rewarded));
            Line("App-open", Held(direct, AdFormat.AppOpen));
            int made = direct.Views.Count, up = 0;
            foreach (var v in direct.Views)
                if (v.IsShowing) up++;
            Line("Banner views", $"{made} made, {up} on screen");
        }
        else words.Append("Direct network: not started\n");
        body.Value = words.ToString();
    }

    private static string Held(DirectNetwork direct, AdFormat format) => direct.ReadyCount(format) > 0 ? "ready" : "none held";

    private void Line(string kind, string state) => words.Append("   ").Append(kind.PadRight(20)).Append(state).Append('\n');
}
