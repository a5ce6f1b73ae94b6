/*
 * Checks how crashes, saved damage, repair and broken wheels change a car, mostly by running the
 * simulation and comparing the car before and after. HitWall sends a rig's car into a wall,
 * Vertices takes the mesh points to compare, and TyreShape measures the visible tyre. Tests that
 * compare how two cars drive build a fresh rig for each run through a local function, so only the
 * damage differs. The last two tests create no rig themselves: they call the driving trials and
 * the wheel-knock calculation directly.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Platform.Vehicle.Trials;
using Xunit;

namespace TorqueTown.Game.Tests.Vehicle;

/// <summary>Crashes into a wall and what is left of the car: dents near the hit only, replayable, repairable.</summary>
public sealed class DamageTests
{
    /// <summary>Runs the car into a wall ahead at the given speed; answers the strongest impact reported.</summary>
    private static float HitWall(VehicleRig rig, float kmh, float wallZ = 14f)
    {
        // The wall is 1 m thick and centred on wallZ, so its near face stands at wallZ - 0.5: 13.5
        // by default, 3.1 for the soft touch.
        VehicleRig.Ground(new Vector3(0f, 1.5f, wallZ), new Vector3(30f, 3f, 1f));
        rig.Settle(1f);
        float strongest = 0f;
        // Listening starts only after the car has settled, so its landing cannot count as the
        // impact; with no hit the answer stays 0.
        rig.Car.Impacted += s => strongest = MathF.Max(strongest, s);
        rig.Car.Rigidbody.Velocity = rig.Car.Transform.Forward * kmh / 3.6f;
        rig.Host.RunFor(3f);
        return strongest;
    }

    /// <summary>
    /// ToArray runs the query at once, so the meshes are read at the moment of the call. Tests pair
    /// two readings by mesh and vertex index.
    /// </summary>
    private static Vector3[][] Vertices(PlayerVehicle car) => car.Damage!.Meshes.Select(m => m.Mesh!.Vertices).ToArray();

    [Fact]
    public void A_wall_hit_at_50_dents_the_front_within_the_bound_and_leaves_the_rear_alone()
    {
        using var rig = new VehicleRig();
        var damage = rig.Car.Damage!;
        var before = Vertices(rig.Car);
        float strength = HitWall(rig, 50f);

        Assert.InRange(strength, 10f, 16f);
        Assert.True(damage.Deformed);
        Assert.False(damage.Repaired);
        var after = Vertices(rig.Car);
        float halfLength = CarCatalog.Sedan.Length / 2f;
        int moved = 0;
        for (int m = 0; m < before.Length; m++)
            for (int i = 0; i < before[m].Length; i++)
            {
                float d = Vector3.Distance(before[m][i], after[m][i]);
                Assert.True(d <= damage.MaxDeformation + 1e-4f, $"vertex {i} of mesh {m} moved {d:0.000} m");
                // The wall is ahead: nothing behind the front axle region may move.
                if (before[m][i].Z < halfLength - 1.6f) Assert.True(d < 1e-6f, $"vertex at z = {before[m][i].Z:0.00} moved {d:0.000} m");
                // Shifts of 1 cm or less are not counted, so the 50 asked for below are real
                // dents.
                if (d > 0.01f) moved++;
            }
        Assert.True(moved > 50, $"only {moved} vertices dented");
        // The nose was pushed back, not out.
        var nose = after[0].Zip(before[0]).Where(p => p.Second.Z > halfLength - 0.05f).ToList();
        // First is the dented point and Second the original, so a positive difference means the
        // point moved towards the rear. The average over points within 5 cm of the nose lets
        // single ones stay put.
        Assert.True(nose.Average(p => p.Second.Z - p.First.Z) > 0.05f);
        // The head lights broke; the brake lights did not.
        Assert.All(rig.Car.Lights.Where(l => l.Kind == VehicleLightKind.Head), l => Assert.Equal(0f, l.Strength));
        Assert.All(rig.Car.Lights.Where(l => l.Kind == VehicleLightKind.Brake), l => Assert.Equal(1f, l.Strength));
    }

    [Fact]
    public void A_soft_touch_leaves_no_mark_but_is_still_reported()
    {
        using var rig = new VehicleRig();
        var before = Vertices(rig.Car);
        // 4 km/h is 1.1 m/s, about 3.3 m in the 3 s that HitWall runs, hence the nearer wall. A
        // strength of at least 0.3 proves contact; the upper end is the threshold for denting.
        float strength = HitWall(rig, 4f, wallZ: 3.6f);
        Assert.InRange(strength, 0.3f, rig.Car.Damage!.MinImpactStrength);
        Assert.False(rig.Car.Damage.Deformed);
        Assert.Equal(before.SelectMany(v => v), Vertices(rig.Car).SelectMany(v => v));
    }

    [Fact]
    public void A_saved_and_replayed_deformation_gives_the_same_vertices_wheels_and_lights()
    {
        using var rig = new VehicleRig();
        HitWall(rig, 60f);
        var json = rig.Car.Damage!.SaveJson();
        var dented = Vertices(rig.Car);
        var wheelPoses = rig.Car.WheelColliders.Select(w => (w.Transform.LocalPosition, w.Transform.LocalRotation)).ToArray();
        var strengths = rig.Car.Lights.Select(l => l.Strength).ToArray();
        // Without a broken light, the comparison of strengths at the end would hold for an
        // undamaged car too.
        Assert.Contains(0f, strengths);

        // The second car is the same design, since the data must fit its meshes and wheels, and it
        // spawns away from the wall and the wreck.
        var fresh = rig.Spawn(CarCatalog.Sedan, new Vector3(10f, 0.05f, -20f), Quaternion.Identity);
        rig.Host.Step();
        Assert.True(fresh.Damage!.LoadJson(json));
        rig.Host.Step();
        Assert.True(fresh.Damage.Deformed);
        var replayed = Vertices(fresh);
        for (int m = 0; m < dented.Length; m++)
            for (int i = 0; i < dented[m].Length; i++)
                Assert.True(Vector3.Distance(dented[m][i], replayed[m][i]) < 1e-6f);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(wheelPoses[i].LocalPosition, fresh.WheelColliders[i].Transform.LocalPosition) < 1e-6f);
            Assert.True(MathEx.AngleBetween(wheelPoses[i].LocalRotation, fresh.WheelColliders[i].Transform.LocalRotation) < 0.01f);
        }
        Assert.Equal(strengths, fresh.Lights.Select(l => l.Strength));
    }

    [Fact]
    public void Repair_restores_every_vertex_wheel_and_light()
    {
        using var rig = new VehicleRig();
        var car = rig.Car;
        var before = Vertices(car);
        var poses = car.WheelColliders.Select(w => (w.Transform.LocalPosition, w.Transform.LocalRotation)).ToArray();
        HitWall(rig, 70f);
        car.WheelColliders[3].Deflate();
        car.WheelColliders[2].Detach();
        // Proves the crash changed the shape; otherwise the equality after the repair would say
        // nothing.
        Assert.NotEqual(before.SelectMany(v => v), Vertices(car).SelectMany(v => v));

        car.Repair();
        rig.Host.Step();
        var d = car.Damage!;
        Assert.True(d.Repaired);
        // The request and progress flags must be down after a single step, so the repair is
        // finished and not spread over later frames.
        Assert.False(d.Deformed || d.RepairNow || d.DeformingNow);
        Assert.Equal(before.SelectMany(v => v), Vertices(car).SelectMany(v => v));
        for (int i = 0; i < 4; i++)
        {
            var w = car.WheelColliders[i];
            Assert.Equal(poses[i].LocalPosition, w.Transform.LocalPosition);
            Assert.True(MathEx.AngleBetween(poses[i].LocalRotation, w.Transform.LocalRotation) < 1e-3f);
            Assert.False(w.IsDetached || w.IsDeflated);
            Assert.True(w.Collider.Enabled);
        }
        Assert.All(car.Lights, l => Assert.Equal(1f, l.Strength));
        rig.Host.Step(2);
        Assert.Null(car.WheelColliders[2].DetachedWheel);
    }

    [Fact]
    public void A_detached_wheel_leaves_the_car_and_the_car_drives_worse()
    {
        (float Distance, float Drift) Run(bool detach)
        {
            // Drives a fresh car at full throttle for 8 s without steering and answers the way
            // made along z and the sideways shift along x, which relies on the car starting out
            // facing +z.
            using var rig = new VehicleRig();
            rig.Settle(1f);
            var car = rig.Car;
            if (detach)
            {
                car.WheelColliders[0].Detach();
                var loose = car.WheelColliders[0].DetachedWheel;
                Assert.NotNull(loose);
                // The loose wheel needs a body of its own and no tie to the car's transform, or
                // the car would carry it along. The collider left on the car must be off, so it no
                // longer holds up that corner.
                Assert.NotNull(loose!.GetComponent<TorqueTown.Engine.Physics.Rigidbody>());
                Assert.False(loose.Transform.IsChildOf(car.Transform));
                Assert.False(car.WheelColliders[0].Collider.Enabled);
            }
            var start = car.Transform.Position;
            car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
            rig.Host.RunFor(8f);
            if (detach)
            {
                var loose = car.WheelColliders[0].DetachedWheel!;
                Assert.True(Vector3.Distance(loose.Transform.Position, car.Transform.Position) > 10f, "the loose wheel stays behind");
            }
            var p = car.Transform.Position;
            return (p.Z - start.Z, MathF.Abs(p.X - start.X));
        }
        var whole = Run(false);
        var three = Run(true);
        // Either sign of worse driving will do: if the whole car made 100 m and strayed 1 m, three
        // wheels pass by making under 90 m or by straying over 3 m.
        Assert.True(three.Distance < whole.Distance * 0.9f || three.Drift > whole.Drift + 2f,
            $"whole: {whole.Distance:0} m ahead, {whole.Drift:0.0} m aside; three wheels: {three.Distance:0} m, {three.Drift:0.0} m");
    }

    /// <summary>How far below the hub the visible tyre reaches, and how wide it is at its widest, metres.</summary>
    private static (float Depth, float HalfWidth) TyreShape(VehicleWheel w)
    {
        var model = w.Model!;
        var mesh = model.GameObject.GetComponent<TorqueTown.Engine.Rendering.MeshFilter>()!.SharedMesh!;
        float depth = 0f, half = 0f;
        foreach (var v in mesh.VertexSpan)
        {
            var p = model.TransformPoint(v);
            // Points go through the model's transform, so the wheel's roll counts, and the depth
            // is measured from the hub against the wheel's up axis. Points above the hub give
            // negative values and never beat the starting 0. The width uses the mesh's local x,
            // which rolling does not change.
            depth = MathF.Max(depth, Vector3.Dot(model.Position - p, w.Transform.Up));
            half = MathF.Max(half, MathF.Abs(v.X));
        }
        return (depth, half);
    }

    [Fact]
    public void A_deflated_wheel_sits_visibly_lower_grips_less_and_its_tyre_stays_flat_under_the_rim_as_it_rolls()
    {
        using var rig = new VehicleRig();
        rig.Settle(2f);
        var w = rig.Car.WheelColliders[1];
        float rollBefore = rig.Car.Transform.Right.Y;
        // The round tyre's lowest point is a corner of its polygon or an edge between two.
        var round = TyreShape(w);
        // With an edge at the bottom, a regular polygon reaches only the radius times cos(180°/n):
        // for 10 sides that is 0.951, just inside the lower bound.
        Assert.InRange(round.Depth, w.Radius * 0.95f, w.Radius + 0.005f);
        w.Deflate();
        rig.Host.RunFor(2f);
        Assert.True(w.IsDeflated);
        Assert.True(w.Collider.Radius < w.Radius * 0.8f);
        Assert.True(w.Collider.SidewaysFriction.Stiffness < CarCatalog.Sedan.Grip * 0.5f);
        // Front right corner down: the car's right side drops.
        Assert.True(rig.Car.Transform.Right.Y < rollBefore - 0.02f, $"right.y {rollBefore:0.000} -> {rig.Car.Transform.Right.Y:0.000}");
        float flatDepth = w.Radius * w.DeflatedRadiusShare;
        var flat = TyreShape(w);
        Assert.InRange(flat.Depth, flatDepth - 0.01f, flatDepth + 0.005f);
        Assert.True(flat.HalfWidth > round.HalfWidth + 0.01f, "the pressed tyre bulges out");

        // Rolling on, the flat patch stays at the bottom instead of turning with the wheel.
        rig.Car.OverrideInputs(new VehicleInputs(0.5f, 0f, 0f, 0f, 0f));
        for (int i = 0; i < 5; i++)
        {
            // Pauses of 0.37 s catch the wheel at different roll angles. A flat patch fixed to the
            // turning mesh would leave the bottom, and the depth would fall outside the range.
            rig.Host.RunFor(0.37f);
            Assert.InRange(TyreShape(w).Depth, flatDepth - 0.01f, flatDepth + 0.005f);
        }
        Assert.True(rig.SpeedKmh > 10f, "the car rolled");

        w.Inflate();
        rig.Host.Step();
        // Inflating must bring back the very mesh object that the untouched front left wheel uses,
        // not just one of the same shape.
        Assert.Same(rig.Car.WheelColliders[0].Model!.GameObject.GetComponent<TorqueTown.Engine.Rendering.MeshFilter>()!.SharedMesh,
            w.Model!.GameObject.GetComponent<TorqueTown.Engine.Rendering.MeshFilter>()!.SharedMesh);
        Assert.InRange(TyreShape(w).Depth, w.Radius * 0.95f, w.Radius + 0.005f);
    }

    [Fact]
    public void A_car_with_a_flat_front_tyre_pulls_towards_it()
    {
        float Drift(bool flat)
        {
            using var rig = new VehicleRig();
            rig.Settle(1f);
            if (flat) rig.Car.WheelColliders[0].Deflate();
            float x0 = rig.Car.Transform.Position.X;
            rig.Car.OverrideInputs(new VehicleInputs(0.6f, 0f, 0f, 0f, 0f));
            rig.Host.RunFor(6f);
            // Signed, unlike the drift in the three-wheel test, because the side matters here:
            // negative x is left.
            return rig.Car.Transform.Position.X - x0;
        }
        float whole = Drift(false), flat = Drift(true);
        // The front left tyre is flat: the car wanders left (towards -x) while the whole car runs straight.
        Assert.True(MathF.Abs(whole) < 0.3f, $"the whole car drifts {whole:0.00} m");
        Assert.True(flat < whole - 0.8f, $"with a flat front left it drifts {flat:0.00} m, the whole car {whole:0.00} m");
    }

    /// <summary>
    /// Each entry takes a fitting snapshot and spoils one thing, so a refusal can be laid to that.
    /// The missing mesh is dropped from both lists, which still agree with each other, so the
    /// mismatch shows only against the car. The NaN case clones the arrays and leaves those of the
    /// given snapshot as they were.
    /// </summary>
    public static TheoryData<string, Func<DamageSnapshot, DamageSnapshot>> BadData => new()
    {
        { "one vertex short", s => new DamageSnapshot { OriginalMeshes = s.OriginalMeshes, DamagedMeshes = [s.DamagedMeshes[0][..^1], s.DamagedMeshes[1]], OriginalWheels = s.OriginalWheels, DamagedWheels = s.DamagedWheels } },
        { "a mesh missing", s => new DamageSnapshot { OriginalMeshes = [s.OriginalMeshes[0]], DamagedMeshes = [s.DamagedMeshes[0]], OriginalWheels = s.OriginalWheels, DamagedWheels = s.DamagedWheels } },
        { "a NaN vertex", s => { var d = s.DamagedMeshes.Select(v => (Vector3[])v.Clone()).ToList(); d[0][5] = new Vector3(float.NaN, 0, 0); return new DamageSnapshot { OriginalMeshes = s.OriginalMeshes, DamagedMeshes = d, OriginalWheels = s.OriginalWheels, DamagedWheels = s.DamagedWheels }; } },
        { "three wheels", s => new DamageSnapshot { OriginalMeshes = s.OriginalMeshes, DamagedMeshes = s.DamagedMeshes, OriginalWheels = s.OriginalWheels, DamagedWheels = s.DamagedWheels.Take(3).ToList() } },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Deformation_data_that_does_not_fit_the_car_is_refused_and_the_car_keeps_its_shape(string what, Func<DamageSnapshot, DamageSnapshot> spoil)
    {
        using var rig = new VehicleRig();
        rig.Settle(0.5f);
        var good = rig.Car.Damage!.CaptureSnapshot();
        // Raising the first mesh by 5 cm makes the snapshot differ from the car: if it were
        // applied, the vertices would move and the comparison below would fail.
        for (int i = 0; i < good.DamagedMeshes[0].Length; i++) good.DamagedMeshes[0][i] += new Vector3(0f, 0.05f, 0f);
        var before = Vertices(rig.Car);

        Assert.False(rig.Car.Damage.LoadSnapshot(spoil(good)), what);
        rig.Host.Step();
        // Refusal is all or nothing: in the three-wheel case the meshes would fit, yet they must
        // not be applied either.
        Assert.Equal(before.SelectMany(v => v), Vertices(rig.Car).SelectMany(v => v));
        Assert.False(rig.Car.Damage.Deformed);
        Assert.True(rig.Host.Engine.Logger.Contains("refused"));
    }

    /// <summary>
    /// The loader has to answer false instead of throwing, also for well-formed JSON that lacks
    /// most of the lists or holds text where a coordinate needs a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"orgMeshes\":[]}")]
    [InlineData("{\"orgMeshes\":[{\"meshVerts\":[{\"x\":\"a\",\"y\":0,\"z\":0}]}],\"damagedMeshes\":[],\"orgWheels\":[],\"damagedWheels\":[],\"lightStrengths\":[]}")]
    public void Unreadable_saved_text_changes_nothing(string json)
    {
        using var rig = new VehicleRig();
        rig.Settle(0.5f);
        var before = Vertices(rig.Car);
        Assert.False(rig.Car.Damage!.LoadJson(json));
        rig.Host.Step();
        Assert.Equal(before.SelectMany(v => v), Vertices(rig.Car).SelectMany(v => v));
    }
    [Fact]
    public void A_scrape_along_a_wall_counts_its_closing_speed_not_the_cars()
    {
        // At 60 km/h along a wall that closes in at 8 degrees the car meets it at about 2.3 m/s;
        // straight into a wall at 50 km/h, at the full 14 m/s.
        var scrape = DrivingTrials.WallScrape(CarCatalog.Sedan, 60f, 8f);
        var crash = DrivingTrials.Crash(CarCatalog.Sedan, 50f);
        // Only the speed square to the wall counts: 60 km/h is 16.7 m/s, times sin 8 degrees
        // (0.139) gives the 2.3 this range surrounds.
        Assert.InRange(scrape.Strength, 1.5f, 4f);
        Assert.InRange(crash.Strength, 12f, 15f);
        Assert.True(scrape.Dent < crash.Dent * 0.5f, $"the scrape dented {scrape.Dent * 100f:0.0} cm, the crash {crash.Dent * 100f:0.0} cm");
    }

    [Fact]
    public void Both_front_wheels_knocked_back_toe_out_alike_and_do_not_pull()
    {
        var left = new WheelPose(new Vector3(-0.8f, 0.3f, 1.3f), Quaternion.Identity);
        var right = new WheelPose(new Vector3(0.8f, 0.3f, 1.3f), Quaternion.Identity);
        var back = new Vector3(0f, 0f, -0.05f);
        float Toe(WheelPose p)
        {
            // The wheel's forward axis seen from above: the angle is positive when it turns
            // towards +x, so outwards is negative on the left wheel and positive on the right. A
            // forward of (0.05, 0, 1) gives about 2.9 degrees.
            var f = Vector3.Transform(Vector3.UnitZ, p.Rotation);
            return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
        }
        float l = Toe(Deformation.KnockWheel(left, left, back, 0.07f)), r = Toe(Deformation.KnockWheel(right, right, back, 0.07f));
        Assert.True(l < -0.5f && r > 0.5f, $"toe left {l:0.00}, right {r:0.00} degrees: both should point outwards");
        // Equal and opposite angles add up to zero, so neither wheel steers the car more than the
        // other.
        Assert.Equal(0f, l + r, 0.01f);
    }
}
