namespace TorqueTown.Engine.Rendering;

/// <summary>
/// A texture whose pixels are made in code. Pixel (0, 0) is the bottom-left corner, as texture
/// coordinate (0, 0) is; rows go upwards. Call Apply after SetPixel(s) so the window uploads them.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color[] pixels;

    public Texture2D(int width, int height) : base(width, height)
    {
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.White);
    }

    public Texture2D(int width, int height, Color fill) : this(width, height) => Array.Fill(pixels, fill);

    /// <summary>The pixels, row by row from the bottom.</summary>
    public ReadOnlySpan<Color> Pixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Wrap(x, Width);
        y = Wrap(y, Height);
        return pixels[y * Width + x];
    }

    /// <summary>Samples with texture coordinates in 0..1 (nearest pixel).</summary>
    public Color GetPixelBilinear(float u, float v) =>
        GetPixel((int)MathF.Floor(u * Width), (int)MathF.Floor(v * Height));

    private int Wrap(int v, int size) => WrapMode == TextureWrapMode.Clamp ? Math.Clamp(v, 0, size - 1) : ((v % size) + size) % size;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = c;
    }

    public Color[] GetPixels() => (Color[])pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {colors.Length}", nameof(colors));
        Array.Copy(colors, pixels, pixels.Length);
    }

    public void Fill(Color c) => Array.Fill(pixels, c);

    /// <summary>Changes the size; the contents become white.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.White);
        Version++;
    }

    /// <summary>Marks the pixels changed; the window uploads them before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>RGBA bytes, rows from the bottom, for uploading.</summary>
    public byte[] ToRgba32()
    {
        var bytes = new byte[pixels.Length * 4];
        CopyRgba32To(bytes);
        return bytes;
    }

    /// <summary>Writes the RGBA bytes into a buffer of at least Width x Height x 4, so a texture that changes often is uploaded without a new array each time.</summary>
    public void CopyRgba32To(Span<byte> bytes)
    {
        if (bytes.Length < pixels.Length * 4) throw new ArgumentException($"the buffer needs {pixels.Length * 4} bytes", nameof(bytes));
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            bytes[i * 4] = p.R8;
            bytes[i * 4 + 1] = p.G8;
            bytes[i * 4 + 2] = p.B8;
            bytes[i * 4 + 3] = p.A8;
        }
    }

    /// <summary>A one-pixel white texture, the stand-in for a missing texture.</summary>
    public static Texture2D WhiteTexture { get; } = new(1, 1) { Name = "white" };
}
