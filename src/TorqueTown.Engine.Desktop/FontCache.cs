using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The UI fonts: DejaVu Sans (regular and bold) from the system font folders, loaded with code
/// points 32..255 so accented names and the degree sign show; raylib's own font when none is found.
/// Both faces share one texture, which also holds a block of white texels for plain rectangles:
/// raylib draws a whole screen of panels and words in one batch, where switching textures between
/// them would cost a draw call each time (dozens a frame, a few milliseconds under software GL).
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Side of the white block in texels, and the rows between the faces and around the block.</summary>
    private const int WhiteSide = 8, Gap = 4;

    private const int BaseSize = 64;
    private Font regular;
    private Font bold;
    private bool ownRegular, ownBold;

    public FontCache()
    {
        (regular, ownRegular) = Load(["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "arial.ttf", "segoeui.ttf", "Arial.ttf"], log: true);
        // Without the regular face there is one log line and the built-in font for everything.
        if (ownRegular) (bold, ownBold) = Load(["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "arialbd.ttf", "segoeuib.ttf", "Arial Bold.ttf"], log: false);
        if (!ownBold) bold = regular;
        if (ownRegular && ownBold) Share();
    }

    public Font Regular => regular;
    public Font Bold => bold;
    public bool FromSystem => ownRegular;

    /// <summary>True when both faces and the white block stand in one texture.</summary>
    public bool Shared { get; private set; }

    /// <summary>The texture of both faces, and the inner part of its white block (well inside it, so filtering sees only white).</summary>
    public Texture2D Atlas => regular.Texture;
    public Rectangle WhiteTexels { get; private set; }

    /// <summary>
    /// Puts the bold face's glyphs under the regular face's in one new texture, with the white
    /// block below both, and points both fonts at it. Left as two textures if the GL refuses.
    /// </summary>
    private void Share()
    {
        var a = Rl.LoadImageFromTexture(regular.Texture);
        var b = Rl.LoadImageFromTexture(bold.Texture);
        Rl.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
        Rl.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
        int w = Math.Max(Math.Max(a.Width, b.Width), WhiteSide + 2 * Gap);
        int boldTop = a.Height + Gap, whiteTop = boldTop + b.Height + Gap;
        int h = whiteTop + WhiteSide + Gap;
        var all = Rl.GenImageColor(w, h, new RlColor(255, 255, 255, 0));
        Copy(a, all, 0);
        Copy(b, all, boldTop);
        var px = (RlColor*)all.Data;
        for (int y = whiteTop; y < whiteTop + WhiteSide; y++)
            for (int x = Gap; x < Gap + WhiteSide; x++) px[y * w + x] = new RlColor(255, 255, 255, 255);
        var texture = Rl.LoadTextureFromImage(all);
        Rl.UnloadImage(a);
        Rl.UnloadImage(b);
        Rl.UnloadImage(all);
        if (texture.Id == 0) return;
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        for (int i = 0; i < bold.GlyphCount; i++) bold.Recs[i].Y += boldTop;
        Rl.UnloadTexture(regular.Texture);
        Rl.UnloadTexture(bold.Texture);
        regular.Texture = texture;
        bold.Texture = texture;
        WhiteTexels = new Rectangle(Gap + 2, whiteTop + 2, WhiteSide - 4, WhiteSide - 4);
        Shared = true;
    }

    /// <summary>Copies an RGBA image's rows into a wider RGBA image from row <paramref name="top"/> down.</summary>
    private static void Copy(Image from, Image into, int top)
    {
        var src = (RlColor*)from.Data;
        var dst = (RlColor*)into.Data;
        for (int y = 0; y < from.Height; y++)
            Buffer.MemoryCopy(src + y * from.Width, dst + (top + y) * into.Width, (long)into.Width * sizeof(RlColor), (long)from.Width * sizeof(RlColor));
    }

    public static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(win)) yield return win;
    }

    /// <summary>The first file with one of the names (in order of preference) under the font folders.</summary>
    public static string? Find(IReadOnlyList<string> names)
    {
        foreach (var name in names)
            foreach (var folder in FontFolders())
            {
                if (!Directory.Exists(folder)) continue;
                try
                {
                    var hit = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit is not null) return hit;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        return null;
    }

    private static (Font, bool) Load(string[] names, bool log)
    {
        var path = Find(names);
        if (path is not null)
        {
            var codepoints = Enumerable.Range(32, 224).ToArray();
            var font = Rl.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Rl.IsFontValid(font) && font.GlyphCount > 95)
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
            if (log) Log.Error($"Font '{path}' could not be loaded; using the built-in font");
        }
        else if (log) Log.Error($"No font named {names[0]} in the system font folders; using the built-in font");
        return (Rl.GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (Shared)
        {
            // One texture under both faces: freed once, with each face's own glyph data.
            Rl.UnloadTexture(regular.Texture);
            Rl.UnloadFontData(regular.Glyphs, regular.GlyphCount);
            Rl.MemFree(regular.Recs);
            Rl.UnloadFontData(bold.Glyphs, bold.GlyphCount);
            Rl.MemFree(bold.Recs);
            Shared = false;
        }
        else
        {
            if (ownRegular) Rl.UnloadFont(regular);
            if (ownBold) Rl.UnloadFont(bold);
        }
        ownRegular = ownBold = false;
    }
}
