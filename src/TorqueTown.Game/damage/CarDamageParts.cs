using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Damage;

/// <summary>Fits a player vehicle with what its damage needs: its health, its fire, the hits that cost health and the saving of its dents.</summary>
public static class CarDamageParts
{
    public static Health Attach(PlayerVehicle car)
    {
        var go = car.GameObject;
        var fire = CarFire.Build(car);
        var health = go.GetComponent<Health>() ?? go.AddComponent<Health>();
        health.fireParticles = fire;
        health.wreckFire = CarFire.BuildBlaze(car);
        if (go.GetComponent<ImpactDamage>() is null) go.AddComponent<ImpactDamage>();
        var save = go.GetComponent<DamageSaveLoad>() ?? go.AddComponent<DamageSaveLoad>();
        save.vehicle = car;
        return health;
    }
}
