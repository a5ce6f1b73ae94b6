/*
 * Turns the world's shape and layout into low-poly meshes, and gathers in one list the solids that
 * physics needs for the pieces that must stop or carry a car. The constructor seeds a single
 * random stream, which building and tree placement both draw from, so the order and number of
 * those calls decides what a seed produces. Roads, pavements and pads are flat quads at fixed
 * heights a few centimetres apart, stacked so that markings lie over asphalt without flicker. The
 * shape's height function is sampled only for the terrain and the trees; the rest is placed near
 * height zero. Methods that add solids append on each call, so building a piece twice lists it
 * twice.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>A static solid of the world for the physics: a triangle mesh or a box.</summary>
public sealed record SolidSpec(string Name, Vector3[]? Vertices, int[]? Triangles, Vector3 BoxCenter, Vector3 BoxSize, float BoxYaw, int Layer);

/// <summary>Meshes of the open world built from its shape; every solid piece is also listed for the physics.</summary>
public sealed class WorldArt
{
    private readonly WorldShape shape;
    private readonly WorldLayout w;
    /// <summary>
    /// Shared by Buildings and Trees. One more or one fewer draw in either shifts every later
    /// result, so swapping their calls gives a different town and forest for the same seed.
    /// </summary>
    private readonly Random random;

    /// <summary>
    /// Seeds the stream from the layout alone, so two instances over the same layout repeat each
    /// other as long as their methods are called in the same order.
    /// </summary>
    public WorldArt(WorldShape shape)
    {
        this.shape = shape;
        w = shape.Layout;
        random = new Random(w.Seed);
    }

    /// <summary>
    /// Filled as a side effect of the building methods, so it is complete only once they have all
    /// run. Roads, pavements, water and the static helpers add nothing to it.
    /// </summary>
    public List<SolidSpec> Solids { get; } = new();

    /// <summary>
    /// Terrain and ramps go on the ground layer because they are driven on; buildings, trees,
    /// rails, garage walls and crash barriers go on the obstacle layer.
    /// </summary>
    public const int GroundLayer = 13, RoadLayer = 14, ObstacleLayer = 9;

    // Terrain ---------------------------------------------------------------------------------

    /// <summary>The ground as tiles of flat-shaded triangles, coloured by height and slope.</summary>
    public List<Mesh> Terrain(int cellsPerSide = 100, int tilesPerSide = 4)
    {
        // The cell count should be a multiple of the tile count, because the cells per tile come
        // from an integer division: 100 / 4 gives 25, but 100 / 3 gives 33 and the last row and
        // column of cells would get no ground.
        var meshes = new List<Mesh>();
        float size = w.HalfSize * 2f;
        float cell = size / cellsPerSide;
        int per = cellsPerSide / tilesPerSide;
        // Heights are sampled once per grid corner, one more than the cells on each side (101 by
        // 101 for 100 cells). Neighbouring cells and tiles then read identical corner heights and
        // meet without cracks.
        var heights = new float[cellsPerSide + 1, cellsPerSide + 1];
        for (int i = 0; i <= cellsPerSide; i++)
            for (int j = 0; j <= cellsPerSide; j++)
                heights[i, j] = shape.Height(-w.HalfSize + i * cell, -w.HalfSize + j * cell);

        for (int ti = 0; ti < tilesPerSide; ti++)
            for (int tj = 0; tj < tilesPerSide; tj++)
            {
                // Each tile has its own builder and collider lists, so the collider indices start
                // again at zero for each tile.
                var b = new MeshBuilder();
                var colliderV = new List<Vector3>();
                var colliderT = new List<int>();
                for (int i = ti * per; i < (ti + 1) * per; i++)
                    for (int j = tj * per; j < (tj + 1) * per; j++)
                    {
                        // Maps a grid corner to the world: index 0 is -HalfSize and index
                        // cellsPerSide is +HalfSize, on both X and Z.
                        Vector3 P(int a, int c) => new(-w.HalfSize + a * cell, heights[a, c], -w.HalfSize + c * cell);
                        var p00 = P(i, j); var p10 = P(i + 1, j); var p01 = P(i, j + 1); var p11 = P(i + 1, j + 1);
                        bool flip = ((i + j) & 1) == 0; // alternate the diagonal so slopes read evenly
                        // An even i + j cuts the cell from p00 to p11, an odd one from p10 to p01.
                        // The collider below must take the same cut, or wheels would ride above or
                        // below the visible ground on uneven cells.
                        if (flip)
                        {
                            Ground(b, p00, p01, p11, i, j, 0);
                            Ground(b, p00, p11, p10, i, j, 1);
                        }
                        else
                        {
                            Ground(b, p00, p01, p10, i, j, 0);
                            Ground(b, p10, p01, p11, i, j, 1);
                        }
                        // Four fresh vertices per cell, in the order p00, p10, p01, p11, so
                        // offsets 0 to 3 from the base index name those corners. A 25 by 25 tile
                        // ends up with 2500 vertices and 1250 triangles.
                        int baseIndex = colliderV.Count;
                        colliderV.Add(p00); colliderV.Add(p10); colliderV.Add(p01); colliderV.Add(p11);
                        // The same triangles as drawn above: offsets 0,2,3 are p00, p01, p11.
                        // Changing the order in which the vertices are added means changing both
                        // index lists.
                        if (flip) colliderT.AddRange([baseIndex, baseIndex + 2, baseIndex + 3, baseIndex, baseIndex + 3, baseIndex + 1]);
                        else colliderT.AddRange([baseIndex, baseIndex + 2, baseIndex + 1, baseIndex + 1, baseIndex + 2, baseIndex + 3]);
                    }
                meshes.Add(b.ToMesh($"Terrain {ti},{tj}"));
                Solids.Add(new SolidSpec($"Terrain {ti},{tj}", colliderV.ToArray(), colliderT.ToArray(), default, default, 0f, GroundLayer));
            }
        return meshes;
    }

    /// <summary>
    /// Adds one ground triangle in a single colour chosen from its height, slope and distance to
    /// the lake. The cell indices and k serve only to pick the shade.
    /// </summary>
    private void Ground(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, int i, int j, int k)
    {
        var n = Vector3.Normalize(Vector3.Cross(c - a, d - a));
        // Turns a downward triangle over by swapping two corners, so the winding and the slope
        // test below both work with an upward normal.
        if (n.Y < 0f) { (c, d) = (d, c); n = -n; }
        float y = (a.Y + c.Y + d.Y) / 3f;
        // Doubling i and adding k gives the two triangles of a cell different keys. The shade
        // comes from this hash and not from the random stream, so colouring never disturbs
        // placement.
        uint h = Palette.Hash(i * 2 + k, j, w.Seed);
        Color col;
        // The first match wins, so depth and shore come before slope. The normal's Y is the cosine
        // of the slope: below 0.8 is steeper than about 37 degrees, below 0.9 steeper than about
        // 26. On gentle ground, remainder 0 of 7 gives light grass, 1 and 2 dark, and the other
        // four the plain colour.
        if (y < -0.4f) col = Palette.LakeBed;
        else if (y < 0.15f && NearLake(a)) col = Palette.Sand;
        else if (n.Y < 0.8f) col = Palette.Rock;
        else if (n.Y < 0.9f) col = Palette.Dirt;
        else col = (h % 7) switch { 0 => Palette.GrassLight, 1 or 2 => Palette.GrassDark, _ => Palette.Grass };
        b.AddTriangle(a, c, d, Palette.Vary(col, h));
    }

    /// <summary>
    /// Measures on the map only, ignoring height. The sand band reaches 14 m past the lake's
    /// radius, which is 4 m beyond the edge of the water disc built in Water.
    /// </summary>
    private bool NearLake(Vector3 p) =>
        Vector2.Distance(new Vector2(p.X, p.Z), WorldLayout.V(w.Lake.Center)) < w.Lake.Radius + 14f;

    // Roads -------------------------------------------------------------------------------------

    /// <summary>Asphalt for every road, with dashed centre lines and kerbs on the circuit.</summary>
    public (Mesh asphalt, Mesh markings) Roads()
    {
        // Asphalt and markings go to separate meshes. All heights here are absolute and do not
        // follow the terrain, so the land under roads and pads has to be level near zero for them
        // to show.
        var asphalt = new MeshBuilder();
        var marks = new MeshBuilder();
        int k = 0;
        foreach (var road in shape.Roads)
        {
            // Cycles through 0.04, 0.044 and 0.048, so roads that cross do not usually share a
            // plane and flicker. The fourth road is back at 0.04.
            float y = 0.04f + 0.004f * (k++ % 3);
            var color = road.Name == "Race Circuit" ? Palette.AsphaltLight : Palette.Asphalt;
            Strip(asphalt, road.Points, road.Closed, road.Width / 2f, y, color);
            bool town = road.Name.StartsWith("Town");
            if (road.Name == "Race Circuit")
            {
                Kerbs(marks, road.Points, road.Width / 2f, y + 0.02f);
                StartLine(marks, road.Points[0], road.Points[1], road.Width / 2f, y + 0.025f);
            }
            else
            {
                // Only roads whose name starts with "Town" leave out dashes at junctions, because
                // the junction test knows nothing but the town's street grid.
                Dashes(marks, road.Points, road.Closed, y + 0.02f, town ? Palette.Marking : Palette.MarkingYellow, skipNearJunctions: town);
            }
        }
        // The flat places are paved or gravelled so they read as places.
        Pad(asphalt, WorldLayout.V(w.ParkingLot.Center), WorldLayout.V(w.ParkingLot.Size), 0.05f, Palette.AsphaltLight);
        // The apron starts at the garage's front wall on the -Z side, where AddGarageBuilding puts
        // the door, and runs 20 m out from it. At 0.05 the pads lie over the highest asphalt
        // (0.048) and under the lowest dashes (0.06).
        Pad(asphalt, WorldLayout.V(w.Garage.Center) + new Vector2(0, -w.Garage.Size[1] / 2f - 10f), new Vector2(w.Garage.Size[0], 20f), 0.05f, Palette.Concrete);
        Pad(asphalt, WorldLayout.V(w.CrashZone.Center), WorldLayout.V(w.CrashZone.Size), 0.05f, Palette.Concrete);
        ParkingLines(marks);
        return (asphalt.ToMesh("Roads"), marks.ToMesh("Road markings"));
    }

    /// <summary>
    /// Lays a flat ribbon along the points by offsetting each one to both sides and joining
    /// neighbouring pairs with two triangles.
    /// </summary>
    private static void Strip(MeshBuilder b, Vector2[] pts, bool closed, float half, float y, Color color)
    {
        int n = pts.Length;
        // A closed road has one more segment, joining the last point to the first.
        int segs = closed ? n : n - 1;
        // Offsets at each point along the mitred normal, so curves are continuous.
        var left = new Vector2[n];
        var right = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // An open road's ends have only one neighbour, so the index is clamped and the end
            // takes the direction of its single segment. The two points used must differ, because
            // normalising a zero vector gives NaN.
            Vector2 prev = closed ? pts[(i - 1 + n) % n] : pts[Math.Max(0, i - 1)];
            Vector2 next = closed ? pts[(i + 1) % n] : pts[Math.Min(n - 1, i + 1)];
            var dir = Vector2.Normalize(next - prev);
            // For travel along +Z, (0, 1), this gives (1, 0), which is +X.
            var nrm = new Vector2(dir.Y, -dir.X); // to the right of travel
            left[i] = pts[i] - nrm * half;
            right[i] = pts[i] + nrm * half;
        }
        for (int s = 0; s < segs; s++)
        {
            // The wrap takes effect only on a closed road; on an open one s stops at n - 2.
            int a = s, c = (s + 1) % n;
            var la = new Vector3(left[a].X, y, left[a].Y);
            var ra = new Vector3(right[a].X, y, right[a].Y);
            var lc = new Vector3(left[c].X, y, left[c].Y);
            var rc = new Vector3(right[c].X, y, right[c].Y);
            b.AddTriangleFacing(la, lc, rc, Vector3.UnitY, color);
            b.AddTriangleFacing(la, rc, ra, Vector3.UnitY, color);
        }
    }

    /// <summary>
    /// Places 3 m dashes every 10 m along each segment, starting afresh at every point rather than
    /// carrying the spacing on.
    /// </summary>
    private void Dashes(MeshBuilder b, Vector2[] pts, bool closed, float y, Color color, bool skipNearJunctions)
    {
        int segs = closed ? pts.Length : pts.Length - 1;
        for (int s = 0; s < segs; s++)
        {
            var a = pts[s];
            var c = pts[(s + 1) % pts.Length];
            float len = Vector2.Distance(a, c);
            var dir = (c - a) / len;
            // t is where a dash begins, and it must end before the segment does. A 25 m segment
            // gets dashes at 4 and 14, but not at 24, which would end at 27. Segments of 7 m or
            // less get none, which also keeps the undefined direction of a zero-length segment
            // from being used.
            for (float t = 4f; t + 3f < len; t += 10f)
            {
                var p = a + dir * (t + 1.5f);
                if (skipNearJunctions && NearTownJunction(p)) continue;
                Quad(b, p, dir, 1.5f, 0.12f, y, color);
            }
        }
    }

    /// <summary>
    /// Works in units of block spacing from the town's corner, so whole numbers are the street
    /// lines. With a spacing of 50, a point 120 m in gives 2.4, which is 0.4 of a block or 20 m
    /// from the nearest line. Only a point close to a line on both axes is at a junction.
    /// </summary>
    private bool NearTownJunction(Vector2 p)
    {
        var c = WorldLayout.V(w.Town.Center);
        float s = w.Town.BlockSpacing, half = w.TownHalfExtent;
        float fx = (p.X - c.X + half) / s, fz = (p.Y - c.Y + half) / s;
        float dx = MathF.Abs(fx - MathF.Round(fx)) * s, dz = MathF.Abs(fz - MathF.Round(fz)) * s;
        return dx < w.Town.RoadWidth && dz < w.Town.RoadWidth;
    }

    /// <summary>
    /// A flat rectangle at height y, given by its centre and half sizes. The direction must have
    /// unit length, since it scales the length and, turned by a right angle, the width.
    /// </summary>
    private static void Quad(MeshBuilder b, Vector2 center, Vector2 dir, float halfLength, float halfWidth, float y, Color color)
    {
        var side = new Vector2(dir.Y, -dir.X);
        Vector3 P(Vector2 v) => new(v.X, y, v.Y);
        var p0 = P(center - dir * halfLength - side * halfWidth);
        var p1 = P(center + dir * halfLength - side * halfWidth);
        var p2 = P(center + dir * halfLength + side * halfWidth);
        var p3 = P(center - dir * halfLength + side * halfWidth);
        b.AddTriangleFacing(p0, p1, p2, Vector3.UnitY, color);
        b.AddTriangleFacing(p0, p2, p3, Vector3.UnitY, color);
    }

    /// <summary>
    /// Treats the points as a closed loop whatever the road says, so the last segment returns to
    /// the first point. Consecutive points must differ, as the direction is divided by their
    /// distance.
    /// </summary>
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
            // Pieces are about 3 m, stretched to fill the segment exactly: 10 m makes three of
            // 3.33 m, and anything under 6 m stays one piece.
            int pieces = Math.Max(1, (int)(len / 3f));
            for (int p = 0; p < pieces; p++)
            {
                var mid = a + dir * ((p + 0.5f) * len / pieces);
                // Since 7 is odd, each segment starts with the opposite colour to the segment
                // before it.
                var col = ((s * 7 + p) & 1) == 0 ? Palette.Kerb : Color.White;
                // Centred half a metre in from the edge with a half width of 0.5, so the kerb
                // covers the outermost metre of the road instead of widening it.
                Quad(b, mid + side * (half - 0.5f), dir, len / pieces / 2f, 0.5f, y, col);
                Quad(b, mid - side * (half - 0.5f), dir, len / pieces / 2f, 0.5f, y, col);
            }
        }
    }

    /// <summary>
    /// A chequered band of 12 cells by 2 rows, centred on point a and square to the direction
    /// towards c. The rows lie half a metre before and after the point, each 1 m long, so the band
    /// is 2 m deep.
    /// </summary>
    private static void StartLine(MeshBuilder b, Vector2 a, Vector2 c, float half, float y)
    {
        var dir = Vector2.Normalize(c - a);
        var side = new Vector2(dir.Y, -dir.X);
        int cells = 12;
        for (int i = 0; i < cells; i++)
            for (int row = 0; row < 2; row++)
            {
                // For a road 12 m wide the cells are 1 m across, with centres from -5.5 to 5.5.
                var p = a + side * (-half + (i + 0.5f) * 2f * half / cells) + dir * (row - 0.5f);
                Quad(b, p, dir, 0.5f, half / cells, y, ((i + row) & 1) == 0 ? Color.White : Color.Black);
            }
    }

    /// <summary>
    /// A rectangle aligned with the world axes. The quad's length runs along Z, so size.Y becomes
    /// the length and size.X the width.
    /// </summary>
    private static void Pad(MeshBuilder b, Vector2 center, Vector2 size, float y, Color color) =>
        Quad(b, center, Vector2.UnitY, size.Y / 2f, size.X / 2f, y, color);

    private void ParkingLines(MeshBuilder b)
    {
        var c = WorldLayout.V(w.ParkingLot.Center);
        var size = WorldLayout.V(w.ParkingLot.Size);
        float y = 0.07f;
        // The same slot count, row position and 4.5 m pitch appear in ParkingSlots and must change
        // together, or cars will stand on the lines. A 45 m lot gives 10 - 1 = 9 slots, and so 10
        // lines, which is why the loop includes the last index.
        int slots = (int)(size.X / 4.5f) - 1;
        for (int row = -1; row <= 1; row += 2)
        {
            // One row near each Z edge, centred 6 m inside it.
            float z = c.Y + row * (size.Y / 2f - 6f);
            for (int i = 0; i <= slots; i++)
            {
                float x = c.X - slots * 4.5f / 2f + i * 4.5f;
                Quad(b, new Vector2(x, z), Vector2.UnitY, 2.8f, 0.08f, y, Palette.Marking);
            }
        }
    }

    /// <summary>Centres of the parking slots, facing into the slot.</summary>
    public List<(Vector3 position, float yaw)> ParkingSlots()
    {
        // Repeats the arithmetic of ParkingLines but steps from the half slot, so each position
        // falls midway between two lines. A lot narrower than 9 m gives an empty list. Positions
        // are at height zero.
        var list = new List<(Vector3, float)>();
        var c = WorldLayout.V(w.ParkingLot.Center);
        var size = WorldLayout.V(w.ParkingLot.Size);
        int slots = (int)(size.X / 4.5f) - 1;
        for (int row = -1; row <= 1; row += 2)
        {
            float z = c.Y + row * (size.Y / 2f - 6f);
            for (int i = 0; i < slots; i++)
            {
                float x = c.X - slots * 4.5f / 2f + (i + 0.5f) * 4.5f;
                // The -Z row is turned by 180 degrees and the +Z row by none, so both face away
                // from the middle of the lot.
                list.Add((new Vector3(x, 0f, z), row < 0 ? 180f : 0f));
            }
        }
        return list;
    }

    // Town ---------------------------------------------------------------------------------------

    public sealed record Building(Vector3 Center, Vector3 Size, int Facade, bool Lit);

    /// <summary>Buildings on every town block, a few to a block, tallest near the centre.</summary>
    public List<Building> Buildings()
    {
        var list = new List<Building>();
        var c = WorldLayout.V(w.Town.Center);
        int n = w.Town.Blocks;
        float s = w.Town.BlockSpacing, half = w.TownHalfExtent;
        // The 8 m taken off besides the road leaves a 4 m margin between the building plots and
        // the road on every side.
        float inner = s - w.Town.RoadWidth - 8f;
        for (int bi = 0; bi < n; bi++)
            for (int bj = 0; bj < n; bj++)
            {
                // Blocks are counted from the town's corner and the half step moves to the block's
                // middle. With a half extent of 75 and a spacing of 50, the centres are at -50, 0
                // and 50.
                var blockCenter = c + new Vector2(-half + (bi + 0.5f) * s, -half + (bj + 0.5f) * s);
                // 1 at the town's centre, falling to 0 at one and a half half-extents. The plaza
                // block is skipped before anything is drawn from the random stream.
                float centrality = 1f - Vector2.Distance(blockCenter, c) / (half * 1.5f);
                // The central block is a plaza, so the player starts in the open.
                if (bi == n / 2 && bj == n / 2) continue;
                // The upper bound is exclusive, so this is 1 or 2: one plot filling the block, or
                // four in a square.
                int split = random.Next(1, 3);
                float part = inner / split;
                for (int a = 0; a < split; a++)
                    for (int d = 0; d < split; d++)
                    {
                        // About one plot in seven stays empty, and uses up just this one draw.
                        if (random.NextDouble() < 0.15) continue;
                        // Each side is 4 to 8 m shorter than its plot, so a plot must exceed 8 m
                        // to keep the size positive. A 17 m plot gives sides of 9 to 13 m.
                        float bw = part - 4f - (float)random.NextDouble() * 4f;
                        float bd = part - 4f - (float)random.NextDouble() * 4f;
                        float height = 7f + (float)random.NextDouble() * 10f + MathF.Max(0f, centrality) * 34f * (float)random.NextDouble();
                        // Snaps to whole storeys of 3.5 m plus half a metre on top: 12.3 becomes 4
                        // storeys, 14.5 m. The storey height matches the facade tile in
                        // AddBuilding.
                        height = MathF.Round(height / 3.5f) * 3.5f + 0.5f;
                        var center = blockCenter + new Vector2(-inner / 2f + (a + 0.5f) * part, -inner / 2f + (d + 0.5f) * part);
                        // Half the height as centre puts the base at zero. The facade is drawn
                        // before the lit flag, an order the seed's result depends on.
                        list.Add(new Building(new Vector3(center.X, height / 2f, center.Y), new Vector3(bw, height, bd),
                            random.Next(Palette.Facades.Length), random.NextDouble() < 0.3));
                    }
            }
        // The solid is the same unrotated box that AddBuilding draws, so the two agree only while
        // both use this centre and size.
        foreach (var b in list)
            Solids.Add(new SolidSpec("Building", null, null, b.Center, b.Size, 0f, ObstacleLayer));
        return list;
    }

    /// <summary>Pavement on every town block, so the town reads as streets and kerbs rather than lawns.</summary>
    public Mesh Pavements()
    {
        var b = new MeshBuilder();
        var c = WorldLayout.V(w.Town.Center);
        int n = w.Town.Blocks;
        float s = w.Town.BlockSpacing, half = w.TownHalfExtent;
        // Unlike in Buildings there is no 8 m margin, so the paving reaches the road's edge.
        float inner = s - w.Town.RoadWidth;
        for (int bi = 0; bi < n; bi++)
            for (int bj = 0; bj < n; bj++)
            {
                var bc = c + new Vector2(-half + (bi + 0.5f) * s, -half + (bj + 0.5f) * s);
                bool plaza = bi == n / 2 && bj == n / 2;
                Pad(b, bc, new Vector2(inner, inner), 0.03f, Palette.Concrete);
                // Each layer is smaller and 5 mm higher than the one below, leaving a 3.5 m ring
                // of plain concrete. The shade depends on the block indices only, so it is the
                // same for every seed.
                Pad(b, bc, new Vector2(inner - 7f, inner - 7f), 0.035f, plaza ? new Color(0.66f, 0.58f, 0.47f) : Palette.Vary(Palette.Concrete, Palette.Hash(bi, bj), 0.08f));
                if (plaza) Pad(b, bc, new Vector2(inner - 24f, inner - 24f), 0.04f, Palette.GrassLight);
            }
        return b.ToMesh("Pavements");
    }

    /// <summary>A building's mesh: facades tiled with storeys of windows, a flat roof.</summary>
    public static void AddBuilding(MeshBuilder b, Building bd)
    {
        // Draws four walls and a roof but no underside. It adds no solid; Buildings has already
        // listed one.
        var h = bd.Size / 2f;
        var c = bd.Center;
        const float tileW = 4f, tileH = 3.5f;
        // Builds one wall from its centre, facing and horizontal axis. Texture coordinates count
        // tiles and start at the bottom, so a wall 8 m wide and 7.5 m high repeats 2 by about 2.14
        // times, with the part storey at the top.
        void Face(Vector3 center, Vector3 normal, Vector3 right, float width, float height)
        {
            var up = Vector3.UnitY * height / 2f;
            var r = right * width / 2f;
            float u = width / tileW, v = height / tileH;
            var p0 = center - r - up; var p1 = center - r + up; var p2 = center + r + up; var p3 = center + r - up;
            // If the corner order would face inward, the triangles are wound the other way. Each
            // corner keeps its own texture coordinate in both branches, so the windows are not
            // mirrored by the swap.
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0f)
            {
                b.AddTriangle(p0, p2, p1, Color.White, new(0, 0), new(u, v), new(0, v));
                b.AddTriangle(p0, p3, p2, Color.White, new(0, 0), new(u, 0), new(u, v));
            }
            else
            {
                b.AddTriangle(p0, p1, p2, Color.White, new(0, 0), new(0, v), new(u, v));
                b.AddTriangle(p0, p2, p3, Color.White, new(0, 0), new(u, v), new(u, 0));
            }
        }
        Face(c + new Vector3(0, 0, -h.Z), -Vector3.UnitZ, -Vector3.UnitX, bd.Size.X, bd.Size.Y);
        Face(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitX, bd.Size.X, bd.Size.Y);
        Face(c + new Vector3(h.X, 0, 0), Vector3.UnitX, -Vector3.UnitZ, bd.Size.Z, bd.Size.Y);
        Face(c + new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitZ, bd.Size.Z, bd.Size.Y);
        // The roof takes the ledge row of the tile, which is plain wall colour, darkened.
        var roof = new Vector2(0.5f, 0.02f);
        var top = c + new Vector3(0, h.Y, 0);
        var q0 = top + new Vector3(-h.X, 0, -h.Z); var q1 = top + new Vector3(-h.X, 0, h.Z);
        var q2 = top + new Vector3(h.X, 0, h.Z); var q3 = top + new Vector3(h.X, 0, -h.Z);
        var dark = new Color(0.55f, 0.55f, 0.58f);
        // The same winding test as for the walls, against straight up. All three corners share one
        // texture point, so the roof has a single flat colour.
        if (Vector3.Dot(Vector3.Cross(q1 - q0, q2 - q0), Vector3.UnitY) < 0f)
        {
            b.AddTriangle(q0, q2, q1, dark, roof, roof, roof);
            b.AddTriangle(q0, q3, q2, dark, roof, roof, roof);
        }
        else
        {
            b.AddTriangle(q0, q1, q2, dark, roof, roof, roof);
            b.AddTriangle(q0, q2, q3, dark, roof, roof, roof);
        }
    }

    // Nature -------------------------------------------------------------------------------------

    /// <summary>Trees scattered over open country, broadleaf low down and pines up the hills.</summary>
    public Mesh Trees(out List<Vector3> trunks)
    {
        var b = new MeshBuilder();
        trunks = new List<Vector3>();
        // Random points are tried until enough are accepted, with at most 30 tries per wanted
        // tree. A crowded map therefore ends with fewer trees instead of looping forever.
        int placed = 0, tries = 0;
        while (placed < w.Trees.Count && tries++ < w.Trees.Count * 30)
        {
            // Keeps trees 20 m inside the world's edge. A rejected point has still used two draws.
            var p = new Vector2(((float)random.NextDouble() * 2f - 1f) * (w.HalfSize - 20f), ((float)random.NextDouble() * 2f - 1f) * (w.HalfSize - 20f));
            if (!shape.IsOpenCountry(p, w.Trees.MinRoadDistance)) continue;
            float y = shape.Height(p.X, p.Y);
            // Sunk 20 cm so that the trunk's flat foot does not show a gap on a slope. The trunks
            // list receives this sunk position, not the ground height.
            var basePos = new Vector3(p.X, y - 0.2f, p.Y);
            float scale = 0.8f + (float)random.NextDouble() * 0.7f;
            // Above 8 m the second test is skipped and takes no draw, so changing the terrain
            // heights also changes the trees that follow.
            bool pine = y > 8f || random.NextDouble() < 0.25;
            AddTree(b, basePos, scale, pine, (uint)placed);
            trunks.Add(basePos);
            // The box covers the trunk line only, from the base up to four times the scale, so the
            // crown has no solid of its own.
            Solids.Add(new SolidSpec("Tree", null, null, basePos + new Vector3(0, 2f * scale, 0), new Vector3(0.7f * scale, 4f * scale, 0.7f * scale), 0f, ObstacleLayer));
            placed++;
        }
        return b.ToMesh("Trees");
    }

    /// <summary>
    /// Shapes one tree with every size multiplied by s. The hash is the tree's index, so colours
    /// vary without touching the random stream.
    /// </summary>
    private void AddTree(MeshBuilder b, Vector3 p, float s, bool pine, uint hash)
    {
        float trunkH = (pine ? 2.2f : 2.6f) * s, trunkR = 0.28f * s;
        Prism(b, p, trunkR, trunkH, 5, Palette.Trunk);
        if (pine)
        {
            var col = Palette.Vary(Palette.Pine, hash, 0.1f);
            // The two cones overlap so that no trunk shows between them: at scale 1 the lower
            // spans 1.32 to 4.92 m and the upper starts at 3.52.
            Cone(b, p + new Vector3(0, trunkH * 0.6f, 0), 2.3f * s, 3.6f * s, 7, col);
            Cone(b, p + new Vector3(0, trunkH * 0.6f + 2.2f * s, 0), 1.7f * s, 3.2f * s, 7, Palette.Vary(col, hash * 7, 0.05f));
        }
        else
        {
            var col = hash % 9 == 0 ? Palette.LeavesAutumn : Palette.Vary(Palette.Leaves, hash, 0.12f);
            // The crown's underside must dip below the trunk's top. At scale 1 the centre is at 4
            // m and the squashed radius 1.76, so it reaches down to 2.24 against a trunk of 2.6.
            Blob(b, p + new Vector3(0, trunkH + 1.4f * s, 0), 2.2f * s, col);
        }
    }

    /// <summary>
    /// An upright column with sides and a top but no bottom, so its base should rest on or in
    /// something.
    /// </summary>
    public static void Prism(MeshBuilder b, Vector3 basePos, float r, float h, int sides, Color col)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = basePos + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = basePos + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            var up = new Vector3(0, h, 0);
            var outward = (p0 + p1) / 2f - basePos;
            b.AddTriangleFacing(p0, p0 + up, p1 + up, outward, col);
            b.AddTriangleFacing(p0, p1 + up, p1, outward, col);
            b.AddTriangleFacing(basePos + up, p0 + up, p1 + up, Vector3.UnitY, col);
        }
    }

    /// <summary>
    /// Includes the base disc, unlike Prism, because a pine's cones hang above the ground and can
    /// be seen from below.
    /// </summary>
    public static void Cone(MeshBuilder b, Vector3 basePos, float r, float h, int sides, Color col)
    {
        var tip = basePos + new Vector3(0, h, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = basePos + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = basePos + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            // The direction tells which side is out; the small upward part follows the lean of the
            // cone's side.
            b.AddTriangleFacing(p0, tip, p1, (p0 + p1) / 2f - basePos + new Vector3(0, r * 0.3f, 0), col);
            b.AddTriangleFacing(p0, p1, basePos, -Vector3.UnitY, col);
        }
    }

    /// <summary>A low-poly ball (an octahedron split once) for tree crowns and bushes.</summary>
    public static void Blob(MeshBuilder b, Vector3 c, float r, Color col)
    {
        // Each face lists one vertex per axis by index, so the eight faces are the eight octants.
        Vector3[] v = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[][] faces = [[2, 4, 0], [2, 0, 5], [2, 5, 1], [2, 1, 4], [3, 0, 4], [3, 5, 0], [3, 1, 5], [3, 4, 1]];
        foreach (var f in faces)
        {
            Vector3 a = v[f[0]], bb = v[f[1]], d = v[f[2]];
            // Edge midpoints are pushed out to the unit sphere, which rounds the shape. Each face
            // then splits into three corner triangles and a middle one, 32 in all.
            var ab = Vector3.Normalize(a + bb); var bd = Vector3.Normalize(bb + d); var da = Vector3.Normalize(d + a);
            foreach (var (x, y, z) in new[] { (a, ab, da), (ab, bb, bd), (da, bd, d), (ab, bd, da) })
            {
                var sq = new Vector3(1f, 0.8f, 1f);
                var px = c + x * r * sq; var py = c + y * r * sq; var pz = c + z * r * sq;
                // The shade key comes from the facet's directions and not its place in the world,
                // so blobs of the same colour share the same pattern.
                b.AddTriangleFacing(px, py, pz, (x + y + z) / 3f, Palette.Vary(col, (uint)(x.X * 100 + y.Y * 10 + z.Z * 1000 + 500), 0.08f));
            }
        }
    }

    /// <summary>The lake's surface, a little larger than the lake so the shore meets it.</summary>
    public Mesh Water()
    {
        // A flat disc of 40 slices of 9 degrees around the lake's centre, at the water level. It
        // adds no solid.
        var b = new MeshBuilder();
        var c = WorldLayout.V(w.Lake.Center);
        float r = w.Lake.Radius + 10f, y = w.Lake.WaterLevel;
        int n = 40;
        var center = new Vector3(c.X, y, c.Y);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = center + new Vector3(MathF.Sin(a0) * r, 0, MathF.Cos(a0) * r);
            var p1 = center + new Vector3(MathF.Sin(a1) * r, 0, MathF.Cos(a1) * r);
            b.AddTriangleFacing(center, p0, p1, Vector3.UnitY, Palette.Water);
        }
        return b.ToMesh("Lake");
    }

    // Ramps and sites -----------------------------------------------------------------------------

    /// <summary>A wedge ramp rising along its forward direction, with its solid for the physics.</summary>
    public void AddRamp(MeshBuilder b, string name, Vector3 start, float yaw, float length, float height, float width, Color color, bool striped = true)
    {
        // The start is the middle of the low edge and yaw is in degrees, with 0 climbing towards
        // +Z.
        var q = Engine.MathEx.Euler(0f, yaw, 0f);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var hw = r * width / 2f;
        var top = start + f * length + Vector3.UnitY * height;
        var end = start + f * length;
        // a and bb are the low corners, c and d the high ones, and e and g lie on the ground
        // beneath c and d. For yaw 0, length 10, height 3 and width 4 from the origin, c is (2, 3,
        // 10).
        Vector3 a = start - hw, bb = start + hw, c = top + hw, d = top - hw, e = end + hw, g = end - hw;
        b.AddTriangleFacing(a, d, c, Vector3.UnitY - f, color);
        b.AddTriangleFacing(a, c, bb, Vector3.UnitY - f, color);
        b.AddTriangleFacing(bb, c, e, r, Shade(color, 0.8f));
        b.AddTriangleFacing(a, g, d, -r, Shade(color, 0.8f));
        b.AddTriangleFacing(g, e, c, f, Shade(color, 0.7f));
        b.AddTriangleFacing(g, c, d, f, Shade(color, 0.7f));
        if (striped)
        {
            // Paint covers the first half of every other slice. A 20 m ramp has 8 slices of 2.5 m
            // and so four stripes, each 1.25 m long.
            int stripes = Math.Max(2, (int)(length / 2.5f));
            var slope = (top - start) / stripes;
            // Raises the stripes 3 cm square to the slope so they do not flicker against it. The
            // cross product may point down, which the next line corrects.
            var lift = Vector3.Normalize(Vector3.Cross(r, top - start)) * 0.03f;
            if (lift.Y < 0) lift = -lift;
            for (int s = 0; s < stripes; s += 2)
            {
                var s0 = start + slope * s + lift; var s1 = s0 + slope * 0.5f;
                b.AddTriangleFacing(s0 - hw, s1 - hw, s1 + hw, Vector3.UnitY - f, Palette.RampStripe);
                b.AddTriangleFacing(s0 - hw, s1 + hw, s0 + hw, Vector3.UnitY - f, Palette.RampStripe);
            }
        }
        // The physics gets the slope and the back as one closed wedge (the bottom is the ground).
        var v = new[] { a, bb, c, d, e, g };
        // The indices follow the order of v: the first two triangles are the slope, the next two
        // the right and left sides, the last two the back. Reordering v breaks this list.
        Solids.Add(new SolidSpec(name, v, [0, 3, 2, 0, 2, 1, 1, 2, 4, 0, 5, 3, 5, 4, 2, 5, 2, 3], default, default, 0f, GroundLayer));
    }

    /// <summary>
    /// Darkens for k below 1 and leaves alpha as it was.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>The mega-ramp: a long climb on pillars, a gap, and a landing slope, with rails.</summary>
    public void AddMegaRamp(MeshBuilder b)
    {
        var m = w.MegaRamp;
        // Raised 2 cm above zero, and both the climb and the landing start from this height.
        var s = new Vector3(m.Start[0], 0.02f, m.Start[1]);
        AddRamp(b, "Mega Ramp", s, 0f, m.Length, m.Height, m.Width, Palette.Concrete, striped: true);
        // Side rails along the climb keep a car from slipping off.
        for (int side = -1; side <= 1; side += 2)
        {
            // The rail is half a metre thick and centred a quarter outside the edge, so its inner
            // face is flush with the ramp's side and takes no driving width.
            var x = side * (m.Width / 2f + 0.25f);
            var railStart = s + new Vector3(x, 0.5f, 0f);
            var railEnd = s + new Vector3(x, m.Height + 0.5f, m.Length);
            var mid = (railStart + railEnd) / 2f;
            float len = Vector3.Distance(railStart, railEnd);
            // Negative because a positive pitch would tip the +Z end down. A rise of 10 over 40
            // gives about -14 degrees.
            float pitch = -MathF.Atan2(m.Height, m.Length) * Engine.MathEx.Rad2Deg;
            AddOrientedBox(b, mid, new Vector3(0.5f, 1.0f, len), pitch, Palette.RampStripe);
        }
        // The landing falls away from the gap back to the ground.
        float landingHeight = m.Height * 0.6f;
        // This is the landing's low far edge, since AddRamp climbs from its start. Turned by 180
        // degrees, it rises back towards the gap: with 40, 15 and 30 m for climb, gap and landing,
        // it starts at 85 and peaks at 55.
        var landingTop = s + new Vector3(0, 0, m.Length + m.GapLength + m.LandingLength);
        AddRamp(b, "Mega Ramp Landing", landingTop, 180f, m.LandingLength, landingHeight, m.Width + 6f, Palette.Concrete, striped: false);
    }

    /// <summary>
    /// Draws a box tilted about X and lists it as a solid. Each call names its solid "Rail".
    /// </summary>
    private void AddOrientedBox(MeshBuilder b, Vector3 center, Vector3 size, float pitchDegrees, Color col)
    {
        var q = Engine.MathEx.Euler(pitchDegrees, 0f, 0f);
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        // Corners 0 to 3 are the -Z end and 4 to 7 the +Z end, an order that both index lists
        // below rely on.
        var corners = new[] { P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1) };
        int[][] faces = [[0, 1, 2, 3], [5, 4, 7, 6], [4, 0, 3, 7], [1, 5, 6, 2], [3, 2, 6, 7], [4, 5, 1, 0]];
        foreach (var f in faces)
        {
            // The face's centre minus the box's centre points outward, so the drawn faces need no
            // particular corner order.
            var fc = (corners[f[0]] + corners[f[1]] + corners[f[2]] + corners[f[3]]) / 4f;
            b.AddTriangleFacing(corners[f[0]], corners[f[1]], corners[f[2]], fc - center, col);
            b.AddTriangleFacing(corners[f[0]], corners[f[2]], corners[f[3]], fc - center, col);
        }
        var mesh = corners;
        // Given as a triangle mesh because a box solid carries only a yaw and could not hold the
        // pitch.
        Solids.Add(new SolidSpec("Rail", mesh, [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5, 3, 7, 6, 3, 6, 2, 0, 1, 5, 0, 5, 4], default, default, 0f, ObstacleLayer));
    }

    /// <summary>
    /// Draws only; a caller that wants the box to be solid must list it separately.
    /// </summary>
    public static void AddBoxMesh(MeshBuilder b, Vector3 center, Vector3 size, Color col) => b.AddBox(center, size, col);

    /// <summary>The garage: a big orange hall with its door facing the road.</summary>
    public void AddGarageBuilding(MeshBuilder b)
    {
        var c = WorldLayout.V(w.Garage.Center);
        var size = WorldLayout.V(w.Garage.Size);
        float hgt = 9f, wall = 0.8f;
        var center = new Vector3(c.X, 0f, c.Y);
        // Draws and lists the same box, so walls are visible and solid together. The lintel, roof,
        // door frame and floor are added to the mesh alone.
        void Wall(Vector3 cc, Vector3 sz)
        {
            b.AddBox(cc, sz, Palette.GarageWall);
            Solids.Add(new SolidSpec("Garage wall", null, null, cc, sz, 0f, ObstacleLayer));
        }
        Wall(center + new Vector3(0, hgt / 2f, size.Y / 2f), new Vector3(size.X, hgt, wall));
        Wall(center + new Vector3(-size.X / 2f, hgt / 2f, 0), new Vector3(wall, hgt, size.Y));
        Wall(center + new Vector3(size.X / 2f, hgt / 2f, 0), new Vector3(wall, hgt, size.Y));
        float door = 16f;
        // The front wall is two panels beside a 16 m door, so the garage must be wider than that.
        // A 30 m front leaves 7 m on each side, centred 11.5 m from the middle.
        float side = (size.X - door) / 2f;
        Wall(center + new Vector3(-size.X / 2f + side / 2f, hgt / 2f, -size.Y / 2f), new Vector3(side, hgt, wall));
        Wall(center + new Vector3(size.X / 2f - side / 2f, hgt / 2f, -size.Y / 2f), new Vector3(side, hgt, wall));
        // The lintel fills from 6.6 m up to the wall's top at 9, which sets the height of the
        // opening.
        b.AddBox(center + new Vector3(0, hgt - 1.2f, -size.Y / 2f), new Vector3(door, 2.4f, wall), Palette.GarageWall);
        b.AddBox(center + new Vector3(0, hgt + 0.4f, 0), new Vector3(size.X + 1.5f, 0.8f, size.Y + 1.5f), Palette.Roof);
        // A striped frame round the door, and the floor inside.
        for (int i = 0; i < 8; i++)
            b.AddBox(center + new Vector3(-door / 2f + (i + 0.5f) * door / 8f, hgt - 2.6f, -size.Y / 2f - 0.45f), new Vector3(door / 8f, 0.4f, 0.1f), (i & 1) == 0 ? Palette.RampStripe : Color.Black);
        // The floor's top is at 0.11, just above the concrete apron that Roads lays outside at
        // 0.05.
        b.AddBox(center + new Vector3(0, 0.06f, 0), new Vector3(size.X - 1f, 0.1f, size.Y - 1f), Palette.Concrete);
    }

    /// <summary>The crash-mode zone: a fenced yard with barriers and stacked crates.</summary>
    public void AddCrashZone(MeshBuilder b)
    {
        var c = WorldLayout.V(w.CrashZone.Center);
        var size = WorldLayout.V(w.CrashZone.Size);
        var center = new Vector3(c.X, 0f, c.Y);
        // Barriers are 4.6 m long at a 5 m pitch, leaving gaps of 0.4 m.
        for (float x = -size.X / 2f; x <= size.X / 2f; x += 5f)
            foreach (float z in new[] { -size.Y / 2f, size.Y / 2f })
            {
                // The gate is on the -Z side, facing the same way as the garage door. In a 60 m
                // yard it drops the barriers at -5, 0 and 5, and those at -10 and 10 leave an
                // opening of 15.4 m.
                if (z < 0 && MathF.Abs(x) < 10f) continue; // the gate
                var p = center + new Vector3(x, 0.6f, z);
                // Adding 100 keeps the number positive for yards up to 200 m wide, so truncation
                // steps evenly through zero and the colours keep alternating.
                b.AddBox(p, new Vector3(4.6f, 1.2f, 0.5f), ((int)((x + 100) / 5f) & 1) == 0 ? Palette.Kerb : Color.White);
                Solids.Add(new SolidSpec("Crash barrier", null, null, p, new Vector3(4.6f, 1.2f, 0.5f), 0f, ObstacleLayer));
            }
        // Starts half a pitch in, so the side barriers run from the corner inwards instead of
        // being centred on it.
        for (float z = -size.Y / 2f + 2.5f; z < size.Y / 2f; z += 5f)
            foreach (float x in new[] { -size.X / 2f, size.X / 2f })
            {
                var p = center + new Vector3(x, 0.6f, z);
                b.AddBox(p, new Vector3(0.5f, 1.2f, 4.6f), Palette.Kerb);
                Solids.Add(new SolidSpec("Crash barrier", null, null, p, new Vector3(0.5f, 1.2f, 4.6f), 0f, ObstacleLayer));
            }
        // A pyramid of 3, 2 and 1 crates: each layer is 1.6 m up and shifted by 0.8, half the
        // spacing, to rest over the joints below. The crates are drawn without solids.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3 - i; j++)
                b.AddBox(center + new Vector3(size.X / 2f - 8f + j * 1.6f + i * 0.8f, 0.8f + i * 1.6f, size.Y / 2f - 6f), new Vector3(1.5f, 1.5f, 1.5f), Palette.RampWood);
    }
}
