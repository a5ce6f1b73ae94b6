using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>
/// Keeps the crash menu's shop in step with the game: the car shown (name, weight, power), whether it
/// is owned (START) or for sale (BUY with its price, pressable when the coins cover it), its three
/// upgrade levels with the price of the next one, and the layout about to be played. It rewrites the
/// labels only when what they show has changed.
/// </summary>
public sealed class CrashShopView : Behaviour
{
    /// <summary>One upgrade's row: its level, its bar, its button and the price on it.</summary>
    public sealed class UpgradeRow
    {
        public Text? level;
        public Image? fill;
        public Button? button;
        public Text? price;
        internal int shownLevel = -1, shownPrice = -1;
        internal bool shownPressable;
    }

    public C_GameManager? game;
    public Text? carName, carStats, layoutName;
    public GameObject? startButton;
    public Button? buyButton;
    public Text? buyLabel;
    public GameObject? ownedBadge;
    public UpgradeRow engine = new(), boost = new(), bonus = new();
    public string[] layoutNames = [];

    private C_CarController? shownCar;
    private int shownCoins = -1, shownLayout = -1;
    private bool shownOwned;

    protected override void Update()
    {
        if (game is null || game.playerVehicle is not { } car) return;
        int coins = C_API.GetCurrency();
        bool owned = game.SelectedOwned;
        bool changed = !ReferenceEquals(car, shownCar) || owned != shownOwned || coins != shownCoins;
        if (changed)
        {
            shownCar = car;
            shownOwned = owned;
            shownCoins = coins;
            ShowCar(car, owned, coins);
        }
        Row(engine, car.currentEngineLevel, car.nextPriceForEngineUpgrade, owned, coins);
        Row(boost, car.currentBoostLevel, car.nextPriceForBoostUpgrade, owned, coins);
        Row(bonus, car.currentBonusLevel, car.nextPriceForBonusUpgrade, owned, coins);
        int layout = LevelManager.instance?.currentLevel ?? 0;
        if (layout != shownLayout && layoutName is not null)
        {
            shownLayout = layout;
            int i = Math.Clamp(layout, 0, Math.Max(0, layoutNames.Length - 1));
            string title = layoutNames.Length > 0 ? layoutNames[i].ToUpperInvariant() : "";
            layoutName.Value = $"LEVEL {i + 1} / {LevelManager.LayoutCount}   {title}";
        }
    }

    private void ShowCar(C_CarController car, bool owned, int coins)
    {
        if (carName is not null) carName.Value = car.Name.ToUpperInvariant();
        if (carStats is not null && car.rigid is { } body)
            carStats.Value = string.Create(CultureInfo.InvariantCulture, $"{body.Mass:N0} KG   ·   {car.motorTorque:N0} NM   ·   BOOST {car.boostTorque:N0}");
        startButton?.SetActive(owned);
        ownedBadge?.SetActive(owned);
        if (buyButton is not null)
        {
            buyButton.GameObject.SetActive(!owned);
            int price = game?.SelectedEntry?.price ?? 0;
            buyButton.Interactable = coins >= price;
            if (buyLabel is not null) buyLabel.Value = "BUY  " + price.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    private static void Row(UpgradeRow row, int level, int price, bool owned, int coins)
    {
        bool top = level >= C_CarController.MaxLevel;
        bool pressable = owned && !top && coins >= price;
        if (row.shownLevel == level && row.shownPrice == price && row.shownPressable == pressable) return;
        row.shownLevel = level;
        row.shownPrice = price;
        row.shownPressable = pressable;
        if (row.level is not null) row.level.Value = "LV " + level.ToString(CultureInfo.InvariantCulture);
        if (row.fill is not null) row.fill.FillAmount = level / (float)C_CarController.MaxLevel;
        if (row.price is not null) row.price.Value = top ? "MAX" : price.ToString("N0", CultureInfo.InvariantCulture);
        if (row.button is not null) row.button.Interactable = pressable;
    }
}
