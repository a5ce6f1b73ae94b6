using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>Pixels read back from the GPU, RGBA; (0, 0) is the first row read.</summary>
public sealed class ScreenImage
{
    private readonly byte[] rgba;

    private ScreenImage(int w, int h, byte[] data)
    {
        Width = w;
        Height = h;
        rgba = data;
    }

    public int Width { get; }
    public int Height { get; }

    internal static unsafe ScreenImage From(Raylib_cs.Image img)
    {
        var copy = Rl.ImageCopy(img);
        Rl.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var data = new byte[copy.Width * copy.Height * 4];
        new ReadOnlySpan<byte>(copy.Data, data.Length).CopyTo(data);
        var s = new ScreenImage(copy.Width, copy.Height, data);
        Rl.UnloadImage(copy);
        return s;
    }

    internal Color PixelRaw(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>A screenshot pixel, x from the left and y from the top of the window.</summary>
    public Color Pixel(int x, int y) => PixelRaw(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));

    /// <summary>A screenshot pixel with y measured from the bottom, as UI and camera coordinates are.</summary>
    public Color PixelFromBottom(int x, int y) => Pixel(x, Height - 1 - y);
}
