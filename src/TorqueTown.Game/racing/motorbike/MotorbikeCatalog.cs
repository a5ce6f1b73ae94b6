/*
 * Holds the kit's fixed motorbike designs and looks them up by name. The designs and the list are
 * built once, when the class is initialised, and each design is validated before the list can be
 * read. A bad number or a repeated name throws there, so the whole catalogue becomes unusable, not
 * just one bike.
 */
using TorqueTown.Engine;

namespace Kestrel;

/// <summary>The kit's motorbikes: a faired sport bike, an upright roadster and a long-legged scrambler.</summary>
public static class MotorbikeCatalog
{
    /// <summary>
    /// Properties left out keep the record's defaults, here Traction 0.5 and SuspensionDistance
    /// 0.2.
    /// </summary>
    public static readonly MotorbikeDesign Stiletto = new()
    {
        Name = "Stiletto RR",
        Style = BikeStyle.Sport,
        Paint = new Color(0.86f, 0.12f, 0.1f),
        Accent = new Color(0.97f, 0.97f, 0.97f),
        Number = 46,
        Mass = 230f, Wheelbase = 1.42f, WheelRadius = 0.31f, TyreWidth = 0.18f, SeatHeight = 0.83f,
        TopSpeed = 195f, EngineTorque = 650f, Boost = 2000f, MaxSteerAngle = 28f, Downforce = 20f, LeanAmount = 80f, BrakeForce = 2200f,
    };

    public static readonly MotorbikeDesign Boulevard = new()
    {
        Name = "Boulevard 900",
        Style = BikeStyle.Roadster,
        Paint = new Color(0.1f, 0.32f, 0.72f),
        Accent = new Color(0.95f, 0.78f, 0.2f),
        Number = 9,
        Mass = 250f, Wheelbase = 1.48f, WheelRadius = 0.32f, TyreWidth = 0.16f, SeatHeight = 0.8f,
        TopSpeed = 180f, EngineTorque = 600f, Boost = 1800f, MaxSteerAngle = 30f, Downforce = 18f, LeanAmount = 75f, BrakeForce = 2200f,
    };

    /// <summary>
    /// The longer travel raises the wheel mounts: the factory's rest travel comes to 0.28 * (1 -
    /// 0.6) = 0.112 m, against 0.08 m at the default 0.2.
    /// </summary>
    public static readonly MotorbikeDesign Dustdevil = new()
    {
        Name = "Dust Devil 450",
        Style = BikeStyle.Scrambler,
        Paint = new Color(0.98f, 0.55f, 0.08f),
        Accent = new Color(0.1f, 0.1f, 0.12f),
        Number = 71,
        Mass = 210f, Wheelbase = 1.46f, WheelRadius = 0.35f, TyreWidth = 0.13f, SeatHeight = 0.92f,
        SuspensionDistance = 0.28f,
        TopSpeed = 170f, EngineTorque = 520f, Boost = 1800f, MaxSteerAngle = 32f, Traction = 0.6f, Downforce = 15f, LeanAmount = 75f, BrakeForce = 2000f,
    };

    /// <summary>Every kit motorbike, in grid order for races that field them in order.</summary>
    public static readonly IReadOnlyList<MotorbikeDesign> All = Build();

    /// <summary>
    /// Static fields initialise in textual order, so each design must be declared above All; one
    /// placed below would still be null here.
    /// </summary>
    private static MotorbikeDesign[] Build()
    {
        MotorbikeDesign[] all = [Stiletto, Boulevard, Dustdevil];
        foreach (var d in all) d.Validate();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Find returns the first match, so a second bike of the same name could never be found.
        foreach (var d in all)
            if (!names.Add(d.Name)) throw new InvalidOperationException($"Two kit motorbikes are called '{d.Name}'");
        return all;
    }

    /// <summary>The design of a name, or null.</summary>
    public static MotorbikeDesign? Find(string name)
    {
        // The match is exact and case-sensitive: "Stiletto RR" is found, "Stiletto" gives null.
        foreach (var d in All)
            if (d.Name == name) return d;
        return null;
    }
}
