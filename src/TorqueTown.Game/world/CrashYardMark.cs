using TorqueTown.Engine;

namespace TorqueTown.World;

/// <summary>
/// The crash yard's beam and its place on the minimap and over the world, shown during free driving
/// and put away while a mission runs, when only the mission's way is shown.
/// </summary>
public sealed class CrashYardMark : Behaviour
{
    /// <summary>What is shown only between missions: the beam, and the object the map and the floating icon track.</summary>
    public GameObject? beam, mark;

    protected override void LateUpdate()
    {
        bool show = GameManager.instance is not { hasMission: true };
        if (beam is not null && beam.ActiveSelf != show) beam.SetActive(show);
        if (mark is not null && mark.ActiveSelf != show) mark.SetActive(show);
    }
}
