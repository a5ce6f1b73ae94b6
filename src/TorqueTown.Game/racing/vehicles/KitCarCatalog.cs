/*
 * Holds the opponents' designs as ready-made, shared records and checks them as a set. Each shape
 * is a `with` copy of a CarCatalog body, so the player's car it starts from stays unchanged.
 * Static fields initialise in textual order, so a new design must be declared above All, or Build
 * would read it as null. A failed check throws during type initialisation, which makes the whole
 * catalogue unusable rather than one car.
 */
using TorqueTown.Art;
using TorqueTown.Engine;

namespace Kestrel;

/// <summary>The opponent cars of the racing kit, each its own shape, livery and handling.</summary>
public static class KitCarCatalog
{
    /// <summary>
    /// KitCarFactory gives driven wheels a sideways stiffness of Traction + 1, so here the rear
    /// gets 2 against 1.5 in front.
    /// </summary>
    public static readonly KitCarDesign FalconGt = new()
    {
        Name = "Falcon GT",
        Shape = CarCatalog.SportsCar with { Name = "Falcon GT", Paint = new Color(0.85f, 0.1f, 0.1f), Length = 4.5f, Width = 2.0f, Clearance = 0.16f, SuspensionDistance = 0.25f },
        Livery = new RacerLivery { Paint = new Color(0.85f, 0.1f, 0.1f), Stripe = new Color(0.96f, 0.96f, 0.96f), Number = 7, Kit = RacerKit.GtWing },
        Propulsion = Propulsion.RWD, TopSpeed = 190f, EngineTorque = 900f, Traction = 1f, UndrivenGrip = 1.5f,
    };

    /// <summary>
    /// Traction stays at its default 0.5, so the driven front wheels get 1.5 and the rear 1.6.
    /// </summary>
    public static readonly KitCarDesign TouringComet = new()
    {
        Name = "Touring Comet",
        Shape = CarCatalog.Sedan with { Name = "Touring Comet", Paint = new Color(0.12f, 0.3f, 0.8f), Clearance = 0.22f, CabinHeight = 0.5f, SuspensionDistance = 0.25f },
        Livery = new RacerLivery { Paint = new Color(0.12f, 0.3f, 0.8f), Stripe = new Color(1f, 0.82f, 0.1f), Number = 12, Kit = RacerKit.TouringWing },
        Propulsion = Propulsion.FWD, TopSpeed = 180f, EngineTorque = 850f, UndrivenGrip = 1.6f,
    };

    public static readonly KitCarDesign RallyHatch = new()
    {
        Name = "Rally Hatch",
        Shape = CarCatalog.Hatchback with { Name = "Rally Hatch", Paint = new Color(0.1f, 0.55f, 0.3f), Clearance = 0.3f, WheelWidth = 0.26f, SuspensionDistance = 0.28f },
        Livery = new RacerLivery { Paint = new Color(0.1f, 0.55f, 0.3f), Stripe = new Color(0.97f, 0.97f, 0.97f), Number = 21, Kit = RacerKit.RallyPod, TwinStripes = false },
        Propulsion = Propulsion.FWD, TopSpeed = 175f, EngineTorque = 760f, UndrivenGrip = 1.6f,
    };

    /// <summary>
    /// Traction is set because the default 0.5 would leave the driven rear at 1.5, level with the
    /// front.
    /// </summary>
    public static readonly KitCarDesign StockBruiser = new()
    {
        Name = "Stock Bruiser",
        Shape = CarCatalog.MuscleCar with { Name = "Stock Bruiser", Paint = new Color(0.98f, 0.5f, 0.08f), Clearance = 0.2f, SuspensionDistance = 0.25f },
        Livery = new RacerLivery { Paint = new Color(0.98f, 0.5f, 0.08f), Stripe = new Color(0.08f, 0.08f, 0.09f), Number = 44, Kit = RacerKit.StockCar },
        Propulsion = Propulsion.RWD, TopSpeed = 185f, EngineTorque = 1000f, Traction = 1f, UndrivenGrip = 1.5f,
    };

    /// <summary>
    /// AntiRollAmount replaces the default 8000.
    /// </summary>
    public static readonly KitCarDesign DesertTrophy = new()
    {
        Name = "Desert Trophy",
        Shape = CarCatalog.Pickup with { Name = "Desert Trophy", Paint = new Color(0.95f, 0.85f, 0.6f), Clearance = 0.42f, SuspensionDistance = 0.32f },
        Livery = new RacerLivery { Paint = new Color(0.95f, 0.85f, 0.6f), Stripe = new Color(0.55f, 0.12f, 0.1f), Number = 88, Kit = RacerKit.TrophyTruck, TwinStripes = false },
        Propulsion = Propulsion.RWD, TopSpeed = 170f, EngineTorque = 1300f, Traction = 1f, UndrivenGrip = 1.5f, AntiRollAmount = 12000f,
    };

    /// <summary>Every opponent car, in grid order for races that field them in order.</summary>
    public static readonly IReadOnlyList<KitCarDesign> All = Build();

    /// <summary>
    /// Names must differ because KitCarModels caches looks by name: a second car with the same name
    /// would get the first one's body and livery. The comparison is case-sensitive.
    /// </summary>
    private static KitCarDesign[] Build()
    {
        // A design missing from this list is neither validated nor included in All.
        KitCarDesign[] all = [FalconGt, TouringComet, RallyHatch, StockBruiser, DesertTrophy];
        foreach (var d in all) d.Validate();
        if (all.Select(d => d.Name).Distinct().Count() != all.Length) throw new InvalidOperationException("Two kit cars share a name");
        return all;
    }
}
