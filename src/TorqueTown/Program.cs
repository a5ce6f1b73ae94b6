using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Scenes;

namespace TorqueTown.App;

public static class Program
{
    public static int Main()
    {
        var game = TorqueTown.GameInfo.Identity;
        var data = game.UserDataFolder();
        var engine = new TorqueTown.Engine.Engine(data, game.FindContentFolder(), game);
        engine.Logger.Console = true;
        Log.Info($"{TorqueTown.GameInfo.Title}: data in {data}");
        // The game cannot start on broken content; the refusal names the file and the entry.
        if (!BuildList.TryRegister(engine, Console.Error))
        {
            engine.Quit();
            return 3;
        }
        SceneManager.LoadScene(0);
        return WindowHost.Run(engine, new WindowOptions { Title = TorqueTown.GameInfo.Title });
    }
}
