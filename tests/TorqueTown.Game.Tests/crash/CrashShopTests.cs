/*
 * Drives the crash menu's shop on a loaded CrashScene. Coins, upgrade levels and the chosen car go
 * into PlayerPrefs through the `before` callback, since they must be stored before the scene loads
 * and spawns its cars. Each test then acts through a named button or the game's own methods and
 * checks the result in the stored prefs, the car on show and the menu's widgets. Whether a button
 * is shown or can be pressed is read after a Host.Step, which gives the menu a frame to follow the
 * change.
 */
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash menu's shop on the real scene: choosing, buying and upgrading cars with the shared coins.</summary>
public sealed class CrashShopTests
{
    /// <summary>
    /// Searches inactive objects too, so a hidden BUY or START is still found and its state can be
    /// checked. Single makes a missing or doubled name fail at once.
    /// </summary>
    private static Button ButtonNamed(string name) =>
        EngineObject.FindObjectsOfType<Button>(true).Single(b => b.Name == name);

    [Fact]
    public void The_garage_s_car_is_the_one_shown_the_arrows_wrap_round_and_a_free_car_is_owned()
    {
        using var s = new CrashScene(before: () => PlayerPrefs.SetInt("Current Vehicle", 4));
        var game = s.Game;
        Assert.Equal(6, game.allPlayerVehicles.Length);
        Assert.Equal("Brick", s.Car.Name);
        // The car's number, 4, ends the logged text, and the line is expected at Error level
        // although nothing failed.
        Assert.True(s.Host.Engine.Logger.Contains("selectedVehicle4", LogLevel.Error));
        Assert.Single(game.allPlayerVehicles, v => v.GameObject.ActiveSelf);
        // Held to the track's plane on the start deck, out of the player's hands.
        Assert.False(s.Car.isControllable);
        Assert.Equal(Engine.Physics.RigidbodyConstraints.FreezePositionX | Engine.Physics.RigidbodyConstraints.FreezeRotationY | Engine.Physics.RigidbodyConstraints.FreezeRotationZ,
            s.Car.rigid!.Constraints);
        Assert.Equal(C_GameManager.MaxAngularVelocity, s.Car.rigid.MaxAngularVelocity);

        // Six cars have indexes 0 to 5, so from 4 the first press shows 5 and the second wraps to
        // 0. Previous then goes from 0 back to 5.
        ButtonNamed("Next").Press();
        Assert.Equal("Thunder", s.Car.Name);
        ButtonNamed("Next").Press();
        Assert.Equal("Tin Can", s.Car.Name);
        Assert.Equal(0, game.selectedVehicle);
        // The first car is free: showing it makes it owned, and START stands where BUY would.
        Assert.Equal(1, PlayerPrefs.GetInt("Tin Can"));
        s.Host.Step();
        Assert.True(ButtonNamed("Start").GameObject.ActiveInHierarchy);
        Assert.False(ButtonNamed("Buy").GameObject.ActiveInHierarchy);
        ButtonNamed("Previous").Press();
        Assert.Equal("Thunder", s.Car.Name);
        Assert.Equal(5, game.selectedVehicle);
        // The choice is saved under "SelectedVehicle", a different key from the "Current Vehicle"
        // that picked the car at load.
        game.SelectVehicle();
        Assert.Equal(5, PlayerPrefs.GetInt("SelectedVehicle"));
    }

    [Fact]
    public void A_car_is_bought_only_with_the_coins_for_it_and_then_owned_for_good()
    {
        using var s = new CrashScene(before: () => PlayerPrefs.SetInt("Currency", 2000));
        var game = s.Game;
        game.NextVehicle();
        Assert.Equal("Old Faithful", s.Car.Name);
        s.Host.Step();
        var buy = ButtonNamed("Buy");
        Assert.True(buy.GameObject.ActiveInHierarchy);
        Assert.False(buy.IsInteractable(), "2000 coins cannot buy a car of 2500");
        Assert.Equal("BUY  2,500", buy.GetComponentInChildren<Text>(true)!.Value);
        // Called directly, past the disabled button, to show that BuyVehicle checks the price
        // itself and leaves both the coins and the ownership flag alone.
        game.BuyVehicle();
        Assert.Equal(2000, C_API.GetCurrency());
        Assert.False(C_PrefsX.GetBool("Old Faithful"));

        // 2000 + 1000 = 3000 coins, and the price of 2500 leaves 500.
        C_API.AddCurrency(1000);
        game.BuyVehicle();
        Assert.Equal(500, C_API.GetCurrency());
        Assert.True(C_PrefsX.GetBool("Old Faithful"));
        Assert.Equal("500", game.cashText[0].Value);
        s.Host.Step();
        Assert.True(ButtonNamed("Start").GameObject.ActiveInHierarchy);
        // Owned across a reload of the scene.
        s.Load();
        // The reloaded scene starts on the first car again, so one step forward reaches the car
        // just bought.
        s.Game.NextVehicle();
        Assert.True(s.Game.SelectedOwned);
    }

    [Theory]
    [InlineData(0, 5000, 1, 4200)]          // Tin Can's engine: 800 at level 0
    [InlineData(99, 100000, 100, 92072)]    // the last level: 800 + 72 x 99
    [InlineData(100, 100000, 100, 100000)]  // at the top: nothing, and no coins taken
    [InlineData(10, 500, 10, 500)]          // 1520 needed: nothing
    public void An_upgrade_takes_the_next_level_s_price_and_nothing_at_the_top_or_without_the_coins(int level, int coins, int levelAfter, int coinsAfter)
    {
        using var s = new CrashScene(before: () =>
        {
            PlayerPrefs.SetInt("Currency", coins);
            PlayerPrefs.SetInt("Tin Can_EngineLevel", level);
        });
        Assert.Equal("Tin Can", s.Car.Name);
        s.Host.Step();
        // The menu's button can be pressed exactly when the upgrade would go through.
        Assert.Equal(levelAfter > level, ButtonNamed("ENGINE Upgrade").IsInteractable());
        s.Game.UpgradeEngine();
        Assert.Equal(levelAfter, PlayerPrefs.GetInt("Tin Can_EngineLevel"));
        Assert.Equal(coinsAfter, C_API.GetCurrency());
        // The level is kept twice, in the prefs and on the spawned car, and both must agree after
        // the upgrade.
        Assert.Equal(levelAfter, s.Car.currentEngineLevel);
    }

    [Theory]
    [InlineData(250, 100, "MAX")]
    [InlineData(-7, 0, "800")]
    public void A_stored_level_outside_0_to_100_reads_as_the_nearest_level(int stored, int level, string price)
    {
        using var s = new CrashScene(before: () =>
        {
            PlayerPrefs.SetInt("Currency", 100000);
            PlayerPrefs.SetInt("Tin Can_BoostLevel", stored);
        });
        // The car already holds the limited level when the scene is up: 250 becomes 100 and -7
        // becomes 0, before any upgrade is tried.
        Assert.Equal(level, s.Car.currentBoostLevel);
        s.Host.Step();
        var row = s.Game.mainMenu!.GetComponent<CrashShopView>()!.boost;
        Assert.Equal(price, row.price!.Value);
        Assert.Equal($"LV {level}", row.level!.Value);
        if (level == 100)
        {
            s.Game.UpgradeBoost();
            Assert.Equal(100000, C_API.GetCurrency());
            Assert.False(row.button!.IsInteractable());
        }
    }
}
