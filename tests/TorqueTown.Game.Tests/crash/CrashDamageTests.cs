/*
 * Tests how hits deform a car's meshes and how its loose parts are held, let go and broken off.
 * The dent arithmetic is first checked directly on plain vertex arrays, then through real
 * collisions in a CrashRig, and finally in a full CrashScene run from launch to finish. WorstDent
 * compares each mesh with the vertices saved in originalMeshData, and dentCount tells whether a
 * hit passed the threshold, even if no vertex moved. A car must have isControllable cleared before
 * a collision counts as a crash.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Crash.Vehicles;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>Dents in the crash car's body where it hits things, bounded and fading with distance, and its loose parts let go at the crash.</summary>
public sealed class CrashDamageTests
{
    /// <summary>The largest distance of any vertex of the car's deformable meshes from where it was made.</summary>
    private static float WorstDent(C_CarController car)
    {
        // Returns the worst case over all meshes, so zero proves that no vertex moved anywhere.
        // Current and saved vertices are paired by index, which holds as long as a dent moves
        // vertices without adding or removing any.
        float worst = 0f;
        for (int i = 0; i < car.deformableMeshFilters.Length; i++)
        {
            var now = car.deformableMeshFilters[i].Mesh!.VertexSpan;
            var was = car.originalMeshData![i].meshVerts;
            for (int k = 0; k < now.Length; k++) worst = MathF.Max(worst, Vector3.Distance(now[k], was[k]));
        }
        return worst;
    }

    /// <summary>
    /// Allows for rounding in computed positions. Vertices that must not be touched are compared
    /// with Assert.Equal instead, which accepts no difference.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_dent_moves_vertices_inside_the_radius_by_how_near_they_are_and_no_further_than_half_a_unit()
    {
        var p = new Vector3(0f, 0f, 2f);
        // Sits at distances 0, 0.25, 0.5, 0.5001 and 3 from the hit point, which covers the
        // centre, the slope, the exact edge, just past it and far away.
        Vector3[] undamaged = [p, p + new Vector3(0.25f, 0f, 0f), p + new Vector3(0.5f, 0f, 0f), p + new Vector3(0.5001f, 0f, 0f), p + new Vector3(0f, 3f, 0f)];
        var verts = (Vector3[])undamaged.Clone();
        var push = new Vector3(0f, 0f, -0.2f);
        // The push fades linearly to nothing at the radius of 0.5. The vertex 0.25 away gets 1 -
        // 0.25 / 0.5 = half of the 0.2 push, so it moves 0.1. Jitter is 0 here, which makes the
        // results exact.
        C_CarController.Dent(verts, undamaged, [p], push, 1f, 0.5f, 0f, Quaternion.Identity);
        Near(p + push, verts[0]);                                  // at the point: the whole push
        Near(undamaged[1] + push * 0.5f, verts[1]);                // half way out: half of it
        Assert.Equal(undamaged[2], verts[2]);                      // exactly the radius away: untouched
        Assert.Equal(undamaged[3], verts[3]);
        Assert.Equal(undamaged[4], verts[4]);
        // Hard hits again and again on a wide dent: it deepens, then stops 0.5 from where the metal was.
        for (int i = 0; i < 10; i++) C_CarController.Dent(verts, undamaged, [p], push, 1f, 2f, 0f, Quaternion.Identity);
        // Ten more pushes of 0.2 would carry this vertex over 2 units without a limit. The limit
        // is measured from the undamaged place, so repeated hits cannot add up past 0.5.
        Assert.Equal(0.5f, Vector3.Distance(verts[0], undamaged[0]), 4);
        Assert.Equal(0.5f, Vector3.Distance(verts[1], undamaged[1]), 4);
        Assert.All(verts.Zip(undamaged), v => Assert.True(Vector3.Distance(v.First, v.Second) <= 0.5f + 1e-5f));
        // The jitter belongs to the vertex's own place: two vertices at one place move together.
        Vector3[] twins = [new(0.1f, 0.2f, 0.3f), new(0.1f, 0.2f, 0.3f)];
        var moved = (Vector3[])twins.Clone();
        // The push is zero and the jitter 1, so any movement comes from the jitter alone. Vertices
        // that share a place must get the same offset, or the mesh would split open along its
        // seams.
        C_CarController.Dent(moved, twins, [Vector3.Zero], Vector3.Zero, 1f, 1f, 1f, Quaternion.Identity);
        Assert.Equal(moved[0], moved[1]);
        Assert.NotEqual(twins[0], moved[0]);
    }

    [Fact]
    public void A_car_dropped_flat_on_its_roof_never_dents_but_a_hit_from_the_front_does_and_only_on_its_own_meshes()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Mule, z: 0f);
        var twin = rig.Spawn(CrashCarCatalog.Mule, z: 40f);
        rig.Settle(0.5f);
        // A car still under control is only bumped, so without this the landing would never set
        // isCrashed and the wait below would time out.
        car.isControllable = false;
        // Upside down, 3 m up, dropped square: the roof meets the ground along the car's own up axis.
        car.rigid!.Rotation = MathEx.Euler(0f, 0f, 180f);
        car.rigid.Position = new Vector3(0f, 3.5f, 0f);
        car.rigid.Velocity = Vector3.Zero;
        car.rigid.AngularVelocity = Vector3.Zero;
        rig.Host.RunUntil(() => car.isCrashed, "the car lands on its roof", 5f);
        rig.Host.RunFor(1f);
        // The landing does count as a crash, yet a hit along the car's own up axis is left out of
        // denting, so both the count and the meshes stay untouched.
        Assert.Equal(0, car.dentCount);
        Assert.Equal(0f, WorstDent(car));

        // Into a wall at 60 km/h, nose first.
        car.rigid.Rotation = Quaternion.Identity;
        car.rigid.Position = new Vector3(0f, 0.3f, 10f);
        car.rigid.Velocity = new Vector3(0f, 0f, 16.7f);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 18f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        rig.Host.RunUntil(() => car.dentCount > 0, "the car dents on the wall", 3f);
        rig.Host.RunFor(1f);
        float worst = WorstDent(car);
        Assert.InRange(worst, 0.02f, 0.5f + 1e-4f);
        // The other car built from the same look keeps its own meshes whole.
        Assert.Equal(0f, WorstDent(twin));
        Assert.NotSame(car.deformableMeshFilters[0].Mesh, twin.deformableMeshFilters[0].Mesh);
    }

    [Fact]
    public void With_no_strength_and_no_jitter_a_hard_hit_moves_nothing_but_still_refreshes_normals_and_bounds()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Brick);
        // With strength and jitter both at zero a dent has nothing to move vertices by, so a
        // change in the mesh version can only come from the refresh that follows a hit.
        car.damageMultiplier = 0f;
        car.randomizeVertices = 0f;
        rig.Settle(0.5f);
        var body = car.deformableMeshFilters[0].Mesh!;
        // Taken after settling, so the later comparison covers only what the wall hit does.
        int version = body.Version;
        car.isControllable = false;
        car.rigid!.Velocity = new Vector3(0f, 0f, 20f);
        var wall = new GameObject("Wall");
        wall.Transform.Position = car.Transform.Position + new Vector3(0f, 1.5f, 8f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        rig.Host.RunUntil(() => car.dentCount > 0, "the hit passes the dent threshold", 3f);
        Assert.True(body.Version > version, "the normals and bounds were not refreshed");
        Assert.Equal(0f, WorstDent(car));
    }

    [Fact]
    public void Loose_parts_are_held_rigid_until_the_crash_and_a_broken_one_is_skipped_when_the_parts_are_let_go()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Thunder);
        rig.Settle(0.5f);
        Assert.True(car.detachableJoints.Length >= 3);
        // Until the crash the joint itself is locked, while jointMotionAngularX keeps the motion
        // it is to be given on release. The break force comes from the part's own strength, so
        // parts tear off at different loads.
        Assert.All(car.detachableJoints, d =>
        {
            var j = d.joint!;
            Assert.Equal(ConfigurableJointMotion.Locked, j.AngularXMotion);
            Assert.Equal(ConfigurableJointMotion.Limited, d.jointMotionAngularX);
            Assert.Equal(d.strength, j.BreakForce);
        });
        // One part breaks away; the rest are still held.
        var gone = car.detachableJoints[0];
        // The limits are lowered on this joint only, so the shove given to the chassis breaks it
        // while the others keep their normal strength.
        gone.joint!.BreakForce = 0.01f;
        gone.joint.BreakTorque = 0.01f;
        car.rigid!.AddForce(new Vector3(0f, 0f, 30000f), ForceMode.Impulse);
        rig.Host.RunUntil(() => gone.joint.IsBroken, "the weak joint breaks", 2f);
        car.ReleaseParts();
        // ReleaseParts must leave the broken joint as it was, still locked, and give each
        // remaining one its stored motion.
        Assert.Equal(ConfigurableJointMotion.Locked, gone.joint.AngularXMotion);
        Assert.All(car.detachableJoints.Skip(1), d => Assert.Equal(d.jointMotionAngularX, d.joint!.AngularXMotion));
    }

    [Fact]
    public void A_launched_car_into_the_first_stacks_of_the_real_arena_dents_and_sheds_parts_that_fall_as_bodies()
    {
        // The chosen vehicle and its boost level are stored before the scene is built, because the
        // scene picks its car from them. Index 3 in the vehicle list is the Firecracker, which the
        // name check confirms.
        using var s = new CrashScene(before: () =>
        {
            TorqueTown.Engine.Prefs.PlayerPrefs.SetInt("Current Vehicle", 3);
            TorqueTown.Engine.Prefs.PlayerPrefs.SetInt("Firecracker_BoostLevel", 20);
        });
        Assert.Equal("Firecracker", s.Car.Name);
        // The order matters: the car must have been launched before running to the finish can
        // bring the crash that dents it.
        s.RunToLaunch();
        s.RunToFinish();
        var car = s.Car;
        Assert.True(car.dentCount > 0);
        Assert.True(WorstDent(car) > 0.02f);
        var off = car.detachableJoints.Where(d => d.joint!.IsBroken).ToList();
        Assert.NotEmpty(off);
        // A part that broke off must be a free body: not kinematic, without a parent, and fallen
        // below 2 m by the end of the run.
        foreach (var d in off)
        {
            var part = d.joint!.GetComponent<Rigidbody>()!;
            Assert.False(part.IsKinematic);
            Assert.Null(part.Transform.Parent);
            Assert.True(part.Transform.Position.Y < 2f, $"{part.Name} hangs in the air at {part.Transform.Position.Y:0.0} m");
        }
    }
}
