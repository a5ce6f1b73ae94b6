/*
 * Returns the player's car from the water to the current checkpoint's respawn point. With a
 * UIManager the move is handed to its fade and runs once the screen is black; without one it runs
 * at once.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Water: the car comes back out at the last checkpoint it reached.</summary>
public sealed class WaterTrigger : Behaviour
{
    public PlayerVehicle? activeCar;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        if (UIManager.instance is { } ui) ui.fade(BackToCheckpoint);
        else BackToCheckpoint();
    }

    private void BackToCheckpoint()
    {
        activeCar = VehicleRegistry.ActivePlayerVehicle;
        var ui = UIManager.instance;
        if (activeCar is not null)
        {
            activeCar.CanControl = false;
            var p = CheckpointsManager.instance?.currentCheckpoint?.respawnPoint;
            // With no manager, checkpoint or respawn point the car stays where it is, yet the
            // screen and control still come back.
            if (p is not null) PlayerCar.PlaceAt(activeCar, p.Position, p.Rotation);
        }
        ui?.controls?.SetActive(true);
        ui?.GarageButton?.SetActive(true);
        ui?.Dollar?.SetActive(true);
        if (activeCar is not null) activeCar.CanControl = true;
    }
}
