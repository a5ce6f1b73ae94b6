/*
 * Holds the plan of the open world as plain numbers with defaults, and refuses a plan the builder
 * could not use. Load reads the JSON and runs Validate before handing the layout on. Validate
 * starts with the world's half size, because the limits on places are derived from it, then takes
 * the sections in turn. Last it makes a WorldShape from the layout, so walled places and speed
 * camera posts are measured against the resulting roads. Two-number places are world X and Z, so a
 * Vector2's Y here stands for world Z.
 */
using System.Numerics;
using TorqueTown.Platform;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The open world's layout as content/world/world.json gives it; checked once at load.</summary>
public sealed class WorldLayout
{
    public const string File = "world/world.json";

    /// <summary>
    /// The world runs from -HalfSize to +HalfSize on X and Z, so 600 gives a square 1200 m wide
    /// with its middle at the origin.
    /// </summary>
    public float HalfSize { get; init; } = 600f;
    /// <summary>
    /// Feeds the one random stream that the builder uses for the buildings and then the trees, so a
    /// new seed changes both.
    /// </summary>
    public int Seed { get; init; } = 1;
    public StartSpec PlayerStart { get; init; } = new();
    public TownSpec Town { get; init; } = new();
    public RingSpec RingRoad { get; init; } = new();
    public List<ConnectorSpec> Connectors { get; init; } = new();
    public LakeSpec Lake { get; init; } = new();
    public List<HillSpec> Hills { get; init; } = new();
    public CircuitSpec Circuit { get; init; } = new();
    public MegaRampSpec MegaRamp { get; init; } = new();
    public AreaSpec ParkingLot { get; init; } = new();
    public AreaSpec Garage { get; init; } = new();
    public AreaSpec CrashZone { get; init; } = new();
    public List<JumpSpec> Jumps { get; init; } = new();
    public TreeSpec Trees { get; init; } = new();
    public List<SpeedCameraSpec> SpeedCameras { get; init; } = new();

    /// <summary>
    /// Position is x, height, z here, unlike the two-number places in the other specs. Yaw is in
    /// degrees.
    /// </summary>
    public sealed class StartSpec { public float[] Position { get; init; } = [0, 1, 0]; public float Yaw { get; init; } }
    public sealed class TownSpec { public float[] Center { get; init; } = [0, 0]; public int Blocks { get; init; } = 5; public float BlockSpacing { get; init; } = 64; public float RoadWidth { get; init; } = 12; }
    public sealed class RingSpec { public float Radius { get; init; } = 330; public float Width { get; init; } = 14; public int Segments { get; init; } = 72; }
    public sealed class ConnectorSpec { public string Name { get; init; } = ""; public float[] From { get; init; } = [0, 0]; public float[] To { get; init; } = [0, 0]; public float Width { get; init; } = 12; }
    public sealed class LakeSpec { public float[] Center { get; init; } = [0, 0]; public float Radius { get; init; } = 90; public float Depth { get; init; } = 6; public float ShoreRoadOffset { get; init; } = 24; public float ShoreRoadWidth { get; init; } = 10; public float WaterLevel { get; init; } = -0.5f; }
    public sealed class HillSpec { public float[] Center { get; init; } = [0, 0]; public float Radius { get; init; } = 100; public float Height { get; init; } = 20; }
    public sealed class CircuitSpec { public float[] Center { get; init; } = [0, 0]; public float RadiusX { get; init; } = 150; public float RadiusZ { get; init; } = 70; public float Width { get; init; } = 14; public int Segments { get; init; } = 64; }
    /// <summary>
    /// Start is the foot of the climb, and the run goes from there towards +Z: climb, gap, landing.
    /// The defaults take 100 + 60 + 70 = 230 m.
    /// </summary>
    public sealed class MegaRampSpec { public float[] Start { get; init; } = [0, 0]; public float Length { get; init; } = 100; public float Height { get; init; } = 25; public float Width { get; init; } = 14; public float GapLength { get; init; } = 60; public float LandingLength { get; init; } = 70; }
    public sealed class AreaSpec { public float[] Center { get; init; } = [0, 0]; public float[] Size { get; init; } = [40, 40]; }
    /// <summary>
    /// Position is the middle of the ramp, not its foot: the builder steps back half of Length
    /// against Yaw to find where it begins, 5 m for the default. Name becomes the jump's key among
    /// the world's sites.
    /// </summary>
    public sealed class JumpSpec { public string Name { get; init; } = ""; public float[] Position { get; init; } = [0, 0]; public float Yaw { get; init; } public float Height { get; init; } = 2.5f; public float Length { get; init; } = 10; public float Width { get; init; } = 8; }
    /// <summary>A speed camera: on a road, at a share of its length from its start, on one side, asking for a speed in km/h.</summary>
    public sealed class SpeedCameraSpec { public string Road { get; init; } = ""; public float At { get; init; } = 0.5f; public string Side { get; init; } = "Right"; public float RequiredSpeed { get; init; } = 80; }
    public sealed class TreeSpec { public int Count { get; init; } = 300; public float MinRoadDistance { get; init; } = 16; }

    /// <summary>
    /// The init setters check nothing, so a layout made without Load has to be passed through
    /// Validate by its maker.
    /// </summary>
    public static WorldLayout Load()
    {
        var w = ContentFiles.Load<WorldLayout>(File);
        w.Validate();
        return w;
    }

    /// <summary>
    /// Refuses a layout the builder cannot use, naming the entry: every object present, every count
    /// and size in a range the world can be built and driven in, and every place inside the world.
    /// </summary>
    public void Validate()
    {
        var c = new ContentCheck(File);
        float half = c.Range("HalfSize", HalfSize, 200, 2000);
        // The edge walls are 10 m thick and centred 5 m beyond HalfSize, so their inner faces
        // stand at HalfSize itself. With 600, a place may lie up to 590 m from the middle on each
        // axis, and rim becomes 490.
        float inside = half - 10f;      // a place must leave room between it and the world's edge walls
        float rim = half - 110f;        // where the rim hills start to rise

        var start = c.Object("PlayerStart", PlayerStart);
        c.Point("PlayerStart.Position", start.Position, inside, -5, 60);
        c.Angle("PlayerStart.Yaw", start.Yaw);

        var town = c.Object("Town", Town);
        var townCenter = c.Point("Town.Center", town.Center, inside);
        c.Range("Town.Blocks", town.Blocks, 1, 12);
        float roadWidth = c.Range("Town.RoadWidth", town.RoadWidth, 6, 30);
        c.Range("Town.BlockSpacing", town.BlockSpacing, roadWidth + 30, 200, "the road width plus 30 m, so a block has room for its buildings");

        var ring = c.Object("RingRoad", RingRoad);
        float ringWidth = c.Range("RingRoad.Width", ring.Width, 6, 40);
        c.Range("RingRoad.Segments", ring.Segments, 12, 512);
        // The ring has no centre of its own and is measured from the world's middle, so it must
        // clear the town corner farthest from there, outer street included. A default town at the
        // origin gives 160 + 6 = 166 m on each axis, a corner 234.8 m out, and with half the
        // ring's width and 10 m to spare a least radius of about 251.8 m. The largest is 490 - 7 =
        // 483 m.
        var corner = Vector2.Abs(townCenter) + new Vector2(TownHalfExtent + roadWidth / 2f);
        c.Range("RingRoad.Radius", ring.Radius, corner.Length() + ringWidth / 2f + 10f, rim - ringWidth / 2f,
            "round the whole town and inside the world's rim hills");

        c.List("Connectors", Connectors, 0, 64);
        for (int i = 0; i < Connectors.Count; i++)
        {
            var k = Connectors[i];
            string e = $"Connectors[{i}]";
            c.Text(e + ".Name", k.Name, 1, 60);
            var from = c.Point(e + ".From", k.From, inside);
            var to = c.Point(e + ".To", k.To, inside);
            c.Require(Vector2.Distance(from, to) >= 5f, e + ".To", "is less than 5 m from its From; a road needs a length");
            c.Range(e + ".Width", k.Width, 4, 40);
        }

        var lake = c.Object("Lake", Lake);
        var lakeCenter = c.Point("Lake.Center", lake.Center, inside);
        float lakeRadius = c.Range("Lake.Radius", lake.Radius, 10, 300);
        c.Range("Lake.Depth", lake.Depth, 0.5f, 50);
        float shore = c.Range("Lake.ShoreRoadOffset", lake.ShoreRoadOffset, 5, 100);
        float shoreWidth = c.Range("Lake.ShoreRoadWidth", lake.ShoreRoadWidth, 4, 40);
        c.Range("Lake.WaterLevel", lake.WaterLevel, -5, 1);
        // Tests the square round the shore road's outer edge, not the circle. By default that
        // reaches 90 + 24 + 5 = 119 m from the lake's centre.
        Inside(c, "Lake", lakeCenter, new Vector2(lakeRadius + shore + shoreWidth / 2f), inside, "the lake and its shore road");

        c.List("Hills", Hills, 0, 64);
        for (int i = 0; i < Hills.Count; i++)
        {
            // Only a hill's centre is held to the world, and up to its very edge; its slopes may
            // reach past it.
            c.Point($"Hills[{i}].Center", Hills[i].Center, half);
            c.Range($"Hills[{i}].Radius", Hills[i].Radius, 10, 1000);
            c.Range($"Hills[{i}].Height", Hills[i].Height, 0, 150);
        }

        var circuit = c.Object("Circuit", Circuit);
        var circuitCenter = c.Point("Circuit.Center", circuit.Center, inside);
        float rx = c.Range("Circuit.RadiusX", circuit.RadiusX, 30, 600);
        float rz = c.Range("Circuit.RadiusZ", circuit.RadiusZ, 30, 600);
        float circuitWidth = c.Range("Circuit.Width", circuit.Width, 6, 40);
        c.Range("Circuit.Segments", circuit.Segments, 12, 512);
        Inside(c, "Circuit", circuitCenter, new Vector2(rx, rz) + new Vector2(circuitWidth / 2f), inside, "the race circuit");

        var mega = c.Object("MegaRamp", MegaRamp);
        var megaStart = c.Point("MegaRamp.Start", mega.Start, inside);
        float megaHeight = c.Range("MegaRamp.Height", mega.Height, 2, 80);
        // The least length grows with the height but never drops under 20 m: a height of 25 asks
        // for 37.5 m, while a height of 10 would give 15 and so asks for 20.
        float megaLength = c.Range("MegaRamp.Length", mega.Length, Math.Max(20, megaHeight * 1.5f), 300, "at least 20 m and half as long again as it is high");
        float megaWidth = c.Range("MegaRamp.Width", mega.Width, 6, 40);
        float gap = c.Range("MegaRamp.GapLength", mega.GapLength, 5, 200);
        float landing = c.Range("MegaRamp.LandingLength", mega.LandingLength, 10, 300);
        float run = megaLength + gap + landing;
        // The mega-ramp has no yaw, so its box lies along Z with its centre half the run beyond
        // Start. The defaults give a centre 115 m on and half extents of 10 by 115 m, with 3 m
        // added on each side of the width.
        Inside(c, "MegaRamp", megaStart + new Vector2(0, run / 2f), new Vector2(megaWidth / 2f + 3f, run / 2f), inside, "the mega-ramp from its climb to the end of its landing");

        Area(c, "ParkingLot", ParkingLot, 24, 200, inside);
        Area(c, "Garage", Garage, 24, 120, inside);
        Area(c, "CrashZone", CrashZone, 30, 200, inside);

        c.List("Jumps", Jumps, 0, 64);
        for (int i = 0; i < Jumps.Count; i++)
        {
            var j = Jumps[i];
            string e = $"Jumps[{i}]";
            c.Text(e + ".Name", j.Name, 1, 60);
            c.Point(e + ".Position", j.Position, inside);
            c.Angle(e + ".Yaw", j.Yaw);
            float h = c.Range(e + ".Height", j.Height, 0.3f, 20);
            // The least length is 1.2 times the height, so the default 2.5 m ramp must be at least
            // 3 m long.
            c.Range(e + ".Length", j.Length, h * 1.2f, 80, "longer than the ramp is high");
            c.Range(e + ".Width", j.Width, 3, 30);
        }
        // SiteNames lists the jumps first and in order, so jump i sits at index i. Its name is
        // unique only if the first and the last match are both i: a second jump of that name, or a
        // fixed place such as the garage, moves one of them. The builder keys its sites by name,
        // so a repeated name would replace the earlier place.
        var siteNames = WorldBuilder.SiteNames(this).ToList();
        for (int i = 0; i < Jumps.Count; i++)
            c.Require(siteNames.LastIndexOf(Jumps[i].Name) == i && siteNames.IndexOf(Jumps[i].Name) == i, $"Jumps[{i}].Name",
                $"{ContentCheck.Quote(Jumps[i].Name)} is the name of another place in the world");

        var trees = c.Object("Trees", Trees);
        c.Range("Trees.Count", trees.Count, 0, 5000);
        c.Range("Trees.MinRoadDistance", trees.MinRoadDistance, 2, 100);

        c.List("SpeedCameras", SpeedCameras, 0, 64);
        // Made only after the sections above have been checked, since its roads are worked out
        // from this layout.
        var shape = new WorldShape(this);
        var roadNames = shape.Roads.Select(r => r.Name).ToHashSet();
        // The walled places (the garage hall, the crash yard's barriers) may not stand on a road:
        // a wall across the ring road stops every car, the race's and the trial's included.
        foreach (var (entry, area) in new[] { ("Garage", Garage), ("CrashZone", CrashZone) })
        {
            var extent = V(area.Size) / 2f;
            var centre = V(area.Center);
            foreach (var road in shape.Roads)
            {
                // Measured from the road's edge, not its centre line. For a 14 m road, walls 9 m
                // from the centre line leave 2 m and pass, 8 m leaves 1 m and is refused as at the
                // edge, and 5 m gives -2 and is refused as across.
                float clear = Distance(road, centre, extent) - road.Width / 2f;
                c.Require(clear >= 2f, entry + ".Center", $"puts its walls {(clear < 0f ? "across" : "at the edge of")} {road.Name}; move it off the road");
            }
        }
        for (int i = 0; i < SpeedCameras.Count; i++)
        {
            var k = SpeedCameras[i];
            string e = $"SpeedCameras[{i}]";
            c.Known(e + ".Road", k.Road, roadNames, "road");
            c.Range(e + ".At", k.At, 0.02f, 0.98f, "a share of the road's length from its start, clear of its ends");
            c.OneOf(e + ".Side", k.Side, SpeedCameraSides);
            c.Range(e + ".RequiredSpeed", k.RequiredSpeed, 10, 300);
            // A post at a junction would stand in the crossing road.
            var post = SpeedCameraArt.PostAt(shape.Roads.First(r => r.Name == k.Road), k.At, k.Side);
            // The camera's own road is tested too, so a post must stand 1 m clear of the edge it
            // watches as well as of crossing roads.
            foreach (var road in shape.Roads)
            {
                float clear = Distance(road, post) - road.Width / 2f;
                c.Require(clear >= 1f, e + ".At", $"puts its post {(clear < 0f ? "on" : "at the edge of")} {road.Name}; move it along its road");
            }
        }
    }

    /// <summary>
    /// Least distance from a point to the road's centre line. A closed road has one segment more,
    /// from its last point back to its first, which the modulo supplies: four points make four
    /// segments when closed and three when open. A road with no segments gives float.MaxValue and
    /// so counts as far away.
    /// </summary>
    private static float Distance(Road road, Vector2 p)
    {
        float best = float.MaxValue;
        int segs = road.Closed ? road.Points.Length : road.Points.Length - 1;
        for (int s = 0; s < segs; s++)
            best = MathF.Min(best, Vector2.Distance(p, WorldShape.ClosestOnSegment(p, road.Points[s], road.Points[(s + 1) % road.Points.Length])));
        return best;
    }

    /// <summary>How far a road's centre line keeps from a rectangle (0 where it runs over it).</summary>
    private static float Distance(Road road, Vector2 centre, Vector2 half)
    {
        float best = float.MaxValue;
        int segs = road.Closed ? road.Points.Length : road.Points.Length - 1;
        for (int s = 0; s < segs; s++)
            best = MathF.Min(best, SegmentToBox(road.Points[s], road.Points[(s + 1) % road.Points.Length], centre, half));
        return best;
    }

    private static float SegmentToBox(Vector2 a, Vector2 b, Vector2 centre, Vector2 half)
    {
        // The box's distance field is convex along the segment: a fine walk finds its least value.
        float best = float.MaxValue;
        // Samples lie roughly half a metre apart, so a 100 m segment takes 200 steps. At least one
        // step keeps the division below valid and tests both ends, even when a and b coincide. The
        // cap bounds the work, at the price of wider spacing beyond 2000 m. The result can exceed
        // the true distance, by no more than half the spacing.
        int steps = Math.Clamp((int)(Vector2.Distance(a, b) / 0.5f), 1, 4000);
        for (int i = 0; i <= steps; i++)
        {
            // On each axis, how far the sample lies beyond the box's side; negative means within
            // it and is cut to 0. With half extents of 20, an offset of (23, 24) leaves (3, 4), a
            // distance of 5, and a sample inside the box gives 0.
            var d = Vector2.Abs(Vector2.Lerp(a, b, i / (float)steps) - centre) - half;
            best = MathF.Min(best, Vector2.Max(d, Vector2.Zero).Length());
        }
        return best;
    }

    public static readonly string[] SpeedCameraSides = ["Left", "Right"];

    /// <summary>
    /// Checks an area that lies square to the axes. Its full Size is halved for the edge test, so
    /// the whole rectangle must fit in the world and not just its centre.
    /// </summary>
    private static void Area(ContentCheck c, string entry, AreaSpec? area, float minSize, float maxSize, float inside)
    {
        var a = c.Object(entry, area);
        var center = c.Point(entry + ".Center", a.Center, inside);
        var size = c.Size(entry + ".Size", a.Size, minSize, maxSize);
        Inside(c, entry, center, size / 2f, inside, "the whole area");
    }

    /// <summary>Refuses a thing whose extent, around its centre, reaches past the world's edge.</summary>
    private static void Inside(ContentCheck c, string entry, Vector2 center, Vector2 halfExtent, float inside, string what)
    {
        // Taking the absolute centre folds all four edges into one comparison per axis. With a
        // limit of 590, a centre at X -500 and a half extent of 100 reaches 600 and is refused;
        // reaching 590 exactly is accepted.
        var far = Vector2.Abs(center) + halfExtent;
        c.Require(far.X <= inside && far.Y <= inside, entry, $"puts {what} beyond the world's edge ({inside:0} m from the middle)");
    }

    /// <summary>
    /// Half the side of the square of blocks, 5 * 64 / 2 = 160 m by default. It leaves out the half
    /// road width beyond the outer blocks, which Validate adds itself.
    /// </summary>
    public float TownHalfExtent => Town.Blocks * Town.BlockSpacing / 2f;

    /// <summary>
    /// Needs at least two numbers, since a shorter array throws; further ones are ignored.
    /// </summary>
    public static Vector2 V(float[] a) => new(a[0], a[1]);
}
