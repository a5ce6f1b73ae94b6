namespace TorqueTown.Engine.Rendering;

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
