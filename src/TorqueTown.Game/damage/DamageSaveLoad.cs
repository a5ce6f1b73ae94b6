using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Damage;

/// <summary>
/// On every garage vehicle: its visible damage (dented panels, knocked wheels, broken lamps) kept
/// between runs as JSON text under saveDataName + "_DamageData". The garage saves it when the game
/// quits; it comes back when the vehicle becomes active.
/// </summary>
public sealed class DamageSaveLoad : Behaviour
{
    /// <summary>The stored key's prefix; the vehicle object's name when none is given.</summary>
    public string saveDataName = "";
    /// <summary>Loads the stored damage when the vehicle becomes active.</summary>
    public bool autoLoadOnEnable = true;
    public PlayerVehicle? vehicle;

    private bool loadedThisRun;

    /// <summary>The stored key; a car that was never switched on this run (a garage car waiting its turn) is keyed by its name too.</summary>
    public string Key => PrefKeys.DamageDataOf(string.IsNullOrEmpty(saveDataName) ? Name : saveDataName);

    private VehicleDamage? Damage => vehicle?.Damage ?? GetComponent<VehicleDamage>();

    protected override void Awake()
    {
        vehicle ??= GetComponent<PlayerVehicle>();
        if (string.IsNullOrEmpty(saveDataName)) saveDataName = Name;
    }

    protected override void Start()
    {
        if (Damage is not { } damage) return;
        if (damage.Vehicle is null) damage.Initialize(vehicle);
        damage.CheckMeshData();
        damage.CheckWheelData();
    }

    protected override void OnEnable() => StartCoroutine(LoadAfterStep());

    /// <summary>
    /// The stored damage is put back once the car has had a physics step in its new place. It is the
    /// damage of the last run, so it is put back on the first activation only: a car dented since
    /// then keeps its new dents when it comes back from a mission or the garage.
    /// </summary>
    private IEnumerator LoadAfterStep()
    {
        yield return new WaitForFixedUpdate();
        if (autoLoadOnEnable && !loadedThisRun) LoadDamage();
    }

    /// <summary>Writes the car's damage as it stands, with its lights' strengths, under the key.</summary>
    public void SaveDamage()
    {
        if (Damage is not { } damage) return;
        // A car never switched on this run still has last run's damage stored and not yet put back:
        // writing its untouched shape would wipe those dents.
        if (autoLoadOnEnable && !loadedThisRun && PlayerPrefs.HasKey(Key)) return;
        PlayerPrefs.SetString(Key, damage.SaveJson());
    }

    /// <summary>Puts the stored damage back; nothing stored, or text that does not fit this car, leaves it as it is.</summary>
    public void LoadDamage()
    {
        loadedThisRun = true;
        string text = PlayerPrefs.GetString(Key, "");
        if (string.IsNullOrEmpty(text) || Damage is not { } damage) return;
        damage.LoadJson(text);
    }

    /// <summary>Forgets the stored damage and returns the car to its undamaged shape.</summary>
    public void RestoreDamage()
    {
        PlayerPrefs.DeleteKey(Key);
        if (Damage is not { } damage) return;
        damage.Repaired = false;
        damage.RepairNow = true;
        damage.Deformed = false;
        damage.DeformingNow = false;
        damage.UpdateRepair();
    }
}
