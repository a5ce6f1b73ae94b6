using TorqueTown.World;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Art;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.Scenes.OpenWorld;

namespace TorqueTown.Scenes;

/// <summary>
/// The open world: the town, the country, the lake, the ramps, the circuit and the interface, built
/// from the layout and missions read and checked at start-up.
/// </summary>
public sealed class GameplayScene
{
    public const string Name = "Gameplay";

    private readonly WorldLayout layout;
    private readonly MissionsFile missionsFile;

    public GameplayScene(WorldLayout layout, MissionsFile missions)
    {
        this.layout = layout;
        missionsFile = missions;
    }

    /// <summary>The car chosen in the garage ("Current Vehicle"), or the first when the index is out of range.</summary>
    public static PlayerVehicle SpawnPlayerCar(Vector3 position, Quaternion rotation)
    {
        var all = CarCatalog.All;
        var design = all[StoredValues.GetIndex(PrefKeys.CurrentVehicle, all.Count)];
        return VehicleFactory.Build(design, position, rotation);
    }

    /// <summary>Every mission on offer shows on the minimap and as a floating icon over its beacon, in its category's look.</summary>
    private static void TrackMissions(MissionsBuilder missions, Platform.NavigationHud map, PlayerVehicle car)
    {
        var markers = Platform.WorldMarkers.Build();
        markers.from = car.Transform;
        var icons = new Texture2D[MissionLook.CategoryCount];
        for (int c = 0; c < icons.Length; c++) icons[c] = MissionLook.Icon(c);
        foreach (var level in missions.AllLevels)
        {
            if (level.mission is null) continue;
            int c = (int)level.mode;
            map.Track(level.mission.Transform, MissionLook.Colour(c), icons[c]);
            markers.Track(level.mission.Transform, MissionLook.Colour(c), icons[c]);
        }
    }

    public IEnumerable<float> Build(Scene scene)
    {
        var world = new WorldBuilder(layout, missionsFile);
        foreach (var p in world.Build()) yield return p;
        var missions = new MissionsBuilder(missionsFile, world);
        missions.Build();
        // Respawning puts the car on the nearest road's centre line; routes follow the same roads.
        var roads = world.Root.AddComponent<RoadNetwork>();
        roads.Shape = world.Shape;

        var start = world.Sites[WorldBuilder.PlayerStartSite];
        var car = SpawnPlayerCar(start.Position, start.Rotation);
        Platform.CarAudio.Attach(car);

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1400f;
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<VehicleCamera>().Target = car;
        camGo.Transform.Position = start.Position + new Vector3(0f, 3f, -7f);
        yield return 0.93f;

        var hud = GameplayHud.Build();
        hud.Navigation.target = car.Transform;
        hud.Game.levelsManager = missions.Levels;
        hud.Game.checkpointsManager = missions.Checkpoints;
        var route = new GameObject("Route Line");
        hud.Game.pathDraw = route.AddComponent<NavmeshPathDraw>();
        hud.Game.pathDraw.roads = new Platform.RoadGraph(world.Shape.Roads.Select(r => (r.Points, r.Closed)));
        var popup = new GameObject("InGamePopup").AddComponent<InGamePopup>();
        popup.GarageButton = hud.Ui.GarageButton;
        new GameObject("Steering").AddComponent<smoothControl>();
        new GameObject("Driving Keys").AddComponent<Platform.DrivingKeys>();
        TrackMissions(missions, hud.Navigation, car);
        Platform.Desktop.KeyHints.Build(hud.Canvas.Transform);
        Platform.Desktop.PauseMenu.Build();
        yield return 1f;
    }
}
