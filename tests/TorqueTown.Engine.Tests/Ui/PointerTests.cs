/*
 * Checks how mouse and touch input reaches buttons: hovering, holding, clicking, and the things
 * that stop a click. MakeButton builds a button whose listeners write "down", "up" and "click" to
 * a log, and the tests send input through the UiFixture and compare that log in order. Mouse tests
 * use the fixture's Down, MoveTo, Up and Click, while the touch test hands a full set of touches
 * to the host's input and steps a frame to have it read. Button positions are canvas units from
 * the lower left corner, and pointer positions are screen pixels, which match at 1280 by 720.
 */
using System.Numerics;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;
using Xunit;

namespace TorqueTown.Engine.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// Centres a 200 by 80 button on the given point. The log handed out is the same list the
    /// listeners write to, so it keeps filling after the method returns, and a test may clear it or
    /// add its own entries.
    /// </summary>
    private static Button MakeButton(UiFixture ui, string name, Vector2 at, out List<string> log)
    {
        var b = UiFactory.Button(ui.Root, name, name);
        b.RectTransform.Place(new Vector2(0f, 0f), at, new Vector2(200f, 80f), new Vector2(0.5f, 0.5f));
        // Lambdas cannot capture an out parameter, so the listeners use this local and the
        // parameter receives the same list.
        var events = new List<string>();
        b.OnClick.AddListener(() => events.Add("click"));
        b.PointerDown.AddListener(() => events.Add("down"));
        b.PointerUp.AddListener(() => events.Add("up"));
        log = events;
        return b;
    }

    [Fact]
    public void Hover_follows_a_moving_pointer_at_once_and_finds_a_button_that_slides_under_a_still_one_within_a_tenth_of_a_second()
    {
        using var ui = new UiFixture();
        var b = MakeButton(ui, "Go", new Vector2(300f, 200f), out _);
        ui.MoveTo(new Vector2(300f, 200f));
        Assert.True(b.IsHovered);
        ui.MoveTo(new Vector2(900f, 600f));
        Assert.False(b.IsHovered);

        // The pointer rests; the button slides under it.
        b.RectTransform.Place(new Vector2(0f, 0f), new Vector2(900f, 600f), new Vector2(200f, 80f), new Vector2(0.5f, 0.5f));
        // Counts frames until the hover is found, giving up at 30 so a failure ends the loop. Six
        // frames at 60 a second are the tenth of a second allowed.
        int frames = 0;
        while (!b.IsHovered && frames < 30) { ui.Host.Step(); frames++; }
        Assert.InRange(frames, 1, 6);
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_once_and_it_is_held_in_between()
    {
        using var ui = new UiFixture();
        var b = MakeButton(ui, "Go", new Vector2(300f, 200f), out var log);
        ui.Down(new Vector2(300f, 200f));
        Assert.True(b.IsHeld);
        // Holding for further frames must not repeat "down".
        ui.Host.Step(5);
        Assert.True(b.IsHeld);
        Assert.Equal(["down"], log);
        ui.Up();
        Assert.False(b.IsHeld);
        // The order is part of the contract: "up" comes before "click".
        Assert.Equal(["down", "up", "click"], log);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click()
    {
        using var ui = new UiFixture();
        var b = MakeButton(ui, "Go", new Vector2(300f, 200f), out var log);
        ui.Down(new Vector2(300f, 200f));
        ui.MoveTo(new Vector2(900f, 600f));
        ui.Up();
        // The button that took the press still hears the release wherever it happens, so its hold
        // ends, but no click follows.
        Assert.Equal(["down", "up"], log);
    }

    [Fact]
    public void Rebinding_removes_every_old_binding()
    {
        using var ui = new UiFixture();
        var b = MakeButton(ui, "Accept", new Vector2(300f, 200f), out var log);
        b.OnClick.AddListener(() => log.Add("second"));
        // Clears the click listeners only; the ones for down and up stay and still show in the
        // log.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => log.Add("new"));
        ui.Click(b.RectTransform);
        Assert.Equal(["down", "up", "new"], log);
        // Press raises the click without a pointer, so no "down" or "up" goes with it, and returns
        // true when the button accepted it.
        Assert.True(b.Press());
        Assert.Equal("new", log[^1]);
    }

    /// <summary>
    /// These names select the cases of the switch below. A name without a case would block nothing,
    /// and the click would fail the test.
    /// </summary>
    public static TheoryData<string> Blockers => ["not interactable", "group not interactable", "covered by a panel", "inactive", "disabled"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_button_that_cannot_be_pressed_does_not_click(string blocker)
    {
        using var ui = new UiFixture();
        var b = MakeButton(ui, "Go", new Vector2(300f, 200f), out var log);
        switch (blocker)
        {
            case "not interactable": b.Interactable = false; break;
            case "group not interactable": b.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            // Added after the button and stretched over the canvas, the panel lies on top and
            // takes the pointer.
            case "covered by a panel": UiFactory.Panel(ui.Root, "Popup").RectTransform.Stretch(); break;
            case "inactive": b.GameObject.SetActive(false); break;
            case "disabled": b.Enabled = false; break;
        }
        ui.Click(new Vector2(300f, 200f));
        // Blocking stops the press itself, so not even "down" is logged.
        Assert.Empty(log);
        Assert.False(b.IsHeld);
        // Covering a button stops only the pointer, so the test asks nothing of Press in that
        // case; in the others Press must refuse too.
        if (blocker != "covered by a panel") Assert.False(b.Press());
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_to_what_is_below()
    {
        using var ui = new UiFixture();
        var b = MakeButton(ui, "Go", new Vector2(300f, 200f), out var log);
        var overlay = UiFactory.Panel(ui.Root, "Fade");
        overlay.RectTransform.Stretch();
        // The overlay still lies on top, but its group lets the pointer pass to the button.
        overlay.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Click(new Vector2(300f, 200f));
        Assert.Contains("click", log);
        overlay.RaycastTarget = true;
        overlay.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        // Drops the events of the first click, so an empty log speaks for the second one alone.
        log.Clear();
        ui.Click(new Vector2(300f, 200f));
        Assert.Empty(log);
    }

    [Fact]
    public void Two_touches_hold_two_buttons_at_once()
    {
        using var ui = new UiFixture();
        var gas = MakeButton(ui, "Gas", new Vector2(1100f, 100f), out var gasLog);
        var brake = MakeButton(ui, "Brake", new Vector2(200f, 100f), out _);
        // A touch set replaces the one before it, so fingers still down must be listed again with
        // their new phase.
        ui.Host.Input.SetTouches([
            new Touch { FingerId = 1, Position = new(1100f, 100f), Phase = TouchPhase.Began },
            new Touch { FingerId = 2, Position = new(200f, 100f), Phase = TouchPhase.Began },
        ]);
        ui.Host.Step();
        ui.Host.Input.SetTouches([
            new Touch { FingerId = 1, Position = new(1100f, 100f), Phase = TouchPhase.Stationary },
            new Touch { FingerId = 2, Position = new(200f, 100f), Phase = TouchPhase.Stationary },
        ]);
        ui.Host.Step(3);
        Assert.True(gas.IsHeld && brake.IsHeld);
        // Only finger 1 ends. Holds are kept per finger, so the brake must not let go with it.
        ui.Host.Input.SetTouches([
            new Touch { FingerId = 1, Position = new(1100f, 100f), Phase = TouchPhase.Ended },
            new Touch { FingerId = 2, Position = new(200f, 100f), Phase = TouchPhase.Stationary },
        ]);
        ui.Host.Step();
        Assert.False(gas.IsHeld);
        Assert.True(brake.IsHeld);
        Assert.Equal(["down", "up", "click"], gasLog);
        // A finger that disappears without an end phase lets go too.
        ui.Host.Input.SetTouches([]);
        // The missing finger is noticed when the next frame reads the touches.
        ui.Host.Step();
        Assert.False(brake.IsHeld);
    }

    [Fact]
    public void Scaled_screens_hit_the_same_buttons()
    {
        using var ui = new UiFixture();
        TorqueTown.Engine.Rendering.RenderWorld.Of(ui.Host.Engine).SetScreenSize(1920, 1080);
        var b = MakeButton(ui, "Go", new Vector2(300f, 200f), out var log);
        // At 1920 by 1080 the scale is 1.5, so the canvas point (300, 200) is at pixel (450, 300).
        ui.Click(new Vector2(450f, 300f));
        Assert.Contains("click", log);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var ui = new UiFixture();
        var b = MakeButton(ui, "Go", new Vector2(300f, 200f), out var log);
        b.OnClick.RemoveAllListeners();
        // Registered first, so "after" can only appear if the exception does not end the round of
        // calls.
        b.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        b.OnClick.AddListener(() => log.Add("after"));
        ui.Click(b.RectTransform);
        Assert.Contains("after", log);
        // The exception's message reaches the log as an error and does not escape from the click.
        Assert.True(ui.Host.Engine.Logger.Contains("broken", LogLevel.Error));
    }
}
