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
