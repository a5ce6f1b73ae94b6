namespace TorqueTown.Engine.Rendering;

/// <summary>How a texture is sampled: nearest texel, blended texels, or blended mipmaps too (ground seen at a slant).</summary>
public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Something a material or an image can show: a texture made in code or a camera's render target.</summary>
public abstract class Texture
{
    private static int nextId;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per texture; the window keys its GPU copies on it.</summary>
    public int Id { get; }
    public string Name { get; set; } = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped when the contents change in a way the window must upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>Set once released; the window frees its copy.</summary>
    public bool Released { get; protected set; }
}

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

/// <summary>A texture a camera draws into (mirrors, minimaps, the garage preview).</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24) : base(width, height)
    {
        DepthBits = depthBits;
    }

    public int DepthBits { get; }

    /// <summary>Frames this texture was drawn into; tests read it to see a camera used it.</summary>
    public int RenderedFrames { get; internal set; }

    /// <summary>Frees the GPU copy; the texture cannot be drawn into again.</summary>
    public void Release()
    {
        Released = true;
        Version++;
    }
}

/// <summary>A region of a texture shown by a UI image.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float x = 0f, float y = 0f, float width = -1f, float height = -1f)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width < 0f ? texture.Width : width;
        Height = height < 0f ? texture.Height : height;
    }

    public string Name { get; set; } = "";
    public Texture Texture { get; }

    /// <summary>Region in pixels, measured from the bottom-left corner.</summary>
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    public static Sprite Create(Texture texture) => new(texture) { Name = texture.Name };
}
