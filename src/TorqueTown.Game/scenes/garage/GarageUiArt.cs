using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The garage screen's pictures, white so each image tints them: the browse arrows, the padlock,
/// the coin, the tabs and list entries (selected and not), and the keyboard focus frame.
/// </summary>
public sealed class GarageUiArt
{
    public Texture2D ArrowLeft { get; } = Arrow(left: true);
    public Texture2D ArrowRight { get; } = Arrow(left: false);
    public Texture2D Padlock { get; } = Lock();
    public Texture2D Coin { get; } = UiShapes.Disc(48, 0.18f);
    public Texture2D Button { get; } = UiShapes.Rounded(120, 36, 10);
    public Texture2D Panel { get; } = UiShapes.Rounded(200, 120, 14);
    public Texture2D Frame { get; } = UiShapes.Outline(120, 40, 10, 3);

    public Sprite TabSelected { get; }
    public Sprite TabNotSelected { get; }
    public Sprite EntrySelected { get; }
    public Sprite EntryNotSelected { get; }

    public GarageUiArt()
    {
        TabSelected = Sprite.Create(UiShapes.Rounded(120, 40, 12));
        TabNotSelected = Sprite.Create(UiShapes.Outline(120, 40, 12, 2));
        EntrySelected = Sprite.Create(UiShapes.Rounded(100, 56, 10));
        EntryNotSelected = Sprite.Create(Faded(UiShapes.Rounded(100, 56, 10), 0.35f));
    }

    /// <summary>A solid triangle pointing left or right, with soft edges.</summary>
    private static Texture2D Arrow(bool left)
    {
        const int w = 48, h = 80;
        var t = new Texture2D(w, h, Color.Clear) { Name = left ? "arrow left" : "arrow right", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = left ? w - 1 - x + 0.5f : x + 0.5f, py = y + 0.5f;
                // Inside the triangle from the left edge (full height) to the tip at the middle of the right edge.
                float half = (h / 2f) * (1f - px / w);
                float d = half - MathF.Abs(py - h / 2f);
                float a = Math.Clamp(d * 0.8f, 0f, 1f);
                if (a > 0f) t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    private static Texture2D Lock()
    {
        const int w = 48, h = 60;
        var t = new Texture2D(w, h, Color.Clear) { Name = "padlock", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f; // y up
                bool body = py < 34f && px > 4f && px < 44f && py > 2f;
                float dx = px - 24f, dy = py - 36f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool shackle = py >= 30f && r > 11f && r < 17f;
                bool hole = MathF.Sqrt((px - 24f) * (px - 24f) + (py - 22f) * (py - 22f)) < 4.5f || (MathF.Abs(px - 24f) < 2f && py > 10f && py < 22f);
                if ((body && !hole) || shackle) t.SetPixel(x, y, Color.White);
            }
        t.Apply();
        return t;
    }

    private static Texture2D Faded(Texture2D source, float alpha)
    {
        var t = new Texture2D(source.Width, source.Height, Color.Clear) { Name = source.Name + " faded", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < source.Width; x++)
            {
                var c = source.GetPixel(x, y);
                if (c.A > 0f) t.SetPixel(x, y, c.WithAlpha(c.A * alpha));
            }
        t.Apply();
        return t;
    }
}
