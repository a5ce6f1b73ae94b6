/*
 * Drives a mission world through simulated keys, mouse and touches, and checks when the on-screen
 * driving pads fade in and out. Each test builds its own world, sets input state on the host, lets
 * it step so the controls can read that state, then asserts on PadsShown and PadsAlpha. Input
 * stays as set until the test clears it. The pads come from a static registry, so the tests build
 * the world before they read Pads.
 */
using System.Numerics;
using TorqueTown.Engine.Input;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform.Vehicle;
using Xunit;

namespace TorqueTown.Game.Tests.Desktop;

/// <summary>The on-screen pads on the desktop: out of the way of keys and gamepads, there when the mouse or a finger reaches for them.</summary>
public class TouchControlsTests
{
    private static TouchDriveControls Pads => VehicleRegistry.ActiveTouchControls!;

    private static Vector2 Centre(TorqueTown.Engine.UI.Button b) => b.RectTransform.ScreenRect.Center;

    private static void DriveWithKeys(MissionWorld w, float seconds)
    {
        w.Host.Input.SetKey(KeyCode.W, true);
        w.Host.Input.SetKey(KeyCode.A, true);
        w.Host.RunFor(seconds);
        w.Host.Input.SetKey(KeyCode.W, false);
        w.Host.Input.SetKey(KeyCode.A, false);
    }

    [Fact]
    public void KeyboardDriving_NeverShowsThePads()
    {
        using var w = new MissionWorld();
        Assert.Equal(0f, Pads.PadsAlpha);
        DriveWithKeys(w, 6f);
        Assert.Equal(0f, Pads.PadsAlpha);
        Assert.True(w.Car.Speed > 5f, "the keys drove the car");
    }

    [Fact]
    public void AMousePressOnAPad_ShowsThemAndWorksIt_AndKeyDrivingHidesThemAgain()
    {
        using var w = new MissionWorld();
        w.Host.Input.SetMousePosition(Centre(Pads.Accelerate!));
        // One step with the pointer already over the pad and the button still up, so the press
        // that follows begins on the pad.
        w.Host.Step(1);
        w.Host.Input.SetKey(KeyCode.Mouse0, true);
        w.Host.RunFor(1f);
        Assert.True(Pads.PadsShown);
        Assert.Equal(1f, Pads.PadsAlpha);
        Assert.True(w.Car.ThrottleInput > 0.9f, "the hidden pad took the press");
        w.Host.Input.SetKey(KeyCode.Mouse0, false);
        w.Host.Step(2);

        DriveWithKeys(w, Pads.HideAfterSeconds - 1f);
        Assert.Equal(1f, Pads.PadsAlpha); // a short spell on the keys leaves them
        // No step runs between the two spells, so the host never sees the keys up. Key driving
        // adds up to HideAfterSeconds + 0.5 + FadeSeconds: past the limit, with time left to fade
        // out.
        DriveWithKeys(w, 1.5f + TouchDriveControls.FadeSeconds);
        Assert.False(Pads.PadsShown);
        Assert.Equal(0f, Pads.PadsAlpha);
    }

    [Fact]
    public void APressAwayFromThePads_LeavesThemHidden_ATouchBesideThemShowsThem()
    {
        using var w = new MissionWorld();
        w.Host.Input.SetMousePosition(new Vector2(640f, 420f));
        w.Host.Step(1);
        w.Host.Input.SetKey(KeyCode.Mouse0, true);
        w.Host.Step(3);
        w.Host.Input.SetKey(KeyCode.Mouse0, false);
        w.Host.Step(30);
        Assert.Equal(0f, Pads.PadsAlpha);

        // Between the two steering pads: not on either, but plainly reaching for them.
        var between = (Centre(Pads.SteerLeft!) + Centre(Pads.SteerRight!)) / 2f;
        w.Host.Input.SetTouches([new Touch { FingerId = 3, Position = between, Phase = TouchPhase.Began }]);
        w.Host.Step(1);
        // The touch lasts a single step, so the fade-in has to finish without it. Inputs stays at
        // its default because the finger was on neither pad.
        w.Host.Input.SetTouches([]);
        w.Host.RunFor(1f);
        Assert.True(Pads.PadsShown);
        Assert.Equal(1f, Pads.PadsAlpha);
        Assert.Equal(default, Pads.Inputs);
    }
}
