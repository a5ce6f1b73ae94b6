using System.Globalization;

namespace TorqueTown.Crash;

/// <summary>
/// Whole numbers as the HUD writes them ("F0": rounded to the nearest, halves away from zero). The
/// common ones are made once and kept, so a label rewritten every frame allocates nothing once the
/// numbers it shows have all been seen.
/// </summary>
public sealed class NumberTexts
{
    /// <summary>Numbers from 0 up to this are kept; others are formatted each time.</summary>
    public const int Kept = 20_000;

    private readonly string?[] texts = new string?[Kept + 1];

    public string Of(float value)
    {
        if (!float.IsFinite(value)) return "0";
        double rounded = Math.Round(value, MidpointRounding.AwayFromZero);
        // -0.4 rounds to a zero that "F0" writes as "-0"; a plain 0 reads better and is what is kept.
        if (rounded == 0) return Of(0);
        if (rounded >= 0 && rounded <= Kept) return Of((int)rounded);
        return rounded.ToString("F0", CultureInfo.InvariantCulture);
    }

    public string Of(int value)
    {
        if (value < 0 || value > Kept) return value.ToString(CultureInfo.InvariantCulture);
        return texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
