using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Progress;

namespace TorqueTown.Damage;

/// <summary>
/// The repair panel's own display while it is open: the car's health in words and as a bar, and the
/// cash button, which can only be pressed with 1000 coins in hand. Opened over a mission's result
/// (the spanner pressed under MISSION FAILED), it stands in for that panel until it closes: one
/// dialog at a time, with no result text showing through it and no RESTART to press beneath it.
/// </summary>
public sealed class RepairPanel : Behaviour
{
    /// <summary>The panels it puts aside while open (the mission's results).</summary>
    public GameObject?[] standsInFor = Array.Empty<GameObject?>();
    private readonly List<GameObject> setAside = new(2);

    public Text? healthLine;
    public Image? healthBar;
    public Button? cashButton;
    public Text? cashLabel;

    public const string WreckedText = "Your car is wrecked";
    public const string CashText = "REPAIR  1000";
    public const string NoCashText = "NOT ENOUGH COINS";

    private int shownTenths = -1;
    private bool shownDead, shownAffordable;

    protected override void OnEnable()
    {
        shownTenths = -1;
        foreach (var p in standsInFor)
            if (p is not null && p != null && p.ActiveSelf)
            {
                p.SetActive(false);
                setAside.Add(p);
            }
        Refresh();
    }

    protected override void OnDisable()
    {
        // Closed, or the car put right: the result it covered is back, its buttons as they were.
        foreach (var p in setAside)
            if (p != null) p.SetActive(true);
        setAside.Clear();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (DamageManager.instance is not { } m) return;
        int tenths = (int)MathF.Round(m.currentHealth * 10f);
        if (tenths != shownTenths || m.isDead != shownDead)
        {
            shownTenths = tenths;
            shownDead = m.isDead;
            if (healthLine is not null)
                healthLine.Value = m.isDead ? WreckedText : "Health " + (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " %";
            if (healthBar is not null) healthBar.FillAmount = Math.Clamp(m.currentHealth / m.maxHealth, 0f, 1f);
        }
        bool affordable = PlayerData.currency >= DamageManager.CashRepairPrice;
        if (cashButton is not null && (cashButton.Interactable != affordable || affordable != shownAffordable))
        {
            cashButton.Interactable = affordable;
            shownAffordable = affordable;
            if (cashLabel is not null) cashLabel.Value = affordable ? CashText : NoCashText;
        }
    }
}
