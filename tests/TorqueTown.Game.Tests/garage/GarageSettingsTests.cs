/*
 * Checks that each setting takes effect and is stored as soon as its control changes, with no save
 * step, and that a second run on the same data folder starts with it. The tests set the controls
 * on MenuManager directly, then read PlayerPrefs, the engine's quality and volume, or the car's
 * inputs. The last two tests listen instead: one follows the engine sound's gain through volume
 * changes and a pausing panel, the other checks that a second interface sound does not cut off the
 * first.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Garage;
using TorqueTown.Progress;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>The settings page, stored the moment a setting changes and read back on the next run; and the interface sounds.</summary>
public sealed class GarageSettingsTests
{
    [Fact]
    public void A_first_run_shows_full_volume_no_steering_choice_and_no_auto_acceleration_and_keeps_the_quality()
    {
        using var g = new GarageWorld();
        var menu = g.Menu;
        var app = g.Host.Engine.Application;
        Assert.Equal(1f, menu.masterVolume!.Value);
        Assert.False(menu.mobileTouchSteer!.IsOn);
        Assert.False(menu.mobileTiltSteer!.IsOn);
        Assert.False(menu.mobileAutoAcceleration!.IsOn);
        // Showing the current quality must not store it, so without a choice by the player no key
        // exists.
        Assert.False(PlayerPrefs.HasKey(PrefKeys.GraphicLevel));
        Assert.Equal(app.QualityLevel, menu.graphicLevel!.Value);
        Assert.Equal(app.QualityNames, menu.graphicLevel.Options);
        Assert.Equal(1f, AudioWorld.Of(g.Host.Engine).MasterVolume);
    }

    [Fact]
    public void Tilt_quality_volume_and_auto_acceleration_are_stored_at_once_and_come_back_after_a_restart()
    {
        using var data = new KeptData();
        using (var g = new GarageWorld(dataFolder: data.Folder))
        {
            g.Enter();
            g.Menu.Settings();
            // Setting the property is enough to store the choice, and it switches touch off, since
            // only one way of steering can be chosen.
            g.Menu.mobileTiltSteer!.IsOn = true;
            Assert.Equal("Tilt", PlayerPrefs.GetString(PrefKeys.MobileControlType, ""));
            Assert.False(g.Menu.mobileTouchSteer!.IsOn);
            g.Menu.graphicLevel!.Value = 0;
            // The default of -1 shows that the 0 was really stored and is not just a missing key.
            Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.GraphicLevel, -1));
            Assert.Equal(0, g.Host.Engine.Application.QualityLevel);
            g.Menu.masterVolume!.Value = 0.4f;
            Assert.Equal(0.4f, PlayerPrefs.GetFloat(PrefKeys.MasterVolume, -1f), 4);
            g.Menu.mobileAutoAcceleration!.IsOn = true;
            Assert.Equal("True", PlayerPrefs.GetString(PrefKeys.AutoAcceleration, ""));
            g.Menu.mobileAutoAcceleration.IsOn = false;
            Assert.Equal("False", PlayerPrefs.GetString(PrefKeys.AutoAcceleration, ""));
            // Left on, which differs from the first-run value, so the next run can only show it by
            // having read it.
            g.Menu.mobileAutoAcceleration.IsOn = true;
        }
        using (var g = new GarageWorld(dataFolder: data.Folder))
        {
            // Checked before the garage is entered, so the stored settings must be in force from
            // the start and not only once the page opens.
            Assert.True(g.Menu.mobileTiltSteer!.IsOn);
            Assert.False(g.Menu.mobileTouchSteer!.IsOn);
            Assert.Equal(0, g.Host.Engine.Application.QualityLevel);
            Assert.Equal(0, g.Menu.graphicLevel!.Value);
            Assert.Equal(0.4f, g.Menu.masterVolume!.Value, 4);
            Assert.Equal(0.4f, AudioWorld.Of(g.Host.Engine).MasterVolume, 4);
            Assert.True(g.Menu.mobileAutoAcceleration!.IsOn);
            g.Menu.mobileTouchSteer.IsOn = true;
            Assert.False(g.Menu.mobileTiltSteer.IsOn);
            Assert.Equal("Touch", PlayerPrefs.GetString(PrefKeys.MobileControlType, ""));
            g.Enter();
            g.Menu.Settings();
            g.Host.Step();
            Assert.Equal("40 %", g.Menu.settingsPanel!.GetComponent<SettingsControls>()!.volumePercent!.Value);
        }
    }

    [Fact]
    public void Tilt_steering_touch_steering_and_automatic_acceleration_change_how_the_car_is_driven()
    {
        using var g = new GarageWorld();
        var car = g.Car;
        // The device is tilted from the start, but without a steering choice the car must ignore
        // it.
        g.Host.Input.Acceleration = new System.Numerics.Vector3(0.3f, 0f, -0.95f);
        g.Host.Step(3);
        Assert.Equal(0f, car.SteerInput);
        Assert.Equal(0f, car.ThrottleInput);

        g.Menu.mobileTiltSteer!.IsOn = true;
        g.Host.Step(3);
        // A sideways reading of 0.3 gives a steering input of 0.5, so the tilt is scaled up and
        // not passed on as it is.
        Assert.Equal(0.5f, car.SteerInput, 2);
        Assert.True(TorqueTown.Platform.Vehicle.VehicleRegistry.ActiveTouchControls!.AutoHide);

        g.Menu.mobileAutoAcceleration!.IsOn = true;
        g.Host.Step(3);
        Assert.Equal(1f, car.ThrottleInput);
        g.Host.Input.SetKey(Engine.Input.KeyCode.S, true);
        g.Host.Step(10);
        // Holding the brake key must take the automatic throttle away, or the car would push
        // against its own brake.
        Assert.Equal(0f, car.ThrottleInput);
        Assert.True(car.BrakeInput > 0.5f, "the brake still stops it");
        g.Host.Input.SetKey(Engine.Input.KeyCode.S, false);

        g.Menu.mobileTouchSteer!.IsOn = true;
        g.Host.Input.Acceleration = new System.Numerics.Vector3(0f, 0f, -1f);
        g.Host.Step(3);
        Assert.False(TorqueTown.Platform.Vehicle.VehicleRegistry.ActiveTouchControls!.AutoHide, "the on-screen controls stay in view");
    }

    [Fact]
    public void The_master_volume_scales_what_is_heard_and_a_pausing_panel_does_not_undo_it()
    {
        using var g = new GarageWorld();
        var engineSound = g.Car.GetComponent<TorqueTown.Platform.CarAudio>()!.EngineSource;
        g.Host.Step(2);
        float full = engineSound.Mix().Gain;
        // Silence would make the halved comparisons below hold trivially, as 0 * 0.5 is still 0.
        Assert.True(full > 0f);
        g.Menu.masterVolume!.Value = 0.5f;
        // Compared with the gain just measured, not a fixed number. No step runs between the
        // readings, so the engine sound's own level cannot move and only the volume counts.
        Assert.Equal(full * 0.5f, engineSound.Mix().Gain, 4);

        // A pausing panel mutes and gives the listener back its volume of 1: the player's half stays.
        g.Ui.exitMissionPanel!.SetActive(true);
        Assert.Equal(0f, engineSound.Mix().Gain);
        g.Ui.exitMissionPanel.SetActive(false);
        Assert.Equal(full * 0.5f, engineSound.Mix().Gain, 4);
    }

    [Fact]
    public void Two_interface_sounds_asked_for_together_play_only_the_first()
    {
        using var g = new GarageWorld();
        var sounds = g.Sounds;
        sounds.PlayDialogOpeningAudio();
        // Asked for in the same frame, this sound is dropped and not queued: after a step the clip
        // is still the opening one.
        sounds.PlayPurchaseConfrimAudio();
        Assert.Same(sounds.dialogOpeningAudio, sounds.audioSource!.Clip);
        Assert.True(sounds.audioSource.IsPlaying);
        g.Host.Step();
        Assert.Same(sounds.dialogOpeningAudio, sounds.audioSource.Clip);

        // The next sound is accepted only because the first has ended, so this wait cannot be left
        // out.
        g.Host.RunUntil(() => !sounds.audioSource.IsPlaying, "the opening sound ends", 2f);
        sounds.PlayDialogClosingAudio();
        Assert.Same(sounds.dialogClosingAudio, sounds.audioSource.Clip);
        Assert.True(sounds.audioSource.IsPlaying);
    }
}
