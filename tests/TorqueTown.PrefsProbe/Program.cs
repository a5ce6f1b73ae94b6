using TorqueTown.Engine;

// Usage: TorqueTown.PrefsProbe <data folder> <key> <int value> [frames]
// Sets the value, runs the given number of frames (default 1), says READY and waits to be killed.
if (args.Length < 3) return 2;
var host = new EngineHost(dataFolder: args[0]);
host.Engine.Prefs.SetInt(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
int frames = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
host.Step(frames);
Console.WriteLine("READY");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
