using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The settings page: graphics quality, master volume, steering by touch or tilt, automatic
/// acceleration, and the way back. The garage shows it as one of its pages; the pause panel opens
/// a copy of it over the world.
/// </summary>
public static class GarageSettingsPage
{
    /// <summary>A built page: its panel, its controls, and the controls in the order the keyboard walks them.</summary>
    public sealed record Page(Image Panel, SettingsControls Controls, Button Back, Selectable[] Order);

    /// <summary>Builds the garage's page, wired into the MenuManager; returns its controls in the order the keyboard walks them.</summary>
    public static Selectable[] Build(MenuManager menu, Transform pages, GarageUiArt art)
    {
        var page = BuildPage(pages, "SettingsPanel", art);
        page.Panel.RectTransform.Place(new(0.5f, 0.5f), new(0f, -20f), new(700f, 470f));
        menu.settingsPanel = page.Panel.GameObject;
        menu.graphicLevel = page.Controls.quality;
        menu.masterVolume = page.Controls.volume;
        menu.mobileTouchSteer = page.Controls.touch;
        menu.mobileTiltSteer = page.Controls.tilt;
        menu.mobileAutoAcceleration = page.Controls.autoAcceleration;
        page.Back.OnClick.AddListener(menu.Settings);
        page.Panel.GameObject.SetActive(false);
        return page.Order;
    }

    /// <summary>Builds the page's panel and controls (700 x 470 canvas units); the caller places it and binds its back button.</summary>
    public static Page BuildPage(Transform parent, string name, GarageUiArt art)
    {
        var panel = GarageUi.Panel(parent, name, art);
        var p = panel.Transform;
        var controls = panel.GameObject.AddComponent<SettingsControls>();

        Label(p, "GRAPHICS", -40f);
        var names = Engine.Engine.Current.Application.QualityNames;
        var quality = UiFactory.Dropdown(p, "GraphicLevel", names);
        quality.RectTransform.Place(new(0.5f, 1f), new(110f, -40f), new(300f, 48f), new(0.5f, 0.5f));
        controls.quality = quality;

        Label(p, "MASTER VOLUME", -110f);
        var volume = UiFactory.Slider(p, "MasterVolume", 0f, 1f, 1f);
        volume.RectTransform.Place(new(0.5f, 1f), new(80f, -110f), new(240f, 22f), new(0.5f, 0.5f));
        controls.volume = volume;
        var percent = UiFactory.Label(p, "VolumeValue", "100 %", 22f, TextAnchor.MiddleRight, Color.White);
        percent.RectTransform.Place(new(0.5f, 1f), new(300f, -110f), new(80f, 30f), new(1f, 0.5f));
        controls.volumePercent = percent;

        Label(p, "STEERING", -180f);
        var touch = UiFactory.Toggle(p, "MobileTouchSteer", "TOUCH");
        touch.RectTransform.Place(new(0.5f, 1f), new(15f, -180f), new(170f, 44f), new(0.5f, 0.5f));
        var tilt = UiFactory.Toggle(p, "MobileTiltSteer", "TILT");
        tilt.RectTransform.Place(new(0.5f, 1f), new(195f, -180f), new(170f, 44f), new(0.5f, 0.5f));
        controls.touch = touch;
        controls.tilt = tilt;
        var note = UiFactory.Label(p, "TiltNote", "Touch keeps the pedals on screen; tilt steers as the device leans (arrow keys, left stick)", 15f, TextAnchor.MiddleLeft, UiPalette.Muted);
        note.RectTransform.Place(new(0.5f, 1f), new(0f, -218f), new(620f, 24f), new(0.5f, 0.5f));

        Label(p, "AUTO ACCELERATION", -270f);
        var auto = UiFactory.Toggle(p, "MobileAutoAcceleration", "ON");
        auto.RectTransform.Place(new(0.5f, 1f), new(15f, -270f), new(170f, 44f), new(0.5f, 0.5f));
        controls.autoAcceleration = auto;
        var autoNote = UiFactory.Label(p, "AutoNote", "The car drives on by itself; brake to slow down", 15f, TextAnchor.MiddleLeft, UiPalette.Muted);
        autoNote.RectTransform.Place(new(0.5f, 1f), new(0f, -308f), new(620f, 24f), new(0.5f, 0.5f));

        var back = GarageUi.Button(p, "SettingsBack", "BACK", UiPalette.Neutral, art, 24f);
        back.RectTransform.Place(new(0.5f, 0f), new(0f, 30f), new(220f, 58f), new(0.5f, 0f));
        return new Page(panel, controls, back, [quality, volume, touch, tilt, auto, back]);
    }

    private static void Label(Transform panel, string text, float y)
    {
        var l = UiFactory.Label(panel, text + "Label", text, 22f, TextAnchor.MiddleLeft, UiPalette.Muted);
        l.Bold = true;
        l.RectTransform.Place(new(0f, 1f), new(40f, y), new(280f, 40f), new(0f, 0.5f));
    }
}
