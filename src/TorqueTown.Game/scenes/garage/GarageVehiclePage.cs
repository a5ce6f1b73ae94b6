/*
 * Builds the car page and stores its controls in the MenuManager, which receives the arrow and
 * entry clicks. The name, arrows, padlock and car list sit under the page's own root, but the
 * price and the performance panel hang from the shared pages container, so hiding the car page
 * does not hide them. The car list follows menu.menuVehicles by index, and that array must be
 * filled before Build runs. Names, price and stat bars start blank or empty.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The car page: the browse arrows either side, the car's name, price and padlock, the row of
/// every garage car along the bottom, and the performance panel with its four stat bars.
/// </summary>
public static class GarageVehiclePage
{
    /// <summary>
    /// The order is fixed by Stats, which gives the bars to the menu's speed, accel, handling and
    /// nitro fields by index.
    /// </summary>
    public static readonly string[] StatNames = ["SPEED", "ACCELERATION", "HANDLING", "NITRO"];

    public static void Build(MenuManager menu, Transform pages, GarageUiArt art)
    {
        var page = GarageUi.Container(pages, "VehicleSelection");
        menu.vehicleSelection = page.GameObject;

        // The arrows flank the car's name: "<  Hatchback  >".
        menu.prevArrow = Arrow(page, "PrevArrow", art.ArrowLeft, new(0.5f, 0f), new(-390f, 160f), menu.PreviousArrow);
        menu.nextArrow = Arrow(page, "NextArrow", art.ArrowRight, new(0.5f, 0f), new(390f, 160f), menu.NextArrow);

        var name = UiFactory.Label(page, "VehicleName", "", 48f, TextAnchor.MiddleCenter, Color.White);
        name.Bold = true;
        name.RectTransform.Place(new(0.5f, 0f), new(0f, 172f), new(700f, 60f), new(0.5f, 0.5f));
        menu.vehicleName = name;
        // The price belongs to every page that sells something (cars, rims, paint, decals).
        var price = UiFactory.Label(pages, "ItemPrice", "", 30f, TextAnchor.MiddleCenter, UiPalette.Accent);
        price.Bold = true;
        price.RectTransform.Place(new(0.5f, 0f), new(0f, 128f), new(500f, 40f), new(0.5f, 0.5f));
        menu.itemPrice = price;
        var padlock = UiFactory.Panel(page, "Locked", UiPalette.Accent);
        padlock.Texture = art.Padlock;
        padlock.RaycastTarget = false;
        padlock.RectTransform.Place(new(0.5f, 0f), new(0f, 232f), new(44f, 55f), new(0.5f, 0.5f));
        menu.locked = padlock;

        CarList(menu, page, art);
        Stats(menu, pages, art);
    }

    /// <summary>
    /// Turns a plain image into a button: the picture is also the target graphic, so it is both
    /// what is drawn and what the button tints.
    /// </summary>
    private static Button Arrow(Transform page, string name, Engine.Rendering.Texture2D texture, Vector2 anchor, Vector2 pos, Action press)
    {
        var img = UiFactory.Panel(page, name, new Color(1f, 1f, 1f, 0.85f));
        img.Texture = texture;
        img.RectTransform.Place(anchor, pos, new(46f, 76f), new(0.5f, 0.5f));
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(press);
        return b;
    }

    /// <summary>One entry per garage car, with a padlock on the locked ones; pressing one shows that car.</summary>
    private static void CarList(MenuManager menu, Transform page, GarageUiArt art)
    {
        int n = menu.menuVehicles.Length;
        const float w = 118f, gap = 8f;
        // Centre of the first entry, so that the row is centred for any number of cars. Three cars
        // take 3 * 118 + 2 * 8 = 370, so left is -185 + 59 = -126 and the centres fall at -126, 0
        // and 126.
        float left = -(n * w + (n - 1) * gap) / 2f + w / 2f;
        var entries = new Image[n];
        var locks = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            // A copy for the click handler: a for loop has one shared variable, so capturing i
            // itself would make every entry pass n once the loop has ended.
            int index = i;
            var img = UiFactory.Panel(page, "Car " + menu.menuVehicles[i].name, UiPalette.Neutral);
            img.Sprite = art.EntryNotSelected;
            img.RectTransform.Place(new(0.5f, 0f), new(left + i * (w + gap), 30f), new(w, 62f), new(0.5f, 0f));
            var b = img.GameObject.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.AddListener(() => menu.selectPlayer(index));
            var label = UiFactory.Label(img.Transform, "Name", menu.menuVehicles[i].name, 18f, TextAnchor.MiddleCenter, Color.White);
            label.Bold = true;
            label.RectTransform.Stretch(4f);
            var mark = UiFactory.Panel(img.Transform, "Lock", UiPalette.Accent);
            mark.Texture = art.Padlock;
            // Lets a click on the padlock through to the entry beneath it.
            mark.RaycastTarget = false;
            mark.RectTransform.Place(new(1f, 1f), new(-5f, -5f), new(14f, 18f), new(1f, 1f));
            entries[i] = img;
            // Every entry gets a padlock here, whatever the car's state; showing or hiding it is
            // left to CarListLocks, which gets this array in vehicle order.
            locks[i] = mark.GameObject;
        }
        menu.carButtons = entries;
        // The padlocks follow the unlocks as they happen.
        var marks = page.GameObject.AddComponent<CarListLocks>();
        marks.menu = menu;
        marks.locks = locks;
    }

    private static void Stats(MenuManager menu, Transform pages, GarageUiArt art)
    {
        var panel = GarageUi.Panel(pages, "VehicleStats", art, new Color(0.04f, 0.05f, 0.08f, 0.72f));
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new(0f, 0.5f), new(24f, 20f), new(330f, 236f), new(0f, 0.5f));
        menu.vehicleStats = panel.GameObject;
        var title = UiFactory.Label(panel.Transform, "Title", "PERFORMANCE", 20f, TextAnchor.MiddleLeft, UiPalette.Muted);
        title.Bold = true;
        title.RectTransform.Place(new(0f, 1f), new(20f, -14f), new(290f, 28f), new(0f, 1f));
        var bars = new Image[StatNames.Length];
        for (int i = 0; i < StatNames.Length; i++)
        {
            // Each stat takes 44 units: a caption, then its track 22 below. The fourth starts at
            // -188 and its track ends at -222, which leaves 14 units of the 236 high panel, so a
            // fifth stat needs a taller one.
            float y = -56f - i * 44f;
            var label = UiFactory.Label(panel.Transform, StatNames[i] + "Label", StatNames[i], 17f, TextAnchor.MiddleLeft, Color.White);
            label.RectTransform.Place(new(0f, 1f), new(20f, y), new(290f, 22f), new(0f, 1f));
            var track = UiFactory.Panel(panel.Transform, StatNames[i] + "Track", UiFactory.TrackColor);
            track.RaycastTarget = false;
            track.RectTransform.Place(new(0f, 1f), new(20f, y - 22f), new(290f, 12f), new(0f, 1f));
            var fill = UiFactory.Panel(track.Transform, "Fill", UiPalette.Accent);
            fill.RaycastTarget = false;
            fill.RectTransform.Stretch();
            // The fill covers the whole track and is cut off from one side by FillAmount, a
            // fraction from 0 to 1, so a bar's value changes without resizing. Zero keeps it empty
            // until a car's figures are set.
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            bars[i] = fill;
        }
        (menu.speed, menu.accel, menu.handling, menu.nitro) = (bars[0], bars[1], bars[2], bars[3]);
    }
}
