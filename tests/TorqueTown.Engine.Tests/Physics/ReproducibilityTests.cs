/*
 * Plays one scripted scene twice, a driven car and twelve falling boxes on a mesh, each time in a
 * fresh world, and requires the two recorded traces to be identical.
 */
using System.Numerics;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Engine.Tests.Physics;


/// <summary>The same inputs give the same world, step for step (replays and ghosts rely on it).</summary>
public class ReproducibilityTests
{
    private static List<Vector3> Run()
    {
        using var world = new PhysicsWorld();
        world.MeshGround(20, 3f);
        var rig = TestRig.Build(new Vector3(0f, 0.5f, -10f));
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 12; i++) boxes.Add(world.Box(new Vector3((i % 4) - 1.5f, 2f + i * 0.6f, 6f + (i % 3) * 0.3f)));
        var trace = new List<Vector3>();
        for (int step = 0; step < 300; step++)
        {
            // Inputs depend on the step number alone: drive up to step 150, coast to 220, then
            // brake, steering on a sine throughout.
            rig.Motor = step < 150 ? 600f : 0f;
            rig.Brake = step >= 220 ? TestRig.MaxBrakeTorque : 0f;
            rig.Steer = MathF.Sin(step * 0.05f) * 15f;
            world.Steps(1);
            // The car and twelve boxes give 13 samples a step, 3900 in a run.
            trace.Add(rig.Position);
            foreach (var b in boxes) trace.Add(b.Position);
        }
        return trace;
    }

    [Fact]
    public void TheSameInputsGiveTheSameWorld()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        // Equality is exact, with no tolerance, as a tiny difference can grow over later steps.
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"runs differ at sample {i}: {first[i]} against {second[i]}");
    }
}
