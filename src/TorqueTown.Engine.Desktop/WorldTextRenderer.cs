using System.Numerics;
using System.Text;
using TorqueTown.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Draws the texts that stand in the world over the 3D image, before the canvases: each at its
/// place as the main camera sees it, centred, as tall on screen as its size in metres at its
/// distance, with a dark outline. Texts behind the camera, too small to read or beyond the far
/// plane are left out.
/// </summary>
internal sealed unsafe class WorldTextRenderer
{
    private readonly Engine engine;
    private readonly FontCache fonts;
    private byte[] utf8 = new byte[64];

    /// <summary>Smallest height (pixels) a text is drawn at.</summary>
    public const float MinPixels = 7f;

    public WorldTextRenderer(Engine engine, FontCache fonts)
    {
        this.engine = engine;
        this.fonts = fonts;
    }

    /// <summary>Texts drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(int screenW, int screenH)
    {
        Drawn = 0;
        var world = RenderWorld.Of(engine);
        var texts = world.TextMeshes;
        if (texts.Count == 0 || world.MainCamera is not { TargetTexture: null } cam) return;
        float focal = screenH / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathEx.Deg2Rad));
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Text)) continue;
            var s = cam.WorldToScreenPoint(t.Transform.Position);
            if (s.Z <= cam.NearClipPlane || s.Z > cam.FarClipPlane) continue;
            float size = t.CharacterSize * focal / s.Z;
            if (size < MinPixels) continue;
            size = MathF.Min(size, 96f);
            var font = t.Bold ? fonts.Bold : fonts.Regular;
            Encode(t.Text);
            Vector2 extent;
            fixed (byte* p = utf8) extent = Rl.MeasureTextEx(font, (sbyte*)p, size, 1f);
            var at = new Vector2(s.X - extent.X / 2f, screenH - s.Y - extent.Y / 2f);
            if (at.X > screenW || at.Y > screenH || at.X + extent.X < 0f || at.Y + extent.Y < 0f) continue;
            if (t.Outline)
            {
                var dark = new Raylib_cs.Color((byte)10, (byte)12, (byte)18, (byte)(t.Color.A * 200f));
                float o = MathF.Max(1f, size * 0.07f);
                fixed (byte* p = utf8)
                {
                    Rl.DrawTextEx(font, (sbyte*)p, at + new Vector2(-o, 0f), size, 1f, dark);
                    Rl.DrawTextEx(font, (sbyte*)p, at + new Vector2(o, 0f), size, 1f, dark);
                    Rl.DrawTextEx(font, (sbyte*)p, at + new Vector2(0f, -o), size, 1f, dark);
                    Rl.DrawTextEx(font, (sbyte*)p, at + new Vector2(0f, o), size, 1f, dark);
                }
            }
            fixed (byte* p = utf8) Rl.DrawTextEx(font, (sbyte*)p, at, size, 1f, Convert.ToRl(t.Color));
            Drawn++;
        }
    }

    private void Encode(string text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
    }
}
