using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.World;

namespace TorqueTown.Damage;

/// <summary>The damage stages: wheels let down and power halved at fixed thresholds, and the car blown up at 0.</summary>
public sealed partial class DamageManager
{
    /// <summary>The world runs at this time scale for SlowMotionSeconds of real time after the car blows up.</summary>
    public const float SlowMotionScale = 0.3f, SlowMotionSeconds = 3f;

    /// <summary>Health at or below which the car burns.</summary>
    public const float FireHealth = 20f;

    private bool slowMotion;

    /// <summary>True from the blast until the world runs at full speed again.</summary>
    public bool InSlowMotion => slowMotion;

    /// <summary>
    /// The first rule that matches the health now: 40..50 lets wheel 0 down, then 30..40 wheel 1,
    /// 10..20 halves the power, 0..10 lets wheel 2 down and halves it again, each only once and in
    /// that order; 0 blows the car up. A hit that jumps a band skips its stage. Then the icon, the
    /// dirt and the fire show the health.
    /// </summary>
    public void CheckStages()
    {
        float h = currentHealth;
        var car = Car;
        string name = car?.Name ?? "";
        if (h > 40f && h < 50f && !firstWheelDetached)
        {
            Deflate(car, 0);
            firstWheelDetached = true;
            StoredValues.SetDetachFlag(PrefKeys.FirstWheelDetachedOf(name), true);
        }
        else if (h > 30f && h < 40f && firstWheelDetached && !secondWheelDetached)
        {
            Deflate(car, 1);
            secondWheelDetached = true;
            StoredValues.SetDetachFlag(PrefKeys.SecondWheelDetachedOf(name), true);
        }
        else if (h > 10f && h < 20f && firstWheelDetached && secondWheelDetached && !thirdWheelDetached)
        {
            thirdWheelDetached = true;
            StoredValues.SetDetachFlag(PrefKeys.ThirdWheelDetachedOf(name), true);
            HalvePower(car);
        }
        else if (h > 0f && h < 10f && firstWheelDetached && secondWheelDetached && thirdWheelDetached && !forthWheelDetached)
        {
            Deflate(car, 2);
            forthWheelDetached = true;
            StoredValues.SetDetachFlag(PrefKeys.ForthWheelDetachedOf(name), true);
            HalvePower(car);
        }
        else if (h <= 0f && !isDead) Die(car);
        Recolour(currentHealth);
    }

    /// <summary>
    /// Puts a vehicle that has just become active back as it was stored: its health, its flat
    /// wheels, its power (half of what it was built with after the third stage, a quarter after the
    /// fourth, never lower however often it comes back) and, at 0, its wreck.
    /// </summary>
    public void initHealth(PlayerVehicle vehicle)
    {
        if (vehicle is null || vehicle == null) return;
        activeCar = vehicle;
        string name = vehicle.Name;
        currentHealth = StoredHealth(name);
        firstWheelDetached = StoredValues.GetDetachFlag(PrefKeys.FirstWheelDetachedOf(name));
        secondWheelDetached = StoredValues.GetDetachFlag(PrefKeys.SecondWheelDetachedOf(name));
        thirdWheelDetached = StoredValues.GetDetachFlag(PrefKeys.ThirdWheelDetachedOf(name));
        forthWheelDetached = StoredValues.GetDetachFlag(PrefKeys.ForthWheelDetachedOf(name));
        if (firstWheelDetached) Deflate(vehicle, 0);
        if (secondWheelDetached) Deflate(vehicle, 1);
        if (forthWheelDetached) Deflate(vehicle, 2);
        vehicle.GetComponent<Health>()?.SetPower((thirdWheelDetached ? 1 : 0) + (forthWheelDetached ? 1 : 0));
        if (currentHealth <= 0f)
        {
            currentHealth = 0f;
            DetachAll(vehicle);
            isDead = true;
        }
        else isDead = false;
        Recolour(currentHealth);
        if (smoothControl.Instance is { } steering) steering.carController = vehicle;
        if (IsActiveAndEnabled) StartCoroutine(LabelAfterActivation(vehicle));
    }

    private IEnumerator LabelAfterActivation(PlayerVehicle vehicle)
    {
        yield return new WaitForSeconds(StartWait);
        RefreshLabel();
        // A car that comes back as a wreck asks to be repaired.
        if (isDead && ReferenceEquals(Car, vehicle)) ShowRepairPanel();
    }

    /// <summary>Red at 0 and at 10 or below, yellow above 10 up to 20, the icon's own colour above; dirt grows as health falls; fire at 20 or below.</summary>
    public void Recolour(float h)
    {
        if (health is not null) health.Color = h <= 0f ? Hurt : h > FireHealth ? originalColor : h > 10f ? Warning : Hurt;
        if (Car?.GetComponent<Health>() is { } hp)
        {
            hp.DirtOpacity = (100f - h) / 100f;
            hp.SetBurning(h <= FireHealth, wrecked: h <= 0f);
        }
    }

    private static IReadOnlyList<VehicleWheel> WheelsOf(PlayerVehicle car) =>
        car.Damage is { Wheels.Count: > 0 } d ? d.Wheels : car.WheelColliders;

    private static void Deflate(PlayerVehicle? car, int wheel)
    {
        if (car is null) return;
        var wheels = WheelsOf(car);
        if (wheel < wheels.Count) wheels[wheel].Deflate();
    }

    private static void DetachAll(PlayerVehicle car)
    {
        foreach (var w in WheelsOf(car)) w.Detach();
    }

    private static void HalvePower(PlayerVehicle? car)
    {
        if (car is null) return;
        car.TopSpeed *= 0.5f;
        car.MaxEngineTorque *= 0.5f;
    }

    /// <summary>Health 0: every wheel torn off, the world slowed, the explosion, and the repair panel once the slow motion is over.</summary>
    private void Die(PlayerVehicle? car)
    {
        currentHealth = 0f;
        RefreshLabel();
        isDead = true;
        if (car is null) return;
        DetachAll(car);
        Time.TimeScale = SlowMotionScale;
        slowMotion = true;
        if (explosionEffect is not null)
        {
            // From the middle of the body, not the road under it, so the fireball bursts out of the car.
            var blast = Instantiate(explosionEffect, car.Transform.Position + car.Transform.Up * 0.9f, Quaternion.Identity);
            blast.GetComponent<Explosion>()?.Blast(car);
        }
        StartCoroutine(AfterBlast());
    }

    private IEnumerator AfterBlast()
    {
        yield return new WaitForSecondsRealtime(SlowMotionSeconds);
        EndSlowMotion();
        if (isDead) ShowRepairPanel();
    }

    /// <summary>Back to full speed, unless something else has set the time scale meanwhile (a pause keeps its 0).</summary>
    private void EndSlowMotion()
    {
        if (!slowMotion) return;
        slowMotion = false;
        if (Time.TimeScale == SlowMotionScale) Time.TimeScale = 1f;
    }

    protected override void OnDisable()
    {
        EndSlowMotion();
        ForgetOwed();
    }
}
