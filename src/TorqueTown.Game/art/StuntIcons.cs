/*
 * Draws two alert sprites pixel by pixel from shapes written as yes-or-no tests on a point in a
 * unit square, y up. Jump and Camera hand a tile colour and a shape test to Draw, which counts
 * samples in the tile and in the shape and turns the counts into colour and alpha. Nothing is
 * cached, so each call builds a new texture.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The pictures on the stunt alerts: a car flying off a ramp for jumps and a speed camera for the
/// cameras, white on a rounded tile of their own colour.
/// </summary>
public static class StuntIcons
{
    public static readonly Color JumpColour = new(1f, 0.55f, 0.1f);
    public static readonly Color CameraColour = new(0.16f, 0.55f, 0.95f);

    public static Sprite Jump(int size = 96) => Sprite.Create(Draw("jump alert", size, JumpColour, JumpShape));

    public static Sprite Camera(int size = 96) => Sprite.Create(Draw("speed camera alert", size, CameraColour, CameraShape));

    private static Texture2D Draw(string name, int size, Color tile, Func<Vector2, bool> shape)
    {
        size = Math.Clamp(size, 16, 256);
        var t = new Texture2D(size, size, Color.Clear) { Name = name, WrapMode = TextureWrapMode.Clamp };
        const int ss = 3;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inTile = 0, inShape = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size);
                        // The shape is tested only inside the tile, so inShape never exceeds
                        // inTile and the blend below stays within 0 to 1.
                        if (!RoundedSquare(p, 0.2f)) continue;
                        inTile++;
                        if (shape(p)) inShape++;
                    }
                // Leaves the pixel clear, and keeps the division below from being zero by zero.
                if (inTile == 0) continue;
                // Colour comes from the share of tile samples and alpha from the share of all
                // nine, so a soft edge fades without changing tint. With 6 samples in the tile and
                // 3 of them in the shape, the pixel is half white at alpha 0.67.
                var c = Color.Lerp(tile, Color.White, inShape / (float)inTile);
                t.SetPixel(x, y, c.WithAlpha(inTile / (float)(ss * ss)));
            }
        t.Apply();
        return t;
    }

    private static bool RoundedSquare(Vector2 p, float r)
    {
        // Measures how far the point lies beyond the inner square on each axis. With r = 0.2,
        // (0.95, 0.95) gives 0.15 on both, a length of 0.21, so the corner is cut; (0.95, 0.5)
        // gives 0.15 and is inside.
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - r);
        return Vector2.Max(q, Vector2.Zero).Length() <= r;
    }

    private static bool JumpShape(Vector2 p)
    {
        // A wedge rising to the right, a dotted arc and a small car at its top.
        bool ramp = p.X > 0.12f && p.X < 0.5f && p.Y > 0.18f && p.Y < 0.18f + (p.X - 0.12f) * 0.75f;
        bool ground = p.Y > 0.15f && p.Y < 0.19f && p.X > 0.12f && p.X < 0.88f;
        var c = new Vector2(0.66f, 0.36f);
        float d = Vector2.Distance(p, c);
        float a = MathF.Atan2(p.Y - c.Y, p.X - c.X);
        // Even steps of 1/9 radian are drawn and odd ones left as gaps. The height test keeps the
        // angle positive, so truncation towards zero cannot make a double-width dash.
        bool arc = d > 0.3f && d < 0.35f && p.Y > 0.45f && ((int)(a * 9f) & 1) == 0;
        bool body = p.X > 0.58f && p.X < 0.84f && p.Y > 0.7f && p.Y < 0.8f;
        bool cabin = p.X > 0.63f && p.X < 0.77f && p.Y >= 0.8f && p.Y < 0.86f;
        bool wheels = Vector2.Distance(p, new(0.63f, 0.69f)) < 0.04f || Vector2.Distance(p, new(0.79f, 0.69f)) < 0.04f;
        return ramp || ground || arc || body || cabin || wheels;
    }

    private static bool CameraShape(Vector2 p)
    {
        // A camera housing on a post, its lens a ring, and the flash beside it.
        bool housing = p.X > 0.22f && p.X < 0.78f && p.Y > 0.5f && p.Y < 0.78f;
        float lens = Vector2.Distance(p, new(0.42f, 0.64f));
        // A band cut out of the housing, so the tile colour shows as a ring around a white centre.
        bool lensHole = lens < 0.08f && lens > 0.045f;
        bool flash = p.X > 0.6f && p.X < 0.72f && p.Y > 0.68f && p.Y < 0.74f;
        bool post = p.X > 0.46f && p.X < 0.54f && p.Y > 0.15f && p.Y <= 0.5f;
        bool foot = p.X > 0.36f && p.X < 0.64f && p.Y > 0.12f && p.Y < 0.17f;
        return (housing && !lensHole && !flash) || post || foot;
    }
}
