/*
 * Adds three promotions to the pause screen: a button that opens a scrolling page of apps, and two
 * side panels that show a single app each. Build creates the widgets, gives every MoreAppsListView
 * a place for its entries and a function that makes them, and points three handlers at the same
 * descriptor address. The page uses PageEntry for its cards, while SingleAppPanel builds both side
 * panels with PanelEntry. The page has its own canvas, but the button and the side panels belong
 * to the pause panel and show or hide with it.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.CrossPromo;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;

namespace TorqueTown.Scenes.MoreApps;

/// <summary>
/// The maker's other apps on the pause screen: a MORE GAMES button opening the list page, a
/// native-advert-style card at the left and a rectangle panel at the right, each showing one app
/// at a time. All three read the descriptor named in content/settings/more-apps.json.
/// </summary>
public static class MoreAppsUi
{
    public sealed record Parts(MoreAppsHandler List, MoreAppsHandlerNativeAds Native, MoreAppsHandlerRectangle Rectangle,
        GameObject Page, Button MoreAppsButton, RandomActivationNative NativeCycle, RandomActivationRectangle RectangleCycle);

    /// <summary>
    /// Height of the scrolling row. The remaining 230 of the 560 high box holds the title above it
    /// and the BACK button below.
    /// </summary>
    private const float ListHeight = 330f;

    /// <summary>
    /// Needs a pause menu whose Panel already exists, as the button and both side panels are
    /// attached to it.
    /// </summary>
    public static Parts Build(PauseMenu pause, MoreAppsSettings settings)
    {
        // The page, on its own canvas over the pause screen.
        var canvas = UiFactory.Canvas("MoreAppsCanvas", sortingOrder: 45);
        var page = UiFactory.Panel(canvas.Transform, "MoreAppsPage", new Color(0.02f, 0.03f, 0.05f, 0.85f));
        page.RectTransform.Stretch();
        // Opaque, so the pause screen's keys do not show through the apps.
        var box = UiFactory.Panel(page.Transform, "Box", new Color(0.07f, 0.08f, 0.12f, 1f));
        box.Texture = UiShapes.Rounded(480, 280, 10);
        box.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(960f, 560f));
        var title = UiFactory.Label(box.Transform, "Title", "MORE GAMES FROM OUR GARAGE", 44f, TextAnchor.MiddleCenter, UiPalette.Accent);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -20f), new(0f, 70f));
        var scroll = UiFactory.ScrollList(box.Transform, "AppList", new Color(0f, 0f, 0f, 0.25f));
        // The sizes are relative to the stretched box: 960 - 60 = 900 wide and 560 + (330 - 560) =
        // 330 high. The 560 repeats the box height above, so the two must change together.
        scroll.RectTransform.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0f, 0f), new(-60f, ListHeight - 560f));
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var content = scroll.Content!;
        // The row hangs from the list's top-left corner and runs its full height, so each card sits in the middle of it.
        content.SizeDelta = new(0f, ListHeight);
        // Reuses a layout group that the scroll list may already have put on its content, so that
        // two never arrange the same cards.
        var layout = content.GameObject.GetComponent<LayoutGroup>() ?? content.GameObject.AddComponent<LayoutGroup>();
        layout.Direction = LayoutDirection.Horizontal;
        // Cards are 200 wide. With 16 of padding at each end, three need 680 and fit in the 900
        // wide list; four need 904, so from there the row is wider than its view.
        layout.Spacing = 24f;
        layout.Padding = 16f;
        layout.ExpandCross = false;
        var close = UiFactory.Button(box.Transform, "Close", "BACK", UiPalette.Neutral, 28f);
        close.RectTransform.Place(new(0.5f, 0f), new(0f, 28f), new(260f, 64f), new(0.5f, 0f));
        close.OnClick.AddListener(() => page.GameObject.SetActive(false));
        // Escape gets the same BACK button, so both ways of leaving only hide the page and keep
        // its entries.
        EscapeDialog.On(page.GameObject, close);
        page.GameObject.SetActive(false);

        // Lives on the scroll content itself, so the cards made by PageEntry become the children
        // that the layout group lines up.
        var listView = content.GameObject.AddComponent<MoreAppsListView>();
        listView.content = content.Transform;
        listView.itemTemplate = PageEntry;

        // The button on the pause screen, shown while the page has entries.
        var pauseBox = pause.Panel.Transform.Find("Box") ?? pause.Panel.Transform;
        // Goes into the pause panel's Box, or straight onto the panel if no child has that name.
        // Anchor and pivot are both the top right corner, so the position is an inset of 18 and
        // 22.
        var more = UiFactory.Button(pauseBox, "MoreAppsButton", "MORE GAMES", new Color(0.2f, 0.5f, 0.9f), 22f);
        more.RectTransform.Place(new(1f, 1f), new(-18f, -22f), new(180f, 50f), new(1f, 1f));
        more.OnClick.AddListener(() => page.GameObject.SetActive(true));

        // The handler gets an object outside the page, so hiding the page does not switch it off.
        var handlers = new GameObject("MoreApps");
        var list = handlers.AddComponent<MoreAppsHandler>();
        list.configFileUrl = settings.Url;
        list.listView = listView;
        list._moreAppsBtn = more.GameObject;

        // Each panel's list goes to the cycling component on that panel. The two handlers made
        // further down receive only the address.
        var (native, nativeList) = SingleAppPanel(pause.Panel.Transform, "NativeCP", new(-520f, 0f), new(220f, 330f), "SPONSORED");
        var nativeCycle = native.AddComponent<RandomActivationNative>();
        nativeCycle.masControllerNative = nativeList;
        var (rect, rectList) = SingleAppPanel(pause.Panel.Transform, "RectangleCP", new(520f, 0f), new(220f, 330f), "TRY ALSO");
        var rectCycle = rect.AddComponent<RandomActivationRectangle>();
        rectCycle.masControllerRectangle = rectList;

        var nativeHandler = new GameObject("MoreAppsNative").AddComponent<MoreAppsHandlerNativeAds>();
        nativeHandler.configFileUrl = settings.Url;
        var rectHandler = new GameObject("MoreAppsRectangle").AddComponent<MoreAppsHandlerRectangle>();
        rectHandler.configFileUrl = settings.Url;
        return new Parts(list, nativeHandler, rectHandler, page.GameObject, more, nativeCycle, rectCycle);
    }

    /// <summary>
    /// Builds a framed panel with a tag line and an empty slot for one app, and returns the panel
    /// with the list that fills the slot.
    /// </summary>
    private static (GameObject panel, MoreAppsListView list) SingleAppPanel(Transform parent, string name, Vector2 at, Vector2 size, string label)
    {
        var panel = UiFactory.Panel(parent, name, new Color(0.96f, 0.96f, 0.94f, 0.97f));
        panel.RectTransform.Place(new(0.5f, 0.5f), at, size);
        var tag = UiFactory.Label(panel.Transform, "Tag", label, 16f, TextAnchor.MiddleLeft, new Color(0.45f, 0.45f, 0.5f));
        tag.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -4f), new(-20f, 24f));
        var slot = new GameObject("Slot");
        // In a 220 by 330 panel the slot is 204 by 290. Shifted down by 12, it starts 32 below the
        // top, just under the tag that ends at 28.
        slot.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0f, -12f), new(-16f, -40f));
        slot.Transform.SetParent(panel.Transform, false);
        var list = slot.AddComponent<MoreAppsListView>();
        list.content = slot.Transform;
        list.itemTemplate = PanelEntry;
        var chrome = panel.GameObject.AddComponent<SingleAppPanelChrome>();
        chrome.list = list;
        // The background and the tag make up the frame; the slot is left out because its content
        // belongs to the list.
        chrome.chrome = [panel, tag];
        return (panel.GameObject, list);
    }

    /// <summary>An app on the list page: its icon, its name and a GET button to its store page.</summary>
    private static GameObject PageEntry(Transform parent, ItemContainer item)
    {
        // The whole card is the button, with an empty caption because it carries its own labels;
        // GET is only a label on it.
        var card = UiFactory.Button(parent, item.appName, "", new Color(0.14f, 0.16f, 0.22f), 20f);
        // Sets the size alone, since the layout group decides the position.
        card.RectTransform.SizeDelta = new(200f, 250f);
        var icon = UiFactory.Panel(card.Transform, "Icon", Color.White);
        icon.Sprite = item.sprite;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new(0.5f, 1f), new(0f, -16f), new(140f, 140f), new(0.5f, 1f));
        var name = UiFactory.Label(card.Transform, "Title", item.appName, 22f);
        name.Bold = true;
        name.RectTransform.Place(new(0.5f, 0f), new(0f, 52f), new(190f, 40f), new(0.5f, 0f));
        var get = UiFactory.Label(card.Transform, "Get", "GET", 22f, TextAnchor.MiddleCenter, UiPalette.Good);
        get.Bold = true;
        get.RectTransform.Place(new(0.5f, 0f), new(0f, 14f), new(190f, 34f), new(0.5f, 0f));
        // An entry without an action still gets its card, but a click on it does nothing.
        if (item.btnAction is { } a) card.OnClick.AddListener(a);
        return card.GameObject;
    }

    /// <summary>An app on a single-app panel: icon, name and an INSTALL button filling the panel.</summary>
    private static GameObject PanelEntry(Transform parent, ItemContainer item)
    {
        // A clear button stretched over the slot takes the clicks for the whole entry. The icon
        // and the INSTALL plate are not raycast targets, so a press on them reaches it.
        var card = UiFactory.Button(parent, item.appName, "", Color.Clear, 20f);
        card.RectTransform.Stretch();
        var icon = UiFactory.Panel(card.Transform, "Icon", Color.White);
        icon.Sprite = item.sprite;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new(0.5f, 1f), new(0f, -6f), new(150f, 150f), new(0.5f, 1f));
        var name = UiFactory.Label(card.Transform, "Title", item.appName, 22f, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.14f));
        name.Bold = true;
        name.RectTransform.Place(new(0.5f, 0f), new(0f, 74f), new(200f, 56f), new(0.5f, 0f));
        var install = UiFactory.Panel(card.Transform, "Install", UiPalette.Good);
        install.RaycastTarget = false;
        install.RectTransform.Place(new(0.5f, 0f), new(0f, 10f), new(170f, 52f), new(0.5f, 0f));
        UiFactory.Label(install.Transform, "Text", "INSTALL", 22f).RectTransform.Stretch();
        if (item.btnAction is { } a) card.OnClick.AddListener(a);
        return card.GameObject;
    }
}
