/*
 * Keeps each counter as a pair: the total, which is the balance itself, and a previous value, from
 * which its label starts to move. A change copies the old total into the previous value, alters
 * the total and then calls StartCounting; turns and claims in the spin code follow the same order.
 * The Counting coroutine moves the labels between the two values, levels the pairs and writes the
 * totals to PlayerPrefs. A new change stops an unfinished count, and the newer count does the
 * storing.
 */
using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;

namespace FortuneWheel;

// The wheel's eight counters: loaded (created on first open), counted up on their labels over
// half a second of real time, and stored when the count ends.
public sealed partial class MiniGameController
{
    public int totalGold, totalEnergy, totalLife, totalGem1, totalGem2, totalGem3, totalGem4, totalMoney;
    public int previousGold, previousEnergy, previousLife, previousGem1, previousGem2, previousGem3, previousGem4, previousMoney;

    /// <summary>
    /// These keys serve both Load and the store at the end of Counting. If one is changed, Load
    /// finds nothing under the new name and that counter falls back to its first-open value.
    /// </summary>
    public string goldString = "totalGold", energyString = "totalEnergy", lifeString = "totalLife", moneyString = "totalMoney",
        gem1String = "totalGem1", gem2String = "totalGem2", gem3String = "totalGem3", gem4String = "totalGem4";

    /// <summary>Gold a first open starts with.</summary>
    public const int FirstGold = 100;

    private Routine? counting;
    private readonly WaitForSecondsRealtime countStep = new(0.01f);

    private void LoadCounters()
    {
        totalGold = Load(goldString, FirstGold);
        totalEnergy = Load(energyString, 0);
        totalLife = Load(lifeString, 0);
        totalMoney = Load(moneyString, 0);
        totalGem1 = Load(gem1String, 0);
        totalGem2 = Load(gem2String, 0);
        totalGem3 = Load(gem3String, 0);
        totalGem4 = Load(gem4String, 0);
        PlayerPrefs.Save();
        StartCounting();
    }

    /// <summary>A stored counter, or its first-open value stored now. A value of another type reads as 0.</summary>
    private static int Load(string key, int first)
    {
        // A negative stored value is raised to 0, so a loaded balance is not below zero.
        if (PlayerPrefs.HasKey(key)) return Math.Max(0, PlayerPrefs.GetInt(key, 0));
        PlayerPrefs.SetInt(key, first);
        return first;
    }

    /// <summary>Takes one turn's cost from the gold with the counting animation, without a spin.</summary>
    public void ClaimTurnCost()
    {
        previousGold = totalGold;
        // Unlike TurnWheel this does not refuse when gold is short: 30 gold with a cost of 50 ends
        // at 0.
        totalGold = Math.Max(0, totalGold - turnCost);
        StartCounting();
    }

    public void SavePlayerProgress(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>Starting the count again restarts it from its first step.</summary>
    private void StartCounting()
    {
        // The stopped count never reaches its store, but the new one stores all the totals, so the
        // earlier change is still written. Counters caught halfway start again from their previous
        // values.
        if (counting is not null) StopCoroutine(counting);
        counting = StartCoroutine(Counting());
    }

    private IEnumerator Counting()
    {
        float elapsed = 0f;
        while (elapsed < 0.5f)
        {
            // The factor 2 maps the half second onto 0..1: at 0.25 s k is 0.5, so gold going from
            // 100 to 40 reads 70.
            float k = Math.Clamp(2f * elapsed, 0f, 1f);
            Show(totalGoldText, previousGold, totalGold, k);
            Show(totalEnergyText, previousEnergy, totalEnergy, k);
            Show(totalLifeText, previousLife, totalLife, k);
            Show(totalGem1Text, previousGem1, totalGem1, k);
            Show(totalGem2Text, previousGem2, totalGem2, k);
            Show(totalGem3Text, previousGem3, totalGem3, k);
            Show(totalGem4Text, previousGem4, totalGem4, k);
            Show(totalMoneyText, previousMoney, totalMoney, k);
            yield return countStep;
            elapsed += Time.UnscaledDeltaTime;
        }
        // Levelling the pairs keeps these labels still when a later count runs for another
        // counter.
        previousGold = totalGold; previousEnergy = totalEnergy; previousLife = totalLife; previousMoney = totalMoney;
        previousGem1 = totalGem1; previousGem2 = totalGem2; previousGem3 = totalGem3; previousGem4 = totalGem4;
        Show(totalGoldText, totalGold, totalGold, 1f);
        Show(totalEnergyText, totalEnergy, totalEnergy, 1f);
        Show(totalLifeText, totalLife, totalLife, 1f);
        Show(totalGem1Text, totalGem1, totalGem1, 1f);
        Show(totalGem2Text, totalGem2, totalGem2, 1f);
        Show(totalGem3Text, totalGem3, totalGem3, 1f);
        Show(totalGem4Text, totalGem4, totalGem4, 1f);
        Show(totalMoneyText, totalMoney, totalMoney, 1f);
        SavePlayerProgress(goldString, totalGold);
        SavePlayerProgress(energyString, totalEnergy);
        SavePlayerProgress(lifeString, totalLife);
        SavePlayerProgress(moneyString, totalMoney);
        SavePlayerProgress(gem1String, totalGem1);
        SavePlayerProgress(gem2String, totalGem2);
        SavePlayerProgress(gem3String, totalGem3);
        SavePlayerProgress(gem4String, totalGem4);
        counting = null;
    }

    private static void Show(Text? label, int from, int to, float k)
    {
        if (label is null) return;
        // Rounds down in both directions: 100 to 75 at k 0.3 gives 92.5 and shows 92.
        label.Value = ((long)Math.Floor(from + (double)(to - from) * k)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
