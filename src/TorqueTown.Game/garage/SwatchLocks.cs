using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Garage;

/// <summary>
/// The padlocks and prices on a customisation page's swatches, kept in step with the unlocks at
/// every page refresh: a locked item shows its padlock and price, an unlocked one "OWNED" (or
/// "FREE" when it never cost anything).
/// </summary>
public sealed class SwatchLocks : Behaviour
{
    public MenuManager? menu;
    public GarageItem[] items = [];
    public GameObject?[] locks = [];
    public Text?[] prices = [];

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
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (i < locks.Length && locks[i] is { } mark && mark.ActiveSelf == item.unlocked) mark.SetActive(!item.unlocked);
            if (i < prices.Length && prices[i] is { } label)
                label.Value = item.unlocked ? (item.price == 0 ? "FREE" : "OWNED") : item.price.ToString(CultureInfo.InvariantCulture);
        }
    }
}
