namespace TorqueTown.Art;

/// <summary>
/// Value noise on a lattice that wraps after a whole number of cells, so textures made from it tile
/// without seams, and so the ground's large-scale colour can follow the same field everywhere.
/// Pure functions of their arguments: the same seed always gives the same picture.
/// </summary>
public static class TileNoise
{
    /// <summary>Noise in 0..1 at (u, v), with u and v in 0..1 across one tile of <paramref name="period"/> cells.</summary>
    public static float Value(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float a = Lattice(x0, y0, period, seed), b = Lattice(x0 + 1, y0, period, seed);
        float c = Lattice(x0, y0 + 1, period, seed), d = Lattice(x0 + 1, y0 + 1, period, seed);
        return (a + (b - a) * sx) * (1f - sy) + (c + (d - c) * sx) * sy;
    }

    /// <summary>Octaves of Value, each of twice the cells and half the weight, in 0..1.</summary>
    public static float Fractal(float u, float v, int period, int octaves, int seed)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(u, v, period << i, seed + i * 101) * weight;
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>Noise in 0..1 over the plane without wrapping (world positions in cells).</summary>
    public static float Plane(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float a = Hash01(x0, y0, seed), b = Hash01(x0 + 1, y0, seed);
        float c = Hash01(x0, y0 + 1, seed), d = Hash01(x0 + 1, y0 + 1, seed);
        return (a + (b - a) * sx) * (1f - sy) + (c + (d - c) * sx) * sy;
    }

    /// <summary>A fixed pseudo-random number in 0..1 for an integer point.</summary>
    public static float Hash01(int x, int y, int seed) => (Palette.Hash(x, y, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    private static float Lattice(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        return Hash01(x, y, seed);
    }
}
