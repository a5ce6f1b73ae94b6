using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The surfaces a car drives on, made at start-up: near-white patterns that the meshes' vertex
/// colours tint, so one texture serves every shade of grass or grey and the palette stays in
/// charge of the colours. All of them tile and are mipmapped (trilinear), so the ground far away
/// averages out instead of shimmering.
/// </summary>
public static class GroundTextures
{
    /// <summary>
    /// Ground paint for the terrain: the colour channels hold grass (tufts and blades over soft
    /// patches), the alpha channel a grey pattern for bare ground (grit, pebbles with a lit top and
    /// a dark foot) that dirt, rock and sand share. Meant to repeat every few metres.
    /// </summary>
    public static Texture2D Ground(int size = 256, int seed = 11)
    {
        var t = Tileable(size, "ground");
        var px = new Color[size * size];
        var grass = new float[size * size];
        var bare = new float[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                int i = y * size + x;
                grass[i] = 0.8f + 0.16f * (TileNoise.Fractal(u, v, 4, 3, seed) - 0.5f) + 0.1f * (TileNoise.Value(u, v, 32, seed + 7) - 0.5f)
                    + 0.06f * (TileNoise.Hash01(x, y, seed + 3) - 0.5f);
                bare[i] = 0.78f + 0.2f * (TileNoise.Fractal(u, v, 8, 3, seed + 20) - 0.5f) + 0.12f * (TileNoise.Hash01(x, y, seed + 21) - 0.5f);
            }
        // Blades: short upright strokes, light or dark, leaning a little.
        var rnd = new Random(seed);
        for (int n = 0; n < size * size / 10; n++)
        {
            int x = rnd.Next(size), y = rnd.Next(size), len = 2 + rnd.Next(4);
            float shade = rnd.NextDouble() < 0.55 ? 0.14f : -0.16f;
            int lean = rnd.Next(3) - 1;
            for (int k = 0; k < len; k++)
            {
                int bx = Wrap(x + (lean * k) / 2, size), by = Wrap(y + k, size);
                grass[by * size + bx] += shade * (1f - k / (float)(len + 1));
            }
        }
        // Pebbles: small lit domes with a shadowed lower edge.
        for (int n = 0; n < size * size / 300; n++)
        {
            int cx = rnd.Next(size), cy = rnd.Next(size);
            float r = 1.2f + (float)rnd.NextDouble() * 2.2f;
            for (int dy = -4; dy <= 4; dy++)
                for (int dx = -4; dx <= 4; dx++)
                {
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    int i = Wrap(cy + dy, size) * size + Wrap(cx + dx, size);
                    if (d < r) bare[i] += 0.06f + 0.05f * (dy / r);
                    else if (d < r + 1f && dy < 0) bare[i] -= 0.1f;
                }
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                float g = Math.Clamp(grass[i], 0f, 1f);
                // Sunny patches lean yellow, shaded ones blue-green.
                float hue = (TileNoise.Value((x + 0.5f) / size, (y + 0.5f) / size, 8, seed + 40) - 0.5f) * 2f;
                px[i] = new Color(Math.Clamp(g * (1f + 0.035f * hue), 0f, 1f), g, Math.Clamp(g * (1f - 0.05f * hue), 0f, 1f), Math.Clamp(bare[i], 0f, 1f));
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Asphalt across a road's width (u 0 at its left edge, 1 at its right) and along one stretch as
    /// long as the road is wide: fine aggregate, stains, polished wheel tracks in both lanes with an
    /// oily band between them, dusty edges, a few cracks and patched squares.
    /// </summary>
    public static Texture2D Asphalt(int size = 256, int seed = 5)
    {
        var t = Tileable(size, "asphalt");
        var l = new float[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float grain = TileNoise.Hash01(x, y, seed) - 0.5f;
                float value = 0.8f + 0.14f * grain + 0.09f * (TileNoise.Fractal(u, v, 4, 3, seed + 1) - 0.5f);
                value += 0.07f * Track(u) - 0.05f * Band(u, 0.25f, 0.03f) - 0.05f * Band(u, 0.75f, 0.03f);
                // Edges gather dust and crumble a little.
                float edge = MathF.Max(0f, 1f - MathF.Min(u, 1f - u) / 0.06f);
                value += edge * (0.06f + 0.1f * grain);
                l[y * size + x] = value;
            }
        var rnd = new Random(seed);
        for (int n = 0; n < 4; n++)
        {
            // A patched square, a shade darker and smoother.
            int px0 = rnd.Next(size), py0 = rnd.Next(size), w = 14 + rnd.Next(30), h = 14 + rnd.Next(40);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = Wrap(py0 + y, size) * size + Wrap(px0 + x, size);
                    l[i] = l[i] * 0.6f + 0.72f * 0.4f - ((x == 0 || y == 0 || x == w - 1 || y == h - 1) ? 0.08f : 0f);
                }
        }
        for (int n = 0; n < 7; n++)
        {
            // A crack: a thin dark line that wanders.
            float x = rnd.Next(size), y = rnd.Next(size), dir = (float)(rnd.NextDouble() * MathF.Tau);
            int len = 20 + rnd.Next(60);
            for (int k = 0; k < len; k++)
            {
                dir += ((float)rnd.NextDouble() - 0.5f) * 0.7f;
                x += MathF.Cos(dir);
                y += MathF.Sin(dir);
                int i = Wrap((int)y, size) * size + Wrap((int)x, size);
                l[i] -= 0.22f;
            }
        }
        var px = new Color[size * size];
        for (int i = 0; i < px.Length; i++)
        {
            float g = Math.Clamp(l[i], 0f, 1f);
            px[i] = new Color(g, g, Math.Clamp(g * 1.02f, 0f, 1f));
        }
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>Worn road paint: mostly full, with grime, scuffs and a few chipped spots.</summary>
    public static Texture2D Paint(int size = 64, int seed = 9)
    {
        var t = Tileable(size, "paint");
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float wear = TileNoise.Fractal(u, v, 4, 3, seed);
                float g = 0.93f - 0.12f * TileNoise.Hash01(x, y, seed + 1) - (wear > 0.68f ? 0.3f * (wear - 0.68f) / 0.32f + 0.15f : 0f);
                px[y * size + x] = new Color(g, g, g * 0.98f);
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>Paving slabs, four to a side of the tile, each its own shade, with dark joints and grit.</summary>
    public static Texture2D Paving(int size = 128, int slabs = 4, int seed = 17)
    {
        var t = Tileable(size, "paving");
        var px = new Color[size * size];
        int cell = size / slabs;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int sx = x / cell, sy = y / cell, lx = x % cell, ly = y % cell;
                float g = 0.84f + 0.08f * (TileNoise.Hash01(sx, sy, seed) - 0.5f) + 0.08f * (TileNoise.Hash01(x, y, seed + 1) - 0.5f)
                    + 0.05f * (TileNoise.Fractal((x + 0.5f) / size, (y + 0.5f) / size, 4, 2, seed + 2) - 0.5f);
                if (lx == 0 || ly == 0) g -= 0.22f;
                else if (lx == 1 || ly == 1) g += 0.04f; // the lit lip of each slab
                px[y * size + x] = new Color(g, g, g);
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>How polished the asphalt is across the road: two wheel tracks in each lane.</summary>
    private static float Track(float u) =>
        Band(u, 0.14f, 0.05f) + Band(u, 0.36f, 0.05f) + Band(u, 0.64f, 0.05f) + Band(u, 0.86f, 0.05f);

    private static float Band(float u, float centre, float halfWidth)
    {
        float d = MathF.Abs(u - centre) / halfWidth;
        return d >= 1f ? 0f : 1f - d * d;
    }

    private static Texture2D Tileable(int size, string name)
    {
        if (size < 8 || size > 2048 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), "a tiled texture's size is a power of two from 8 to 2048");
        return new Texture2D(size, size) { Name = name, FilterMode = FilterMode.Trilinear, WrapMode = TextureWrapMode.Repeat };
    }

    private static int Wrap(int v, int size) => ((v % size) + size) % size;
}
