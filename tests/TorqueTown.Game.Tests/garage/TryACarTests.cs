/*
 * Checks the offer of another car from its schedule to the swap, in a GarageWorld. TryACarSchedule
 * counts the driving time in driven and switches the offer's object on when that reaches every;
 * the offer then waits ten seconds before it opens and stops game time. From there it closes by
 * itself, is declined, or puts the offered car in the place of the driven one. Tests that need a
 * certain car replace Offer.pick before calling Open, because the car is chosen on the way to
 * opening.
 */
using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Garage;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>The try-a-car offer: when it comes, how it pauses and closes itself, and the car it swaps in.</summary>
public sealed class TryACarTests
{
    /// <summary>
    /// The search has to include inactive objects, since the offer's own object is switched off
    /// between offers.
    /// </summary>
    private static tryoncecar Offer => EngineObject.FindObjectOfType<tryoncecar>(true)!;
    private static TryACarSchedule Schedule => EngineObject.FindObjectOfType<TryACarSchedule>()!;

    /// <summary>Switches the offer on as its schedule does and waits the ten seconds until it shows.</summary>
    private static void Open(GarageWorld g)
    {
        // Filling the count skips the minutes of driving but keeps the ten seconds of waiting; 15
        // is only the limit after which the run gives up.
        Schedule.driven = Schedule.every;
        g.Host.RunUntil(() => Offer.IsOpen, "the offer opens ten seconds after it is switched on", 15f);
    }

    [Fact]
    public void The_offer_comes_after_minutes_of_free_driving_and_ten_seconds()
    {
        using var g = new GarageWorld();
        Assert.InRange(Schedule.every, 30f, 3600f);
        Assert.False(Offer.GameObject.ActiveSelf);
        // The three runs sit on either side of both thresholds. With every at 300 they end at 295
        // s (off), 300.5 s (on but not open) and 310.7 s (open).
        g.Host.RunFor(Schedule.every - 5f, 0.1f);
        Assert.False(Offer.GameObject.ActiveSelf);
        g.Host.RunFor(5.5f, 0.1f);
        Assert.True(Offer.GameObject.ActiveSelf);
        Assert.False(Offer.IsOpen);
        g.Host.RunFor(10.2f, 0.1f);
        Assert.True(Offer.IsOpen);
    }

    [Fact]
    public void The_offer_pauses_the_game_and_closes_by_itself_after_four_real_seconds()
    {
        using var g = new GarageWorld();
        Open(g);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.NotEqual(g.Menu.vehicleIndex, Offer.carno);
        Assert.Equal(g.Menu.menuVehicles[Offer.carno].name, Offer.carName!.Value);
        // The runs of 3.8 s and 0.3 s bracket the four seconds. Time scale is 0 meanwhile, so a
        // countdown on game time would never end.
        g.Host.RunFor(3.8f);
        Assert.True(Offer.IsOpen, "still open before four seconds, though no game time passes");
        g.Host.RunFor(0.3f);
        Assert.False(Offer.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(Offer.GameObject.ActiveSelf, "the schedule starts counting again");
        // The margin of half a second allows for the frames that have run since the offer closed.
        Assert.True(Schedule.driven < 0.5f, $"the schedule counts from nothing again, not from {Schedule.driven}");
    }

    [Fact]
    public void The_offered_car_is_never_the_one_driven()
    {
        using var g = new GarageWorld();
        // The pick of 0 falls on the car being driven, so the offer has to move on to 1. A pick
        // that does not collide is kept, as with 3 in the next test.
        Offer.pick = max => 0;
        Open(g);
        Assert.Equal(1, Offer.carno);
    }

    [Fact]
    public void Watching_swaps_in_the_offered_car_where_the_old_one_stood_until_the_next_garage_visit()
    {
        using var g = new GarageWorld();
        var before = g.Car;
        Offer.pick = max => 3;
        Open(g);
        // Read once the offer is open: the game stands still then, so the car cannot move between
        // this line and the swap.
        var at = before.Transform.Position;
        Offer.RewardedVideo();
        var tried = g.Menu.menuVehicles[3].vehicle!;
        Assert.Same(tried, g.Car);
        Assert.False(before.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(at, tried.Transform.Position) < 0.5f);
        Assert.True(tried.CanControl);
        Assert.Equal(1f, Time.TimeScale);
        // The tried car is a loan. Neither the stored choice nor the garage's index may change,
        // because the next garage visit brings the old car back from them.
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, 0));
        Assert.Equal(0, g.Menu.vehicleIndex);

        g.Enter();
        g.Menu.exitGarage();
        g.WaitForWorld();
        Assert.Same(before, g.Car);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_keys_Enter_watches_and_the_arrows_reach_no_thanks(bool declines)
    {
        using var g = new GarageWorld();
        var before = g.Car;
        Offer.pick = max => 3;
        Open(g);
        if (declines)
        {
            // Right moves the focus off the watch button, which has it when the offer opens. The
            // Enter below presses whichever button is focused, so the same key declines or
            // accepts.
            g.Host.Input.SetKey(Engine.Input.KeyCode.RightArrow, true);
            g.Host.Step();
            g.Host.Input.SetKey(Engine.Input.KeyCode.RightArrow, false);
            g.Host.Step();
        }
        g.Host.Input.SetKey(Engine.Input.KeyCode.Return, true);
        g.Host.Step();
        g.Host.Input.SetKey(Engine.Input.KeyCode.Return, false);
        g.Host.Step();
        Assert.False(Offer.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        // Without adverts the watch button swaps the car at once.
        Assert.Same(declines ? before : g.Menu.menuVehicles[3].vehicle, g.Car);
    }
}
