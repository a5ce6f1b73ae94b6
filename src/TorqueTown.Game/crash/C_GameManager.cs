using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Progress;

namespace TorqueTown.Crash;

/// <summary>
/// The crash scene's controller: its three screens (the shop menu, the run's HUD and the finish
/// screen), one spawned copy of every crash car, the run from the run-up through the launch and the
/// flight to the wreck at rest, the score with its bonus, the payout in the coins the whole game
/// shares, the upgrades and the car shop, and the ways on to the next layout, a restart or the
/// open world. The camera and anyone else hear the run through <see cref="OnGameStarted"/>,
/// <see cref="OnPlayerLaunched"/> and <see cref="OnGameFinished"/>.
/// </summary>
public sealed partial class C_GameManager : Behaviour
{
    private static C_GameManager? current;

    /// <summary>The scene's controller, looked up on first use when none has made itself known.</summary>
    public static C_GameManager? instance
    {
        get
        {
            if (current == null) current = FindObjectOfType<C_GameManager>();
            return current;
        }
    }

    /// <summary>The same controller, as the car and the finish reach it.</summary>
    public static C_GameManager? Instance => instance;

    /// <summary>A run has started (the START button).</summary>
    public static event Action? OnGameStarted;

    /// <summary>The run has ended and been paid.</summary>
    public static event Action? OnGameFinished;

    /// <summary>The car has gone through the launcher.</summary>
    public static event Action? OnPlayerLaunched;

    public GameObject? mainMenu, gameMenu, finishMenu, loadingAd;
    public C_CarController? playerVehicle;
    public C_Camera? playerCamera;
    public Transform? spawnPoint;
    public Transform? finishPoint;
    public Vector3 launchPosition;
    public C_CarController[] allPlayerVehicles = [];
    public float speed, launchSpeed, distance;
    public float maxDistance = DefaultMaxDistance;
    public int selectedVehicle, selectedScene;
    public int score, crashScore, bonusScore;
    public float scoreMultiplier = 1f;
    public List<Text> cashText = new(), speedText = new(), scoreText = new(), launchspeedText = new(), distanceText = new(),
        maxDistanceText = new(), destructionText = new(), bonusText = new();
    public Button? restartSceneButton, nextSceneButton;
    public Slider? launchSpeedSlider, distanceSlider;
    public Transform? speedNeedle;
    public float speedNeedleMinAngle, speedNeedleMaxAngle = -275f;
    public C_Finisher? finisher;
    public bool gameStarted, gameCompleted;
    public bool sceneUnlockedAsDefault;
    public Text? GameCompleteUpdation;

    /// <summary>The track length assumed when the scene has no finish.</summary>
    public const float DefaultMaxDistance = 500f;

    /// <summary>Speed at which the needle reaches its last mark, km/h.</summary>
    public const float NeedleTopSpeed = 260f;

    /// <summary>The wreck is at rest below this speed, km/h.</summary>
    public const float RestSpeed = 1f;

    /// <summary>Most angular speed a car may have, rad/s.</summary>
    public const float MaxAngularVelocity = 10f;

    /// <summary>Camera distance behind the car once it has been launched.</summary>
    public const float LaunchCameraDistance = 15f;

    /// <summary>The name of the camera rig's launch move.</summary>
    public const string LaunchTrigger = "Launch";

    /// <summary>Whole numbers as text, made once each, so the labels' every-frame updates allocate nothing.</summary>
    private readonly NumberTexts numbers = new();

    protected override void Awake()
    {
        current = this;
        // A player who comes here before the open world has stored a balance still has the starting coins it showed.
        if (!PlayerPrefs.HasKey(PrefKeys.Currency))
        {
            PlayerData.LoadCurrency();
            PlayerData.SaveCurrency();
        }
        Application.TargetFrameRate = C_Settings.Instance?.targetFrameRate ?? 60;
        if (sceneUnlockedAsDefault) C_API.UnlockLevel(SceneManager.GetActiveScene().BuildIndex);
    }

    protected override void OnEnable()
    {
        C_API.OnPlayerCoinsChanged += CoinsChanged;
        // The open world's navigation overlay has no place over the crash track.
        UIManager()?.HUD?.SetActive(false);
    }

    protected override void OnDisable() => C_API.OnPlayerCoinsChanged -= CoinsChanged;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    private static World.UIManager? UIManager() => World.UIManager.instance;

    private void CoinsChanged(int change) => ShowCash();

    private void ShowCash() => SetAll(cashText, numbers.Of(C_API.GetCurrency()));

    protected override void Start()
    {
        MaxAdManager.Instance?.GPInvokeBanner();
        OpenMenu(mainMenu);
        PlayerPrefs.SetInt(PrefKeys.CrashCurrentLevel, PlayerPrefs.GetInt(PrefKeys.CrashCurrentLevel, 0));
        ShowCash();
        SpawnAllVehicles();

        finisher = FindObjectOfType<C_Finisher>();
        if (finisher is not null && spawnPoint is not null)
        {
            finishPoint = finisher.Transform;
            maxDistance = Vector3.Distance(spawnPoint.Position, finishPoint.Position);
        }
        SetAll(maxDistanceText, numbers.Of(maxDistance) + " M");
    }

    /// <summary>Hides the three screens, then shows the one given (if any).</summary>
    public void OpenMenu(GameObject? panel)
    {
        mainMenu?.SetActive(false);
        gameMenu?.SetActive(false);
        finishMenu?.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>One spawned, switched-off copy of every car of the crash vehicle list; the track layout of "CurrentLevel"; the chosen car made the one in use.</summary>
    public void SpawnAllVehicles()
    {
        var list = C_PlayerVehicles.Instance?.vehicles ?? [];
        allPlayerVehicles = new C_CarController[list.Count];
        var at = spawnPoint?.Position ?? Vector3.Zero;
        var facing = spawnPoint?.Rotation ?? Quaternion.Identity;
        for (int i = 0; i < list.Count; i++)
        {
            var go = Instantiate(list[i].carController, at, facing);
            go.SetActive(false);
            allPlayerVehicles[i] = go.GetComponent<C_CarController>()!;
        }
        if (LevelManager.instance is { } levels && levels.Levels.Length > 0)
            levels.Levels[Math.Clamp(levels.currentLevel, 0, levels.Levels.Length - 1)]?.SetActive(true);
        selectedVehicle = PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, 0);
        Log.Error("selectedVehicle" + selectedVehicle.ToString(System.Globalization.CultureInfo.InvariantCulture));
        selectedScene = PlayerPrefs.GetInt(PrefKeys.SelectedScene, 0);
        SpawnVehicle();
    }

    /// <summary>Shows the car at <see cref="selectedVehicle"/> on the start deck, out of the player's hands and held to the track's plane.</summary>
    public void SpawnVehicle()
    {
        if (allPlayerVehicles.Length == 0) return;
        // A stored garage index beyond the crash list (an older save) shows the first car.
        if (selectedVehicle < 0 || selectedVehicle >= allPlayerVehicles.Length) selectedVehicle = 0;
        foreach (var v in allPlayerVehicles) v?.GameObject.SetActive(false);
        playerVehicle = allPlayerVehicles[selectedVehicle];
        if (playerVehicle is null) return;
        playerVehicle.isControllable = false;
        playerVehicle.GameObject.SetActive(true);
        if (playerVehicle.rigid is { } body)
        {
            body.MaxAngularVelocity = MaxAngularVelocity;
            body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        }
        var entry = C_PlayerVehicles.Instance?.vehicles[selectedVehicle];
        if (entry is not null && entry.price <= 0) C_PrefsX.SetBool(entry.carController.Name, true);
    }

    private static void SetAll(List<Text> labels, string value)
    {
        foreach (var t in labels) if (t is not null) t.Value = value;
    }
}
