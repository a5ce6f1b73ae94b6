using TorqueTown.Engine;

namespace Kestrel;

/// <summary>
/// The motorbike opponents a bike race fields: each kit motorbike ready to race, with its race
/// record, its progress tracker and its computer driver (its sensors at the height of the tank).
/// </summary>
public static class MotorbikeOpponents
{
    /// <summary>A bike and its rider, side to side (metres).</summary>
    public const float Width = 0.8f;

    /// <summary>One template per kit motorbike, in catalogue order; with a source of chance every rider draws its own from it.</summary>
    public static List<Prefab> Create(MotorbikeModels models, Random? chance = null)
    {
        var list = new List<Prefab>();
        foreach (var design in MotorbikeCatalog.All) list.Add(Create(design, models, chance));
        return list;
    }

    public static Prefab Create(MotorbikeDesign design, MotorbikeModels models, Random? chance = null) =>
        new(design.Name, () => Build(design, models, chance).GameObject);

    /// <summary>A racing opponent on the given bike, at the origin.</summary>
    public static OpponentControl Build(MotorbikeDesign design, MotorbikeModels models, Random? chance = null)
    {
        var bike = MotorbikeFactory.Build(design, models, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var go = bike.GameObject;
        var stats = go.AddComponent<Statistics>();
        stats.racerDetails.vehicleName = design.Name;
        go.AddComponent<ProgressTracker>();
        var driver = go.AddComponent<OpponentControl>();
        if (chance is not null)
        {
            driver.RandomSource = new Random(chance.Next());
            bike.SetRandom(new Random(chance.Next()));
        }
        driver.sensorHeight = design.SeatHeight * 0.75f;
        driver.cautionSpeed = Math.Clamp(OpponentTemplates.CautionFloorKmh / design.TopSpeed, 0.1f, 0.5f);
        driver.overtakeStrength = Width + OpponentTemplates.OvertakeClearance;
        driver.sidewayDistance = Width / 2f + OpponentTemplates.SideSight;
        return driver;
    }
}
