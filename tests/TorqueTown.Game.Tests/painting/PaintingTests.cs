/*
 * Checks paint on a car body by reading texture pixels back from a PaintableSurface before and
 * after painting, denting, recolouring, clearing or dirtying it. Tests of the flank start from
 * LeftFlankRig, which returns a stepped host with a painter aimed at the car; they then paint and
 * compare texels. TexelAt turns a ray in the world into texel coordinates, while TexelPlaces goes
 * the other way and gives each texel its place on the body. Coordinates are looked up once and
 * reused, because a texel belongs to the mesh's layout and not to where the car stands.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Game.Tests.Vehicle;
using TorqueTown.Platform.Painting;
using TorqueTown.Platform.Vehicle;
using Xunit;

namespace TorqueTown.Game.Tests.Painting;

/// <summary>Decals, trials, clearing and dirt painted into a car body's own texture.</summary>
public sealed class PaintingTests
{
    private static readonly Color Red = new(0.9f, 0.05f, 0.05f);

    /// <summary>A fully opaque picture of one colour.</summary>
    private static Texture2D Solid(Color c, int w = 64, int h = 32) => new(w, h, c);

    /// <summary>Where on the body (its own frame) each texel lies, NaN for texels of no triangle.</summary>
    private static Vector3[] TexelPlaces(Mesh mesh, int size)
    {
        var places = new Vector3[size * size];
        // A fresh array holds zero vectors, and the body's origin is a valid place, so NaN marks
        // the texels that no triangle reaches.
        Array.Fill(places, new Vector3(float.NaN));
        var v = mesh.VertexSpan;
        var uv = mesh.UVSpan;
        var t = mesh.TriangleSpan;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var r = new TexelRaster(uv[t[i]], uv[t[i + 1]], uv[t[i + 2]], size);
            // The bounds are inclusive. Covers gives one weight per corner in the order the
            // corners were passed, so w0 must stay paired with t[i]; weights of a third each would
            // give the triangle's middle.
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int x = r.X0; x <= r.X1; x++)
                    if (r.Covers(x, y, out float w0, out float w1, out float w2))
                        places[y * size + x] = v[t[i]] * w0 + v[t[i + 1]] * w1 + v[t[i + 2]] * w2;
        }
        return places;
    }

    /// <summary>Colours equal but for the rounding of 8-bit layers.</summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected}, found {actual}");

    /// <summary>
    /// Builds a car and a painter 3 m out on the negative X side, looking along +X, so its ray
    /// meets the left flank first. The decal is 1.0 m along the car and 0.4 m high. Trials are off,
    /// so a test that reads pixels sees only what it painted. The caller must dispose the returned
    /// rig.
    /// </summary>
    private static (VehicleRig Rig, PaintableSurface Surface, DecalPainter Painter) LeftFlankRig(CarDesign? design = null)
    {
        var rig = new VehicleRig(design);
        var surface = rig.Car.GetComponentInChildren<PaintableSurface>()!;
        var painter = new GameObject("Painter").AddComponent<DecalPainter>();
        painter.ShowTrial = false;
        painter.Size = new Vector2(1.0f, 0.4f);
        painter.Aim(new Vector3(-3f, 0.6f, 0f), Vector3.UnitX, Vector3.UnitY);
        painter.Target = surface;
        rig.Host.Step();
        return (rig, surface, painter);
    }

    [Fact]
    public void Every_car_body_is_laid_out_on_its_texture_once_with_room_for_detail()
    {
        foreach (var d in CarCatalog.All)
        {
            var model = VehicleFactory.ModelOf(d);
            var body = model.Body;
            Assert.Equal(body.VertexCount, body.UVSpan.Length);
            Assert.All(body.UVSpan.ToArray(), uv => Assert.True(uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f, $"{d.Name}: {uv} lies off the texture"));
            Assert.True(model.BodyTexelsPerMetre >= 70f, $"{d.Name}: only {model.BodyTexelsPerMetre} texels a metre");
            // No texel centre lies strictly inside two triangles: painting one place never paints another.
            const int size = CarModel.BodyTextureSize;
            // Holds 0 for a texel no triangle has claimed. The first triangle starts at i = 0, so
            // i + 1 is stored: 1 for the first, 4 for the second.
            var owner = new int[size * size];
            var uv2 = body.UVSpan;
            var t = body.TriangleSpan;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var r = new TexelRaster(uv2[t[i]], uv2[t[i + 1]], uv2[t[i + 2]], size);
                // Texels on an edge shared by two triangles have a weight near 0 and are left out
                // by the 1e-3 limit; without it neighbours would count as overlapping.
                for (int y = r.Y0; y <= r.Y1; y++)
                    for (int x = r.X0; x <= r.X1; x++)
                        if (r.Covers(x, y, out float w0, out float w1, out float w2) && w0 > 1e-3f && w1 > 1e-3f && w2 > 1e-3f)
                        {
                            Assert.True(owner[y * size + x] == 0, $"{d.Name}: texel {x},{y} belongs to two triangles");
                            owner[y * size + x] = i + 1;
                        }
            }
        }
    }

    [Fact]
    public void A_decal_paints_the_body_where_the_painter_points_and_nowhere_else()
    {
        var (rig, surface, painter) = LeftFlankRig();
        using var _ = rig;
        var before = surface.Texture!.GetPixels();
        var factory = CarCatalog.Sedan.Paint;
        Assert.True(surface.TexelAt(painter.Transform.Position, Vector3.UnitX, 10f, out int ax, out int ay));
        // The texel must show factory paint first, or finding red there later would prove nothing.
        Assert.Equal(factory, before[ay * surface.Size + ax]);

        painter.Texture = Solid(Red);
        Assert.True(painter.Paint());
        rig.Host.Step();

        var after = surface.Texture.GetPixels();
        AssertNear(Red, after[ay * surface.Size + ax]);
        var places = TexelPlaces(surface.Mesh!, surface.Size);
        // The car has settled on its springs: the decal is centred where the painter points in the body's frame.
        var aim = surface.Transform.InverseTransformPoint(painter.Transform.Position);
        int changed = 0;
        const float slack = 0.03f; // a texel and a half of filtering at the decal's edge
        for (int i = 0; i < after.Length; i++)
        {
            // The comparison is exact, so a texel that filtering tinted only slightly at the
            // decal's edge counts as changed too; the slack allows for it.
            if (after[i] == before[i]) continue;
            changed++;
            var p = places[i];
            Assert.False(float.IsNaN(p.X), $"texel {i % surface.Size},{i / surface.Size} off the body changed");
            Assert.True(p.X < 0f, $"the far flank changed at {p}");
            // Half of the 1.0 x 0.4 m decal lies on each side of the aim: 0.5 m along Z and 0.2 m
            // along Y.
            Assert.True(MathF.Abs(p.Z - aim.Z) <= 0.5f + slack && MathF.Abs(p.Y - aim.Y) <= 0.2f + slack, $"texel {i % surface.Size},{i / surface.Size} at {p} changed, off the decal");
        }
        // A flat-ish 1.0 x 0.4 m patch at the body's density.
        float density = VehicleFactory.ModelOf(CarCatalog.Sedan).BodyTexelsPerMetre;
        // The expected count is area times density squared, give or take 30 %. At 70 texels a
        // metre, 0.4 x 4900 is 1960, so 1372 to 2548 would pass.
        Assert.InRange(changed, 0.7f * 0.4f * density * density, 1.3f * 0.4f * density * density);
    }

    [Fact]
    public void A_painted_decal_stays_on_the_body_through_driving_denting_and_a_new_colour()
    {
        var (rig, surface, painter) = LeftFlankRig();
        using var _ = rig;
        painter.Texture = Solid(Red);
        Assert.True(painter.Paint());
        // Both texels are looked up before the car moves; afterwards the same rays from the world
        // would no longer meet the same spots on the body.
        Assert.True(surface.TexelAt(painter.Transform.Position, Vector3.UnitX, 10f, out int x, out int y));
        // At 1.8 m along the car this spot is well outside the decal's half length of 0.5 m, so it
        // must take the new body colour while the decal stays red.
        Assert.True(surface.TexelAt(new Vector3(-3f, 0.6f, 1.8f), Vector3.UnitX, 10f, out int cx, out int cy));

        rig.Car.OverrideInputs(new VehicleInputs(1f, 0f, 0.3f, 0f, 0f));
        rig.Host.RunFor(3f);
        // The contact is given in the car's frame and turned into the world's, since the car has
        // driven and steered by now. It strikes the left side near the decal, pushing inwards at
        // 30.
        rig.Car.Damage!.AddContact(rig.Car.Transform.TransformPoint(new Vector3(-0.9f, 0.6f, 0.1f)), rig.Car.Transform.TransformDirection(Vector3.UnitX) * 30f);
        rig.Host.RunFor(0.5f);
        rig.Car.Customization!.PaintManager!.ApplyPaint(new Color(0.1f, 0.3f, 0.9f));
        rig.Host.Step();

        // Guards the test itself: had the car stayed put, the checks below would say nothing about
        // driving.
        Assert.True(rig.Car.Transform.Position.Length() > 5f, "the car drove off");
        AssertNear(Red, surface.PixelAt(x, y));
        AssertNear(new Color(0.1f, 0.3f, 0.9f), surface.PixelAt(cx, cy));
        Assert.True(surface.HasPaint);
    }

    [Fact]
    public void Mirrored_decals_match_on_both_flanks_and_readable_ones_are_not_reversed()
    {
        var (rig, surface, painter) = LeftFlankRig();
        using var _ = rig;
        // Left half red, right half blue: which half lands towards the front tells the reading way.
        var picture = new Texture2D(64, 32, Red);
        for (int yy = 0; yy < 32; yy++)
            for (int xx = 32; xx < 64; xx++) picture.SetPixel(xx, yy, Color.Blue);
        painter.Texture = picture;
        painter.Mirror = true;
        // Both spots lie 0.35 m forward of the decal's centre, inside its 0.5 m half length and
        // clear of the seam between red and blue.
        var frontLeft = new Vector3(-3f, 0.6f, 0.35f);
        var frontRight = new Vector3(3f, 0.6f, 0.35f);

        foreach (bool readable in new[] { false, true })
        {
            // Each pass starts from bare paint, so the second result can't be left over from the
            // first.
            surface.ClearPaint();
            painter.MirrorReadable = readable;
            Assert.True(painter.Paint());
            Assert.True(surface.TexelAt(frontLeft, Vector3.UnitX, 10f, out int lx, out int ly));
            Assert.True(surface.TexelAt(frontRight, -Vector3.UnitX, 10f, out int rx, out int ry));
            var left = surface.PixelAt(lx, ly);
            var right = surface.PixelAt(rx, ry);
            // Seen from the left, the picture's left half is towards the front.
            AssertNear(Red, left);
            // A mirror image puts the same half forward on the right; a readable one the other half.
            AssertNear(readable ? Color.Blue : Red, right);
        }
    }

    [Fact]
    public void A_decal_from_above_stops_at_the_first_surface_and_skips_what_lies_under_it()
    {
        using var rig = new VehicleRig(CarCatalog.Sedan);
        var surface = rig.Car.GetComponentInChildren<PaintableSurface>()!;
        var d = CarCatalog.Sedan;
        var painter = new GameObject("Painter").AddComponent<DecalPainter>();
        painter.ShowTrial = false;
        painter.Size = new Vector2(0.5f, 1.0f);
        // Looking down with +Z as up, the decal's 1.0 m height runs along the car and its 0.5 m
        // width across it.
        painter.Aim(new Vector3(0f, 4f, d.CabinCenterZ), -Vector3.UnitY, Vector3.UnitZ);
        painter.Texture = Solid(Red);
        painter.Target = surface;
        rig.Host.Step();
        var before = surface.Texture!.GetPixels();
        Assert.True(painter.Paint());
        rig.Host.Step();
        var after = surface.Texture.GetPixels();
        var places = TexelPlaces(surface.Mesh!, surface.Size);
        int roof = 0;
        for (int i = 0; i < after.Length; i++)
        {
            if (after[i] == before[i]) continue;
            var p = places[i];
            // Places are in the body's frame, like the belt line. A changed texel off the body
            // fails here too, since no comparison with NaN is true.
            Assert.True(p.Y > d.BeltLine + 0.05f, $"the hidden belt line under the cabin was painted at {p}");
            roof++;
        }
        // Keeps the loop from passing because nothing was painted. A flat 0.5 x 1.0 m patch at 70
        // texels a metre would be 2450 texels, so 1000 leaves room for curved or missed areas.
        Assert.True(roof > 1000, $"only {roof} texels of roof painted");
    }

    [Fact]
    public void A_trial_shows_while_the_painter_is_out_and_goes_with_it_and_clear_all_removes_painted_decals()
    {
        var (rig, surface, painter) = LeftFlankRig();
        using var _ = rig;
        Assert.True(surface.TexelAt(painter.Transform.Position, Vector3.UnitX, 10f, out int x, out int y));
        // Read before any trial or paint; hiding the trial and clearing the paint must each bring
        // back exactly this colour.
        var factory = surface.PixelAt(x, y);
        painter.ShowTrial = true;
        painter.Texture = Solid(Red);
        rig.Host.Step();
        Assert.True(surface.HasTrial);
        AssertNear(Red, surface.PixelAt(x, y));
        Assert.False(surface.HasPaint, "a trial is not painted");

        painter.GameObject.SetActive(false);
        rig.Host.Step();
        Assert.False(surface.HasTrial);
        Assert.Equal(factory, surface.PixelAt(x, y));

        painter.GameObject.SetActive(true);
        rig.Host.Step();
        var nearby = painter.GameObject.AddComponent<PaintNearby>();
        // With no target set, the trigger has to find the car in front of the painter by itself.
        painter.Target = null;
        Assert.True(nearby.Trigger(), "the car beside the painter takes the decal");
        rig.Host.Step();
        Assert.True(surface.HasPaint);
        Assert.False(surface.HasTrial, "what is painted shows no trial over it");
        AssertNear(Red, surface.PixelAt(x, y));

        var clear = new GameObject("Undo").AddComponent<ClearAllPaint>();
        clear.Target = surface;
        clear.ClearAll();
        rig.Host.Step();
        Assert.False(surface.HasPaint);
        Assert.Equal(factory, surface.PixelAt(x, y));

        painter.Texture = null;
        Assert.False(nearby.Trigger(), "no picture paints nothing");
        // The picture is put back first, so that only the aim can be the reason for the next
        // refusal.
        painter.Texture = Solid(Red);
        painter.Aim(new Vector3(-3f, 0.6f, 0f), -Vector3.UnitX, Vector3.UnitY);
        Assert.False(nearby.Trigger(), "aimed away from every car");
    }

    [Fact]
    public void Dirt_darkens_the_low_body_more_than_the_roof_over_paint_and_decals_and_washes_off()
    {
        var (rig, surface, painter) = LeftFlankRig();
        using var _ = rig;
        var dirt = rig.Car.GetComponent<DirtOverlay>()!;
        Assert.Same(surface, dirt.Surface);
        painter.Texture = Solid(Red);
        painter.Paint();
        // The sill spot is 1.2 m along the car, beyond the decal, so it shows dirt over plain body
        // paint; the third spot shows it over the decal.
        Assert.True(surface.TexelAt(new Vector3(-3f, 0.42f, 1.2f), Vector3.UnitX, 10f, out int sx, out int sy));
        Assert.True(surface.TexelAt(new Vector3(0f, 5f, CarCatalog.Sedan.CabinCenterZ), -Vector3.UnitY, 10f, out int tx, out int ty));
        Assert.True(surface.TexelAt(painter.Transform.Position, Vector3.UnitX, 10f, out int dx, out int dy));
        Color sill = surface.PixelAt(sx, sy), roof = surface.PixelAt(tx, ty), decal = surface.PixelAt(dx, dy);

        static float Change(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        dirt.Opacity = 1f;
        rig.Host.Step();
        // The 0.05 makes the check fail when dirt changes nothing at all. With a roof change of
        // 0.1 the sill must change by more than 0.25, summed over three channels.
        Assert.True(Change(sill, surface.PixelAt(sx, sy)) > 2f * Change(roof, surface.PixelAt(tx, ty)) + 0.05f, "mud collects low on the body");
        // Setting the opacity to the value it already has must not compose the texture again.
        int compositions = surface.Compositions;
        dirt.Opacity = 1f;
        rig.Host.Step();
        Assert.Equal(compositions, surface.Compositions);

        dirt.Opacity = 0f;
        rig.Host.Step();
        Assert.Equal(sill, surface.PixelAt(sx, sy));
        Assert.Equal(decal, surface.PixelAt(dx, dy));
        dirt.Opacity = float.NaN;
        Assert.Equal(0f, dirt.Opacity);
    }
}
