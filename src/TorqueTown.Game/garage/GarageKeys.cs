using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;

namespace TorqueTown.Garage;

/// <summary>
/// The garage by keyboard and gamepad, as a desktop player expects: left and right browse (the cars,
/// or the swatches of a customisation page), Q and E or the bumpers change tabs, Enter or A does the
/// page's main thing (drive, buy, apply), Escape or B steps back (prompt, settings, exit page, to
/// the cars, to the exit page). On the settings and exit pages and in the prompt a frame shows the
/// control in focus: up and down walk it, left and right change a setting, Enter presses it.
/// </summary>
public sealed class GarageKeys : Behaviour
{
    public MenuManager? menu;
    /// <summary>The settings page's controls, top to bottom.</summary>
    public Selectable[] settingsControls = [];
    public Button[] exitButtons = [], promptButtons = [];
    public Image? focusFrame;

    private readonly MenuKeys keys = new();
    private readonly KeyFocus focus = new();

    /// <summary>The control the frame is on now, or none on pages without one.</summary>
    public Selectable? Focused => focus.Focused;

    protected override void OnDisable() => focus.Clear();

    protected override void Update()
    {
        if (menu is null || menu.IsLeaving) return;
        keys.Read(Engine.Engine.Current.Input);
        // Escape reaches the garage through the dialog stack (the pause menu's key); B comes here.
        if (keys.Back) Back();

        focus.Frame = focusFrame;
        focus.Follow(PageControls());
        if (focus.List is not null)
        {
            int step = (keys.Down ? 1 : 0) - (keys.Up ? 1 : 0);
            bool sideways = menu.IsPromptOpen || menu.state == MenuManager.State.Exit;
            if (sideways) step += (keys.Right ? 1 : 0) - (keys.Left ? 1 : 0);
            if (step != 0)
            {
                focus.Move(step);
                menu.ButtonSFX();
            }
            else if (!sideways && (keys.Left || keys.Right)) focus.Adjust(keys.Right ? 1 : -1);
            if (keys.Enter) focus.Activate();
        }
        else if (!menu.IsPromptOpen)
        {
            if (keys.Left) menu.Browse(-1);
            if (keys.Right) menu.Browse(1);
            if (keys.PrevTab) menu.NextTab(-1);
            if (keys.NextTab) menu.NextTab(1);
            if (keys.Enter) PressMain();
        }
        focus.PlaceFrame();
    }

    /// <summary>Escape's way out, from wherever the player is in the garage.</summary>
    public bool Back()
    {
        if (menu is null || menu.IsLeaving) return false;
        if (menu.IsPromptOpen)
        {
            menu.cancel?.Press();
            return true;
        }
        if (menu.graphicLevel is { IsExpanded: true } d)
        {
            d.Hide();
            return true;
        }
        switch (menu.state)
        {
            case MenuManager.State.Settings: menu.Settings(); break;
            case MenuManager.State.Exit: menu.Back(); break;
            case MenuManager.State.VehicleSelect: menu.exit(); break;
            default: menu.VehicleSelect(); break;
        }
        return true;
    }

    /// <summary>The controls the frame walks for what is shown now: the prompt's, the settings page's, the exit page's, or none.</summary>
    private Selectable[]? PageControls()
    {
        if (menu!.IsPromptOpen) return promptButtons;
        if (menu.state == MenuManager.State.Settings) return settingsControls;
        if (menu.state == MenuManager.State.Exit) return exitButtons;
        return null;
    }

    /// <summary>Enter on a page: buy what is locked, apply what was tried on, or drive off.</summary>
    private void PressMain()
    {
        var m = menu!;
        if (Shown(m.buyVehicleButton)) m.buyVehicleButton!.Press();
        else if (Shown(m.applyButton) && !Shown(m.selectVehicleButton)) m.applyButton!.Press();
        else if (Shown(m.selectVehicleButton)) m.selectVehicleButton!.Press();
    }

    private static bool Shown(Button? b) => b is not null && b.GameObject.ActiveInHierarchy && b.IsInteractable();
}
