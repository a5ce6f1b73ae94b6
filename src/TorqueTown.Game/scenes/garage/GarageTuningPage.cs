/*
 * Lays out a panel at the right of the garage screen and leaves its live text to a TuningSheet
 * component. Build makes a car name label and one caption and value pair per entry of
 * TuningSheet.Rows, then gives the blank labels and the menu to that component. The panel is
 * returned hidden, and the caller keeps it in the menu.
 */
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;

namespace TorqueTown.Scenes.Garage;

/// <summary>The tuning page: a sheet of what the car on the stand is built with, beside the car.</summary>
public static class GarageTuningPage
{
    public static GameObject Build(MenuManager menu, Transform pages, GarageUiArt art)
    {
        var panel = GarageUi.Panel(pages, "TuningPanel", art, new Color(0.04f, 0.05f, 0.08f, 0.78f));
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new(1f, 0.5f), new(-24f, 20f), new(400f, 380f), new(1f, 0.5f));
        var title = UiFactory.Label(panel.Transform, "Title", "SPEC SHEET", 20f, TextAnchor.MiddleLeft, UiPalette.Muted);
        title.Bold = true;
        title.RectTransform.Place(new(0f, 1f), new(22f, -14f), new(360f, 26f), new(0f, 1f));
        var car = UiFactory.Label(panel.Transform, "CarName", "", 32f, TextAnchor.MiddleLeft, Color.White);
        car.Bold = true;
        car.RectTransform.Place(new(0f, 1f), new(22f, -42f), new(360f, 42f), new(0f, 1f));
        var values = new Text[TuningSheet.Rows.Length];
        for (int i = 0; i < TuningSheet.Rows.Length; i++)
        {
            // Rows step down 38 units from 100 below the panel's top: row 0 at -100, row 1 at
            // -138. Row 6 ends at -358, so the 380 high panel has room for seven rows.
            float y = -100f - i * 38f;
            var label = UiFactory.Label(panel.Transform, TuningSheet.Rows[i], TuningSheet.Rows[i], 18f, TextAnchor.MiddleLeft, UiPalette.Muted);
            label.RectTransform.Place(new(0f, 1f), new(22f, y), new(200f, 30f), new(0f, 1f));
            var v = UiFactory.Label(panel.Transform, TuningSheet.Rows[i] + " Value", "", 22f, TextAnchor.MiddleRight, Color.White);
            v.Bold = true;
            v.RectTransform.Place(new(1f, 1f), new(-22f, y), new(170f, 30f), new(1f, 1f));
            // Kept at the same index as its caption in TuningSheet.Rows.
            values[i] = v;
        }
        var sheet = panel.GameObject.AddComponent<TuningSheet>();
        sheet.menu = menu;
        sheet.carName = car;
        sheet.values = values;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
