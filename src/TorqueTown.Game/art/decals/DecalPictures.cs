using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The decal pictures, drawn at start from distance fields so their edges are smooth at any size:
/// flames, racing stripes, stars, a lightning bolt, chequers, a race number and a tribal swirl.
/// Each picture is clear outside its drawing and has a clear border, so it never smears when
/// projected past its edge.
/// </summary>
public static class DecalPictures
{
    /// <summary>The decal with no picture: painting it leaves the body bare.</summary>
    public const string None = "None";

    public static readonly IReadOnlyList<DecalArt> All =
    [
        new("Flames", 640, 192, DecalPlacement.Sides, 0.62f, 0.18f, Readable: false),
        new("Stripes", 96, 768, DecalPlacement.Top, 0.42f, 0f, Readable: true),
        new("Stars", 512, 176, DecalPlacement.Sides, 0.55f, -0.05f, Readable: false),
        new("Lightning", 512, 160, DecalPlacement.Sides, 0.7f, 0f, Readable: false),
        new("Checkers", 512, 160, DecalPlacement.Sides, 0.6f, -0.15f, Readable: false),
        new("Number", 256, 256, DecalPlacement.Sides, 0.14f, 0.02f, Readable: true),
        new("Tribal", 512, 192, DecalPlacement.Sides, 0.6f, 0.05f, Readable: false),
    ];

    /// <summary>The names content may use: every picture and <see cref="None"/>.</summary>
    public static IReadOnlyList<string> Names { get; } = [None, .. All.Select(a => a.Name)];

    public static DecalArt? Find(string name) => All.FirstOrDefault(a => a.Name == name);

    private static readonly Dictionary<string, Texture2D> drawn = new(StringComparer.Ordinal);
    private static readonly Lock drawnLock = new();

    /// <summary>
    /// A picture by name (null for <see cref="None"/>), drawn on first use and shared after that:
    /// they take a while to draw and nothing paints into them.
    /// </summary>
    public static Texture2D? Get(string name)
    {
        if (name == None) return null;
        lock (drawnLock)
        {
            if (!drawn.TryGetValue(name, out var t)) drawn[name] = t = Draw(name)!;
            return t;
        }
    }

    /// <summary>Draws a picture by name anew; null for <see cref="None"/>.</summary>
    public static Texture2D? Draw(string name)
    {
        if (name == None) return null;
        var art = Find(name) ?? throw new ArgumentException($"there is no decal picture '{name}'", nameof(name));
        var t = new Texture2D(art.Width, art.Height, Color.Clear) { Name = "Decal " + name, WrapMode = TextureWrapMode.Clamp };
        Func<Vector2, Color> shade = name switch
        {
            "Flames" => Flames,
            "Stripes" => p => Stripes(p, art.Width),
            "Stars" => Stars,
            "Lightning" => Lightning,
            "Checkers" => p => Checkers(p, art.Width),
            "Number" => Number,
            _ => Tribal,
        };
        const int border = 2;
        for (int y = border; y < art.Height - border; y++)
            for (int x = border; x < art.Width - border; x++)
                t.SetPixel(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)));
        t.Apply();
        return t;
    }

    // Distance-field helpers (pixel units; negative inside) -----------------------------------------

    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>A five-pointed star, one point up.</summary>
    private static float Star(Vector2 p, Vector2 centre, float radius, float turn)
    {
        Span<Vector2> poly = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + turn + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? radius : radius * 0.45f;
            poly[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            d = MathF.Min(d, Segment(p, poly[j], poly[i]));
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>Paint over paint: a colour laid at a coverage over what is under it (straight alpha).</summary>
    private static Color Over(Color under, Color top, float cover)
    {
        float a = top.A * cover;
        if (a <= 0f) return under;
        float outA = a + under.A * (1f - a);
        float k = a / outA;
        return new Color(under.R + (top.R - under.R) * k, under.G + (top.G - under.G) * k, under.B + (top.B - under.B) * k, outA);
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // The pictures ------------------------------------------------------------------------------------

    private static readonly Color FlameYellow = new(1f, 0.93f, 0.35f), FlameOrange = new(1f, 0.52f, 0.06f), FlameRed = new(0.86f, 0.12f, 0.04f), FlameEdge = new(0.35f, 0.03f, 0f);

    /// <summary>Tongues of fire from a rounded root on the left, licking to the right.</summary>
    private static Color Flames(Vector2 p)
    {
        // (root height, length, thickness, wave phase, wave count, wave size)
        ReadOnlySpan<float> tongues =
        [
            96f, 600f, 50f, 0.0f, 1.5f, 18f,
            136f, 500f, 38f, 1.3f, 1.8f, 20f,
            56f, 530f, 38f, 2.4f, 1.6f, 20f,
            160f, 360f, 26f, 0.7f, 2.2f, 12f,
            32f, 390f, 26f, 3.1f, 2.0f, 12f,
            112f, 300f, 24f, 4.2f, 2.5f, 16f,
        ];
        const float root = 52f;
        float best = float.MaxValue, heat = 0f, along = 0f;
        for (int i = 0; i < tongues.Length; i += 6)
        {
            float y0 = tongues[i], len = tongues[i + 1], w = tongues[i + 2], phase = tongues[i + 3], waves = tongues[i + 4], size = tongues[i + 5];
            float t = (p.X - root) / len;
            float d, h;
            if (t < 0f)
            {
                h = w;
                d = Vector2.Distance(p, new Vector2(root, y0)) - w;
            }
            else
            {
                float tt = MathF.Min(t, 1f);
                float centre = y0 + size * MathF.Sin(phase + waves * MathF.PI * tt) * tt + 30f * tt * tt;
                h = MathF.Max(w * MathF.Pow(1f - tt, 0.75f), 0.01f);
                d = t > 1f ? Vector2.Distance(p, new Vector2(root + len, centre)) : MathF.Abs(p.Y - centre) - h;
            }
            if (d < best)
            {
                best = d;
                heat = Math.Clamp(-d / MathF.Max(h, 1f), 0f, 1f);
                along = Math.Clamp(t, 0f, 1f);
            }
        }
        if (best > 1f) return Color.Clear;
        var fire = Color.Lerp(FlameRed, FlameOrange, Smooth(0.1f, 0.45f, heat));
        fire = Color.Lerp(fire, FlameYellow, Smooth(0.5f, 0.85f, heat) * (1f - along * 0.8f));
        // A dark rim keeps the flames readable on red and yellow paint alike.
        var c = Color.Lerp(FlameEdge, fire, Smooth(1.5f, 4f, -best));
        return c.WithAlpha(Cover(best));
    }

    /// <summary>Two broad bands with dark pinstripe edges, running the picture's length.</summary>
    private static Color Stripes(Vector2 p, int width)
    {
        float band = width * 0.26f, gap = width * 0.09f;
        float left = width / 2f - gap / 2f - band / 2f, right = width / 2f + gap / 2f + band / 2f;
        float d = MathF.Min(MathF.Abs(p.X - left), MathF.Abs(p.X - right)) - band / 2f;
        if (d > 1f) return Color.Clear;
        var c = Color.Lerp(new Color(0.06f, 0.06f, 0.07f), new Color(0.97f, 0.97f, 0.95f), Smooth(2.5f, 4f, -d));
        return c.WithAlpha(Cover(d));
    }

    /// <summary>A big gold star trailed by smaller ones.</summary>
    private static Color Stars(Vector2 p)
    {
        ReadOnlySpan<float> stars =
        [
            92f, 90f, 80f, 0.1f,
            208f, 122f, 46f, -0.2f,
            222f, 46f, 34f, 0.35f,
            300f, 92f, 34f, 0.05f,
            364f, 140f, 24f, -0.3f,
            380f, 48f, 22f, 0.25f,
            430f, 100f, 18f, 0f,
            474f, 60f, 12f, 0.4f,
            482f, 136f, 11f, -0.1f,
        ];
        var c = Color.Clear;
        for (int i = 0; i < stars.Length; i += 4)
        {
            float d = Star(p, new Vector2(stars[i], stars[i + 1]), stars[i + 2], stars[i + 3]);
            if (d > 1f) continue;
            var fill = Color.Lerp(new Color(0.42f, 0.24f, 0f), new Color(1f, 0.8f, 0.16f), Smooth(2f, 4f, -d));
            // A lighter upper face, as if the star caught the sun.
            if (p.Y > stars[i + 1]) fill = Color.Lerp(fill, new Color(1f, 0.93f, 0.55f), 0.45f * Smooth(2f, 5f, -d));
            c = Over(c, fill, Cover(d));
        }
        return c;
    }

    /// <summary>A jagged bolt with a hot core and a blue glow.</summary>
    private static Color Lightning(Vector2 p)
    {
        ReadOnlySpan<Vector2> bolt = [new(12, 88), new(130, 112), new(168, 58), new(284, 100), new(318, 42), new(430, 84), new(458, 38), new(504, 52)];
        ReadOnlySpan<Vector2> fork = [new(284, 100), new(340, 132), new(392, 124), new(436, 146)];
        float d = Polyline(p, bolt, 16f, 3f);
        d = MathF.Min(d, Polyline(p, fork, 7f, 2f));
        var core = Color.Lerp(new Color(1f, 0.82f, 0.1f), new Color(1f, 1f, 0.85f), Smooth(1f, 5f, -d));
        var c = new Color(0.35f, 0.65f, 1f, 0.55f * MathF.Exp(-MathF.Max(d, 0f) / 7f));
        return Over(c, core, Cover(d));
    }

    /// <summary>Distance to a line through points that tapers from a thickness at its start to one at its end.</summary>
    private static float Polyline(Vector2 p, ReadOnlySpan<Vector2> points, float from, float to)
    {
        float total = 0f;
        for (int i = 1; i < points.Length; i++) total += Vector2.Distance(points[i - 1], points[i]);
        float best = float.MaxValue, run = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            Vector2 a = points[i - 1], b = points[i];
            float len = Vector2.Distance(a, b);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float w = from + (to - from) * (run + t * len) / total;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t) - w / 2f);
            run += len;
        }
        return best;
    }

    /// <summary>A chequered band whose squares shrink away to the right, rippling like a waved flag.</summary>
    private static Color Checkers(Vector2 p, int width)
    {
        const float cell = 20f;
        float u = p.X / width;
        float y = p.Y + 7f * MathF.Sin(u * 7f);
        int ci = (int)MathF.Floor(p.X / cell), cj = (int)MathF.Floor(y / cell);
        var centre = new Vector2((ci + 0.5f) * cell, (cj + 0.5f) * cell);
        float shrink = 1f - Smooth(0.3f, 1f, (centre.X) / width);
        if (shrink <= 0.02f || cj < 1 || cj > 6) return Color.Clear;
        float d = Box(new Vector2(p.X, y), centre, new Vector2(cell / 2f * shrink));
        bool dark = ((ci + cj) & 1) == 0;
        return (dark ? new Color(0.05f, 0.05f, 0.06f) : new Color(0.96f, 0.96f, 0.94f)).WithAlpha(Cover(d));
    }

    /// <summary>A white race roundel with a black ring and a bold 77.</summary>
    private static Color Number(Vector2 p)
    {
        var centre = new Vector2(128f, 128f);
        float disc = Vector2.Distance(p, centre) - 118f;
        if (disc > 1f) return Color.Clear;
        var c = new Color(0.05f, 0.05f, 0.06f).WithAlpha(Cover(disc));
        c = Over(c, new Color(0.97f, 0.97f, 0.95f), Cover(disc + 10f));
        float digits = MathF.Min(Seven(p, 88f), Seven(p, 168f));
        return Over(c, new Color(0.05f, 0.05f, 0.06f), Cover(digits));
    }

    private static float Seven(Vector2 p, float x)
    {
        const float stroke = 12f;
        float bar = Segment(p, new Vector2(x - 28f, 178f), new Vector2(x + 30f, 178f));
        float stem = Segment(p, new Vector2(x + 30f, 178f), new Vector2(x - 10f, 66f));
        return MathF.Min(bar, stem) - stroke;
    }

    /// <summary>A sweeping spine with hooked barbs, black with a light edge.</summary>
    private static Color Tribal(Vector2 p)
    {
        float spine = float.MaxValue;
        // The spine: a wave from a thick root on the left to a thin point on the right.
        const int steps = 40;
        var prev = SpinePoint(0f);
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps;
            var next = SpinePoint(t);
            float w = 44f * (1f - t) + 3f;
            spine = MathF.Min(spine, Segment(p, prev, next) - w / 2f);
            prev = next;
        }
        // Barbs: crescents hooked back off the spine, alternately up and down.
        ReadOnlySpan<float> barbs = [0.12f, 1f, 0.3f, -1f, 0.48f, 1f, 0.66f, -1f];
        float shape = spine;
        for (int i = 0; i < barbs.Length; i += 2)
        {
            var root = SpinePoint(barbs[i]);
            float side = barbs[i + 1], r = 62f * (1f - barbs[i] * 0.7f);
            var c0 = root + new Vector2(r * 0.35f, side * r * 0.55f);
            float outer = Vector2.Distance(p, c0) - r * 0.62f;
            float inner = Vector2.Distance(p, c0 + new Vector2(r * 0.3f, side * r * 0.18f)) - r * 0.55f;
            float crescent = MathF.Max(outer, -inner);
            shape = MathF.Min(shape, crescent);
        }
        if (shape > 4.5f) return Color.Clear;
        var edge = new Color(0.92f, 0.92f, 0.9f).WithAlpha(Cover(shape - 3.5f));
        return Over(edge, new Color(0.07f, 0.07f, 0.08f), Cover(shape));
    }

    private static Vector2 SpinePoint(float t) => new(24f + t * 470f, 96f + 38f * MathF.Sin(t * MathF.PI * 1.6f + 0.4f) * (1f - 0.3f * t));
}
