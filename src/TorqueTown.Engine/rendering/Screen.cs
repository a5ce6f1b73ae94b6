namespace TorqueTown.Engine.Rendering;

/// <summary>The size of the window (or of the headless screen, 1280x720 unless a test changes it).</summary>
public static class Screen
{
    public static int Width => RenderWorld.Of(Engine.Current).ScreenWidth;
    public static int Height => RenderWorld.Of(Engine.Current).ScreenHeight;
}
