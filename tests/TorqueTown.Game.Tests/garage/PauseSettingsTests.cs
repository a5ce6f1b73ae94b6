/*
 * Plays through the settings page under the pause panel with simulated key taps and button
 * presses, in a GarageWorld that runs the real menus. Two SettingsControls exist at once, one
 * under the pause panel and one on the garage's settings panel, and PausePage picks out the first.
 * A change is followed from the control into the engine or PlayerPrefs, and then into the other
 * page. Keyboard focus carries over from one Tap to the next, so the taps in a test form one path
 * and cannot be reordered or dropped singly.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;
using TorqueTown.Platform.Desktop;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>The settings page opened from the pause panel mid-drive, by keys as by the pointer; it and the garage's page show the same settings.</summary>
public sealed class PauseSettingsTests
{
    /// <summary>
    /// The key is down for one step and up for the next, so a second Tap of the same key counts as
    /// a new press and not as one long hold.
    /// </summary>
    private static void Tap(GarageWorld g, KeyCode key)
    {
        g.Host.Input.SetKey(key, true);
        g.Host.Step();
        g.Host.Input.SetKey(key, false);
        g.Host.Step();
    }

    private static PauseMenu Pause => EngineObject.FindObjectOfType<PauseMenu>()!;

    /// <summary>The pause panel's copy of the settings page (the garage's own is on the garage's panel).</summary>
    private static SettingsControls PausePage(GarageWorld g) =>
        EngineObject.FindObjectsOfType<SettingsControls>(true).Single(c => !ReferenceEquals(c.GameObject, g.Menu.settingsPanel));

    /// <summary>
    /// One run covers both directions, pause panel to garage and back again, because the last
    /// checks need the values left by the first ones.
    /// </summary>
    [Fact]
    public void Settings_changed_from_the_pause_panel_by_keys_are_stored_applied_at_once_and_shown_by_the_garage()
    {
        using var g = new GarageWorld();
        var app = g.Host.Engine.Application;
        g.Host.Step(5);
        // Kept as the base for the later checks. It has to be above 0, or the step left could not
        // land on before - 1.
        int before = app.QualityLevel;
        Assert.True(before > 0, "the game starts above the lowest quality");

        Tap(g, KeyCode.Escape);
        Assert.True(Pause.IsOpen);
        var keys = Pause.Panel.GetComponent<PanelKeys>()!;
        Assert.Same(Pause.ResumeButton, keys.Focused);
        Tap(g, KeyCode.RightArrow);
        Assert.Equal("SettingsButton", keys.Focused!.GameObject.Name);
        Tap(g, KeyCode.Return);
        // The search includes inactive objects, and Single throws unless exactly one page besides
        // the garage's is found.
        var page = PausePage(g);
        Assert.True(page.GameObject.ActiveInHierarchy, "the settings page opens over the pause panel");
        Assert.True(Pause.IsOpen, "the world stays paused under it");
        Assert.Equal(0f, Time.TimeScale);

        // Quality first: one step left is a level lower, in use and stored at once.
        var pageKeys = page.GetComponentInParent<PanelKeys>()!;
        Assert.Same(page.quality, pageKeys.Focused);
        Tap(g, KeyCode.LeftArrow);
        Assert.Equal(before - 1, app.QualityLevel);
        // The default of -1 makes a setting that was never stored fail here and not pass as a real
        // level.
        Assert.Equal(before - 1, PlayerPrefs.GetInt(PrefKeys.GraphicLevel, -1));

        // Down moves the focus from quality to volume, and three presses to the left leave it at
        // 0.7. The stored value, the live mixer and the label are then checked separately, as each
        // could lag behind the others.
        Tap(g, KeyCode.DownArrow);
        Tap(g, KeyCode.LeftArrow);
        Tap(g, KeyCode.LeftArrow);
        Tap(g, KeyCode.LeftArrow);
        Assert.Equal(0.7f, PlayerPrefs.GetFloat(PrefKeys.MasterVolume, -1f), 3);
        Assert.Equal(0.7f, AudioWorld.Of(g.Host.Engine).MasterVolume, 3);
        Assert.Equal("70 %", page.volumePercent!.Value);

        // Two rows further down is the tilt switch. Turning it on has to turn touch off, since the
        // two are alternatives for one stored string.
        Tap(g, KeyCode.DownArrow);
        Tap(g, KeyCode.DownArrow);
        Assert.Same(page.tilt, pageKeys.Focused);
        Tap(g, KeyCode.Return);
        Assert.Equal("Tilt", PlayerPrefs.GetString(PrefKeys.MobileControlType, ""));
        Assert.False(page.touch!.IsOn);

        // Escape leaves the page, then the pause panel; the drive goes on.
        Tap(g, KeyCode.Escape);
        Assert.False(page.GameObject.ActiveInHierarchy);
        Assert.True(Pause.IsOpen);
        Tap(g, KeyCode.Escape);
        Assert.False(Pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        // Leaving by Escape must not undo the change: the page has no separate step that confirms
        // it.
        Assert.Equal(before - 1, app.QualityLevel);

        // The garage's page shows what was chosen mid-drive; what it changes, the pause panel's page shows next time.
        g.Enter();
        g.Menu.Settings();
        g.Host.Step();
        Assert.Equal(before - 1, g.Menu.graphicLevel!.Value);
        Assert.Equal(0.7f, g.Menu.masterVolume!.Value, 3);
        Assert.True(g.Menu.mobileTiltSteer!.IsOn);
        Assert.Equal("70 %", g.Menu.settingsPanel!.GetComponent<SettingsControls>()!.volumePercent!.Value);
        g.Menu.masterVolume.Value = 0.3f;
        g.Menu.mobileAutoAcceleration!.IsOn = true;
        g.Menu.Settings();
        g.Menu.exitGarage();
        g.WaitForWorld();
        Pause.Open();
        g.Host.Step();
        EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "SettingsButton").Press();
        g.Host.Step();
        // This is the same page object that was found before the garage visit, so it has to read
        // the settings again when it opens. Volume and auto acceleration come from the garage,
        // tilt from the keys earlier on.
        Assert.Equal(0.3f, page.volume!.Value, 3);
        Assert.True(page.autoAcceleration!.IsOn);
        Assert.True(page.tilt!.IsOn);
    }

    [Fact]
    public void Escape_folds_an_open_quality_list_before_it_leaves_the_page()
    {
        using var g = new GarageWorld();
        g.Host.Step(5);
        Pause.Open();
        g.Host.Step();
        EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "SettingsButton").Press();
        g.Host.Step();
        var page = PausePage(g);
        page.quality!.Show();
        g.Host.Step();
        Assert.True(page.quality.IsExpanded);
        // Each Escape takes away one layer only: first the unfolded list, then the page, with the
        // pause panel still open beneath.
        Tap(g, KeyCode.Escape);
        Assert.False(page.quality.IsExpanded);
        Assert.True(page.GameObject.ActiveInHierarchy);
        Tap(g, KeyCode.Escape);
        Assert.False(page.GameObject.ActiveInHierarchy);
        Assert.True(Pause.IsOpen);
    }
}
