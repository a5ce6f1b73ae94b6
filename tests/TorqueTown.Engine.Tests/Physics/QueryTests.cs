/*
 * Checks what physics queries answer in small hand-built scenes: rays, sphere casts, overlaps and
 * layer filters, plus a fast body against a thin plate. A test opens a PhysicsWorld, or a bare
 * EngineHost for the layer table, fills it and disposes it when it ends. Most queries go through
 * the static Physics class, which takes no world argument, so a world must be open before the
 * call. Expected distances follow from the placed shapes, so moving a shape means working its
 * numbers out again.
 */
using System.Numerics;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Engine.Tests.Physics;

using Physics = TorqueTown.Engine.Physics.Physics;

/// <summary>Ray casts, sweeps, overlaps, named layers, and fast bodies against thin geometry.</summary>
public class QueryTests
{
    /// <summary>
    /// No step is run between building the scene and casting, so new colliders must be visible to
    /// queries at once.
    /// </summary>
    [Fact]
    public void ARayReportsPointNormalDistanceColliderAndBody()
    {
        using var world = new PhysicsWorld();
        var ground = world.Ground();
        var box = world.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        Assert.True(Physics.Raycast(new Vector3(0.2f, 10f, 0.1f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(box, hit.Rigidbody);
        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);
        // The crate is centred at y = 0.5 and its top lies at y = 1, so a ray falling from y = 10
        // travels 10 - 1 = 9. The miss at length 8.9 below relies on the same figure.
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0.2f, 1f, 0.1f), hit.Point);
        Assert.True(hit.Normal.Y > 0.999f);
        // A box has no triangles to number, so the index is -1; the mesh test further down expects
        // a real one.
        Assert.Equal(-1, hit.TriangleIndex);
        // Too short, pointing away, and a zero direction all miss.
        Assert.False(Physics.Raycast(new Vector3(0.2f, 10f, 0.1f), -Vector3.UnitY, 8.9f));
        Assert.False(Physics.Raycast(new Vector3(0.2f, 10f, 0.1f), Vector3.UnitY));
        Assert.False(Physics.Raycast(new Vector3(0.2f, 10f, 0.1f), Vector3.Zero));
        // A non-finite origin must come back as a plain miss, not as an exception or a false hit.
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 10f, 0.1f), -Vector3.UnitY));
        var all = Physics.RaycastAll(new Vector3(0.2f, 10f, 0.1f), -Vector3.UnitY, 100f);
        // Sequence equality checks the order too: the crate's top at 9 m comes before the ground
        // at 10 m.
        Assert.Equal(new Collider[] { box.GetComponent<BoxCollider>()!, ground }, all.Select(h => h.Collider));
    }

    [Fact]
    public void RaycastNonAlloc_GivesTheHitsOfRaycastAll_NearestFirst_AsManyAsFit()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        // Stacked out of order, so the tree's order is not the distance order.
        foreach (var y in new[] { 6f, 2f, 8f, 4f }) world.Box(new Vector3(0f, y, 0f), mass: 0f, name: $"Crate at {y}").IsKinematic = true;
        var from = new Vector3(0.1f, 20f, 0.2f);
        var all = Physics.RaycastAll(from, -Vector3.UnitY, 100f);
        // Four crates and the ground beneath them; the slight offset in x and z keeps the ray well
        // inside the crates.
        Assert.Equal(5, all.Length);

        // Larger than the number of hits, so only the first n entries are compared and the rest is
        // left out of account.
        var buffer = new RaycastHit[8];
        int n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, buffer, 100f);
        Assert.Equal(5, n);
        Assert.Equal(all.Select(h => h.Collider), buffer.Take(n).Select(h => h.Collider));
        for (int i = 1; i < n; i++) Assert.True(buffer[i - 1].Distance <= buffer[i].Distance, "nearest first");
        Assert.Equal("Crate at 8", buffer[0].Collider.Name);

        // When the hits do not fit, the nearest ones must be kept and the count is capped at the
        // buffer's length. Of the crates at 2, 4, 6 and 8 the ray from y = 20 keeps 8 and 6.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(from, -Vector3.UnitY, two, 100f));
        Assert.Equal(["Crate at 8", "Crate at 6"], two.Select(h => h.Collider.Name));
        // A miss is told by the returned count of 0, so callers must not judge by what the buffer
        // holds.
        Assert.Equal(0, Physics.RaycastNonAlloc(from, Vector3.UnitY, buffer, 100f));
        Assert.Equal(0, Physics.RaycastNonAlloc(from, Vector3.Zero, buffer, 100f));
    }

    /// <summary>
    /// Going down from y = 10 the ray meets the zone at 3, the hidden crate at 1 and the ground at
    /// 0. The casts change one filter after another, and the name of the first collider left shows
    /// which ones were skipped.
    /// </summary>
    [Fact]
    public void MasksTriggersAndTheIgnoreRaycastLayerFilterRays()
    {
        using var world = new PhysicsWorld();
        world.Ground().GameObject.Layer = TestLayers.Ground;
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 3f, 0f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var hidden = world.Box(new Vector3(0f, 1f, 0f), name: "Hidden");
        hidden.GameObject.Layer = LayerMask.IgnoreRaycast;
        var down = -Vector3.UnitY;
        var from = new Vector3(0f, 10f, 0f);

        // With no filter given, a trigger counts as a hit.
        Assert.True(Physics.Raycast(from, down, out var hit));
        Assert.Equal("Zone", hit.Collider.Name);
        Assert.True(Physics.Raycast(from, down, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Ground", hit.Collider.Name); // the body on "Ignore Raycast" is skipped by default
        // AllLayers brings the "Ignore Raycast" layer back in, so the crate now stops the ray
        // before the ground does.
        Assert.True(Physics.Raycast(from, down, out hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Hidden", hit.Collider.Name);
        // A mask of one layer drops the zone and the crate, as neither is on "Ground"; nothing
        // here is on "Road", so that mask finds nothing.
        Assert.True(Physics.Raycast(from, down, out hit, 100f, LayerMask.GetMask("Ground")));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.False(Physics.Raycast(from, down, 100f, LayerMask.GetMask("Road")));
        // This changes what a call does when it names no trigger rule: the same kind of ray that
        // met the zone at first now passes through it.
        Physics.QueriesHitTriggers = false;
        Assert.True(Physics.Raycast(from, down, out hit, 100f, Physics.AllLayers));
        Assert.Equal("Hidden", hit.Collider.Name);
        // A body's own ray looks past it.
        Assert.True(world.System.Raycast(new Vector3(0f, 1f, 0f), down, out hit, 100f, Physics.AllLayers, ignore: hidden));
        Assert.Equal("Ground", hit.Collider.Name);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("PlayerVehicle", 8)]
    [InlineData("WheelCollider", 10)]
    [InlineData("IgnoreCollision", 12)]
    [InlineData("Road", 14)]
    [InlineData("No such layer", -1)]
    public void NamedLayersMapBothWays(string name, int layer)
    {
        using var world = new PhysicsWorld(); // the game layers registered as a game does
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // An unknown name gives layer -1, which cannot be shifted into a bit, so only its mask is
        // checked: 0, which selects no layer. For "Road" the mask is 1 << 14 = 16384.
        if (layer >= 0)
        {
            Assert.Equal(name, LayerMask.LayerToName(layer));
            Assert.Equal(1 << layer, LayerMask.GetMask(name));
        }
        else Assert.Equal(0, LayerMask.GetMask(name));
    }

    /// <summary>
    /// Uses a bare engine host, because the theory above relies on a PhysicsWorld having the game
    /// layers registered already.
    /// </summary>
    [Fact]
    public void AnEngineAlone_NamesOnlyItsOwnLayers_AndRefusesABadRegistration()
    {
        using var host = new EngineHost();
        var layers = host.Engine.Layers;
        Assert.Equal("Ignore Raycast", layers.LayerToName(LayerMask.IgnoreRaycast));
        for (int i = LayerTable.FirstGameLayer; i < 32; i++) Assert.Equal("", layers.LayerToName(i));
        Assert.Equal(-1, layers.NameToLayer("PlayerVehicle"));
        // Asked by bare number, since layer 12 has no name yet; the same layer ignores everything
        // after Register.
        Assert.False(layers.GetIgnoreCollision(12, 0), "nothing is ignored until the game says so");

        TestLayers.Register(layers);
        Assert.Equal(12, layers.NameToLayer("IgnoreCollision"));
        // The loop covers all 32 layers, layer 12 against itself included.
        for (int i = 0; i < 32; i++) Assert.True(layers.GetIgnoreCollision(TestLayers.IgnoreCollision, i));
        Assert.False(layers.GetIgnoreCollision(TestLayers.Ground, TestLayers.Fragment));

        layers.Define(TestLayers.Road, "Road"); // the same name again is harmless
        // Assert.Throws wants the exact exception type, so the two kinds are not interchangeable:
        // a number outside the game's range gives ArgumentOutOfRangeException, while a name
        // already taken, a second name for a layer or a blank name gives ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Define(LayerMask.Water, "Puddle"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Define(32, "Beyond"));
        Assert.Throws<ArgumentException>(() => layers.Define(20, "Road"));
        Assert.Throws<ArgumentException>(() => layers.Define(TestLayers.Road, "Street"));
        Assert.Throws<ArgumentException>(() => layers.Define(21, " "));
    }

    [Theory]
    [InlineData(1f, 1f)]          // exactly on the diagonal two triangles share
    [InlineData(3f, -1f)]
    [InlineData(2f, 0f)]          // on a grid vertex shared by six triangles
    public void ARayAlongASharedTriangleEdgeStillHits(float x, float z)
    {
        using var world = new PhysicsWorld();
        var mesh = world.MeshGround(8, 2f);
        Assert.True(Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(5f, hit.Distance, 2);
        Assert.True(hit.Normal.Y > 0.999f);
        // The grid has 8 by 8 cells of two triangles, so valid indices run from 0 to 127. Which of
        // the triangles sharing the edge is reported is left open.
        Assert.InRange(hit.TriangleIndex, 0, 8 * 8 * 2 - 1);
        // A ray lying in the plane of the ground along an edge finds nothing to stand on, but does not throw.
        Physics.Raycast(new Vector3(-8f, 0f, 0f), Vector3.UnitX, out _, 16f);
    }

    [Fact]
    public void SphereCastAndOverlapSphereFindNearbyColliders()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var crate = world.Box(new Vector3(3f, 0.5f, 0f), name: "Crate");
        world.Steps(1);
        // The crate's near face is at x = 3 - 0.5 = 2.5 and the sphere touches it when its centre
        // is one radius short, at 2.25. Its underside stays at y = 0.25, clear of the ground.
        Assert.True(Physics.SphereCast(new Vector3(0f, 0.5f, 0f), 0.25f, Vector3.UnitX, out var hit, 10f));
        Assert.Same(crate, hit.Rigidbody);
        Assert.Equal(2.25f, hit.Distance, 2);
        // From x = 2 a radius of 0.6 reaches 2.6, past the face at 2.5; from x = 1 it reaches only
        // 1.6.
        var near = Physics.OverlapSphere(new Vector3(2f, 0.5f, 0f), 0.6f);
        Assert.Contains(crate.GetComponent<BoxCollider>(), near);
        Assert.DoesNotContain(crate.GetComponent<BoxCollider>(), Physics.OverlapSphere(new Vector3(1f, 0.5f, 0f), 0.6f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFastBodyDoesNotTunnelThroughAThinRamp(bool sphere)
    {
        using var world = new PhysicsWorld();
        world.Ground();
        // A 0.2 m thick plate standing 70 degrees up, facing the incoming body like the lip of a jump.
        var ramp = new GameObject("Ramp");
        ramp.Transform.Position = new Vector3(0f, 1.5f, 10f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -70f * MathEx.Deg2Rad);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 8f);
        var body = sphere ? world.Ball(new Vector3(0f, 1.5f, -20f), 0.3f) : world.Box(new Vector3(0f, 1.5f, -20f), new Vector3(0.3f, 0.3f, 0.3f));
        // Without gravity the body flies level at y = 1.5, straight at the plate's centre 30 m
        // ahead.
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 60f);
        // It may ride up the plate and over its top edge, but never pass through the plate itself.
        float side = MathF.Sign(ramp.Transform.InverseTransformPoint(body.Position).Y);
        for (int i = 0; i < 50; i++)
        {
            world.Steps(1);
            var local = ramp.Transform.InverseTransformPoint(body.Position);
            // The limits are half the plate's width and length. Beyond them the body may change
            // sides freely, having gone round an edge, so only a change of sign within them counts
            // as passing through.
            bool acrossThePlate = MathF.Abs(local.X) < 3f && MathF.Abs(local.Z) < 4f;
            Assert.False(acrossThePlate && MathF.Sign(local.Y) != side, $"the body is behind the plate at {body.Position} (plate frame {local})");
        }
    }
}
