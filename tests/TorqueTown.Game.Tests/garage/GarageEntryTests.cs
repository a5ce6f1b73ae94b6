/*
 * Takes the running world into the garage by parking in the zone, by EnterGarage, by the HUD
 * button and by the delayed garageCheck, and checks what is shown, stopped or reset on the way.
 * Each test builds its own GarageWorld, sets up a state, steps the host, and uses WaitForGarage or
 * WaitForWorld to run until the fade has cleared. The number of delayed checks is kept in
 * garageTrigger.GarageCount, which belongs to the type and not to one zone, so tests that need a
 * certain count set it first.
 */
using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Desktop;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>The ways into the garage: the zone's two seconds, the HUD button with its interstitial rule, the delayed check.</summary>
public sealed class GarageEntryTests
{
    /// <summary>
    /// Gives null while the countdown or a parent of it is hidden, so a test can tell "not shown"
    /// from a text left over in the label.
    /// </summary>
    private static string? Countdown(GarageWorld g) =>
        g.Ui.garageTimeObject!.ActiveInHierarchy ? g.Ui.garageTime!.Value : null;

    [Fact]
    public void Parked_in_the_zone_the_countdown_runs_from_2_0_and_opens_the_garage_after_two_seconds()
    {
        using var g = new GarageWorld();
        var shown = new List<string>();
        g.World.PutInside(g.Zone);
        // Read in game time straight after the car is put inside, so the two seconds are measured
        // in the game's clock whatever the speed of the test machine.
        double putAt = g.Host.Engine.Time.GameTime;
        g.Host.RunUntil(() =>
        {
            // Adds a text only when it differs from the last one kept, so the frames that repeat
            // "2.0" leave a single entry and shown[0] is the first text seen.
            if (Countdown(g) is { } t && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
            return g.Zone.IsEntering;
        }, "the zone starts the way in", 5f);
        double took = g.Host.Engine.Time.GameTime - putAt;

        Assert.InRange(took, 1.95, 2.15);
        Assert.Equal("Entering Garage in 2.0", shown[0]);
        Assert.Contains("Entering Garage in 1.9", shown);
        Assert.Contains("Entering Garage in 1.0", shown);
        Assert.Contains("Entering Garage in 0.1", shown);
        Assert.False(g.Ui.garageTimeObject!.ActiveSelf, "the countdown goes when the fade starts");
        g.WaitForGarage();
        Assert.False(g.Zone.Gameplay!.ActiveSelf, "the world is hidden in the garage");
        Assert.False(g.Ui.HUD!.ActiveSelf, "the navigation HUD is hidden in the garage");
        Assert.False(InGamePopup.Instance!.isTimerRunning, "the random offers wait while in the garage");
        Assert.Same(g.Menu.Current!.vehicle, g.Car);
        Assert.False(g.Car.CanControl);
        Assert.True(Vector3.Distance(g.Car.Transform.Position, g.Zone.spawnPoint!.Position) < 1f, "the car stands on the stand");
    }

    [Fact]
    public void Driving_out_at_half_a_second_resets_the_countdown_to_two()
    {
        using var g = new GarageWorld();
        var outside = g.Car.Transform.Position;
        g.World.PutInside(g.Zone);
        g.Host.RunUntil(() => Countdown(g) == "Entering Garage in 0.5", "the countdown reaches 0.5", 5f);
        var fill = g.Ui.garageImage!.GetComponent<Image>()!;
        // With 0.5 of the 2 seconds left, 1.5 / 2 = 0.75 of the image is filled; the range leaves
        // room for the text showing only tenths.
        Assert.InRange(fill.FillAmount, 0.7f, 0.8f);

        g.World.Put(outside);
        g.Host.Step(5);
        Assert.Null(Countdown(g));
        Assert.Equal(garageTrigger.EnterSeconds, g.Zone.timeRemaining);
        Assert.Equal(0f, fill.FillAmount);
        // Longer than a whole two-second countdown, so one still running out of sight would have
        // opened the garage by now.
        g.Host.RunFor(3f);
        Assert.False(g.Zone.IsEntering || g.Zone.IsInGarage, "leaving the zone called the garage off");

        g.World.PutInside(g.Zone);
        g.Host.RunUntil(() => Countdown(g) is not null, "the countdown shows again", 2f);
        Assert.Equal("Entering Garage in 2.0", Countdown(g));
    }

    [Fact]
    public void The_garage_button_during_a_mission_leaves_the_mission_first_and_no_result_panel_follows()
    {
        using var g = new GarageWorld();
        var level = g.World.AllLevels.First(l => l.mode == Level.modes.Trial);
        g.World.Start(level);
        Assert.True(level.ClockRunning);
        Assert.True(UIManager.GarageEntercheck);

        g.Zone.EnterGarage();
        g.WaitForGarage();
        Assert.False(level.ClockRunning, "the mission clock stopped");
        Assert.False(level.levelObjects!.ActiveSelf, "the mission's objects are hidden");
        Assert.False(GameManager.instance!.hasMission);
        Assert.Null(GameManager.instance.currentLevel);
        // Runs past the mission's whole time, so a clock that had kept going would run out here
        // and bring up a result panel.
        g.Host.RunFor(level.missionTime + 5f);
        Assert.False(g.Ui.completePanel!.ActiveSelf);
        Assert.False(g.Ui.failPanel!.ActiveSelf);
        Assert.True(g.Zone.IsInGarage, "nothing of the mission took the player out of the garage");
    }

    [Fact]
    public void Heading_for_the_garage_during_a_mission_offer_declines_it_so_no_mission_starts_under_the_garage()
    {
        using var g = new GarageWorld();
        var level = g.World.AllLevels.First(l => l.mode == Level.modes.Jump);
        // Making the level current and then offering it, instead of starting it, leaves the
        // mission waiting for the player's answer.
        g.World.MakeCurrent(level);
        level.mission!.Offer();
        g.Host.Step(2);
        Assert.True(g.Ui.popUpPanel!.ActiveSelf);
        g.Zone.EnterGarage();
        g.WaitForGarage();
        Assert.Equal(1f, Time.TimeScale);
        // Gives an offer that was hidden but not declined the time to accept itself and start a
        // mission under the garage.
        g.Host.RunFor(15f);
        Assert.False(GameManager.instance!.hasMission, "the offer did not accept itself");
        Assert.True(g.Zone.IsInGarage);
        Assert.Same(g.Menu.Current!.vehicle, g.Car);
    }

    [Fact]
    public void Every_second_press_of_the_garage_button_shows_an_interstitial_when_the_switch_is_off()
    {
        using var g = new GarageWorld(ads: true);
        // While the switch is false the interstitials may show; the second half sets it to true
        // and expects none.
        Assert.False(MaxAdManager.Instance!.ToggleAdOnGarageDisable);
        var button = g.Ui.GarageButton!.GetComponent<Button>()!;
        var perEntry = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Interstitials is a running total, so the difference across one entry is what that
            // press alone showed: 0, then 1, then 0, then 1.
            int before = g.Interstitials;
            // Made active by hand, so this loop does not rest on the HUD bringing the button back;
            // the loop further down checks that.
            g.Ui.GarageButton.SetActive(true);
            Assert.True(button.Press());
            g.WaitForGarage();
            perEntry.Add(g.Interstitials - before);
            g.Menu.exitGarage();
            g.WaitForWorld();
            // The next interstitial must be loaded before the next press can show one.
            g.Host.RunFor(8f);
        }
        Assert.Equal([0, 1, 0, 1], perEntry);

        MaxAdManager.Instance.ToggleAdOnGarageDisable = true;
        // Counts adverts of every format, not just interstitials. Two presses cover both the odd
        // and the even one, so it does not matter where the alternation stood.
        int shownBefore = g.World.Shown.Count;
        for (int i = 0; i < 2; i++)
        {
            Assert.True(g.Ui.GarageButton.ActiveInHierarchy, "the garage button is back on the driving screen");
            Assert.True(button.Press());
            g.WaitForGarage();
            g.Menu.exitGarage();
            g.WaitForWorld();
        }
        Assert.Equal(shownBefore, g.World.Shown.Count);
    }

    [Fact]
    public void The_banner_advert_hides_no_button_of_the_driving_screen_or_of_the_garage()
    {
        using var g = new GarageWorld(ads: true);
        // Searches again on each call and gives null while no banner is active, so it serves both
        // for waiting and for reading the banner's place on the screen.
        GameObject? Banner() => EngineObject.FindObjectsOfType<RectTransform>()
            .FirstOrDefault(r => r.GameObject.Name.StartsWith("Banner ", StringComparison.Ordinal) && r.GameObject.ActiveInHierarchy)?.GameObject;
        // The top banner, as the game shows it over the world.
        MaxAdManager.Instance!.ShowBanner();
        g.Host.RunUntil(() => Banner() is not null && g.Ui.GarageButton!.ActiveInHierarchy, "the top banner and the garage button are up", 30f);

        void AllClear(string screen)
        {
            var banner = Banner()!.GetComponent<RectTransform>()!.CanvasRect;
            foreach (var b in EngineObject.FindObjectsOfType<Button>())
            {
                // The banner's own buttons would overlap it by nature, and hidden buttons cannot
                // be covered, so both are left out.
                if (!b.GameObject.ActiveInHierarchy || b.GameObject.Name.StartsWith("Banner ", StringComparison.Ordinal)) continue;
                var r = b.RectTransform.CanvasRect;
                // Rectangles overlap only if they do so on both axes. The strict comparisons let
                // edges touch: with a banner from Y 0 to 50, a button starting at 50 fails 50 < 50
                // and counts as clear.
                bool overlaps = r.X < banner.XMax && banner.X < r.XMax && r.Y < banner.YMax && banner.Y < r.YMax;
                Assert.False(overlaps, $"{screen}: the banner covers {b.GameObject.Name} ({r} under {banner})");
            }
        }
        AllClear("driving");
        g.Enter();
        AllClear("garage");
    }

    [Fact]
    public void Every_third_delayed_check_opens_the_garage_three_seconds_later()
    {
        using var g = new GarageWorld();
        g.Zone.garageCheck();
        // Each wait outlasts the three-second delay, so when the count of 2 is read neither of the
        // first two checks is still pending.
        g.Host.RunFor(3.5f);
        g.Zone.garageCheck();
        g.Host.RunFor(3.5f);
        Assert.False(g.Zone.IsEntering || g.Zone.IsInGarage);
        Assert.Equal(2, garageTrigger.GarageCount);

        g.Zone.garageCheck();
        // 2.8 seconds is short of the delay and the further 0.4 makes 3.2, just past it, which
        // pins the opening between the two. The count is then back at 0, so the next opening takes
        // three more checks.
        g.Host.RunFor(2.8f);
        Assert.False(g.Zone.IsEntering, "not before three seconds");
        g.Host.RunFor(0.4f);
        Assert.True(g.Zone.IsEntering || g.Zone.IsInGarage);
        Assert.Equal(0, garageTrigger.GarageCount);
    }

    [Fact]
    public void Back_to_free_driving_after_a_mission_is_a_delayed_check()
    {
        using var g = new GarageWorld();
        var level = g.World.AllLevels.First(l => l.mode == Level.modes.Jump);
        for (int i = 0; i < 3; i++)
        {
            g.World.Start(level);
            // No garageCheck is called here: leaving the mission must lead to the check by itself,
            // and three rounds make the third one due.
            level.exitLevel();
            g.Host.RunUntil(() => !g.FadeShown, "the way back to free driving clears", 10f);
        }
        g.Host.RunUntil(() => g.Zone.IsInGarage, "the third mission's end opens the garage", 10f);
    }

    [Fact]
    public void The_third_missions_result_panel_waits_for_the_player_and_the_garage_comes_after_continue()
    {
        using var g = new GarageWorld();
        var level = g.World.AllLevels.First(l => l.mode == Level.modes.Jump);
        // With two checks already counted, the end of this single mission is the one due to open
        // the garage.
        garageTrigger.GarageCount = 2;
        g.World.Start(level);
        g.World.WinJump(level);

        // Twice the three-second delay, so a check started by the win, and not by CONTINUE, would
        // have opened the garage over the panel.
        g.Host.RunFor(6f);
        Assert.False(g.Zone.IsEntering || g.Zone.IsInGarage, "the garage came over the complete panel");
        Assert.True(g.Ui.completePanel!.ActiveSelf, "the complete panel went before the player left it");
        Assert.True(g.Ui.doubleReward!.GameObject.ActiveInHierarchy, "the double reward is still on offer");

        g.Ui.miss_Complete!.Press();
        g.Host.RunUntil(() => g.Zone.IsInGarage, "CONTINUE ends the third mission and the garage follows", 15f);
        Assert.Null(GameManager.instance!.currentLevel);
        Assert.False(g.Ui.completePanel.ActiveSelf);
    }

    [Fact]
    public void A_restart_from_the_failed_panel_is_the_same_mission_for_the_garage_count()
    {
        using var g = new GarageWorld();
        var level = g.World.AllLevels.First(l => l.mode == Level.modes.Jump);
        garageTrigger.GarageCount = 0;
        g.World.Start(level);
        // If every failed attempt counted as a mission's end, three rounds would reach the third
        // check. Waiting for the clock makes sure the next finishLevel ends a running attempt.
        for (int i = 0; i < 3; i++)
        {
            level.finishLevel();
            Assert.False(g.World.Result(), "a mission ended with no goal is failed");
            g.Ui.restart_Fail!.Press();
            g.Host.RunUntil(() => level.ClockRunning, "the restarted attempt's clock runs", 15f);
        }
        g.Host.RunFor(4f);
        // A count of 0 alone could also mean that a third check had opened the garage and reset
        // it, so the next line is needed to rule that out.
        Assert.Equal(0, garageTrigger.GarageCount);
        Assert.False(g.Zone.IsEntering || g.Zone.IsInGarage);
    }

    [Fact]
    public void Escape_in_the_garage_steps_back_through_its_pages_and_never_pauses_the_world()
    {
        using var g = new GarageWorld();
        g.Enter();
        var pause = EngineObject.FindObjectOfType<PauseMenu>()!;
        // One step with the key down and one with it up, so that each call is a fresh press.
        void Escape()
        {
            g.Host.Input.SetKey(KeyCode.Escape, true);
            g.Host.Step();
            g.Host.Input.SetKey(KeyCode.Escape, false);
            g.Host.Step();
        }

        // Escape leads from tuning to the car page, from there to the exit page, and from the exit
        // page back to the car page, so repeated presses never leave the garage.
        g.Menu.TuningSelect();
        Escape();
        Assert.Equal(MenuManager.State.VehicleSelect, g.Menu.state);
        Escape();
        Assert.Equal(MenuManager.State.Exit, g.Menu.state);
        Escape();
        Assert.Equal(MenuManager.State.VehicleSelect, g.Menu.state);
        g.Menu.Settings();
        Escape();
        Assert.Equal(MenuManager.State.VehicleSelect, g.Menu.state);
        g.Show(3);
        // Car 3 is locked, so Buy opens a prompt over the page, and Escape must close that prompt
        // before anything else.
        g.Menu.Buy();
        Assert.True(g.Menu.IsPromptOpen);
        Escape();
        Assert.False(g.Menu.IsPromptOpen);
        Assert.False(pause.IsOpen, "the pause panel never opened over the garage");
        Assert.Equal(1f, Time.TimeScale);
    }
}
