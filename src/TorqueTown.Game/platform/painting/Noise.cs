/*
 * Hashes the eight lattice corners around a point and blends them, with no stored state, so a
 * point gets the same value each time; SurfaceLayout turns these values into dirt bytes.
 */
using System.Numerics;

namespace TorqueTown.Platform.Painting;

/// <summary>Smooth value noise in 0..1 over space, for grime that looks splashed rather than printed.</summary>
internal static class Noise
{
    public static float Value(Vector3 p)
    {
        // Floor, not a plain cast, keeps the fractions in 0..1 below zero: -0.25 gives cell -1 and
        // fraction 0.75.
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - x0), fy = Smooth(p.Y - y0), fz = Smooth(p.Z - z0);
        float Corner(int dx, int dy, int dz) => Hash(x0 + dx, y0 + dy, z0 + dz);
        float x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), fx), x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), fx);
        float x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), fx), x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), fx);
        return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz);
    }

    /// <summary>Three octaves of value noise, still in 0..1.</summary>
    public static float Fractal(Vector3 p) => (Value(p) * 4f + Value(p * 2.03f + new Vector3(5.1f)) * 2f + Value(p * 4.1f + new Vector3(11.7f))) / 7f;

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells meet without a crease.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Hash(int x, int y, int z)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)z * 2147483647u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // A float holds 24 bits exactly, so the result spans 0 to 1 inclusive.
        return (h & 0xffffff) / 16777215f;
    }
}
