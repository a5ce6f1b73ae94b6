using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>A headless engine with a wide flat field and kit motorbikes to ride on it.</summary>
public sealed class MotorbikeRig : IDisposable
{
    public readonly EngineHost Host = new(game: GameInfo.Identity);
    public readonly MotorbikeModels Models = new();

    public MotorbikeRig(bool ground = true)
    {
        GameLayers.Register(Host.Engine.Layers);
        if (ground) KitCarRig.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 20000f));
    }

    public Motorbike_Controller Spawn(MotorbikeDesign design, Vector3 at, float yaw = 0f) =>
        MotorbikeFactory.Build(design, Models, at, MathEx.Euler(0f, yaw, 0f));

    /// <summary>Speed in km/h.</summary>
    public static float Kmh(Motorbike_Controller bike) => bike.Body!.Velocity.Length() * 3.6f;

    /// <summary>Rides with the throttle open until a speed (km/h), steering straight.</summary>
    public void RideUpTo(Motorbike_Controller bike, float kmh, float timeout = 30f)
    {
        bike.motorInput = 1f;
        bike.brakeInput = 0f;
        Host.RunUntil(() => Kmh(bike) >= kmh, $"{bike.Name} reaches {kmh} km/h", timeout);
    }

    public void Dispose() => Host.Dispose();
}
