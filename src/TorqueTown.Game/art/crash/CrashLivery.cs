using TorqueTown.Engine;

namespace TorqueTown.Art;

/// <summary>The loose parts a crash car can wear; each hangs on a joint and comes away in a hard crash.</summary>
[Flags]
public enum CrashParts
{
    None = 0,
    /// <summary>A tubular push bar ahead of the front bumper.</summary>
    PushBar = 1,
    /// <summary>A steel plate ram across the nose.</summary>
    RamPlate = 2,
    /// <summary>A bonnet panel in primer, hinged at the windscreen.</summary>
    Bonnet = 4,
    /// <summary>A rear wing on two posts.</summary>
    RearWing = 8,
    /// <summary>A bar of lamps across the roof.</summary>
    RoofLights = 16,
    /// <summary>A roll hoop over the bed or the roof.</summary>
    RollHoop = 32,
    /// <summary>A plate over the rear bumper.</summary>
    RearPlate = 64,
    /// <summary>A supercharger scoop standing out of the bonnet.</summary>
    Scoop = 128,
}

/// <summary>How a crash car is dressed: body colour, the colour of its stripes and numbers, its number, patches and loose parts.</summary>
public sealed record CrashLivery
{
    public required Color Paint { get; init; }
    public required Color Accent { get; init; }
    /// <summary>The number painted on the doors and the roof, 0..99.</summary>
    public required int Number { get; init; }
    public required CrashParts Parts { get; init; }
    /// <summary>Hazard chevrons (accent and black) across the nose and tail.</summary>
    public bool Chevrons { get; init; }
    /// <summary>Primer and rust patches on the flanks: a car that has been through this before.</summary>
    public bool Patched { get; init; } = true;

    public void Validate(string car)
    {
        if (Number is < 0 or > 99) throw new InvalidOperationException($"Crash car '{car}': number {Number} is not 0..99");
        if (Parts == CrashParts.None) throw new InvalidOperationException($"Crash car '{car}': it has no loose parts to lose");
        if ((Parts & CrashParts.PushBar) != 0 && (Parts & CrashParts.RamPlate) != 0)
            throw new InvalidOperationException($"Crash car '{car}': a push bar and a ram plate take the same place");
    }
}
