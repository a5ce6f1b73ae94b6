using System.Runtime.CompilerServices;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Desktop;

/// <summary>
/// The dialogs open now, in the order they opened, per running engine: Escape closes the last one
/// opened, which is the one on top.
/// </summary>
public sealed class DialogStack
{
    private static readonly ConditionalWeakTable<TorqueTown.Engine.Engine, DialogStack> stacks = new();
    private readonly List<EscapeDialog> open = new();

    public static DialogStack Of(TorqueTown.Engine.Engine engine) => stacks.GetValue(engine, static _ => new DialogStack());

    /// <summary>The stack of the engine running now.</summary>
    public static DialogStack Current => Of(TorqueTown.Engine.Engine.Current);

    public int Count => open.Count;

    /// <summary>The dialog opened last that is still open.</summary>
    public EscapeDialog? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>True while a dialog that pauses the game (the pause panel) is open.</summary>
    public bool GamePaused
    {
        get
        {
            for (int i = 0; i < open.Count; i++)
                if (open[i].PausesGame) return true;
            return false;
        }
    }

    internal void Opened(EscapeDialog dialog)
    {
        open.Remove(dialog);
        open.Add(dialog);
    }

    internal void Closed(EscapeDialog dialog) => open.Remove(dialog);
}
