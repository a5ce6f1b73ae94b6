using System.Numerics;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Engine.Tests.Physics;

using Physics = TorqueTown.Engine.Physics.Physics;

/// <summary>
/// Rays look the static world up in its ground columns rather than the broad-phase tree: they must
/// find the same nearest hit as the tree, also once the static world has changed since it was binned.
/// </summary>
public class RayGridTests
{
    /// <summary>Hills of triangles, crates and posts at odd angles, a wide slab, bodies and a trigger.</summary>
    private static List<Transform> Scenery(PhysicsWorld world, Random rnd)
    {
        var crates = new List<Transform>();
        const int cells = 40;
        const float cell = 3f;
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = x * cell - 60f, pz = z * cell - 60f;
                verts[z * (cells + 1) + x] = new Vector3(px, 2f * MathF.Sin(px * 0.15f) * MathF.Cos(pz * 0.11f), pz);
            }
        var idx = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        new GameObject("Hills").AddComponent<MeshCollider>().SetMesh(verts, idx.ToArray());
        world.Ground(top: -3f, size: 1000f); // wider than the columns a shape may be binned into
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject($"Crate {i}");
            go.Transform.Position = new Vector3(rnd.NextSingle() * 110f - 55f, rnd.NextSingle() * 4f, rnd.NextSingle() * 110f - 55f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rnd.NextSingle() * 6f, rnd.NextSingle(), rnd.NextSingle());
            go.AddComponent<BoxCollider>().Size = new Vector3(0.3f + rnd.NextSingle() * 3f, 0.3f + rnd.NextSingle() * 5f, 0.3f + rnd.NextSingle() * 3f);
            crates.Add(go.Transform);
        }
        for (int i = 0; i < 12; i++)
        {
            var rb = world.Box(new Vector3(rnd.NextSingle() * 80f - 40f, 6f, rnd.NextSingle() * 80f - 40f), name: $"Body {i}");
            rb.UseGravity = false;
        }
        // A body whose parts reach far from its centre: a long boom on a post, turned.
        var crane = world.Box(new Vector3(-12f, 5f, 9f), name: "Crane");
        crane.UseGravity = false;
        crane.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        var boom = new GameObject("Boom");
        boom.Transform.Parent = crane.Transform;
        boom.Transform.LocalPosition = new Vector3(0f, 1f, 6f);
        boom.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 9f);
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(5f, 2f, -5f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(8f, 4f, 8f);
        trigger.IsTrigger = true;
        return crates;
    }

    /// <summary>Casts the same random rays through the columns and through the tree; every answer must agree.</summary>
    private static void AgreesWithTheTree(PhysicsWorld world, Random rnd, int rays, string when)
    {
        var sys = world.System;
        int hits = 0;
        for (int k = 0; k < rays; k++)
        {
            var from = new Vector3(rnd.NextSingle() * 140f - 70f, rnd.NextSingle() * 12f - 2f, rnd.NextSingle() * 140f - 70f);
            var dir = new Vector3(rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1.4f, rnd.NextSingle() * 2f - 1f);
            if (k % 7 == 0) dir = -Vector3.UnitY;                              // a wheel's ray
            if (k % 7 == 1) dir = new Vector3(dir.X, 0f, dir.Z);             // a driver's look along the ground
            float length = k % 11 == 0 ? float.PositiveInfinity : rnd.NextSingle() * 80f;
            var triggers = k % 2 == 0 ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;

            sys.RaysWalkTheTree = true;
            bool expected = sys.Raycast(from, dir, out var want, length, triggers: triggers);
            sys.RaysWalkTheTree = false;
            bool got = sys.Raycast(from, dir, out var hit, length, triggers: triggers);

            string ray = $"{when}: ray {k} from {from} along {dir} for {length} m";
            Assert.True(expected == got, $"{ray}: the tree says {(expected ? want.Collider.Name : "no hit")}, the columns {(got ? hit.Collider.Name : "no hit")}");
            if (!got) continue;
            hits++;
            Assert.True(MathF.Abs(want.Distance - hit.Distance) < 1e-4f, $"{ray}: {want.Distance} m by the tree, {hit.Distance} m by the columns");
            Assert.True(want.Collider == hit.Collider, $"{ray}: the tree hit {want.Collider.Name}, the columns {hit.Collider.Name}");
            Assert.True(Vector3.Distance(want.Normal, hit.Normal) < 1e-4f, $"{ray}: normals {want.Normal} and {hit.Normal}");
        }
        // Most rays should meet something, or the comparison shows little.
        Assert.True(hits > rays / 2, $"{when}: only {hits} of {rays} rays hit anything");
    }

    [Fact]
    public void Rays_through_the_columns_find_the_nearest_hit_the_tree_finds()
    {
        using var world = new PhysicsWorld();
        var rnd = new Random(17);
        Scenery(world, rnd);
        world.Steps(1);
        AgreesWithTheTree(world, rnd, 4000, "as built");
        Assert.Equal(1, world.System.RayGrid.Builds);
    }

    [Fact]
    public void Statics_moved_added_or_removed_after_binning_are_hit_where_they_are_now()
    {
        using var world = new PhysicsWorld();
        var rnd = new Random(23);
        var crates = Scenery(world, rnd);
        world.Steps(1);
        var down = -Vector3.UnitY;
        Assert.True(Physics.Raycast(new Vector3(0f, 30f, 0f), down, 100f)); // bins the world
        var grid = world.System.RayGrid;
        Assert.Equal(1, grid.Builds);

        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(30f, 15f, 30f);
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        world.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(30f, 30f, 30f), down, out var hit, 100f));
        Assert.Equal("Post", hit.Collider.Name);

        post.Transform.Position = new Vector3(-30f, 15f, -20f);
        world.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(30f, 30f, 30f), down, out hit, 100f));
        Assert.NotEqual("Post", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(-30f, 30f, -20f), down, out hit, 100f));
        Assert.Equal("Post", hit.Collider.Name);

        EngineObject.Destroy(post);
        world.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(-30f, 30f, -20f), down, out hit, 100f));
        Assert.NotEqual("Post", hit.Collider.Name);
        Assert.Equal(1, grid.Builds);
        AgreesWithTheTree(world, rnd, 1000, "after one post came, moved and went");

        // Many statics moving at once send the world to be binned again.
        foreach (var t in crates) t.Position += new Vector3(7f, 0.5f, -3f);
        world.Steps(1);
        AgreesWithTheTree(world, rnd, 2000, "after every crate moved");
        Assert.Equal(2, grid.Builds);

        // Many going at once (a scene unloaded) let go of the binning at once, and the next ray bins again.
        foreach (var t in crates) EngineObject.Destroy(t.GameObject);
        world.Steps(1);
        Assert.Equal(0, grid.BinnedCount);
        AgreesWithTheTree(world, rnd, 1000, "after every crate went");
        Assert.Equal(3, grid.Builds);
    }
}
