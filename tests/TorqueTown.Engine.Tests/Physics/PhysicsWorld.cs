using System.Numerics;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Engine.Tests.Physics;

using Physics = TorqueTown.Engine.Physics.Physics;

/// <summary>A headless engine with one fixed step per frame, and builders for the usual test scenery.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public const float Dt = 0.02f;

    public PhysicsWorld()
    {
        Host = new EngineHost();
        TestLayers.Register(Host.Engine.Layers);
        Host.FrameTime = Dt;
        System = PhysicsSystem.Get(Host.Engine);
    }

    public EngineHost Host { get; }
    public PhysicsSystem System { get; }
    public Engine Engine => Host.Engine;

    /// <summary>Runs whole fixed steps (one frame each).</summary>
    public void Steps(int n) => Host.Step(n, Dt);

    public void Seconds(float s) => Steps((int)MathF.Round(s / Dt));

    public int StepsTaken => System.StepCount;

    /// <summary>A static box whose top face is at the given height.</summary>
    public BoxCollider Ground(float top = 0f, float size = 400f, PhysicMaterial? material = null, Quaternion? rotation = null)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        if (rotation is { } r) go.Transform.Rotation = r;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1f, size);
        c.Material = material;
        return c;
    }

    /// <summary>A flat square of triangles at height 0, cells metres wide, wound to face up.</summary>
    public MeshCollider MeshGround(int cells, float cell, float y = 0f)
    {
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        float half = cells * cell * 0.5f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts[z * (cells + 1) + x] = new Vector3(x * cell - half, y, z * cell - half);
        var idx = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Clockwise seen from above; the two triangles share the b-c diagonal.
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        var go = new GameObject("Mesh ground");
        var mc = go.AddComponent<MeshCollider>();
        mc.SetMesh(verts, idx.ToArray());
        return mc;
    }

    public Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose() => Host.Dispose();
}
