using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// White shapes with soft edges for the interface (tinted by the image's colour): rounded panels,
/// key caps and focus frames, discs for map icons. Made once when an interface is built.
/// </summary>
public static class UiShapes
{
    /// <summary>A rounded rectangle of the given pixel size and corner radius.</summary>
    public static Texture2D Rounded(int width, int height, int radius)
    {
        width = Math.Clamp(width, 4, 1024);
        height = Math.Clamp(height, 4, 1024);
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var t = new Texture2D(width, height, Color.Clear) { Name = $"rounded {width}x{height}", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Distance outside the inner rectangle, so corners are quarter circles and edges straight.
                float px = x + 0.5f, py = y + 0.5f;
                float dx = MathF.Max(MathF.Max(radius - px, px - (width - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - py, py - (height - radius)), 0f);
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a > 0f) t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    /// <summary>The rim of a rounded rectangle, a given thickness in pixels.</summary>
    public static Texture2D Outline(int width, int height, int radius, int thickness)
    {
        var full = UiShapes.Rounded(width, height, radius);
        var inner = UiShapes.Rounded(width - 2 * thickness, height - 2 * thickness, Math.Max(0, radius - thickness));
        var t = new Texture2D(width, height, Color.Clear) { Name = $"outline {width}x{height}", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float a = full.GetPixel(x, y).A;
                int ix = x - thickness, iy = y - thickness;
                if (ix >= 0 && iy >= 0 && ix < inner.Width && iy < inner.Height) a *= 1f - inner.GetPixel(ix, iy).A;
                if (a > 0f) t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A disc with a darker rim, for icons on the map and over the world.</summary>
    public static Texture2D Disc(int size, float rim = 0.12f)
    {
        size = Math.Clamp(size, 8, 512);
        var t = new Texture2D(size, size, Color.Clear) { Name = "disc", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        float r = size / 2f, inner = r * (1f - Math.Clamp(rim, 0f, 0.5f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Math.Clamp(r - d, 0f, 1f);
                if (a <= 0f) continue;
                // The rim is a dark ring, so an icon reads on light and dark ground alike.
                float k = Math.Clamp(d - inner + 0.5f, 0f, 1f);
                float shade = 1f - 0.75f * k;
                t.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        t.Apply();
        return t;
    }
}
