using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;

namespace TorqueTown.Progress;

/// <summary>The coin balance shown by every currency label and tested by every purchase.</summary>
public static class PlayerData
{
    public static int startingCurrency = 1000;
    public static int currency = startingCurrency;

    /// <summary>Reads the stored balance; a new player (or an unreadable value) gets the starting balance without writing it.</summary>
    public static void LoadCurrency() => currency = PlayerPrefs.GetInt(PrefKeys.Currency, startingCurrency);

    public static void SaveCurrency() => PlayerPrefs.SetInt(PrefKeys.Currency, currency);

    /// <summary>Adds to the stored balance (re-read first, so coins the crash mode wrote meanwhile are kept) and saves.</summary>
    public static void AddCurrency(int amount)
    {
        currency = PlayerPrefs.GetInt(PrefKeys.Currency, currency) + amount;
        SaveCurrency();
        Log.Info(amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " added");
    }

    /// <summary>Spends coins; callers test the balance against the price first.</summary>
    public static void DeductCurrency(int amount)
    {
        if (currency > 0) currency -= amount;
        SaveCurrency();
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
