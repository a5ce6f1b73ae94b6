using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;

namespace Kestrel;

/// <summary>
/// The view points every car and motorbike carries for the race's player camera, placed from its
/// shape: on the bonnet (the tank) looking ahead, in the driver's seat (first person, with a look
/// round), and low on the front bumper (by the front wheel).
/// </summary>
public static class ViewPoints
{
    public const string Bonnet = "View Bonnet", Driver = "View Driver", Bumper = "View Bumper";

    /// <summary>Adds the three view points under <paramref name="car"/>, in the order the camera steps through them.</summary>
    public static void AddTo(Transform car, CarDesign shape)
    {
        float belt = shape.BeltLine;
        float bonnetZ = shape.CabinCenterZ + shape.CabinLength / 2f + 0.35f;
        Add(car, Bonnet, new Vector3(0f, belt + 0.45f, MathF.Min(bonnetZ, shape.Length / 2f - 0.3f)), 4f, PlayerCamera.CameraMode.Fixed);
        // Left-hand drive, the eyes a little under the roof and well behind the windscreen.
        var eyes = new Vector3(-shape.Width * 0.22f, belt + shape.CabinHeight * 0.62f, shape.CabinCenterZ - 0.05f);
        Add(car, Driver, eyes, 3f, PlayerCamera.CameraMode.FirstPerson);
        RearViewMirror.AddTo(car, shape, eyes);
        Add(car, Bumper, new Vector3(0f, shape.Clearance + 0.3f, shape.Length / 2f + 0.05f), 0f, PlayerCamera.CameraMode.Fixed);
    }

    /// <summary>
    /// A motorbike's view points, on its leaning chassis so the view leans with it: over the tank
    /// looking past the bars, the rider's eyes (first person), and low by the front wheel.
    /// </summary>
    public static void AddToBike(Transform chassis, Vector3 seat, Vector3 steeringHead, Vector3 frontAxle, float wheelRadius)
    {
        Add(chassis, Bonnet, steeringHead + new Vector3(0f, 0.35f, -0.25f), 6f, PlayerCamera.CameraMode.Fixed);
        // The rider sits tucked in: eyes above the seat, a little forward of it.
        Add(chassis, Driver, seat + new Vector3(0f, 0.78f, 0.25f), 4f, PlayerCamera.CameraMode.FirstPerson);
        Add(chassis, Bumper, frontAxle + new Vector3(0.25f, wheelRadius * 0.6f, 0.1f), 0f, PlayerCamera.CameraMode.Fixed);
    }

    private static void Add(Transform car, string name, Vector3 at, float pitchDown, PlayerCamera.CameraMode mode)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(car, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathEx.Euler(pitchDown, 0f, 0f);
        go.AddComponent<ChildCameraPosition>().mode = mode;
    }
}
