using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// The race's screen: place, lap and clocks, the countdown, the standings, the wrong-way warning,
/// short race messages, the pause panel and the end panels, and the full-screen fades. It stands
/// over the open world's driving screen for as long as a race runs.
/// </summary>
public sealed partial class RaceUI : Behaviour
{
    /// <summary>The race screen made last.</summary>
    public static RaceUI? instance;

    /// <summary>The player's race record, found by the tag "Player".</summary>
    public Statistics? player;

    public GameObject? startingGridPanel, racePanel, pausePanel, failRacePanel, raceCompletePanel, raceResultsPanel, driftResultsPanel, replayPanel;
    public List<RacerInfoUI> startingGrid = new();
    public RacingUI racingUI = new();
    public VehicleUI vehicleUI = new();
    public Text? failTitle, failReason;
    public List<RacerInfoUI> raceResults = new();
    public Rewards rewardTexts = new();
    public Image? progressBar;
    public Image? screenFade;

    /// <summary>Opacity change per second of the fades.</summary>
    public float fadeSpeed = 0.5f;
    public bool fadeOnStart = true, fadeOnExit = true;
    public string menuScene = "Menu";

    /// <summary>Race messages waiting for the one on screen to go.</summary>
    public List<string> raceInfos = new();

    /// <summary>The results board's heading.</summary>
    public Text? resultsTitle;

    private readonly RaceTexts texts = new();
    private ReplayScreen? replayScreen;

    /// <summary>The stored best lap's keys (seconds and text), for the track the race is on.</summary>
    private string? bestKey, bestFloatKey;
    private float bestShownFor = -1f;
    private string bestShown = "";

    /// <summary>A race has been run on this screen and its results may still be up.</summary>
    private bool showingRace;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (RaceManager.instance is null)
        {
            HidePanels();
            return;
        }
        NewRace();
    }

    /// <summary>A race is about to start on this screen: everything is cleared and set for its state.</summary>
    public void NewRace()
    {
        player = null;
        endedRank = 0;
        finisher = null;
        ForgetDrivingBoxes();
        standingsShown = -1;
        bestKey = bestFloatKey = null;
        bestShownFor = -1f;
        showingRace = true;
        if (fadeOnStart && screenFade is not null) ScreenFadeOut(fadeSpeed);
        ClearUI();
        if (RaceManager.instance is not null) raceResultsPanel?.SetActive(true);
        UpdateUIPanels();
    }

    /// <summary>No race: nothing of the race screen shows.</summary>
    private void HidePanels()
    {
        showingRace = false;
        startingGridPanel?.SetActive(false);
        racePanel?.SetActive(false);
        pausePanel?.SetActive(false);
        failRacePanel?.SetActive(false);
        raceCompletePanel?.SetActive(false);
        replayPanel?.SetActive(false);
    }

    /// <summary>Empties the lists and texts a new race fills.</summary>
    public void ClearUI()
    {
        foreach (var row in startingGrid) SetRow(row, "", "", "");
        for (int i = 0; i < racingUI.inRaceStandings.Count; i++)
        {
            var row = racingUI.inRaceStandings[i];
            if (row.position is { } p)
            {
                p.Value = RaceTexts.Number(i + 1);
                p.Transform.Parent?.GameObject.SetActive(false);
            }
        }
        foreach (var row in raceResults)
        {
            SetRow(row, "", "", "");
            if (row.bestLapTime is { } b) b.Value = "";
            if (row.totalTime is { } t) t.Value = "";
        }
        SetText(racingUI.raceInfo, "");
        SetText(racingUI.countdown, "");
        SetText(racingUI.finishedText, "");
        SetText(rewardTexts.rewardCurrency, "");
        SetText(rewardTexts.rewardVehicle, "");
        SetText(rewardTexts.rewardTrack, "");
    }

    private static void SetRow(RacerInfoUI row, string position, string name, string vehicle)
    {
        SetText(row.position, position);
        SetText(row.name, name);
        SetText(row.vehicleName, vehicle);
    }

    private static void SetText(Text? t, string value)
    {
        if (t is not null) t.Value = value;
    }

    /// <summary>Shows the panels of the race's state now.</summary>
    public void UpdateUIPanels()
    {
        var state = RaceManager.instance?._raceState ?? RaceState.StartingGrid;
        startingGridPanel?.SetActive(state == RaceState.StartingGrid);
        racePanel?.SetActive(state == RaceState.Racing);
        pausePanel?.SetActive(state == RaceState.Paused);
        failRacePanel?.SetActive(state == RaceState.KnockedOut);
        raceCompletePanel?.SetActive(state == RaceState.Complete);
        replayPanel?.SetActive(state == RaceState.Replay);
    }

    /// <summary>After the race's own work of the frame (the countdown runs as a routine), so the screen shows this frame's state.</summary>
    protected override void LateUpdate()
    {
        replayScreen ??= replayPanel?.GetComponent<ReplayScreen>();
        replayScreen?.Refresh();
        var rm = RaceManager.instance;
        if (rm is null)
        {
            // The results stay up with the mission's result; leaving the mission takes them away.
            if (showingRace && TorqueTown.World.GameManager.instance is not { currentLevel: not null }) HidePanels();
            return;
        }
        // The replay's bar runs whether or not the player's record is still on the car.
        if (rm._raceState == RaceState.Replay && progressBar is not null) progressBar.FillAmount = ReplayManager.instance?.ReplayPercent ?? 0f;
        if (player is null || player == null)
        {
            // The race knows the player's record once it has one; a scene without a player car of
            // the race's own is searched by the tag.
            player = rm.playerStats is { } known && known != null ? known : GameObject.FindWithTag("Player")?.GetComponent<Statistics>();
            if (player is null) return;
        }
        UpdateTexts(rm);
        UpdateDrift();
        UpdateSpeedometer();
        switch (rm._raceState)
        {
            case RaceState.StartingGrid: UpdateGridList(); break;
            case RaceState.Racing: UpdateStandings(); break;
        }
    }

    private void UpdateTexts(RaceManager rm)
    {
        var p = player!;
        var ui = racingUI;
        // Each text is made only for a text the screen has, and only when what it shows changed.
        if (ui.rank is { } rank) rank.Value = texts.Rank(p.rank, RankManager.instance?.currentRacers ?? 0);
        if (ui.lap is { } lap) lap.Value = texts.Lap(p.lap, rm.totalLaps);
        if (ui.currentLapTime is { } current) texts.Current(current, p.lapTimeCounter);
        if (ui.totalTime is { } total) texts.Total(total, p.totalTimeCounter);
        if (ui.previousLapTime is { } last)
        {
            if (p.prevLapCounter == 0f) last.Value = "Last --:--:--";
            else texts.Last(last, p.prevLapCounter);
        }
        if (ui.bestLapTime is { } bestText)
        {
            bestKey ??= Statistics.BestTimeKey(rm.BestLapRecord);
            bestFloatKey ??= Statistics.BestTimeFloatKey(rm.BestLapRecord);
            // The seconds decide whether there is a best lap; the text shows it as it was stored.
            float stored = Statistics.StoredBestLapAt(bestFloatKey);
            if (stored != bestShownFor)
            {
                bestShownFor = stored;
                string text = stored > 0f ? PlayerPrefs.GetString(bestKey, "") : "";
                bestShown = stored <= 0f ? "" : text.Length > 0 && text.Length <= 12 ? text : RaceManager.FormatTime(stored);
            }
            bestText.Value = bestShown.Length == 0 ? "Best --:--:--" : texts.Best(bestShown);
        }
        if (ui.countdown is { } countdown) countdown.Value = texts.Countdown(rm);
    }

    private void UpdateGridList()
    {
        var rm = RankManager.instance;
        if (rm is null) return;
        for (int i = 0; i < rm.currentRacers && i < startingGrid.Count && i < rm.racerRanks.Count; i++)
        {
            if (rm.racerRanks[i].racer is not { } racer || !Alive(racer) || racer.GetComponent<Statistics>() is not { } s) break;
            SetRow(startingGrid[i], RaceTexts.Number(s.rank), s.racerDetails.racerName, s.racerDetails.vehicleName);
        }
    }

    /// <summary>The racers the standings rows were last shown for.</summary>
    private int standingsShown = -1;

    private void UpdateStandings()
    {
        var rm = RankManager.instance;
        if (rm is null) return;
        int racers = rm.currentRacers;
        var rows = racingUI.inRaceStandings;
        if (racers != standingsShown)
        {
            standingsShown = racers;
            RefreshInRaceStandings();
        }
        if (racers >= 2 && rows.Count > 0)
            for (int i = 0; i < racers && i < rm.racerRanks.Count; i++)
            {
                // Each racer stands on the row of the place it was handed, so the list agrees
                // with the position shown and changes no more often than the places do.
                var racer = rm.racerRanks[i].racer;
                if (racer is null || !Alive(racer) || racer.GetComponent<Statistics>() is not { } stats) continue;
                int row = stats.rank - 1;
                if (row < 0 || row >= rows.Count) continue;
                var colour = stats == player ? racingUI.playerColor : racingUI.normalColor;
                if (rows[row].position is { } pos) pos.Color = colour;
                if (rows[row].name is { } name)
                {
                    name.Color = colour;
                    name.Value = stats.racerDetails.racerName;
                }
            }
        bool wrong = player!.goingWrongway;
        SetText(racingUI.wrongwayText, wrong ? "Wrong Way!" : "");
        racingUI.wrongwayImage?.GameObject.SetActive(wrong);
    }

    /// <summary>The speed, gear, needle and nitro of whichever vehicle the player races: the kit's own, or the open world's car.</summary>
    private void UpdateSpeedometer()
    {
        float speed;
        int gear;
        string unit;
        if (player!.GetComponent<KitVehicle>() is { } kit)
        {
            speed = kit.currentSpeed;
            gear = kit.currentGear;
            unit = kit._speedUnit == SpeedUnit.KPH ? "KPH" : "MPH";
            if (vehicleUI.nitroBar is { } bar) bar.FillAmount = kit.nitroCapacity;
        }
        else if (player.GetComponent<PlayerVehicle>() is { } car)
        {
            speed = car.Speed;
            gear = car.Drivetrain?.Gear ?? 0;
            unit = car.SpeedUnitName;
        }
        else return;
        if (vehicleUI.currentSpeed is { } speedText) speedText.Value = texts.Speed(speed, unit);
        if (vehicleUI.currentGear is { } gearText) gearText.Value = RaceTexts.Number(gear);
        vehicleUI.needleRotation = vehicleUI.NeedleAt(speed);
        if (vehicleUI.needle is { } needle)
        {
            var e = needle.LocalEulerAngles;
            needle.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, -vehicleUI.needleRotation);
        }
    }

    /// <summary>Shows a race message for <paramref name="time"/> seconds, or queues it behind the one showing.</summary>
    public void ShowRaceInfo(string info, float time, Color colour)
    {
        if (racingUI.raceInfo is { } t && t.Value.Length > 0)
        {
            raceInfos.Add(info);
            return;
        }
        StartCoroutine(RaceInfo(info, time, colour));
    }

    private IEnumerator RaceInfo(string info, float time, Color colour)
    {
        var t = racingUI.raceInfo;
        if (t is null) yield break;
        t.Value = info;
        t.Color = colour with { A = 1f };
        yield return new WaitForSeconds(time);
        while (t.Color.A > 0f)
        {
            t.Color = t.Color with { A = t.Color.A - 2f * Time.DeltaTime };
            if (t.Color.A <= 0.01f) t.Value = "";
            yield return null;
        }
        t.Value = "";
        if (raceInfos.Count == 0) yield break;
        string next = raceInfos[^1];
        raceInfos.RemoveAt(raceInfos.Count - 1);
        StartCoroutine(RaceInfo(next, 2f, Color.White));
    }

    public void SetCountDownText(string value) => SetText(racingUI.countdown, value);

    public void SetFailRace(string title, string reason)
    {
        SetText(failTitle, title);
        SetText(failReason, reason);
    }

    public void SetFinishedText(string word) => SetText(racingUI.finishedText, word);

    public void SetRewardText(string currency, string vehicleUnlock, string trackUnlock)
    {
        SetText(rewardTexts.rewardCurrency, currency);
        SetText(rewardTexts.rewardVehicle, vehicleUnlock);
        SetText(rewardTexts.rewardTrack, trackUnlock);
    }

    /// <summary>Hides everything on the race panel but the finished text.</summary>
    public void DisableRacePanelChildren()
    {
        if (racePanel is null) return;
        var keep = racingUI.finishedText?.Transform;
        for (int i = 0; i < racePanel.Transform.ChildCount; i++)
        {
            var c = racePanel.Transform.GetChild(i);
            if (keep is null || (c != keep && !keep.IsChildOf(c))) c.GameObject.SetActive(false);
        }
    }

    /// <summary>One standings row shown for each racer, the rest hidden.</summary>
    public void RefreshInRaceStandings()
    {
        int racers = RankManager.instance?.currentRacers ?? 0;
        var rows = racingUI.inRaceStandings;
        for (int i = 0; i < rows.Count; i++) rows[i].position?.Transform.Parent?.GameObject.SetActive(i < racers);
        // Alone on the track (a time trial) there are no standings: their box goes too.
        if (rows.Count > 0 && rows[0].position?.Transform.Parent?.Parent is { } box && box.GameObject.ActiveSelf != (racers >= 2))
            box.GameObject.SetActive(racers >= 2);
    }

    public void StartCountDown(float time)
    {
        if (RaceManager.instance is { } rm) rm.BeginCountdown(time);
    }

    public void PauseResume() => RaceManager.instance?.PauseRace();
}
