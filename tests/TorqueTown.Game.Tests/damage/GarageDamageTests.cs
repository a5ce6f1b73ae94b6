using TorqueTown.Damage;
using TorqueTown.Engine.Prefs;
using TorqueTown.Game.Tests.Garage;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Damage;

/// <summary>Each garage car keeps its own health and stages: what the stand shows is that car's, and the car driven off takes them along.</summary>
public sealed class GarageDamageTests
{
    [Fact]
    public void The_car_on_the_stand_shows_its_own_health_and_flat_tyre_and_takes_them_into_the_world()
    {
        using var g = new GarageWorld();
        g.World.Host.RunFor(1.2f);
        var battered = g.Menu.menuVehicles[1].vehicle!;
        PlayerPrefs.SetFloat(PrefKeys.HealthOf(battered.Name), 44f);
        PlayerPrefs.SetString(PrefKeys.FirstWheelDetachedOf(battered.Name), "True");
        var m = DamageManager.instance!;
        g.Enter();

        g.Show(1);
        g.Host.RunFor(0.6f);
        Assert.Same(battered, m.activeCar);
        Assert.Equal(44f, m.currentHealth);
        Assert.Equal("44.0", m.healthText!.Value);
        Assert.True(m.firstWheelDetached, "the flag is read as a boolean whatever its case");
        Assert.True(battered.WheelColliders[0].IsDeflated);

        g.Show(0);
        g.Host.RunFor(0.6f);
        Assert.Equal(100f, m.currentHealth);
        Assert.False(m.firstWheelDetached);

        g.Show(1);
        g.Menu.Play();
        g.WaitForWorld();
        Assert.Same(battered, g.Car);
        Assert.Same(battered, m.activeCar);
        Assert.Equal(44f, m.currentHealth);
        Assert.True(battered.WheelColliders[0].IsDeflated);
        // Its health is stored under its own name, and the first car's stays whole.
        m.takeDamage(4f);
        g.Host.RunFor(0.6f);
        Assert.InRange(PlayerPrefs.GetFloat(PrefKeys.HealthOf(battered.Name), -1f), 39.9f, 40f);
        Assert.Equal(100f, PlayerPrefs.GetFloat(PrefKeys.HealthOf(g.Menu.menuVehicles[0].vehicle!.Name), 100f));
    }
}
