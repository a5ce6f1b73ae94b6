namespace TorqueTown.Engine.Rendering;

/// <summary>
/// A component told just before a camera draws its renderer (a mirror renders its reflection then).
/// It registers with <see cref="RenderWorld.AddWillRender"/> while enabled.
/// </summary>
public interface IWillRenderObject
{
    /// <summary>The renderer whose drawing it waits for.</summary>
    Renderer? WatchedRenderer { get; }

    void OnWillRenderObject(Camera camera);
}
