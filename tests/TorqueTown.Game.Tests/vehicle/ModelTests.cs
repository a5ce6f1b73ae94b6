/*
 * Calls Deformation, Drivetrain, DamageSnapshot and VehicleInputs directly with small hand-made
 * values, without a rig or a running physics world. Dents and knocks take both the resting shape
 * and the current one, so their limits are measured from rest however often they repeat.
 * Drivetrain keeps its gear, revs and shift between Step calls, so the order of steps matters in
 * its tests. The snapshot test fixes the saved text's member names and order as well as its
 * values.
 */
using System.Numerics;
using System.Text.Json;
using TorqueTown.Platform.Vehicle;
using Xunit;

namespace TorqueTown.Game.Tests.Vehicle;

/// <summary>The plain arithmetic under the car: dents, the gearbox and the saved damage text.</summary>
public sealed class ModelTests
{
    /// <summary>
    /// Lays n × n points flat at z = 0, with x in the outer loop, so point (x, y) sits at index x ×
    /// n + y. Grid(21, 0.1f) is a 2 m square whose middle is index 220.
    /// </summary>
    private static Vector3[] Grid(int n, float step)
    {
        var v = new List<Vector3>();
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++) v.Add(new Vector3(x * step, y * step, 0f));
        return v.ToArray();
    }

    [Fact]
    public void Repeated_dents_stay_within_the_bound_and_inside_the_radius()
    {
        var original = Grid(21, 0.1f);
        var damaged = (Vector3[])original.Clone();
        var centre = new Vector3(1f, 1f, 0f);
        // Fifty pushes of 0.08 m would add up to 4 m, far past the 0.2 m bound; at full strength
        // the third push already reaches it.
        for (int i = 0; i < 50; i++) Deformation.Dent(original, damaged, centre, new Vector3(0f, 0f, 0.08f), 0.5f, 0.2f);
        for (int i = 0; i < original.Length; i++)
        {
            float off = Vector3.Distance(original[i], damaged[i]);
            Assert.True(off <= 0.2f + 1e-5f);
            // Exact equality: a vertex on or beyond the radius must not move at all, not even by
            // rounding.
            if (Vector3.Distance(original[i], centre) >= 0.5f) Assert.Equal(original[i], damaged[i]);
        }
        int centreIndex = Array.FindIndex(original, p => p == centre);
        // Shows that the dents do add up to the bound; the loop above would also pass if nothing
        // had moved. FindIndex relies on a grid point being exactly equal to the centre.
        Assert.Equal(0.2f, damaged[centreIndex].Z, 4);
    }

    [Fact]
    public void Vertices_at_the_same_place_move_alike_so_faces_stay_joined()
    {
        // Two pairs of coincident vertices, as meshes have where faces meet with different
        // normals. They lie 0.05 m and 0.15 m from the hit, so the first pair must move more.
        Vector3[] original = [new(0, 0, 0), new(0, 0, 0), new(0.2f, 0, 0), new(0.2f, 0, 0)];
        var damaged = (Vector3[])original.Clone();
        Deformation.Dent(original, damaged, new Vector3(0.05f, 0, 0), new Vector3(0, 0, 0.1f), 0.4f, 0.2f);
        Assert.Equal(damaged[0], damaged[1]);
        Assert.Equal(damaged[2], damaged[3]);
        Assert.True(damaged[0].Z > damaged[2].Z, "the vertex nearer the hit moves more");
    }

    [Fact]
    public void A_knocked_wheel_moves_no_further_than_its_bound_and_turns_crooked()
    {
        var rest = new WheelPose(new Vector3(0.8f, 0.3f, 1.3f), Quaternion.Identity);
        var pose = rest;
        // Each result is fed back in while rest stays the same, so the bound applies to the total.
        // Ten knocks of about 0.042 m would otherwise carry the wheel 0.42 m.
        for (int i = 0; i < 10; i++) pose = Deformation.KnockWheel(rest, pose, new Vector3(-0.03f, 0f, -0.03f), 0.07f);
        Assert.True(Vector3.Distance(rest.Position, pose.Position) <= 0.07f + 1e-5f);
        Assert.True(TorqueTown.Engine.MathEx.AngleBetween(rest.Rotation, pose.Rotation) > 1f);
    }

    [Fact]
    public void Halving_the_torque_halves_the_drive_at_every_rpm()
    {
        var a = new Drivetrain(300f, 6500f, [3.4f, 2.1f, 1.45f, 1.1f, 0.88f], 0.33f, 190f);
        var b = new Drivetrain(150f, 6500f, [3.4f, 2.1f, 1.45f, 1.1f, 0.88f], 0.33f, 190f);
        // Both drivetrains get the same sequence of steps, so their gear and revs stay matched and
        // torque is the only difference.
        foreach (float wheelRpm in new[] { 100f, 200f, 350f })
        {
            float ta = a.Step(wheelRpm, 1f, false, 40f, 190f, 0.02f);
            float tb = b.Step(wheelRpm, 1f, false, 40f, 190f, 0.02f);
            Assert.Equal(ta / 2f, tb, 3);
            // Rules out the empty case where both give no drive and half of zero still matches.
            Assert.True(ta > 0f);
        }
    }

    [Fact]
    public void The_gearbox_shifts_up_with_road_speed_and_gives_no_drive_while_shifting_or_at_the_limit()
    {
        var d = new Drivetrain(300f, 6500f, [3.4f, 2.1f, 1.45f, 1.1f, 0.88f], 0.33f, 190f);
        // Road speed to wheel revs: km/h to m/s, divided by the 2.07 m circumference, times 60. At
        // 190 km/h that is about 1527 rpm.
        float WheelRpm(float kmh) => kmh / 3.6f / (2f * MathF.PI * 0.33f) * 60f;
        var gears = new List<int>();
        for (float kmh = 0f; kmh <= 190f; kmh += 1f)
        {
            // Twenty steps of 0.02 s hold each speed for 0.4 s, which gives a shift time to run
            // before the gear is recorded.
            for (int i = 0; i < 20; i++) d.Step(WheelRpm(kmh), 1f, false, kmh, 190f, 0.02f);
            gears.Add(d.Gear);
        }
        Assert.Equal(1, gears[0]);
        Assert.Equal(5, gears[^1]);
        Assert.True(gears.Zip(gears.Skip(1)).All(p => p.Second >= p.First), "gears only go up while accelerating");
        Assert.True(d.Rpm <= d.MaxRpm);
        // Top gear at the top speed sits just under the rev limit, and the limiter cuts the drive there.
        Assert.InRange(d.Rpm, d.MaxRpm * 0.85f, d.MaxRpm * 0.91f);
        Assert.Equal(0f, d.Step(WheelRpm(190f), 1f, false, 190f, 190f, 0.02f));
        // Dropping straight from 190 to 150 km/h may start a gear change, during which there is no
        // drive, so zero is accepted only while Shifting is true.
        Assert.True(d.Step(WheelRpm(150f), 1f, false, 150f, 190f, 0.02f) > 0f || d.Shifting);
        // The limit in force is the fifth argument: with 95 passed, drive stops at 95 km/h
        // although this drivetrain was built for 190.
        Assert.Equal(0f, d.Step(WheelRpm(95f), 1f, false, 95f, 95f, 0.02f));
    }

    /// <summary>
    /// The input is a share of maximum revs and the result a share of maximum torque. With a 6500
    /// rpm limit the peak is tested at 4225 rpm; at exactly 1 there is still 0.7 of the torque, and
    /// past the limit, at 1.05, none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.55f)]
    [InlineData(0.65f, 1f)]
    [InlineData(1f, 0.7f)]
    [InlineData(1.05f, 0f)]
    public void The_torque_curve_rises_to_its_peak_at_two_thirds_and_stops_past_the_limiter(float share, float expected) =>
        Assert.Equal(expected, Drivetrain.TorqueCurve(share), 3);

    [Fact]
    public void The_snapshot_text_has_its_members_in_order_and_reads_back_the_same()
    {
        var s = new DamageSnapshot
        {
            OriginalMeshes = [[new(0.1f, 2f, -3.25f), new(1e-7f, 0f, 123.456f)]],
            DamagedMeshes = [[new(0.1f, 1.9f, -3.2f), new(1e-7f, 0f, 123.4f)]],
            OriginalWheels = [new(new Vector3(0.8f, 0.3f, 1.3f), Quaternion.Identity)],
            DamagedWheels = [new(new Vector3(0.75f, 0.3f, 1.28f), Quaternion.Normalize(new Quaternion(0.01f, 0.02f, 0f, 1f)))],
            LightStrengths = [1f, 0f, 0.5f],
        };
        var json = s.ToJson();
        using (var doc = JsonDocument.Parse(json))
        {
            Assert.Equal(["orgMeshes", "damagedMeshes", "orgWheels", "damagedWheels", "lightStrengths"], doc.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(["x", "y", "z"], doc.RootElement.GetProperty("orgMeshes")[0].GetProperty("meshVerts")[0].EnumerateObject().Select(p => p.Name));
            Assert.Equal(["wheelPosition", "wheelRotation"], doc.RootElement.GetProperty("damagedWheels")[0].EnumerateObject().Select(p => p.Name));
            Assert.Equal(["x", "y", "z", "w"], doc.RootElement.GetProperty("damagedWheels")[0].GetProperty("wheelRotation").EnumerateObject().Select(p => p.Name));
        }
        // Numbers must be written without an exponent. The 1e-7 vertex is there for this: default
        // formatting would give 1E-07, and none of the member names contains a capital E.
        Assert.DoesNotContain("E", json);
        var back = DamageSnapshot.Parse(json, out var error);
        Assert.NotNull(back);
        Assert.Equal("", error);
        // Compared exactly, so the text has to carry enough digits for each float to come back
        // unchanged.
        Assert.Equal(s.OriginalMeshes[0], back!.OriginalMeshes[0]);
        Assert.Equal(s.DamagedMeshes[0], back.DamagedMeshes[0]);
        Assert.Equal(s.OriginalWheels, back.OriginalWheels);
        Assert.Equal(s.DamagedWheels, back.DamagedWheels);
        Assert.Equal(s.LightStrengths, back.LightStrengths);
    }

    [Fact]
    public void Inputs_out_of_range_or_not_numbers_are_clamped()
    {
        // Not-a-number and infinity both become 0, so an infinite boost ends as none and not as
        // full. Clamping alone would let NaN through and turn infinity into 1.
        var c = new VehicleInputs(2f, -1f, float.NaN, 0.5f, float.PositiveInfinity).Clamped();
        Assert.Equal(new VehicleInputs(1f, 0f, 0f, 0.5f, 0f), c);
        // Steer runs from -1 to 1, unlike the brake above, where -1 is raised to 0.
        Assert.Equal(-1f, new VehicleInputs(0, 0, -7f, 0, 0).Clamped().Steer);
    }
}
