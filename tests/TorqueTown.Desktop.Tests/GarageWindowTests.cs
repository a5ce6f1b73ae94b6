/*
 * Opens the garage, its prompts and pages, and the panels laid over the driving world, and reads
 * the screenshots to see that each was really drawn. Every test starts a fresh world through
 * OpenWorld, brings the game to a state, steps some frames so that the screen catches up, then
 * shoots. Colours tells a drawn scene from a flat one, and Ink finds light text inside a control's
 * own rectangle, so the text checks follow the layout if it moves. Colours counts y from the top
 * of the picture and Ink from the bottom; mixing the two would read the wrong place.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.UI;
using TorqueTown.Engine.Rendering;
using TorqueTown.Garage;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using EColor = TorqueTown.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>The garage drawn in the real window: each page, the purchase prompt, and one spot of the world at two quality levels.</summary>
[Collection("Window")]
public sealed class GarageWindowTests(WindowFixture fixture)
{
    private (EngineHost Host, DesktopSystem System) OpenWorld()
    {
        var (host, system) = fixture.BeginInOpenWorld();
        return (host, system);
    }

    /// <summary>
    /// Counts the distinct 8-bit colours at every seventh pixel each way, the end edges left out.
    /// Two shades one step apart count as two, so a smooth gradient scores high and a flat fill
    /// scores 1.
    /// </summary>
    private static int Colours(ScreenImage shot, int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<(byte, byte, byte)>();
        for (int y = y0; y < y1; y += 7)
            for (int x = x0; x < x1; x += 7)
            {
                var c = shot.Pixel(x, y);
                set.Add((c.R8, c.G8, c.B8));
            }
        return set.Count;
    }

    /// <summary>
    /// A plain mean of the channels: full yellow gives only 0.67, so with Ink's limit of 0.8 strong
    /// colours don't count as text.
    /// </summary>
    private static float Brightness(EColor c) => (c.R + c.G + c.B) / 3f;

    /// <summary>Near-white pixels in a UI rectangle (canvas units from the bottom-left, at 1280x720): text drawn there.</summary>
    private static int Ink(ScreenImage shot, RectTransform rt)
    {
        // The rectangle is used directly as pixel positions, which holds only while one canvas
        // unit is one pixel. Every second pixel is read each way, so a count of 100 stands for
        // roughly 400 light pixels.
        var r = rt.ScreenRect;
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y += 2)
            for (int x = (int)r.X; x < (int)r.XMax; x += 2)
                if (Brightness(shot.PixelFromBottom(x, y)) > 0.8f) n++;
        return n;
    }

    [SkippableFact]
    public void Every_garage_page_and_the_prompt_are_drawn()
    {
        var (host, system) = OpenWorld();
        using var _ = host;
        var zone = GameManager.instance!.Garage!;
        zone.EnterThroughFade();
        host.RunUntil(() => zone.IsInGarage, "the garage comes up", 5f);
        // A leftover fade would darken the picture and spoil the brightness checks, so the test
        // waits for it to go.
        host.RunUntil(() => !UIManager.instance!.fadeImage!.GameObject.ActiveSelf, "the fade clears", 10f);
        var menu = MenuManager.Instance!;
        host.Step(30);

        var cars = fixture.Shoot(host, system, "garage-cars");
        Assert.True(Colours(cars, 300, 200, 980, 520) > 60, "the hall and the car are drawn round the stand");
        Assert.True(Ink(cars, menu.vehicleName!.RectTransform) > 100, "the car's name is written");
        Assert.True(Ink(cars, menu.selectVehicleButton!.RectTransform) > 50, "the drive button is drawn");
        var bar = menu.speed!.RectTransform.ScreenRect;
        // Read 10 units in from the left end, where even a bar that is far from full should be
        // coloured.
        var fill = cars.PixelFromBottom((int)(bar.X + 10), (int)bar.Center.Y);
        Assert.True(fill.R > 0.8f && fill.B < 0.3f, $"the speed bar is filled in orange, saw {fill}");

        // Two steps along from the car first on show reach one that the checks below expect to be
        // locked and priced.
        menu.NextArrow();
        menu.NextArrow();
        host.Step(40);
        var locked = fixture.Shoot(host, system, "garage-locked-car");
        // Either light text in the price label or more than three colours in a fixed area round it
        // will do, so a price in a darker colour still passes.
        Assert.True(Ink(locked, menu.itemPrice!.RectTransform) > 0 || Colours(locked, 560, 120, 720, 200) > 3, "the price is shown");
        var padlock = menu.locked!.RectTransform.ScreenRect;
        // The point is set as fractions of the icon, 22 % across and 30 % up, so it follows the
        // icon's size and place.
        var lockPixel = locked.PixelFromBottom((int)(padlock.X + padlock.Width * 0.22f), (int)(padlock.Y + padlock.Height * 0.3f));
        Assert.True(lockPixel.R > 0.8f && lockPixel.G > 0.45f, $"the padlock is drawn over a locked car, saw {lockPixel}");

        menu.Buy();
        host.Step(10);
        var prompt = fixture.Shoot(host, system, "garage-prompt");
        Assert.True(Ink(prompt, menu.promptText!.RectTransform) > 300, "the prompt's words are written");
        // The garage behind the prompt is dimmed.
        var behind = menu.buyVehicleButton!.RectTransform.ScreenRect;
        // The same pixel is compared with and without the prompt, so the button's own colour
        // doesn't matter, only that it got darker.
        Assert.True(Brightness(prompt.PixelFromBottom((int)behind.Center.X, (int)behind.Center.Y)) < Brightness(locked.PixelFromBottom((int)behind.Center.X, (int)behind.Center.Y)));
        // The prompt is closed first so that it doesn't lie over the tuning page in the next
        // picture.
        menu.ClosePromptPanel();

        menu.TuningSelect();
        host.Step(10);
        var tuning = fixture.Shoot(host, system, "garage-tuning");
        Assert.True(Ink(tuning, menu.tuningPanel!.GetComponent<RectTransform>()!) > 400, "the spec sheet is written");

        menu.Settings();
        host.Step(10);
        var settings = fixture.Shoot(host, system, "garage-settings");
        Assert.True(Ink(settings, menu.settingsPanel!.GetComponent<RectTransform>()!) > 400, "the settings are written");
        menu.Settings();
        menu.exit();
        host.Step(10);
        var exit = fixture.Shoot(host, system, "garage-exit");
        Assert.True(Ink(exit, menu.exitPanel!.GetComponent<RectTransform>()!) > 300, "the exit page is written");
    }

    [SkippableFact]
    public void The_garage_zone_shows_its_countdown_and_its_hand_over_the_bay()
    {
        var (host, system) = OpenWorld();
        using var _ = host;
        var zone = GameManager.instance!.Garage!;
        var car = VehicleRegistry.ActivePlayerVehicle!;
        // The car rolls slowly into the bay from the door, the way a player parks.
        var bay = zone.Transform.Position;
        // Starts 14 m short of the bay along z and half a metre up, unturned, so that a light
        // throttle alone carries the car in.
        car.Transport(new Vector3(bay.X, 0.5f, bay.Z - 14f), Quaternion.Identity);
        car.OverrideInputs(new VehicleInputs(0.25f, 0f, 0f, 0f, 0f));
        host.RunUntil(() => UIManager.instance!.garageTimeObject!.ActiveSelf, "the car reaches the bay and the countdown shows", 20f);
        // Stops the car in the bay; if it rolled on through, the countdown would not run out.
        car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 1f, 0f));
        // The hand is switched on directly, so the view check below doesn't depend on what would
        // otherwise show it.
        zone.Hand!.SetActive(true);
        host.Step(20);
        var shot = fixture.Shoot(host, system, "garage-zone");
        var ui = UIManager.instance!;
        // Only the opening words are compared, since the number after them changes as time runs.
        Assert.StartsWith("Entering Garage in ", ui.garageTime!.Value);
        Assert.True(Ink(shot, ui.garageTime.RectTransform) > 100, "the countdown is written on the driving screen");
        var hand = Camera.Main!.WorldToScreenPoint(zone.Hand.Transform.Position + new Vector3(0f, 0.5f, 0f));
        // Depth is checked as well as x and y, because a point behind the camera can still project
        // to a place inside the 1280 by 720 screen.
        Assert.True(hand.Z > 0f && hand.X > 0f && hand.X < 1280f && hand.Y > 0f && hand.Y < 720f, "the hand is in view over the bay");
        host.RunUntil(() => zone.IsInGarage, "two seconds in the bay open the garage", 10f);
    }

    [SkippableFact]
    public void The_try_a_car_offer_is_drawn_over_the_paused_world()
    {
        var (host, system) = OpenWorld();
        using var _ = host;
        var schedule = EngineObject.FindObjectOfType<TryACarSchedule>()!;
        var offer = EngineObject.FindObjectOfType<tryoncecar>(true)!;
        // Puts the distance driven level with the schedule's interval, so the offer falls due
        // without a long drive.
        schedule.driven = schedule.every;
        host.RunUntil(() => offer.IsOpen, "the offer opens ten seconds after it is switched on", 15f);
        host.Step(3);
        var shot = fixture.Shoot(host, system, "garage-try-a-car");
        Assert.True(Ink(shot, offer.carName!.RectTransform) > 100, "the offered car's name is written");
        // Frames are still stepped and drawn while the time scale is 0; only game time stands
        // still.
        Assert.Equal(0f, Time.TimeScale);
    }

    [SkippableFact]
    public void The_pause_panel_opens_the_settings_page_over_the_paused_world()
    {
        var (host, system) = OpenWorld();
        using var _ = host;
        host.Step(30);
        var pause = EngineObject.FindObjectOfType<TorqueTown.Platform.Desktop.PauseMenu>()!;
        pause.Open();
        host.Step(5);
        // Single throws unless exactly one button has this name, so a missing or doubled button
        // fails here and not at the press.
        var open = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "SettingsButton");
        var panel = fixture.Shoot(host, system, "garage-pause-panel");
        Assert.True(Ink(panel, open.RectTransform) > 50, "the pause panel's settings button is written");
        Assert.True(Ink(panel, pause.QuitButton.RectTransform) > 50, "the quit button still fits beside it");

        open.Press();
        host.Step(5);
        var page = EngineObject.FindObjectsOfType<SettingsControls>().Single();
        var shot = fixture.Shoot(host, system, "garage-pause-settings");
        Assert.True(Ink(shot, page.GetComponent<RectTransform>()!) > 400, "the settings are written over the paused world");
        // Opening the settings from the pause panel must not set the world going again.
        Assert.Equal(0f, Time.TimeScale);
    }

    [SkippableFact]
    public void The_same_spot_of_the_world_is_drawn_differently_at_low_and_high_quality()
    {
        var (host, system) = OpenWorld();
        using var _ = host;
        var menu = MenuManager.Instance!;
        var car = VehicleRegistry.ActivePlayerVehicle!;
        // On the hill north-east of town, looking back over the town and the country beyond.
        var from = new Vector3(385f, 200f, 375f);
        // The ray starts 200 m up and reaches down to 200 m below zero, so the height of the hill
        // need not be known here.
        Assert.True(TorqueTown.Engine.Physics.Physics.Raycast(from, -Vector3.UnitY, out var ground, 400f), "the hill is there");
        // Points level from the hill to the world's origin, about (-0.72, 0, -0.70); y is left at
        // 0 so that the car isn't tipped.
        var towards = Vector3.Normalize(new Vector3(-from.X, 0f, -from.Z));
        car.Transport(ground.Point + Vector3.UnitY * 0.6f, MathEx.LookRotation(towards));
        // The car must stay put, since any roll between the two shots would change pixels that
        // have nothing to do with quality.
        car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 1f, 0f));
        // The hints are hidden to keep them out of the compared pictures; if there are none,
        // nothing happens.
        EngineObject.FindObjectOfType<TorqueTown.Platform.Desktop.KeyHints>()?.GameObject.SetActive(false);
        ScreenImage Shot(int level, string name)
        {
            // The level is set first and 90 frames follow, so the shot shows the new setting and a
            // settled car and camera.
            menu.SetGraphicsQuality(level);
            host.Step(90);
            return fixture.Shoot(host, system, name);
        }
        var low = Shot(0, "quality-low");
        var high = Shot(2, "quality-high");
        Assert.True(Colours(low, 0, 150, 1280, 600) > 40, "the world is drawn at low quality");
        Assert.True(Colours(high, 0, 150, 1280, 600) > 40, "the world is drawn at high quality");
        int differ = 0, n = 0;
        for (int y = 150; y < 600; y += 5)
            for (int x = 0; x < 1280; x += 5)
            {
                n++;
                var a = low.Pixel(x, y);
                var b = high.Pixel(x, y);
                // Summed over three channels, 0.06 is about 15 steps of 255, so faint noise isn't
                // counted as a change.
                if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.06f) differ++;
            }
        // The loops take 90 rows of 256 samples, so n is 23040 and at least 1153 must differ.
        Assert.True(differ > n / 20, $"only {differ} of {n} pixels change between low and high quality");
    }
}
