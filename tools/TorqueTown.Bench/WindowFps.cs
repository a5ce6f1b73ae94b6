using System.Diagnostics;
using TorqueTown.Engine;

namespace TorqueTown.Bench;

/// <summary>
/// Frames a second in the real window, each frame stepped by the real time since the one before,
/// as the window's own loop steps the game.
/// </summary>
public static class WindowFps
{
    /// <summary>Frames a second of real time over that many seconds, or until the condition holds.</summary>
    public static double Over(EngineHost host, double seconds, Func<bool>? until = null)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        double last = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !(until?.Invoke() ?? false))
        {
            double now = sw.Elapsed.TotalSeconds;
            host.Engine.Frame((float)(now - last));
            last = now;
            frames++;
        }
        return frames / sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Frames a second at each quality level. The levels take turns in half-second slices over eight
    /// rounds, so a busy moment of this shared machine weighs on each alike; a few frames after each
    /// switch are not counted (a level makes or frees its buffers). warmFrames are run at each level
    /// once before the rounds. Ends back at the level it found, one frame drawn there.
    /// </summary>
    public static double[] ByQualityLevel(EngineHost host, int[] levels, int warmFrames = 0)
    {
        var app = host.Engine.Application;
        int found = app.QualityLevel;
        var seconds = new double[levels.Length];
        var frames = new int[levels.Length];
        var clock = Stopwatch.StartNew();
        double last = 0;
        void Frame()
        {
            double now = clock.Elapsed.TotalSeconds;
            host.Engine.Frame((float)(now - last));
            last = now;
        }
        if (warmFrames > 0)
            for (int i = 0; i < levels.Length; i++)
            {
                app.SetQualityLevel(levels[i]);
                for (int k = 0; k < warmFrames; k++) Frame();
            }
        for (int round = 0; round < 8; round++)
            for (int i = 0; i < levels.Length; i++)
            {
                app.SetQualityLevel(levels[i]);
                for (int k = 0; k < 5; k++) Frame();
                var slice = Stopwatch.StartNew();
                while (slice.Elapsed.TotalSeconds < 0.5)
                {
                    Frame();
                    frames[i]++;
                }
                seconds[i] += slice.Elapsed.TotalSeconds;
            }
        app.SetQualityLevel(found);
        Frame();
        var fps = new double[levels.Length];
        for (int i = 0; i < levels.Length; i++) fps[i] = frames[i] / seconds[i];
        return fps;
    }
}
