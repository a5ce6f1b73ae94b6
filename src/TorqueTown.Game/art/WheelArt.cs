using System.Numerics;
using FortuneWheel;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The prize wheel's pictures and sounds, drawn at start: one segment's wedge (white, tinted per
/// segment), the rim with its pegs, the hub, the pointer, an icon per prize kind, and the tick of
/// the pointer over a peg.
/// </summary>
public static class WheelArt
{
    /// <summary>
    /// A wedge of 360/segments degrees centred on the left (nine o'clock) of a square the size of the
    /// wheel, so a segment turned by its place on the wheel covers its sector. Shaded lighter towards
    /// the rim, with a thin dark line along both edges.
    /// </summary>
    public static Texture2D Wedge(int size, int segments)
    {
        var t = new Texture2D(size, size, Color.Clear) { Name = "wheel wedge", WrapMode = TextureWrapMode.Clamp };
        float r = size / 2f, half = MathF.PI / segments;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                // Angle from nine o'clock, either way.
                float a = MathF.Abs(MathF.Atan2(dy, -dx));
                float edge = (half - a) * d; // distance to the wedge's side, in pixels
                if (edge < -0.5f) continue;
                float alpha = Math.Clamp(edge + 0.5f, 0f, 1f) * Math.Clamp(r - d, 0f, 1f);
                float shade = 0.78f + 0.22f * (d / r);
                if (edge < 2.5f) shade *= 0.55f;
                t.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        t.Apply();
        return t;
    }

    /// <summary>The rim: a golden ring with a bright peg at every border between two segments.</summary>
    public static Texture2D Rim(int size, int segments)
    {
        var t = new Texture2D(size, size, Color.Clear) { Name = "wheel rim", WrapMode = TextureWrapMode.Clamp };
        float r = size / 2f, inner = r * 0.9f, pegR = r * 0.035f;
        var gold = new Color(0.95f, 0.72f, 0.2f);
        var pegs = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            // Borders lie half a segment either side of each segment's middle.
            float a = MathF.PI + (i + 0.5f) * MathF.Tau / segments;
            pegs[i] = new Vector2(r + MathF.Cos(a) * r * 0.95f, r + MathF.Sin(a) * r * 0.95f);
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Vector2.Distance(p, new Vector2(r, r));
                Color c = Color.Clear;
                if (d <= r && d >= inner)
                {
                    float k = 0.75f + 0.25f * MathF.Sin((d - inner) / (r - inner) * MathF.PI);
                    c = new Color(gold.R * k, gold.G * k, gold.B * k, Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - inner + 1f, 0f, 1f));
                }
                foreach (var peg in pegs)
                {
                    float pd = Vector2.Distance(p, peg);
                    if (pd < pegR + 1f)
                    {
                        float a = Math.Clamp(pegR - pd + 0.5f, 0f, 1f);
                        float s = 1f - 0.35f * pd / pegR;
                        c = Blend(c, new Color(s, s, s * 0.95f), a);
                    }
                }
                if (c.A > 0f) t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The pointer: a red drop pointing down at the rim, with a white rim of its own.</summary>
    public static Texture2D Pointer(int size) => Shape("wheel pointer", size, p =>
    {
        // A triangle from a round head at the top to a point at the bottom.
        var head = new Vector2(0.5f, 0.68f);
        float dHead = Vector2.Distance(p, head);
        bool inTri = p.Y >= 0.05f && p.Y <= 0.7f && MathF.Abs(p.X - 0.5f) <= (p.Y - 0.05f) * 0.5f;
        if (dHead <= 0.26f || inTri) return dHead <= 0.08f ? new Color(1f, 1f, 1f) : dHead <= 0.2f || (inTri && MathF.Abs(p.X - 0.5f) <= (p.Y - 0.05f) * 0.38f) ? new Color(0.88f, 0.16f, 0.2f) : new Color(0.98f, 0.95f, 0.9f);
        return Color.Clear;
    });

    /// <summary>The hub in the middle of the wheel.</summary>
    public static Texture2D Hub(int size) => Shape("wheel hub", size, p =>
    {
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.5f) return Color.Clear;
        return d > 0.42f ? new Color(0.95f, 0.72f, 0.2f) : new Color(0.16f, 0.14f, 0.22f);
    });

    /// <summary>The picture of a prize kind, in its own colours.</summary>
    public static Texture2D Icon(RewardEnum kind, int size = 96) => kind switch
    {
        RewardEnum.Gold => Shape("gold icon", size, Coin),
        RewardEnum.Life => Shape("life icon", size, Heart),
        RewardEnum.Energy => Shape("energy icon", size, Bolt),
        RewardEnum.Gem1 => Shape("gem1 icon", size, p => Gem(p, new Color(0.3f, 0.9f, 0.45f))),
        RewardEnum.Gem2 => Shape("gem2 icon", size, p => Gem(p, new Color(0.3f, 0.6f, 1f))),
        RewardEnum.Gem3 => Shape("gem3 icon", size, p => Gem(p, new Color(1f, 0.3f, 0.4f))),
        RewardEnum.Gem4 => Shape("gem4 icon", size, p => Gem(p, new Color(0.75f, 0.4f, 1f))),
        RewardEnum.Money => Shape("money icon", size, Note),
        _ => Shape("no prize icon", size, p => Vector2.Distance(p, new Vector2(0.5f, 0.5f)) is var d && d < 0.35f && d > 0.25f ? new Color(0.85f, 0.85f, 0.85f) : Color.Clear),
    };

    /// <summary>The pointer flicking over a peg: a short wooden click.</summary>
    public static AudioClip Tick => tick ??= new Synth(0.05f, seed: 41)
        .Tone(Waveform.Triangle, 2400f, 900f, 0f, 0.025f, 0.4f)
        .Noise(0f, 0.012f, 0.25f)
        .Decay(0.008f)
        .Normalize(0.5f)
        .ToClip("WheelTick");

    /// <summary>A prize is won: a quick rising arpeggio.</summary>
    public static AudioClip Win => win ??= new Synth(0.8f, seed: 43)
        .Tone(Waveform.Triangle, 523f, 0f, 0.3f, 0.3f)
        .Tone(Waveform.Triangle, 659f, 0.1f, 0.3f, 0.3f)
        .Tone(Waveform.Triangle, 784f, 0.2f, 0.3f, 0.3f)
        .Tone(Waveform.Triangle, 1046f, 0.3f, 0.45f, 0.35f)
        .Decay(0.3f)
        .Normalize(0.6f)
        .ToClip("WheelWin");

    private static AudioClip? tick, win;

    private static Color Coin(Vector2 p)
    {
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.44f) return Color.Clear;
        if (d > 0.38f) return new Color(0.8f, 0.52f, 0.08f);
        if (d > 0.3f) return new Color(1f, 0.8f, 0.25f);
        // A raised star-like mark in the middle.
        bool mark = MathF.Abs(p.X - 0.5f) < 0.06f && MathF.Abs(p.Y - 0.5f) < 0.18f || MathF.Abs(p.Y - 0.5f) < 0.06f && MathF.Abs(p.X - 0.5f) < 0.12f;
        return mark ? new Color(0.85f, 0.56f, 0.1f) : new Color(1f, 0.86f, 0.35f);
    }

    private static Color Heart(Vector2 p)
    {
        float x = (p.X - 0.5f) * 2.6f, y = (p.Y - 0.45f) * 2.6f;
        float f = MathF.Pow(x * x + y * y - 1f, 3f) - x * x * y * y * y;
        if (f > 0f) return Color.Clear;
        return f > -0.04f ? new Color(0.6f, 0.05f, 0.1f) : x < -0.2f && y > 0.3f ? new Color(1f, 0.55f, 0.6f) : new Color(0.92f, 0.15f, 0.22f);
    }

    private static readonly Vector2[] bolt =
    [
        new(0.58f, 0.95f), new(0.22f, 0.45f), new(0.46f, 0.45f), new(0.36f, 0.05f), new(0.8f, 0.58f), new(0.55f, 0.58f),
    ];

    private static Color Bolt(Vector2 p) => Inside(bolt, p) ? (p.X < 0.45f ? new Color(1f, 0.95f, 0.4f) : new Color(1f, 0.78f, 0.1f)) : Color.Clear;

    private static readonly Vector2[] gem = [new(0.5f, 0.1f), new(0.9f, 0.6f), new(0.72f, 0.82f), new(0.28f, 0.82f), new(0.1f, 0.6f)];

    private static Color Gem(Vector2 p, Color c)
    {
        if (!Inside(gem, p)) return Color.Clear;
        // Facets: the crown lighter than the pavilion, the left side lighter than the right.
        float k = p.Y > 0.6f ? 1.15f : 0.85f;
        if (p.X < 0.5f) k += 0.1f;
        return new Color(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k));
    }

    private static Color Note(Vector2 p)
    {
        if (p.X < 0.06f || p.X > 0.94f || p.Y < 0.24f || p.Y > 0.76f) return Color.Clear;
        if (p.X < 0.11f || p.X > 0.89f || p.Y < 0.29f || p.Y > 0.71f) return new Color(0.12f, 0.45f, 0.2f);
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        return d < 0.14f ? (d < 0.1f ? new Color(0.3f, 0.75f, 0.4f) : new Color(0.12f, 0.45f, 0.2f)) : new Color(0.45f, 0.85f, 0.5f);
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>Draws a coloured shape given in a unit square (y up), a few samples a pixel for soft edges.</summary>
    private static Texture2D Shape(string name, int size, Func<Vector2, Color> at)
    {
        size = Math.Clamp(size, 16, 512);
        var t = new Texture2D(size, size, Color.Clear) { Name = name, WrapMode = TextureWrapMode.Clamp };
        const int ss = 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        var c = at(new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size));
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                if (a <= 0f) continue;
                t.SetPixel(x, y, new Color(r / a, g / a, b / a, a / (ss * ss)));
            }
        t.Apply();
        return t;
    }

    private static Color Blend(Color under, Color over, float a) =>
        new(under.R + (over.R - under.R) * a, under.G + (over.G - under.G) * a, under.B + (over.B - under.B) * a, Math.Max(under.A, a));
}
