using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Stunts;

namespace TorqueTown.Game.Tests.Stunts;

/// <summary>
/// The real open world and car with every alert recorded as it is shown, and the moves a stunt test
/// needs: a car launched from the road, a car driven up to speed, a slide with the handbrake.
/// </summary>
public sealed class StuntWorld : IDisposable
{
    public readonly MissionWorld World = new();
    public readonly List<Alert> Alerts = new();

    public sealed record Alert(float Time, string Template, string Title, string Text, Sprite? Picture);

    public static readonly VehicleInputs Coast = new(0f, 0f, 0f, 0f, 0f);

    public StuntWorld()
    {
        NotificationDisplay.Instance!.Shown += (template, title, text, picture) => Alerts.Add(new Alert(Time.GameTime, template, title, text, picture));
    }

    public EngineHost Host => World.Host;
    public PlayerVehicle Car => World.Car;
    public JumpManager Jumps => EngineObject.FindObjectOfType<JumpManager>()!;
    public DriftManager Drift => EngineObject.FindObjectOfType<DriftManager>()!;
    public SkidMarkMesh Marks => EngineObject.FindObjectOfType<SkidMarkMesh>()!;

    /// <summary>Puts the car at rest on the road at a point, facing along a heading (degrees about up), and lets it settle.</summary>
    public void Park(Vector3 at, float heading)
    {
        World.Put(at + Vector3.UnitY * 0.3f, MathEx.Euler(0f, heading, 0f));
        Host.RunFor(1f);
        Alerts.Clear();
    }

    /// <summary>Throws the car up and along its heading from where it stands, nobody at the controls.</summary>
    public void Launch(float up, float along)
    {
        Car.OverrideInputs(Coast);
        Car.Rigidbody.Velocity = Vector3.UnitY * up + Car.Transform.Forward * along;
    }

    /// <summary>Full throttle until the car passes a speed (km/h).</summary>
    public void DriveUpTo(float kmh)
    {
        Car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
        Host.RunUntil(() => Car.Speed >= kmh, $"the car reaches {kmh} km/h", 30f);
    }

    /// <summary>Handbrake and full lock, off the throttle: the tail steps out.</summary>
    public void PullHandbrake(float steer = 1f) => Car.OverrideInputs(new VehicleInputs(0.3f, 0f, steer, 1f, 0f));

    public void Dispose() => World.Dispose();
}
