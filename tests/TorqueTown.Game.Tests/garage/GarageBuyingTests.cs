/*
 * Plays through the garage's car page: browsing with the arrows, buying with coins, and unlocking
 * by rewarded videos when coins run short. Enter opens the garage and Show brings up a car, then
 * Buy opens a prompt whose title and text depend on the balance and the videos left, and its
 * accept button pays or starts a video. Unlock flags and video counts are stored under names built
 * from the car's name, so several tests write those keys directly or read them after a restart.
 */
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>Browsing the cars, buying with coins and unlocking with rewarded videos.</summary>
public sealed class GarageBuyingTests
{
    /// <summary>
    /// Looks a car up by name so the tests do not depend on its place in the list; an unknown name
    /// gives -1.
    /// </summary>
    private static int Index(GarageWorld g, string name) => Array.FindIndex(g.Menu.menuVehicles, v => v.name == name);

    [Fact]
    public void The_arrows_wrap_round_the_list_and_do_nothing_but_click_on_other_pages()
    {
        using var g = new GarageWorld();
        g.Enter();
        var menu = g.Menu;
        int last = menu.menuVehicles.Length - 1;
        g.Show(last);
        menu.NextArrow();
        Assert.Equal(0, menu.vehicleIndex);
        Assert.Same(menu.menuVehicles[0].vehicle, g.Car);
        Assert.Equal(menu.menuVehicles[0].name, menu.vehicleName!.Value);
        menu.PreviousArrow();
        Assert.Equal(last, menu.vehicleIndex);
        Assert.Same(menu.menuVehicles[last].vehicle, g.Car);
        Assert.Single(menu.menuVehicles, v => v.vehicle!.GameObject.ActiveSelf);

        menu.TuningSelect();
        // Counted after the tab change, so a sound made by opening the page is not taken for an
        // arrow's. Each of the two presses must then add one click while the car index stays put.
        int clicks = g.Sounds.clickSource!.OneShots.Count;
        menu.NextArrow();
        menu.PreviousArrow();
        Assert.Equal(last, menu.vehicleIndex);
        Assert.Equal(clicks + 2, g.Sounds.clickSource.OneShots.Count);
    }

    [Fact]
    public void A_car_costing_exactly_the_balance_can_be_bought_and_leaves_nothing()
    {
        using var g = new GarageWorld();
        var menu = g.Menu;
        int pickup = Index(g, "Pickup");
        var item = menu.menuVehicles[pickup];
        PlayerPrefs.SetInt(PrefKeys.Currency, item.price);
        // The balance lives in memory as well as in the store, so writing the key alone would not
        // change what the garage sees.
        PlayerData.LoadCurrency();
        g.Enter();
        g.Show(pickup);
        Assert.False(item.unlocked);
        Assert.True(menu.buyVehicleButton!.GameObject.ActiveSelf);
        Assert.False(menu.selectVehicleButton!.GameObject.ActiveSelf);
        Assert.Equal("BUY: " + item.price, menu.itemPrice!.Value);

        menu.buyVehicleButton.Press();
        Assert.True(menu.IsPromptOpen);
        Assert.Equal("CONFIRM ACTION", menu.promptTitle!.Value);
        Assert.Equal("Do you really want to purchase this vehicle?", menu.promptText!.Value);
        Assert.False(menu.RV!.ActiveSelf);
        Assert.False(menu.WatchAdText!.ActiveSelf);
        g.Host.RunFor(0.5f); // the player reads the prompt; its opening sound has ended

        menu.accept!.Press();
        Assert.Equal(0, PlayerData.currency);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Currency, -1));
        Assert.True(item.unlocked);
        Assert.Equal(1, PlayerPrefs.GetInt(item.name, 0));
        Assert.False(menu.IsPromptOpen);
        Assert.True(menu.selectVehicleButton.GameObject.ActiveSelf, "the bought car can be driven");
        Assert.False(menu.buyVehicleButton.GameObject.ActiveSelf);
        Assert.Equal("", menu.itemPrice.Value);
        Assert.Equal("0", menu.playerCurrency[0].Value);
        Assert.Same(InterfaceClip(g), g.Sounds.purchasedConfirmAudio);
    }

    private static Engine.Audio.AudioClip? InterfaceClip(GarageWorld g) => g.Sounds.audioSource!.Clip;

    [Fact]
    public void A_car_needing_three_videos_asks_three_two_one_across_a_restart_and_unlocks_on_the_third()
    {
        // Declared ahead of the worlds that use its folder, so it is disposed after them.
        using var data = new KeptData();
        string Text(GarageWorld g) => g.Menu.promptText!.Value;
        using (var g = new GarageWorld(ads: true, dataFolder: data.Folder))
        {
            int pickup = Index(g, "Pickup");
            Assert.Equal(3, g.Menu.menuVehicles[pickup].videosToWatch);
            // Set to 100 coins, below the price, so that Buy leads to the offer of videos and not
            // to the purchase prompt.
            PlayerPrefs.SetInt(PrefKeys.Currency, 100);
            PlayerData.LoadCurrency();
            g.Enter();
            g.Show(pickup);
            g.Menu.Buy();
            Assert.Equal("NOT ENOUGH CURRENCY", g.Menu.promptTitle!.Value);
            Assert.Equal("You do not have enough currency to unlock this vehicle. Watch 3 ADs to unlock this vehicle?", Text(g));
            Assert.True(g.Menu.RV!.ActiveSelf);
            Assert.True(g.Menu.WatchAdText!.ActiveSelf);

            g.Menu.accept!.Press();
            g.Host.RunUntil(() => g.World.Rig!.Network.Showing is not null, "the rewarded video comes up", 5f);
            // Closing the video is what counts it as watched. The count left goes from 3 to 2 and
            // is stored, which lets the second world carry on from there.
            Assert.True(g.World.Rig!.Network.CloseShowing());
            g.Host.RunUntil(() => Text(g).Contains("Watch 2 ADs"), "the prompt asks for the two left", 5f);
            Assert.Equal("You do not have enough currency to unlcok this vehicle. Watch 2 ADs to unlock this vehicle?", Text(g));
            Assert.Equal(2, GarageWorld.StoredVideos("Pickup"));
            Assert.False(g.Menu.menuVehicles[pickup].unlocked);
        }
        using (var g = new GarageWorld(ads: true, dataFolder: data.Folder))
        {
            int pickup = Index(g, "Pickup");
            g.Enter();
            g.Show(pickup);
            g.Menu.Buy();
            Assert.Equal("You do not have enough currency to unlock this vehicle. Watch 2 ADs to unlock this vehicle?", Text(g));
            // With left = 2, closing the video leaves one, so the prompt stays open and asks
            // again. With left = 1, the last video unlocks the car, sets the stored count to 0 and
            // closes the prompt.
            for (int left = 2; left >= 1; left--)
            {
                g.Menu.accept!.Press();
                g.Host.RunUntil(() => g.World.Rig!.Network.Showing is not null, $"the video for {left} left comes up", 5f);
                Assert.True(g.World.Rig!.Network.CloseShowing());
                g.Host.Step(3);
                if (left == 2)
                {
                    Assert.Contains("Watch 1 ADs", Text(g));
                    g.Host.RunFor(2f); // the next video loads
                }
            }
            Assert.True(g.Menu.menuVehicles[pickup].unlocked);
            Assert.Equal(1, PlayerPrefs.GetInt("Pickup", 0));
            Assert.Equal(0, GarageWorld.StoredVideos("Pickup"));
            Assert.False(g.Menu.IsPromptOpen);
            Assert.True(g.Menu.selectVehicleButton!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_coins_only_car_offers_no_videos_and_says_how_many_coins_are_missing()
    {
        using var g = new GarageWorld();
        int sports = Index(g, "Sports Car");
        var item = g.Menu.menuVehicles[sports];
        Assert.Equal(0, item.videosToWatch);
        // The price must be above the starting balance, or Buy would open the purchase prompt
        // instead. The upper bound is the starting balance plus 6 * 1300 = 7800 coins.
        Assert.InRange(item.price, PlayerData.startingCurrency + 1, PlayerData.startingCurrency + 6 * 1300);
        g.Enter();
        g.Show(sports);
        g.Menu.Buy();
        Assert.Equal("NOT ENOUGH CURRENCY", g.Menu.promptTitle!.Value);
        Assert.Contains($"{item.price - PlayerData.currency} more coins", g.Menu.promptText!.Value);
        Assert.False(g.Menu.accept!.GameObject.ActiveSelf, "there is nothing to watch");
        g.Menu.cancel!.Press();
        Assert.False(g.Menu.IsPromptOpen);
        Assert.False(item.unlocked);
    }

    [Fact]
    public void At_first_run_two_cars_are_free_and_the_rest_locked()
    {
        using var g = new GarageWorld();
        var unlocked = g.Menu.menuVehicles.Where(v => v.unlocked).Select(v => v.name).ToList();
        // Compared as a sequence, so the order of the two cars in the menu matters as well as
        // their names.
        Assert.Equal(["Hatchback", "Sedan"], unlocked);
        Assert.True(g.Menu.menuVehicles.Count(v => !v.unlocked) >= 2);
        Assert.Equal(6, g.Menu.menuVehicles.Select(v => v.vehicle!.Design!.Style).Distinct().Count());
    }

    [Fact]
    public void In_test_mode_every_car_rim_paint_and_decal_is_unlocked_and_written()
    {
        using var g = new GarageWorld(ads: true);
        // Set before the scene loads, so the new garage has to unlock everything as it starts,
        // with no call to RunUnlockChecks from here. The menu is read only after the load, to get
        // the new one.
        MaxAdManager.Instance!.isTestMode = true;
        // The garage is made again, as on a start of the game in test mode.
        SceneManager.LoadScene(GameplayScene.Name);
        g.Host.Step(3);
        var menu = g.Menu;
        IEnumerable<GarageItem> all = menu.menuVehicles.Cast<GarageItem>().Concat(menu.rims).Concat(menu.paints).Concat(menu.decalManager!.decals);
        Assert.True(all.Count() >= 6 + 5 + 8 + 6);
        Assert.All(all, i =>
        {
            Assert.True(i.unlocked, i.name);
            Assert.Equal(1, PlayerPrefs.GetInt(i.name, 0));
        });
    }

    [Fact]
    public void A_stored_flag_or_video_count_of_another_type_reads_as_its_default()
    {
        using var data = new KeptData();
        using (var first = new GarageWorld(dataFolder: data.Folder))
        {
            PlayerPrefs.SetString("Pickup", "1");
            // The count's key is the car's name followed by "videos". A whole number is expected
            // there, so this float must be passed over and the car's full 3 videos asked for
            // again.
            PlayerPrefs.SetFloat("Pickupvideos", 1f);
            PlayerPrefs.SetString("SUV", "yes");
        }
        using var g = new GarageWorld(dataFolder: data.Folder);
        int pickup = Index(g, "Pickup");
        Assert.False(g.Menu.menuVehicles[pickup].unlocked, "a text \"1\" is not an unlock flag");
        Assert.False(g.Menu.menuVehicles[Index(g, "SUV")].unlocked);
        Assert.Equal(3, MenuManager.VideosLeft(g.Menu.menuVehicles[pickup]));
        g.Enter();
        g.Show(pickup);
        g.Menu.Buy();
        Assert.Contains("Watch 3 ADs", g.Menu.promptText!.Value);
    }
}
