using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.Crash;

/// <summary>The menu's car shop and upgrades: choosing, buying and owning cars, and raising their three levels with coins.</summary>
public sealed partial class C_GameManager
{
    /// <summary>Raised after anything the shop shows may have changed (a car shown, bought or upgraded).</summary>
    public event Action? ShopChanged;

    public void NextVehicle()
    {
        if (allPlayerVehicles.Length == 0) return;
        selectedVehicle = selectedVehicle >= allPlayerVehicles.Length - 1 ? 0 : selectedVehicle + 1;
        SpawnVehicle();
        ShopChanged?.Invoke();
    }

    public void PreviousVehicle()
    {
        if (allPlayerVehicles.Length == 0) return;
        selectedVehicle = selectedVehicle <= 0 ? allPlayerVehicles.Length - 1 : selectedVehicle - 1;
        SpawnVehicle();
        ShopChanged?.Invoke();
    }

    /// <summary>Remembers the car shown as the one chosen and makes it the car in use.</summary>
    public void SelectVehicle()
    {
        PlayerPrefs.SetInt(PrefKeys.SelectedVehicle, selectedVehicle);
        if (selectedVehicle >= 0 && selectedVehicle < allPlayerVehicles.Length) playerVehicle = allPlayerVehicles[selectedVehicle];
    }

    /// <summary>The list entry of the car shown, or null.</summary>
    public C_PlayerVehicles.Entry? SelectedEntry
    {
        get
        {
            var list = C_PlayerVehicles.Instance?.vehicles;
            return list is not null && selectedVehicle >= 0 && selectedVehicle < list.Count ? list[selectedVehicle] : null;
        }
    }

    /// <summary>True when the car shown is owned (bought, or free).</summary>
    public bool SelectedOwned => SelectedEntry is { } e && C_PrefsX.GetBool(e.carController.Name);

    /// <summary>Buys the car shown when the balance covers its price.</summary>
    public void BuyVehicle()
    {
        if (SelectedEntry is not { } entry) return;
        if (C_API.GetCurrency() < entry.price) return;
        C_PrefsX.SetBool(entry.carController.Name, true);
        C_API.ConsumeCurrency(entry.price);
        SpawnVehicle();
        ShopChanged?.Invoke();
    }

    public void UpgradeEngine() => Upgrade(PrefKeys.EngineLevelSuffix, v => v.currentEngineLevel, v => v.maximumPriceForEngineUpgrade);
    public void UpgradeBoost() => Upgrade(PrefKeys.BoostLevelSuffix, v => v.currentBoostLevel, v => v.maximumPriceForBoostUpgrade);
    public void UpgradeBonus() => Upgrade(PrefKeys.BonusLevelSuffix, v => v.currentBonusLevel, v => v.maximumPriceForBonusUpgrade);

    /// <summary>One level more of a kind for the car in use, at the price of the next level; nothing at the top level or without the coins.</summary>
    private void Upgrade(string suffix, Func<C_CarController, int> level, Func<C_CarController, int> maximumPrice)
    {
        if (playerVehicle is not { } car) return;
        int now = level(car);
        if (now >= C_CarController.MaxLevel) return;
        int price = C_CarController.PriceOf(now, maximumPrice(car));
        if (C_API.GetCurrency() < price) return;
        C_API.ConsumeCurrency(price);
        PlayerPrefs.SetInt(car.Name + suffix, now + 1);
        ShopChanged?.Invoke();
    }

    /// <summary>Adds ten thousand coins (a tester's button).</summary>
    public void AddMoney() => C_API.AddCurrency(10000);

    /// <summary>Marks every car of the list owned (a tester's button).</summary>
    public void UnlockVehicles()
    {
        foreach (var e in C_PlayerVehicles.Instance?.vehicles ?? []) C_PrefsX.SetBool(e.carController.Name, true);
        SpawnVehicle();
        ShopChanged?.Invoke();
    }
}
