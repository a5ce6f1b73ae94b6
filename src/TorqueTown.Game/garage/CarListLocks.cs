using TorqueTown.Engine;

namespace TorqueTown.Garage;

/// <summary>The padlocks on the car list's entries, kept in step with the unlocks at every page refresh.</summary>
public sealed class CarListLocks : Behaviour
{
    public MenuManager? menu;
    public GameObject[] locks = [];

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
        if (menu is null) return;
        for (int i = 0; i < locks.Length && i < menu.menuVehicles.Length; i++)
        {
            bool show = !menu.menuVehicles[i].unlocked;
            if (locks[i].ActiveSelf != show) locks[i].SetActive(show);
        }
    }
}
