using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>A label that always shows the coin balance; the first one reads the stored balance before drawing.</summary>
public sealed class CurrencyLabel : Behaviour
{
    public Text? label;
    // Whether the label shows a balance yet: a separate flag, since every int is a balance.
    private bool showing;
    private int shown;

    protected override void Awake()
    {
        label ??= GetComponent<Text>();
        PlayerData.LoadCurrency();
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (label is null || (showing && shown == PlayerData.currency)) return;
        showing = true;
        shown = PlayerData.currency;
        label.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
