/*
 * Walks the garage's pages with simulated keys and gamepad buttons and checks where the menu ends
 * up. Tap and Pad send one press each through the host's input; the results are read from
 * MenuManager's state and car index, and from the control that GarageKeys has focused. Steps build
 * on each other within a test, so a press added or removed shifts the page, car or focus that all
 * later lines expect.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>Every garage page by keyboard and gamepad: arrows browse, Enter chooses, Escape (or B) goes back.</summary>
public sealed class GarageKeysTests
{
    /// <summary>
    /// The second step lets the game see the key released; without it two taps in a row would look
    /// like one held key.
    /// </summary>
    private static void Tap(GarageWorld g, KeyCode key)
    {
        g.Host.Input.SetKey(key, true);
        g.Host.Step();
        g.Host.Input.SetKey(key, false);
        g.Host.Step();
    }

    private static void Pad(GarageWorld g, GamepadButton b)
    {
        g.Host.Input.SetGamepadButton(0, b, true);
        g.Host.Step();
        g.Host.Input.SetGamepadButton(0, b, false);
        g.Host.Step();
    }

    /// <summary>
    /// Looked up on each use and taken to exist, so it works only once the world has been loaded.
    /// </summary>
    private static GarageKeys Keys => EngineObject.FindObjectOfType<GarageKeys>()!;

    [Fact]
    public void Arrows_browse_the_cars_tabs_change_with_Q_and_E_and_Enter_buys_or_drives()
    {
        using var g = new GarageWorld();
        g.Enter();
        Tap(g, KeyCode.RightArrow);
        Assert.Equal(1, g.Menu.vehicleIndex);
        Tap(g, KeyCode.LeftArrow);
        // The first press goes from car 1 to car 0, and this one wraps round to the last car,
        // which is the locked car that Enter later asks to buy.
        Tap(g, KeyCode.LeftArrow);
        Assert.Equal(g.Menu.menuVehicles.Length - 1, g.Menu.vehicleIndex);
        Tap(g, KeyCode.E);
        Assert.Equal(MenuManager.State.RimsSelect, g.Menu.state);
        Tap(g, KeyCode.Q);
        // From the rims page the first Q returns to the cars and the second goes on to tuning.
        Tap(g, KeyCode.Q);
        Assert.Equal(MenuManager.State.Tuning, g.Menu.state);
        Tap(g, KeyCode.E);
        Assert.Equal(MenuManager.State.VehicleSelect, g.Menu.state);

        // A locked car: Enter asks to buy; in the prompt the arrows walk its buttons and Enter presses one.
        Tap(g, KeyCode.Return);
        Assert.True(g.Menu.IsPromptOpen);
        // Accept has the focus as the prompt opens, so one press to the right is needed before
        // Enter cancels instead of buying.
        Assert.Same(g.Menu.accept, Keys.Focused);
        Assert.True(Keys.focusFrame!.GameObject.ActiveSelf);
        Tap(g, KeyCode.RightArrow);
        Assert.Same(g.Menu.cancel, Keys.Focused);
        Tap(g, KeyCode.Return);
        Assert.False(g.Menu.IsPromptOpen);

        Tap(g, KeyCode.RightArrow); // back to the first car, which is the player's
        Assert.Equal(0, g.Menu.vehicleIndex);
        Tap(g, KeyCode.Return);
        Assert.True(g.Menu.IsLeaving);
        g.WaitForWorld();
        Assert.Same(g.Menu.menuVehicles[0].vehicle, g.Car);
    }

    [Fact]
    public void The_settings_page_is_walked_with_up_and_down_and_changed_with_left_right_and_Enter()
    {
        using var g = new GarageWorld();
        g.Enter();
        g.Menu.Settings();
        g.Host.Step();
        Assert.Same(g.Menu.graphicLevel, Keys.Focused);
        int level = g.Host.Engine.Application.QualityLevel;
        // Steps down unless the quality is already the lowest, so the press has a level to move to
        // wherever the machine starts.
        Tap(g, level > 0 ? KeyCode.LeftArrow : KeyCode.RightArrow);
        Assert.NotEqual(level, g.Host.Engine.Application.QualityLevel);

        Tap(g, KeyCode.DownArrow);
        Assert.Same(g.Menu.masterVolume, Keys.Focused);
        Tap(g, KeyCode.LeftArrow);
        // One press takes a tenth off the full volume: 1 - 0.1 = 0.9.
        Assert.Equal(0.9f, g.Menu.masterVolume!.Value, 3);

        Tap(g, KeyCode.DownArrow);
        // The first press stops at the touch toggle and the second at tilt, which is why a single
        // Up further down lands on touch.
        Tap(g, KeyCode.DownArrow);
        Assert.Same(g.Menu.mobileTiltSteer, Keys.Focused);
        Tap(g, KeyCode.Return);
        Assert.True(g.Menu.mobileTiltSteer!.IsOn);
        Assert.False(g.Menu.mobileTouchSteer!.IsOn);

        Tap(g, KeyCode.UpArrow);
        Tap(g, KeyCode.Return);
        Assert.True(g.Menu.mobileTouchSteer.IsOn);
        Assert.False(g.Menu.mobileTiltSteer.IsOn);

        Pad(g, GamepadButton.B);
        Assert.Equal(MenuManager.State.VehicleSelect, g.Menu.state);
        Assert.False(Keys.focusFrame!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_gamepad_browses_with_the_d_pad_and_bumpers_and_B_reaches_the_exit_page()
    {
        using var g = new GarageWorld();
        g.Enter();
        Pad(g, GamepadButton.DPadRight);
        Assert.Equal(1, g.Menu.vehicleIndex);
        Pad(g, GamepadButton.RightBumper);
        Assert.Equal(MenuManager.State.RimsSelect, g.Menu.state);
        Pad(g, GamepadButton.B);
        Assert.Equal(MenuManager.State.VehicleSelect, g.Menu.state);
        Pad(g, GamepadButton.B);
        Assert.Equal(MenuManager.State.Exit, g.Menu.state);
        // The exit page focuses its first button unasked, so A alone leaves. The world comes back
        // with car 0 although the browsing had moved to car 1.
        Assert.Same(Keys.exitButtons[0], Keys.Focused);
        Pad(g, GamepadButton.A);
        g.WaitForWorld();
        Assert.Same(g.Menu.menuVehicles[0].vehicle, g.Car);
    }
}
