namespace TorqueTown.Engine.Rendering;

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
