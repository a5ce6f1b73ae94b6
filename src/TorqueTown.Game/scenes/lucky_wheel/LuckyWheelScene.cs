/*
 * Assembles the lucky wheel overlay and wires it to a MiniGameController, which runs the game
 * itself. Build switches the canvas off, fills the controller's fields from the wheel file and
 * through four helpers, then switches the canvas on so that the controller wakes with everything
 * in place. The helpers share no state but the controller: each creates its widgets under the root
 * and stores the ones the controller needs. Later siblings draw over earlier ones, so the order of
 * the helper calls is also the stacking order.
 */
using System.Numerics;
using FortuneWheel;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;

namespace TorqueTown.Scenes.LuckyWheel;

/// <summary>
/// Builds the "LuckyWheel" scene: a dimmed screen over whatever runs beneath, the counters bar, the
/// wheel with its segments from content, its rim, hub and pointer, the header naming the prize
/// under the pointer, the spin and close buttons, the prize popup and the confetti.
/// </summary>
public sealed class LuckyWheelScene(WheelFile file)
{
    /// <summary>
    /// Diameter of the wheel in canvas units. The shadow, the rim and the pointer's height are
    /// worked out from it, but the side panel's position is not, so a bigger wheel needs that
    /// checked too.
    /// </summary>
    public const float WheelSize = 500f;
    /// <summary>
    /// Height of one counter row, including the 4 units that separate it from the next.
    /// </summary>
    private const float CounterRow = 56f;
    private static readonly Color Gold = new(0.98f, 0.78f, 0.22f);
    private static readonly Color Panel = new(0.08f, 0.07f, 0.14f, 0.96f);

    /// <summary>
    /// Does all its work in the call and returns null, as there are no steps left to run
    /// afterwards. The rim has to wait until after activation, while everything else must come
    /// before it.
    /// </summary>
    public IEnumerable<float>? Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("LuckyWheelCanvas", sortingOrder: 200);
        var go = canvas.GameObject;
        // Everything is wired before the controller wakes: it builds the wheel from these.
        go.SetActive(false);
        var root = canvas.Transform;
        var dim = UiFactory.Panel(root, "Dim", new Color(0.02f, 0.02f, 0.05f, 0.72f));
        dim.RectTransform.Stretch(); // also keeps clicks off the game beneath

        var game = go.AddComponent<MiniGameController>();
        game.PiecesOfWheel = file.Pieces();
        game.turnCost = file.TurnCost;
        game.controlResultReward = file.ControlResultReward;
        // Draws one icon per reward category and keeps it twice: in an array for the controller,
        // and in a dictionary for lookups by category here and in BuildCounters. Both share the
        // same sprite.
        var kinds = Enum.GetValues<RewardEnum>();
        game.categoryIcons = new CategoryIcons[kinds.Length];
        var icons = new Dictionary<RewardEnum, Sprite>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var sprite = Sprite.Create(WheelArt.Icon(kinds[i]));
            icons[kinds[i]] = sprite;
            game.categoryIcons[i] = new CategoryIcons { category = kinds[i], rewardIcon = sprite };
        }
        // Gives each segment its category's icon as the confetti texture. The dictionary covers
        // every defined RewardEnum value, so the lookup throws only for a number outside the enum.
        foreach (var p in game.PiecesOfWheel) p.confetiIcon = icons[p.rewardCategory].Texture;

        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        // The controller gets a plain action and needs to know nothing of the audio source or the
        // clip.
        game.winSound = () => audio.PlayOneShot(WheelArt.Win, 0.8f);

        // The popup is built after the wheel and the side panel so that it covers both, and the
        // confetti comes last so that it falls in front of the popup.
        BuildCounters(root, game, icons);
        BuildWheel(root, game);
        BuildSide(root, game);
        BuildPopup(root, game);

        var confetti = new GameObject("Confetti");
        confetti.AddComponent<RectTransform>().Stretch();
        confetti.Transform.SetParent(root, false);
        game.confetiEffect = confetti.AddComponent<WheelConfetti>();

        // Escape takes the prize on show, or else closes the wheel, never the pause menu beneath it.
        var escape = EscapeDialog.On(go, null);
        // The return value says whether the key was used. With no popup showing, a close button
        // that is missing or not interactable gives false and nothing is pressed.
        escape.Escape = () =>
        {
            if (game.popupPanel is { ActiveSelf: true }) { game.ClaimReward(); return true; }
            return game.closeButton is { } c && c.IsInteractable() && c.Press();
        };
        // Wakes the controller. From here on it may read any field set above, so a new field it
        // needs at start must be assigned before this call.
        go.SetActive(true);
        // The rim turns with the wheel, its pegs between the segments; added after the segments so it draws over them.
        var rim = UiFactory.Panel(game.wheelParent!, "Rim", Color.White);
        // Uses the same segment count as the wedge art, so pegs and segments agree. The rim is 530
        // across on a 500 wheel and so reaches 15 past the edge all round.
        rim.Sprite = Sprite.Create(WheelArt.Rim(512, game.PiecesOfWheel.Length));
        rim.RaycastTarget = false;
        rim.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(WheelSize + 30f, WheelSize + 30f));
        return null;
    }

    /// <summary>
    /// Builds one row per currency, each an icon and an amount, and hands the amount label to the
    /// controller and the whole row to the profile controller.
    /// </summary>
    private static void BuildCounters(Transform root, MiniGameController game, Dictionary<RewardEnum, Sprite> icons)
    {
        // A column at the left of the wheel: the top edge stays clear for the gameplay banner.
        var bar = UiFactory.Panel(root, "Counters", new Color(0f, 0f, 0f, 0.55f));
        // The 8 is the number of rows in the order table below and must change with it. Eight rows
        // give 16 + 8 * 56 = 464; the last row starts 8 + 7 * 56 = 400 down and ends at 452,
        // inside the bar.
        bar.RectTransform.Place(new(0f, 0.5f), new(10f, -40f), new(192f, 16f + 8 * CounterRow), new(0f, 0.5f));
        var profile = bar.GameObject.AddComponent<UIProfileController>();
        // Pairs the two enums by hand and fixes the order from top to bottom. A new currency needs
        // an entry here, a case in the switch below and a taller bar.
        var order = new (UIProfileController.ProfileKind kind, RewardEnum reward)[]
        {
            (UIProfileController.ProfileKind.Gold, RewardEnum.Gold), (UIProfileController.ProfileKind.Energy, RewardEnum.Energy),
            (UIProfileController.ProfileKind.Life, RewardEnum.Life), (UIProfileController.ProfileKind.Gem1, RewardEnum.Gem1),
            (UIProfileController.ProfileKind.Gem2, RewardEnum.Gem2), (UIProfileController.ProfileKind.Gem3, RewardEnum.Gem3),
            (UIProfileController.ProfileKind.Gem4, RewardEnum.Gem4), (UIProfileController.ProfileKind.Money, RewardEnum.Money),
        };
        for (int i = 0; i < order.Length; i++)
        {
            var cell = UiFactory.Panel(bar.Transform, order[i].kind.ToString(), Color.Clear);
            cell.RaycastTarget = false;
            cell.RectTransform.Place(new(0.5f, 1f), new(0f, -8f - i * CounterRow), new(174f, CounterRow - 4f), new(0.5f, 1f));
            var icon = UiFactory.Panel(cell.Transform, "Icon", Color.White);
            icon.Sprite = icons[order[i].reward];
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new(0f, 0.5f), new(0f, 0f), new(46f, 46f), new(0f, 0.5f));
            var label = UiFactory.Label(cell.Transform, "Amount", "0", 28f, TextAnchor.MiddleLeft);
            label.Bold = true;
            // Starts 52 from the left, which clears the 46 wide icon by 6, and takes the rest of
            // the 174 wide cell.
            label.RectTransform.Set(Vector2.Zero, Vector2.One, new(0f, 0.5f), new(52f, 0f), new(-52f, 0f));
            // Money is handled by the default case, so a category added to the table without its
            // own case would replace the money label.
            switch (order[i].reward)
            {
                case RewardEnum.Gold: game.totalGoldText = label; break;
                case RewardEnum.Energy: game.totalEnergyText = label; break;
                case RewardEnum.Life: game.totalLifeText = label; break;
                case RewardEnum.Gem1: game.totalGem1Text = label; break;
                case RewardEnum.Gem2: game.totalGem2Text = label; break;
                case RewardEnum.Gem3: game.totalGem3Text = label; break;
                case RewardEnum.Gem4: game.totalGem4Text = label; break;
                default: game.totalMoneyText = label; break;
            }
            // Registers the whole cell rather than the label, so the icon and the amount are
            // treated as one element.
            profile.UIProfileElements.Add(new UIProfileController.UIProfileElement { kind = order[i].kind, element = cell.GameObject });
        }
    }

    /// <summary>
    /// Builds the shadow, the turning wheel, the hub and the pointer around one shared centre. Only
    /// the wheel object is meant to turn; the hub and the pointer are children of the root and stay
    /// still.
    /// </summary>
    private static void BuildWheel(Transform root, MiniGameController game)
    {
        int n = game.PiecesOfWheel.Length;
        var size = new Vector2(WheelSize, WheelSize);
        // Shifted left to make room for the side panel: the wheel spans -400 to 100 across, its
        // rim reaches 115, and the side panel begins at 170.
        var centre = new Vector2(-150f, -40f);
        var back = UiFactory.Panel(root, "WheelShadow", new Color(0f, 0f, 0f, 0.5f));
        back.Sprite = Sprite.Create(UiShapes.Disc(256, 0f));
        back.RaycastTarget = false;
        back.RectTransform.Place(new(0.5f, 0.5f), centre + new Vector2(6f, -8f), size + new Vector2(24f, 24f));

        var wheelGo = new GameObject("Wheel");
        wheelGo.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), centre, size);
        wheelGo.Transform.SetParent(root, false);
        game.wheelParent = wheelGo.Transform;

        // One sprite cut for n segments, made once and shared by every piece the template creates.
        var wedge = Sprite.Create(WheelArt.Wedge(512, n));
        // A function rather than a ready object, because the controller makes the pieces. Each
        // piece is as large as the wheel and has the same centre, so turning it is enough to bring
        // its wedge into place. The icon and the amount also start at the centre and are not
        // spread along the wedge here.
        game.pieceTemplate = parent =>
        {
            var bg = UiFactory.Panel(parent, "Piece", Color.White);
            bg.Sprite = wedge;
            bg.RaycastTarget = false;
            bg.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, size);
            var piece = bg.GameObject.AddComponent<PieceObject>();
            piece.backgroundImage = bg;
            piece.rewardIcon = UiFactory.Panel(bg.Transform, "Icon", Color.White);
            piece.rewardIcon.RaycastTarget = false;
            piece.rewardIcon.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(70f, 70f));
            piece.rewardAmount = UiFactory.Label(bg.Transform, "Amount", "", 30f, TextAnchor.MiddleCenter);
            piece.rewardAmount.Bold = true;
            piece.rewardAmount.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(110f, 40f));
            return piece;
        };

        var hub = UiFactory.Panel(root, "Hub", Color.White);
        hub.Sprite = Sprite.Create(WheelArt.Hub(128));
        hub.RaycastTarget = false;
        hub.RectTransform.Place(new(0.5f, 0.5f), centre, new(90f, 90f));

        // The pivot sits 280 above the wheel's centre. With 0.68 of the 90 height below it, the
        // tip lies about 61 lower, near 219, and so reaches some 31 units inside the wheel's edge
        // at 250.
        var pointerGo = UiFactory.Panel(root, "Stopper", Color.White);
        pointerGo.Sprite = Sprite.Create(WheelArt.Pointer(128));
        pointerGo.RaycastTarget = false;
        // Pivot at the drop's round head, so a knock swings its point.
        pointerGo.RectTransform.Place(new(0.5f, 0.5f), centre + new Vector2(0f, WheelSize / 2f + 30f), new(70f, 90f), new(0.5f, 0.68f));
        // The stopper gets the wheel to follow and its own rectangle to swing, with a separate
        // audio source so that ticks do not share the one used for the win sound.
        var stopper = pointerGo.GameObject.AddComponent<Stopper>();
        stopper.wheel = wheelGo.Transform;
        stopper.pointer = pointerGo.RectTransform;
        var tick = pointerGo.GameObject.AddComponent<AudioSource>();
        tick.PlayOnAwake = false;
        stopper.tickSource = tick;
        stopper.tickClip = WheelArt.Tick;
    }

    /// <summary>
    /// Builds the panel right of the wheel: the header, the spin button with its price, and the
    /// close button.
    /// </summary>
    private static void BuildSide(Transform root, MiniGameController game)
    {
        var side = UiFactory.Panel(root, "Side", Panel);
        side.RectTransform.Place(new(0.5f, 0.5f), new(370f, -40f), new(400f, 480f));
        var title = UiFactory.Label(side.Transform, "Title", "LUCKY WHEEL", 44f, TextAnchor.MiddleCenter, Gold);
        title.Bold = true;
        title.RectTransform.Place(new(0.5f, 1f), new(0f, -30f), new(380f, 60f));

        var header = UiFactory.Panel(side.Transform, "Header", new Color(1f, 1f, 1f, 0.08f));
        header.RectTransform.Place(new(0.5f, 1f), new(0f, -110f), new(320f, 120f));
        var headerIcon = UiFactory.Panel(header.Transform, "HeaderIcon", Color.White);
        headerIcon.RaycastTarget = false;
        headerIcon.RectTransform.Place(new(0f, 0.5f), new(30f, 0f), new(90f, 90f), new(0f, 0.5f));
        // The icon and the amount start hidden while the hint, which fills the same header, starts
        // visible. Their places overlap, so the two sets are not meant to show together.
        headerIcon.GameObject.SetActive(false);
        var headerText = UiFactory.Label(header.Transform, "HeaderAmount", "", 54f, TextAnchor.MiddleLeft, Gold);
        headerText.Bold = true;
        headerText.RectTransform.Set(Vector2.Zero, Vector2.One, new(0f, 0.5f), new(140f, 0f), new(-150f, 0f));
        headerText.GameObject.SetActive(false);
        game.rewardImageHeader = headerIcon;
        game.rewardTextHeader = headerText;
        // One parent for both hint lines, so a single switch shows or hides them.
        var hint = new GameObject("HeaderHint");
        hint.AddComponent<RectTransform>().Stretch();
        hint.Transform.SetParent(header.Transform, false);
        var hintTitle = UiFactory.Label(hint.Transform, "HintTitle", "", 36f, TextAnchor.MiddleCenter, Gold);
        hintTitle.Bold = true;
        hintTitle.RectTransform.Place(new(0.5f, 0.5f), new(0f, 22f), new(310f, 48f));
        var hintLine = UiFactory.Label(hint.Transform, "HintLine", "", 20f, TextAnchor.MiddleCenter, UiPalette.Muted);
        hintLine.RectTransform.Place(new(0.5f, 0.5f), new(0f, -26f), new(310f, 30f));
        game.headerHint = hint;
        game.headerHintTitle = hintTitle;
        game.headerHintLine = hintLine;

        var spin = UiFactory.Button(side.Transform, "TurnButton", "SPIN", new Color(0.2f, 0.72f, 0.32f), 40f);
        spin.RectTransform.Place(new(0.5f, 0f), new(0f, 160f), new(300f, 84f), new(0.5f, 0f));
        spin.OnClick.AddListener(game.TurnWheel);
        game.turnButton = spin;
        var cost = UiFactory.Label(side.Transform, "TurnCost", "", 26f, TextAnchor.MiddleCenter, UiPalette.Muted);
        cost.RectTransform.Place(new(0.5f, 0f), new(0f, 110f), new(300f, 34f));
        // The icon is Gold whatever the wheel file holds. It covers -86 to -54 beside a centred
        // number, so a price wider than about 108 units would run into it.
        var costIcon = UiFactory.Panel(side.Transform, "CostIcon", Color.White);
        costIcon.Sprite = Sprite.Create(WheelArt.Icon(RewardEnum.Gold, 48));
        costIcon.RaycastTarget = false;
        costIcon.RectTransform.Place(new(0.5f, 0f), new(-70f, 110f), new(32f, 32f));
        game.turnCostText = cost;
        var costWord = UiFactory.Label(side.Transform, "CostWord", "A SPIN COSTS", 20f, TextAnchor.MiddleCenter, UiPalette.Muted);
        costWord.RectTransform.Place(new(0.5f, 0f), new(0f, 80f), new(300f, 26f));

        var close = UiFactory.Button(side.Transform, "CloseButton", "CLOSE", UiPalette.Bad, 30f);
        close.RectTransform.Place(new(0.5f, 0f), new(0f, 12f), new(200f, 56f), new(0.5f, 0f));
        // Escape presses this same button, so both ways out go through UnloadMiniGameWithAd.
        close.OnClick.AddListener(game.UnloadMiniGameWithAd);
        game.closeButton = close;
    }

    /// <summary>
    /// Builds the prize popup, stretched over the screen so that it also keeps clicks off the wheel
    /// and its buttons.
    /// </summary>
    private static void BuildPopup(Transform root, MiniGameController game)
    {
        var popup = UiFactory.Panel(root, "PrizePopup", new Color(0f, 0f, 0f, 0.6f));
        popup.RectTransform.Stretch();
        var card = UiFactory.Panel(popup.Transform, "Card", Panel);
        card.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(560f, 460f));
        var title = UiFactory.Label(card.Transform, "Title", "YOU WON!", 56f, TextAnchor.MiddleCenter, Gold);
        title.Bold = true;
        title.RectTransform.Place(new(0.5f, 1f), new(0f, -55f), new(520f, 70f));
        var icon = UiFactory.Panel(card.Transform, "PrizeIcon", Color.White);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new(0.5f, 0.5f), new(-80f, 40f), new(130f, 130f));
        // The amount starts just right of the icon, whatever its width.
        var amount = UiFactory.Label(card.Transform, "PrizeAmount", "", 72f, TextAnchor.MiddleLeft);
        amount.Bold = true;
        amount.RectTransform.Place(new(0.5f, 0.5f), new(110f, 40f), new(220f, 100f));
        game.rewardImagePopup = icon;
        game.rewardTextPopup = amount;

        var claim = UiFactory.Button(card.Transform, "ClaimButton", "CLAIM", new Color(0.2f, 0.72f, 0.32f), 34f);
        claim.RectTransform.Place(new(0.5f, 0f), new(-135f, 50f), new(240f, 80f), new(0.5f, 0f));
        claim.OnClick.AddListener(game.ClaimReward);
        var twice = UiFactory.Button(card.Transform, "DoubleButton", "x2  WATCH VIDEO", Gold, 25f);
        twice.RectTransform.Place(new(0.5f, 0f), new(135f, 50f), new(240f, 80f), new(0.5f, 0f));
        // Dark text for the gold button. The search must include inactive children, because the
        // whole canvas is switched off while this runs.
        twice.GetComponentInChildren<Text>(true)!.Color = new Color(0.12f, 0.08f, 0.02f);
        twice.OnClick.AddListener(game.CallRewardedAd);
        var noVideo = UiFactory.Label(card.Transform, "NoVideo", "No video right now. Try again in a moment.", 22f, TextAnchor.MiddleCenter, UiPalette.Muted);
        noVideo.RectTransform.Place(new(0.5f, 0f), new(0f, 20f), new(520f, 30f));
        noVideo.GameObject.SetActive(false);
        game.noVideoText = noVideo;
        // Has to start hidden: Escape takes an active popup as a prize on show and would claim it.
        popup.GameObject.SetActive(false);
        game.popupPanel = popup.GameObject;
    }
}
