/*
 * Holds the world's fixed colours and a repeatable way to vary them. Hash scatters two integers
 * and a seed into one number, and Vary turns such a number into a small change of brightness.
 * Neither keeps state, so the same inputs give the same shade on each run.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>The colours of the world, kept together so the look stays of a piece.</summary>
public static class Palette
{
    public static readonly Color Grass = new(0.36f, 0.62f, 0.28f);
    public static readonly Color GrassDark = new(0.27f, 0.52f, 0.22f);
    public static readonly Color GrassLight = new(0.48f, 0.7f, 0.32f);
    public static readonly Color Dirt = new(0.55f, 0.45f, 0.3f);
    public static readonly Color Rock = new(0.52f, 0.5f, 0.47f);
    public static readonly Color Sand = new(0.86f, 0.78f, 0.55f);
    public static readonly Color LakeBed = new(0.45f, 0.42f, 0.32f);
    public static readonly Color Asphalt = new(0.2f, 0.21f, 0.23f);
    public static readonly Color AsphaltLight = new(0.28f, 0.29f, 0.31f);
    public static readonly Color Marking = new(0.95f, 0.93f, 0.85f);
    public static readonly Color MarkingYellow = new(0.98f, 0.8f, 0.2f);
    public static readonly Color Kerb = new(0.85f, 0.15f, 0.12f);
    public static readonly Color Concrete = new(0.62f, 0.61f, 0.59f);
    /// <summary>
    /// The one colour here with an explicit alpha; Vary passes alpha through unchanged.
    /// </summary>
    public static readonly Color Water = new(0.2f, 0.5f, 0.75f, 0.72f);
    public static readonly Color Trunk = new(0.42f, 0.28f, 0.16f);
    public static readonly Color Leaves = new(0.2f, 0.5f, 0.22f);
    public static readonly Color LeavesAutumn = new(0.75f, 0.5f, 0.18f);
    public static readonly Color Pine = new(0.14f, 0.4f, 0.24f);
    public static readonly Color RampWood = new(0.78f, 0.58f, 0.3f);
    public static readonly Color RampStripe = new(0.98f, 0.78f, 0.1f);
    public static readonly Color Steel = new(0.55f, 0.58f, 0.62f);
    public static readonly Color GarageWall = new(0.85f, 0.35f, 0.15f);
    public static readonly Color Roof = new(0.3f, 0.32f, 0.36f);

    public static readonly Color[] Facades =
    [
        new(0.86f, 0.8f, 0.7f), new(0.72f, 0.55f, 0.45f), new(0.6f, 0.66f, 0.74f), new(0.9f, 0.88f, 0.82f),
        new(0.55f, 0.6f, 0.55f), new(0.8f, 0.7f, 0.55f), new(0.68f, 0.45f, 0.4f), new(0.5f, 0.55f, 0.65f),
    ];

    /// <summary>A slight per-face variation, so flat-shaded ground does not look like one sheet.</summary>
    public static Color Vary(Color c, uint hash, float amount = 0.06f)
    {
        // The remainder maps to -1 up to just under 1, then scales by amount. A hash of 750 at
        // 0.06 gives 1 + 0.25 * 2 * 0.06 = 1.03. One factor for all three channels keeps the hue,
        // unless a channel clamps at 1.
        float k = 1f + ((hash % 1000) / 1000f - 0.5f) * 2f * amount;
        return new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
    }

    public static uint Hash(int a, int b, int seed = 0)
    {
        unchecked
        {
            // The products may overflow and the integers may be negative; unchecked lets both wrap
            // instead of throwing. All zeros hash to 0, which Vary turns into its darkest shade.
            uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(seed * 83492791);
            // Folds high bits into low ones, so that a remainder of the result depends on more of
            // the input.
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return h;
        }
    }
}
