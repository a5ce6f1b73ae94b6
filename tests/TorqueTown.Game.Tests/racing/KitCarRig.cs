/*
 * Gives the car tests a ready engine with registered layers, one shared set of car models and,
 * unless declined, a ground slab. Tests call Spawn to place cars, set their inputs and step Host
 * themselves; disposing the rig closes the engine.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>A headless engine with a wide flat field and kit cars to put on it.</summary>
public sealed class KitCarRig : IDisposable
{
    public readonly EngineHost Host = new(game: GameInfo.Identity);
    public readonly KitCarModels Models = new();

    public KitCarRig(bool ground = true)
    {
        GameLayers.Register(Host.Engine.Layers);
        // The top face lies at height 0 and reaches 10 km either way along Z, enough for long
        // full-throttle runs.
        if (ground) Ground(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 20000f));
    }

    public static GameObject Ground(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("Ground");
        go.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// The yaw is a turn about the vertical axis; at 0 the car faces along Z.
    /// </summary>
    public Car_Controller Spawn(KitCarDesign design, Vector3 at, float yaw = 0f) =>
        KitCarFactory.Build(design, Models, at, MathEx.Euler(0f, yaw, 0f));

    /// <summary>Speed in km/h.</summary>
    public static float Kmh(Car_Controller car) => car.Body!.Velocity.Length() * 3.6f;

    public void Dispose() => Host.Dispose();
}
