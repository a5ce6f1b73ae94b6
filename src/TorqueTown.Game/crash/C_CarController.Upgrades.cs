using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.Crash;

/// <summary>
/// The car's three upgrade levels, 0 to 100, stored under its spawned name followed by
/// "_EngineLevel", "_BoostLevel" and "_BonusLevel", and the prices of the next level of each.
/// </summary>
public sealed partial class C_CarController
{
    public const int MaxLevel = 100;

    private string? keysFor, engineKey, boostKey, bonusKey;

    public int currentEngineLevel => Level(ref engineKey);
    public int currentBoostLevel => Level(ref boostKey);
    public int currentBonusLevel => Level(ref bonusKey);

    public int nextPriceForEngineUpgrade => PriceOf(currentEngineLevel, maximumPriceForEngineUpgrade);
    public int nextPriceForBoostUpgrade => PriceOf(currentBoostLevel, maximumPriceForBoostUpgrade);
    public int nextPriceForBonusUpgrade => PriceOf(currentBonusLevel, maximumPriceForBonusUpgrade);

    /// <summary>What a level multiplies: 1 at level 0, 10 at level 100.</summary>
    public static float UpgradeFactor(int level) => 1f + 9f * Math.Clamp(level / 100f, 0f, 1f);

    /// <summary>
    /// The price of the level after this one: a tenth of the maximum at level 0, rising evenly to the
    /// maximum at level 100, cut to whole coins: (0.1 + 0.9 x level / 100) x the maximum. Worked in
    /// whole numbers, since single precision makes some of the even steps a coin short (level 8 of
    /// 10000 would cost 1719, not 1720).
    /// </summary>
    public static int PriceOf(int level, int maximumPrice) => (int)((long)maximumPrice * (100 + 9 * Math.Clamp(level, 0, MaxLevel)) / 1000);

    /// <summary>The stored level; a stored value outside 0..100 (edited, or from an older build) reads as the nearest level.</summary>
    private int Level(ref string? key)
    {
        // The keys are built from the spawned car's name; built once per name, not every step.
        if (!ReferenceEquals(keysFor, Name))
        {
            keysFor = Name;
            engineKey = PrefKeys.EngineLevelOf(Name);
            boostKey = PrefKeys.BoostLevelOf(Name);
            bonusKey = PrefKeys.BonusLevelOf(Name);
        }
        return Math.Clamp(PlayerPrefs.GetInt(key!, 0), 0, MaxLevel);
    }
}
