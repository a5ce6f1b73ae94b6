namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Remembers the window between runs: puts it back where it was (checked against today's monitors)
/// at start, follows its place and size while it is a window, and writes them with its full-screen
/// state at the end.
/// </summary>
internal sealed class WindowKeeper
{
    private readonly DesktopWindow window;
    private readonly Engine engine;
    private readonly string path;
    private (int X, int Y, int Width, int Height) windowed;

    public WindowKeeper(DesktopWindow window, Engine engine, string path)
    {
        this.window = window;
        this.engine = engine;
        this.path = path;
        windowed = window.Bounds;
    }

    public void Restore()
    {
        var saved = WindowPlacement.Read(path);
        if (saved is null) return;
        var p = saved.Checked(window.Monitors(), window.Options.Width, window.Options.Height);
        if (p != saved) Log.Info($"The saved window place {saved} does not fit the monitors now; using {p}");
        window.Place(p.X, p.Y, p.Width, p.Height);
        windowed = (p.X, p.Y, p.Width, p.Height);
        // The window follows the game's wish on the next frame.
        engine.Application.FullScreen = p.FullScreen;
    }

    /// <summary>Once a frame: the place and size to come back to, while the window is a window.</summary>
    public void Track()
    {
        if (window.IsFullScreen || window.IsMinimized) return;
        windowed = window.Bounds;
    }

    public void Save() =>
        new WindowPlacement(windowed.X, windowed.Y, windowed.Width, windowed.Height, window.IsFullScreen).Write(path);
}
