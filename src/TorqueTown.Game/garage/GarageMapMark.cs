using TorqueTown.Engine;
using TorqueTown.World;

namespace TorqueTown.Garage;

/// <summary>
/// The garage's place on the minimap, shown during free driving and put away while a mission runs,
/// when the map shows only the mission's way.
/// </summary>
public sealed class GarageMapMark : Behaviour
{
    /// <summary>The object the minimap tracks (the map shows it while it is active).</summary>
    public GameObject? mark;

    protected override void LateUpdate()
    {
        if (mark is null) return;
        bool show = GameManager.instance is not { hasMission: true };
        if (mark.ActiveSelf != show) mark.SetActive(show);
    }
}
