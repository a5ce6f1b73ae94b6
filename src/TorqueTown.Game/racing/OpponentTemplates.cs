using TorqueTown.Engine;

namespace Kestrel;

/// <summary>
/// The opponent templates races field: each kit car ready to race, with its race record, its
/// progress tracker and its computer driver (its sensors at the height of its body). The cars'
/// looks are built once per design and shared by every copy.
/// </summary>
public static class OpponentTemplates
{
    /// <summary>The speed (km/h) a driver slows to at full caution: a hairpin's.</summary>
    public const float CautionFloorKmh = 45f;

    /// <summary>Metres of daylight kept beside a car being passed.</summary>
    public const float OvertakeClearance = 1.5f;

    /// <summary>Metres beyond its flank a car feels a racer alongside.</summary>
    public const float SideSight = 1.5f;

    /// <summary>
    /// One template per kit car of the catalogue, in catalogue order. With a source of chance, every
    /// opponent built draws its driver's own from it, so a race started the same way runs the same.
    /// </summary>
    public static List<Prefab> Create(KitCarModels models, Random? chance = null)
    {
        var list = new List<Prefab>();
        foreach (var design in KitCarCatalog.All) list.Add(Create(design, models, chance));
        return list;
    }

    public static Prefab Create(KitCarDesign design, KitCarModels models, Random? chance = null) =>
        new(design.Name, () => Build(design, models, chance).GameObject);

    /// <summary>A racing opponent in the given car, at the origin.</summary>
    public static OpponentControl Build(KitCarDesign design, KitCarModels models, Random? chance = null)
    {
        var car = KitCarFactory.Build(design, models, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var go = car.GameObject;
        var stats = go.AddComponent<Statistics>();
        stats.racerDetails.vehicleName = design.Name;
        go.AddComponent<ProgressTracker>();
        var driver = go.AddComponent<OpponentControl>();
        if (chance is not null)
        {
            driver.RandomSource = new Random(chance.Next());
            car.SetRandom(new Random(chance.Next()));
        }
        // The rays look out from the middle of the body: low enough to see a car, high enough to clear the road.
        driver.sensorHeight = design.Shape.Clearance + design.Shape.BodyHeight * 0.5f;
        // Full caution brings every car down to the same crawl, whatever its top speed: a tight
        // bend is as tight for a fast car as for a slow one.
        driver.cautionSpeed = Math.Clamp(CautionFloorKmh / design.TopSpeed, 0.1f, 0.5f);
        // Passing wide enough to clear a car of this one's width.
        driver.overtakeStrength = design.Shape.Width + OvertakeClearance;
        // A racer alongside is felt from a little beyond this car's flank.
        driver.sidewayDistance = design.Shape.Width / 2f + SideSight;
        return driver;
    }
}
