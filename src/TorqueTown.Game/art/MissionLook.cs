using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// How each mission category shows itself, in the world, on the minimap and over the beams: one
/// colour and one pictogram per category (Jump, MegaRamp, Trial, Parking, Race), so a player learns
/// them once and reads them everywhere.
/// </summary>
public static class MissionLook
{
    public const int CategoryCount = 5;

    public static readonly Color[] Colours =
    [
        new(1f, 0.62f, 0.1f), new(0.95f, 0.2f, 0.28f), new(0.2f, 0.72f, 1f),
        new(0.3f, 0.9f, 0.38f), new(0.78f, 0.38f, 1f),
    ];

    public static Color Colour(int category) => Colours[Math.Clamp(category, 0, CategoryCount - 1)];

    /// <summary>A white pictogram on clear for a category: a ramp, a mega ramp, a stopwatch, a P, a chequered flag.</summary>
    public static Texture2D Icon(int category, int size = 64)
    {
        Func<Vector2, bool> inside = Math.Clamp(category, 0, CategoryCount - 1) switch
        {
            0 => Ramp,
            1 => MegaRamp,
            2 => Stopwatch,
            3 => LetterP,
            _ => Flag,
        };
        return Pictogram.Draw("mission icon " + category, size, inside);
    }

    private static bool Ramp(Vector2 p)
    {
        // A wedge rising to the right, and the arc of a car leaving it.
        bool wedge = p.X > 0.15f && p.X < 0.62f && p.Y > 0.22f && p.Y < 0.22f + (p.X - 0.15f) * 0.85f;
        var c = new Vector2(0.68f, 0.32f);
        float d = Vector2.Distance(p, c);
        bool arc = d > 0.3f && d < 0.38f && p.Y > 0.5f && p.X > 0.5f;
        return wedge || arc;
    }

    private static bool MegaRamp(Vector2 p)
    {
        bool tall = p.X > 0.1f && p.X < 0.48f && p.Y > 0.2f && p.Y < 0.2f + (p.X - 0.1f) * 1.5f;
        bool landing = p.X > 0.6f && p.X < 0.9f && p.Y > 0.2f && p.Y < 0.2f + (0.9f - p.X) * 1.1f;
        return tall || landing;
    }

    private static bool Stopwatch(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.44f);
        float d = Vector2.Distance(p, c);
        bool ring = d > 0.24f && d < 0.33f;
        bool crown = p.X > 0.43f && p.X < 0.57f && p.Y > 0.8f && p.Y < 0.9f;
        bool stem = p.X > 0.47f && p.X < 0.53f && p.Y > 0.74f && p.Y < 0.82f;
        bool hand = Math.Abs(p.X - 0.5f) < 0.035f && p.Y > 0.44f && p.Y < 0.66f;
        bool hub = d < 0.06f;
        return ring || crown || stem || hand || hub;
    }

    private static bool LetterP(Vector2 p)
    {
        bool stem = p.X > 0.3f && p.X < 0.43f && p.Y > 0.16f && p.Y < 0.84f;
        var c = new Vector2(0.5f, 0.64f);
        float dx = (p.X - c.X) / 1.05f, dy = p.Y - c.Y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        bool bowl = p.X >= 0.36f && d > 0.08f && d < 0.2f;
        bool bars = p.X > 0.36f && p.X < 0.5f && (Math.Abs(p.Y - 0.79f) < 0.05f || Math.Abs(p.Y - 0.49f) < 0.05f);
        return stem || bowl || bars;
    }

    private static bool Flag(Vector2 p)
    {
        bool pole = p.X > 0.2f && p.X < 0.27f && p.Y > 0.12f && p.Y < 0.88f;
        if (pole) return true;
        if (p.X < 0.27f || p.X > 0.85f || p.Y < 0.45f || p.Y > 0.85f) return false;
        int cx = (int)((p.X - 0.27f) / 0.58f * 4f), cy = (int)((p.Y - 0.45f) / 0.4f * 3f);
        // The chequer's dark squares are left open, so the disc's colour shows through.
        return ((cx + cy) & 1) == 0 || Math.Abs(p.X - 0.85f) < 0.02f || p.Y < 0.47f || p.Y > 0.83f;
    }
}
