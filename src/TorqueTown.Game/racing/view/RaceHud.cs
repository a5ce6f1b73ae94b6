using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;

namespace Kestrel;

/// <summary>
/// Lays out the race screen on a canvas of its own, just above the open world's driving screen and
/// clear of everything on it: the lap and clocks under the minimap, the standings beside it, the
/// countdown, messages and wrong-way warning in the middle, a pause button at the top centre, the
/// pause panel, and the results board at the left, beside the mission's result panel; the top-right
/// corner stays the banner advert's.
/// </summary>
public static class RaceHud
{
    /// <summary>Standings and results rows; a race holds no more racers than this on screen.</summary>
    public const int Rows = 8;

    /// <summary>
    /// Canvas order: just under the driving screen (10), whose dialogs (leaving the mission, the
    /// result) then stand over the race screen; the race's pause panel has a canvas of its own
    /// over both, under the fades and the game's pause menu.
    /// </summary>
    public const int SortingOrder = 9, PauseSortingOrder = 25;

    public static readonly Color Dark = new(0.03f, 0.04f, 0.07f, 0.72f);

    /// <summary>
    /// The left column under the minimap (which ends 336 units down): the box of the position, lap
    /// and clocks starts 10 units under it and ends 12 above the steering pads (190 up from the
    /// bottom of a 720-unit screen); the position's line is its first PositionHeight units.
    /// </summary>
    public const float ColumnTop = 346f, PositionHeight = 40f, ColumnHeight = PositionHeight + 132f;

    /// <summary>Builds the race screen's canvases under <paramref name="parent"/> (shown and hidden with it).</summary>
    public static RaceUI Build(Transform? parent = null)
    {
        var canvas = UiFactory.Canvas("RaceCanvas", SortingOrder);
        if (parent is not null) canvas.Transform.SetParent(parent, false);
        var ui = canvas.GameObject.AddComponent<RaceUI>();
        var root = canvas.Transform;

        var race = Stretched(root, "RacePanel");
        ui.racePanel = race.gameObject;
        var r = race.transform;
        // Under the minimap, clear of it, down to just above the on-screen steering pads of the
        // lower-left corner: the driving screen's position heads the box (its first PositionHeight
        // units), then the lap and clocks.
        var info = Box(r, "Times", new(0f, 1f), new(20f, -ColumnTop), new(230f, ColumnHeight), new(0f, 1f));
        ui.racingUI.lap = Line(info, "Lap", 0, 30f, true, PositionHeight);
        ui.racingUI.currentLapTime = Line(info, "Current", 1, 20f, below: PositionHeight);
        ui.racingUI.previousLapTime = Line(info, "Last", 2, 20f, below: PositionHeight);
        ui.racingUI.bestLapTime = Line(info, "Best", 3, 20f, below: PositionHeight);
        ui.racingUI.totalTime = Line(info, "Total", 4, 20f, below: PositionHeight);

        // Beside the clocks: the drift points of a vehicle that scores them.
        var drift = Box(r, "Drift", new(0f, 1f), new(260f, -ColumnTop), new(230f, 96f), new(0f, 1f));
        ui.driftUI.driftPanel = drift.GameObject;
        ui.driftUI.totalDriftPoints = Line(drift, "Total", 0, 24f, true);
        ui.driftUI.currentDriftPoints = Line(drift, "Current", 1, 22f);
        ui.driftUI.driftMultiplier = Label(drift, "Multiplier", "", 22f, TextAnchor.MiddleRight, UiPalette.Accent);
        ui.driftUI.driftMultiplier.Bold = true;
        ui.driftUI.driftMultiplier.RectTransform.Place(new(1f, 1f), new(-10f, -42f), new(60f, 24f), new(1f, 1f));
        ui.driftUI.driftStatus = Line(drift, "Status", 2, 20f, true);
        drift.GameObject.SetActive(false);

        var standings = Box(r, "Standings", new(0f, 1f), new(240f, -96f), new(210f, Rows * 26f + 12f), new(0f, 1f));
        for (int i = 0; i < Rows; i++)
        {
            var row = new GameObject("Row " + (i + 1));
            row.AddComponent<RectTransform>().Place(new(0f, 1f), new(8f, -6f - i * 26f), new(194f, 26f), new(0f, 1f));
            row.Transform.SetParent(standings, false);
            var pos = Label(row.Transform, "Position", "", 20f, TextAnchor.MiddleLeft);
            pos.Bold = true;
            pos.RectTransform.Place(new(0f, 0.5f), Vector2.Zero, new(30f, 26f), new(0f, 0.5f));
            var name = Label(row.Transform, "Name", "", 20f, TextAnchor.MiddleLeft);
            name.RectTransform.Place(new(0f, 0.5f), new(32f, 0f), new(162f, 26f), new(0f, 0.5f));
            ui.racingUI.inRaceStandings.Add(new RacerInfoUI { position = pos, name = name });
        }

        // Below the mission's title, which is still up when the countdown begins.
        var countdown = Label(r, "Countdown", "", 150f, TextAnchor.MiddleCenter, UiPalette.Accent);
        countdown.Bold = true;
        countdown.RectTransform.Place(new(0.5f, 0.5f), new(0f, -90f), new(520f, 190f));
        ui.racingUI.countdown = countdown;

        var message = Label(r, "RaceInfo", "", 50f, TextAnchor.MiddleCenter);
        message.Bold = true;
        message.RectTransform.Place(new(0.5f, 1f), new(0f, -240f), new(760f, 70f), new(0.5f, 1f));
        ui.racingUI.raceInfo = message;

        var wrong = UiFactory.Panel(r, "WrongWay", new Color(0.8f, 0.12f, 0.1f, 0.85f));
        wrong.RaycastTarget = false;
        wrong.RectTransform.Place(new(0.5f, 1f), new(0f, -318f), new(480f, 78f), new(0.5f, 1f));
        var wrongText = Label(wrong.Transform, "WrongWayText", "", 52f, TextAnchor.MiddleCenter);
        wrongText.Bold = true;
        wrongText.RectTransform.Stretch();
        // The warning blinks, and goes on blinking over a paused race.
        wrongText.GameObject.AddComponent<TextAlpha>().text = wrongText;
        wrong.GameObject.SetActive(false);
        ui.racingUI.wrongwayImage = wrong;
        ui.racingUI.wrongwayText = wrongText;

        // Top centre, where the mission clock stands in other missions (a race has none): the
        // corners belong to the mission's buttons and the banner.
        var pause = UiFactory.Button(r, "PauseButton", "PAUSE", UiPalette.Neutral, 24f);
        pause.RectTransform.Place(new(0.5f, 1f), new(0f, -20f), new(150f, 52f), new(0.5f, 1f));
        pause.OnClick.AddListener(ui.PauseResume);
        // No rival's name or marker shows through these.
        foreach (var box in new[] { info, standings, drift, pause.Transform })
            if (box.GameObject.GetComponent<RectTransform>() is { } rect) ui.ownBoxes.Add(rect);

        var pauseCanvas = UiFactory.Canvas("RacePauseCanvas", PauseSortingOrder);
        if (parent is not null) pauseCanvas.Transform.SetParent(parent, false);
        BuildPause(ui, pauseCanvas.Transform);
        BuildResults(ui, root);
        ReplayHud.Build(ui, root);
        // Over the race screen: the replay fades back in when it starts over. A race's start needs
        // none of its own, the mission's fade has brought it in.
        var fade = UiFactory.Panel(root, "ScreenFade", TorqueTown.Engine.Color.Black);
        fade.RaycastTarget = false;
        fade.RectTransform.Stretch();
        fade.Alpha = 0f;
        fade.GameObject.SetActive(false);
        ui.screenFade = fade;
        ui.fadeOnStart = false;
        return ui;
    }

    private static void BuildPause(RaceUI ui, Transform root)
    {
        var backdrop = UiFactory.Panel(root, "PausePanel", new Color(0.02f, 0.03f, 0.05f, 0.6f));
        backdrop.RectTransform.Stretch();
        var box = UiFactory.Panel(backdrop.Transform, "Box", UiPalette.Panel);
        box.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(620f, 300f));
        var title = Label(box.Transform, "Title", "RACE PAUSED", 54f, TextAnchor.MiddleCenter, UiPalette.Accent);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -24f), new(0f, 80f));
        var resume = UiFactory.Button(box.Transform, "Resume", "RESUME", UiPalette.Good, 28f);
        resume.RectTransform.Place(new(0.5f, 0f), new(-150f, 40f), new(260f, 72f), new(0.5f, 0f));
        resume.OnClick.AddListener(ui.PauseResume);
        var leave = UiFactory.Button(box.Transform, "Leave", "LEAVE RACE", UiPalette.Bad, 28f);
        leave.RectTransform.Place(new(0.5f, 0f), new(150f, 40f), new(260f, 72f), new(0.5f, 0f));
        leave.OnClick.AddListener(ui.Exit);
        // Escape (or the gamepad's Start) resumes, as the panel's way out.
        EscapeDialog.On(backdrop.GameObject, resume);
        backdrop.GameObject.SetActive(false);
        ui.pausePanel = backdrop.GameObject;
    }

    private static void BuildResults(RaceUI ui, Transform root)
    {
        var board = UiFactory.Panel(root, "RaceCompletePanel", UiPalette.Panel);
        board.RaycastTarget = false;
        // At the left, beside the mission's result panel: the right edge has the banner and the lucky wheel's button.
        board.RectTransform.Place(new(0f, 0.5f), new(16f, 0f), new(300f, 96f + Rows * 44f), new(0f, 0.5f));
        var title = Label(board.Transform, "Title", "RACE RESULTS", 30f, TextAnchor.MiddleCenter, UiPalette.Accent);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(0f, 40f));
        ui.resultsTitle = title;
        var finished = Label(board.Transform, "Finished", "", 24f, TextAnchor.MiddleCenter);
        finished.Bold = true;
        finished.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -50f), new(0f, 34f));
        ui.racingUI.finishedText = finished;
        var list = new GameObject("RaceResultsPanel");
        list.AddComponent<RectTransform>().Stretch();
        list.Transform.SetParent(board.Transform, false);
        for (int i = 0; i < Rows; i++)
        {
            var row = new GameObject("Result " + (i + 1));
            row.AddComponent<RectTransform>().Place(new(0f, 1f), new(12f, -90f - i * 44f), new(276f, 42f), new(0f, 1f));
            row.Transform.SetParent(list.Transform, false);
            var pos = Label(row.Transform, "Position", "", 24f, TextAnchor.MiddleLeft, UiPalette.Accent);
            pos.Bold = true;
            pos.RectTransform.Place(new(0f, 0.5f), Vector2.Zero, new(34f, 42f), new(0f, 0.5f));
            var name = Label(row.Transform, "Name", "", 20f, TextAnchor.UpperLeft);
            name.Bold = true;
            name.RectTransform.Place(new(0f, 1f), new(36f, -1f), new(140f, 22f), new(0f, 1f));
            var car = Label(row.Transform, "Vehicle", "", 15f, TextAnchor.LowerLeft, UiPalette.Muted);
            car.RectTransform.Place(new(0f, 0f), new(36f, 1f), new(140f, 18f), new(0f, 0f));
            var total = Label(row.Transform, "Total", "", 19f, TextAnchor.UpperRight);
            total.RectTransform.Place(new(1f, 1f), new(0f, -1f), new(100f, 22f), new(1f, 1f));
            var best = Label(row.Transform, "Best", "", 15f, TextAnchor.LowerRight, UiPalette.Muted);
            best.RectTransform.Place(new(1f, 0f), new(0f, 1f), new(100f, 18f), new(1f, 0f));
            ui.raceResults.Add(new RacerInfoUI { position = pos, name = name, vehicleName = car, totalTime = total, bestLapTime = best });
        }
        board.GameObject.SetActive(false);
        ui.raceCompletePanel = board.GameObject;
        ui.raceResultsPanel = list;
    }

    /// <summary>A one-line label: never wrapped, so drawing it measures it once.</summary>
    private static Text Label(Transform parent, string name, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = UiFactory.Label(parent, name, text, size, alignment, color);
        t.Wrap = false;
        return t;
    }

    private static (GameObject gameObject, Transform transform) Stretched(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Stretch();
        go.Transform.SetParent(parent, false);
        go.SetActive(false);
        return (go, go.Transform);
    }

    private static Transform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var p = UiFactory.Panel(parent, name, Dark);
        p.RaycastTarget = false;
        p.RectTransform.Place(anchor, position, size, pivot);
        return p.Transform;
    }

    /// <summary>The box's line at <paramref name="index"/>, counted from <paramref name="below"/> units under the box's top.</summary>
    private static Text Line(Transform box, string name, int index, float size, bool bold = false, float below = 0f)
    {
        float top = below + (index == 0 ? 2f : 36f + (index - 1) * 22f);
        var t = Label(box, name, "", size, TextAnchor.MiddleLeft);
        t.Bold = bold;
        t.RectTransform.Place(new(0f, 1f), new(12f, -top), new(206f, index == 0 ? 32f : 22f), new(0f, 1f));
        return t;
    }
}
