using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The UI fonts: DejaVu Sans (regular and bold) from the system font folders, loaded with code
/// points 32..255 so accented names and the degree sign show; raylib's own font when none is found.
/// </summary>
internal sealed class FontCache : IDisposable
{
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
    }

    public Font Regular => regular;
    public Font Bold => bold;
    public bool FromSystem => ownRegular;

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
        if (ownRegular) Rl.UnloadFont(regular);
        if (ownBold) Rl.UnloadFont(bold);
        ownRegular = ownBold = false;
    }
}
