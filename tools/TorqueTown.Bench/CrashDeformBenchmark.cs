using System.Diagnostics;
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Crash.Vehicles;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Bench;

/// <summary>
/// One dent of a crash car: a head-on hit at 60 km/h with four contact points across its nose,
/// tested and pressed into every deformable mesh (body, trim and dress), normals and bounds redone.
/// The heaviest car's meshes are measured; the figure is milliseconds per hit.
/// </summary>
public sealed class CrashDeformBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        GameLayers.Register(host.Engine.Layers);
        CrashContent.Register(host.Engine);
        var car = CrashCarFactory.Build(CrashCarCatalog.Brick, Vector3.Zero);
        car.isControllable = false;
        var wall = new GameObject("Wall");
        var wallCollider = wall.AddComponent<BoxCollider>();
        host.Step();
        var own = car.GetComponent<BoxCollider>()!;
        var d = CrashCarCatalog.Brick.Shape;
        float front = d.Length / 2f;
        var points = new ContactPoint[4];
        for (int i = 0; i < points.Length; i++)
            points[i] = new ContactPoint(new Vector3(-0.75f + i * 0.5f, d.Clearance + 0.35f + (i % 2) * 0.25f, front), -Vector3.UnitZ, own, wallCollider, -0.01f);
        var hit = new Collision(own, wallCollider, points, new Vector3(0f, 0f, -16.7f), Vector3.Zero);
        int vertices = car.deformableMeshFilters.Sum(f => f.Mesh!.VertexCount);
        for (int i = 0; i < 20; i++) car.Deform(hit);
        const int hits = 200;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < hits; i++) car.Deform(hit);
        report("crash_deform_ms_per_hit", sw.Elapsed.TotalMilliseconds / hits, "ms");
        Console.Error.WriteLine($"  {vertices} vertices in {car.deformableMeshFilters.Length} deformable meshes, {points.Length} contact points a hit");
    }
}
