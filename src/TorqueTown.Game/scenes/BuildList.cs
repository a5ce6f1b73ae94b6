using TorqueTown.Ads;
using TorqueTown.Engine;

namespace TorqueTown.Scenes;

/// <summary>
/// The scenes of the game in build order. Index 0 is the start scene and 1 the menu scene (the
/// advert test panel), which carry the menu banner; later indices carry the gameplay banner. The
/// garage, crash and prize-wheel scenes join the list as they are built.
/// </summary>
public static class BuildList
{
    /// <summary>
    /// Registers the scenes, or reports why the content refuses: one line naming the file, the entry
    /// and the problem, on the error writer and in the log file, and false so the game stops there.
    /// </summary>
    public static bool TryRegister(Engine.Engine engine, TextWriter errors)
    {
        try
        {
            Register(engine);
            return true;
        }
        catch (Platform.ContentException e)
        {
            string line = $"{GameInfo.Title} cannot start: {e.Message}";
            errors.WriteLine(line);
            // Into the log file only: the console has had the line already.
            bool echo = engine.Logger.Console;
            engine.Logger.Console = false;
            Log.Error(line);
            engine.Logger.Console = echo;
            return false;
        }
    }

    /// <summary>Reads the settings every scene relies on and registers the scenes. Bad content stops here, naming the file and entry.</summary>
    public static void Register(Engine.Engine engine)
    {
        GameLayers.Register(engine.Layers);
        // Every screen is laid out on 1280x720: a wide or a tall window adds room rather than
        // taking it away (a 21:9 window would otherwise leave 620 units of height, and the race's
        // left column would run into the steering pads).
        TorqueTown.Engine.UI.UiWorld.Of(engine).ExpandToReference = true;
        AdsIDS.Load();
        Platform.GameSettings.Load(engine);
        var layout = OpenWorld.WorldLayout.Load();
        var garage = TorqueTown.Garage.GarageFile.Load();
        var races = OpenWorld.RacesFile.Load(layout);
        // The crash mode's settings and vehicle list: one crash car for every garage vehicle.
        TorqueTown.Crash.CrashContent.Register(engine, garage.Vehicles.Count, garage.UnlockKeys());
        var wheel = FortuneWheel.WheelFile.Load();
        var crashTrack = Crash.CrashTrackFile.Load();
        var gameplay = new GameplayScene(layout, OpenWorld.MissionsFile.Load(layout, races), garage, races)
        {
            MoreApps = CrossPromo.MoreAppsSettings.Load(engine.ContentFolder),
        };
        // The route line's look, loaded by name like any resource.
        engine.Resources.Register("material/path_mat", () => new Engine.Rendering.Material("path_mat")
        {
            Color = new Engine.Color(0.2f, 0.85f, 1f, 0.85f), Unlit = true, Transparent = true,
        });
        engine.Scenes.Register(StartScene.Name, StartScene.Build);                         // 0
        engine.Scenes.Register(AdsTestingScene.Name, AdsTestingScene.Build);               // 1
        engine.Scenes.Register(GameplayScene.Name, gameplay.Build);                        // 2
        engine.Scenes.Register(AdsTestingScene.GameplayTestName, AdsTestingScene.BuildGameplayTest); // 3
        engine.Scenes.Register(Garage.GarageScene.Name, new Garage.GarageScene(garage, gameplay).Build); // 4
        engine.Scenes.Register(FortuneWheel.MiniGameController.SceneName, new LuckyWheel.LuckyWheelScene(wheel).Build); // 5
        engine.Scenes.Register(Crash.CarCrashScene.Name, new Crash.CarCrashScene(crashTrack).Build);          // 6
    }
}
