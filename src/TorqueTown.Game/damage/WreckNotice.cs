using TorqueTown.Engine;
using TorqueTown.World;

namespace TorqueTown.Damage;

/// <summary>While the car is a wreck (once the blast's slow motion is over) and the repair panel is closed, a notice with a video repair stays on the screen.</summary>
public sealed class WreckNotice : Behaviour
{
    public GameObject? notice;

    protected override void Update()
    {
        if (notice is null) return;
        bool panelOpen = UIManager.instance?.repairPanel is { ActiveInHierarchy: true };
        bool show = DamageManager.instance is { isDead: true, InSlowMotion: false } && !panelOpen;
        if (notice.ActiveSelf != show) notice.SetActive(show);
    }
}
