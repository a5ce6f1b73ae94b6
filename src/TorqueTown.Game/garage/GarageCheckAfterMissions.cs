using TorqueTown.Engine;
using TorqueTown.World;

namespace TorqueTown.Garage;

/// <summary>
/// Where the delayed garage check is bound: each time the player is back to free driving after a
/// mission (won, failed or left), the zone's garageCheck runs, so every third mission ends with a
/// visit to the garage to spend what was earned. A mission is over when it is left, not when its
/// result panel opens: the garage must never take the panel (and its double reward) away, and a
/// restart from the failed panel is the same mission. Leaving a mission by the garage button counts not.
/// </summary>
public sealed class GarageCheckAfterMissions : Behaviour
{
    public garageTrigger? zone;
    private bool hadMission;

    protected override void Update()
    {
        bool has = GameManager.instance is { currentLevel: not null };
        if (hadMission && !has && zone is not null && !zone.IsEntering && !zone.IsInGarage) zone.garageCheck();
        hadMission = has;
    }
}
