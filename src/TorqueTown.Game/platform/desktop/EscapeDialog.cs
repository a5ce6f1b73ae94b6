using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Desktop;

/// <summary>
/// Marks a panel as a dialog that Escape closes: while the panel is shown it stands on the dialog
/// stack, and Escape presses its way-out button (decline, continue, no), so closing with the key
/// does exactly what clicking that button does.
/// </summary>
public sealed class EscapeDialog : Behaviour
{
    /// <summary>The button Escape presses.</summary>
    public Button? Cancel { get; set; }

    /// <summary>
    /// What Escape does instead of pressing a button, for a screen whose way out depends on where the
    /// player is in it (the garage steps back through its pages); true when it did something.
    /// </summary>
    public Func<bool>? Escape { get; set; }

    /// <summary>True for the pause panel: the world stands still while it is open.</summary>
    public bool PausesGame { get; set; }

    /// <summary>Puts a dialog on a panel (or returns the one there), with the button Escape presses.</summary>
    public static EscapeDialog On(GameObject panel, Button? cancel)
    {
        var d = panel.GetComponent<EscapeDialog>() ?? panel.AddComponent<EscapeDialog>();
        d.Cancel = cancel;
        return d;
    }

    private DialogStack? stack;

    protected override void OnEnable()
    {
        stack = DialogStack.Current;
        stack.Opened(this);
    }

    protected override void OnDisable() => stack?.Closed(this);

    /// <summary>Presses the way-out button (or does the screen's own Escape); false when it cannot be pressed now (hidden or disabled).</summary>
    public bool Close()
    {
        if (Escape is not null) return Escape();
        if (Cancel is null || !Cancel.GameObject.ActiveInHierarchy || !Cancel.IsInteractable()) return false;
        return Cancel.Press();
    }
}
