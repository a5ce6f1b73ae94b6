using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>A rim set seen face on, for the garage's rim swatches: the tyre, the rim's lip and its spokes in the rim's colour.</summary>
public static class RimIcons
{
    private static readonly Color Tyre = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Well = new(0.16f, 0.16f, 0.18f);

    public static Texture2D Draw(RimSet rim, int size = 96)
    {
        size = Math.Clamp(size, 16, 512);
        var t = new Texture2D(size, size, Color.Clear) { Name = "rim icon " + rim.Name, WrapMode = TextureWrapMode.Clamp };
        float r = size / 2f - 1.5f;
        var centre = new Vector2(size / 2f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float d = p.Length();
                float outside = d - r;
                if (outside > 1f) continue;
                var c = Tyre;
                float rimR = r * 0.66f;
                if (d < rimR)
                {
                    c = rim.Dish ? rim.Color * 0.92f : Well;
                    if (d > rimR * 0.86f) c = rim.Color;
                    else if (!rim.Dish || d < rimR * 0.5f)
                    {
                        // Spokes from the hub out, turned by the rim's twist as they go.
                        float a = MathF.Atan2(p.Y, p.X) - rim.Twist * (d / rimR);
                        float sector = MathF.Tau / rim.Spokes;
                        float off = MathF.Abs(((a % sector) + sector) % sector - sector / 2f);
                        float halfWidth = rim.SpokeWidth / 2f * (rim.Spokes <= 3 ? 1.2f : 1f);
                        if (off < halfWidth || d < r * 0.16f) c = rim.Color;
                    }
                    if (d < r * 0.1f) c = rim.Color * 0.8f;
                }
                // A light from the top left on the tyre's shoulder.
                if (d >= rimR && p.Y > 0f) c = Color.Lerp(c, new Color(0.22f, 0.22f, 0.24f), 0.3f * (p.Y / r));
                t.SetPixel(x, y, c.WithAlpha(Math.Clamp(0.5f - outside, 0f, 1f)));
            }
        t.Apply();
        return t;
    }
}
