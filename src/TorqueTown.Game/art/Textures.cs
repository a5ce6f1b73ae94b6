/*
 * Paints small pixel-art textures: a facade storey with two windows, and a two-row chequer. Both
 * use point filtering, which keeps the texels hard-edged when enlarged, and call Apply after the
 * last pixel is set.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>Textures made in code at start-up.</summary>
public static class Textures
{
    /// <summary>A facade tile: one storey of two windows with frames, for buildings to repeat.</summary>
    public static Texture2D Windows(Color wall, bool lit, int seed)
    {
        const int w = 32, h = 32;
        var t = new Texture2D(w, h, wall) { Name = "windows", FilterMode = FilterMode.Point };
        var glass = lit ? new Color(0.98f, 0.88f, 0.55f) : new Color(0.32f, 0.45f, 0.6f);
        var frame = new Color(wall.R * 0.7f, wall.G * 0.7f, wall.B * 0.7f);
        for (int wi = 0; wi < 2; wi++)
        {
            // The windows start at x = 4 and 20. Their frames leave 3 texels at each side and 6
            // between, so the spacing stays even when the tile repeats.
            int x0 = 4 + wi * 16, y0 = 8;
            for (int x = x0 - 1; x < x0 + 9; x++)
                for (int y = y0 - 1; y < y0 + 15; y++)
                    t.SetPixel(x, y, frame);
            for (int x = x0; x < x0 + 8; x++)
                for (int y = y0; y < y0 + 14; y++)
                {
                    var g = glass;
                    // Brightens one diagonal in eight as a glint; seed slides the diagonals along.
                    if (((x + y + seed) & 7) == 0) g = new Color(g.R * 1.1f, g.G * 1.1f, g.B * 1.1f);
                    // Row 15 stays frame-coloured as a crossbar.
                    t.SetPixel(x, y, y == y0 + 7 ? frame : g);
                }
        }
        // A ledge under each storey.
        for (int x = 0; x < w; x++) t.SetPixel(x, 2, frame);
        t.Apply();
        return t;
    }

    /// <summary>Chequered start/finish band.</summary>
    public static Texture2D Checker(int cells = 8)
    {
        // One texel per square, so an even count is needed for the pattern to alternate across a
        // repeat.
        var t = new Texture2D(cells, 2) { Name = "checker", FilterMode = FilterMode.Point };
        for (int x = 0; x < cells; x++)
            for (int y = 0; y < 2; y++)
                t.SetPixel(x, y, ((x + y) & 1) == 0 ? Color.White : Color.Black);
        t.Apply();
        return t;
    }
}
