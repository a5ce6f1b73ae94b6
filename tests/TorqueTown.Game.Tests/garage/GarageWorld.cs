using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Garage;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform.Vehicle;
using TorqueTown.World;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>The real open world with its garage; helpers to go in and out of the garage through its real ways.</summary>
public sealed class GarageWorld : IDisposable
{
    public readonly MissionWorld World;

    public GarageWorld(bool ads = false, string? dataFolder = null) => World = new MissionWorld(ads, dataFolder);

    public EngineHost Host => World.Host;
    public MenuManager Menu => MenuManager.Instance!;
    public garageTrigger Zone => GameManager.instance!.Garage!;
    public PlayerVehicle Car => VehicleRegistry.ActivePlayerVehicle!;
    public UIManager Ui => UIManager.instance!;

    /// <summary>Enters through the zone's fade and waits until the garage is shown and the fade has cleared.</summary>
    public void Enter()
    {
        Zone.EnterThroughFade();
        Host.RunUntil(() => Zone.IsInGarage, "the garage comes up at the fade's midpoint", 5f);
        Host.RunUntil(() => !Ui.fadeImage!.GameObject.ActiveSelf, "the fade clears over the garage", 10f);
    }

    /// <summary>Runs until the world is back after Play or exitGarage, with the fade cleared.</summary>
    public void WaitForWorld()
    {
        Host.RunUntil(() => !Zone.IsInGarage && Zone.Gameplay!.ActiveSelf, "the world comes back at the fade's midpoint", 5f);
        Host.RunUntil(() => !Ui.fadeImage!.GameObject.ActiveSelf, "the fade clears over the world", 10f);
    }

    public void Dispose() => World.Dispose();
}
