using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>The crash yard's pictogram for the minimap and the floating marker: a white burst, the mark of a crash.</summary>
public static class CrashYardIcon
{
    public static Texture2D Make(int size = 64)
    {
        size = Math.Clamp(size, 16, 256);
        var t = new Texture2D(size, size, Color.Clear) { Name = "crash yard icon", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        const int ss = 3;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                        if (Burst(new Vector2((x + (sx + 0.5f) / ss) / size - 0.5f, (y + (sy + 0.5f) / ss) / size - 0.5f))) hits++;
                if (hits > 0) t.SetPixel(x, y, Color.White.WithAlpha(hits / (float)(ss * ss)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A nine-pointed star with uneven spikes, centred on the origin, inside ±0.5.</summary>
    private static bool Burst(Vector2 p)
    {
        float a = MathF.Atan2(p.Y, p.X);
        float r = p.Length();
        const int points = 9;
        float u = (a / MathF.Tau * points % 1f + 1f) % 1f;
        float spike = 1f - MathF.Abs(u - 0.5f) * 2f;
        int which = (int)MathF.Floor((a + MathF.PI) / MathF.Tau * points) % points;
        float reach = 0.26f + 0.16f * spike * (which % 2 == 0 ? 1f : 0.75f);
        return r < reach && r > 0f;
    }
}
