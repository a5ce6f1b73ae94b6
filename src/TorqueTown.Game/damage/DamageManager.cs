using System.Collections;
using System.Globalization;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Damage;

/// <summary>
/// The player car's health, 0 to 100, on the HUD: hits take it down smoothly, fixed thresholds cost
/// wheels and engine power, 0 blows the car up. Health and stages are stored per vehicle and put
/// back whenever a vehicle becomes active; the repair panel restores everything for 1000 coins or a
/// video. The stages and death live in DamageManager.Stages, the repair in DamageManager.Repair;
/// this file holds the state, the start and the taking of damage.
/// </summary>
public sealed partial class DamageManager : Behaviour
{
    public static DamageManager? instance;

    public float maxHealth = 100f;
    public float currentHealth = 100f;
    /// <summary>Seconds over which one hit is taken off.</summary>
    public float smoothDecreaseDuration = 0.5f;

    /// <summary>The health label (one decimal) and the icon whose colour shows the state.</summary>
    public Text? healthText;
    public Image? health;

    public Button? cashRepair, rewardedRepair, rewardedRepair2, closeRepairPanel;

    /// <summary>Spawned where the car blows up.</summary>
    public Prefab? explosionEffect;

    /// <summary>The health icon's colour at creation, shown while the car is in good shape.</summary>
    public Color originalColor = Color.White;

    public bool firstWheelDetached, secondWheelDetached, thirdWheelDetached, forthWheelDetached;
    /// <summary>Health reached 0: no more damage is taken until a repair.</summary>
    public bool isDead;

    public PlayerVehicle? activeCar;

    /// <summary>The label grows to this scale while a hit is taken, over LabelPunchSeconds each way.</summary>
    public const float LabelPunchScale = 1.25f, LabelPunchSeconds = 0.1f;

    /// <summary>Seconds of game time the manager waits at start before reading the health, and again before binding the panel.</summary>
    public const float StartWait = 0.5f;

    /// <summary>Red, the icon's colour while a hit is taken, at 10 or below, and when destroyed.</summary>
    public static readonly Color Hurt = new(1f, 0f, 0f, 1f);
    /// <summary>Yellow, the icon's colour above 10 up to 20.</summary>
    public static readonly Color Warning = new(1f, 0.92156863f, 0.015686275f, 1f);

    private readonly string?[] labels = new string?[1001];
    private int shownTenths = -1;
    private Tween? labelTween;

    /// <summary>The vehicle the health belongs to: the one last made active, else the scene's player car.</summary>
    public PlayerVehicle? Car => activeCar is not null && activeCar != null ? activeCar : VehicleRegistry.ActivePlayerVehicle;

    protected override void Awake()
    {
        instance = this;
        if (health is not null) originalColor = health.Color;
        // Health runs 0 to 100 (the stages and the label are made for that range).
        if (!(maxHealth > 0f && maxHealth <= 100f)) maxHealth = 100f;
        if (!(smoothDecreaseDuration > 0f && smoothDecreaseDuration <= 10f)) smoothDecreaseDuration = 0.5f;
    }

    protected override void OnDestroy()
    {
        StopWaitingForVideo();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(StartWait);
        if (Car is { } car) currentHealth = StoredHealth(car.Name);
        RefreshLabel();
        yield return new WaitForSeconds(StartWait);
        activeCar = VehicleRegistry.ActivePlayerVehicle ?? activeCar;
        BindRepairButtons();
    }

    /// <summary>Stored health of a vehicle: 100 when absent or not a number, clamped into 0..maxHealth.</summary>
    public float StoredHealth(string vehicleName)
    {
        float h = PlayerPrefs.GetFloat(PrefKeys.HealthOf(vehicleName), maxHealth);
        return float.IsFinite(h) ? Math.Clamp(h, 0f, maxHealth) : maxHealth;
    }

    /// <summary>Clamps the health at 0, shows it with one decimal and stores it for the active vehicle.</summary>
    public void RefreshLabel()
    {
        ShowHealth();
        StoreHealth();
    }

    /// <summary>Health still to come off by the hits being taken now.</summary>
    private float owed;

    /// <summary>The health once every hit being taken now is off: what the car will be left with.</summary>
    public float SettledHealth => MathF.Max(0f, currentHealth - owed);

    /// <summary>
    /// Stores the health the car is settling at: once when a hit lands and once when it is off, not
    /// on each frame of its smooth decrease (every store is a write to the preference database).
    /// </summary>
    private void StoreHealth()
    {
        if (Car is { } car) PlayerPrefs.SetFloat(HealthKey(car), SettledHealth);
    }

    private void ShowHealth()
    {
        if (!float.IsFinite(currentHealth)) currentHealth = 0f;
        if (currentHealth < 0f) currentHealth = 0f;
        if (healthText is not null)
        {
            int tenths = Math.Clamp((int)MathF.Round(currentHealth * 10f), 0, labels.Length - 1);
            if (tenths != shownTenths || healthText.Value.Length == 0)
            {
                // Texts of the values shown are kept, so a hit's frames do not each build a string.
                healthText.Value = labels[tenths] ??= (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture);
                shownTenths = tenths;
            }
        }
    }

    // A hit being taken when the game stops is stored as taken in full (as it was when it landed).
    protected override void OnApplicationQuit()
    {
        if (owed > 0f) StoreHealth();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && owed > 0f) StoreHealth();
    }

    /// <summary>The hits' routines stop with the manager: what is left of them is never taken.</summary>
    private void ForgetOwed()
    {
        if (owed <= 0f) return;
        owed = 0f;
        StoreHealth();
    }

    private PlayerVehicle? keyCar;
    private string keyName = "", healthKey = "";

    /// <summary>"Health" + the vehicle's name, built again only when the car or its name changes.</summary>
    private string HealthKey(PlayerVehicle car)
    {
        if (!ReferenceEquals(car, keyCar) || car.Name != keyName)
        {
            keyCar = car;
            keyName = car.Name;
            healthKey = PrefKeys.HealthOf(keyName);
        }
        return healthKey;
    }

    /// <summary>Takes a hit off the health over smoothDecreaseDuration; nothing once the car is destroyed.</summary>
    public void takeDamage(float damage)
    {
        if (isDead || !(damage > 0f) || !float.IsFinite(damage)) return;
        Haptics.MediumImpact();
        owed += damage;
        StoreHealth();
        StartCoroutine(Decrease(damage));
    }

    private IEnumerator Decrease(float damage)
    {
        if (health is not null) health.Color = Hurt;
        Punch(LabelPunchScale);
        float rate = damage / smoothDecreaseDuration;
        float elapsed = 0f, taken = 0f, counted = 0f;
        while (elapsed < smoothDecreaseDuration)
        {
            // From the next frame on: a hit reported inside a physics step must not count the step's time.
            yield return null;
            float dt = Time.DeltaTime;
            float before = currentHealth;
            currentHealth -= rate * dt;
            taken += before - currentHealth;
            float share = MathF.Min(before - currentHealth, damage - counted);
            counted += share;
            owed = MathF.Max(0f, owed - share);
            elapsed += dt;
            ShowHealth();
        }
        // The frames' shares add up to the whole hit or a little more; rounding must not leave a sliver.
        float missing = damage - taken;
        if (missing > 0f && currentHealth > 0f)
        {
            float before = currentHealth;
            currentHealth -= missing;
            for (int i = 0; i < 8 && before - currentHealth < missing; i++) currentHealth = MathF.BitDecrement(currentHealth);
        }
        // Whatever of this hit was not counted off on the way is owed no more; the health has settled.
        owed = MathF.Max(0f, owed - MathF.Max(0f, damage - counted));
        RefreshLabel();
        if (health is not null) health.Color = originalColor;
        Punch(1f);
        CheckStages();
    }

    private void Punch(float scale)
    {
        if (healthText is null) return;
        labelTween?.Kill();
        labelTween = Tweens.Scale(healthText.Transform, new Vector3(scale), LabelPunchSeconds).SetEase(Ease.Linear);
    }
}
