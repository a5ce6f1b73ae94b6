/*
 * Holds the colours and words one simulated network draws its adverts with, kept as plain strings
 * so that settings can supply them. Validate passes each entry to a ContentCheck under its
 * settings path. AdOverlay then reads the words directly and takes the colours from Colors, which
 * parses the strings once and keeps the result. A colour string changed after that first read
 * therefore no longer alters what is drawn. The property initialisers give the mediation network's
 * look, and Direct replaces them all for the other network.
 */
using System.Text.RegularExpressions;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Ads;

/// <summary>
/// How one simulated network's adverts look: its name on them, its colours and its words. Each
/// network has a look of its own, so a tester can tell at a glance which one served an advert.
/// Colours are "#RRGGBB" or "#RRGGBBAA".
/// </summary>
public sealed class AdLook
{
    public string Label { get; set; } = "Mediation";
    public string Backdrop { get; set; } = "#050510";
    public string TextColor { get; set; } = "#FFFFFF";
    public string TagColor { get; set; } = "#CCCCD9";
    /// <summary>
    /// AdOverlay picks the button's "X" from this colour's average channel: #E6E6EB averages about
    /// 0.91, above 0.5, so the X is black; Direct's #2B3340 averages about 0.21 and gets a white
    /// one.
    /// </summary>
    public string CloseColor { get; set; } = "#E6E6EB";
    /// <summary>The corner of the close button: "TopRight" or "TopLeft".</summary>
    public string CloseCorner { get; set; } = "TopRight";
    public string InterstitialColor { get; set; } = "#F28C1A";
    public string RewardedColor { get; set; } = "#339EF2";
    public string AppOpenColor { get; set; } = "#4DBF66";
    public string InterstitialTitle { get; set; } = "Chrome rims, half price";
    public string InterstitialBody { get; set; } = "Visit the garage for this week's deals.";
    public string RewardedTitle { get; set; } = "Watch to earn your reward";
    public string RewardedBody { get; set; } = "Stay until the timer ends to collect it.";
    public string AppOpenTitle { get; set; } = "Welcome back!";
    public string AppOpenBody { get; set; } = "Torque Town is ready when you are.";
    public string BannerColor { get; set; } = "#FFFFFFF2";
    /// <summary>
    /// Also colours the words on rectangles, so it has to stay readable on both BannerColor and
    /// RectangleColor.
    /// </summary>
    public string BannerTextColor { get; set; } = "#1A1A26";
    public string BannerText { get; set; } = "Race for free";
    public string RectangleColor { get; set; } = "#F5F5E6F7";
    /// <summary>
    /// The overlay puts an "Ad · Label" line above this text, so one line break here makes three
    /// lines on the rectangle.
    /// </summary>
    public string RectangleText { get; set; } = "Torque Town merch\nTap to see more";

    /// <summary>The direct network's own look: light cards, dark words, the close button at the left.</summary>
    public static AdLook Direct() => new()
    {
        Label = "Direct",
        Backdrop = "#E9EDF2",
        TextColor = "#FFFFFF",
        TagColor = "#3A4250",
        CloseColor = "#2B3340",
        CloseCorner = "TopLeft",
        InterstitialColor = "#7A3FD1",
        RewardedColor = "#D13F6E",
        AppOpenColor = "#1F8A8A",
        InterstitialTitle = "Lakeside Motel: 2 nights for 1",
        InterstitialBody = "Book before the weekend, park for free.",
        RewardedTitle = "Your reward is on its way",
        RewardedBody = "Keep watching until the timer says so.",
        AppOpenTitle = "Good to see you again",
        AppOpenBody = "Your car is parked where you left it.",
        BannerColor = "#0F6B7F",
        BannerTextColor = "#FFFFFF",
        BannerText = "Fuel up at Joe's: 5% off",
        RectangleColor = "#0F6B7F",
        RectangleText = "Joe's Garage\nTyres fitted while you wait",
    };

    /// <summary>
    /// Six or eight digits after the hash: the short form "#FFF" is refused.
    /// </summary>
    private static readonly Regex Hex = new("^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$", RegexOptions.CultureInvariant);
    private static readonly string[] Corners = ["TopRight", "TopLeft"];

    /// <summary>Checks every entry, naming the one that is wrong.</summary>
    internal void Validate(ContentCheck c, string entry)
    {
        c.Text(entry + ".Label", Label, 1, 30);
        // Each value travels with its property name, so a bad colour is reported under a path such
        // as "Mediation.Look.Backdrop". A new colour property needs a row here to be checked.
        foreach (var (name, value) in new[]
        {
            (nameof(Backdrop), Backdrop), (nameof(TextColor), TextColor), (nameof(TagColor), TagColor), (nameof(CloseColor), CloseColor),
            (nameof(InterstitialColor), InterstitialColor), (nameof(RewardedColor), RewardedColor), (nameof(AppOpenColor), AppOpenColor),
            (nameof(BannerColor), BannerColor), (nameof(BannerTextColor), BannerTextColor), (nameof(RectangleColor), RectangleColor),
        })
            c.Form(entry + "." + name, value, Hex, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        c.OneOf(entry + ".CloseCorner", CloseCorner, Corners);
        // The last item of each row is the longest text allowed, from 40 for a banner to 120 for a
        // body.
        foreach (var (name, text, max) in new[]
        {
            (nameof(InterstitialTitle), InterstitialTitle, 60), (nameof(InterstitialBody), InterstitialBody, 120),
            (nameof(RewardedTitle), RewardedTitle, 60), (nameof(RewardedBody), RewardedBody, 120),
            (nameof(AppOpenTitle), AppOpenTitle, 60), (nameof(AppOpenBody), AppOpenBody, 120),
            (nameof(BannerText), BannerText, 40), (nameof(RectangleText), RectangleText, 80),
        })
            c.Text(entry + "." + name, text, 1, max);
    }

    /// <summary>
    /// Null until Colors is first read.
    /// </summary>
    private Palette? colors;

    /// <summary>The colours, parsed on first use (the settings are checked before anything draws them).</summary>
    public Palette Colors => colors ??= new Palette(
        Parse(Backdrop), Parse(TextColor), Parse(TagColor), Parse(CloseColor), Parse(InterstitialColor), Parse(RewardedColor),
        Parse(AppOpenColor), Parse(BannerColor), Parse(BannerTextColor), Parse(RectangleColor));

    /// <summary>
    /// Any value but the exact "TopLeft" puts the button at the right; the overlay places the tag
    /// and countdown from this too.
    /// </summary>
    public bool CloseAtLeft => CloseCorner == "TopLeft";

    /// <summary>
    /// A string that cannot be parsed turns white instead of throwing while the overlay is built.
    /// </summary>
    private static Color Parse(string value) => Color.TryParseHtml(value, out var c) ? c : Color.White;

    /// <summary>
    /// Colors fills these by position and all are of type Color, so reordering them here alone
    /// would still compile but swap colours.
    /// </summary>
    public sealed record Palette(Color Backdrop, Color Text, Color Tag, Color Close, Color Interstitial, Color Rewarded,
        Color AppOpen, Color Banner, Color BannerText, Color Rectangle);
}
