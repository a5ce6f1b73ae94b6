using TorqueTown.Platform.Vehicle;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>
/// The missions a new player takes first, flat out from the start line in the car the game gives:
/// every jump and mega-ramp mission is won by holding the throttle, and holding the nitro too must
/// not throw the car past the landing.
/// </summary>
public sealed class StraightRunTests
{
    [Theory]
    [InlineData("Avenue Hops", false)]
    [InlineData("Avenue Hops", true)]
    [InlineData("East Side Flyer", false)]
    [InlineData("East Side Flyer", true)]
    [InlineData("West Road Triple", false)]
    [InlineData("West Road Triple", true)]
    [InlineData("Northern Lights", false)]
    [InlineData("Northern Lights", true)]
    [InlineData("The Big One", false)]
    [InlineData("The Big One", true)]
    [InlineData("Hill Launcher", false)]
    [InlineData("Hill Launcher", true)]
    [InlineData("Western Sky", false)]
    [InlineData("Western Sky", true)]
    [InlineData("Lake Leap", false)]
    [InlineData("Lake Leap", true)]
    public void Flat_out_from_the_start_the_starting_car_wins(string title, bool nitro)
    {
        using var w = new MissionWorld();
        var level = w.AllLevels.Single(l => l.missionTitle == title);
        w.Start(level);
        w.Car.OverrideInputs(new VehicleInputs(Throttle: 1f, Brake: 0f, Steer: 0f, Handbrake: 0f, Boost: nitro ? 1f : 0f));
        float fastest = 0f;
        w.Host.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, w.Car.Speed);
            return !w.Game.hasMission;
        }, $"\"{title}\" ends, won or lost", level.missionTime + 5f);
        Assert.True(level.isCleared, $"\"{title}\" {(nitro ? "with" : "without")} nitro was lost: the car ended at {w.Car.Transform.Position}, {fastest:0} km/h at its fastest");
        Assert.True(w.Result(), "the complete panel opens");
    }
}
