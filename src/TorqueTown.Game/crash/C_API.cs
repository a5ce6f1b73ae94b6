using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.Crash;

/// <summary>
/// The crash mode's way to the coin balance it shares with the whole game ("Currency") and to the
/// per-scene unlock flags. The balance lives only in the store, so every read sees what the open
/// world wrote; sums follow <see cref="PlayerData"/>'s rule: never below 0, never wrapping past the
/// largest balance. Spending more than the balance (the callers test the price first) leaves 0.
/// </summary>
public static class C_API
{
    /// <summary>Raised after every change of the balance made here, with the change that was stored.</summary>
    public static event Action<int>? OnPlayerCoinsChanged;

    /// <summary>The stored balance; 0 when there is none yet (the open world shows its starting coins until it first saves).</summary>
    public static int GetCurrency() => Math.Max(0, PlayerPrefs.GetInt(PrefKeys.Currency, 0));

    public static void AddCurrency(int add)
    {
        int before = GetCurrency();
        PlayerData.currency = before;
        PlayerData.AddCurrency(add);
        OnPlayerCoinsChanged?.Invoke(PlayerData.currency - before);
    }

    public static void ConsumeCurrency(int consume)
    {
        int before = GetCurrency();
        PlayerData.currency = before;
        PlayerData.DeductCurrency(consume);
        OnPlayerCoinsChanged?.Invoke(PlayerData.currency - before);
    }

    /// <summary>True when the scene with that build index is unlocked (its flag is 1).</summary>
    public static bool CheckLevel(int sceneIndex) => PlayerPrefs.GetInt(PrefKeys.UnlockedLevelOf(sceneIndex), 0) == 1;

    /// <summary>Unlocks a scene of the build; an index outside the build stores nothing.</summary>
    public static void UnlockLevel(int sceneIndex)
    {
        if (!InBuild(sceneIndex)) return;
        C_PrefsX.SetBool(PrefKeys.UnlockedLevelOf(sceneIndex), true);
    }

    /// <summary>Remembers the scene as the one chosen and loads it directly; an index outside the build does nothing.</summary>
    public static void NextLevel(int sceneIndex)
    {
        if (!InBuild(sceneIndex)) return;
        PlayerPrefs.SetInt(PrefKeys.SelectedScene, sceneIndex);
        SceneManager.LoadScene(sceneIndex);
    }

    private static bool InBuild(int sceneIndex)
    {
        int count = Engine.Engine.Current.Scenes.SceneCountInBuildSettings;
        if (sceneIndex >= 0 && sceneIndex < count) return true;
        Log.Info("Scene " + sceneIndex.ToString(CultureInfo.InvariantCulture) + " is not in the build (" + count.ToString(CultureInfo.InvariantCulture) + " scenes)");
        return false;
    }
}
