/*
 * Three independent benchmarks of the crash game's parts: the typed-array preferences, the skid
 * mark mesh and a driven car. Each builds its own host, runs its work through
 * Program.MeanMicroseconds for the time, and reports a figure in microseconds. The skid mark and
 * car benchmarks then repeat the work between two readings of the thread's allocation counter. The
 * preferences and car benchmarks also throw if the work did not really happen.
 */
using TorqueTown.Crash;
using TorqueTown.Engine;

namespace TorqueTown.Bench;

/// <summary>Writing and reading back an array of 10,000 ints through the typed-array encoding.</summary>
public sealed class PrefsXBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost();
        var ints = new int[10_000];
        // Runs from -40,000,000 at index 0 to 39,182,081 at index 9,999, so both signs are covered
        // without overflowing an int.
        for (int i = 0; i < ints.Length; i++) ints[i] = i * 7919 - 40_000_000;
        int check = 0;
        double us = Program.MeanMicroseconds(50, 1_000, () =>
        {
            C_PrefsX.SetIntArray("Bench Ints", ints);
            check += C_PrefsX.GetIntArray("Bench Ints").Length;
        });
        // The 50 warm-up and 1,000 timed calls each add 10,000, so 10,500,000 is expected; lengths
        // are compared, not values.
        if (check != 1_050 * ints.Length) throw new InvalidOperationException("the ints did not come back");
        report("prefsx_int_array_10k_us", us, "us");
    }
}

/// <summary>
/// The skid mark mesh in a frame of four sliding wheels with the ring full: four sections added
/// and the mesh rewritten, as a frame of the crash scene does it.
/// </summary>
public sealed class CrashSkidmarksBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost();
        var marks = EngineObject.Instantiate(TorqueTown.Art.CrashEffects.Skidmarks).GetComponent<C_Skidmarks>()!;
        // Each wheel passes back the index its last call returned, chaining its sections into one
        // strip; -1 means it has none yet.
        var lasts = new[] { -1, -1, -1, -1 };
        int frame = 0;
        void Frame()
        {
            for (int w = 0; w < 4; w++)
                lasts[w] = marks.AddSkidMark(new System.Numerics.Vector3(w * 1.5f, 0f, frame * 0.3f), System.Numerics.Vector3.UnitY, 0.7f, lasts[w]);
            marks.Rebuild();
            frame++;
        }
        // The warm-up alone lays 8,000 sections, four a frame, before timing begins.
        double us = Program.MeanMicroseconds(2_000, 5_000, Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000; i++) Frame();
        report("crash_skidmarks_update_us", us, "us");
        report("crash_skidmarks_update_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0, "bytes");
    }
}

/// <summary>A frame of the crash car on its run-up: the whole engine frame, with the pedal held.</summary>
public sealed class CrashCarFrameBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        GameLayers.Register(host.Engine.Layers);
        CrashContent.Register(host.Engine);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new System.Numerics.Vector3(0f, -0.5f, 4000f);
        // With the box centred on its object, the ground's top is at y = 0 and it reaches from z =
        // -500 to 8,500, leaving a long straight ahead of the car.
        ground.AddComponent<TorqueTown.Engine.Physics.BoxCollider>().Size = new System.Numerics.Vector3(60f, 1f, 9000f);
        var canvas = TorqueTown.Engine.UI.UiFactory.Canvas("Crash UI");
        var pedal = TorqueTown.Engine.UI.UiFactory.Button(canvas.Transform, "Gas", "GAS").GameObject.AddComponent<C_UIController>();
        new GameObject("Input").AddComponent<C_InputManager>().gas = pedal;
        var car = TorqueTown.Crash.Vehicles.CrashCarFactory.Build(TorqueTown.Crash.Vehicles.CrashCarCatalog.Brick, new System.Numerics.Vector3(0f, 0.05f, 0f));
        // One second lets the car settle from its 0.05 start height before the pedal goes down; it
        // is never released afterwards.
        host.RunFor(1f);
        pedal.OnPress(true);
        host.RunFor(2f);
        double us = Program.MeanMicroseconds(60, 600, () => host.Engine.Frame(1f / 60f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) host.Engine.Frame(1f / 60f);
        report("crash_car_frame_us", us, "us");
        report("crash_car_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0, "bytes");
        // Checked last, after about 18 seconds of throttle: a car that stood still would make the
        // figures meaningless, so the run fails.
        if (car.speed < 20f) throw new InvalidOperationException($"the car drove at only {car.speed:0} km/h");
    }
}
