/*
 * Builds two dialogs that start switched off and leaves the menu holding the objects it needs to
 * show them. The exit page is complete as built: its text is fixed and its three buttons call menu
 * methods. The prompt is a blank form, with an empty title and text and no click listeners on
 * accept and cancel, so those have to be supplied through the references stored in the menu before
 * it can ask anything.
 */
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;

namespace TorqueTown.Scenes.Garage;

/// <summary>The exit page and the purchase prompt, which stands over every page until it is answered.</summary>
public static class GarageDialogs
{
    public const string ExitText = "Head back to town, or quit the game? Your coins and cars are kept.";
    public const string WatchAdHint = "Every video counts towards the unlock, even after you close the game.";

    /// <summary>Builds the exit page; returns its buttons in the order the keyboard walks them.</summary>
    public static Button[] BuildExit(MenuManager menu, Transform pages, GarageUiArt art)
    {
        var panel = GarageUi.Panel(pages, "ExitPanel", art);
        panel.RectTransform.Place(new(0.5f, 0.5f), new(0f, -10f), new(640f, 300f));
        menu.exitPanel = panel.GameObject;
        var text = UiFactory.Label(panel.Transform, "Text", ExitText, 26f);
        text.RectTransform.Set(new(0f, 0.45f), new(1f, 1f), new(0.5f, 0.5f), new(0f, -10f), new(-70f, -30f));
        var town = GarageUi.Button(panel.Transform, "ExitToTown", "BACK TO TOWN", GarageUi.Drive, art, 22f);
        // The three 180-wide buttons are centred at -200, 0 and 200, which leaves gaps of 20 and
        // reaches 290 to either side, within the panel's half width of 320.
        town.RectTransform.Place(new(0.5f, 0f), new(-200f, 36f), new(180f, 62f), new(0.5f, 0f));
        town.OnClick.AddListener(menu.exitGarage);
        var stay = GarageUi.Button(panel.Transform, "Stay", "STAY", UiPalette.Neutral, art, 22f);
        stay.RectTransform.Place(new(0.5f, 0f), new(0f, 36f), new(180f, 62f), new(0.5f, 0f));
        // Nothing here hides the panel on a click; leaving the page is up to the menu method each
        // button calls.
        stay.OnClick.AddListener(menu.ChooseVehicle);
        var quit = GarageUi.Button(panel.Transform, "Quit", "QUIT GAME", UiPalette.Bad, art, 22f);
        quit.RectTransform.Place(new(0.5f, 0f), new(200f, 36f), new(180f, 62f), new(0.5f, 0f));
        quit.OnClick.AddListener(menu.quit);
        panel.GameObject.SetActive(false);
        return [town, stay, quit];
    }

    /// <summary>Builds the prompt over the whole screen; returns its accept and cancel buttons.</summary>
    public static Button[] BuildPrompt(MenuManager menu, Transform root, GarageUiArt art)
    {
        // The backdrop dims the garage and keeps clicks off it while the prompt waits.
        var backdrop = UiFactory.Panel(root, "PromptPanel", new Color(0.01f, 0.02f, 0.04f, 0.62f));
        backdrop.RectTransform.Stretch();
        menu.promptPanel = backdrop.GameObject;
        // The box is a child of the backdrop, so switching promptPanel on or off takes the whole
        // dialog with it.
        var box = GarageUi.Panel(backdrop.Transform, "Box", art);
        box.RectTransform.Place(new(0.5f, 0.5f), new(0f, 0f), new(660f, 360f));
        var title = UiFactory.Label(box.Transform, "Title", "", 38f, TextAnchor.MiddleCenter, UiPalette.Accent);
        title.Bold = true;
        // The anchors span the box's full width, so the -40 is taken off it: 660 - 40 = 620.
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -18f), new(-40f, 56f));
        menu.promptTitle = title;
        var text = UiFactory.Label(box.Transform, "Text", "", 26f);
        text.RectTransform.Set(new(0f, 0.42f), new(1f, 0.82f), new(0.5f, 0.5f), new(0f, 0f), new(-70f, 0f));
        menu.promptText = text;
        var hint = UiFactory.Label(box.Transform, "WatchAdText", WatchAdHint, 18f, TextAnchor.MiddleCenter, UiPalette.Muted);
        hint.RectTransform.Place(new(0.5f, 0f), new(0f, 118f), new(600f, 28f), new(0.5f, 0.5f));
        // The menu gets the hint's object, not its label, because the text is fixed and only its
        // showing can change.
        menu.WatchAdText = hint.GameObject;

        var accept = GarageUi.Button(box.Transform, "Accept", "YES", GarageUi.Drive, art, 26f);
        accept.RectTransform.Place(new(0.5f, 0f), new(-130f, 30f), new(220f, 64f), new(0.5f, 0f));
        menu.accept = accept;
        var rv = UiFactory.Panel(accept.Transform, "RV", UiPalette.Accent);
        rv.Texture = art.Button;
        // The badge overlaps the accept button's top right corner, so it must not catch clicks
        // meant for the button.
        rv.RaycastTarget = false;
        rv.RectTransform.Place(new(1f, 1f), new(10f, 12f), new(54f, 26f), new(1f, 1f));
        var rvText = UiFactory.Label(rv.Transform, "Text", "AD", 16f, TextAnchor.MiddleCenter, Color.Black);
        rvText.Bold = true;
        rvText.RectTransform.Stretch();
        // Kept apart from WatchAdText, so badge and hint are two switches; neither is turned off
        // here, and both would show if the prompt were opened as built.
        menu.RV = rv.GameObject;
        var cancel = GarageUi.Button(box.Transform, "Cancel", "CANCEL", UiPalette.Neutral, art, 26f);
        cancel.RectTransform.Place(new(0.5f, 0f), new(130f, 30f), new(220f, 64f), new(0.5f, 0f));
        menu.cancel = cancel;
        backdrop.GameObject.SetActive(false);
        return [accept, cancel];
    }
}
