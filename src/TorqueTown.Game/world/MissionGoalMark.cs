using TorqueTown.Engine;

namespace TorqueTown.World;

/// <summary>
/// Where a mission ends (a trial's finish arch, a jump's landing zone, a mega-ramp's far slope, a
/// parking bay), shown on the minimap and as a floating icon while that mission runs, so a player
/// who has never driven the route knows which way to go.
/// </summary>
public sealed class MissionGoalMark : Behaviour
{
    public Level? level;

    /// <summary>The object the minimap and the floating icons track (they show it while it is active).</summary>
    public GameObject? mark;

    protected override void LateUpdate()
    {
        if (mark is null) return;
        bool show = level is not null && GameManager.instance is { hasMission: true } gm && ReferenceEquals(gm.currentLevel, level);
        if (mark.ActiveSelf != show) mark.SetActive(show);
    }
}
