using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.World;

namespace Kestrel;

/// <summary>
/// Keeps the replay's screen up to date: the speed it runs at, the pause button's word, and the
/// WATCH REPLAY button shown only when there is a race to watch. While the replay is watched, the
/// mission's result panel stands aside, and it comes back when the replay is left.
/// </summary>
public sealed class ReplayScreen : Behaviour
{
    public Text? speedText;
    public Button? rewind, slow, pause, fast, faster, camera, exit, watch;

    private ReplayManager? subscribed;
    private readonly List<GameObject> hidden = new();
    private int shownSpeed = int.MinValue;
    private float shownScale = -1f;

    protected override void OnDestroy() => Subscribe(null);

    private void Subscribe(ReplayManager? replay)
    {
        if (subscribed == replay) return;
        if (subscribed is not null) subscribed.PlayingChanged -= OnPlaying;
        subscribed = replay;
        if (replay is not null) replay.PlayingChanged += OnPlaying;
    }

    /// <summary>
    /// The replay's screen lives under the race screen, which is shown and hidden with the race:
    /// it looks for the replay of the race running now every frame (the button under the board
    /// needs it while this panel is hidden too), from the race screen's own update.
    /// </summary>
    internal void Refresh()
    {
        var replay = ReplayManager.instance;
        Subscribe(replay);
        if (watch is not null)
        {
            bool can = replay is { TotalFrames: > 0 } && RaceManager.instance is { _raceState: RaceState.Complete };
            if (watch.GameObject.ActiveSelf != can) watch.GameObject.SetActive(can);
        }
        if (replay is null || speedText is null) return;
        float scale = Time.TimeScale;
        if (replay.PlaybackSpeed == shownSpeed && scale == shownScale) return;
        shownSpeed = replay.PlaybackSpeed;
        shownScale = scale;
        speedText.Value = shownSpeed == 0 ? "PAUSED"
            : scale > 0f && scale < 1f ? "x" + scale.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture)
            : "x" + RaceTexts.Number(Math.Abs(shownSpeed)) + (shownSpeed < 0 ? " back" : "");
        if (pause?.GetComponentInChildren<Text>() is { } word) word.Value = shownSpeed == 0 ? "PLAY" : "PAUSE";
    }

    private void OnPlaying(bool playing)
    {
        if (playing)
        {
            hidden.Clear();
            // The mission's result waits behind the replay, and the driving screen (the balance,
            // the health, the speedometer, the buttons, the pads, the markers) stands aside.
            if (UIManager.instance is { } ui)
            {
                foreach (var p in new[] { ui.completePanel, ui.failPanel, ui.doubleRewardPanel }) Hide(p);
                Hide(ui.GetComponentInParent<Canvas>()?.GameObject);
            }
            Hide(TorqueTown.Platform.Vehicle.VehicleRegistry.ActiveTouchControls?.GameObject);
            Hide(FindObjectOfType<TorqueTown.Platform.WorldMarkers>()?.GameObject);
            return;
        }
        // Back in the order they were set aside: the canvas before the panels on it.
        for (int i = hidden.Count - 1; i >= 0; i--)
            if (Alive(hidden[i])) hidden[i].SetActive(true);
        hidden.Clear();
    }

    private void Hide(GameObject? go)
    {
        if (go is null || !go.ActiveSelf) return;
        go.SetActive(false);
        hidden.Add(go);
    }
}
