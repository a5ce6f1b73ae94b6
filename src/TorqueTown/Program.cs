using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Platform;
using TorqueTown.Scenes;

namespace TorqueTown.App;

public static class Program
{
    public static int Main()
    {
        var data = EngineHost.UserDataFolder();
        var engine = new TorqueTown.Engine.Engine(data, EngineHost.DefaultContentFolder());
        engine.Logger.Console = true;
        Log.Info($"{TorqueTown.GameInfo.Title}: data in {data}");
        try
        {
            BuildList.Register(engine);
        }
        catch (ContentException e)
        {
            // The game cannot start on broken content; say exactly which file and entry.
            Console.Error.WriteLine($"Torque Town cannot start: content file {e.File}, entry {e.Entry}: {e.Problem}");
            Log.Error($"Start-up stopped: {e.Message}");
            engine.Quit();
            return 3;
        }
        SceneManager.LoadScene(0);
        return WindowHost.Run(engine, new WindowOptions { Title = TorqueTown.GameInfo.Title });
    }
}
