using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// Runs one race: reads the track from its objects (the racing line, the grid, the checkpoints),
/// puts the opponents on the grid, counts the start down, lets every racer go at once, ends the
/// race when the player finishes (or leaves the mission), pauses and resumes, and puts stranded
/// racers back on the track. In the open world it lives among a race mission's level objects, so
/// showing them starts the race.
/// </summary>
public sealed partial class RaceManager : Behaviour
{
    /// <summary>The race manager enabled last.</summary>
    public static RaceManager? instance;

    public AiDifficulty aiDifficulty = AiDifficulty.Custom;
    public RaceState _raceState = RaceState.StartingGrid;
    public PlayerSpawnPosition _playerSpawnPosition = PlayerSpawnPosition.Randomized;
    public AISpawnType _aiSpawnType = AISpawnType.Randomized;
    public TimerType timerType = TimerType.CountUp;

    /// <summary>Laps to finish; brought into 1..<see cref="MaxLaps"/> when the racers are spawned.</summary>
    public int totalLaps = 3;

    /// <summary>Racers including the player; no more than there are grid slots.</summary>
    public int totalRacers = 4;

    /// <summary>The grid slot (from 1) kept free for the player.</summary>
    public int playerStartRank = 4;

    public int countdownFrom = 3;
    public int currentCountdownTime;

    /// <summary>Real-time seconds between the race objects appearing and the first countdown step.</summary>
    public float countdownDelay = 3f;

    /// <summary>Seconds left in the current countdown step.</summary>
    public float countdownTimer = 1f;

    public float ghostAlpha = 0.3f;

    public Transform? pathContainer, spawnpointContainer, checkpointContainer;

    /// <summary>The player's car; when empty at spawn, the active player vehicle.</summary>
    public GameObject? playerCar;

    /// <summary>Overhead markers for the player and the opponents.</summary>
    public Prefab? playerPointer, opponentPointer;

    /// <summary>The floating name label template; the labels themselves come with the racer names.</summary>
    public Prefab? racerName;

    public GameObject? activeGhostCar;

    public List<Prefab> opponentCars = new();
    public List<Transform> spawnpoints = new();
    public List<string> opponentNamesList = new();

    /// <summary>The names the free-names list starts over from once every one has been given out.</summary>
    public IReadOnlyList<string> racerNames = [];
    public List<GameObject> currentOpponents = new();
    public List<RaceRewards> raceRewards = new();

    public string playerName = "You";

    /// <summary>The material the ghost car wears when <see cref="useGhostMaterial"/> is set.</summary>
    public Material? ghostMaterial;

    public bool startCountdown;
    public bool continueAfterFinish = true;
    public bool showRacerNames = true, showRacerPointers = true;
    public bool showRaceInfoMessages = true;
    public bool forceWrongwayRespawn;
    public bool raceStarted, raceCompleted;

    /// <summary>Racers over the line so far this race: the next to finish takes the place after them.</summary>
    public int finishers;

    /// <summary>The place of a racer crossing the line for the last time now: finishing order decides, not the last hand-out of places.</summary>
    public int TakeFinishPlace() => ++finishers;
    public bool loadRacePreferences;
    public bool allowDuplicateRacers;
    public bool assignAiRacerNames = true, assignPlayerName = true;
    public bool enableGhostVehicle = true;
    public bool useGhostMaterial;
    public bool enableReplay = true;
    public bool showStartingGrid;
    public bool timeTrialAutoDrive = true;

    /// <summary>The player's race record, once it is known.</summary>
    public Statistics? playerStats;

    /// <summary>The track the race runs on; its best lap is stored under its own name.</summary>
    public string trackName = "";

    /// <summary>
    /// A time trial: no opponents and no countdown; the time-trial start on the player's car
    /// starts the race at the line and a ghost drives the best lap.
    /// </summary>
    public bool timeTrial;

    /// <summary>Seconds the whole race must be run in to win it (a time trial); 0 is no limit.</summary>
    public float targetTime;

    /// <summary>What the stored best lap is kept under: the scene, and the track when the race names one.</summary>
    public string BestLapRecord => trackName.Length == 0 ? SceneManager.GetActiveScene().Name : SceneManager.GetActiveScene().Name + " " + trackName;

    /// <summary>Plays the countdown beeps and the start; flat, it follows no car.</summary>
    public AudioSource? raceAudio;
    public AudioClip? countdownSound, startRaceSound;

    /// <summary>The most laps a race may have.</summary>
    public const int MaxLaps = 1000;

    /// <summary>Draws a whole number in [min, max) for the grid and the names; replaced in tests to fix the draw.</summary>
    public Func<int, int, int> random = (min, max) => System.Random.Shared.Next(min, max);

    /// <summary>The countdown under way, kept so a second start replaces it.</summary>
    private Routine? countdown;

    private Statistics? namedPlayer;

    /// <summary>The markers made for this race's racers.</summary>
    private readonly List<GameObject> pointers = new();

    /// <summary>The player's place as the open world's position text shows it, with its text.</summary>
    private int shownRank = int.MinValue;
    private string shownRankText = "";

    /// <summary>"Position: n" for each place, made the first time it is shown, so a change of place in a race costs nothing after.</summary>
    private readonly string?[] positionTexts = new string?[RankManager.MaxRacers + 2];

    protected override void Awake()
    {
        if (!loadRacePreferences) return;
        // The stored race preferences come through the scene's data loader.
        if (FindObjectOfType<DataLoader>() is { } loader)
        {
            instance = this;
            loader.LoadRacePreferences();
        }
        else Log.Info("Add a DataLoader component to your scene to load race preferences!");
    }

    protected override void OnEnable()
    {
        instance = this;
        timerType = TimerType.CountUp;
        // A race mission can be run again: each showing of the race objects is a new race.
        raceStarted = raceCompleted = false;
        finishers = 0;
        heldForQuestion = false;
        _raceState = RaceState.StartingGrid;
        playerStats = namedPlayer = null;
        shownRank = int.MinValue;
        ConfigureRacingLine();
        SpawnRacers();
        RaceUI.instance?.NewRace();
    }

    protected override void OnDisable()
    {
        StopCoroutine(countdown);
        countdown = null;
        startCountdown = false;
        RemovePointers();
        // Rivals kept for the replay and the ghost go with the race.
        DestroyOpponents();
        ReleaseTimeTrialCar();
        if (activeGhostCar is not null) Destroy(activeGhostCar);
        activeGhostCar = null;
        if (TorqueTown.World.UIManager.instance?.positionText is { } t) t.Value = "";
        if (instance == this) instance = null;
    }

    /// <summary>Turns every waypoint to face the next, the last facing the first.</summary>
    private void ConfigureRacingLine()
    {
        if (pathContainer is null) return;
        var nodes = new List<Transform>();
        CollectDescendants(pathContainer, nodes);
        for (int i = 0; i < nodes.Count; i++)
        {
            var next = nodes[(i + 1) % nodes.Count];
            if (next != nodes[i] && (next.Position - nodes[i].Position).LengthSquared() > 1e-6f) nodes[i].LookAt(next.Position);
        }
        pathContainer.GetComponent<WaypointCircuit>()?.CachePositionsAndDistances();
    }

    /// <summary>Every transform under a container, children before their siblings' children (hierarchy order).</summary>
    public static void CollectDescendants(Transform container, List<Transform> into)
    {
        for (int i = 0; i < container.ChildCount; i++)
        {
            var c = container.GetChild(i);
            into.Add(c);
            CollectDescendants(c, into);
        }
    }

    protected override void Update()
    {
        HoldForExitQuestion();
        if (playerStats is null && playerCar is not null)
        {
            playerStats = playerCar.GetComponent<Statistics>();
            // The mission gives the player's car its record after the race objects appear, so
            // the player is named and marked when the record turns up.
            if (playerStats is not null && playerStats != namedPlayer) SetPlayerPreferences(playerStats);
        }
        if (playerStats is null || TorqueTown.World.UIManager.instance?.positionText is not { } text) return;
        // A finished race, kept laid out for its replay, says no more places; a time trial has none.
        if (raceCompleted || timeTrial)
        {
            if (text.Value.Length > 0) text.Value = "";
            return;
        }
        if (playerStats.rank != shownRank)
        {
            shownRank = playerStats.rank;
            // No place before the racers are first ranked (the seconds on the grid): nothing rather than "Position: 0".
            shownRankText = shownRank <= 0 ? ""
                : shownRank < positionTexts.Length
                ? positionTexts[shownRank] ??= "Position: " + RaceTexts.Number(shownRank)
                : "Position: " + RaceTexts.Number(shownRank);
        }
        text.Value = shownRankText;
    }

    /// <summary>Sets the race's state, and the race screen shows that state's panels.</summary>
    public void SwitchRaceState(RaceState state)
    {
        _raceState = state;
        RaceUI.instance?.UpdateUIPanels();
    }

    /// <summary>Fills the opponent names from the "RacerNames" resource, keeping the names already listed.</summary>
    public void LoadRacerNames()
    {
        var names = Resources.Load<TextAsset>("RacerNames")?.Text;
        if (names is null)
        {
            Log.Info("Names not found! Please add a .txt file named 'RacerNames' with a list of names to /Resources folder.");
            return;
        }
        int line = 0;
        foreach (var raw in names.Split('\n'))
        {
            line++;
            // Blank lines keep their place but name nobody.
            if (line > opponentNamesList.Count && RacerNames.Clean(raw) is { Length: > 0 } name) opponentNamesList.Add(name);
        }
    }
}
