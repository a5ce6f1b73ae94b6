using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// White pictograms on clear, tinted by the image that shows them (the minimap's marks, the markers,
/// the health and repair icons): a shape in a unit square, y up, sampled nine times a pixel so its
/// edges are soft at any size.
/// </summary>
public static class Pictogram
{
    public const int MinSize = 16, MaxSize = 256;

    /// <summary>A square texture of the shape, its side clamped to 16..256 pixels.</summary>
    public static Texture2D Draw(string name, int size, Func<Vector2, bool> inside)
    {
        size = Math.Clamp(size, MinSize, MaxSize);
        var t = new Texture2D(size, size, Color.Clear) { Name = name, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        const int ss = 3;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                        if (inside(new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size))) hits++;
                if (hits > 0) t.SetPixel(x, y, Color.White.WithAlpha(hits / (float)(ss * ss)));
            }
        t.Apply();
        return t;
    }
}
