/*
 * Builds the try-a-car dialog under the driving HUD and returns the tryoncecar component that runs
 * it. The component sits on a stretched holder that stays active, while the visible panel hangs
 * below it and starts hidden. Build hands it the panel, the labels to fill and the car names, and
 * the two buttons call back into it.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;
using TorqueTown.Platform.Desktop;

namespace TorqueTown.Scenes.Garage;

/// <summary>The try-a-car offer on the driving screen: the car offered, a watch button and a no-thanks.</summary>
public static class TryACarPanel
{
    public const string Title = "TRY A NEW RIDE!";
    public const string Text = "Watch a short video and drive this one until your next garage visit.";

    public static tryoncecar Build(Transform hudRoot, MenuManager menu)
    {
        var holder = new GameObject("TryACar");
        holder.Transform.SetParent(hudRoot, false);
        holder.AddComponent<RectTransform>().Stretch();
        var offer = holder.AddComponent<tryoncecar>();
        // The names are copied once, in menu order, so an index here matches the one in
        // menuVehicles as it stood at build time.
        offer.cars = menu.menuVehicles.Select(v => v.name).ToArray();

        var panel = UiFactory.Panel(holder.Transform, "TryACarPanel", UiPalette.Panel);
        panel.Texture = UiShapes.Rounded(310, 180, 12);
        panel.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(620f, 360f));
        offer.Panel = panel.GameObject;
        var title = UiFactory.Label(panel.Transform, "Title", Title, 40f, TextAnchor.MiddleCenter, UiPalette.Accent);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -16f), new(-40f, 60f));
        var name = UiFactory.Label(panel.Transform, "CarName", "", 44f, TextAnchor.MiddleCenter, Color.White);
        name.Bold = true;
        name.RectTransform.Place(new(0.5f, 1f), new(0f, -120f), new(560f, 60f), new(0.5f, 0.5f));
        offer.carName = name;
        var text = UiFactory.Label(panel.Transform, "Text", Text, 24f, TextAnchor.MiddleCenter, UiPalette.Muted);
        text.RectTransform.Place(new(0.5f, 1f), new(0f, -185f), new(560f, 60f), new(0.5f, 0.5f));

        // Left empty for the component to fill; centred 110 above the bottom and 26 tall, it
        // clears the button tops at 94 by 3.
        var closes = UiFactory.Label(panel.Transform, "ClosesIn", "", 18f, TextAnchor.MiddleCenter, UiPalette.Muted);
        closes.RectTransform.Place(new(0.5f, 0f), new(0f, 110f), new(400f, 26f), new(0.5f, 0.5f));
        offer.closesIn = closes;

        var watch = UiFactory.Button(panel.Transform, "Watch", "WATCH AD", UiPalette.Good, 28f);
        watch.RectTransform.Place(new(0.5f, 0f), new(-130f, 30f), new(230f, 64f), new(0.5f, 0f));
        watch.OnClick.AddListener(offer.RewardedVideo);
        var no = UiFactory.Button(panel.Transform, "NoThanks", "NO THANKS", UiPalette.Neutral, 24f);
        no.RectTransform.Place(new(0.5f, 0f), new(130f, 30f), new(230f, 64f), new(0.5f, 0f));
        no.OnClick.AddListener(offer.paneloff);
        // NO THANKS is handed over as the dialog's button, so leaving by key runs paneloff just as
        // a click does.
        EscapeDialog.On(panel.GameObject, no);
        // The arrows walk the two buttons and Enter presses one, for a player at the keys.
        PanelKeys.On(panel.GameObject, [watch, no], row: true);
        // Hides the panel but not the holder, so the component itself stays on an active object.
        panel.GameObject.SetActive(false);
        return offer;
    }
}
