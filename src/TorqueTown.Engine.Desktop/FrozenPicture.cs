using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The last game frame, kept while the application is paused: the world and the game's own screens
/// are read back once and drawn as one texture under the pause's overlays, so a paused game costs
/// one textured quad a frame instead of a whole scene.
/// </summary>
internal sealed class FrozenPicture : IDisposable
{
    private Texture2D texture;
    private bool held;
    private int width, height;

    /// <summary>Holds a picture taken at this window size.</summary>
    public bool Fits(int w, int h) => held && w == width && h == height;

    /// <summary>Reads what has been drawn into the back buffer so far.</summary>
    public void Capture(int w, int h)
    {
        Release();
        var img = Rl.LoadImageFromScreen();
        texture = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        held = true;
        width = w;
        height = h;
    }

    public void Draw(int w, int h)
    {
        if (!held) return;
        // The image was read top row first, as the screen's y runs down: no flip.
        Rl.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        Rl.UnloadTexture(texture);
    }

    public void Dispose() => Release();
}
