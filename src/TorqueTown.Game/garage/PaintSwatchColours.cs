using TorqueTown.Engine.UI;

namespace TorqueTown.Garage;

/// <summary>
/// The chips of colour on the paint page's swatches, kept in step with their paints at every page
/// refresh: the factory swatch shows the colour of whichever car stands on the stand.
/// </summary>
public sealed class PaintSwatchColours : Engine.Behaviour
{
    public MenuManager? menu;
    public MenuManager.CustomizeItem[] paints = [];
    public Image?[] chips = [];

    protected override void OnEnable()
    {
        if (menu is null) return;
        menu.PageRefreshed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (menu is not null) menu.PageRefreshed -= Refresh;
    }

    private void Refresh()
    {
        for (int i = 0; i < paints.Length && i < chips.Length; i++)
            if (chips[i] is { } chip && chip.Color != paints[i].color) chip.Color = paints[i].color;
    }
}
