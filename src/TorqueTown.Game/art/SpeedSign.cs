using System.Globalization;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The round speed sign under a speed camera: a white disc in a red ring with the speed the camera
/// asks for in black. Every speed of a scene shares one texture, a column of sign faces, so all the
/// signs draw as one batch.
/// </summary>
public static class SpeedSign
{
    public const int CellSize = 128;

    // A 5 x 7 figure font, rows from the top; a set bit is ink.
    private static readonly string[] Digits =
    [
        "01110100011001110101110011000101110", "00100011000010000100001000010001110",
        "01110100010000100010001000100011111", "11111000100010000010000011000101110",
        "00010001100101010010111110001000010", "11111100001111000001000011000101110",
        "00110010001000011110100011000101110", "11111000010001000100010000100001000",
        "01110100011000101110100011000101110", "01110100011000101111000010001001100",
    ];

    /// <summary>A column of sign faces, one per speed, the first at the bottom; speeds are shown rounded to whole numbers.</summary>
    public static Texture2D Atlas(IReadOnlyList<float> speeds)
    {
        int n = Math.Max(1, speeds.Count);
        var t = new Texture2D(CellSize, CellSize * n, Color.Clear) { Name = "speed signs", WrapMode = TextureWrapMode.Clamp };
        for (int i = 0; i < speeds.Count; i++) DrawFace(t, i * CellSize, speeds[i]);
        t.Apply();
        return t;
    }

    /// <summary>The texture coordinates (bottom and top v) of a speed's face in an atlas of n faces.</summary>
    public static (float bottom, float top) Cell(int index, int count) => (index / (float)count, (index + 1) / (float)count);

    private static void DrawFace(Texture2D t, int y0, float speed)
    {
        string text = MathF.Round(speed).ToString(CultureInfo.InvariantCulture);
        // Ink cells of the figures, centred in the face.
        int glyphs = text.Length;
        float cell = glyphs >= 3 ? 9.5f : 12f;
        float width = (glyphs * 6 - 1) * cell, height = 7 * cell;
        var origin = new Vector2((CellSize - width) / 2f, (CellSize + height) / 2f);
        const int ss = 3;
        for (int y = 0; y < CellSize; y++)
            for (int x = 0; x < CellSize; x++)
            {
                float red = 0f, white = 0f, ink = 0f;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / ss, y + (sy + 0.5f) / ss);
                        float r = Vector2.Distance(p, new Vector2(CellSize / 2f)) / (CellSize / 2f);
                        if (r > 0.98f) continue;
                        if (r > 0.78f) { red++; continue; }
                        if (Ink(text, (p.X - origin.X) / cell, (origin.Y - p.Y) / cell)) ink++;
                        else white++;
                    }
                float total = red + white + ink;
                if (total == 0f) continue;
                var c = (new Color(0.86f, 0.1f, 0.1f) * red + Color.White * white + new Color(0.05f, 0.05f, 0.06f) * ink) * (1f / total);
                t.SetPixel(x, y0 + y, c.WithAlpha(total / (ss * ss)));
            }
    }

    /// <summary>Whether a point of the text, in figure cells from its top-left corner, is ink.</summary>
    private static bool Ink(string text, float u, float v)
    {
        if (u < 0f || v < 0f || v >= 7f) return false;
        int glyph = (int)(u / 6f);
        if (glyph >= text.Length) return false;
        int col = (int)(u - glyph * 6f);
        if (col >= 5) return false;
        int d = text[glyph] - '0';
        if ((uint)d > 9u) return false;
        return Digits[d][(int)v * 5 + col] == '1';
    }
}
