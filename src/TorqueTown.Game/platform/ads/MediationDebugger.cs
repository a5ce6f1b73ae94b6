/*
 * Builds a hidden panel under the mediation network's object and, while that panel is open, fills
 * it with two text columns: titles on the left, states on the right.
 * MediationNetwork.ShowMediationDebugger makes it through Attach, keeps it and calls Open. Open
 * and Update both go through Refresh, which reads the two networks afresh and changes nothing in
 * them. The columns are separate labels matched only by line number, so Heading and Line must add
 * exactly one line to both builders on every call.
 */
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
    /// <summary>Above the game's screens and the banners, below the full-screen adverts.</summary>
    public const int SortingOrder = MediationNetwork.OverlayOrder - 10;

    private MediationNetwork network = null!;
    private GameObject panel = null!;
    private Text body = null!, states = null!;
    private float nextRefresh;
    /// <summary>
    /// Reused by each Refresh. Both must hold the same number of line breaks, or states slide
    /// beside the wrong titles.
    /// </summary>
    private readonly StringBuilder words = new(), stateWords = new();

    public bool IsOpen => panel.ActiveSelf;
    /// <summary>The screen's words: each line's title and what it says of it.</summary>
    public string Words => body.Value + "\n" + states.Value;
    public Button CloseButton { get; private set; } = null!;

    /// <summary>
    /// The network has to be set before a Refresh and Build run before Open, Update or IsOpen,
    /// because those use the fields filled here.
    /// </summary>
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
        // The dimming panel is the card's parent, so switching it hides the whole screen while
        // this component, on the network's object, stays active.
        panel = dim.GameObject;
        var card = UiFactory.Panel(panel.Transform, "Card", new Color(0.09f, 0.1f, 0.14f, 0.98f));
        card.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(880f, 560f));
        var title = UiFactory.Label(card.Transform, "Title", "MEDIATION DEBUGGER", 34f, TextAnchor.MiddleLeft, new Color(0.98f, 0.62f, 0.12f));
        title.Bold = true;
        title.RectTransform.Place(new(0f, 1f), new(30f, -40f), new(600f, 50f), new(0f, 0.5f));
        body = UiFactory.Label(card.Transform, "Body", "", 22f, TextAnchor.UpperLeft, new Color(0.88f, 0.9f, 0.94f));
        // A wrapped title would take two rows here and one in the states column, putting the rows
        // below out of step.
        body.Wrap = false;
        body.RectTransform.Set(new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, -20f), new(-60f, -150f));
        // The states stand in a column of their own, whatever the widths of the titles.
        states = UiFactory.Label(card.Transform, "States", "", 22f, TextAnchor.UpperLeft, new Color(0.55f, 0.9f, 0.6f));
        states.Wrap = false;
        // The vertical numbers, font size and alignment repeat the body's so that rows line up;
        // change them together.
        states.RectTransform.Set(new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(140f, -20f), new(-340f, -150f));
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
        // Unscaled time keeps the text fresh at time scale 0. A refresh at 10.0 s sets 10.5, so
        // the first frame at or after 10.5 refreshes again.
        if (!panel.ActiveSelf || Time.UnscaledTime < nextRefresh) return;
        Refresh();
    }

    private void Refresh()
    {
        nextRefresh = Time.UnscaledTime + 0.5f;
        var s = network.Settings;
        words.Clear();
        stateWords.Clear();
        Heading($"Mediation network {s.NetworkName}: {(network.IsInitialized ? "initialised" : "not initialised yet")}, country {s.CountryCode}");
        // Describe picks one word by precedence: on screen, ready, loading, not loaded. A unit
        // that reloads while still ready therefore reads "ready".
        Line("Interstitial", network.Describe(AdFormat.Interstitial));
        Line("Rewarded", network.Describe(AdFormat.Rewarded));
        Line("App-open", network.Describe(AdFormat.AppOpen));
        Line("Top banner", network.Describe(AdFormat.Banner));
        Line("Medium rectangle", network.Describe(AdFormat.MRec));
        Heading("");
        // Reads Instance instead of calling Get, which would create the direct network just by
        // looking at it.
        if (DirectNetwork.Instance is { } direct && direct != null)
        {
            Heading($"Direct network {direct.Settings.NetworkName}: {(direct.IsInitialized ? "initialised" : "not initialised yet")}");
            Line("Interstitial", Held(direct, AdFormat.Interstitial));
            Line("Rewarded", Held(direct, AdFormat.Rewarded));
            Line("App-open", Held(direct, AdFormat.AppOpen));
            // Views holds rectangles as well as banners, so both are counted.
            int made = direct.Views.Count, up = 0;
            foreach (var v in direct.Views)
                if (v.IsShowing) up++;
            Line("Banner views", $"{made} made, {up} on screen");
        }
        else Heading("Direct network: not started");
        body.Value = words.ToString();
        states.Value = stateWords.ToString();
    }

    /// <summary>
    /// An advert still loading also reads "none held", since only loaded ones are counted.
    /// </summary>
    private static string Held(DirectNetwork direct, AdFormat format) => direct.ReadyCount(format) > 0 ? "ready" : "none held";

    private void Heading(string text)
    {
        words.Append(text).Append('\n');
        // The empty line keeps the states column level with the heading.
        stateWords.Append('\n');
    }

    private void Line(string kind, string state)
    {
        words.Append("    ").Append(kind).Append('\n');
        stateWords.Append(state).Append('\n');
    }
}
