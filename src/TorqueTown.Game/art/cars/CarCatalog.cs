/*
 * Holds the built-in car designs as static fields and gathers them into one validated list, which
 * lookup by name searches. The fields initialise in textual order, so the designs have to stand
 * above the list that reads them. A design sets only what differs from the defaults in CarDesign,
 * so changing a default there also changes the cars that leave it out. A new car needs both its
 * own field and an entry in Build's array, or neither validation nor Find will see it.
 */
using TorqueTown.Engine;

namespace TorqueTown.Art;

/// <summary>The cars the game is built with, each with its own shape and handling.</summary>
public static class CarCatalog
{
    /// <summary>
    /// Front-wheel drive takes both flags, because RearWheelDrive defaults to true. For this style
    /// CarModel uses a fixed rear rake of 0.18, so CabinRake slopes only the windscreen end.
    /// </summary>
    public static readonly CarDesign Hatchback = new()
    {
        Name = "Hatchback", Style = CarStyle.Hatchback, Paint = new Color(0.2f, 0.55f, 0.95f),
        Length = 3.8f, Width = 1.72f, Clearance = 0.28f, BodyHeight = 0.58f, CabinHeight = 0.6f,
        CabinLength = 2.2f, CabinCenterZ = -0.45f, CabinRake = 0.5f, WheelRadius = 0.31f, WheelBase = 2.45f,
        Mass = 1000f, MaxEngineTorque = 190f, TopSpeed = 165f, MaxRpm = 6800f,
        GearRatios = [3.5f, 2.15f, 1.5f, 1.12f, 0.9f], LowSpeedSteerAngle = 36f, HighSpeedSteerAngle = 13f,
        Grip = 1f, Downforce = 1.2f, AntiRoll = 5000f, SuspensionSpring = 26000f, SuspensionDamper = 2600f,
        RearWheelDrive = false, FrontWheelDrive = true,
    };

    /// <summary>
    /// Without GearRatios or drive flags, this car gets the default five gears and rear-wheel
    /// drive.
    /// </summary>
    public static readonly CarDesign Sedan = new()
    {
        Name = "Sedan", Style = CarStyle.Sedan, Paint = new Color(0.85f, 0.85f, 0.82f),
        Length = 4.6f, Width = 1.82f, Clearance = 0.3f, BodyHeight = 0.6f, CabinHeight = 0.55f,
        CabinLength = 2.4f, CabinCenterZ = -0.25f, CabinRake = 0.6f, WheelRadius = 0.33f, WheelBase = 2.75f,
        Mass = 1350f, MaxEngineTorque = 280f, TopSpeed = 190f, MaxRpm = 6400f,
        LowSpeedSteerAngle = 33f, HighSpeedSteerAngle = 11f, Grip = 1.05f, Downforce = 1.6f, AntiRoll = 6500f,
        SuspensionSpring = 32000f, SuspensionDamper = 3300f,
    };

    /// <summary>
    /// The positive CabinCenterZ makes room for the bed: the cabin's rear is at 0.35 - 0.85 = -0.5,
    /// so the bed runs from z = -2.49 to -0.54.
    /// </summary>
    public static readonly CarDesign Pickup = new()
    {
        Name = "Pickup", Style = CarStyle.Pickup, Paint = new Color(0.8f, 0.2f, 0.15f),
        Length = 5.1f, Width = 1.95f, Clearance = 0.45f, BodyHeight = 0.7f, CabinHeight = 0.65f,
        CabinLength = 1.7f, CabinCenterZ = 0.35f, CabinRake = 0.35f, WheelRadius = 0.42f, WheelWidth = 0.3f, WheelBase = 3.2f,
        Mass = 1900f, MaxEngineTorque = 420f, TopSpeed = 165f, MaxRpm = 5200f,
        GearRatios = [3.2f, 2.0f, 1.4f, 1.05f, 0.82f], LowSpeedSteerAngle = 32f, HighSpeedSteerAngle = 10f,
        Grip = 0.95f, Downforce = 1.2f, AntiRoll = 9000f, SuspensionSpring = 48000f, SuspensionDamper = 4800f,
        SuspensionDistance = 0.3f,
    };

    /// <summary>
    /// RearGrip must stay within 0.8 to 1.3 to pass Validate.
    /// </summary>
    public static readonly CarDesign SportsCar = new()
    {
        Name = "Sports Car", Style = CarStyle.SportsCar, Paint = new Color(0.98f, 0.78f, 0.1f),
        Length = 4.4f, Width = 1.95f, Clearance = 0.18f, BodyHeight = 0.5f, CabinHeight = 0.42f,
        CabinLength = 1.9f, CabinCenterZ = -0.35f, CabinRake = 0.6f, WheelRadius = 0.33f, WheelWidth = 0.28f, WheelBase = 2.6f,
        Mass = 1250f, MaxEngineTorque = 420f, TopSpeed = 250f, MaxRpm = 8000f,
        GearRatios = [3.0f, 2.05f, 1.6f, 1.28f, 1.05f, 0.85f], LowSpeedSteerAngle = 32f, HighSpeedSteerAngle = 9f,
        Grip = 1.0f, RearGrip = 1.18f, Downforce = 2f, AntiRoll = 9000f, SuspensionSpring = 42000f, SuspensionDamper = 4200f,
        SuspensionDistance = 0.15f, BoostPower = 0.7f,
    };

    /// <summary>
    /// Both drive flags are true, giving four-wheel drive.
    /// </summary>
    public static readonly CarDesign Suv = new()
    {
        Name = "SUV", Style = CarStyle.Suv, Paint = new Color(0.15f, 0.45f, 0.25f),
        Length = 4.7f, Width = 1.95f, Clearance = 0.45f, BodyHeight = 0.72f, CabinHeight = 0.7f,
        CabinLength = 3.0f, CabinCenterZ = -0.45f, CabinRake = 0.4f, WheelRadius = 0.4f, WheelWidth = 0.28f, WheelBase = 2.85f,
        Mass = 2000f, MaxEngineTorque = 440f, TopSpeed = 175f, MaxRpm = 5800f,
        LowSpeedSteerAngle = 33f, HighSpeedSteerAngle = 10f, Grip = 1f, Downforce = 1.4f, AntiRoll = 11000f,
        SuspensionSpring = 50000f, SuspensionDamper = 5000f, SuspensionDistance = 0.28f,
        RearWheelDrive = true, FrontWheelDrive = true,
    };

    /// <summary>
    /// The roof stripe reaches 0.3 either side of CabinCenterZ, here -0.8 to -0.2. The flat roof
    /// spans about -1.03 to -0.05, so a shorter cabin or more rake can leave the stripe
    /// overhanging.
    /// </summary>
    public static readonly CarDesign MuscleCar = new()
    {
        Name = "Muscle Car", Style = CarStyle.MuscleCar, Paint = new Color(0.45f, 0.1f, 0.6f),
        Length = 4.9f, Width = 1.9f, Clearance = 0.25f, BodyHeight = 0.6f, CabinHeight = 0.48f,
        CabinLength = 2.0f, CabinCenterZ = -0.5f, CabinRake = 0.55f, WheelRadius = 0.35f, WheelWidth = 0.3f, WheelBase = 2.85f,
        Mass = 1550f, MaxEngineTorque = 520f, TopSpeed = 230f, MaxRpm = 6000f,
        GearRatios = [2.9f, 1.9f, 1.35f, 1.0f], LowSpeedSteerAngle = 31f, HighSpeedSteerAngle = 9f,
        Grip = 1.0f, RearGrip = 1.1f, Downforce = 1.8f, AntiRoll = 8000f, SuspensionSpring = 38000f, SuspensionDamper = 3600f,
        BoostPower = 0.8f,
    };

    /// <summary>All cars, in the order the garage lists them.</summary>
    public static readonly IReadOnlyList<CarDesign> All = Build();

    /// <summary>
    /// Runs during static initialisation; if All were declared above the cars, their fields would
    /// still be null here and Validate would fail.
    /// </summary>
    private static CarDesign[] Build()
    {
        CarDesign[] all = [Hatchback, Sedan, Pickup, SportsCar, Suv, MuscleCar];
        // A design that breaks a rule throws here, which surfaces as a TypeInitializationException
        // on first use of the catalogue, with the message naming the car inside it.
        foreach (var d in all) d.Validate();
        return all;
    }

    /// <summary>
    /// Ignores case but not spacing: "sports car" matches, "SportsCar" gives null, as does any
    /// unknown name.
    /// </summary>
    public static CarDesign? Find(string name) => All.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));
}
