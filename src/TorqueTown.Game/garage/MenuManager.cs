using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Garage;

/// <summary>
/// The garage's controller: one vehicle at a time on the stand, browsing, buying with coins or
/// unlocking with rewarded videos, the pages (cars, rims, paint, decals, tuning, settings, exit)
/// and driving off with the chosen car. The customisation pages live in MenuManager.Customization,
/// the settings page in MenuManager.Settings, buying in MenuManager.Buying and leaving the garage
/// in MenuManager.Leaving; this file holds the state, the browsing and the common page refresh.
/// </summary>
public sealed partial class MenuManager : Behaviour
{
    /// <summary>The page shown.</summary>
    public enum State { VehicleSelect = 0, RimsSelect = 1, PaintSelect = 2, DecalSelect = 3, Settings = 4, Exit = 5, Tuning = 6 }

    public static MenuManager? Instance;

    public State state = State.VehicleSelect, previousState = State.VehicleSelect;
    public int vehicleIndex, prevVehicleIndex;
    /// <summary>The rim and paint entries the pages price, unlock and remember.</summary>
    public int rimsIndex, PaintIndex;

    public MenuVehicle[] menuVehicles = [];
    public List<CustomizeItem> paints = new(), rims = new();
    public DecalManager? decalManager;
    public GarageOrbitCamera? orbitCam;

    // Page roots.
    public GameObject? vehicleSelection, vehicleStats, rimsSelection, paintSelection, decalSelection, tuningPanel, settingsPanel, exitPanel, toolButtons, paintObject;

    // The prompt.
    public GameObject? promptPanel, WatchAdText, RV;
    public Text? promptTitle, promptText;
    public Button? accept, cancel;

    // Labels and buttons.
    public Text[] playerCurrency = [];
    public Text? menuState, vehicleName, itemPrice;
    public Image? locked;
    public Button? selectVehicleButton, buyVehicleButton, applyButton, nextArrow, prevArrow;

    // Stat bars, filled 0..1.
    public Image? speed, accel, handling, nitro;

    // Tabs and list highlights.
    public Image? Cars, Rims, Paints, Decals, Tuning;
    public Engine.Rendering.Sprite? selected, notSelected;
    public Image[] carButtons = [], rimButtons = [], paintButtons = [], decalButtons = [];
    public Engine.Rendering.Sprite? selectedScroll, notSelectedScroll;

    /// <summary>Seconds the stat bars take to reach a car's values.</summary>
    public const float StatTweenSeconds = 0.5f;

    /// <summary>Seconds after picking a car from the list before its body is held still on the stand.</summary>
    public const float SelectSettleSeconds = 2f;

    /// <summary>The garage zone and its areas (the world, the garage); absent in the showroom scene.</summary>
    public garageTrigger? trigger;

    /// <summary>The loop that pulses each tab to catch the eye; the selected tab's is paused.</summary>
    private readonly Dictionary<Image, Engine.Tweening.Tween> pulses = new(ReferenceEqualityComparer.Instance);

    /// <summary>The vehicle on the stand.</summary>
    public MenuVehicle? Current => vehicleIndex >= 0 && vehicleIndex < menuVehicles.Length ? menuVehicles[vehicleIndex] : null;

    /// <summary>True from the moment Play or exitGarage starts the fade until the world is back.</summary>
    public bool IsLeaving { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || Instance == null) Instance = this;
        PlayerData.LoadCurrency();
        if (PlayerPrefs.HasKey(PrefKeys.SelectedVehicle)) vehicleIndex = ClampIndex(PlayerPrefs.GetInt(PrefKeys.SelectedVehicle, 0));
        LoadSettings();
        RunUnlockChecks();
    }

    protected override void Start()
    {
        state = State.VehicleSelect;
        vehicleIndex = ClampIndex(PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, 0));
        prevVehicleIndex = vehicleIndex;
        CycleVehicles();
        BindSettingsOnFirstFrame();
    }

    protected override void OnDestroy()
    {
        StopWaitingForVideo();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>An index that names a vehicle of the list (a stale stored index falls back to the first).</summary>
    private int ClampIndex(int index) => index >= 0 && index < menuVehicles.Length ? index : 0;

    // Unlock checks -----------------------------------------------------------------------------

    /// <summary>
    /// In test mode everything counts as unlocked; an entry marked unlocked writes its flag; then
    /// every entry is unlocked exactly when its stored flag is 1. A flag stored as another type
    /// reads as locked.
    /// </summary>
    public static void CheckUnlocks(IEnumerable<GarageItem> items)
    {
        bool test = MaxAdManager.Instance is { isTestMode: true };
        foreach (var item in items)
        {
            if (test) item.unlocked = true;
            if (item.unlocked) PlayerData.Unlock(item.name);
            item.unlocked = StoredValues.IsUnlocked(item.name) || item is CustomizeItem { factory: true };
        }
    }

    /// <summary>The three unlock checks: vehicles, paints and rims, decals.</summary>
    public void RunUnlockChecks()
    {
        CheckUnlocks(menuVehicles);
        CheckUnlocks(paints);
        CheckUnlocks(rims);
        decalManager?.CheckForUnlockedDecals();
    }

    // Showing a vehicle ---------------------------------------------------------------------------

    /// <summary>
    /// Shows the vehicle at vehicleIndex on the stand, turned the way the previous one stood, and
    /// puts every other garage vehicle away.
    /// </summary>
    public void CycleVehicles()
    {
        var previous = prevVehicleIndex >= 0 && prevVehicleIndex < menuVehicles.Length ? menuVehicles[prevVehicleIndex].vehicle : null;
        // The shown car is switched on before the others go, so it is the active car throughout.
        if (Current?.vehicle is { } shown)
        {
            if (previous is not null && !ReferenceEquals(previous, shown)) shown.Transport(shown.Transform.Position, previous.Transform.Rotation);
            shown.GameObject.SetActive(true);
            if (shown.Rigidbody is { } rb) rb.IsKinematic = false;
            ClearDecalPainting();
            UpdateUI();
        }
        for (int i = 0; i < menuVehicles.Length; i++)
            if (i != vehicleIndex) menuVehicles[i].vehicle?.GameObject.SetActive(false);
        CustomizationManager.Instance?.RefreshCustomizationScreen();
    }

    /// <summary>Clears the decal painting on the car and empties the painter's picture (the decal page's work).</summary>
    internal void ClearDecals() => ClearDecalPainting();

    public void NextArrow()
    {
        ButtonSFX();
        if (state != State.VehicleSelect || menuVehicles.Length == 0) return;
        prevVehicleIndex = vehicleIndex;
        vehicleIndex = vehicleIndex + 1 >= menuVehicles.Length ? 0 : vehicleIndex + 1;
        CycleVehicles();
    }

    public void PreviousArrow()
    {
        ButtonSFX();
        if (state != State.VehicleSelect || menuVehicles.Length == 0) return;
        prevVehicleIndex = vehicleIndex;
        vehicleIndex = vehicleIndex - 1 < 0 ? menuVehicles.Length - 1 : vehicleIndex - 1;
        CycleVehicles();
    }

    /// <summary>A vehicle list entry: shows that vehicle; two seconds later it is held still on the stand.</summary>
    public void selectPlayer(int index)
    {
        if (index < 0 || index >= menuVehicles.Length) return;
        vehicleIndex = index;
        CancelInvoke(nameof(SettleOnStand));
        Invoke(nameof(SettleOnStand), SelectSettleSeconds);
        CycleVehicles();
    }

    private void SettleOnStand()
    {
        for (int i = 0; i < menuVehicles.Length; i++)
            if (menuVehicles[i].vehicle?.Rigidbody is { } rb) rb.IsKinematic = i == vehicleIndex;
    }

    /// <summary>Left or right on a page: the previous or next car, or the customisation page's previous or next swatch.</summary>
    public void Browse(int step)
    {
        if (step == 0) return;
        if (state == State.VehicleSelect)
        {
            if (step > 0) NextArrow(); else PreviousArrow();
            return;
        }
        BrowseCustomization(step);
    }

    /// <summary>The rims, paint or decal page's swatches, one step either way.</summary>
    partial void BrowseCustomization(int step);

    // Pages -------------------------------------------------------------------------------------

    private static readonly State[] TabOrder = [State.VehicleSelect, State.RimsSelect, State.PaintSelect, State.DecalSelect, State.Tuning];

    /// <summary>The tab to the left or right of the page shown (from settings or exit: of the page they were opened from).</summary>
    public void NextTab(int step)
    {
        var from = state is State.Settings or State.Exit ? previousState : state;
        int i = Array.IndexOf(TabOrder, from);
        if (i < 0) i = 0;
        ChangeTab(TabOrder[((i + step) % TabOrder.Length + TabOrder.Length) % TabOrder.Length]);
    }

    public void VehicleSelect() => ChangeTab(State.VehicleSelect);
    public void RimsSelect() => ChangeTab(State.RimsSelect);
    public void PaintSelect() => ChangeTab(State.PaintSelect);
    public void DecalSelect() => ChangeTab(State.DecalSelect);
    public void TuningSelect() => ChangeTab(State.Tuning);

    private void ChangeTab(State page)
    {
        ButtonSFX();
        state = page;
        RevertCustomizationChanges();
        UpdateUI();
    }

    /// <summary>The settings button: to the settings page, or from it back to the page it was opened from.</summary>
    public void Settings()
    {
        ButtonSFX();
        if (state == State.Settings) state = previousState;
        else
        {
            previousState = state;
            state = State.Settings;
        }
        UpdateUI();
    }

    public void exit()
    {
        ButtonSFX();
        if (state != State.Exit && state != State.Settings) previousState = state;
        state = State.Exit;
        UpdateUI();
    }

    /// <summary>From the exit page back to the cars; other pages stay where they are.</summary>
    public void Back()
    {
        ButtonSFX();
        if (state == State.Exit) state = State.VehicleSelect;
        UpdateUI();
    }

    public void quit()
    {
        ButtonSFX();
        Application.Quit();
    }

    /// <summary>Remembers the car on the stand as the chosen one, then goes back.</summary>
    public void ChooseVehicle()
    {
        PlayerPrefs.SetInt(PrefKeys.SelectedVehicle, vehicleIndex);
        Back();
    }

    /// <summary>The click of the garage's buttons.</summary>
    public void ButtonSFX() => GeneralAudioManager.Instance?.PlayClick();
}
