using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;

namespace TorqueTown.Progress;

/// <summary>The coin balance shown by every currency label and tested by every purchase.</summary>
public static class PlayerData
{
    public static int startingCurrency = 1000;
    public static int currency = startingCurrency;

    /// <summary>
    /// Reads the stored balance; a new player (or an unreadable value) gets the starting balance
    /// without writing it. A negative balance left by an older build reads as 0.
    /// </summary>
    public static void LoadCurrency() => currency = NotNegative(PlayerPrefs.GetInt(PrefKeys.Currency, startingCurrency), "stored");

    /// <summary>Writes the balance; a negative one is never stored (0 is, with a log line).</summary>
    public static void SaveCurrency()
    {
        currency = NotNegative(currency, "to be saved");
        PlayerPrefs.SetInt(PrefKeys.Currency, currency);
    }

    /// <summary>
    /// Adds to the stored balance (re-read first, so coins the crash mode wrote meanwhile are kept)
    /// and saves. The sum stops at the largest balance an int holds rather than wrapping round.
    /// </summary>
    public static void AddCurrency(int amount)
    {
        currency = Saturate((long)PlayerPrefs.GetInt(PrefKeys.Currency, currency) + amount);
        SaveCurrency();
        Log.Info(amount.ToString(CultureInfo.InvariantCulture) + " added");
    }

    /// <summary>
    /// Spends coins; callers test the balance against the price first. A caller that forgot gets a
    /// balance of 0 and a log line, never a negative one.
    /// </summary>
    public static void DeductCurrency(int amount)
    {
        if (currency > 0)
        {
            long left = (long)currency - amount;
            if (left < 0)
                Log.Error($"Spent {amount.ToString(CultureInfo.InvariantCulture)} coins from a balance of {currency.ToString(CultureInfo.InvariantCulture)}; the balance stops at 0");
            currency = Saturate(Math.Max(left, 0));
        }
        SaveCurrency();
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static int NotNegative(int balance, string what)
    {
        if (balance >= 0) return balance;
        Log.Error($"The coin balance {what} was {balance.ToString(CultureInfo.InvariantCulture)}; a balance is never below 0, so it is 0");
        return 0;
    }

    /// <summary>Erases every stored key of the game and starts again from the starting balance.</summary>
    public static void ClearData()
    {
        PlayerPrefs.DeleteAll();
        currency = startingCurrency;
        SaveCurrency();
        Log.Info("Player data has been reset.");
    }

    /// <summary>Marks an item (vehicle, rim, paint, decal) as unlocked.</summary>
    public static void Unlock(string name) => PlayerPrefs.SetInt(name, 1);
}
