using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Painting;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Damage;

/// <summary>
/// On every player vehicle: what the car was built with (its top speed and engine torque, which the
/// damage stages halve and a repair restores), its fire and its dirt; and each time the car becomes
/// active (a mission start or exit, a splash back to a checkpoint, the garage) the stored health
/// and damage stages are put back on it.
/// </summary>
public sealed class Health : Behaviour
{
    public Rigidbody? rb;
    /// <summary>The flames and smoke of a burning engine bay, shown at low health.</summary>
    public GameObject? fireParticles;
    /// <summary>Fire over the whole car, once it is a wreck.</summary>
    public GameObject? wreckFire;
    /// <summary>The dirt over the body's paint and decals.</summary>
    public DirtOverlay? dustPaint;
    /// <summary>Top speed and peak engine torque as built.</summary>
    public float maxSpeed, maxTorque;

    public PlayerVehicle? Vehicle { get; private set; }

    /// <summary>Opacity of the dirt over the body, 0 clean to 1 caked: (100 - health) / 100.</summary>
    public float DirtOpacity
    {
        get => dirt;
        set
        {
            if (!float.IsFinite(value)) return;
            dirt = Math.Clamp(value, 0f, 1f);
            if (dustPaint is not null) dustPaint.Opacity = dirt;
        }
    }

    private float dirt;

    /// <summary>True while the car is on fire.</summary>
    public bool IsBurning => fireParticles is not null && fireParticles.ActiveSelf;

    protected override void Awake()
    {
        Vehicle = GetComponent<PlayerVehicle>();
        rb = Vehicle?.Rigidbody ?? GetComponent<Rigidbody>();
        dustPaint ??= GetComponent<DirtOverlay>();
        if (Vehicle is not null)
        {
            // Captured from the car as built, never from a car already weakened by damage.
            maxSpeed = Vehicle.OriginalTopSpeed > 0f ? Vehicle.OriginalTopSpeed : Vehicle.TopSpeed;
            maxTorque = Vehicle.OriginalMaxEngineTorque > 0f ? Vehicle.OriginalMaxEngineTorque : Vehicle.MaxEngineTorque;
        }
    }

    protected override void OnEnable()
    {
        if (Vehicle is null) return;
        if (DamageManager.instance is { } m) m.initHealth(Vehicle);
        else StartCoroutine(InitWhenManaged());
    }

    /// <summary>A car built before the scene's damage manager waits for it.</summary>
    private IEnumerator InitWhenManaged()
    {
        while (DamageManager.instance is null) yield return null;
        if (Vehicle is not null) DamageManager.instance.initHealth(Vehicle);
    }

    /// <summary>Shows the engine fire, and for a wreck the blaze over the whole car, or puts them out.</summary>
    public void SetBurning(bool on, bool wrecked = false)
    {
        Show(fireParticles, on);
        Show(wreckFire, on && wrecked);
    }

    private static void Show(GameObject? fire, bool on)
    {
        if (fire is null || fire.ActiveSelf == on) return;
        // A fire put out leaves no flames hanging where it burnt, should it flare up elsewhere later.
        if (!on)
            foreach (var ps in fire.GetComponentsInChildren<ParticleSystem>(true)) ps.Clear();
        fire.SetActive(on);
    }

    /// <summary>True while the whole wreck is ablaze.</summary>
    public bool IsBlazing => wreckFire is not null && wreckFire.ActiveSelf;

    /// <summary>Top speed and torque as halved by the given number of power stages (0 whole, 1 half, 2 a quarter).</summary>
    public void SetPower(int halvings)
    {
        if (Vehicle is null) return;
        float k = MathF.Pow(0.5f, Math.Clamp(halvings, 0, 2));
        Vehicle.TopSpeed = maxSpeed * k;
        Vehicle.MaxEngineTorque = maxTorque * k;
    }
}
