/*
 * These tests check the skid-mark mesh by itself and then through the wheels that write to it. A
 * trail is a chain: a call to add a mark is handed the index the last call returned, or -1 to
 * start afresh, and sections go into a ring of fixed size. New marks reach the mesh when a frame
 * runs, so the mesh is read after a step. The wheel tests build a painted terrain or a road with a
 * physic material, register its surfaces with a surface manager, and let a bike run on it before
 * reading what its wheels found.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The race's one skid-mark mesh, and the wheels that find their surface and lay marks into it.</summary>
public sealed class SkidmarkTests
{
    /// <summary>
    /// Runs one frame before handing the component over, so the tests begin with marks that have
    /// already been through a frame.
    /// </summary>
    private static Skidmark Marks(EngineHost host)
    {
        var marks = new GameObject("Skidmarks").AddComponent<Skidmark>();
        host.Step();
        return marks;
    }

    [Fact]
    public void Points_closer_than_a_metre_make_one_section_and_a_trail_draws_a_quad_from_its_second_section()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var marks = Marks(host);
        int first = marks.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, 0.5f, -1);
        // Half a metre from the last section is too close for a new one, so the call hands back
        // the index it was given and the ring does not advance. The caller can pass the result on
        // without checking which case it was.
        int same = marks.AddSkidMark(new Vector3(0f, 0f, 0.5f), Vector3.UnitY, 0.5f, first);
        Assert.Equal(first, same);
        Assert.Equal(1, marks.MarkIndex);
        // The first section of a trail draws nothing.
        Assert.Equal(0, marks.QuadCount);

        int second = marks.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, 0.5f, first);
        Assert.Equal(1, second);
        Assert.Equal(1, marks.QuadCount);
        ref readonly var s = ref marks.Section(second);
        Assert.Equal(new Vector3(0f, Skidmark.GROUND_OFFSET, 2f), s.Pos);
        // Intensity is kept as a byte: 0.5 of 255 is 127.5, which is stored as 128.
        Assert.Equal(128, s.Intensity);
        // Side to side across the trail, the mark's width, both edges of the first section taken
        // round the second's position.
        Assert.Equal(Skidmark.MARK_WIDTH, Vector3.Distance(s.Posl, s.Posr), 4);
        // The line between the two edges must be square to the direction of travel, which is along
        // Z here.
        Assert.Equal(0f, MathF.Abs(Vector3.Dot(s.Posl - s.Posr, Vector3.UnitZ)), 4);
        var v = marks.Vertices;
        // A section owns four vertices starting at four times its index, so section 1 has vertices
        // 4 to 7. The first of them is the left edge of the section before it and the last is its
        // own right edge.
        Assert.Equal(marks.Section(first).Posl, v[4 * second]);
        Assert.Equal(s.Posl, marks.Section(first).Posl);
        Assert.Equal(s.Posr, v[4 * second + 3]);
        // The alpha of the vertex colour carries the intensity, so 128 becomes 128 / 255, about
        // 0.502.
        Assert.Equal(128f / 255f, marks.Colors[4 * second + 2].A, 3);
        Assert.Equal(1f, marks.Tangents[4 * second].W);
    }

    [Fact]
    public void The_1025th_section_takes_the_first_ones_slot_and_only_one_upload_happens_a_frame()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var marks = Marks(host);
        int last = -1;
        // Steps of 2 m are over the one-metre limit, so each call makes a section and the loop
        // fills the ring exactly, leaving the next slot at 0 again.
        for (int i = 0; i < Skidmark.MAX_MARKS; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i * 2f), Vector3.UnitY, 1f, last);
        Assert.Equal(Skidmark.MAX_MARKS - 1, last);
        Assert.Equal(0, marks.MarkIndex);
        // No frame has run since the loop began, so the sections it added must all go up together
        // in the single upload of the next step.
        int uploads = marks.Uploads;
        host.Step();
        Assert.Equal(uploads + 1, marks.Uploads);
        host.Step();
        Assert.Equal(uploads + 1, marks.Uploads); // nothing new, nothing sent

        int wrapped = marks.AddSkidMark(new Vector3(0f, 0f, Skidmark.MAX_MARKS * 2f), Vector3.UnitY, 1.7f, last);
        Assert.Equal(0, wrapped);
        Assert.Equal(new Vector3(0f, Skidmark.GROUND_OFFSET, Skidmark.MAX_MARKS * 2f), marks.Section(0).Pos);
        // An intensity above 1 is held at the top of the byte; 1.7 would otherwise come to about
        // 433.
        Assert.Equal(255, marks.Section(0).Intensity);
        Assert.Equal(Skidmark.MAX_MARKS - 1, marks.Section(0).LastIndex);
        // Its quad runs from the last section laid before it.
        Assert.Equal(marks.Section(Skidmark.MAX_MARKS - 1).Posl, marks.Vertices[0]);
        host.Step();
        var mesh = marks.Mesh!;
        // The mesh is sized for the whole ring, with four vertices and six indices to a section.
        Assert.Equal(4 * Skidmark.MAX_MARKS, mesh.VertexCount);
        Assert.Equal(6 * Skidmark.MAX_MARKS, mesh.TriangleSpan.Length);
        Assert.True(mesh.Dynamic);
        Assert.Equal(new Vector3(5000f), mesh.Bounds.Extents);
    }

    [Fact]
    public void A_negative_intensity_adds_nothing_and_clearing_wipes_the_road_but_keeps_the_ring()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var marks = Marks(host);
        // The refused mark returns -1, the same value that starts a new trail, so a caller that
        // passes it on simply begins afresh.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(0, marks.MarkIndex);
        int a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        marks.AddSkidMark(new Vector3(0f, 0f, 3f), Vector3.UnitY, 1f, a);
        Assert.Equal(1, marks.QuadCount);
        marks.ClearSkidmarks();
        Assert.Equal(0, marks.QuadCount);
        // Clearing leaves the write position alone: two sections were laid, so the next one goes
        // into slot 2 and not slot 0.
        Assert.Equal(2, marks.MarkIndex);
        // The wiped colours are read from the mesh, so a frame must run first to send them there.
        host.Step();
        foreach (var c in marks.Mesh!.ColorSpan) Assert.Equal(0f, c.A);
    }

    /// <summary>A terrain of two layers over the field, its cells all painted alike.</summary>
    private static (Terrain terrain, Texture2D grass, Texture2D dirt) Field(float grassWeight, float dirtWeight)
    {
        var grass = new Texture2D(2, 2) { Name = "Grass" };
        var dirt = new Texture2D(2, 2) { Name = "Dirt" };
        var go = new GameObject("Terrain");
        // With its corner at -100 on X and Z and a size of 200, the terrain is centred on the
        // origin. The ground box, a child offset by 100, ends up at the origin too, with its top
        // at height 0.
        go.Transform.Position = new Vector3(-100f, 0f, -100f);
        var ground = new GameObject("Terrain Ground");
        ground.Transform.SetParent(go.Transform, false);
        ground.Transform.LocalPosition = new Vector3(100f, -0.5f, 100f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var data = new TerrainData(new Vector3(200f, 10f, 200f), [new TerrainLayer("Grass", grass), new TerrainLayer("Dirt", dirt)], 8);
        // The weights are indexed by Z, then X, then layer, and the 8 by 8 cells match the
        // resolution given to the terrain data.
        var map = new float[8, 8, 2];
        for (int z = 0; z < 8; z++)
            for (int x = 0; x < 8; x++)
            {
                map[z, x, 0] = grassWeight;
                map[z, x, 1] = dirtWeight;
            }
        Assert.True(data.SetAlphamaps(map));
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = data;
        return (terrain, grass, dirt);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, "Grass")]
    [InlineData(0.3f, 0.7f, "Dirt")]
    [InlineData(0.9f, 0.1f, "Grass")]
    public void The_wheel_reads_the_paint_with_the_largest_weight_and_the_first_of_equal_ones(float grass, float dirt, string expected)
    {
        // The rig's own field is left out so that the bike stands on the terrain's ground.
        using var rig = new MotorbikeRig(ground: false);
        var (_, grassTex, dirtTex) = Field(grass, dirt);
        var surfaces = new GameObject("Surfaces").AddComponent<SurfaceManager>();
        surfaces.terrainSurfaceTypes.Add(new TerrainSurface { surfaceName = "Grass", surfaceType = SurfaceType.OffRoad, texture = grassTex, isPenaltySurface = true, allowSkidmark = false });
        // Skid marks are not mentioned here, yet the test expects them on dirt, so it also relies
        // on a surface allowing them by default.
        surfaces.terrainSurfaceTypes.Add(new TerrainSurface { surfaceName = "Dirt", surfaceType = SurfaceType.OffRoad, texture = dirtTex, isPenaltySurface = false });
        var bike = rig.Spawn(MotorbikeCatalog.Dustdevil, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        var wheel = bike.rearWheelCollider!.GetComponent<Wheels>()!;
        // The 0.5 and 0.5 case decides the tie: neither weight is larger, and the earlier layer,
        // grass, must win.
        Assert.Equal(expected, wheel.currentTexture?.Name);
        Assert.Equal(expected == "Grass", wheel.wheelOnPenaltySurface);
        Assert.Equal(expected == "Dirt", wheel.useSkidmarks);
    }

    [Fact]
    public void Off_the_terrain_a_wheel_reads_no_paint()
    {
        using var rig = new MotorbikeRig();
        // The terrain is painted wholly with grass, so a wheel that did read paint would report it
        // and the null check would fail.
        var (terrain, grassTex, _) = Field(1f, 0f);
        // The bike stands on the rig's own field, which is not the terrain's ground.
        terrain.Transform.Position = new Vector3(500f, -3f, 500f);
        var surfaces = new GameObject("Surfaces").AddComponent<SurfaceManager>();
        surfaces.terrainSurfaceTypes.Add(new TerrainSurface { surfaceName = "Grass", texture = grassTex });
        var bike = rig.Spawn(MotorbikeCatalog.Dustdevil, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        Assert.Null(bike.frontWheelCollider!.GetComponent<Wheels>()!.currentTexture);
    }

    [Fact]
    public void A_launch_on_the_kits_full_torque_spins_the_rear_tyre_and_lays_a_mark_that_stops_once_it_grips_and_dirt_kicks_up_dust_at_speed()
    {
        using var rig = new MotorbikeRig(ground: false);
        var asphalt = new PhysicMaterial("Asphalt");
        // The road's top is at height 0 and it reaches 2000 m either way along Z, which leaves
        // room for the long run to high speed.
        var ground = KitCarRig.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 4000f));
        ground.GetComponent<BoxCollider>()!.Material = asphalt;
        var marks = new GameObject("Skidmarks").AddComponent<Skidmark>();
        var surfaces = new GameObject("Surfaces").AddComponent<SurfaceManager>();
        surfaces.physicMaterialSurface.Add(new PhysicMaterialSurface { surfaceName = "Asphalt", surfaceType = SurfaceType.OnRoad, physicMaterial = asphalt });
        // The kit's own engine torque and downforce: more torque than the rear tyre can put down from a standstill.
        var bike = rig.Spawn(MotorbikeCatalog.Stiletto with { EngineTorque = 1000f, Downforce = 100f }, new Vector3(0f, 0.05f, 0f));
        rig.Host.RunFor(1f);
        var rear = bike.rearWheelCollider!.GetComponent<Wheels>()!;
        // Nothing here hands the marks to the wheel, so it must have found the scene's component
        // itself.
        Assert.Same(marks, rear.skidmarks);
        bike.motorInput = 1f;
        // An index of zero or more in lastSkid means the tyre is in the middle of a trail, and -1
        // that it is laying none.
        rig.Host.RunUntil(() => rear.lastSkid >= 0, "the spinning rear tyre starts a mark", 1f);
        rig.Host.RunFor(1.5f);
        Assert.True(marks.QuadCount >= 3, $"the launch laid only {marks.QuadCount} quads");
        rig.Host.RunUntil(() => MotorbikeRig.Kmh(bike) > 185f, "the bike gets going", 10f);
        int laid = marks.MarkIndex;
        rig.Host.RunFor(2f);
        // The throttle is still fully open, so an unchanged write position over two seconds shows
        // that the tyre has stopped slipping.
        Assert.Equal(laid, marks.MarkIndex);
        Assert.Equal(-1, rear.lastSkid);

        // The same road made a dirt track: at speed the tyres throw up dust and mark it without slipping.
        surfaces.physicMaterialSurface[0].surfaceType = SurfaceType.OffRoad;
        rig.Host.RunFor(0.5f);
        Assert.True(rear.shouldEmit);
        // Tested for a difference and not for growth, because the write position goes back to 0
        // when the ring is full.
        Assert.True(marks.MarkIndex != laid);
    }
}
