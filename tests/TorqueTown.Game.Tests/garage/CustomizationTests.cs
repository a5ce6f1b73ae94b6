/*
 * Runs the garage menu inside a whole game world and checks how rims, paints and decals are tried
 * on, bought, applied and stored. An item goes through the same path on its page: picking it
 * changes the car at once, buying makes it the player's, and applying stores it for the car shown.
 * Leaving the page with an item only tried on puts back what the car had stored. Owned items are
 * shared by the cars, while the applied choice is kept per car. Tests of a restart open a second
 * GarageWorld on the same data folder after the first is disposed.
 */
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Garage;
using TorqueTown.Platform.Painting;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>The rims, paint and decal pages on the real open world's garage: trying on, buying, applying, taking back, and what a restart keeps.</summary>
public sealed class CustomizationTests
{
    private static PaintableSurface SurfaceOf(PlayerVehicle car) => car.Customization!.PaintManager!.Surface!;

    /// <summary>Buys the item the page shows with coins, through the prompt.</summary>
    private static void BuyShown(MenuManager menu)
    {
        // The title check tells a purchase the player can pay for from a prompt about missing
        // coins, so the caller must have an affordable, locked item showing. Accepting only buys
        // the item: applying it is a separate call, which callers make themselves.
        menu.Buy();
        Assert.True(menu.IsPromptOpen, "the purchase prompt opens");
        Assert.Equal(MenuManager.ConfirmTitle, menu.promptTitle!.Value);
        menu.AcceptPrompt();
        Assert.False(menu.IsPromptOpen);
    }

    /// <summary>
    /// Gives -1 for a name not in the list, so a renamed paint fails at the indexer with an
    /// out-of-range error and not at an assertion about colours.
    /// </summary>
    private static int PaintNamed(MenuManager menu, string name) => menu.paints.FindIndex(p => p.name == name);

    /// <summary>The texel of a car's body under where a decal of the picture sits on it.</summary>
    private static (int X, int Y) DecalSpot(PlayerVehicle car, string picture)
    {
        // The pose is relative to the car, so its origin and direction are turned into world space
        // before the surface is asked which texel lies along that line within Reach. A miss fails
        // the test here, so the caller never compares colours at a meaningless texel.
        var pose = DecalPlacements.For(car.Design!, DecalPictures.Find(picture)!);
        var t = car.Transform;
        Assert.True(SurfaceOf(car).TexelAt(t.TransformPoint(pose.Origin), t.TransformDirection(pose.Direction), pose.Reach, out int x, out int y));
        return (x, y);
    }

    /// <summary>
    /// Sums the differences of the three colour channels and leaves alpha out. Being off by 0.005
    /// in each channel gives 0.015 and passes; being off by 0.04 in a single channel fails. It is
    /// used where a colour has been through a texture or the store.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.03f;

    [Fact]
    public void Paint_colours_are_kept_per_car_through_tab_changes_browsing_and_a_restart()
    {
        // The random name gives each run an empty store of its own. Both worlds below are given
        // this folder, which is what makes the second one a restart of the first.
        var data = Path.Combine(Path.GetTempPath(), "tt-paint-" + Guid.NewGuid().ToString("N"));
        Color red, blue;
        string a, b;
        using (var w = new GarageWorld(dataFolder: data))
        {
            w.Enter();
            var m = w.Menu;
            var carA = m.Current!.vehicle!;
            a = carA.Name;
            red = m.paints[PaintNamed(m, "Racing Red")].color;
            blue = m.paints[PaintNamed(m, "Ocean Blue")].color;

            m.PaintSelect();
            m.PickPaint(PaintNamed(m, "Racing Red"));
            Assert.Equal(red, carA.Customization!.PaintManager!.CurrentPaint);
            BuyShown(m);
            Assert.True(m.applyButton!.GameObject.ActiveSelf, "a bought paint can be applied");
            m.selectPaint();

            m.VehicleSelect();
            m.NextArrow();
            var carB = m.Current!.vehicle!;
            b = carB.Name;
            Assert.True(m.Current.unlocked, "the second car is the player's from the start");
            m.PaintSelect();
            m.PickPaint(PaintNamed(m, "Ocean Blue"));
            BuyShown(m);
            m.selectPaint();
            // The two paints must use up the starting coins exactly, so a change to either price
            // or to the starting balance fails here.
            Assert.Equal(0, PlayerData.currency);

            // Tried on and not applied: a tab change takes it back.
            m.PickPaint(PaintNamed(m, "Arctic White"));
            Assert.NotEqual(blue, carB.Customization!.PaintManager!.CurrentPaint);
            // Only the first tab leaves the paint page with white still on trial. The others check
            // that moving on between pages does not disturb the blue that was put back.
            foreach (var tab in new Action[] { m.RimsSelect, m.DecalSelect, m.TuningSelect, m.VehicleSelect })
            {
                tab();
                Assert.Equal(blue, carB.Customization.PaintManager.CurrentPaint);
            }
            m.PreviousArrow();
            Assert.Same(carA, m.Current!.vehicle);
            m.PaintSelect();
            Assert.Equal(red, carA.Customization.PaintManager.CurrentPaint);
            Assert.Equal(PaintNamed(m, "Racing Red"), m.PaintIndex);
            Assert.True(m.selectVehicleButton!.GameObject.ActiveSelf, "the car shows the paint it keeps, so it can be driven");
            Assert.True(Near(red, SurfaceOf(carA).BaseColor), "the body texture is red under its decals");
            Assert.Equal(blue, carB.Customization.PaintManager.CurrentPaint);
            // This key is shared by the cars and holds the list index of the paint applied last,
            // which is still Ocean Blue although the red car is showing. The page's PaintIndex was
            // Racing Red just above, so it has to follow the car's own stored colour and not this
            // key.
            Assert.Equal(PaintNamed(m, "Ocean Blue"), PlayerPrefs.GetInt(PrefKeys.CurrentPaint, -1));
        }

        using (var w = new GarageWorld(dataFolder: data))
        {
            var cars = w.Menu.menuVehicles.Select(v => v.vehicle!).ToDictionary(v => v.Name);
            // Checked before Enter, so the stored colour must be put on the car as the world
            // starts and not when the player comes into the garage.
            Assert.Equal(red, cars[a].Customization!.PaintManager!.CurrentPaint);
            Assert.True(w.Menu.paints[PaintNamed(w.Menu, "Racing Red")].unlocked, "a bought paint stays bought");
            w.Enter();
            w.Menu.PaintSelect();
            Assert.Equal(red, cars[a].Customization!.PaintManager!.CurrentPaint);
            w.Menu.VehicleSelect();
            w.Menu.NextArrow();
            Assert.Same(cars[b], w.Menu.Current!.vehicle);
            Assert.Equal(blue, cars[b].Customization!.PaintManager!.CurrentPaint);
            Assert.True(Near(blue, SurfaceOf(cars[b]).BaseColor));
        }
    }

    [Fact]
    public void The_first_swatch_takes_each_car_back_to_its_factory_colour_for_free_and_a_restart_keeps_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "tt-factory-" + Guid.NewGuid().ToString("N"));
        string a, b;
        Color factoryA, factoryB, white;
        using (var w = new GarageWorld(dataFolder: data))
        {
            w.Enter();
            var m = w.Menu;
            var carA = m.Current!.vehicle!;
            a = carA.Name;
            factoryA = carA.Customization!.FactoryPaint;
            white = m.paints[PaintNamed(m, "Arctic White")].color;
            Assert.False(Near(factoryA, white), "the first car is not white from the factory");
            // One item at index 0 serves all the cars: its colour is set to that of the car being
            // shown. It equals factoryA on the first car's paint page and factoryB on the
            // second's, so its colour means nothing without knowing which car is current.
            var own = m.paints[0];
            Assert.Equal(MenuManager.FactoryPaintName, own.name);
            Assert.True(own.unlocked && own.price == 0, "the car's own colour is free and owned");

            // A car never painted wears its own colour: the factory swatch is the one it keeps.
            m.PaintSelect();
            Assert.Equal(0, m.PaintIndex);
            Assert.Equal(factoryA, own.color);
            Assert.True(m.selectVehicleButton!.GameObject.ActiveSelf);

            m.PickPaint(PaintNamed(m, "Arctic White"));
            // White is applied with no purchase, so the test needs Arctic White to be owned from
            // the start. Going to the rims page and back then shows that it was stored and not
            // just tried on.
            m.selectPaint();
            m.RimsSelect();
            m.PaintSelect();
            Assert.Equal(white, carA.Customization.PaintManager!.CurrentPaint);

            m.PickPaint(0);
            Assert.Equal(factoryA, carA.Customization.PaintManager.CurrentPaint);
            Assert.False(m.buyVehicleButton!.GameObject.ActiveSelf, "nothing to buy");
            Assert.True(m.applyButton!.GameObject.ActiveSelf);
            m.selectPaint();
            // The car's own key holds a colour, while the shared key holds a list index. An index
            // alone could not bring the colour back, since swatch 0 stands for a different colour
            // on each car.
            Color stored = StoredValues.GetColor(PrefKeys.CurrentPaintOf(a));
            Assert.True(Near(factoryA, stored), $"the factory colour is stored for the car ({stored})");
            Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.CurrentPaint, -1));

            // The next car's factory swatch is that car's colour, and it keeps white when given white.
            m.VehicleSelect();
            m.NextArrow();
            var carB = m.Current!.vehicle!;
            b = carB.Name;
            factoryB = carB.Customization!.FactoryPaint;
            Assert.False(Near(factoryA, factoryB), "the two cars leave the factory in different colours");
            m.PaintSelect();
            Assert.Equal(factoryB, m.paints[0].color);
            Assert.Equal(0, m.PaintIndex);
            m.PickPaint(PaintNamed(m, "Arctic White"));
            m.selectPaint();
            // Tried on but not applied, so leaving the page must bring the white back. It shows
            // that the free factory swatch follows the same rule as the paints that cost coins.
            m.PickPaint(0);
            m.VehicleSelect();
            Assert.Equal(white, carB.Customization.PaintManager!.CurrentPaint);
            m.PreviousArrow();
            m.PaintSelect();
            Assert.Equal(factoryA, carA.Customization.PaintManager.CurrentPaint);
            Assert.Equal(0, m.PaintIndex);

            // Owned even when its flag is lost from the store.
            PlayerPrefs.DeleteKey(MenuManager.FactoryPaintName);
            // With the stored flag gone, the check has to treat the first swatch as owned without
            // it. Otherwise a player could lose the way back to the factory colour.
            m.RunUnlockChecks();
            Assert.True(m.paints[0].unlocked);
        }

        using (var w = new GarageWorld(dataFolder: data))
        {
            var cars = w.Menu.menuVehicles.Select(v => v.vehicle!).ToDictionary(v => v.Name);
            w.Enter();
            Assert.Same(cars[a], w.Menu.Current!.vehicle);
            Assert.Equal(factoryA, cars[a].Customization!.PaintManager!.CurrentPaint);
            Assert.True(Near(factoryA, SurfaceOf(cars[a]).BaseColor));
            w.Menu.NextArrow();
            Assert.Same(cars[b], w.Menu.Current!.vehicle);
            Assert.True(Near(white, cars[b].Customization!.PaintManager!.CurrentPaint), "the second car keeps the white it was given");
        }
    }

    /// <summary>What the page says about the item shown: the caption under the car and which of BUY, APPLY and DRIVE stand.</summary>
    private static (string Caption, bool Buy, bool Apply, bool Drive) PageState(MenuManager m) =>
        (m.itemPrice!.Value, m.buyVehicleButton!.GameObject.ActiveSelf, m.applyButton!.GameObject.ActiveSelf, m.selectVehicleButton!.GameObject.ActiveSelf);

    [Theory]
    [InlineData(MenuManager.State.RimsSelect)]
    [InlineData(MenuManager.State.PaintSelect)]
    [InlineData(MenuManager.State.DecalSelect)]
    public void After_a_purchase_an_apply_or_a_change_of_car_the_page_says_what_the_car_keeps(MenuManager.State page)
    {
        using var w = new GarageWorld();
        w.Enter();
        var m = w.Menu;
        // Enough coins for the first locked item on whichever page is under test. The balance is
        // set straight in memory, without going through the store.
        PlayerData.currency = 20000;
        var decals = m.decalManager!;
        // Open, Pick and shown hide which page is being tested, so the steps below read the same
        // for the three. Decals go through their own manager, while rims and paints go through the
        // menu.
        void Open()
        {
            if (page == MenuManager.State.RimsSelect) m.RimsSelect();
            else if (page == MenuManager.State.PaintSelect) m.PaintSelect();
            else m.DecalSelect();
        }
        // The arrays are copies of the lists but hold the same item objects, so a purchase made
        // later shows in items[i].unlocked.
        GarageItem[] items = page switch
        {
            MenuManager.State.RimsSelect => m.rims.ToArray(),
            MenuManager.State.PaintSelect => m.paints.ToArray(),
            _ => decals.decals,
        };
        void Pick(int i)
        {
            if (page == MenuManager.State.RimsSelect) m.PickRim(i);
            else if (page == MenuManager.State.PaintSelect) m.PickPaint(i);
            else decals.selectDecal(i);
        }
        int shown() => page switch
        {
            MenuManager.State.RimsSelect => m.rimsIndex,
            MenuManager.State.PaintSelect => m.PaintIndex,
            _ => decals.currentDecal,
        };

        Open();
        int kept = shown();
        // Asking for a price above zero makes sure there is something to buy. FindIndex gives -1
        // when no item fits, which the next assertion turns into a clear failure.
        int locked = Array.FindIndex(items, i => !i.unlocked && i.price > 0);
        Assert.True(locked >= 0);
        Pick(locked);
        // At each stage just one of the three buttons stands. A locked item gives (Buy, Apply,
        // Drive) = (true, false, false), an owned one the car does not keep gives (false, true,
        // false), and the one it keeps gives (false, false, true).
        Assert.Equal(("BUY: " + items[locked].price, true, false, false), PageState(m));

        BuyShown(m);
        Assert.Equal((MenuManager.OwnedCaption, false, true, false), PageState(m));

        Assert.True(m.applyButton!.Press());
        Assert.Equal((MenuManager.AppliedCaption, false, false, true), PageState(m));

        // Another of the player's items tried on: it can be applied, and DRIVE waits for that.
        Pick(kept);
        Assert.Equal(MenuManager.ItemCaption(items[kept], false), PageState(m).Caption);
        Assert.Equal((false, true, false), (PageState(m).Buy, PageState(m).Apply, PageState(m).Drive));
        Pick(locked);
        Assert.Equal((MenuManager.AppliedCaption, false, false, true), PageState(m));

        // The next car keeps its own: the page opens on it as applied, and the item bought for the
        // first car is owned, to be applied to this one too.
        m.VehicleSelect();
        m.NextArrow();
        Assert.True(m.Current!.unlocked);
        Open();
        Assert.NotEqual(locked, shown());
        Assert.Equal((MenuManager.AppliedCaption, false, false, true), PageState(m));
        Pick(locked);
        Assert.Equal((MenuManager.OwnedCaption, false, true, false), PageState(m));

        // And back on the first car, which keeps what it was given.
        m.VehicleSelect();
        m.PreviousArrow();
        Open();
        Assert.Equal(locked, shown());
        Assert.Equal((MenuManager.AppliedCaption, false, false, true), PageState(m));
    }

    [Fact]
    public void Rims_try_on_at_once_and_only_an_applied_set_stays_on_the_car()
    {
        using var w = new GarageWorld();
        w.Enter();
        var m = w.Menu;
        var car = m.Current!.vehicle!;
        var wheels = car.Customization!.WheelManager!;
        m.RimsSelect();
        Assert.Equal(0, m.rimsIndex);
        int locked = m.rims.FindIndex(r => !r.unlocked && r.price <= PlayerData.currency);
        // Rules out both -1, when no affordable locked rim exists, and 0, the rim the car starts
        // with. The later check that the wheel goes back to 0 would prove nothing if the trial
        // were 0 as well.
        Assert.True(locked > 0);

        m.PickRim(locked);
        Assert.Equal(m.rims[locked].rimSet, wheels.CurrentWheel);
        Assert.True(m.buyVehicleButton!.GameObject.ActiveSelf);
        Assert.False(m.applyButton!.GameObject.ActiveSelf, "a locked rim cannot be applied");
        Assert.False(m.selectVehicleButton!.GameObject.ActiveSelf, "no driving off in rims not applied");
        // Called directly although the button is hidden, to check that the method itself refuses a
        // locked rim and does not lean on the page to hide it.
        m.selectRim();
        Assert.False(PlayerPrefs.HasKey(PrefKeys.CurrentWheelOf(car.Name)), "a locked rim is never applied");

        m.PaintSelect();
        Assert.Equal(0, wheels.CurrentWheel);
        m.RimsSelect();
        m.PickRim(locked);
        BuyShown(m);
        Assert.True(m.applyButton.GameObject.ActiveSelf);
        m.selectRim();
        // Two keys with different meanings: the car's own key holds the rimSet number, while the
        // shared key holds the rim's place in the list. Mixing them up would fit the wrong wheels
        // as soon as the two numbers differ.
        Assert.Equal(m.rims[locked].rimSet, PlayerPrefs.GetInt(PrefKeys.CurrentWheelOf(car.Name), -1));
        Assert.Equal(locked, PlayerPrefs.GetInt(PrefKeys.CurrentWheel, -1));
        m.VehicleSelect();
        Assert.Equal(m.rims[locked].rimSet, wheels.CurrentWheel);

        // Left and right walk the swatches, round the ends.
        m.RimsSelect();
        int before = m.rimsIndex;
        m.Browse(1);
        Assert.Equal((before + 1) % m.rims.Count, m.rimsIndex);
        m.Browse(-1);
        m.Browse(-1);
        // The first step back undoes the step forward and the second goes one below the start.
        // Adding the count keeps the expected index from being negative: from 0 in a list of five,
        // (0 - 1 + 5) % 5 = 4.
        Assert.Equal((before - 1 + m.rims.Count) % m.rims.Count, m.rimsIndex);
    }

    [Fact]
    public void A_locked_decal_shows_buy_and_once_bought_shows_apply()
    {
        using var w = new GarageWorld();
        w.Enter();
        var m = w.Menu;
        var decals = m.decalManager!;
        m.DecalSelect();
        int stars = Array.FindIndex(decals.decals, d => d.picture == "Stars");
        Assert.False(decals.decals[stars].unlocked);

        decals.selectDecal(stars);
        Assert.True(m.buyVehicleButton!.GameObject.ActiveSelf);
        Assert.False(m.applyButton!.GameObject.ActiveSelf);
        Assert.Same(decals.decals[stars].decal, decals.paintDecal!.Texture);
        // Applying a locked decal must leave the store alone. The 0 expected next is the value of
        // a car with no decal stored.
        decals.applyDecal();
        Assert.Equal(0, decals.StoredDecal(m.Current!.vehicle!));

        int coins = PlayerData.currency;
        BuyShown(m);
        Assert.True(decals.decals[stars].unlocked);
        Assert.Equal(coins - decals.decals[stars].price, PlayerData.currency);
        // The unlock flag is stored as 1 under the item's own name, so renaming an item would lose
        // the player's purchase.
        Assert.Equal(1, PlayerPrefs.GetInt(decals.decals[stars].name, 0));
        Assert.True(m.applyButton.GameObject.ActiveSelf);
        Assert.False(m.buyVehicleButton.GameObject.ActiveSelf);
        decals.applyDecal();
        Assert.Equal(stars, decals.StoredDecal(m.Current.vehicle!));
    }

    [Fact]
    public void Leaving_the_decal_page_without_applying_puts_the_stored_decal_back_and_a_restart_paints_it_again()
    {
        var data = Path.Combine(Path.GetTempPath(), "tt-decal-" + Guid.NewGuid().ToString("N"));
        Color flameColour;
        (int X, int Y) spot;
        string name;
        using (var w = new GarageWorld(dataFolder: data))
        {
            w.Enter();
            var m = w.Menu;
            var decals = m.decalManager!;
            var car = m.Current!.vehicle!;
            name = car.Name;
            var surface = SurfaceOf(car);
            // One texel is followed through the whole test, and again after the restart. It is
            // read bare first, so a later change of colour there can only be taken as the decal if
            // the base paint stays the same, which is why no paint is picked here.
            spot = DecalSpot(car, "Flames");
            var bare = surface.PixelAt(spot.X, spot.Y);
            int flames = Array.FindIndex(decals.decals, d => d.picture == "Flames");

            m.DecalSelect();
            decals.selectDecal(flames);
            w.Host.Step();
            // The surface keeps a trial apart from the paint the car wears: choosing a decal sets
            // HasTrial alone, and applying it turns that into HasPaint with no trial left over.
            // The host steps before each of these reads.
            Assert.True(surface.HasTrial, "the chosen decal is tried on the car");
            Assert.False(surface.HasPaint);
            decals.applyDecal();
            w.Host.Step();
            Assert.True(surface.HasPaint);
            Assert.False(surface.HasTrial, "no trial over the decal the car wears");
            flameColour = surface.PixelAt(spot.X, spot.Y);
            Assert.False(Near(bare, flameColour), "the flames are painted where the painter points");
            Assert.Equal(flames, PlayerPrefs.GetInt(PrefKeys.CurrentDecalOf(name), -1));

            // Another decal tried on, or none, and the page left: the car wears its flames again.
            foreach (Action tryOther in new Action[] { () => decals.selectDecal(Array.FindIndex(decals.decals, d => d.picture == "Checkers")), decals.none })
            {
                // Neither pass applies its choice, so the stored decal is still the flames when
                // the second pass starts.
                m.DecalSelect();
                tryOther();
                w.Host.Step();
                Assert.False(Near(flameColour, surface.PixelAt(spot.X, spot.Y)), "trying another decal takes the flames off for now");
                m.VehicleSelect();
                w.Host.Step();
                Assert.Same(decals.decals[flames].decal, decals.paintDecal!.Texture);
                Assert.Equal(flames, decals.PaintedOn(car));
                Assert.True(Near(flameColour, surface.PixelAt(spot.X, spot.Y)), "the stored flames are back on the car");
                Assert.False(surface.HasTrial);
            }

            // Browsing to another car and back keeps the flames on.
            m.NextArrow();
            m.PreviousArrow();
            w.Host.Step();
            Assert.True(Near(flameColour, surface.PixelAt(spot.X, spot.Y)));
            // After browsing, the painter holds no picture although the car still shows its
            // flames. What a car wears is on its surface, so the painter's texture cannot be used
            // to tell.
            Assert.Null(decals.paintDecal!.Texture);
        }

        using (var w = new GarageWorld(dataFolder: data))
        {
            var car = w.Menu.menuVehicles.Select(v => v.vehicle!).Single(v => v.Name == name);
            // The stored decal is painted only once StartDelay has passed, so the world runs a
            // little longer than that. The garage is never entered here: the decal must come back
            // without it.
            w.Host.RunFor(DecalManager.StartDelay + 0.2f);
            Assert.True(SurfaceOf(car).HasPaint, "the stored decal is painted again after a restart");
            Assert.True(Near(flameColour, SurfaceOf(car).PixelAt(spot.X, spot.Y)));
        }
    }

    [Fact]
    public void Applying_no_decal_takes_the_decal_off_for_good()
    {
        using var w = new GarageWorld();
        w.Enter();
        var m = w.Menu;
        var decals = m.decalManager!;
        var car = m.Current!.vehicle!;
        m.DecalSelect();
        decals.selectDecal(Array.FindIndex(decals.decals, d => d.picture == "Flames"));
        decals.applyDecal();
        // Choosing none clears the car at once, but the flames are still the stored decal. Without
        // the applyDecal that follows, leaving the page would paint them back.
        decals.none();
        Assert.Null(decals.paintDecal!.Texture);
        Assert.False(SurfaceOf(car).HasPaint);
        decals.applyDecal();
        m.VehicleSelect();
        Assert.Equal(0, decals.StoredDecal(car));
        Assert.False(SurfaceOf(car).HasPaint);
    }

    [Fact]
    public void In_test_mode_every_rim_paint_and_decal_is_unlocked_and_written()
    {
        using var w = new GarageWorld(ads: true);
        var m = w.Menu;
        Assert.Contains(m.rims, r => !r.unlocked);
        w.World.Rig!.Ads.isTestMode = true;
        // The flag is switched on after the garage has started, so the unlock checks are run again
        // by hand to take it in.
        m.RunUnlockChecks();
        var items = m.rims.Cast<GarageItem>().Concat(m.paints).Concat(m.decalManager!.decals).ToList();
        // At least 5 rims, 8 paints and 6 decals, 19 in all. Without this floor an empty list
        // would pass the check on every item.
        Assert.True(items.Count >= 5 + 8 + 6);
        Assert.All(items, i =>
        {
            Assert.True(i.unlocked, i.name);
            Assert.Equal(1, PlayerPrefs.GetInt(i.name, 0));
        });
    }
}
