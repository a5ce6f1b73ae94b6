/*
 * Switches off the other registered toggles when Toggle.Set turns one on; Register fills the list
 * searched here and links the toggle back.
 */
namespace TorqueTown.Engine.UI;

/// <summary>Keeps at most one toggle of a set on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsOn);

    public void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
        t.Group = this;
    }

    internal void TurnOffOthers(Toggle on)
    {
        foreach (var t in toggles)
            if (t != on && t.IsOn) t.SetIsOnWithoutNotifyForGroup();
    }
}

internal static class ToggleGroupExtensions
{
    public static void SetIsOnWithoutNotifyForGroup(this Toggle t)
    {
        var g = t.Group;
        // With the group still linked, Toggle.Set could refuse to switch off ActiveToggle.
        // Listeners are still called with false.
        t.Group = null;
        t.IsOn = false;
        t.Group = g;
    }
}
