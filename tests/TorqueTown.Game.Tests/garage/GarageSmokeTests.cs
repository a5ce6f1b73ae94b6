/*
 * Runs the shortest whole visit, entering the garage, moving one car along and driving off in it,
 * so a break in that basic path shows up on its own.
 */
using TorqueTown.Garage;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

public sealed class GarageSmokeTests
{
    [Fact]
    public void Enter_browse_and_drive_off()
    {
        using var g = new GarageWorld();
        Assert.False(g.Zone.IsInGarage);
        g.Enter();
        Assert.True(g.Menu.Current!.vehicle!.GameObject.ActiveSelf);
        g.Menu.NextArrow();
        g.Host.Step(5);
        Assert.Equal(1, g.Menu.vehicleIndex);
        g.Menu.Play();
        g.WaitForWorld();
        Assert.Same(g.Menu.menuVehicles[1].vehicle, g.Car);
    }
}
