/*
 * Checks which car comes out of the garage, where it stands and what is stored. Play takes the car
 * on the stand if it is unlocked and stores its index under CurrentVehicle; exitGarage ignores the
 * browsing and brings back the car last driven off with. The tests enter, pick a car, leave and
 * wait for the world, then compare the active car with the menu's list and its position with the
 * checkpoint's respawn point. Two of them go further, through a restart and through the separate
 * showroom scene.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Garage;
using TorqueTown.Platform;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using TorqueTown.Scenes.Garage;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>Driving out of the garage: Play with the car on the stand, exit with the one last driven, both to the checkpoint.</summary>
public sealed class GarageLeavingTests
{
    /// <summary>
    /// Worked out on each read, so it follows the checkpoint that is current at that moment.
    /// </summary>
    private static Vector3 Checkpoint => CheckpointsManager.instance!.currentCheckpoint!.respawnPoint!.Position;

    [Fact]
    public void Play_drives_off_at_the_current_checkpoint_with_the_car_on_the_stand()
    {
        using var g = new GarageWorld();
        g.Enter();
        g.Show(1);
        g.Menu.Play();
        // Read before the fade has run, so Play must store the choice at once. The default of -1
        // tells a missing key from a stored index.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, -1));
        g.WaitForWorld();
        var car = g.Menu.menuVehicles[1].vehicle!;
        Assert.Same(car, g.Car);
        Assert.True(car.CanControl);
        Assert.True(Vector3.Distance(car.Transform.Position, Checkpoint) < 1.5f, "the car comes out at the checkpoint");
        // Exactly one car of the whole list may be active, or a car from the stand would be left
        // in the world.
        Assert.Single(g.Menu.menuVehicles, v => v.vehicle!.GameObject.ActiveSelf);
        Assert.True(g.Zone.Gameplay!.ActiveSelf);
        Assert.True(g.Ui.HUD!.ActiveSelf);
        Assert.True(InGamePopup.Instance!.isTimerRunning);
        Assert.False(g.Zone.Garage!.ActiveSelf);
        Assert.Equal(0f, g.Ui.garageImage!.GetComponent<Engine.UI.Image>()!.FillAmount);
        Assert.Same(car.Transform, g.Ui.HUD.GetComponent<NavigationHud>()!.target);
    }

    [Fact]
    public void A_locked_car_cannot_be_driven_off()
    {
        using var g = new GarageWorld();
        g.Enter();
        g.Show(2);
        Assert.False(g.Menu.Current!.unlocked);
        g.Menu.Play();
        // Time enough for a drive-off to show itself if Play had wrongly begun one.
        g.Host.RunFor(2f);
        Assert.True(g.Zone.IsInGarage);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, 0));
    }

    [Fact]
    public void Exit_after_browsing_comes_back_with_the_car_last_driven_off_with()
    {
        using var g = new GarageWorld();
        g.Enter();
        g.Show(1);
        g.Menu.Play();
        g.WaitForWorld();
        var sedan = g.Car;

        g.Enter();
        // Two presses move the stand from car 1 to car 3, so the car shown and the car last driven
        // differ when the garage is left.
        g.Menu.NextArrow();
        g.Menu.NextArrow();
        Assert.Equal(3, g.Menu.vehicleIndex);
        g.Menu.exitGarage();
        g.WaitForWorld();
        Assert.Same(sedan, g.Car);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, -1));
        Assert.True(Vector3.Distance(g.Car.Transform.Position, Checkpoint) < 1.5f);
        Assert.True(g.Car.CanControl);
    }

    [Fact]
    public void The_world_starts_the_next_run_in_the_car_driven_off_with()
    {
        using var data = new KeptData();
        // The inner block closes the first run before the second opens on the same folder. The
        // folder is declared first and so is deleted last, after both runs are gone.
        using (var g = new GarageWorld(dataFolder: data.Folder))
        {
            g.Enter();
            g.Show(1);
            g.Menu.Play();
            g.WaitForWorld();
        }
        using var again = new GarageWorld(dataFolder: data.Folder);
        Assert.Same(again.Menu.menuVehicles[1].vehicle, again.Car);
        Assert.Equal(1, again.Menu.vehicleIndex);
    }

    [Fact]
    public void Quitting_keeps_the_driven_cars_damage_and_leaves_the_others_stored_damage_alone()
    {
        using var g = new GarageWorld();
        var waiting = g.Menu.menuVehicles[4].vehicle!;
        string key = waiting.Name + "_DamageData";
        // A marker text that no real snapshot would produce, so any rewrite of the waiting car's
        // entry would be noticed.
        PlayerPrefs.SetString(key, "last run's dents");
        g.Host.Step(3);
        g.Menu.SaveDamageSnapshots();
        Assert.StartsWith("{\"orgMeshes\":", PlayerPrefs.GetString(g.Car.Name + "_DamageData", ""));
        Assert.Equal("last run's dents", PlayerPrefs.GetString(key, ""));
    }

    [Fact]
    public void The_showroom_scene_returns_to_the_world_at_the_current_checkpoint()
    {
        using var g = new GarageWorld();
        // A checkpoint other than the first was reached.
        var cps = CheckpointsManager.instance!.checkpoints;
        // Set in the stored progress without driving there, so the world must read it when it
        // loads again; Length - 1 is the same checkpoint as [^1] below.
        PlayerPrefs.SetInt(PrefKeys.CurrentCheckpoint, cps.Length - 1);
        GameManager.instance!.garage();
        g.Host.RunUntil(() => SceneManager.GetActiveScene().Name == GarageScene.Name && MenuManager.Instance is not null, "the showroom loads", 15f);
        g.Host.RunUntil(() => SceneLoader.Instance is not { IsLoading: true }, "the loading screen lifts", 15f);
        var menu = MenuManager.Instance!;
        // The showroom's menu has no garage zone behind it, so Play has to load the world scene
        // instead of fading back to it.
        Assert.Null(menu.trigger);
        menu.selectPlayer(1);
        g.Host.Step();
        menu.Play();
        g.Host.RunUntil(() => SceneManager.GetActiveScene().Name == GameplayScene.Name && GameManager.instance?.Garage is not null, "the world loads again", 15f);
        g.Host.Step(2);
        // The menu is fetched again because the variable above still holds the showroom's one,
        // with that scene's cars.
        Assert.Same(MenuManager.Instance!.menuVehicles[1].vehicle, g.Car);
        var respawn = CheckpointsManager.instance!.checkpoints[^1].respawnPoint!.Position;
        Assert.True(Vector3.Distance(g.Car.Transform.Position, respawn) < 1.5f, "the car comes out at the current checkpoint");
    }
}
