using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// Turns sliding into points: 500 a second while the vehicle drifts, a multiplier that climbs every
/// <see cref="multiplyRate"/> seconds of one drift, the drift banked after
/// <see cref="driftSuccessTime"/> seconds of driving straight again, and lost in a crash. The kit's
/// car tells it when it drifts (its rear wheel sliding sideways); a motorbike has none.
/// </summary>
public sealed class DriftPointController : Behaviour
{
    /// <summary>Seconds of drifting per multiplier step.</summary>
    public float multiplyRate = 5f;
    /// <summary>Seconds without drifting that bank a drift.</summary>
    public float driftSuccessTime = 3f;
    public int maxMultiply = 10;
    public int driftMultiplier = 1;
    /// <summary>Kept with the scorer's settings; the vehicle decides when it drifts.</summary>
    public float minDriftSpeed = 10f;

    /// <summary>Set by the vehicle each frame.</summary>
    public bool drifting;
    public float lastMultiply;
    public float totalDriftPoints, currentDriftPoints, currentDriftTime, bestDrift, longestDrift, driftSuccessCounter;
    /// <summary>Game time before which a contact does not count.</summary>
    public float lastcrash;
    public bool countedLastDrift;

    public Rigidbody? body;
    public PlayerVehicle? vehicle;

    /// <summary>Points a second while drifting.</summary>
    public const float PointsPerSecond = 500f;

    /// <summary>Relative speed (m/s) of a contact that ends a drift.</summary>
    public const float CrashSpeed = 5f;

    /// <summary>Drifts lost in a crash so far.</summary>
    public int fails;

    /// <summary>The drift just banked, as the log says it: "+ 12,500".</summary>
    public string lastBanked = "";

    protected override void OnEnable()
    {
        // The motorbike scores no drifts.
        if (GetComponent<KitVehicle>() is { } kit && kit is not Car_Controller) Enabled = false;
    }

    protected override void Start()
    {
        vehicle = GetComponent<PlayerVehicle>();
        body = GetComponent<Rigidbody>();
        countedLastDrift = true;
        driftMultiplier = 1;
        lastMultiply = multiplyRate;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (drifting)
        {
            currentDriftPoints += PointsPerSecond * dt;
            countedLastDrift = false;
            currentDriftTime += dt;
            driftSuccessCounter = 0f;
            if (driftMultiplier < maxMultiply && currentDriftTime > lastMultiply)
            {
                driftMultiplier++;
                lastMultiply += multiplyRate;
            }
            return;
        }
        if (driftSuccessCounter < driftSuccessTime)
        {
            driftSuccessCounter += dt;
            if (driftSuccessCounter < driftSuccessTime) return;
        }
        if (countedLastDrift) return;
        Bank();
    }

    private void Bank()
    {
        countedLastDrift = true;
        float scored = currentDriftPoints * driftMultiplier;
        if (currentDriftPoints > 0f) longestDrift = MathF.Max(longestDrift, currentDriftTime);
        if (currentDriftPoints > bestDrift) bestDrift = scored;
        lastBanked = "+ " + scored.ToString("N0", CultureInfo.InvariantCulture);
        Log.Info(lastBanked);
        totalDriftPoints += driftMultiplier * MathF.Floor(currentDriftPoints);
        ResetDrift();
    }

    private void ResetDrift()
    {
        currentDriftPoints = 0f;
        currentDriftTime = 0f;
        driftMultiplier = 1;
        lastMultiply = multiplyRate;
    }

    protected override void OnCollisionEnter(Collision collision) => Crash(collision.RelativeVelocity.Length());

    /// <summary>A knock: at most one a second counts, and a hard one during a drift throws it away.</summary>
    public void Crash(float relativeSpeed)
    {
        float now = Time.GameTime;
        if (now < lastcrash) return;
        lastcrash = now + 1f;
        if (currentDriftTime > 0f && relativeSpeed >= CrashSpeed)
        {
            fails++;
            Log.Info("Drift Failed!");
            ResetDrift();
        }
    }
}
