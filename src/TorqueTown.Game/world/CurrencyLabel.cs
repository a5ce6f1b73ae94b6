using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>A label that always shows the coin balance; the first one reads the stored balance before drawing.</summary>
public sealed class CurrencyLabel : Behaviour
{
    public Text? label;
    private int shown = int.MinValue;

    protected override void Awake()
    {
        label ??= GetComponent<Text>();
        PlayerData.LoadCurrency();
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (label is null || shown == PlayerData.currency) return;
        shown = PlayerData.currency;
        label.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
