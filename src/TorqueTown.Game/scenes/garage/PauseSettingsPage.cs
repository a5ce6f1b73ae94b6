using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The garage's settings page opened from the pause panel, so quality, volume, steering and
/// automatic acceleration can be changed mid-drive without a trip to the garage. It reads and
/// stores the same settings as the garage's page; the world stays paused under it.
/// </summary>
public static class PauseSettingsPage
{
    public const int SortingOrder = 46;
    public const string Title = "SETTINGS";

    public sealed record Parts(GameObject Page, GarageSettingsPage.Page Settings, Button OpenButton);

    public static Parts Build(PauseMenu pause)
    {
        var canvas = UiFactory.Canvas("PauseSettingsCanvas", SortingOrder);
        // Covers the pause panel (and keeps clicks off it) while the settings are open.
        var page = UiFactory.Panel(canvas.Transform, "PauseSettings", new Color(0.02f, 0.03f, 0.05f, 0.55f));
        page.RectTransform.Stretch();

        var title = UiFactory.Label(page.Transform, "Title", Title, 48f, TextAnchor.MiddleCenter, UiPalette.Accent);
        title.Bold = true;
        title.RectTransform.Place(new(0.5f, 1f), new(0f, -28f), new(600f, 64f), new(0.5f, 1f));
        var settings = GarageSettingsPage.BuildPage(page.Transform, "SettingsPanel", new GarageUiArt());
        settings.Panel.RectTransform.Place(new(0.5f, 0.5f), new(0f, -30f), new(700f, 470f));
        settings.Controls.StoreChanges();
        // The pause box steps aside while the page is open, so its words never show through the page.
        var box = pause.Panel.Transform.Find("Box")?.GameObject;
        settings.Back.OnClick.AddListener(() =>
        {
            page.GameObject.SetActive(false);
            box?.SetActive(true);
        });

        var dialog = EscapeDialog.On(page.GameObject, settings.Back);
        // Escape first folds an open quality list away, then leaves the page.
        dialog.Escape = () =>
        {
            if (settings.Controls.quality is { IsExpanded: true } list)
            {
                list.Hide();
                return true;
            }
            return settings.Back.Press();
        };
        PanelKeys.On(page.GameObject, settings.Order);

        var open = pause.AddButton("SettingsButton", "SETTINGS", UiPalette.Neutral);
        open.OnClick.AddListener(() =>
        {
            box?.SetActive(false);
            page.GameObject.SetActive(true);
        });
        page.GameObject.SetActive(false);
        return new Parts(page.GameObject, settings, open);
    }
}
