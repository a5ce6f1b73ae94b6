using System.Numerics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EColor = TorqueTown.Engine.Color;
using Image = TorqueTown.Engine.UI.Image;
using Text = TorqueTown.Engine.UI.Text;
using Texture2D = Raylib_cs.Texture2D;

namespace TorqueTown.Engine.Desktop;

/// <summary>Which canvases a UI pass draws: all, or those under or over an application pause.</summary>
internal enum CanvasSet { All, Game, PauseOverlays }

/// <summary>Draws the canvases over the 3D image: rectangles, sprites, filled bars and pies, and text, clipped by masks.</summary>
internal sealed class UiRenderer
{
    private readonly Engine engine;
    private readonly GpuResources gpu;
    private readonly FontCache fonts;
    private readonly List<UiDrawItem> items = new();
    private readonly List<Canvas> drawOrder = new();

    // Each text's lines, laid out again only when its words, size or width change.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLayout> layouts = new();
    private UiRect? scissor;
    private int screenH;

    public UiRenderer(Engine engine, GpuResources gpu, FontCache fonts)
    {
        this.engine = engine;
        this.gpu = gpu;
        this.fonts = fonts;
    }

    public void Draw(int screenW, int screenH, CanvasSet set = CanvasSet.All)
    {
        this.screenH = screenH;
        var ui = UiWorld.Of(engine);
        Rlgl.DisableBackfaceCulling();
        // A copy the renderer keeps: drawing may not change the list, and a frame allocates nothing for it.
        drawOrder.Clear();
        drawOrder.AddRange(ui.Canvases);
        foreach (var canvas in drawOrder)
        {
            if (set != CanvasSet.All && canvas.RunsWhilePaused != (set == CanvasSet.PauseOverlays)) continue;
            ui.BuildDrawList(canvas, items);
            float k = canvas.ScaleFactor;
            foreach (var it in items)
            {
                try { DrawItem(it, k); }
                catch (Exception e) { Log.Exception(e, $"drawing UI '{it.Graphic.Name}'"); }
            }
            SetScissor(null, k);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetScissor(UiRect? clip, float k)
    {
        if (clip == scissor) return;
        if (scissor is not null) Rl.EndScissorMode();
        scissor = clip;
        if (clip is { } c)
        {
            var r = ToScreen(c, k);
            Rl.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
        }
    }

    /// <summary>Canvas units (bottom-left origin) to raylib screen pixels (top-left origin).</summary>
    private Rectangle ToScreen(UiRect r, float k) => new(r.X * k, screenH - (r.Y + r.Height) * k, r.Width * k, r.Height * k);

    private void DrawItem(UiDrawItem it, float k)
    {
        var color = it.Graphic.Color * it.Tint;
        color.A *= it.Alpha;
        if (color.A <= 0.002f) return;
        SetScissor(it.Clip, k);
        var dst = ToScreen(it.Rect, k);
        switch (it.Graphic)
        {
            case Image img: DrawImage(img, dst, color, it.Rotation); break;
            case Text txt: DrawText(txt, dst, color, k); break;
        }
    }

    private void DrawImage(Image img, Rectangle dst, EColor color, float rotation)
    {
        var sprite = img.Sprite;
        // A plain rectangle takes the white texels of the fonts' texture, so panels and words
        // between them go out in one batch.
        bool plain = sprite is null && fonts.Shared;
        var tex = plain ? fonts.Atlas : gpu.Texture(sprite?.Texture);
        // Engine textures keep their bottom row first, as OpenGL does, so the source is flipped.
        float sx = sprite?.X ?? 0f, sy = sprite?.Y ?? 0f, sw = sprite?.Width ?? 1f, sh = sprite?.Height ?? 1f;
        if (plain) (sx, sy, sw, sh) = (fonts.WhiteTexels.X, fonts.WhiteTexels.Y, fonts.WhiteTexels.Width, fonts.WhiteTexels.Height);
        if (img.PreserveAspect && sprite is not null && sw > 0f && sh > 0f)
        {
            float aspect = sw / sh;
            if (dst.Width / dst.Height > aspect) { float w = dst.Height * aspect; dst.X += (dst.Width - w) / 2f; dst.Width = w; }
            else { float h = dst.Width / aspect; dst.Y += (dst.Height - h) / 2f; dst.Height = h; }
        }
        var tint = Convert.ToRl(color);
        if (img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            float f = img.FillAmount;
            if (f <= 0f) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                {
                    float w = dst.Width * f;
                    if (img.FillOrigin == 1) { dst.X += dst.Width - w; sx += sw * (1f - f); }
                    dst.Width = w;
                    sw *= f;
                    break;
                }
                case FillMethod.Vertical:
                {
                    float h = dst.Height * f;
                    if (img.FillOrigin == 1) sy += sh * (1f - f); // filled from the top
                    else dst.Y += dst.Height - h;
                    dst.Height = h;
                    sh *= f;
                    break;
                }
                default:
                    DrawRadial(img, dst, tex, sx, sy, sw, sh, tint);
                    return;
            }
        }
        var src = new Rectangle(sx, sy, sw, -sh);
        if (plain) src = new Rectangle(sx, sy, sw, sh);
        else if (sprite is null) src = new Rectangle(0, 0, 1, 1);
        var origin = new Vector2(dst.Width * img.RectTransform.Pivot.X, dst.Height * (1f - img.RectTransform.Pivot.Y));
        var at = new Rectangle(dst.X + origin.X, dst.Y + origin.Y, dst.Width, dst.Height);
        // Screen y points down, so a counter-clockwise engine angle is a negative raylib angle.
        Rl.DrawTexturePro(tex, src, at, origin, -rotation, tint);
    }

    /// <summary>A pie of the image from the top (or the origin side), sweeping FillAmount of a turn.</summary>
    private static void DrawRadial(Image img, Rectangle dst, Texture2D tex, float sx, float sy, float sw, float sh, Raylib_cs.Color tint)
    {
        // Degrees with y up: origin 0 bottom, 1 right, 2 top, 3 left.
        float start = img.FillOrigin switch { 0 => 270f, 1 => 0f, 3 => 180f, _ => 90f };
        float sweep = 360f * img.FillAmount * (img.FillClockwise ? -1f : 1f);
        int steps = Math.Max(3, (int)(64 * img.FillAmount));
        var c = new Vector2(dst.X + dst.Width / 2f, dst.Y + dst.Height / 2f);
        float rx = dst.Width / 2f, ry = dst.Height / 2f;
        // Points on the rectangle's edge along each angle, so a square image fills like a clock face.
        Vector2 Edge(float deg)
        {
            float a = deg * MathEx.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            float s = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(c.X + d.X * s * rx, c.Y + d.Y * s * ry);
        }
        Vector2 Uv(Vector2 p)
        {
            float u = (p.X - dst.X) / dst.Width, v = (p.Y - dst.Y) / dst.Height;
            return new Vector2((sx + u * sw) / tex.Width, (sy + (1f - v) * sh) / tex.Height);
        }
        void Corner(Vector2 p)
        {
            var uv = Uv(p);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            Corner(c);
            Corner(prev);
            Corner(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(Text txt, Rectangle dst, EColor color, float k)
    {
        var words = txt.Chars;
        if (words.Length == 0) return;
        var font = txt.Bold ? fonts.Bold : fonts.Regular;
        float size = txt.FontSize * k;
        float spacing = size / 32f;
        var layout = layouts.GetValue(txt, static _ => new TextLayout());
        layout.Update(font, txt.Bold, words, size, spacing, txt.Wrap ? dst.Width : float.PositiveInfinity);
        float lineH = size * 1.15f;
        float total = layout.Count * lineH;
        int row = (int)txt.Alignment / 3, col = (int)txt.Alignment % 3;
        float y = row switch { 0 => dst.Y, 1 => dst.Y + (dst.Height - total) / 2f, _ => dst.Y + dst.Height - total };
        var tint = Convert.ToRl(color);
        for (int i = 0; i < layout.Count; i++)
        {
            float w = layout.Widths[i];
            float x = col switch { 0 => dst.X, 1 => dst.X + (dst.Width - w) / 2f, _ => dst.X + dst.Width - w };
            layout.Draw(font, i, new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) / 2f)), tint);
            y += lineH;
        }
    }
}
