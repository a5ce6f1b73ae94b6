using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Garage;
using TorqueTown.Platform;
using TorqueTown.Progress;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The "Garage" scene: a showroom of the same garage, for whatever asks for the garage by scene
/// name. Its play and exit buttons load the open world, where the car comes out at the current
/// checkpoint.
/// </summary>
public sealed class GarageScene
{
    public const string Name = "Garage";

    private readonly GarageFile content;
    private readonly GameplayScene world;

    public GarageScene(GarageFile content, GameplayScene world)
    {
        this.content = content;
        this.world = world;
    }

    public IEnumerable<float>? Build(Scene scene)
    {
        var builder = new GarageBuilder(content, HallOrigin);
        int shown = StoredValues.GetIndex(PrefKeys.CurrentVehicle, content.Vehicles.Count);
        var parts = builder.Build(GarageBuilder.StandPosition(HallOrigin), GarageBuilder.StandRotation, shown);
        parts.Menu.returnToWorld = () =>
        {
            world.ArriveAtCheckpointNext();
            SceneLoader.LoadScene(GameplayScene.Name);
        };
        // Escape steps back through the garage here too.
        Platform.Desktop.PauseMenu.Build();
        return null;
    }

    /// <summary>The showroom's hall stands in the middle of its own scene.</summary>
    private static readonly System.Numerics.Vector3 HallOrigin = System.Numerics.Vector3.Zero;
}
