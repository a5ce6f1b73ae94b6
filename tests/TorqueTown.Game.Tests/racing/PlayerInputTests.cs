/*
 * Feeds keys, controller, on-screen buttons and tilt to a player-driven bike and checks the motor,
 * brake and steering inputs that come out. Rider builds the scene in the order the driver depends
 * on: stored preferences first, then the input manager, the on-screen controls, the bike and the
 * player's driver, then two steps to let them start. A test changes the simulated input or a
 * preference, steps the host and reads the bike. The last test leaves the input manager out and so
 * builds its scene without Rider.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The player's driver of a kit vehicle: keys, controller, on-screen buttons, tilt and the garage's settings.</summary>
public sealed class PlayerInputTests
{
    /// <summary>A bike on the field with the input settings, the on-screen controls and the player's driver on it.</summary>
    private sealed class Rider : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the rig and its engine exist
        /// before the preferences are written and the objects are made.
        /// </summary>
        public readonly MotorbikeRig Rig = new();
        public readonly Motorbike_Controller Bike;
        public readonly InputManager Manager;
        public readonly KitTouchControls Controls;
        public readonly PlayerControl Driver;

        public Rider(PlayerControl.InputTypes type = PlayerControl.InputTypes.Automatic, Action? beforeStart = null)
        {
            // Preferences go in before any component exists, because the driver takes its settings
            // from them as it starts.
            beforeStart?.Invoke();
            Manager = new GameObject("Input Manager").AddComponent<InputManager>();
            Controls = KitTouchControls.Build();
            Bike = Rig.Spawn(MotorbikeCatalog.Boulevard, new Vector3(0f, 0.05f, 0f));
            Driver = Bike.GameObject.AddComponent<PlayerControl>();
            // The type is set before the first step, so the driver starts with it.
            Driver.inputType = type;
            Rig.Host.Step(2);
        }

        public EngineHost Host => Rig.Host;
        public InputState Input => Rig.Host.Input;
        /// <summary>
        /// The result is declared as present, but it can be null for a button the current panel
        /// lacks, as the tilt panel lacks the steering buttons.
        /// </summary>
        public UIButton Button(UIButton.ButtonAction a) => Controls.ButtonFor(a)!;

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    // Keyboard: W and S are one axis, so the brake comes from the on-screen pedal.
    [InlineData("keys", 0f, 1f)]
    [InlineData("pad", 0f, 1f)]
    [InlineData("screen", 0f, 1f)]
    public void Holding_brake_and_throttle_together_sends_no_throttle(string source, float motor, float brake)
    {
        using var r = new Rider();
        switch (source)
        {
            case "keys":
                r.Input.SetKey(KeyCode.W, true);
                r.Button(UIButton.ButtonAction.Brake).TouchDown();
                break;
            case "pad":
                r.Input.SetGamepadAxis(0, GamepadAxis.RightTrigger, 1f);
                r.Input.SetGamepadAxis(0, GamepadAxis.LeftTrigger, 1f);
                break;
            default:
                r.Button(UIButton.ButtonAction.Accelerate).TouchDown();
                r.Button(UIButton.ButtonAction.Brake).TouchDown();
                break;
        }
        r.Host.RunFor(1f);
        if (source == "pad") Assert.Equal(InputDevice.XboxController, r.Manager.inputDevice);
        // The throttle must be exactly 0, while the brake, after a second to build up, is compared
        // to two decimals.
        Assert.Equal(motor, r.Bike.motorInput);
        Assert.Equal(brake, r.Bike.brakeInput, 2);
    }

    [Fact]
    public void With_automatic_acceleration_the_throttle_is_open_with_no_key_and_closed_while_braking()
    {
        using var r = new Rider(beforeStart: () => PlayerPrefs.SetString(PrefKeys.AutoAcceleration, "True"));
        Assert.True(r.Driver.autoAcceleration);
        r.Host.Step();
        Assert.Equal(1f, r.Bike.motorInput);
        r.Input.SetKey(KeyCode.S, true);
        r.Host.RunFor(0.5f);
        // One key does both jobs: S applies the brake and also shuts the throttle that automatic
        // acceleration holds open. Letting go opens it again without another key.
        Assert.Equal(0f, r.Bike.motorInput);
        Assert.Equal(1f, r.Bike.brakeInput);
        r.Input.SetKey(KeyCode.S, false);
        r.Host.RunFor(0.5f);
        Assert.Equal(1f, r.Bike.motorInput);
    }

    [Theory]
    [InlineData("False")]
    [InlineData("true")]
    [InlineData("1")]
    public void Automatic_acceleration_is_on_only_for_the_stored_word_True(string stored)
    {
        using var r = new Rider(beforeStart: () => PlayerPrefs.SetString(PrefKeys.AutoAcceleration, stored));
        Assert.False(r.Driver.autoAcceleration);
        // The match is exact, so even "true" in lower case leaves the setting off, and with no key
        // held the throttle stays at 0.
        Assert.Equal(0f, r.Bike.motorInput);
    }

    [Theory]
    [InlineData(null, true, MobileSteerType.TouchSteer)]
    [InlineData("Touch", true, MobileSteerType.TouchSteer)]
    [InlineData("Tilt", false, MobileSteerType.TiltToSteer)]
    // Anything else leaves the panels and the steering as they were.
    [InlineData("Sideways", true, MobileSteerType.TiltToSteer)]
    [InlineData("", true, MobileSteerType.TiltToSteer)]
    public void The_stored_control_type_picks_the_panel_and_the_steering(string? stored, bool touchShown, MobileSteerType steering)
    {
        using var r = new Rider(beforeStart: () =>
        {
            // Null stands for a player who never chose, so the key is removed instead of being
            // stored empty.
            if (stored is null) PlayerPrefs.DeleteKey(PrefKeys.MobileControlType);
            else PlayerPrefs.SetString(PrefKeys.MobileControlType, stored);
        });
        var m = r.Controls.manager;
        if (stored is "Sideways" or "")
        {
            // Start from the tilt panel so that "unchanged" shows.
            m.touchPanel!.SetActive(true);
            m.tiltPanel!.SetActive(false);
            r.Driver.mobileSteerType = MobileSteerType.TiltToSteer;
            // The unknown word is read a second time with the tilt panel up. Had it been treated
            // as "Touch", the panels would now swap back.
            m.UpdateControls(r.Driver);
        }
        Assert.Equal(touchShown, m.touchPanel!.ActiveSelf);
        Assert.Equal(!touchShown, m.tiltPanel!.ActiveSelf);
        Assert.Equal(steering, r.Driver.mobileSteerType);
        // With no stored choice the start must write "Touch" itself. The fallback "?" would show
        // up if the key were still missing.
        Assert.Equal(stored ?? "Touch", PlayerPrefs.GetString(PrefKeys.MobileControlType, "?"));
    }

    [Fact]
    public void On_screen_steering_eases_in_over_two_thirds_of_a_second_and_tilt_steers_by_the_sideways_pull()
    {
        using var r = new Rider(PlayerControl.InputTypes.Mobile);
        var right = r.Button(UIButton.ButtonAction.SteerRight);
        right.TouchDown();
        // Full lock takes two thirds of a second, which is a rate of 1.5 per second, so a third of
        // a second gives about 0.5.
        r.Host.RunFor(1f / 3f);
        Assert.InRange(r.Bike.steerInput, 0.45f, 0.55f);
        // By now 0.73 s have passed, more than the 0.67 s needed, and the value has to stop at
        // exactly 1. Releasing takes as long, so 0.7 s brings it back to 0.
        r.Host.RunFor(0.4f);
        Assert.Equal(1f, r.Bike.steerInput);
        right.TouchUp();
        r.Host.RunFor(0.7f);
        Assert.Equal(0f, r.Bike.steerInput);

        PlayerPrefs.SetString(PrefKeys.MobileControlType, "Tilt");
        // The stored word alone changes nothing while riding; this call reads it and switches the
        // panel and the steering.
        r.Controls.manager.UpdateControls(r.Driver);
        r.Input.Acceleration = new Vector3(-0.3f, 0f, -0.95f);
        // One step is enough here, because tilt sets the steering directly, without the easing of
        // the buttons.
        r.Host.Step();
        Assert.Equal(-0.5f, r.Bike.steerInput, 3);
        // The tilt panel's pedals are the ones wired now.
        Assert.Same(r.Button(UIButton.ButtonAction.Accelerate), r.Manager.mobileInput.accelerate);
        Assert.Null(r.Button(UIButton.ButtonAction.SteerLeft));
    }

    [Fact]
    public void The_mouse_on_the_on_screen_pedal_rides_the_bike()
    {
        using var r = new Rider();
        var go = r.Button(UIButton.ButtonAction.Accelerate).Button!;
        // A press through the canvas, as the mouse makes it.
        var rect = go.RectTransform.CanvasRect;
        var scale = r.Controls.canvas.ScaleFactor;
        // The centre of the pedal is in canvas units, and the canvas scale turns it into the
        // screen position the mouse uses.
        r.Input.SetMousePosition(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f) * scale);
        // The pointer is over the pedal for one step before the press, so the press finds it
        // there.
        r.Host.Step();
        r.Input.SetKey(KeyCode.Mouse0, true);
        r.Host.RunFor(2f);
        Assert.True(r.Controls.PadsShown);
        Assert.Equal(1f, r.Bike.motorInput);
        Assert.True(MotorbikeRig.Kmh(r.Bike) > 20f, $"only {MotorbikeRig.Kmh(r.Bike):0} km/h");
        r.Input.SetKey(KeyCode.Mouse0, false);
        r.Host.RunFor(1f);
        Assert.Equal(0f, r.Bike.motorInput);
    }

    [Fact]
    public void The_controller_takes_over_when_touched_and_the_keyboard_when_a_key_is_pressed()
    {
        using var r = new Rider();
        r.Input.SetGamepadButton(0, GamepadButton.A, true);
        r.Host.Step();
        Assert.Equal(InputDevice.XboxController, r.Manager.inputDevice);
        Assert.True(r.Host.Engine.Logger.Contains("Switched to Controller input"));
        Assert.True(r.Bike.usingNitro);
        // The button is let go before the key is tapped, so that the controller is silent when the
        // keyboard speaks up.
        r.Input.SetGamepadButton(0, GamepadButton.A, false);
        r.Host.Step();
        r.Input.TapKey(KeyCode.W);
        r.Host.Step();
        Assert.Equal(InputDevice.Keyboard, r.Manager.inputDevice);
        Assert.True(r.Host.Engine.Logger.Contains("Switched to Keyboard input"));
    }

    [Fact]
    public void Without_input_settings_the_driver_says_so_and_switches_itself_off()
    {
        // The bare rig is used because Rider would add the input manager whose absence is being
        // tested.
        using var rig = new MotorbikeRig();
        var bike = rig.Spawn(MotorbikeCatalog.Boulevard, new Vector3(0f, 0.05f, 0f));
        var driver = bike.GameObject.AddComponent<PlayerControl>();
        rig.Host.Step(2);
        // The driver is only disabled, not removed, so it can still be asked for its state.
        Assert.False(driver.Enabled);
        Assert.True(rig.Host.Engine.Logger.Contains("No Input Manager Found! Please Create an Input Manager by going to Window/KestrelTools/RaceComponents", LogLevel.Error));
    }
}
