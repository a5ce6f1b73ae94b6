/*
 * Builds the car's health display, repair dialog and wreck notice in code and hands their parts to
 * the components that drive them. Build makes the DamageManager first, then fills its fields as
 * each widget is created; BuildPanel also feeds a RepairPanel and the UIManager, and
 * BuildWreckNotice a WreckNotice. The repair button's click is wired here, while the other buttons
 * are only handed over. GameplayHud.Build has to run first, since its root, UIManager and result
 * panels are used here.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;
using TorqueTown.World;

namespace TorqueTown.Scenes;

/// <summary>
/// The car's health on the open world's interface: the heart and the figure beside the balance, the
/// repair button next to them, the repair panel, and the wreck notice; and the damage manager that
/// runs them.
/// </summary>
public static class DamageHud
{
    /// <summary>The health icon's colour while the car is in good shape.</summary>
    public static readonly Color HealthyColor = new(0.3f, 0.88f, 0.42f, 1f);

    public static DamageManager Build(GameplayHud.Parts hud)
    {
        var r = hud.Root.Transform;
        var managerGo = new GameObject("DamageManager");
        DamageManager manager;
        // The block spans every assignment to the manager's fields, including those in the two
        // helper methods, so that the manager finds them filled when it wakes. A field set after
        // the block would come too late for that.
        using (TorqueTown.Engine.Engine.Current.DeferActivation())
        {
            manager = managerGo.AddComponent<DamageManager>();
            manager.explosionEffect = ExplosionEffect.Template();

            // Health, top left beside the balance.
            var box = UiFactory.Panel(r, "Health", new Color(0f, 0f, 0f, 0.45f));
            // Display only, so it must not catch clicks. The icons laid over buttons further down
            // switch this off for the same reason: a click on the icon has to reach the button
            // beneath.
            box.RaycastTarget = false;
            // Continues the top-left row: the balance ends at 20 + 230 = 250, this box runs from
            // 262 to 438, and the repair button starts at 446. Widening one means moving those
            // after it.
            box.RectTransform.Place(new(0f, 1f), new(262f, -20f), new(176f, 60f), new(0f, 1f));
            var heart = UiFactory.Panel(box.Transform, "HealthIcon", HealthyColor);
            heart.Texture = DamageIcons.Heart();
            heart.RaycastTarget = false;
            heart.RectTransform.Place(new(0f, 0.5f), new(10f, 0f), new(42f, 42f), new(0f, 0.5f));
            var label = UiFactory.Label(box.Transform, "HealthText", "100.0", 34f, TextAnchor.MiddleLeft);
            label.Bold = true;
            // Stretched with its pivot on the left edge: it starts at 60, clear of the heart,
            // which ends at 10 + 42 = 52, and is 176 - 66 = 110 wide.
            label.RectTransform.Set(Vector2.Zero, Vector2.One, new(0f, 0.5f), new(60f, 0f), new(-66f, 0f));
            manager.health = heart;
            manager.healthText = label;

            var open = UiFactory.Button(r, "RepairButton", "", GameplayHud.Accent);
            open.RectTransform.Place(new(0f, 1f), new(446f, -20f), new(60f, 60f), new(0f, 1f));
            var spanner = UiFactory.Panel(open.Transform, "Spanner", Color.White);
            spanner.Texture = DamageIcons.Spanner();
            spanner.RaycastTarget = false;
            spanner.RectTransform.Stretch(8f);
            // The manager is looked up at the click, not captured, and with no instance the click
            // does nothing.
            open.OnClick.AddListener(() => DamageManager.instance?.ShowRepairPanel());

            BuildPanel(hud.Ui, manager, r);
            BuildWreckNotice(manager, hud.Root, r);
        }
        return manager;
    }

    /// <summary>
    /// Assembles the repair dialog and leaves it hidden. Its controls are shared out: RepairPanel
    /// gets the health line, bar and cash button, the manager gets the three buttons, and the
    /// UIManager gets the dialog object itself.
    /// </summary>
    private static void BuildPanel(UIManager ui, DamageManager manager, Transform r)
    {
        var p = UiFactory.Panel(r, "RepairPanel", GameplayHud.Panel);
        // A little above the middle, clear of the key list along the bottom.
        p.RectTransform.Place(new(0.5f, 0.5f), new(0f, 50f), new(640f, 400f));
        var title = UiFactory.Label(p.Transform, "Title", "REPAIR YOUR CAR", 44f, TextAnchor.MiddleCenter, GameplayHud.Accent);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -14f), new(-40f, 70f));
        var panel = p.GameObject.AddComponent<RepairPanel>();
        // The array takes the two references as they stand now, so a result panel replaced in the
        // UIManager later would not be noticed here.
        panel.standsInFor = new[] { ui.completePanel, ui.failPanel };

        var line = UiFactory.Label(p.Transform, "HealthLine", "", 30f, TextAnchor.MiddleCenter, new Color(0.85f, 0.87f, 0.92f));
        line.RectTransform.Place(new(0.5f, 1f), new(0f, -118f), new(560f, 44f), new(0.5f, 0.5f));
        panel.healthLine = line;
        var track = UiFactory.Panel(p.Transform, "HealthTrack", new Color(0.2f, 0.22f, 0.27f));
        track.RaycastTarget = false;
        track.RectTransform.Place(new(0.5f, 1f), new(0f, -166f), new(480f, 24f), new(0.5f, 0.5f));
        var bar = UiFactory.Panel(track.Transform, "HealthBar", GameplayHud.Good);
        bar.RaycastTarget = false;
        // Inset by 3 on each side, the bar is 474 by 18 inside the 480 by 24 track, which shows as
        // a rim and as the empty part when the fill drops.
        bar.RectTransform.Stretch(3f);
        bar.Type = ImageType.Filled;
        panel.healthBar = bar;

        var cash = UiFactory.Button(p.Transform, "CashRepair", RepairPanel.CashText, GameplayHud.Accent, 28f);
        // The two repair buttons sit 150 either side of the centre and are 270 wide, so they leave
        // a gap of 30 between them and 35 to the dialog's edges.
        cash.RectTransform.Place(new(0.5f, 0f), new(-150f, 104f), new(270f, 84f), new(0.5f, 0f));
        var coin = UiFactory.Panel(cash.Transform, "Coin", new Color(1f, 0.85f, 0.2f));
        coin.Texture = UiShapes.Disc(32);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new(1f, 0.5f), new(-14f, 0f), new(26f, 26f), new(1f, 0.5f));
        panel.cashButton = cash;
        // Finds the caption the factory made for the button. The coin added just before is an
        // image, so it does not get in the way; a second text under this button could.
        panel.cashLabel = cash.GetComponentInChildren<Text>();
        manager.cashRepair = cash;

        var video = UiFactory.Button(p.Transform, "RewardedRepair", "FREE REPAIR", GameplayHud.Good, 28f);
        video.RectTransform.Place(new(0.5f, 0f), new(150f, 104f), new(270f, 84f), new(0.5f, 0f));
        AdMark(video.Transform);
        manager.rewardedRepair = video;

        var close = UiFactory.Button(p.Transform, "CloseRepairPanel", "LATER", new Color(0.3f, 0.32f, 0.38f), 24f);
        close.RectTransform.Place(new(0.5f, 0f), new(0f, 28f), new(200f, 56f), new(0.5f, 0f));
        manager.closeRepairPanel = close;

        // The world waits while the player decides; Escape closes the panel.
        p.GameObject.AddComponent<settimescale>();
        EscapeDialog.On(p.GameObject, close);
        // Hidden while activation is still deferred, so that settimescale does not hold the world
        // during the build.
        p.GameObject.SetActive(false);
        ui.repairPanel = p.GameObject;
    }

    private static void BuildWreckNotice(DamageManager manager, GameObject root, Transform r)
    {
        var n = UiFactory.Panel(r, "WreckNotice", new Color(0.07f, 0.08f, 0.12f, 0.8f));
        n.RectTransform.Place(new(0.5f, 0f), new(0f, 190f), new(520f, 130f), new(0.5f, 0f));
        var words = UiFactory.Label(n.Transform, "Text", "CAR DESTROYED", 36f, TextAnchor.MiddleCenter, GameplayHud.Bad);
        words.Bold = true;
        // The text fills the strip from 72 to 124 above the notice's lower edge, and the button
        // below ends at 12 + 60 = 72, so the two meet without overlapping.
        words.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -6f), new(-20f, 52f));
        var again = UiFactory.Button(n.Transform, "RewardedRepair2", "REPAIR FOR FREE", GameplayHud.Good, 26f);
        again.RectTransform.Place(new(0.5f, 0f), new(0f, 12f), new(300f, 60f), new(0.5f, 0f));
        AdMark(again.Transform);
        manager.rewardedRepair2 = again;
        n.GameObject.SetActive(false);
        // The component goes on the interface root, not on the notice, because the notice starts
        // switched off and something active has to bring it up.
        root.AddComponent<WreckNotice>().notice = n.GameObject;
    }


    /// <summary>The small play mark that says a button shows a video.</summary>
    private static void AdMark(Transform button)
    {
        var mark = UiFactory.Panel(button, "AdIcon", Color.White);
        mark.Texture = DamageIcons.Play(32);
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new(1f, 1f), new(-6f, -6f), new(24f, 24f), new(1f, 1f));
    }
}
