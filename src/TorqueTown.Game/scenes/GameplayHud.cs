using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Platform.Desktop;
using TorqueTown.Platform.Vehicle;
using TorqueTown.World;

namespace TorqueTown.Scenes;

/// <summary>
/// Builds the open world's interface: the driving screen (balance, garage, coin bag, respawn, the
/// mission texts), the popups and result panels, the coin-bag reward panel and the full-screen
/// fade, and wires them into the scene's UIManager and GameManager.
/// </summary>
public static class GameplayHud
{
    public static readonly Color Accent = new(0.98f, 0.62f, 0.12f);
    public static readonly Color Good = new(0.25f, 0.75f, 0.35f);
    public static readonly Color Bad = new(0.85f, 0.25f, 0.2f);
    public static readonly Color Panel = new(0.07f, 0.08f, 0.12f, 0.92f);
    /// <summary>The plain HUD buttons (RESET, CAM): dark enough for white text on any sky.</summary>
    public static readonly Color HudButton = new(0.16f, 0.18f, 0.23f, 0.85f);

    /// <summary>Canvas units from the top edge kept clear at the right for the banner advert (50 high), and a margin.</summary>
    public const float BannerClearance = 62f;

    public sealed record Parts(UIManager Ui, GameManager Game, Canvas Canvas, GameObject Root, NavigationHud Navigation);

    /// <summary>Opens the lucky wheel over the running scene, once; other screens' wheel buttons call it too.</summary>
    public static void OpenLuckyWheel() => LuckyWheel.LuckyWheelButton.Open();

    public static Parts Build()
    {
        var managers = new GameObject("Managers");
        var canvas = UiFactory.Canvas("GameplayCanvas", sortingOrder: 10);
        var root = UiFactory.Panel(canvas.Transform, "UI", Color.Clear);
        root.RaycastTarget = false;
        root.RectTransform.Stretch();
        var r = root.Transform;

        // The interface's manager lives on the interface, so showing it again starts the garage button's delay again.
        var ui = root.GameObject.AddComponent<UIManager>();
        var gm = managers.AddComponent<GameManager>();
        gm.UI = root.GameObject;

        // Balance, top left.
        var coins = UiFactory.Panel(r, "Coins", new Color(0f, 0f, 0f, 0.45f));
        coins.RaycastTarget = false;
        coins.RectTransform.Place(new(0f, 1f), new(20f, -20f), new(230f, 60f), new(0f, 1f));
        var coinIcon = UiFactory.Panel(coins.Transform, "CoinIcon", Accent);
        // The same round coin as the garage's balance and the repair price.
        coinIcon.Texture = UiShapes.Disc(48, 0.18f);
        coinIcon.RaycastTarget = false;
        coinIcon.RectTransform.Place(new(0f, 0.5f), new(12f, 0f), new(40f, 40f), new(0f, 0.5f));
        var balance = UiFactory.Label(coins.Transform, "Balance", "", 34f, TextAnchor.MiddleLeft);
        balance.Bold = true;
        balance.RectTransform.Set(Vector2.Zero, Vector2.One, new(0f, 0.5f), new(66f, 0f), new(-76f, 0f));
        balance.GameObject.AddComponent<CurrencyLabel>().label = balance;
        gm.Coins = coins.GameObject;

        // Buttons, top right.
        var garage = UiFactory.Button(r, "GarageButton", "GARAGE", new Color(0.2f, 0.5f, 0.9f), 26f);
        garage.RectTransform.Place(new(1f, 1f), new(-20f, -BannerClearance), new(170f, 60f), new(1f, 1f));
        garage.GameObject.SetActive(false);
        garage.OnClick.AddListener(() => GameManager.instance?.garage());
        ui.GarageButton = garage.GameObject;
        var dollar = UiFactory.Button(r, "Dollar", "FREE COINS", Accent, 24f);
        dollar.RectTransform.Place(new(1f, 1f), new(-20f, -BannerClearance - 72f), new(170f, 56f), new(1f, 1f));
        dollar.OnClick.AddListener(() =>
        {
            if (GameManager.instance is not { } g) return;
            g.RewardPanel?.SetActive(true);
            g.IsFillerStart = true;
        });
        ui.Dollar = dollar.GameObject;
        // The coin-bag button pulses to catch the eye.
        root.GameObject.AddComponent<ButtonsAnimations>().ButtonsToanimate = [dollar.Transform];
        LuckyWheel.LuckyWheelButton.Build(r, new(1f, 1f), new(-20f, -BannerClearance - 256f), new(170f, 50f));
        // In the corner's column, under the banner advert (320x50 at the top right), which stays up through missions.
        var exit = UiFactory.Button(r, "ExitMission", "EXIT MISSION", Bad, 22f);
        exit.RectTransform.Place(new(1f, 1f), new(-20f, -BannerClearance), new(190f, 56f), new(1f, 1f));
        ui.exitMission = exit;

        // Mission texts, top centre.
        var info = UiFactory.Label(r, "InfoText", "", 64f, TextAnchor.MiddleCenter, Accent);
        info.Bold = true;
        info.RectTransform.Place(new(0.5f, 0.62f), Vector2.Zero, new(900f, 110f));
        ui.infoText = info;
        var timer = UiFactory.Panel(r, "Timer", new Color(0f, 0f, 0f, 0.5f));
        timer.RaycastTarget = false;
        timer.RectTransform.Place(new(0.5f, 1f), new(0f, -20f), new(200f, 64f), new(0.5f, 1f));
        var timerText = UiFactory.Label(timer.Transform, "TimerText", "00:00", 40f);
        timerText.Bold = true;
        timerText.RectTransform.Stretch();
        ui.timerObject = timer.GameObject;
        ui.timerText = timerText;
        var position = UiFactory.Label(r, "PositionText", "", 28f, TextAnchor.MiddleLeft);
        // Shown in races, as the head of the race's box of lap and clocks under the minimap.
        position.Bold = true;
        position.Wrap = false;
        position.RectTransform.Place(new(0f, 1f), new(32f, -Kestrel.RaceHud.ColumnTop), new(206f, Kestrel.RaceHud.PositionHeight), new(0f, 1f));
        ui.positionText = position;

        // The on-screen driving controls: pedals, steering, handbrake, nitro, camera and reset.
        var touch = TouchDriveControls.Create(sortingOrder: 5);
        touch.RespawnButton?.RectTransform.Place(new(1f, 1f), new(-20f, -BannerClearance - 140f), new(170f, 50f), new(1f, 1f));
        touch.CameraButton?.RectTransform.Place(new(1f, 1f), new(-20f, -BannerClearance - 198f), new(170f, 50f), new(1f, 1f));
        // In the HUD's column they are solid like their neighbours: the pads' see-through white
        // vanishes over the sky, sand and concrete.
        foreach (var b in new[] { touch.RespawnButton, touch.CameraButton })
            if (b?.TargetGraphic is { } g) g.Color = HudButton;
        ui.controls = touch.GameObject;

        // The speedometer with the gear, bottom centre between the pads.
        Speedometer.Build(r);

        // The navigation overlay: minimap and compass.
        var nav = NavigationHud.Build(canvas.Transform);
        ui.navigationHud = nav.GameObject;
        ui.HUD = nav.GameObject;

        // Notifications, below the timer.
        var alerts = new GameObject("DisplayAlert");
        alerts.AddComponent<RectTransform>().Place(new(0.5f, 1f), new(0f, -100f), new(560f, 120f), new(0.5f, 1f));
        alerts.Transform.SetParent(r, false);
        alerts.AddComponent<NotificationDisplay>().holder = alerts.Transform;
        ui.DisplayAlert = alerts;

        BuildPopup(ui, r);
        BuildComplete(ui, r);
        BuildFailed(ui, r);
        BuildExitConfirmation(ui, r);
        BuildRewardPanel(gm, r);

        // Shown for the moment before an advert the game asks for of its own accord, over every dialog.
        gm.LoadingAd = LoadingAdOverlay.Build();

        // The fade covers everything, the popups included.
        var fade = UiFactory.Panel(canvas.Transform, "Fade", new Color(0f, 0f, 0f, 0f));
        fade.RectTransform.Stretch();
        ui.fadeImage = fade;
        return new Parts(ui, gm, canvas, root.GameObject, nav);
    }

    private static (Image panel, Text title) Dialog(Transform parent, string name, string title, Vector2 size, Color titleColor)
    {
        var p = UiFactory.Panel(parent, name, Panel);
        p.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, size);
        var t = UiFactory.Label(p.Transform, "Title", title, 44f, TextAnchor.MiddleCenter, titleColor);
        t.Bold = true;
        t.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -14f), new(-40f, 70f));
        p.GameObject.SetActive(false);
        return (p, t);
    }

    private static Text Row(Transform panel, string label, float y)
    {
        var l = UiFactory.Label(panel, label + "Label", label, 30f, TextAnchor.MiddleLeft, new Color(0.8f, 0.82f, 0.88f));
        l.RectTransform.Place(new(0.5f, 1f), new(-170f, y), new(220f, 44f), new(0f, 0.5f));
        var v = UiFactory.Label(panel, label + "Value", "0", 34f, TextAnchor.MiddleRight, Color.White);
        v.Bold = true;
        v.RectTransform.Place(new(0.5f, 1f), new(170f, y), new(200f, 44f), new(1f, 0.5f));
        return v;
    }

    /// <summary>The reward, bonus and total rows of a result panel.</summary>
    private static (Text reward, Text bonus, Text total) Sums(Transform panel) =>
        (Row(panel, "Reward", -120f), Row(panel, "Bonus", -170f), Row(panel, "Total", -230f));

    private static readonly Color Neutral = new(0.3f, 0.32f, 0.38f);

    /// <summary>A button along the bottom edge of a dialog, x from its centre.</summary>
    private static Button Footer(Transform panel, string name, string label, Color color, float x, float width, float fontSize = 28f, float y = 40f, float height = 70f)
    {
        var b = UiFactory.Button(panel, name, label, color, fontSize);
        b.RectTransform.Place(new(0.5f, 0f), new(x, y), new(width, height), new(0.5f, 0f));
        return b;
    }

    private static void BuildPopup(UIManager ui, Transform r)
    {
        var (p, title) = Dialog(r, "MissionPopup", "", new(640f, 360f), Accent);
        ui.popUpPanel = p.GameObject;
        ui.popUpTitle = title;
        var desc = UiFactory.Label(p.Transform, "Description", "", 28f);
        desc.RectTransform.Set(new(0f, 0.45f), new(1f, 0.8f), new(0.5f, 0.5f), Vector2.Zero, new(-60f, 0f));
        ui.popUDescription = desc;
        var accept = Footer(p.Transform, "Accept", "ACCEPT", Good, -130f, 220f, 30f, y: 36f);
        ui.acceptPopUp = accept;
        var adIcon = UiFactory.Label(accept.Transform, "AdIcon", "AD", 18f, TextAnchor.UpperRight, Color.White);
        adIcon.RectTransform.Stretch(6f);
        ui.AdIcon = adIcon.GameObject;
        ui.declinePopUp = Footer(p.Transform, "Decline", "DECLINE", Bad, 130f, 220f, 30f, y: 36f);
        EscapeDialog.On(p.GameObject, ui.declinePopUp);
        var counter = UiFactory.Label(p.Transform, "Counter", "", 22f, TextAnchor.MiddleCenter, new Color(0.8f, 0.82f, 0.88f));
        counter.RectTransform.Place(new(0.5f, 0f), new(0f, 132f), new(600f, 34f), new(0.5f, 0.5f));
        ui.counterText = counter;
    }

    private static void BuildComplete(UIManager ui, Transform r)
    {
        var (p, _) = Dialog(r, "CompletePanel", "MISSION COMPLETE", new(620f, 460f), Good);
        ui.completePanel = p.GameObject;
        (ui.reward_Complete, ui.bonus_Complete, ui.total_Complete) = Sums(p.Transform);
        ui.doubleReward = Footer(p.Transform, "DoubleReward", "DOUBLE REWARD (AD)", Accent, -140f, 260f);
        ui.miss_Complete = Footer(p.Transform, "Continue", "CONTINUE", Neutral, 140f, 240f);
        EscapeDialog.On(p.GameObject, ui.miss_Complete);
        var doubled = UiFactory.Label(p.Transform, "DoubleRewardPanel", "REWARD DOUBLED!", 34f, TextAnchor.MiddleCenter, Accent);
        doubled.Bold = true;
        doubled.RectTransform.Place(new(0.5f, 0f), new(0f, 150f), new(500f, 50f));
        ui.doubleRewardPanel = doubled.GameObject;
    }

    private static void BuildFailed(UIManager ui, Transform r)
    {
        var (p, _) = Dialog(r, "FailPanel", "MISSION FAILED", new(620f, 440f), Bad);
        ui.failPanel = p.GameObject;
        (ui.reward_Fail, ui.bonus_Fail, ui.total_Fail) = Sums(p.Transform);
        ui.restart_Fail = Footer(p.Transform, "Restart", "RESTART", Accent, -140f, 240f);
        ui.miss_Fail = Footer(p.Transform, "Continue", "CONTINUE", Neutral, 140f, 240f);
        EscapeDialog.On(p.GameObject, ui.miss_Fail);
    }

    private static void BuildExitConfirmation(UIManager ui, Transform r)
    {
        var (p, _) = Dialog(r, "ExitMissionPanel", "LEAVE THIS MISSION?", new(560f, 280f), Accent);
        ui.exitMissionPanel = p.GameObject;
        // The world waits, silent, while the player decides.
        p.GameObject.AddComponent<settimescale>();
        ui.acceptCancel = Footer(p.Transform, "AcceptCancel", "YES", Bad, -120f, 200f, 30f);
        var no = Footer(p.Transform, "DeclineCancel", "NO", Good, 120f, 200f, 30f);
        no.OnClick.AddListener(() => p.GameObject.SetActive(false));
        ui.declineCancel = no;
        EscapeDialog.On(p.GameObject, no);
    }

    private static void BuildRewardPanel(GameManager gm, Transform r)
    {
        var (p, _) = Dialog(r, "RewardPanel", "FREE COINS", new(560f, 340f), Accent);
        gm.RewardPanel = p.GameObject;
        var text = UiFactory.Label(p.Transform, "Text", "Watch a short video for 500 coins", 28f);
        text.RectTransform.Place(new(0.5f, 1f), new(0f, -120f), new(500f, 50f), new(0.5f, 0.5f));
        var track = UiFactory.Panel(p.Transform, "Track", new Color(0.2f, 0.22f, 0.27f));
        track.RaycastTarget = false;
        track.RectTransform.Place(new(0.5f, 1f), new(0f, -180f), new(440f, 26f), new(0.5f, 0.5f));
        var fill = UiFactory.Panel(track.Transform, "Filler", Accent);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(3f);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        gm.RewardedFiller = fill;
        var watch = Footer(p.Transform, "Watch", "WATCH AD", Good, -110f, 200f, y: 36f, height: 64f);
        watch.OnClick.AddListener(() => GameManager.instance?.GetReward());
        var close = Footer(p.Transform, "Close", "NO THANKS", Neutral, 110f, 200f, 24f, y: 36f, height: 64f);
        close.OnClick.AddListener(() =>
        {
            GameManager.instance?.RewardedPanelOff();
            p.GameObject.SetActive(false);
        });
        EscapeDialog.On(p.GameObject, close);
    }
}
