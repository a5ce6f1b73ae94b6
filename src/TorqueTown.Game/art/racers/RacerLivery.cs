using TorqueTown.Engine;

namespace TorqueTown.Art;

/// <summary>The racing extras a kit car wears over its body.</summary>
public enum RacerKit { TouringWing, GtWing, RallyPod, StockCar, TrophyTruck }

/// <summary>How one opponent car is dressed: body colour, stripes, start number and its racing extras.</summary>
public sealed record RacerLivery
{
    public required Color Paint { get; init; }
    public required Color Stripe { get; init; }
    /// <summary>The start number on the doors and the roof, 0..99.</summary>
    public required int Number { get; init; }
    public required RacerKit Kit { get; init; }
    /// <summary>Two stripes over the bonnet, roof and boot (false: one wide band down the flanks).</summary>
    public bool TwinStripes { get; init; } = true;

    public void Validate(string car)
    {
        if (Number is < 0 or > 99) throw new InvalidOperationException($"Racer '{car}': start number {Number} is not 0..99");
    }
}
