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
using TorqueTown.Scenes.Garage;
using TorqueTown.Garage;
using TorqueTown.Engine.UI;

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
    private readonly GarageFile garageFile;
    private readonly RacesFile racesFile;
    private bool arriveAtCheckpoint;

    public GameplayScene(WorldLayout layout, MissionsFile missions, GarageFile garage, RacesFile races)
    {
        this.layout = layout;
        missionsFile = missions;
        garageFile = garage;
        racesFile = races;
    }

    /// <summary>Where the maker's other apps are listed, for the pause screen's panels (none: no panels).</summary>
    public CrossPromo.MoreAppsSettings? MoreApps { get; init; }

    /// <summary>The next build puts the car at the current checkpoint instead of the start (coming from the showroom).</summary>
    public void ArriveAtCheckpointNext() => arriveAtCheckpoint = true;

    /// <summary>Where the garage hall stands: beyond the world's edge, out of sight and reach of the world.</summary>
    public static Vector3 HallOrigin(WorldLayout layout) => new(0f, 0f, layout.HalfSize + 400f);

    /// <summary>Every mission on offer shows on the minimap and as a floating icon over its beacon, in its category's look; the running mission's goal likewise.</summary>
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
        // While a mission runs its goal takes the beacons' place, in the same look.
        foreach (var (level, mark) in missions.Goals)
        {
            int c = (int)level.mode;
            map.Track(mark, MissionLook.Colour(c), icons[c]);
            markers.Track(mark, MissionLook.Colour(c), icons[c]);
        }
    }

    /// <summary>
    /// Hangs the world's screens under the Gameplay object (the fade moves to a canvas of its own, over the
    /// garage too), puts the garage zone at the garage building, and
    /// the try-a-car offer on the driving screen.
    /// </summary>
    private void GarageWorld(WorldBuilder world, GameplayHud.Parts hud, GarageBuilder.Parts garage, GameObject gameplay)
    {
        var overlay = UiFactory.Canvas("OverlayCanvas", 30);
        if (hud.Ui.fadeImage is { } fade) fade.Transform.SetParent(overlay.Transform, false);
        hud.Canvas.Transform.SetParent(gameplay.Transform, false);
        if (hud.Ui.controls is { } touch) touch.Transform.SetParent(gameplay.Transform, false);
        if (EngineObject.FindObjectOfType<Platform.WorldMarkers>(true) is { } markers) markers.Transform.SetParent(gameplay.Transform, false);

        var zone = GarageZoneBuilder.Build(layout, garage, gameplay, hud.Root.Transform, hud.Ui, hud.Game);
        // The garage is on the minimap during free driving (on its rim when far), so a player can find the way back.
        var mark = new GameObject("Garage Map Mark");
        mark.Transform.SetParent(zone.Transform, false);
        zone.GameObject.AddComponent<GarageMapMark>().mark = mark;
        hud.Navigation.Track(mark.Transform, Art.GarageIcon.Colour, Art.GarageIcon.Pictogram());
        var offer = TryACarPanel.Build(hud.Root.Transform, garage.Menu);
        var schedule = garage.Menu.GameObject.AddComponent<TryACarSchedule>();
        schedule.offer = offer;
        schedule.garage = zone;
        schedule.every = garageFile.TryACarEverySeconds;
        zone.GameObject.AddComponent<GarageCheckAfterMissions>().zone = zone;
    }

    /// <summary>
    /// The input settings and on-screen controls of the races that lend the player a kit vehicle
    /// (shown while one is on loan). Escape and the pad's Start already pause the whole game here,
    /// and R and Back put a car back on the road: the kit's keys follow suit.
    /// </summary>
    private static void KitVehicleControls(Transform parent, TouchDriveControls? carControls)
    {
        var settings = new GameObject("Input Manager");
        settings.Transform.SetParent(parent, false);
        var input = settings.AddComponent<Kestrel.InputManager>();
        input.keyboardInput.pauseKey = Engine.Input.KeyCode.None;
        input.keyboardInput.respawnKey = Engine.Input.KeyCode.R;
        input.xboxControllerInput.pauseButton = "";
        input.xboxControllerInput.respawnButton = "Back";
        // The race cameras take the world's camera key (C, the pad's Y); B looks back, Q and E to the sides.
        input.keyboardInput.switchCamera = Engine.Input.KeyCode.C;
        input.keyboardInput.cameraLookBACK = Engine.Input.KeyCode.B;
        input.xboxControllerInput.switchCamera = "Y";
        RaceSound(parent);
        var controls = Kestrel.KitTouchControls.Build(sortingOrder: 5);
        controls.Transform.SetParent(parent, false);
        // The kit's camera and reset buttons stand where the car's do, clear of the rest of the screen, and look the same.
        if (carControls is { } car)
        {
            Match(controls.AnyButtonFor(Kestrel.UIButton.ButtonAction.SwitchCamera), car.CameraButton);
            Match(controls.AnyButtonFor(Kestrel.UIButton.ButtonAction.Respawn), car.RespawnButton);
        }
        controls.GameObject.SetActive(false);
    }

    /// <summary>
    /// The sound manager: the three pieces of music on the road and in the races, the countdown
    /// and start, the named sounds, and the stored master volume over everything.
    /// </summary>
    private static void RaceSound(Transform parent)
    {
        var go = new GameObject("Sound Manager");
        go.Transform.SetParent(parent, false);
        var sound = go.AddComponent<Kestrel.SoundManager>();
        sound.musicStart = Kestrel.MusicStart.Immediate;
        sound.playMode = Kestrel.PlayMode.Order;
        sound.backgroundMusic.AddRange(Art.MusicLoops.Playlist);
        sound.defaultSounds.countdownSound = Art.Sounds.CountdownBeep;
        sound.defaultSounds.startRaceSound = Art.Sounds.RaceStart;
        sound.additionalGameSounds.Add(new Kestrel.AdditionalGameSounds { soundName = "NOSCollection", sound = Art.Sounds.Nitro });
        sound.additionalGameSounds.Add(new Kestrel.AdditionalGameSounds { soundName = "Button", sound = Art.InterfaceSounds.Click });
    }

    private static void Match(Kestrel.UIButton? kit, Engine.UI.Button? like)
    {
        if (kit?.Button is not { } b || like is null) return;
        var from = like.RectTransform;
        b.RectTransform.Set(from.AnchorMin, from.AnchorMax, from.Pivot, from.AnchoredPosition, from.SizeDelta);
        // And look like them: the pads' see-through white is lost over the sky beside the track.
        if (b.TargetGraphic is { } g && like.TargetGraphic is { } look) g.Color = look.Color;
    }

    public IEnumerable<float> Build(Scene scene)
    {
        var world = new WorldBuilder(layout, missionsFile);
        foreach (var p in world.Build()) yield return p;
        var missions = new MissionsBuilder(missionsFile, world, racesFile);
        missions.Build();
        // Respawning puts the car on the nearest road's centre line; routes follow the same roads.
        var roads = world.Root.AddComponent<RoadNetwork>();
        roads.Shape = world.Shape;

        var start = world.Sites[WorldBuilder.PlayerStartSite];
        var (at, facing) = (start.Position, start.Rotation);
        // The checkpoint manager reads the stored checkpoint when it wakes, after the build: read it here the same way.
        var checkpoints = missions.Checkpoints.checkpoints;
        if (arriveAtCheckpoint && checkpoints.Length > 0
            && checkpoints[StoredValues.GetIndex(PrefKeys.CurrentCheckpoint, checkpoints.Length)].respawnPoint is { } respawn)
            (at, facing) = (respawn.Position, respawn.Rotation);
        arriveAtCheckpoint = false;
        // The garage cars are the world's cars: the one driven off with last is switched on at the start.
        int driven = StoredValues.GetIndex(PrefKeys.CurrentVehicle, garageFile.Vehicles.Count);
        var garage = new GarageBuilder(garageFile, HallOrigin(layout)).Build(at, facing, driven);
        var car = garage.Menu.menuVehicles[driven].vehicle!;

        // The world's own view and screens, hidden together while the garage is shown.
        var gameplay = new GameObject("Gameplay");
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.SetParent(gameplay.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1400f;
        camGo.AddComponent<AudioListener>();
        // It follows whichever car is switched on: the garage and the try-a-car offer change it.
        camGo.AddComponent<VehicleCamera>();
        camGo.AddComponent<QualityDrawDistance>().view = cam;
        camGo.Transform.Position = at + new Vector3(0f, 3f, -7f);
        yield return 0.93f;

        var hud = GameplayHud.Build();
        DamageHud.Build(hud);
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
        CrashYardBuilder.Build(layout, hud.Ui, hud.Root.Transform, hud.Navigation);
        Kestrel.RaceHud.Build(gameplay.Transform);
        KitVehicleControls(gameplay.Transform, hud.Ui.controls?.GetComponent<TouchDriveControls>());
        new StuntsBuilder(world.Shape).Build(world.Root.Transform, hud.Root.Transform);
        Platform.Desktop.KeyHints.Build(hud.Canvas.Transform);
        var pause = Platform.Desktop.PauseMenu.Build();
        Garage.PauseSettingsPage.Build(pause);
        if (MoreApps is not null) Scenes.MoreApps.MoreAppsUi.Build(pause, MoreApps);
        GarageWorld(world, hud, garage, gameplay);
        yield return 1f;
    }
}
