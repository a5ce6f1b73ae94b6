using TorqueTown.Engine;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>Handing a racer between the player's hands and a computer driver.</summary>
public sealed partial class Statistics
{
    /// <summary>Puts the racer under computer control: the vehicle-physics car takes its commands from outside.</summary>
    public void AIMode()
    {
        if (GetComponent<PlayerVehicle>() is { } car) car.OverrideInputs(default);
        if (GetComponent<OpponentControl>() is { } driver) driver.Enabled = true;
        else GameObject.AddComponent<OpponentControl>();
    }

    private Func<bool>? respawnOnLine;

    /// <summary>While the player races, the car's respawn (its reset button) puts it back on the racing line.</summary>
    private void TakeOverRespawn()
    {
        if (!CompareTag("Player") || GetComponent<PlayerVehicle>() is not { } car) return;
        respawnOnLine ??= RespawnOnLine;
        car.RespawnOverride = respawnOnLine;
    }

    private void ReleaseRespawn()
    {
        if (respawnOnLine is not null && GetComponent<PlayerVehicle>() is { } car && car.RespawnOverride == respawnOnLine) car.RespawnOverride = null;
    }

    /// <summary>On the node before the last one reached, facing along the line; before the start there is no racing line to go back to.</summary>
    private bool RespawnOnLine()
    {
        if (RaceManager.instance is not { raceStarted: true } rm || lastPassedNode is null || finishedRace) return false;
        rm.RespawnRacer(Transform, lastPassedNode, 3f);
        return true;
    }

    protected override void OnDestroy() => ReleaseRespawn();

    /// <summary>Gives the racer back to its player.</summary>
    public void PlayerMode()
    {
        if (GetComponent<PlayerVehicle>() is { } car) car.DisableOverrideInputs();
        if (GetComponent<OpponentControl>() is { } driver) driver.Enabled = false;
    }
}
