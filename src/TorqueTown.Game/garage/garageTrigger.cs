using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;
using TorqueTown.World;

namespace TorqueTown.Garage;

/// <summary>
/// The garage zone in front of the garage, and the way in: parking in the zone for two seconds, the
/// HUD's garage button (an interstitial on every second press) or a delayed check. Entering swaps
/// the world for the garage area behind the screen fade and puts the garage vehicles on the stand.
/// </summary>
public sealed class garageTrigger : Behaviour
{
    public const float EnterSeconds = 2f;
    public const string CountdownText = "Entering Garage in ";

    /// <summary>Seconds the hint waits before it shows, and shows for.</summary>
    public const float HandEvery = 10f, HandFor = 5f;

    /// <summary>Seconds from a delayed check to its garage visit.</summary>
    public const float CheckDelay = 3f;

    /// <summary>Real seconds the loading overlay stands before the garage's interstitial.</summary>
    public const float AdOverlaySeconds = 0.2f;

    public float timeRemaining = EnterSeconds;
    /// <summary>The garage area, shown only while in the garage.</summary>
    public GameObject? Garage;
    /// <summary>The world, hidden while in the garage.</summary>
    public GameObject? Gameplay;
    /// <summary>The stand where the garage vehicles are put.</summary>
    public Transform? spawnPoint;
    /// <summary>The pointing hand over the zone.</summary>
    public GameObject? Hand;
    public PlayerVehicle? activeCar;

    private sealed class Shared
    {
        public int ToggleCount, GarageCount;
    }

    // Shared by every zone for the whole run of the game (kept per engine, so each test starts afresh).
    private static readonly ConditionalWeakTable<Engine.Engine, Shared> shared = new();
    private static Shared S => shared.GetValue(Engine.Engine.Current, static _ => new Shared());

    /// <summary>Alternates 0 and 1: an interstitial on every second garage-button entry.</summary>
    public static int ToggleCount { get => S.ToggleCount; set => S.ToggleCount = value; }

    /// <summary>Counts delayed garage checks; every third one opens the garage.</summary>
    public static int GarageCount { get => S.GarageCount; set => S.GarageCount = value; }

    private readonly HashSet<Collider> inside = new(ReferenceEqualityComparer.Instance);
    private float countedAt = -1f;
    private bool entering;

    /// <summary>True while the garage area is shown instead of the world.</summary>
    public bool IsInGarage => Garage is { ActiveSelf: true };

    /// <summary>From a way in being taken until the fade's midpoint has put the player in the garage.</summary>
    public bool IsEntering => entering;

    private static UIManager? Ui => UIManager.instance;

    protected override void Awake()
    {
        Garage?.SetActive(false);
        Gameplay?.SetActive(true);
    }

    protected override void Start() => HideCountdown();

    protected override void OnEnable()
    {
        Hand?.SetActive(false);
        StartCoroutine(PointingHand());
    }

    protected override void OnDisable() => Hand?.SetActive(false);

    private IEnumerator PointingHand()
    {
        var wait = new WaitForSeconds(HandEvery);
        var show = new WaitForSeconds(HandFor);
        while (true)
        {
            yield return wait;
            Hand?.SetActive(true);
            yield return show;
            Hand?.SetActive(false);
        }
    }

    // The zone --------------------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        if (!PlayerTag.Is(other) || entering || IsInGarage) return;
        inside.Add(other);
        // Every collider of the car reports its stay; the clock runs once a step.
        if (countedAt == Time.FixedTime) return;
        countedAt = Time.FixedTime;
        timeRemaining -= Time.FixedDeltaTime;
        var ui = Ui;
        if (ui?.garageTimeObject is { ActiveSelf: false } holder) holder.SetActive(true);
        if (ui?.garageTime is { } t) t.Value = CountdownText + timeRemaining.ToString("0.0", CultureInfo.InvariantCulture);
        SetFill((EnterSeconds - timeRemaining) * 0.5f);
        if (timeRemaining <= 0f)
        {
            HideCountdown();
            EnterThroughFade();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!inside.Remove(other) || inside.Count > 0) return;
        HideCountdown();
        timeRemaining = EnterSeconds;
        SetFill(0f);
    }

    private static void SetFill(float amount)
    {
        if (Ui?.garageImage?.GetComponent<Image>() is { } img) img.FillAmount = amount;
    }

    public static void HideCountdown() => Ui?.garageTimeObject?.SetActive(false);

    // The ways in -------------------------------------------------------------------------------

    /// <summary>The HUD's garage button: leaves a running mission first; an interstitial on every second press.</summary>
    public void EnterGarage()
    {
        if (entering || IsInGarage) return;
        var ads = MaxAdManager.Instance;
        if (UIManager.GarageEntercheck)
        {
            GameManager.instance?.currentLevel?.exitLevel();
            HideCountdown();
            MenuManager.Instance?.UpdateUI();
            EnterThroughFade();
            return;
        }
        if (ads is null || ads.ToggleAdOnGarageDisable || ToggleCount != 1)
        {
            HideCountdown();
            MenuManager.Instance?.UpdateUI();
            EnterThroughFade();
            ToggleCount = 1;
            return;
        }
        if (Application.InternetReachability != NetworkReachability.NotReachable) StartCoroutine(GarageAd());
        HideCountdown();
        MenuManager.Instance?.UpdateUI();
        EnterThroughFade();
        ToggleCount = 0;
    }

    private static IEnumerator GarageAd()
    {
        var overlay = GameManager.instance?.LoadingAd;
        overlay?.SetActive(true);
        yield return new WaitForSecondsRealtime(AdOverlaySeconds);
        overlay?.SetActive(false);
        MaxAdManager.Instance?.ShowGamePlayInterstitial();
    }

    /// <summary>Bound in the scene: three seconds later every third check opens the garage.</summary>
    public void garageCheck() => StartCoroutine(DelayedCheck());

    private IEnumerator DelayedCheck()
    {
        yield return new WaitForSeconds(CheckDelay);
        if (GarageCount > 1)
        {
            // Not over a mission that started meanwhile (nor over its result panel), nor into a
            // garage the player is already in.
            if (entering || IsInGarage || GameManager.instance is { currentLevel: not null }) yield break;
            HideCountdown();
            EnterThroughFade();
            GarageCount = 0;
        }
        else GarageCount++;
    }

    /// <summary>Enters the garage behind the screen fade.</summary>
    public void EnterThroughFade()
    {
        if (entering || IsInGarage) return;
        entering = true;
        DeclineOpenOffers();
        // The coin bag's filling bar stops too: its video would come up over the garage unasked.
        if (GameManager.instance is { IsFillerStart: true } gm)
        {
            gm.RewardedPanelOff();
            gm.RewardPanel?.SetActive(false);
        }
        if (Ui is { } ui) ui.fade(EnterMidpoint);
        else EnterMidpoint();
    }

    /// <summary>
    /// A mission offer still counting down when the player heads for the garage is declined, as its
    /// decline button would: it would otherwise accept itself and start the mission under the garage.
    /// </summary>
    private static void DeclineOpenOffers()
    {
        foreach (var offer in FindObjectsOfType<missionSelector>())
            if (offer.Rewadedmission is not null) offer.declineMission();
    }

    /// <summary>At full black: the garage comes up with the garage vehicles on the stand, and the world goes.</summary>
    private void EnterMidpoint()
    {
        entering = false;
        Garage?.SetActive(true);
        var menu = MenuManager.Instance;
        if (menu is not null)
        {
            foreach (var mv in menu.menuVehicles)
            {
                if (mv.vehicle is not { } v) continue;
                v.GameObject.SetActive(false);
                if (spawnPoint is not null) v.Transport(spawnPoint.Position, spawnPoint.Rotation);
            }
        }
        activeCar = VehicleRegistry.ActivePlayerVehicle;
        if (activeCar is not null) activeCar.CanControl = false;
        if (menu?.Current?.vehicle is { } shown)
        {
            shown.GameObject.SetActive(true);
            if (shown.Rigidbody is { } rb) rb.IsKinematic = false;
            shown.CanControl = false;
        }
        Gameplay?.SetActive(false);
        SetFill(0f);
        Ui?.HUD?.SetActive(false);
        if (InGamePopup.Instance is { } popup) popup.isTimerRunning = false;
        HideCountdown();
        timeRemaining = EnterSeconds;
        inside.Clear();
        menu?.EnteredGarage();
    }

    /// <summary>The garage's play and exit buttons hand the world back here, at the fade's midpoint.</summary>
    internal void ShowWorld()
    {
        Garage?.SetActive(false);
        Gameplay?.SetActive(true);
        SetFill(0f);
        Ui?.HUD?.SetActive(true);
        if (InGamePopup.Instance is { } popup) popup.isTimerRunning = true;
        timeRemaining = EnterSeconds;
        inside.Clear();
    }
}
