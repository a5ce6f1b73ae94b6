using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>Runs the engine in a native window until it is closed or the game quits.</summary>
public static class WindowHost
{
    /// <summary>
    /// Opens the window, drives engine frames with the real clock (fixed steps and interpolation
    /// happen inside the frame), and on close tells the game it quits, which commits the store.
    /// </summary>
    public static int Run(Engine engine, WindowOptions? options = null, Action<DesktopSystem>? onStart = null)
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("No display: set DISPLAY (or run under xvfb-run) to open the game window.");
            engine.Quit();
            return 2;
        }
        DesktopWindow window;
        try { window = DesktopWindow.Open(options); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            engine.Quit();
            return 2;
        }
        var system = window.Attach(engine);
        var placement = new WindowKeeper(window, engine, Path.Combine(engine.DataFolder, WindowPlacement.FileName));
        placement.Restore();
        onStart?.Invoke(system);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int target = int.MinValue;
        try
        {
            while (!window.CloseRequested && !engine.QuitRequested)
            {
                // The game's frame-rate setting caps the loop (0 or less: as fast as vsync allows).
                if (engine.Application.TargetFrameRate != target)
                {
                    target = engine.Application.TargetFrameRate;
                    Rl.SetTargetFPS(Math.Max(0, target));
                }
                // A window without the focus, or minimised, is the desktop's app in the background:
                // the game pauses (and commits the store) until the player comes back to it.
                engine.ApplicationPause.InBackground = !Rl.IsWindowFocused() || Rl.IsWindowMinimized();
                placement.Track();
                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - last);
                last = now;
                engine.Frame(dt);
            }
        }
        finally
        {
            placement.Save();
            engine.Quit();
            window.Dispose();
        }
        return 0;
    }
}
