using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The one native window of the process (raylib keeps a single window): its fonts and sound device,
/// and the engine it currently draws.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? instance;

    /// <summary>Further tries to open the window, waiting 0.2, 0.4, 0.8 and 1.6 s before each.</summary>
    private const int OpenRetries = 4;

    private DesktopWindow(WindowOptions options)
    {
        Options = options;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        // A busy X server can refuse a new connection for a moment (seen when the window is closed
        // and opened again): try again for a couple of seconds before giving up.
        for (int attempt = 1; !Rl.IsWindowReady() && attempt <= OpenRetries; attempt++)
        {
            Log.Info($"The window could not be opened; trying again ({attempt} of {OpenRetries})");
            Thread.Sleep(100 << attempt);
            Rl.InitWindow(options.Width, options.Height, options.Title);
        }
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?)");
        Rl.SetWindowMinSize(320, 180);
        Gl = GlFunctions.Load();
        // Escape belongs to the game (back buttons, pause), not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Fonts = new FontCache();
        if (options.Audio)
        {
            Rl.InitAudioDevice();
            AudioReady = Rl.IsAudioDeviceReady();
            if (!AudioReady) Log.Error("No sound device could be opened; the game runs silently");
        }
    }

    public WindowOptions Options { get; }
    internal FontCache Fonts { get; }
    internal GlFunctions Gl { get; }
    public bool AudioReady { get; }
    public bool FontFromSystem => Fonts.FromSystem;

    /// <summary>The system of the engine being drawn.</summary>
    public DesktopSystem? Current { get; private set; }

    public static bool IsOpen => instance is not null;

    /// <summary>True when the platform can show a window (a display on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window, or returns the one already open.</summary>
    public static DesktopWindow Open(WindowOptions? options = null) => instance ??= new DesktopWindow(options ?? new WindowOptions());

    public bool CloseRequested => Rl.WindowShouldClose();

    public int Width => Rl.GetScreenWidth();
    public int Height => Rl.GetScreenHeight();

    public void Resize(int width, int height) => Rl.SetWindowSize(width, height);

    /// <summary>True while the window fills its monitor without borders.</summary>
    public bool IsFullScreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool IsMinimized => Rl.IsWindowMinimized();

    /// <summary>Fills the monitor the window is on, or goes back to the window it was.</summary>
    public void SetFullScreen(bool on)
    {
        // Borderless at the desktop's own resolution: no mode switch, and Alt+Tab stays quick.
        if (on != IsFullScreen) Rl.ToggleBorderlessWindowed();
    }

    /// <summary>The monitors of the desktop now.</summary>
    public IReadOnlyList<MonitorArea> Monitors()
    {
        int n = Rl.GetMonitorCount();
        var list = new List<MonitorArea>(n);
        for (int i = 0; i < n; i++)
        {
            var p = Rl.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>The window's place and size now (not full screen).</summary>
    public (int X, int Y, int Width, int Height) Bounds
    {
        get
        {
            var p = Rl.GetWindowPosition();
            return ((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }

    /// <summary>Moves and sizes the window.</summary>
    public void Place(int x, int y, int width, int height)
    {
        Rl.SetWindowSize(width, height);
        Rl.SetWindowPosition(x, y);
    }

    /// <summary>Makes the window draw this engine (a previous engine's GPU copies are freed).</summary>
    public DesktopSystem Attach(Engine engine)
    {
        var existing = engine.GetSystem<DesktopSystem>();
        if (existing is not null && existing == Current) return existing;
        Current?.Dispose();
        var system = new DesktopSystem(engine, this);
        Current = system;
        engine.AddSystem(system);
        return system;
    }

    internal void Detach(DesktopSystem system)
    {
        if (Current == system) Current = null;
    }

    public void Dispose()
    {
        if (instance != this) return;
        Current?.Dispose();
        Fonts.Dispose();
        if (AudioReady) Rl.CloseAudioDevice();
        Rl.CloseWindow();
        instance = null;
    }
}
