using TorqueTown.Engine;

namespace Kestrel;

/// <summary>A view point on a vehicle (on the bonnet, in the driver's seat, ...) that the player camera can look from.</summary>
public sealed class ChildCameraPosition : Behaviour
{
    public PlayerCamera.CameraMode mode = PlayerCamera.CameraMode.Fixed;
}

/// <summary>Marks the object that switches the race cameras (a button's holder); it does nothing itself.</summary>
public sealed class CameraSwitcher : Behaviour { }
