using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;

namespace TorqueTown.App;

public static class Program
{
    public static int Main()
    {
        var data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "TorqueTown");
        var engine = new TorqueTown.Engine.Engine(data, EngineHost.DefaultContentFolder());
        engine.Logger.Console = true;
        Log.Info($"{TorqueTown.GameInfo.Title}: data in {data}");
        // Until the open world is wired in, the window opens on the driving test ground.
        TorqueTown.Platform.Vehicle.DrivingTestGround.Build();
        return WindowHost.Run(engine, new WindowOptions { Title = TorqueTown.GameInfo.Title });
    }
}
