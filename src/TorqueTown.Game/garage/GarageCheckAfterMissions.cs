using TorqueTown.Engine;
using TorqueTown.World;

namespace TorqueTown.Garage;

/// <summary>
/// Where the delayed garage check is bound: each time the player is back to free driving after a
/// mission (won, failed or left), the zone's garageCheck runs, so every third mission ends with a
/// visit to the garage to spend what was earned. Leaving a mission by the garage button counts not.
/// </summary>
public sealed class GarageCheckAfterMissions : Behaviour
{
    public garageTrigger? zone;
    private bool hadMission;

    protected override void Update()
    {
        bool has = GameManager.instance is { hasMission: true };
        if (hadMission && !has && zone is not null && !zone.IsEntering && !zone.IsInGarage) zone.garageCheck();
        hadMission = has;
    }
}
