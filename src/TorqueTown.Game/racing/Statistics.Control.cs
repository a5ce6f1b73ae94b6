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

    /// <summary>Gives the racer back to its player.</summary>
    public void PlayerMode()
    {
        if (GetComponent<PlayerVehicle>() is { } car) car.DisableOverrideInputs();
        if (GetComponent<OpponentControl>() is { } driver) driver.Enabled = false;
    }
}
