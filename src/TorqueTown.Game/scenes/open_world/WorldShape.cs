using System.Numerics;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>A road as a centre line with a width.</summary>
public sealed record Road(string Name, Vector2[] Points, float Width, bool Closed);

/// <summary>
/// The shape of the open world, before any art: the road network, the places kept flat (roads,
/// the town, the sites of buildings and ramps) and the ground height everywhere else (hills,
/// gentle rolls and the lake bed).
/// </summary>
public sealed class WorldShape
{
    private const float FlatMargin = 18f;    // flat ground beyond a road's edge or a site's border
    private const float Blend = 42f;         // then the hills come up over this distance

    private readonly WorldLayout layout;
    private readonly List<(Vector2 a, Vector2 b, float halfWidth)> flatSegments = new();
    private readonly List<(Vector2 center, Vector2 half)> flatRects = new();

    public WorldShape(WorldLayout layout, IEnumerable<(Vector2 center, Vector2 half)>? extraFlats = null)
    {
        this.layout = layout;
        if (extraFlats is not null) flatRects.AddRange(extraFlats);
        Roads = BuildRoads(layout);
        foreach (var r in Roads)
            for (int i = 0; i < r.Points.Length - (r.Closed ? 0 : 1); i++)
                flatSegments.Add((r.Points[i], r.Points[(i + 1) % r.Points.Length], r.Width / 2f));
        float town = layout.TownHalfExtent + layout.Town.RoadWidth;
        flatRects.Add((WorldLayout.V(layout.Town.Center), new Vector2(town, town)));
        foreach (var a in new[] { layout.ParkingLot, layout.Garage, layout.CrashZone })
            flatRects.Add((WorldLayout.V(a.Center), WorldLayout.V(a.Size) / 2f));
        // The forecourt in front of the garage's door is flat and clear too: no slope under its
        // paving, no tree in the way in.
        var (apron, apronSize) = GarageApron(layout);
        flatRects.Add((apron, apronSize / 2f));
        foreach (var j in layout.Jumps)
            flatRects.Add((WorldLayout.V(j.Position), new Vector2(j.Length + 8f, j.Length + 8f)));
        var m = layout.MegaRamp;
        var ms = WorldLayout.V(m.Start);
        float total = m.Length + m.GapLength + m.LandingLength;
        flatRects.Add((ms + new Vector2(0, total / 2f), new Vector2(m.Width / 2f + 6f, total / 2f + 10f)));
        ParkingSlotsPerRow = Math.Max(0, (int)(layout.ParkingLot.Size[0] / ParkingSlotWidth) - 1);
        ParkingSlots = BuildParkingSlots();
    }

    /// <summary>The paved forecourt before the garage's door (its south side): centre and size.</summary>
    public static (Vector2 centre, Vector2 size) GarageApron(WorldLayout layout) =>
        (WorldLayout.V(layout.Garage.Center) + new Vector2(0f, -layout.Garage.Size[1] / 2f - ApronDepth / 2f), new Vector2(layout.Garage.Size[0], ApronDepth));

    public const float ApronDepth = 20f;

    public IReadOnlyList<Road> Roads { get; }
    public WorldLayout Layout => layout;

    /// <summary>The width of a parking slot, between the painted lines.</summary>
    public const float ParkingSlotWidth = 4.5f;

    /// <summary>Slots side by side in each of the parking lot's two rows.</summary>
    public int ParkingSlotsPerRow { get; }

    /// <summary>Centres of the parking slots, facing into the slot: the near row first, then the far row.</summary>
    public IReadOnlyList<(Vector3 position, float yaw)> ParkingSlots { get; }

    /// <summary>The z of the middle of a row of parking slots: row -1 is the near row, +1 the far one.</summary>
    public float ParkingRowZ(int row) => layout.ParkingLot.Center[1] + row * (layout.ParkingLot.Size[1] / 2f - 6f);

    /// <summary>The x of the left edge of the first slot in a row.</summary>
    public float ParkingRowStartX => layout.ParkingLot.Center[0] - ParkingSlotsPerRow * ParkingSlotWidth / 2f;

    private List<(Vector3, float)> BuildParkingSlots()
    {
        var list = new List<(Vector3, float)>();
        for (int row = -1; row <= 1; row += 2)
        {
            float z = ParkingRowZ(row);
            for (int i = 0; i < ParkingSlotsPerRow; i++)
                list.Add((new Vector3(ParkingRowStartX + (i + 0.5f) * ParkingSlotWidth, 0f, z), row < 0 ? 180f : 0f));
        }
        return list;
    }

    private static List<Road> BuildRoads(WorldLayout w)
    {
        var roads = new List<Road>();
        var c = WorldLayout.V(w.Town.Center);
        int n = w.Town.Blocks;
        float half = w.TownHalfExtent;
        for (int i = 0; i <= n; i++)
        {
            float o = -half + i * w.Town.BlockSpacing;
            roads.Add(new Road($"Town Street {i + 1}", [c + new Vector2(-half, o), c + new Vector2(half, o)], w.Town.RoadWidth, false));
            roads.Add(new Road($"Town Avenue {i + 1}", [c + new Vector2(o, -half), c + new Vector2(o, half)], w.Town.RoadWidth, false));
        }
        roads.Add(new Road("Ring Road", Ellipse(Vector2.Zero, w.RingRoad.Radius, w.RingRoad.Radius, w.RingRoad.Segments), w.RingRoad.Width, true));
        foreach (var k in w.Connectors)
            roads.Add(new Road(k.Name, [WorldLayout.V(k.From), WorldLayout.V(k.To)], k.Width, false));
        var lake = WorldLayout.V(w.Lake.Center);
        float shore = w.Lake.Radius + w.Lake.ShoreRoadOffset;
        roads.Add(new Road("Lake Shore Road", Ellipse(lake, shore, shore, 48), w.Lake.ShoreRoadWidth, true));
        roads.Add(new Road("Race Circuit", Ellipse(WorldLayout.V(w.Circuit.Center), w.Circuit.RadiusX, w.Circuit.RadiusZ, w.Circuit.Segments), w.Circuit.Width, true));
        return roads;
    }

    public static Vector2[] Ellipse(Vector2 c, float rx, float rz, int segments)
    {
        var p = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            p[i] = c + new Vector2(MathF.Sin(a) * rx, MathF.Cos(a) * rz);
        }
        return p;
    }

    /// <summary>Distance from a point to the nearest flat place (negative inside one).</summary>
    public float DistanceToFlat(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var (a, b, hw) in flatSegments) best = MathF.Min(best, SegmentDistance(p, a, b) - hw);
        foreach (var (c, h) in flatRects)
        {
            var d = Vector2.Abs(p - c) - h;
            float outside = Vector2.Max(d, Vector2.Zero).Length();
            float inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
            best = MathF.Min(best, outside + inside);
        }
        return best;
    }

    /// <summary>Distance from a point to the nearest road's centre line, and the road.</summary>
    public (float distance, Vector2 point, Vector2 direction, Road road) NearestRoad(Vector2 p)
    {
        float best = float.MaxValue;
        Vector2 bp = default, bd = Vector2.UnitY;
        Road br = Roads[0];
        foreach (var r in Roads)
            for (int i = 0; i < r.Points.Length - (r.Closed ? 0 : 1); i++)
            {
                var a = r.Points[i];
                var b = r.Points[(i + 1) % r.Points.Length];
                var q = ClosestOnSegment(p, a, b);
                float d = Vector2.Distance(p, q);
                if (d < best) { best = d; bp = q; bd = Vector2.Normalize(b - a); br = r; }
            }
        return (best, bp, bd, br);
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-9f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, ClosestOnSegment(p, a, b));

    /// <summary>Ground height at a point: zero on flat places, hills and rolls elsewhere, the lake bed inside the lake.</summary>
    public float Height(float x, float z)
    {
        var p = new Vector2(x, z);
        float h = 0f;
        foreach (var hill in layout.Hills)
        {
            float d = Vector2.Distance(p, WorldLayout.V(hill.Center)) / hill.Radius;
            if (d < 1f) h += hill.Height * Smooth(1f - d);
        }
        // Gentle rolls so the country never looks ironed.
        h += 1.6f * MathF.Sin(x * 0.021f + 1.3f) * MathF.Cos(z * 0.017f - 0.4f) + 0.9f * MathF.Sin((x + z) * 0.043f);
        h = MathF.Max(h, -0.2f);

        float lakeD = Vector2.Distance(p, WorldLayout.V(layout.Lake.Center));
        float r = layout.Lake.Radius;
        if (lakeD < r + 12f)
        {
            float depth = lakeD < r ? layout.Lake.Depth * Smooth(1f - lakeD / r) + 1.2f : 1.2f * (1f - (lakeD - r) / 12f);
            return -depth;
        }

        // The world ends in a ring of high ground, so the edge is a slope and not a cliff.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - (layout.HalfSize - 110f);
        float rim = edge > 0f ? 45f * Smooth(Math.Clamp(edge / 110f, 0f, 1f)) : 0f;

        float flat = DistanceToFlat(p);
        if (flat <= FlatMargin) return rim;
        float k = Smooth(Math.Clamp((flat - FlatMargin) / Blend, 0f, 1f));
        return h * k + rim;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>Whether a point is open country (off roads and sites, out of the lake, inside the world).</summary>
    public bool IsOpenCountry(Vector2 p, float clearance)
    {
        if (MathF.Abs(p.X) > layout.HalfSize - 10f || MathF.Abs(p.Y) > layout.HalfSize - 10f) return false;
        if (Vector2.Distance(p, WorldLayout.V(layout.Lake.Center)) < layout.Lake.Radius + 16f) return false;
        return DistanceToFlat(p) > clearance;
    }
}
