using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>Pictures of the crash screens: the speedometer's dial with its ticks and red zone.</summary>
public static class CrashUiArt
{
    /// <summary>Degrees each side of straight up that the dial's scale spans.</summary>
    public const float HalfSweep = 137.5f;

    /// <summary>A dial of the given pixel size for speeds 0..top km/h: a ring, a tick every 20 km/h (longer every 40), red past red km/h.</summary>
    public static Texture2D Dial(int size, float top, float red)
    {
        size = Math.Clamp(size, 32, 512);
        var t = new Texture2D(size, size, Color.Clear) { Name = "crash dial", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        float r = size / 2f;
        var face = new Color(0.05f, 0.06f, 0.09f, 0.82f);
        var ring = new Color(0.85f, 0.87f, 0.92f);
        var danger = new Color(0.95f, 0.25f, 0.18f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (d > 1f) continue;
                float edge = Math.Clamp((1f - d) * r, 0f, 1f);
                var c = face.WithAlpha(face.A * edge);
                // Angle from straight up, clockwise.
                float a = MathF.Atan2(dx, dy) * 180f / MathF.PI;
                if (MathF.Abs(a) <= HalfSweep)
                {
                    float speed = (a + HalfSweep) / (2f * HalfSweep) * top;
                    bool redZone = speed >= red;
                    if (d > 0.86f && d < 0.93f) c = redZone ? danger : ring;
                    float tick = speed % 20f;
                    float near = MathF.Min(tick, 20f - tick) / top * 2f * HalfSweep * MathF.PI / 180f * r * d;
                    bool major = MathF.Round(speed / 20f) % 2 == 0;
                    if (near < 1.2f && d > (major ? 0.7f : 0.77f) && d < 0.86f) c = redZone ? danger : ring;
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
