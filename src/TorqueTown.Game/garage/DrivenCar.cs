using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.World;

namespace TorqueTown.Garage;

/// <summary>
/// Hands a newly switched-on car to the parts of the world that keep hold of the car they follow
/// (the minimap and the steering smoother); the camera and everything else follow the active car.
/// </summary>
public static class DrivenCar
{
    public static void Follow(PlayerVehicle car)
    {
        if (smoothControl.Instance is { } steering) steering.carController = car;
        if (UIManager.instance?.HUD?.GetComponent<NavigationHud>() is { } map) map.target = car.Transform;
        if (Engine.EngineObject.FindObjectOfType<WorldMarkers>(true) is { } markers) markers.from = car.Transform;
    }
}
