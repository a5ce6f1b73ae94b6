using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// White pictograms on clear for the car's health and its repair (tinted by the image): a heart for
/// the health, a spanner for repairs, a play mark for a video.
/// </summary>
public static class DamageIcons
{
    public static Texture2D Heart(int size = 64) => Pictogram.Draw("heart icon", size, InHeart);

    public static Texture2D Spanner(int size = 64) => Pictogram.Draw("spanner icon", size, InSpanner);

    public static Texture2D Play(int size = 64) => Pictogram.Draw("play icon", size, InPlay);

    private static bool InHeart(Vector2 p)
    {
        // The classic heart curve (x² + y² - 1)³ - x²y³ <= 0, fitted into the square.
        float x = (p.X - 0.5f) * 2.6f, y = (p.Y - 0.46f) * 2.6f;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }

    private static bool InSpanner(Vector2 p)
    {
        // A handle on the diagonal ending in an open ring at the top right.
        var a = new Vector2(0.2f, 0.2f);
        var b = new Vector2(0.66f, 0.66f);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        bool handle = Vector2.Distance(p, a + ab * t) < 0.075f;
        var c = new Vector2(0.7f, 0.7f);
        float d = Vector2.Distance(p, c);
        bool ring = d < 0.2f;
        // The jaw's gap opens towards the top right corner.
        var toward = Vector2.Normalize(new Vector2(1f, 1f));
        var q = p - c;
        bool gap = d < 0.21f && Vector2.Dot(q, toward) > 0f && MathF.Abs(q.X * toward.Y - q.Y * toward.X) < 0.07f || d < 0.07f;
        bool end = Vector2.Distance(p, a) < 0.09f;
        return (handle || ring || end) && !gap;
    }

    private static bool InPlay(Vector2 p)
    {
        // A triangle pointing right inside a ring.
        var c = new Vector2(0.5f, 0.5f);
        float d = Vector2.Distance(p, c);
        bool ring = d > 0.38f && d < 0.46f;
        bool tri = p.X > 0.38f && p.X < 0.7f && MathF.Abs(p.Y - 0.5f) < (0.7f - p.X) * 0.62f;
        return ring || tri;
    }
}
