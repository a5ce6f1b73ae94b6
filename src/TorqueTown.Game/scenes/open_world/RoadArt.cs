using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// The paved world: asphalt for every road with its markings, the kerbs and start line of the
/// circuit, the asphalt of the parking lot and the concrete of the garage forecourt and the crash
/// yard. Roads lie on the flat ground; each (and the parking lot) also has a thin surface of its own, tagged "Road", so
/// what stands on a road can tell it from the grass beside it. The asphalt texture runs
/// across each road (its wheel tracks follow the lanes) and along it a square at a time; paint and
/// concrete take the ground's own coordinates.
/// </summary>
public sealed class RoadArt
{
    private readonly WorldShape shape;
    private readonly WorldLayout w;

    public RoadArt(WorldShape shape)
    {
        this.shape = shape;
        w = shape.Layout;
    }

    /// <summary>The asphalt texture averages this bright; road colours are lifted to match.</summary>
    private const float AsphaltLift = 1.2f;

    /// <summary>Asphalt for every road, with dashed centre lines and kerbs on the circuit, and the concrete pads.</summary>
    public (Mesh asphalt, Mesh markings, Mesh concrete) Build()
    {
        var asphalt = new MeshBuilder();
        var marks = new MeshBuilder();
        var concrete = new MeshBuilder();
        int k = 0;
        foreach (var road in shape.Roads)
        {
            float y = 0.04f + 0.004f * (k++ % 3);
            var color = Lift(road.Name == "Race Circuit" ? Palette.AsphaltLight : Palette.Asphalt);
            Strip(asphalt, road.Points, road.Closed, road.Width / 2f, y, color);
            bool town = road.Name.StartsWith("Town");
            if (road.Name == "Race Circuit")
            {
                Kerbs(marks, road.Points, road.Width / 2f, y + 0.02f);
                StartLine(marks, road.Points[0], road.Points[1], road.Width / 2f, y + 0.025f);
            }
            else
            {
                Dashes(marks, road.Points, road.Closed, y + 0.02f, town ? Palette.Marking : Palette.MarkingYellow, skipNearJunctions: town);
            }
        }
        // The flat places are paved or gravelled so they read as places.
        LowPoly.FlatPad(asphalt, WorldLayout.V(w.ParkingLot.Center), WorldLayout.V(w.ParkingLot.Size), 0.05f, Lift(Palette.AsphaltLight), 12f);
        var (apron, apronSize) = WorldShape.GarageApron(w);
        LowPoly.FlatPad(concrete, apron, apronSize, 0.05f, Palette.Concrete);
        LowPoly.FlatPad(concrete, WorldLayout.V(w.CrashZone.Center), WorldLayout.V(w.CrashZone.Size), 0.05f, Palette.Concrete);
        ParkingLines(marks);
        return (asphalt.ToMesh("Roads"), marks.ToMesh("Road markings"), concrete.ToMesh("Forecourts"));
    }

    private static Color Lift(Color c) => new(MathF.Min(1f, c.R * AsphaltLift), MathF.Min(1f, c.G * AsphaltLift), MathF.Min(1f, c.B * AsphaltLift), c.A);

    /// <summary>The name of the parking lot's drivable surface.</summary>
    public const string ParkingLotSurface = "Parking Lot Surface";

    /// <summary>Height of the road surfaces' solids: just under the lowest drawn asphalt, clear of the ground.</summary>
    public const float SurfaceHeight = 0.04f;

    /// <summary>The drivable surface of every road: the strip its asphalt is drawn as, tagged "Road", on the road layer.</summary>
    public List<SolidSpec> Surfaces()
    {
        var solids = new List<SolidSpec>();
        foreach (var road in shape.Roads)
        {
            var (left, right) = Edges(road.Points, road.Closed, road.Width / 2f);
            int n = road.Points.Length;
            var v = new Vector3[n * 2];
            for (int i = 0; i < n; i++)
            {
                v[2 * i] = new Vector3(left[i].X, SurfaceHeight, left[i].Y);
                v[2 * i + 1] = new Vector3(right[i].X, SurfaceHeight, right[i].Y);
            }
            int segs = road.Closed ? n : n - 1;
            var t = new int[segs * 6];
            for (int s = 0; s < segs; s++)
            {
                int a = s, c = (s + 1) % n;
                Up(v, t, s * 6, 2 * a, 2 * c, 2 * c + 1);
                Up(v, t, s * 6 + 3, 2 * a, 2 * c + 1, 2 * a + 1);
            }
            solids.Add(SolidSpec.Surface(road.Name, v, t, GameLayers.Road) with { Tag = SolidSpec.RoadTag, SurfaceName = SolidSpec.Asphalt });
            if (road.Name == "Race Circuit")
            {
                // The kerbs a hair above the asphalt, so a wheel on them finds them first.
                solids.Add(KerbBand(road, road.Width / 2f, road.Width / 2f - 1f, road.Name + " kerb left"));
                solids.Add(KerbBand(road, -(road.Width / 2f - 1f), -road.Width / 2f, road.Name + " kerb right"));
            }
        }
        // The parking lot is asphalt too: a slide across it is a drift as on any road.
        var centre = WorldLayout.V(w.ParkingLot.Center);
        var half = WorldLayout.V(w.ParkingLot.Size) / 2f;
        var lot = new Vector3[]
        {
            new(centre.X - half.X, SurfaceHeight, centre.Y - half.Y), new(centre.X + half.X, SurfaceHeight, centre.Y - half.Y),
            new(centre.X + half.X, SurfaceHeight, centre.Y + half.Y), new(centre.X - half.X, SurfaceHeight, centre.Y + half.Y),
        };
        var lotTriangles = new int[6];
        Up(lot, lotTriangles, 0, 0, 1, 2);
        Up(lot, lotTriangles, 3, 0, 2, 3);
        solids.Add(SolidSpec.Surface(ParkingLotSurface, lot, lotTriangles, GameLayers.Road) with { Tag = SolidSpec.RoadTag, SurfaceName = SolidSpec.Asphalt });
        return solids;
    }

    /// <summary>Lift of the kerbs' surface over the road's.</summary>
    public const float KerbLift = 0.012f;

    /// <summary>A band along a closed road between two offsets to its left (negative: to its right).</summary>
    private static SolidSpec KerbBand(Road road, float outer, float inner, string name)
    {
        var pts = road.Points;
        int n = pts.Length;
        var (outerLeft, outerRight) = Edges(pts, road.Closed, MathF.Abs(outer));
        var (innerLeft, innerRight) = Edges(pts, road.Closed, MathF.Abs(inner));
        var a = outer > 0f ? outerLeft : outerRight;
        var b = outer > 0f ? innerLeft : innerRight;
        var v = new Vector3[n * 2];
        for (int i = 0; i < n; i++)
        {
            v[2 * i] = new Vector3(a[i].X, SurfaceHeight + KerbLift, a[i].Y);
            v[2 * i + 1] = new Vector3(b[i].X, SurfaceHeight + KerbLift, b[i].Y);
        }
        int segs = road.Closed ? n : n - 1;
        var t = new int[segs * 6];
        for (int s = 0; s < segs; s++)
        {
            int p = s, c = (s + 1) % n;
            Up(v, t, s * 6, 2 * p, 2 * c, 2 * c + 1);
            Up(v, t, s * 6 + 3, 2 * p, 2 * c + 1, 2 * p + 1);
        }
        return SolidSpec.Surface(name, v, t, GameLayers.Road) with { Tag = SolidSpec.RoadTag, SurfaceName = SolidSpec.Kerb };
    }

    /// <summary>Writes a triangle wound to face up (solid triangles are one-sided).</summary>
    private static void Up(Vector3[] v, int[] t, int at, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y < 0f) (b, c) = (c, b);
        t[at] = a; t[at + 1] = b; t[at + 2] = c;
    }

    /// <summary>The road's edges at each point, offset along the mitred normal so curves are continuous.</summary>
    private static (Vector2[] left, Vector2[] right) Edges(Vector2[] pts, bool closed, float half)
    {
        int n = pts.Length;
        var left = new Vector2[n];
        var right = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = closed ? pts[(i - 1 + n) % n] : pts[Math.Max(0, i - 1)];
            Vector2 next = closed ? pts[(i + 1) % n] : pts[Math.Min(n - 1, i + 1)];
            var dir = Vector2.Normalize(next - prev);
            var nrm = new Vector2(dir.Y, -dir.X); // to the right of travel
            left[i] = pts[i] - nrm * half;
            right[i] = pts[i] + nrm * half;
        }
        return (left, right);
    }

    private static void Strip(MeshBuilder b, Vector2[] pts, bool closed, float half, float y, Color color)
    {
        int n = pts.Length;
        int segs = closed ? n : n - 1;
        var (left, right) = Edges(pts, closed, half);
        // Along the road the texture repeats once per road width, so its grain is square.
        var along = new float[n + 1];
        for (int i = 1; i <= n; i++) along[i] = along[i - 1] + Vector2.Distance(pts[i - 1], pts[i % n]) / (2f * half);
        for (int s = 0; s < segs; s++)
        {
            int a = s, c = (s + 1) % n;
            var la = new Vector3(left[a].X, y, left[a].Y);
            var ra = new Vector3(right[a].X, y, right[a].Y);
            var lc = new Vector3(left[c].X, y, left[c].Y);
            var rc = new Vector3(right[c].X, y, right[c].Y);
            float va = along[s], vc = along[s + 1];
            b.AddTriangleFacing(la, lc, rc, Vector3.UnitY, color, new(0f, va), new(0f, vc), new(1f, vc));
            b.AddTriangleFacing(la, rc, ra, Vector3.UnitY, color, new(0f, va), new(1f, vc), new(1f, va));
        }
    }

    private void Dashes(MeshBuilder b, Vector2[] pts, bool closed, float y, Color color, bool skipNearJunctions)
    {
        int segs = closed ? pts.Length : pts.Length - 1;
        for (int s = 0; s < segs; s++)
        {
            var a = pts[s];
            var c = pts[(s + 1) % pts.Length];
            float len = Vector2.Distance(a, c);
            var dir = (c - a) / len;
            for (float t = 4f; t + 3f < len; t += 10f)
            {
                var p = a + dir * (t + 1.5f);
                if (skipNearJunctions && NearTownJunction(p)) continue;
                LowPoly.FlatQuad(b, p, dir, 1.5f, 0.12f, y, color);
            }
        }
    }

    private bool NearTownJunction(Vector2 p)
    {
        var c = WorldLayout.V(w.Town.Center);
        float s = w.Town.BlockSpacing, half = w.TownHalfExtent;
        float fx = (p.X - c.X + half) / s, fz = (p.Y - c.Y + half) / s;
        float dx = MathF.Abs(fx - MathF.Round(fx)) * s, dz = MathF.Abs(fz - MathF.Round(fz)) * s;
        return dx < w.Town.RoadWidth && dz < w.Town.RoadWidth;
    }

    private static void Kerbs(MeshBuilder b, Vector2[] pts, float half, float y)
    {
        int n = pts.Length;
        for (int s = 0; s < n; s++)
        {
            var a = pts[s];
            var c = pts[(s + 1) % n];
            float len = Vector2.Distance(a, c);
            var dir = (c - a) / len;
            var side = new Vector2(dir.Y, -dir.X);
            int pieces = Math.Max(1, (int)(len / 3f));
            for (int p = 0; p < pieces; p++)
            {
                var mid = a + dir * ((p + 0.5f) * len / pieces);
                var col = ((s * 7 + p) & 1) == 0 ? Palette.Kerb : Color.White;
                LowPoly.FlatQuad(b, mid + side * (half - 0.5f), dir, len / pieces / 2f, 0.5f, y, col);
                LowPoly.FlatQuad(b, mid - side * (half - 0.5f), dir, len / pieces / 2f, 0.5f, y, col);
            }
        }
    }

    private static void StartLine(MeshBuilder b, Vector2 a, Vector2 c, float half, float y)
    {
        var dir = Vector2.Normalize(c - a);
        var side = new Vector2(dir.Y, -dir.X);
        int cells = 12;
        for (int i = 0; i < cells; i++)
            for (int row = 0; row < 2; row++)
            {
                var p = a + side * (-half + (i + 0.5f) * 2f * half / cells) + dir * (row - 0.5f);
                LowPoly.FlatQuad(b, p, dir, 0.5f, half / cells, y, ((i + row) & 1) == 0 ? Color.White : Color.Black);
            }
    }

    /// <summary>The painted lines between the parking slots the world's shape lays out.</summary>
    private void ParkingLines(MeshBuilder b)
    {
        float y = 0.07f;
        int slots = shape.ParkingSlotsPerRow;
        for (int row = -1; row <= 1; row += 2)
        {
            float z = shape.ParkingRowZ(row);
            for (int i = 0; i <= slots; i++)
            {
                float x = shape.ParkingRowStartX + i * WorldShape.ParkingSlotWidth;
                LowPoly.FlatQuad(b, new Vector2(x, z), Vector2.UnitY, 2.8f, 0.08f, y, Palette.Marking);
            }
        }
    }
}
