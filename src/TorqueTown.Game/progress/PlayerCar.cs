using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Progress;

/// <summary>
/// What the game does to the player's car, through the vehicle package's registry. With no car in
/// the scene every call is skipped, as a missing optional reference is.
/// </summary>
public static class PlayerCar
{
    /// <summary>Linear drag that holds a car still, and the drag it drives with.</summary>
    public const float HoldDrag = 10f, DriveDrag = 0.01f;

    public static PlayerVehicle? Active => VehicleRegistry.ActivePlayerVehicle;

    public static void SetCanControl(bool on)
    {
        if (Active is { } c) c.CanControl = on;
    }

    public static void SetCameraMode(int mode) => VehicleRegistry.ActivePlayerCamera?.SetCameraMode(mode);

    public static void Respawn() => Active?.Respawn();

    /// <summary>Takes the car out of the world, puts it at a place and brings it back, at rest.</summary>
    public static void PlaceAt(PlayerVehicle car, Vector3 position, Quaternion rotation)
    {
        car.GameObject.SetActive(false);
        car.Transport(position, rotation);
        car.GameObject.SetActive(true);
    }

    /// <summary>Hands control back: no override, normal drag, player input on.</summary>
    public static void ReturnControl(PlayerVehicle? car)
    {
        if (car is null) return;
        car.DisableOverrideInputs();
        if (car.Rigidbody is { } rb) rb.Drag = DriveDrag;
        car.CanControl = true;
    }
}
