using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Damage;

/// <summary>
/// Which hits cost the player's car health, and how much. The measure is the speed the car itself
/// loses into what it hits: the closing speed along the contact's normal (a scrape along a wall
/// closes slowly however fast the car goes), and against something that moves, only the share the
/// car's own mass takes (a light cone or post costs little, a parked car about half). Below a light
/// knock nothing is taken; above it each m/s costs the same, so a square hit on a wall at 50 km/h
/// takes a quarter of the health and one at 100 km/h a little over half. A hit from below (a hard
/// landing on the sills) counts half. The contacts of one crash arrive over a few physics steps and
/// several colliders; they are one hit, charged by its strongest contact.
/// </summary>
public sealed class ImpactDamage : Behaviour
{
    /// <summary>Closing speed up to which a touch costs nothing, m/s (9 km/h).</summary>
    public const float KnockSpeed = 2.5f;
    /// <summary>A square wall hit at this speed (50 km/h, in m/s) costs ReferenceDamage.</summary>
    public const float ReferenceSpeed = 50f / 3.6f;
    public const float ReferenceDamage = 25f;
    /// <summary>Health per m/s above the knock.</summary>
    public const float DamagePerSpeed = ReferenceDamage / (ReferenceSpeed - KnockSpeed);
    /// <summary>Share of a hit taken from below (the normal within about 45 degrees of the car's up).</summary>
    public const float FromBelowShare = 0.5f;
    /// <summary>Game seconds within which further contacts belong to the same crash.</summary>
    public const float CrashSeconds = 0.3f;

    private PlayerVehicle? car;
    private float crashStart = float.NegativeInfinity;
    private float charged;

    /// <summary>The health a hit of this closing speed costs against the fixed world.</summary>
    public static float DamageFor(float closingSpeed) =>
        float.IsFinite(closingSpeed) && closingSpeed > KnockSpeed ? (closingSpeed - KnockSpeed) * DamagePerSpeed : 0f;

    /// <summary>The share of the closing speed the car loses against a body (all of it against the fixed world or a kinematic body).</summary>
    public static float OwnShare(float carMass, Rigidbody? other)
    {
        if (other is null || other.IsKinematic || !(carMass > 0f)) return 1f;
        float m = other.Mass;
        return m > 0f && float.IsFinite(m) ? m / (m + carMass) : 1f;
    }

    protected override void OnEnable()
    {
        car ??= GetComponent<PlayerVehicle>();
        if (car is not null) car.Impacted += OnImpact;
    }

    protected override void OnDisable()
    {
        if (car is not null) car.Impacted -= OnImpact;
        crashStart = float.NegativeInfinity;
        charged = 0f;
    }

    private void OnImpact(float strength)
    {
        if (car is null || DamageManager.instance is not { } manager || !ReferenceEquals(manager.Car, car)) return;
        float damage = DamageFor(strength * OwnShare(car.Mass, car.LastImpactBody));
        if (Vector3.Dot(car.LastImpactNormal, car.Transform.Up) > 0.7f) damage *= FromBelowShare;
        float now = Time.GameTime;
        if (now - crashStart > CrashSeconds)
        {
            crashStart = now;
            charged = 0f;
        }
        // Only what this contact adds to the crash's strongest so far.
        float more = damage - charged;
        if (more <= 0f) return;
        charged = damage;
        manager.takeDamage(more);
    }
}
