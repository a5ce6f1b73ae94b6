/*
 * Builds the replay's controls as one panel under the given root and leaves it inactive. The parts
 * that change later are handed over as they are made: the panel and progress fill go to the
 * `RaceUI`, the speed text and buttons to the `ReplayScreen` on the panel. Clicks look up the
 * current `ReplayManager` or `CameraManager` when they happen, so the screen can be built before
 * either exists, and a click without one does nothing.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>
/// The replay's screen: a blinking REPLAY over the top left, the speed it runs at, the progress bar
/// and the controls along the bottom (back, slow motion, pause, fast forward, the camera, leave),
/// and the WATCH REPLAY button under the race's results board.
/// </summary>
public static class ReplayHud
{
    /// <summary>Frames per step the replay's buttons ask for.</summary>
    public const int Rewind = -4, Fast = 2, Faster = 4;

    /// <summary>
    /// Needs `ui.raceCompletePanel` set beforehand: when it is null the watch button is skipped and
    /// `screen.watch` is not assigned here.
    /// </summary>
    public static void Build(RaceUI ui, Transform root)
    {
        var panel = new GameObject("ReplayPanel");
        panel.AddComponent<RectTransform>().Stretch();
        panel.Transform.SetParent(root, false);
        ui.replayPanel = panel;

        var title = UiFactory.Label(panel.Transform, "ReplayTitle", "REPLAY", 46f, TextAnchor.MiddleLeft, UiPalette.Bad);
        title.Bold = true;
        title.Wrap = false;
        title.RectTransform.Place(new(0f, 1f), new(28f, -22f), new(260f, 56f), new(0f, 1f));
        title.GameObject.AddComponent<TextAlpha>().text = title;

        var bar = UiFactory.Panel(panel.Transform, "ReplayBar", RaceHud.Dark);
        bar.RaycastTarget = false;
        bar.RectTransform.Place(new(0.5f, 0f), new(0f, 16f), new(1040f, 118f), new(0.5f, 0f));

        var track = UiFactory.Panel(bar.Transform, "ProgressTrack", new TorqueTown.Engine.Color(1f, 1f, 1f, 0.18f));
        track.RaycastTarget = false;
        track.RectTransform.Place(new(0.5f, 1f), new(0f, -12f), new(1000f, 12f), new(0.5f, 1f));
        var fill = UiFactory.Panel(track.Transform, "Progress", UiPalette.Accent);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        // The fill spans the whole track and is revealed from 0 to 1 through `FillAmount`, so
        // progress never resizes its rectangle.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        ui.progressBar = fill;

        var speed = UiFactory.Label(bar.Transform, "Speed", "x1", 26f, TextAnchor.MiddleLeft, UiPalette.Muted);
        speed.Bold = true;
        speed.Wrap = false;
        speed.RectTransform.Place(new(0f, 0f), new(22f, 14f), new(130f, 64f), new(0f, 0f));

        var screen = panel.AddComponent<ReplayScreen>();
        screen.speedText = speed;
        // Left edge of the next button, measured from the bar's centre. The speed label ends 152
        // from the bar's left edge, at -368, clear of the first button.
        float x = -300f;
        Button Add(string name, string label, Action click, float width = 110f, TorqueTown.Engine.Color? colour = null)
        {
            // Each call moves the shared `x`, so call order is screen order: Rewind is centred at
            // -245, spans -300 to -190, and the next starts at -180.
            var b = UiFactory.Button(bar.Transform, name, label, colour ?? UiPalette.Neutral, 22f);
            b.RectTransform.Place(new(0.5f, 0f), new(x + width / 2f, 14f), new(width, 64f), new(0.5f, 0f));
            b.OnClick.AddListener(click);
            x += width + 10f;
            return b;
        }
        // A second click returns to normal speed, as does rewinding to frame 2 or lower.
        screen.rewind = Add("Rewind", "<< x4", () => ReplayManager.instance?.AdjustPlaybackSpeed(Rewind));
        screen.slow = Add("Slow", "SLOW", () => ReplayManager.instance?.SlowMotion());
        // Resuming always runs at x1, even when paused from x4.
        screen.pause = Add("Pause", "PAUSE", () => ReplayManager.instance?.PauseReplay(), 120f);
        screen.fast = Add("Fast", ">> x2", () => ReplayManager.instance?.AdjustPlaybackSpeed(Fast));
        screen.faster = Add("Faster", ">> x4", () => ReplayManager.instance?.AdjustPlaybackSpeed(Faster));
        screen.camera = Add("Camera", "CAMERA", () => CameraManager.instance?.SwicthBetweenReplayCameras(), 130f);
        screen.exit = Add("Exit", "EXIT", () => ReplayManager.instance?.ExitReplay(), 110f, UiPalette.Bad);
        panel.SetActive(false);

        // Under the results board: watch the race again.
        if (ui.raceCompletePanel is { } board)
        {
            var watch = UiFactory.Button(board.Transform, "WatchReplay", "WATCH REPLAY", UiPalette.Accent, 24f);
            // Pivoted at its top edge, the button hangs 12 below the board; as the board's child
            // it hides with it.
            watch.RectTransform.Place(new(0.5f, 0f), new(0f, -12f), new(300f, 58f), new(0.5f, 1f));
            watch.OnClick.AddListener(() => ReplayManager.instance?.ViewReplay());
            screen.watch = watch;
        }
    }
}
