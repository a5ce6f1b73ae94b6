/*
 * Builds the menu shown before a run and wires its buttons straight to C_GameManager methods,
 * apart from the lucky wheel, which opens through its own class. Build adds a CrashShopView to the
 * root and gives it the labels, buttons and layout names it works on, while Upgrade creates one
 * upgrade row and fills the matching UpgradeRow of that view. The returned Parts let CrashKeys
 * press these same buttons from the keyboard, so a listener changed here changes both ways of
 * input.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// The crash menu over the car on its start deck: the layout's name, the balance, the car shop
/// (previous and next, the car's name and numbers, BUY or START), the three upgrades with their
/// levels and prices, and the ways out (back to town, skip the layout for a video, the lucky wheel).
/// The top right stays clear for the banner advert.
/// </summary>
public static class CrashMenuUi
{
    /// <summary>
    /// Width kept free at the top right. The balance and the wheel button both end 10 units left of
    /// it, at 346 from the screen's edge.
    /// </summary>
    public const float BannerRoom = 336f;

    /// <summary>
    /// CrashKeys reads the menu only while Root is active, and on Enter it presses Start if that
    /// button is active, otherwise Buy.
    /// </summary>
    public sealed record Parts(GameObject Root, CrashShopView Shop, Button Start, Button Buy, Button Next, Button Previous,
        Button EngineUp, Button BoostUp, Button BonusUp, Button Exit, Button Skip, Button Wheel, Text Cash);

    public static Parts Build(CrashUiKit kit, Transform canvas, C_GameManager game, string[] layoutNames)
    {
        var root = CrashUiKit.Group(canvas, "Main Menu");
        root.Stretch();
        var r = root.Transform;

        // Title and layout, top left.
        var title = CrashUiKit.Label(r, "Title", "CRASH ARENA", 50f, TextAnchor.MiddleLeft, CrashUiKit.Buy, bold: true);
        title.RectTransform.Place(new(0f, 1f), new(28f, -18f), new(520f, 62f), new(0f, 1f));
        var layout = CrashUiKit.Label(r, "Layout", "", 24f, TextAnchor.MiddleLeft, Color.White, bold: true);
        layout.RectTransform.Place(new(0f, 1f), new(30f, -80f), new(620f, 34f), new(0f, 1f));

        // Balance, left of the banner's corner.
        var purse = kit.Box(r, "Balance", CrashUiKit.Panel, new(1f, 1f), new(-BannerRoom - 10f, -18f), new(230f, 56f), new(1f, 1f), 16f);
        purse.RaycastTarget = false;
        kit.Coin(purse.Transform, new(0f, 0.5f), new(30f, 0f), 34f);
        var cash = CrashUiKit.Label(purse.Transform, "Cash", "0", 30f, TextAnchor.MiddleRight, CrashUiKit.Gold, bold: true);
        // Stretched over the 230-wide box, then narrowed by 80 and moved 14 right, so the text
        // runs from 54 to 204 and starts clear of the coin placed at 30.
        cash.RectTransform.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(14f, 0f), new(-80f, 0f));
        game.cashText.Add(cash);

        // The car shop: a card at the bottom middle, with arrows either side.
        var card = kit.Box(r, "Car Card", CrashUiKit.Panel, new(0.5f, 0f), new(0f, 24f), new(520f, 150f), new(0.5f, 0f), 18f);
        var name = CrashUiKit.Label(card.Transform, "Car Name", "", 40f, TextAnchor.MiddleCenter, Color.White, bold: true);
        name.RectTransform.Place(new(0.5f, 1f), new(0f, -10f), new(380f, 50f), new(0.5f, 1f));
        var stats = CrashUiKit.Label(card.Transform, "Car Stats", "", 19f, TextAnchor.MiddleCenter, UiPalette.Muted);
        stats.RectTransform.Place(new(0.5f, 1f), new(0f, -62f), new(500f, 28f), new(0.5f, 1f));
        // The badge and the BUY button share the card's bottom middle (heights 14 to 44 and 10 to
        // 62), so they overlap if both are shown. The shop view gets both.
        var owned = CrashUiKit.Label(card.Transform, "Owned", "OWNED", 20f, TextAnchor.MiddleCenter, UiPalette.Good, bold: true);
        owned.RectTransform.Place(new(0.5f, 0f), new(0f, 14f), new(300f, 30f), new(0.5f, 0f));
        var buy = kit.Button(card.Transform, "Buy", "BUY", CrashUiKit.Buy, new(0.5f, 0f), new(0f, 10f), new(260f, 52f), new(0.5f, 0f), 26f);
        buy.OnClick.AddListener(game.BuyVehicle);
        // The card reaches 260 either side of the middle. An arrow centred at 300 and 64 wide
        // starts at 268, which leaves a gap of 8, so a wider card needs the arrows moved out.
        var previous = kit.Button(r, "Previous", "<", CrashUiKit.Quiet, new(0.5f, 0f), new(-300f, 74f), new(64f, 84f), new(0.5f, 0.5f), 44f);
        previous.OnClick.AddListener(game.PreviousVehicle);
        var next = kit.Button(r, "Next", ">", CrashUiKit.Quiet, new(0.5f, 0f), new(300f, 74f), new(64f, 84f), new(0.5f, 0.5f), 44f);
        next.OnClick.AddListener(game.NextVehicle);

        // START, bottom right.
        var start = kit.Button(r, "Start", "START", CrashUiKit.Go, new(1f, 0f), new(-28f, 28f), new(250f, 96f), new(1f, 0f), 44f);
        // The order matters: SelectVehicle runs first, so that the choice of car is settled before
        // StartGame begins the run.
        start.OnClick.AddListener(() =>
        {
            game.SelectVehicle();
            game.StartGame();
        });

        // The upgrades, on the left.
        var upgrades = kit.Box(r, "Upgrades", CrashUiKit.Panel, new(0f, 0.5f), new(28f, -10f), new(380f, 300f), new(0f, 0.5f), 18f);
        var head = CrashUiKit.Label(upgrades.Transform, "Head", "UPGRADES", 24f, TextAnchor.MiddleLeft, CrashUiKit.Buy, bold: true);
        head.RectTransform.Place(new(0f, 1f), new(20f, -10f), new(300f, 34f), new(0f, 1f));
        // Added before the rows are built, because each Upgrade call fills one of this component's
        // own row objects in place.
        var shop = r.GameObject.AddComponent<CrashShopView>();
        var engineUp = Upgrade(kit, upgrades.Transform, "ENGINE", "drive torque", 0, shop.engine, game.UpgradeEngine);
        var boostUp = Upgrade(kit, upgrades.Transform, "BOOST", "launch push", 1, shop.boost, game.UpgradeBoost);
        var bonusUp = Upgrade(kit, upgrades.Transform, "BONUS", "score multiplier", 2, shop.bonus, game.UpgradeBonus);

        // Ways out and extras, bottom left and right of the top.
        var exit = kit.Button(r, "Exit", "BACK TO TOWN", CrashUiKit.Quiet, new(0f, 0f), new(28f, 28f), new(220f, 56f), new(0f, 0f), 22f);
        exit.OnClick.AddListener(game.Exit);
        // Stacked over the exit button, which ends at 28 + 56 = 84, so starting at 96 leaves a gap
        // of 12.
        var skip = kit.Button(r, "Skip", "SKIP LEVEL", new Color(0.85f, 0.3f, 0.25f), new(0f, 0f), new(28f, 96f), new(220f, 56f), new(0f, 0f), 22f);
        skip.OnClick.AddListener(game.Skip);
        var wheel = kit.Button(r, LuckyWheel.LuckyWheelButton.Name, LuckyWheel.LuckyWheelButton.Label, LuckyWheel.LuckyWheelButton.Purple,
            new(1f, 1f), new(-BannerRoom - 10f, -84f), new(230f, 52f), new(1f, 1f), 22f);
        wheel.OnClick.AddListener(LuckyWheel.LuckyWheelButton.Open);

        // On a dark strip of its own: the run-up's yellow rail runs under this corner of the screen.
        var hintBack = kit.Box(r, "Keys Back", CrashUiKit.Panel, new(0.5f, 0f), new(0f, 0f), new(520f, 24f), new(0.5f, 0f), 8f);
        // The strip fills the 24 units left beneath the car card and matches its width of 520, so
        // raising its height would cover the card's lower edge.
        hintBack.RaycastTarget = false;
        var hint = CrashUiKit.Label(hintBack.Transform, "Keys", "LEFT RIGHT  car   ·   1 2 3  upgrade   ·   ENTER  start", 17f, TextAnchor.MiddleCenter, UiPalette.Muted);
        hint.RectTransform.Stretch();

        shop.game = game;
        shop.carName = name;
        shop.carStats = stats;
        shop.layoutName = layout;
        // Handed over as an object and not as a Button, so the view can show or hide it; that
        // state also decides what Enter does in CrashKeys.
        shop.startButton = start.GameObject;
        shop.buyButton = buy;
        // The search includes inactive children, so the label is found even if it is hidden at
        // this point.
        shop.buyLabel = buy.GetComponentInChildren<Text>(true);
        shop.ownedBadge = owned.GameObject;
        shop.layoutNames = layoutNames;
        return new Parts(root.GameObject, shop, start, buy, next, previous, engineUp, boostUp, bonusUp, exit, skip, wheel, cash);
    }

    /// <summary>
    /// Builds one row of the panel, attaches the press action, and stores the changing widgets
    /// (level, bar, button, price) in the given row object. The button is also returned so that
    /// Build can put it in Parts.
    /// </summary>
    private static Button Upgrade(CrashUiKit kit, Transform panel, string title, string what, int row, CrashShopView.UpgradeRow into, Action press)
    {
        // Rows are 80 apart: row 0 starts at -56, row 1 at -136 and row 2 at -216. The last bar
        // then ends at -216 - 52 - 12 = -280, inside the panel's 300, and a fourth row would need
        // a taller panel.
        float y = -56f - row * 80f;
        var name = CrashUiKit.Label(panel, title, title, 24f, TextAnchor.MiddleLeft, Color.White, bold: true);
        name.RectTransform.Place(new(0f, 1f), new(20f, y), new(150f, 30f), new(0f, 1f));
        var sub = CrashUiKit.Label(panel, title + " What", what, 15f, TextAnchor.MiddleLeft, UiPalette.Muted);
        sub.RectTransform.Place(new(0f, 1f), new(20f, y - 28f), new(180f, 20f), new(0f, 1f));
        var level = CrashUiKit.Label(panel, title + " Level", "LV 0", 20f, TextAnchor.MiddleRight, CrashUiKit.Gold, bold: true);
        // This box (130 to 220) overlaps the title's (20 to 170). They stay apart only because the
        // title is left-aligned and the level right-aligned, so a longer title could run into it.
        // The right edge lines up with the end of the bar below.
        level.RectTransform.Place(new(0f, 1f), new(130f, y), new(90f, 30f), new(0f, 1f));
        into.fill = kit.Bar(panel, title + " Bar", CrashUiKit.Buy, new(0f, 1f), new(20f, y - 52f), new(200f, 12f), new(0f, 1f));
        var button = kit.Button(panel, title + " Upgrade", "", CrashUiKit.Upgrade, new(1f, 1f), new(-18f, y + 2f), new(128f, 62f), new(1f, 1f), 22f);
        button.OnClick.AddListener(press);
        // The button is made with empty text, and that label becomes the price. It is looked up
        // before the UPGRADE caption is added, so the search cannot return the caption instead. A
        // button without any Text would fail on the next line.
        var label = button.GetComponentInChildren<Text>(true)!;
        // The price takes the upper 62% of the button, leaving the lower part to the coin and the
        // caption.
        label.RectTransform.Set(new(0f, 0.38f), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-8f, 0f));
        var coin = kit.Coin(button.Transform, new(0.22f, 0.25f), Vector2.Zero, 16f);
        var up = CrashUiKit.Label(button.Transform, "Up", "UPGRADE", 13f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.85f), bold: true);
        up.RectTransform.Set(new(0.3f, 0f), new(1f, 0.42f), new(0.5f, 0.5f), new(0f, 4f), Vector2.Zero);
        _ = coin;
        into.level = level;
        into.button = button;
        into.price = label;
        return button;
    }
}
