/*
 * Defines six crash cars as static designs, checks them together and looks them up by name. Each
 * takes a garage body and uses a with-expression to copy it under a new name, paint and mass,
 * leaving the garage's own design untouched. Static fields initialise in the order they are
 * written, so the list must stay below the cars, or Build would collect nulls. Build runs once,
 * when the class is initialised, and a design that fails its check makes the whole catalogue
 * unusable. CrashCarFactory then turns a design into a car and caches its model and template under
 * the design's name.
 */
using TorqueTown.Art;
using TorqueTown.Engine;

namespace TorqueTown.Crash.Vehicles;

/// <summary>
/// The crash mode's cars: banger versions of the garage's six, each with its own paint, number,
/// loose parts, weight and power. The crash vehicle list names them by <see cref="CrashCarDesign.Name"/>.
/// </summary>
public static class CrashCarCatalog
{
    // Boosts are about half a car's mass: at level 0 the push adds a few metres a second, at level
    // 100 (ten times) some 25, so a fully upgraded car flies the arena's length but not beyond its net.

    public static readonly CrashCarDesign TinCan = new()
    {
        Name = "Tin Can",
        Shape = CarCatalog.Hatchback with { Name = "Tin Can", Paint = new Color(0.86f, 0.42f, 0.12f), Mass = 950f },
        Livery = new CrashLivery { Paint = new Color(0.86f, 0.42f, 0.12f), Accent = new Color(0.95f, 0.93f, 0.86f), Number = 3, Parts = CrashParts.PushBar | CrashParts.Bonnet | CrashParts.RearPlate },
        MotorTorque = 650f, BoostTorque = 520f, BrakeTorque = 900f, MinEngineSoundPitch = 0.35f, MaxEngineSoundPitch = 1.45f,
        MaximumPriceForEngineUpgrade = 8000, MaximumPriceForBoostUpgrade = 8000, MaximumPriceForBonusUpgrade = 8000, PartStrength = 18000,
    };

    /// <summary>
    /// Engine pitches and upgrade prices aren't set here, so CrashCarDesign's defaults apply: 0.25
    /// to 1.25, and 10000 for each upgrade.
    /// </summary>
    public static readonly CrashCarDesign OldFaithful = new()
    {
        Name = "Old Faithful",
        Shape = CarCatalog.Sedan with { Name = "Old Faithful", Paint = new Color(0.93f, 0.86f, 0.55f), Mass = 1400f },
        Livery = new CrashLivery { Paint = new Color(0.93f, 0.86f, 0.55f), Accent = new Color(0.1f, 0.1f, 0.1f), Number = 11, Parts = CrashParts.RamPlate | CrashParts.RoofLights | CrashParts.Bonnet, Chevrons = true },
        MotorTorque = 900f, BoostTorque = 780f, BrakeTorque = 1100f,
        PartStrength = 24000,
    };

    /// <summary>
    /// Mass in the shape feeds the design's Mass and the factory's suspension sag, so changing it
    /// also moves the spring's rest target. Boost should follow it: 1080 / 1950 is about 0.55.
    /// </summary>
    public static readonly CrashCarDesign Mule = new()
    {
        Name = "Mule",
        Shape = CarCatalog.Pickup with { Name = "Mule", Paint = new Color(0.22f, 0.38f, 0.2f), Mass = 1950f },
        Livery = new CrashLivery { Paint = new Color(0.22f, 0.38f, 0.2f), Accent = new Color(0.98f, 0.78f, 0.12f), Number = 27, Parts = CrashParts.RamPlate | CrashParts.RollHoop | CrashParts.RearPlate },
        MotorTorque = 1300f, BoostTorque = 1080f, BrakeTorque = 1500f, MinEngineSoundPitch = 0.2f, MaxEngineSoundPitch = 1.05f,
        MaximumPriceForEngineUpgrade = 12000, MaximumPriceForBoostUpgrade = 12000, MaximumPriceForBonusUpgrade = 12000, PartStrength = 30000,
    };

    /// <summary>
    /// The strongest for its weight in both drive (1000 / 1150, about 0.87) and boost (700 / 1150,
    /// about 0.61), so raising either number here tests the arena's limits first.
    /// </summary>
    public static readonly CrashCarDesign Firecracker = new()
    {
        Name = "Firecracker",
        Shape = CarCatalog.SportsCar with { Name = "Firecracker", Paint = new Color(0.85f, 0.08f, 0.1f), Mass = 1150f },
        Livery = new CrashLivery { Paint = new Color(0.85f, 0.08f, 0.1f), Accent = new Color(0.97f, 0.97f, 0.97f), Number = 8, Parts = CrashParts.PushBar | CrashParts.RearWing | CrashParts.Bonnet, Patched = false, Chevrons = true },
        MotorTorque = 1000f, BoostTorque = 700f, BrakeTorque = 1200f, MinEngineSoundPitch = 0.35f, MaxEngineSoundPitch = 1.6f,
        MaximumPriceForEngineUpgrade = 15000, MaximumPriceForBoostUpgrade = 15000, MaximumPriceForBonusUpgrade = 15000, PartStrength = 20000,
    };

    /// <summary>
    /// The heaviest car, with the highest part strength: the factory copies 36000 to each loose
    /// part's joint, twice Tin Can's 18000.
    /// </summary>
    public static readonly CrashCarDesign Brick = new()
    {
        Name = "Brick",
        Shape = CarCatalog.Suv with { Name = "Brick", Paint = new Color(0.95f, 0.76f, 0.1f), Mass = 2250f },
        Livery = new CrashLivery { Paint = new Color(0.95f, 0.76f, 0.1f), Accent = new Color(0.08f, 0.08f, 0.09f), Number = 44, Parts = CrashParts.PushBar | CrashParts.RoofLights | CrashParts.RearPlate, Chevrons = true },
        MotorTorque = 1500f, BoostTorque = 1250f, BrakeTorque = 1700f, MinEngineSoundPitch = 0.18f, MaxEngineSoundPitch = 0.95f,
        MaximumPriceForEngineUpgrade = 18000, MaximumPriceForBoostUpgrade = 18000, MaximumPriceForBonusUpgrade = 18000, PartStrength = 36000,
    };

    /// <summary>
    /// Paint is given twice, as in the other designs: the factory colours the body from the
    /// livery's, so keep the shape's equal to it.
    /// </summary>
    public static readonly CrashCarDesign Thunder = new()
    {
        Name = "Thunder",
        Shape = CarCatalog.MuscleCar with { Name = "Thunder", Paint = new Color(0.32f, 0.08f, 0.5f), Mass = 1700f },
        Livery = new CrashLivery { Paint = new Color(0.32f, 0.08f, 0.5f), Accent = new Color(1f, 0.45f, 0.05f), Number = 66, Parts = CrashParts.PushBar | CrashParts.Scoop | CrashParts.Bonnet | CrashParts.RearWing },
        MotorTorque = 1250f, BoostTorque = 950f, BrakeTorque = 1400f, MinEngineSoundPitch = 0.22f, MaxEngineSoundPitch = 1.2f,
        MaximumPriceForEngineUpgrade = 20000, MaximumPriceForBoostUpgrade = 20000, MaximumPriceForBonusUpgrade = 20000, PartStrength = 28000,
    };

    /// <summary>Every crash car, in the order the shipped vehicle list fields them.</summary>
    public static readonly IReadOnlyList<CrashCarDesign> All = Build();

    /// <summary>
    /// Throws on the first bad design, which surfaces as a TypeInitializationException at whatever
    /// code first touches the catalogue.
    /// </summary>
    private static CrashCarDesign[] Build()
    {
        // A new car must be added here too; a field left out is neither validated nor found by
        // name.
        CrashCarDesign[] all = [TinCan, OldFaithful, Mule, Firecracker, Brick, Thunder];
        foreach (var d in all) d.Validate();
        // The factory's caches are keyed by name, so of two cars sharing one, the second would get
        // the first's model and template. The comparison is ordinal: "Mule" and "mule" count as
        // different.
        if (all.Select(d => d.Name).Distinct(StringComparer.Ordinal).Count() != all.Length) throw new InvalidOperationException("Two crash cars share a name");
        return all;
    }

    /// <summary>
    /// Matches the exact name, case included: "Tin Can" is found, "tin can" gives null, so callers
    /// must handle a missing car.
    /// </summary>
    public static CrashCarDesign? Find(string name)
    {
        foreach (var d in All)
            if (string.Equals(d.Name, name, StringComparison.Ordinal)) return d;
        return null;
    }
}
