using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;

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

    /// <summary>How far one press moves the volume slider.</summary>
    public const float SliderStep = 0.1f;

    private int focus;
    private Selectable[]? focusList;
    private readonly bool[] padWas = new bool[(int)Pad.Count];

    private enum Pad { Left, Right, Up, Down, Count }

    /// <summary>The control the frame is on now, or none on pages without one.</summary>
    public Selectable? Focused => focusList is { } l && focus >= 0 && focus < l.Length ? l[focus] : null;

    protected override void OnDisable()
    {
        focusFrame?.GameObject.SetActive(false);
        focusList = null;
    }

    protected override void Update()
    {
        if (menu is null || menu.IsLeaving) return;
        var input = Engine.Engine.Current.Input;
        bool left = input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.A) || PadEdge(input, Pad.Left);
        bool right = input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.D) || PadEdge(input, Pad.Right);
        bool up = input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.W) || PadEdge(input, Pad.Up);
        bool down = input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.S) || PadEdge(input, Pad.Down);
        bool enter = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || PadDown(input, GamepadButton.A);
        bool prevTab = input.GetKeyDown(KeyCode.Q) || PadDown(input, GamepadButton.LeftBumper);
        bool nextTab = input.GetKeyDown(KeyCode.E) || input.GetKeyDown(KeyCode.Tab) || PadDown(input, GamepadButton.RightBumper);
        // Escape reaches the garage through the dialog stack (the pause menu's key); B comes here.
        if (PadDown(input, GamepadButton.B)) Back();

        FollowPage();
        if (focusList is { Length: > 0 } list)
        {
            int step = (down ? 1 : 0) - (up ? 1 : 0);
            bool sideways = menu.IsPromptOpen || menu.state == MenuManager.State.Exit;
            if (sideways) step += (right ? 1 : 0) - (left ? 1 : 0);
            if (step != 0) Move(list, step);
            else if (!sideways && (left || right)) Adjust(list[focus], right ? 1 : -1);
            if (enter && list[focus].GameObject.ActiveInHierarchy) Activate(list[focus]);
        }
        else if (!menu.IsPromptOpen)
        {
            if (left) menu.Browse(-1);
            if (right) menu.Browse(1);
            if (prevTab) menu.NextTab(-1);
            if (nextTab) menu.NextTab(1);
            if (enter) PressMain();
        }
        PlaceFrame();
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

    /// <summary>The list the frame walks for what is shown now; a new list starts at its first (or its natural) control.</summary>
    private void FollowPage()
    {
        Selectable[]? list = null;
        if (menu!.IsPromptOpen) list = promptButtons;
        else if (menu.state == MenuManager.State.Settings) list = settingsControls;
        else if (menu.state == MenuManager.State.Exit) list = exitButtons;
        if (list is not null && focusList is not null && SameControls(list, focusList)) return;
        focusList = list;
        focus = 0;
        if (list is not null && !list[0].GameObject.ActiveInHierarchy) Move(list, 1, quiet: true);
    }

    private static bool SameControls(Selectable[] a, Selectable[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>Walks the frame, skipping controls that are hidden now (the prompt's accept when only coins buy).</summary>
    private void Move(Selectable[] list, int step, bool quiet = false)
    {
        int dir = Math.Sign(step);
        for (int n = 0; n < Math.Abs(step); n++)
            for (int tries = 0; tries < list.Length; tries++)
            {
                focus = ((focus + dir) % list.Length + list.Length) % list.Length;
                if (list[focus].GameObject.ActiveInHierarchy) break;
            }
        if (!quiet) menu!.ButtonSFX();
    }

    /// <summary>Left and right on a setting: the next quality level, a step of volume, a switch flipped.</summary>
    private static void Adjust(Selectable s, int dir)
    {
        switch (s)
        {
            case Dropdown d when d.Options.Count > 0: d.Value = Math.Clamp(d.Value + dir, 0, d.Options.Count - 1); break;
            case Slider sl: sl.Value = sl.Value + dir * SliderStep * (sl.MaxValue - sl.MinValue); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }

    private static void Activate(Selectable s)
    {
        if (!s.IsInteractable()) return;
        switch (s)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
            case Dropdown d when d.Options.Count > 0: d.Value = (d.Value + 1) % d.Options.Count; break;
        }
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

    private void PlaceFrame()
    {
        if (focusFrame is null) return;
        var target = Focused;
        bool show = target is not null && target.GameObject.ActiveInHierarchy;
        if (focusFrame.GameObject.ActiveSelf != show) focusFrame.GameObject.SetActive(show);
        if (!show) return;
        var r = target!.RectTransform.CanvasRect;
        const float pad = 6f;
        focusFrame.RectTransform.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
            new(r.X - pad, r.Y - pad), new(r.Width + 2f * pad, r.Height + 2f * pad));
    }

    private bool PadDown(InputState input, GamepadButton b)
    {
        bool any = false;
        for (int p = 0; p < InputState.MaxGamepads; p++) any |= input.GetGamepadButton(p, b);
        int slot = (int)Pad.Count + (int)b;
        if (slot >= buttonWas.Length) return false;
        bool edge = any && !buttonWas[slot];
        buttonWas[slot] = any;
        return edge;
    }

    private readonly bool[] buttonWas = new bool[(int)Pad.Count + (int)GamepadButton.Count];

    /// <summary>The d-pad or the left stick pushed over in one direction this frame.</summary>
    private bool PadEdge(InputState input, Pad dir)
    {
        bool now = false;
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            float x = input.GetGamepadAxis(p, GamepadAxis.LeftX), y = input.GetGamepadAxis(p, GamepadAxis.LeftY);
            now |= dir switch
            {
                Pad.Left => x < -0.6f || input.GetGamepadButton(p, GamepadButton.DPadLeft),
                Pad.Right => x > 0.6f || input.GetGamepadButton(p, GamepadButton.DPadRight),
                Pad.Up => y > 0.6f || input.GetGamepadButton(p, GamepadButton.DPadUp),
                _ => y < -0.6f || input.GetGamepadButton(p, GamepadButton.DPadDown),
            };
        }
        bool edge = now && !padWas[(int)dir];
        padWas[(int)dir] = now;
        return edge;
    }
}
