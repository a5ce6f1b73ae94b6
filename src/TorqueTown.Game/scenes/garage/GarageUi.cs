/*
 * Builds the garage's whole interface in code and stores the created controls in MenuManager
 * fields, through which the menu reaches them later. Build runs once through a fixed sequence:
 * sprites, top bar, tabs, pages, bottom buttons, prompt, then the key handler, which needs the
 * control lists the earlier steps return. Clicks go straight to MenuManager methods, while
 * GarageKeys gets the same menu for the keyboard. Container, Button and Panel are shared helpers
 * that the page builders call too, so a change to them shows on several pages.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;
using TorqueTown.Platform.Desktop;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The garage screen on its own canvas: the top bar (page title, balance, settings and exit), the
/// tabs, the pages, the buttons along the bottom (back to town; drive, buy or apply) and the key
/// strip, all wired into the MenuManager. The canvas is the garage's dialog for Escape, so while the
/// garage is shown Escape steps back through its pages instead of pausing the world.
/// </summary>
public static class GarageUi
{
    public const int SortingOrder = 20;

    public static readonly Color Drive = new(0.22f, 0.72f, 0.34f);
    public static readonly Color Apply = new(0.2f, 0.5f, 0.9f);
    public static readonly Color Bar = new(0.04f, 0.05f, 0.08f, 0.78f);

    /// <summary>Canvas units kept clear at the top right for the banner advert (320 wide), and a margin.</summary>
    public const float BannerRoom = 336f;

    /// <summary>
    /// Display text only: no key is bound from it, so a changed binding has to be changed here by
    /// hand.
    /// </summary>
    public const string KeyStrip = "LEFT RIGHT  browse   ·   Q E  tabs   ·   ENTER  choose   ·   ESC  back";

    public sealed record Parts(Canvas Canvas, GarageKeys Keys, GarageUiArt Art);

    /// <summary>
    /// The menu's menuVehicles must be filled before this call, because the car page creates one
    /// list entry per vehicle while it builds.
    /// </summary>
    public static Parts Build(MenuManager menu, Transform parent)
    {
        var art = new GarageUiArt();
        var canvas = UiFactory.Canvas("GarageCanvas", SortingOrder);
        canvas.Transform.SetParent(parent, false);
        var root = canvas.Transform;
        // The menu receives both looks of a tab and of a list entry, so it can mark the current
        // one by swapping sprites.
        menu.selected = art.TabSelected;
        menu.notSelected = art.TabNotSelected;
        menu.selectedScroll = art.EntrySelected;
        menu.notSelectedScroll = art.EntryNotSelected;

        TopBar(menu, root, art);
        Tabs(menu, root, art);
        var pages = Container(root, "Pages");
        GarageVehiclePage.Build(menu, pages, art);
        menu.tuningPanel = GarageTuningPage.Build(menu, pages, art);
        // Must come before the customisation pages: their builder gets no parent transform, only
        // the menu, and so depends on the roots stored there by this step.
        CustomizationRoots(menu, pages);
        GarageCustomizationPages.Build(menu, art);
        var settingsControls = GarageSettingsPage.Build(menu, pages, art);
        var exitButtons = GarageDialogs.BuildExit(menu, pages, art);
        BottomButtons(menu, root, art);

        var strip = UiFactory.Label(root, "KeyStrip", KeyStrip, 17f, TextAnchor.MiddleCenter, UiPalette.Muted);
        strip.RectTransform.Place(new(0.5f, 0f), new(0f, 4f), new(900f, 22f), new(0.5f, 0f));

        var promptButtons = GarageDialogs.BuildPrompt(menu, root, art);

        // Added once the settings, exit and prompt builders have run, since it takes the controls
        // each of them returned.
        var keys = canvas.GameObject.AddComponent<GarageKeys>();
        keys.menu = menu;
        keys.settingsControls = settingsControls;
        keys.exitButtons = exitButtons;
        keys.promptButtons = promptButtons;
        keys.focusFrame = FocusFrame(root, art);
        // Escape (and the gamepad's Start) step back through the garage: it is the dialog on top.
        EscapeDialog.On(canvas.GameObject, null).Escape = keys.Back;
        return new Parts(canvas, keys, art);
    }

    /// <summary>
    /// Makes an empty object stretched over its parent, so children anchored to a corner or edge
    /// are placed against the parent's full area.
    /// </summary>
    internal static Transform Container(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go.Transform;
    }

    /// <summary>A button on the garage's rounded shape.</summary>
    internal static Button Button(Transform parent, string name, string label, Color color, GarageUiArt art, float fontSize = 26f)
    {
        // The shape and bold text are applied only if the factory's button has an image target and
        // a text child; otherwise that step is skipped.
        var b = UiFactory.Button(parent, name, label, color, fontSize);
        if (b.TargetGraphic is Image img) img.Texture = art.Button;
        if (b.GetComponentInChildren<Text>(true) is { } t) t.Bold = true;
        return b;
    }

    internal static Image Panel(Transform parent, string name, GarageUiArt art, Color? color = null)
    {
        // Without a colour the palette's panel colour is used; the tuning and performance panels
        // pass their own translucent one.
        var p = UiFactory.Panel(parent, name, color ?? UiPalette.Panel);
        p.Texture = art.Panel;
        return p;
    }

    private static void TopBar(MenuManager menu, Transform root, GarageUiArt art)
    {
        var bar = UiFactory.Panel(root, "TopBar", Bar);
        bar.RaycastTarget = false;
        // Anchored to both top corners, so the width follows the canvas and only the height of 132
        // is fixed.
        bar.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 132f));

        var title = UiFactory.Label(root, "MenuState", MenuManager.CarsTitle, 36f, TextAnchor.MiddleLeft, UiPalette.Accent);
        title.Bold = true;
        title.RectTransform.Place(new(0f, 1f), new(28f, -10f), new(520f, 50f), new(0f, 1f));
        menu.menuState = title;
        var sub = UiFactory.Label(root, "Subtitle", "TORQUE TOWN GARAGE", 16f, TextAnchor.MiddleLeft, UiPalette.Muted);
        sub.RectTransform.Place(new(0f, 1f), new(30f, -58f), new(400f, 22f), new(0f, 1f));

        // The cluster stops short of the top-right corner, where the banner advert stands.
        var exit = Button(root, "Exit", "EXIT", UiPalette.Bad, art, 22f);
        // The cluster is laid out leftwards from BannerRoom by right edges. Exit spans -336 to
        // -446, settings starts 12 further at -458 and ends at -618, and the coin box starts at
        // -634. Widening one button means moving those to its left.
        exit.RectTransform.Place(new(1f, 1f), new(-BannerRoom, -12f), new(110f, 46f), new(1f, 1f));
        exit.OnClick.AddListener(menu.exit);
        var settings = Button(root, "SettingsButton", "SETTINGS", UiPalette.Neutral, art, 22f);
        settings.RectTransform.Place(new(1f, 1f), new(-BannerRoom - 122f, -12f), new(160f, 46f), new(1f, 1f));
        settings.OnClick.AddListener(menu.Settings);

        var coins = UiFactory.Panel(root, "Coins", new Color(0f, 0f, 0f, 0.5f));
        coins.Texture = art.Button;
        coins.RaycastTarget = false;
        coins.RectTransform.Place(new(1f, 1f), new(-BannerRoom - 298f, -12f), new(170f, 46f), new(1f, 1f));
        var coin = UiFactory.Panel(coins.Transform, "CoinIcon", UiPalette.Accent);
        coin.Texture = art.Coin;
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new(0f, 0.5f), new(10f, 0f), new(32f, 32f), new(0f, 0.5f));
        var balance = UiFactory.Label(coins.Transform, "Balance", "", 28f, TextAnchor.MiddleRight);
        balance.Bold = true;
        // Stretched over the coin box but 56 narrower and 12 in from the right: in a box 170 wide
        // the text spans 44 to 158, just clear of the coin, which ends at 42.
        balance.RectTransform.Set(Vector2.Zero, Vector2.One, new(1f, 0.5f), new(-12f, 0f), new(-56f, 0f));
        menu.playerCurrency = [balance];
    }

    /// <summary>
    /// The order of the tabs array matters: the images are handed to the menu's Cars, Rims, Paints,
    /// Decals and Tuning fields by index at the end. Reordering the array alone would tie a field
    /// to the wrong tab, and an added tab would reach no field.
    /// </summary>
    private static void Tabs(MenuManager menu, Transform root, GarageUiArt art)
    {
        (string label, Action press)[] tabs =
        [
            ("CARS", menu.VehicleSelect), ("RIMS", menu.RimsSelect), ("PAINT", menu.PaintSelect),
            ("DECALS", menu.DecalSelect), ("TUNING", menu.TuningSelect),
        ];
        var images = new Image[tabs.Length];
        const float w = 150f, gap = 10f;
        // Centre of the first tab, chosen so the row is centred on the canvas. Five tabs take 5 *
        // 150 + 4 * 10 = 790, so left is -395 + 75 = -320 and the centres fall at -320, -160, 0,
        // 160 and 320.
        float left = -(tabs.Length * w + (tabs.Length - 1) * gap) / 2f + w / 2f;
        for (int i = 0; i < tabs.Length; i++)
        {
            var b = UiFactory.Button(root, "Tab " + tabs[i].label, tabs[i].label, UiPalette.Accent, 22f);
            b.RectTransform.Place(new(0.5f, 1f), new(left + i * (w + gap), -74f), new(w, 46f), new(0.5f, 1f));
            b.OnClick.AddListener(tabs[i].press);
            var img = (Image)b.TargetGraphic!;
            // Every tab starts unselected; none is marked as current here.
            img.Sprite = art.TabNotSelected;
            b.GetComponentInChildren<Text>(true)!.Bold = true;
            images[i] = img;
        }
        (menu.Cars, menu.Rims, menu.Paints, menu.Decals, menu.Tuning) = (images[0], images[1], images[2], images[3], images[4]);
    }

    /// <summary>The roots the rims, paint and decal pages build into.</summary>
    private static void CustomizationRoots(MenuManager menu, Transform pages)
    {
        menu.rimsSelection = Container(pages, "RimsSelection").GameObject;
        menu.paintSelection = Container(pages, "PaintSelection").GameObject;
        menu.decalSelection = Container(pages, "DecalSelection").GameObject;
        // The decal page's painter object is the decal painter itself, when the garage has one.
        menu.paintObject ??= Container(pages, "PaintObject").GameObject;
        menu.toolButtons = Container(pages, "ToolButtons").GameObject;
        // All five start hidden, including a paintObject that was already set before this call.
        foreach (var page in new[] { menu.rimsSelection, menu.paintSelection, menu.decalSelection, menu.paintObject, menu.toolButtons })
            page.SetActive(false);
    }

    private static void BottomButtons(MenuManager menu, Transform root, GarageUiArt art)
    {
        var town = Button(root, "BackToTown", "BACK TO TOWN", UiPalette.Neutral, art, 22f);
        town.RectTransform.Place(new(0f, 0f), new(24f, 30f), new(220f, 60f), new(0f, 0f));
        town.OnClick.AddListener(menu.exitGarage);

        // Drive and Buy occupy the same rectangle in the bottom right corner, so whatever switches
        // them must show only one at a time.
        var drive = Button(root, "Drive", "DRIVE", Drive, art, 30f);
        drive.RectTransform.Place(new(1f, 0f), new(-24f, 30f), new(220f, 70f), new(1f, 0f));
        drive.OnClick.AddListener(menu.Play);
        menu.selectVehicleButton = drive;

        var buy = Button(root, "Buy", "BUY", UiPalette.Accent, art, 30f);
        buy.RectTransform.Place(new(1f, 0f), new(-24f, 30f), new(220f, 70f), new(1f, 0f));
        buy.OnClick.AddListener(menu.Buy);
        menu.buyVehicleButton = buy;

        // Bound by each customisation page to its own apply.
        var apply = Button(root, "Apply", "APPLY", Apply, art, 30f);
        // Sits 8 units above Drive and Buy, which end at 30 + 70 = 100, so it can be shown
        // together with either of them.
        apply.RectTransform.Place(new(1f, 0f), new(-24f, 108f), new(220f, 60f), new(1f, 0f));
        menu.applyButton = apply;
        apply.GameObject.SetActive(false);
    }

    /// <summary>
    /// A single frame serves all controls: it starts hidden and is handed to GarageKeys. It takes
    /// no raycasts, so it can't catch a click meant for the control it surrounds.
    /// </summary>
    private static Image FocusFrame(Transform root, GarageUiArt art)
    {
        var frame = UiFactory.Panel(root, "FocusFrame", UiPalette.Accent);
        frame.Texture = art.Frame;
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        return frame;
    }
}
