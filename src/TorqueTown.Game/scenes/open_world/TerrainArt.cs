using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// The ground of the open world: tiles of flat-shaded triangles, each with its triangle solid. The
/// ground is painted per corner: grass, and bare ground (dirt on slopes, rock on steep ones, sand
/// by the lake, silt under it), with meadows broken by worn patches; the ground texture shows its
/// grass pattern where the paint's alpha is 1 and its bare one where it is 0, so one paint blends
/// smoothly into the next while each face keeps its own light.
/// </summary>
public sealed class TerrainArt
{
    private readonly WorldShape shape;
    private readonly WorldLayout w;

    /// <summary>Metres of ground one repeat of the ground texture covers.</summary>
    public const float TextureTile = 8f;

    /// <summary>The ground texture averages this bright; the paint is lifted to match, so the palette's colours stay as they are.</summary>
    private const float TextureLift = 1.22f;

    private Color[,] paint = new Color[0, 0];

    /// <summary>The terrain's paint layers, in the order of the weights of <see cref="PaintWeights"/>.</summary>
    public static readonly string[] LayerNames = ["Grass", "Dirt", "Rock", "Sand"];

    /// <summary>How much of each paint layer lies in each cell, [z cell, x cell, layer]; made by Build.</summary>
    public float[,,] PaintWeights { get; private set; } = new float[0, 0, 0];

    public TerrainArt(WorldShape shape)
    {
        this.shape = shape;
        w = shape.Layout;
    }

    /// <summary>The ground as tiles, coloured by height and slope, and the solid of every tile.</summary>
    public (List<Mesh> tiles, List<SolidSpec> solids) Build(int cellsPerSide = 100, int tilesPerSide = 4)
    {
        var meshes = new List<Mesh>();
        var solids = new List<SolidSpec>();
        float size = w.HalfSize * 2f;
        float cell = size / cellsPerSide;
        int per = cellsPerSide / tilesPerSide;
        var heights = new float[cellsPerSide + 1, cellsPerSide + 1];
        for (int i = 0; i <= cellsPerSide; i++)
            for (int j = 0; j <= cellsPerSide; j++)
                heights[i, j] = shape.Height(-w.HalfSize + i * cell, -w.HalfSize + j * cell);
        paint = new Color[cellsPerSide + 1, cellsPerSide + 1];
        for (int i = 0; i <= cellsPerSide; i++)
            for (int j = 0; j <= cellsPerSide; j++)
            {
                // The slope at a corner, from its neighbours' heights.
                float dx = heights[Math.Min(i + 1, cellsPerSide), j] - heights[Math.Max(i - 1, 0), j];
                float dz = heights[i, Math.Min(j + 1, cellsPerSide)] - heights[i, Math.Max(j - 1, 0)];
                float up = Vector3.Normalize(new Vector3(-dx / (2f * cell), 1f, -dz / (2f * cell))).Y;
                paint[i, j] = Paint(-w.HalfSize + i * cell, -w.HalfSize + j * cell, heights[i, j], up);
            }

        PaintWeights = new float[cellsPerSide, cellsPerSide, LayerNames.Length];
        Span<float> w4 = stackalloc float[4];
        for (int i = 0; i < cellsPerSide; i++)
            for (int j = 0; j < cellsPerSide; j++)
            {
                // Each cell's paint from its middle: the mean height and slope of its corners.
                float y = (heights[i, j] + heights[i + 1, j] + heights[i, j + 1] + heights[i + 1, j + 1]) / 4f;
                float dx = (heights[i + 1, j] + heights[i + 1, j + 1] - heights[i, j] - heights[i, j + 1]) / 2f;
                float dz = (heights[i, j + 1] + heights[i + 1, j + 1] - heights[i, j] - heights[i + 1, j]) / 2f;
                float up = Vector3.Normalize(new Vector3(-dx / cell, 1f, -dz / cell)).Y;
                Weights(-w.HalfSize + (i + 0.5f) * cell, -w.HalfSize + (j + 0.5f) * cell, y, up, w4);
                for (int l = 0; l < 4; l++) PaintWeights[j, i, l] = w4[l];
            }

        for (int ti = 0; ti < tilesPerSide; ti++)
            for (int tj = 0; tj < tilesPerSide; tj++)
            {
                var b = new MeshBuilder();
                var colliderV = new List<Vector3>();
                var colliderT = new List<int>();
                for (int i = ti * per; i < (ti + 1) * per; i++)
                    for (int j = tj * per; j < (tj + 1) * per; j++)
                    {
                        Vector3 P(int a, int c) => new(-w.HalfSize + a * cell, heights[a, c], -w.HalfSize + c * cell);
                        var p00 = P(i, j); var p10 = P(i + 1, j); var p01 = P(i, j + 1); var p11 = P(i + 1, j + 1);
                        bool flip = ((i + j) & 1) == 0; // alternate the diagonal so slopes read evenly
                        if (flip)
                        {
                            Ground(b, (i, j), (i, j + 1), (i + 1, j + 1), P, Palette.Hash(i * 2, j, w.Seed));
                            Ground(b, (i, j), (i + 1, j + 1), (i + 1, j), P, Palette.Hash(i * 2 + 1, j, w.Seed));
                        }
                        else
                        {
                            Ground(b, (i, j), (i, j + 1), (i + 1, j), P, Palette.Hash(i * 2, j, w.Seed));
                            Ground(b, (i + 1, j), (i, j + 1), (i + 1, j + 1), P, Palette.Hash(i * 2 + 1, j, w.Seed));
                        }
                        int baseIndex = colliderV.Count;
                        colliderV.Add(p00); colliderV.Add(p10); colliderV.Add(p01); colliderV.Add(p11);
                        if (flip) colliderT.AddRange([baseIndex, baseIndex + 2, baseIndex + 3, baseIndex, baseIndex + 3, baseIndex + 1]);
                        else colliderT.AddRange([baseIndex, baseIndex + 2, baseIndex + 1, baseIndex + 1, baseIndex + 2, baseIndex + 3]);
                    }
                meshes.Add(b.ToMesh($"Terrain {ti},{tj}"));
                solids.Add(SolidSpec.Surface($"Terrain {ti},{tj}", colliderV.ToArray(), colliderT.ToArray(), GameLayers.Ground));
            }
        return (meshes, solids);
    }

    /// <summary>One face of the ground, facing up, its corners painted from the grid and its shade a little its own.</summary>
    private void Ground(MeshBuilder b, (int I, int J) ca, (int I, int J) cc, (int I, int J) cd, Func<int, int, Vector3> at, uint hash)
    {
        Vector3 a = at(ca.I, ca.J), c = at(cc.I, cc.J), d = at(cd.I, cd.J);
        if (Vector3.Cross(c - a, d - a).Y < 0f)
        {
            (c, d) = (d, c);
            (cc, cd) = (cd, cc);
        }
        Color Corner((int I, int J) g) => Palette.Vary(paint[g.I, g.J], hash, 0.05f);
        static Vector2 Uv(Vector3 p) => new(p.X / TextureTile, p.Z / TextureTile);
        b.AddTriangle(a, c, d, Corner(ca), Corner(cc), Corner(cd), Uv(a), Uv(c), Uv(d));
    }

    /// <summary>
    /// The paint of the ground at a point: its tint, and in the alpha how much of it is grass.
    /// Slopes wear to dirt and then rock, the lake's shore is sand and its bed silt, and the
    /// meadows have worn patches; the grass itself shifts between its shades over tens of metres.
    /// </summary>
    internal Color Paint(float x, float z, float y, float up)
    {
        float sandy = 0f;
        float shore = Vector2.Distance(new Vector2(x, z), WorldLayout.V(w.Lake.Center)) - w.Lake.Radius;
        if (shore < 16f) sandy = (1f - Smooth(6f, 16f, shore)) * (1f - Smooth(0.1f, 0.6f, y));
        float bed = 1f - Smooth(-0.6f, -0.2f, y);
        float grass = Smooth(0.86f, 0.93f, up) * Smooth(0.2f, 0.34f, TileNoise.Plane(x / 38f, z / 38f, w.Seed + 5));
        grass *= (1f - sandy) * (1f - bed);

        var bare = Mix(Palette.Dirt, Palette.Rock, 1f - Smooth(0.74f, 0.84f, up));
        bare = Mix(bare, Palette.Sand, sandy);
        bare = Mix(bare, Palette.LakeBed, bed);
        float shade = TileNoise.Plane(x / 45f, z / 45f, w.Seed + 9);
        var green = Mix(Mix(Palette.GrassDark, Palette.Grass, Smooth(0.2f, 0.5f, shade)), Palette.GrassLight, Smooth(0.62f, 0.88f, shade));
        var tint = Mix(bare, green, grass);
        return new Color(MathF.Min(1f, tint.R * TextureLift), MathF.Min(1f, tint.G * TextureLift), MathF.Min(1f, tint.B * TextureLift), grass);
    }

    /// <summary>
    /// The same paint as <see cref="Paint"/> as weights of the layers (grass, dirt, rock, sand)
    /// summing to 1: the grass share, and the bare ground split into rock on steep slopes, sand by
    /// the lake and under it, and dirt elsewhere.
    /// </summary>
    internal void Weights(float x, float z, float y, float up, Span<float> weights)
    {
        float sandy = 0f;
        float shore = Vector2.Distance(new Vector2(x, z), WorldLayout.V(w.Lake.Center)) - w.Lake.Radius;
        if (shore < 16f) sandy = (1f - Smooth(6f, 16f, shore)) * (1f - Smooth(0.1f, 0.6f, y));
        float bed = 1f - Smooth(-0.6f, -0.2f, y);
        float grass = Smooth(0.86f, 0.93f, up) * Smooth(0.2f, 0.34f, TileNoise.Plane(x / 38f, z / 38f, w.Seed + 5));
        grass *= (1f - sandy) * (1f - bed);
        float bare = 1f - grass;
        float sand = MathF.Max(sandy, bed);
        float rock = 1f - Smooth(0.74f, 0.84f, up);
        weights[0] = grass;
        weights[1] = bare * (1f - sand) * (1f - rock);
        weights[2] = bare * (1f - sand) * rock;
        weights[3] = bare * sand;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static float Smooth(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
