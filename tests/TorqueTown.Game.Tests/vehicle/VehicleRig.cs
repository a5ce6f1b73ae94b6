/*
 * Builds the small scene that vehicle tests share and owns its engine. The host is a field
 * initialiser, so it exists before the constructor creates ground and car, and disposing the rig
 * disposes the host.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Game.Tests.Vehicle;

/// <summary>A headless engine with flat ground (a long road tagged "Road") and one car on it.</summary>
public sealed class VehicleRig : IDisposable
{
    public readonly EngineHost Host = new();
    /// <summary>
    /// Stays null when spawnCar is false; such a test must assign its own car before using
    /// SpeedKmh.
    /// </summary>
    public PlayerVehicle Car = null!;

    public VehicleRig(CarDesign? design = null, bool spawnCar = true, bool road = true)
    {
        // The box is 1 m thick and centred at -0.5, which puts the driving surface at exactly y =
        // 0.
        if (road) Ground(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 20000f), "Road");
        if (spawnCar) Car = Spawn(design ?? CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
    }

    public static GameObject Ground(Vector3 center, Vector3 size, string tag = "Untagged", Quaternion? rotation = null)
    {
        var go = new GameObject("Ground") { Tag = tag };
        go.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public PlayerVehicle Spawn(CarDesign d, Vector3 at, Quaternion rotation)
    {
        var car = VehicleFactory.Build(d, at, rotation);
        return car;
    }

    /// <summary>Lets the car settle on its springs.</summary>
    public void Settle(float seconds = 2f) => Host.RunFor(seconds);

    /// <summary>
    /// Converts metres per second: 10 m/s reads as 36 km/h.
    /// </summary>
    public float SpeedKmh => Car.Velocity.Length() * 3.6f;

    public void Dispose() => Host.Dispose();
}
