/*
 * Two headless measurements that each build their own EngineHost, warm up and time frames through
 * Program.MeanMicroseconds, then report the mean microseconds per frame.
 */
using TorqueTown.Engine;

namespace TorqueTown.Bench;

/// <summary>Cost of the preference store's end-of-frame commit with one key written per frame.</summary>
public sealed class PrefsBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost(dataFolder: null);
        int frame = 0;
        double us = Program.MeanMicroseconds(200, 10_000, () =>
        {
            // The counter rises on each call, warm-up included, so a frame never writes the value
            // the frame before it wrote.
            host.Engine.Prefs.SetInt("Currency", frame++);
            host.Engine.Frame(1f / 60f);
        });
        report("prefs_write_frame_us", us, "us");
    }
}

/// <summary>Frame loop cost for a scene of 1,000 objects with one behaviour each.</summary>
public sealed class FrameOverheadBenchmark : IBenchmark
{
    private sealed class Spinner : Behaviour
    {
        public float Speed = 30f;
        protected internal override void Update() => Transform.Rotate(0f, Speed * Time.DeltaTime, 0f);
    }

    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("Spinner " + i);
            go.AddComponent<Spinner>();
            // A grid 32 wide: i / 32 is an integer division, so object 40 stands at x 8, z 1.
            go.Transform.Position = new System.Numerics.Vector3(i % 32, 0, i / 32);
        }
        double us = Program.MeanMicroseconds(300, 5_000, () => host.Engine.Frame(1f / 60f));
        report("frame_overhead_us", us, "us");
    }
}
