using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// A race that puts the player on the racing kit's own vehicle: when the mission starts it builds
/// the vehicle on the player's grid slot with its race record, progress tracker and the player's
/// driver, parks the player's own car out of the world, points the camera at the vehicle and swaps
/// the car's on-screen controls for the kit's; at the finish the vehicle stops, and when the
/// mission is left it is taken away and the car comes back.
/// </summary>
public sealed class KitVehicleLoan : Behaviour
{
    /// <summary>Builds the vehicle at a place; set by the race's builder.</summary>
    public Func<Vector3, Quaternion, KitVehicle>? build;

    /// <summary>The vehicle on loan now, or null.</summary>
    public KitVehicle? current;

    /// <summary>The player's own car while it is parked out of the world.</summary>
    public PlayerVehicle? parkedCar;

    /// <summary>The car's on-screen controls while they are put away.</summary>
    public GameObject? hiddenCarControls;

    public const string PlayerTag = "Player";

    /// <summary>The vehicle on loan, alive.</summary>
    public KitVehicle? Current => Alive(current) ? current : null;

    /// <summary>Hands the player the race's vehicle at a place; the player's car is parked meanwhile.</summary>
    public KitVehicle? Give(Vector3 position, Quaternion rotation)
    {
        TakeBack();
        if (build is null) return null;
        var car = VehicleRegistry.ActivePlayerVehicle;
        if (car is not null)
        {
            car.CanControl = false;
            car.GameObject.SetActive(false);
            parkedCar = car;
        }
        var vehicle = build(position, rotation);
        var go = vehicle.GameObject;
        go.Tag = PlayerTag;
        go.AddComponent<Statistics>();
        go.AddComponent<ProgressTracker>();
        go.AddComponent<PlayerControl>().inputType = PlayerControl.InputTypes.Automatic;
        current = vehicle;
        if (VehicleRegistry.ActivePlayerCamera is { } cam) cam.FollowTarget = vehicle.Transform;
        if (FindObjectOfType<Speedometer>(true) is { } dial) dial.Shown = vehicle;
        // The minimap and the compass ride along too, not stay over the parked car.
        if (FindObjectOfType<NavigationHud>(true) is { } map) map.target = vehicle.Transform;
        if (VehicleRegistry.ActiveTouchControls is { } touch)
        {
            hiddenCarControls = touch.GameObject;
            hiddenCarControls.SetActive(false);
        }
        FindObjectOfType<KitTouchControls>(true)?.GameObject.SetActive(true);
        return vehicle;
    }

    /// <summary>At the finish: the vehicle stops answering the player and rolls to a halt.</summary>
    public void Stop()
    {
        if (Current is not { } v) return;
        v.controllable = false;
        if (v.GetComponent<PlayerControl>() is { } driver) driver.Enabled = false;
        v.motorInput = 0f;
        v.brakeInput = 0.3f;
    }

    /// <summary>Takes the vehicle away and brings the player's car back where it was parked.</summary>
    public void TakeBack()
    {
        if (Current is { } v)
        {
            if (VehicleRegistry.ActivePlayerCamera is { } cam && cam.FollowTarget == v.Transform) cam.FollowTarget = null;
            if (FindObjectOfType<Speedometer>(true) is { } dial && ReferenceEquals(dial.Shown, v)) dial.Shown = null;
            if (FindObjectOfType<NavigationHud>(true) is { } map && map.target == v.Transform)
                map.target = parkedCar is { } back && Alive(back) ? back.Transform : VehicleRegistry.ActivePlayerVehicle?.Transform;
            // Out of the world at once (a restart gives a new one in the same frame), gone at the frame's end.
            v.GameObject.SetActive(false);
            Destroy(v.GameObject);
        }
        current = null;
        FindObjectOfType<KitTouchControls>(true)?.GameObject.SetActive(false);
        if (parkedCar is { } car && Alive(car)) car.GameObject.SetActive(true);
        if (hiddenCarControls is { } controls && Alive(controls)) controls.SetActive(true);
        parkedCar = null;
        hiddenCarControls = null;
    }
}
