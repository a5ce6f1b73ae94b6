using System.Diagnostics;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Bench;

/// <summary>
/// Frames per second of the real window at 1280x720 without vsync: the showcase scene, 5,000 cubes
/// merged as static geometry, and the same cubes drawn one by one for comparison. Needs a display
/// (run under xvfb-run); without one it prints no figures and says why on stderr.
/// </summary>
public sealed class RenderBenchmarks : IBenchmark
{
    private const float MeasureSeconds = 3f;

    public void Run(Action<string, double, string> report)
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("RenderBenchmarks: no display (set DISPLAY or run under xvfb-run); render figures skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            report("render_fps_showcase", Measure(window, () => ShowcaseScene.Build()), "fps");
            report("render_fps_5000_static_cubes", Measure(window, () => Cubes(isStatic: true)), "fps");
            report("render_fps_5000_dynamic_cubes", Measure(window, () => Cubes(isStatic: false)), "fps");
            report("static_rebuild_ms_5000_cubes", MeasureRebuild(window), "ms");
        }
        finally
        {
            window.Dispose();
        }
    }

    private static double Measure(DesktopWindow window, Action build)
    {
        using var host = new EngineHost();
        var system = window.Attach(host.Engine);
        build();
        host.Step(60);
        double fps = WindowFps.Over(host, MeasureSeconds);
        Console.Error.WriteLine($"  {system.DrawCalls} draw calls, {system.Triangles} triangles, {system.StaticBatchCount} static batches at {window.Width}x{window.Height}");
        return fps;
    }

    /// <summary>Extra frame time when one static cube is hidden and the merged geometry is rebuilt.</summary>
    private static double MeasureRebuild(DesktopWindow window)
    {
        using var host = new EngineHost();
        var system = window.Attach(host.Engine);
        Cubes(isStatic: true);
        host.Step(30);
        var cube = host.Engine.Scenes.ActiveScene.RootObjects.First(g => g.Name == "Cube");
        double plain = 0, rebuild = 0;
        const int rounds = 10;
        for (int i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Step();
            plain += sw.Elapsed.TotalMilliseconds;
            cube.SetActive(i % 2 == 1);
            sw.Restart();
            host.Step();
            rebuild += sw.Elapsed.TotalMilliseconds;
        }
        return Math.Max(0, (rebuild - plain) / rounds);
    }

    /// <summary>A 100 x 50 grid of coloured cubes on a ground (a town's worth of boxes), seen from above at an angle so all of them are in view.</summary>
    private static void Cubes(bool isStatic)
    {
        var cam = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FarClipPlane = 1000f;
        cam.Transform.Position = new Vector3(0f, 120f, -150f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 10f));
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathEx.Euler(50f, 30f, 0f);
        var lit = new Material("Lit");
        Primitives.CreateObject("Ground", Primitives.Plane(400f, 300f, 4, new Color(0.35f, 0.6f, 0.3f)), lit, isStatic: true);
        var rnd = new Random(3);
        var meshes = new Mesh[8];
        for (int i = 0; i < meshes.Length; i++)
            meshes[i] = Primitives.Cube(1.5f, new Color(0.3f + 0.7f * (float)rnd.NextDouble(), 0.3f + 0.7f * (float)rnd.NextDouble(), 0.3f + 0.7f * (float)rnd.NextDouble()));
        for (int x = 0; x < 100; x++)
            for (int z = 0; z < 50; z++)
            {
                var go = Primitives.CreateObject("Cube", meshes[(x * 7 + z * 3) % meshes.Length], lit, isStatic);
                go.Transform.Position = new Vector3(-148.5f + x * 3f, 0.75f, -60f + z * 3f);
            }
    }
}
