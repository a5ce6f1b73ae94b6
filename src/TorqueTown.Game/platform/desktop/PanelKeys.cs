using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Desktop;

/// <summary>
/// Keys and gamepad on a dialog's controls while that dialog is the one on top: up and down (and,
/// for a row of buttons, left and right) walk a frame over them, left and right change a setting,
/// Enter or A presses, B steps out as Escape does. A dialog under another one stays still.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    /// <summary>The controls, in walking order.</summary>
    public Selectable[] controls = [];
    /// <summary>True for a row of buttons: left and right walk too.</summary>
    public bool row;

    private readonly MenuKeys keys = new();
    private readonly KeyFocus focus = new();
    private EscapeDialog? dialog;

    /// <summary>The control the frame is on.</summary>
    public Selectable? Focused => focus.Focused;

    /// <summary>Puts the keys on a dialog panel, with a frame drawn over the panel.</summary>
    public static PanelKeys On(GameObject panel, Selectable[] controls, bool row = false)
    {
        var keys = panel.GetComponent<PanelKeys>() ?? panel.AddComponent<PanelKeys>();
        keys.controls = controls;
        keys.row = row;
        var frame = UiFactory.Panel(panel.Transform, "FocusFrame", UiPalette.Accent);
        frame.Texture = UiShapes.Outline(120, 40, 10, 3);
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        keys.focus.Frame = frame;
        return keys;
    }

    protected override void OnEnable()
    {
        // Each time the dialog opens the frame starts on its first control.
        focus.Clear();
        keys.Read(Engine.Engine.Current.Input);
    }

    protected override void OnDisable() => focus.Clear();

    protected override void Update()
    {
        dialog ??= GameObject.GetComponent<EscapeDialog>();
        keys.Read(Engine.Engine.Current.Input);
        // Only the dialog on top listens; under another one its frame keeps its place, out of sight.
        if (dialog is not null && !ReferenceEquals(DialogStack.Current.Top, dialog))
        {
            focus.HideFrame();
            return;
        }
        if (keys.Back && dialog is not null)
        {
            dialog.Close();
            return;
        }
        focus.Follow(controls);
        int step = (keys.Down ? 1 : 0) - (keys.Up ? 1 : 0);
        if (row) step += (keys.Right ? 1 : 0) - (keys.Left ? 1 : 0);
        if (step != 0) focus.Move(step);
        else if (!row && (keys.Left || keys.Right)) focus.Adjust(keys.Right ? 1 : -1);
        if (keys.Enter) focus.Activate();
        focus.PlaceFrame();
    }
}
