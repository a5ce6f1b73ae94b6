using System.Numerics;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// Walks the texels of one triangle laid out on a texture. Texel (x, y) is covered when its centre
/// lies inside the triangle or within a texel of its edge: the extra rim keeps filtering at a
/// chart's edge from reaching unpainted texels, and the atlas leaves a margin so the rim never
/// touches another chart. Barycentric weights come back extrapolated on the rim.
/// </summary>
internal readonly struct TexelRaster
{
    /// <summary>How far outside the triangle (in texels) a texel centre still counts.</summary>
    public const float Rim = 1f;

    private readonly Vector2 p0, p1, p2;
    private readonly float inverseArea, inv01, inv12, inv20;

    public readonly int X0, Y0, X1, Y1;
    public readonly bool Empty;

    public TexelRaster(Vector2 uv0, Vector2 uv1, Vector2 uv2, int size)
    {
        // Texel centres sit at whole numbers in these coordinates.
        p0 = uv0 * size - new Vector2(0.5f);
        p1 = uv1 * size - new Vector2(0.5f);
        p2 = uv2 * size - new Vector2(0.5f);
        float area = Cross(p1 - p0, p2 - p0);
        Empty = MathF.Abs(area) < 1e-6f || !float.IsFinite(area);
        inverseArea = Empty ? 0f : 1f / area;
        float sign = area < 0f ? -1f : 1f;
        // Signed distances to the edges in texels, positive inside.
        inv01 = sign / MathF.Max((p1 - p0).Length(), 1e-6f);
        inv12 = sign / MathF.Max((p2 - p1).Length(), 1e-6f);
        inv20 = sign / MathF.Max((p0 - p2).Length(), 1e-6f);
        var min = Vector2.Min(p0, Vector2.Min(p1, p2));
        var max = Vector2.Max(p0, Vector2.Max(p1, p2));
        X0 = Math.Max(0, (int)MathF.Floor(min.X - Rim));
        Y0 = Math.Max(0, (int)MathF.Floor(min.Y - Rim));
        X1 = Math.Min(size - 1, (int)MathF.Ceiling(max.X + Rim));
        Y1 = Math.Min(size - 1, (int)MathF.Ceiling(max.Y + Rim));
        if (Empty) { X1 = X0 - 1; Y1 = Y0 - 1; }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Whether the texel is covered, with the weights of the three corners at its centre.</summary>
    public bool Covers(int x, int y, out float w0, out float w1, out float w2)
    {
        var p = new Vector2(x, y);
        float e01 = Cross(p1 - p0, p - p0), e12 = Cross(p2 - p1, p - p1), e20 = Cross(p0 - p2, p - p2);
        w0 = e12 * inverseArea;
        w1 = e20 * inverseArea;
        w2 = e01 * inverseArea;
        return !Empty && e01 * inv01 >= -Rim && e12 * inv12 >= -Rim && e20 * inv20 >= -Rim;
    }

    /// <summary>Whether the texel centre lies inside the triangle itself (not only on its rim).</summary>
    public static bool Inside(float w0, float w1, float w2) => w0 >= 0f && w1 >= 0f && w2 >= 0f;
}
