using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The window's part of an engine's frame: reads the devices into the engine's input at the start,
/// draws every camera and then the UI, saves screenshots (F12), and feeds the sound stream at the end.
/// While the application is paused it keeps doing all three: the devices feed the pause's overlays,
/// the last game frame is shown frozen under them, and the sound stream is fed silence.
/// </summary>
public sealed class DesktopSystem : IEngineSystem, IDisposable
{
    private readonly Engine engine;
    private readonly DesktopWindow window;
    private readonly GpuResources gpu = new();
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly WorldTextRenderer worldText;
    private readonly InputFeeder feeder = new();
    private readonly AudioMixer mixer;
    private readonly List<string?> shotRequests = new();
    private readonly FrozenPicture frozen = new();
    private bool disposed;

    internal DesktopSystem(Engine engine, DesktopWindow window)
    {
        this.engine = engine;
        this.window = window;
        scene = new SceneRenderer(engine, gpu, window.Gl);
        ui = new UiRenderer(engine, gpu, window.Fonts);
        worldText = new WorldTextRenderer(engine, window.Fonts);
        AudioWorld.Of(engine).DeviceReady = window.AudioReady;
        mixer = new AudioMixer(engine, window.AudioReady);
        RenderWorld.Of(engine).SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        RenderWorld.Of(engine).Drawn = true;
        fullScreenWish = window.IsFullScreen;
        engine.Application.FullScreen = fullScreenWish;
    }

    private bool fullScreenWish;

    public Engine Engine => engine;

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public int DrawCalls => scene.DrawCalls;
    public int Triangles => scene.Triangles;

    /// <summary>Texts standing in the world drawn in the last frame.</summary>
    public int WorldTextsDrawn => worldText.Drawn;
    public int StaticBatchCount => scene.Statics.Batches.Count;

    /// <summary>The quality the last frame was drawn at, and what of it the GL could do.</summary>
    public RenderQuality Quality => scene.Quality;
    public bool ShadowsDrawn => scene.ShadowsDrawn;
    public int ShadowCasters => scene.Shadows.Casters;
    public int ShadowTriangles => scene.Shadows.Triangles;
    public int MultisampleSamples => scene.MultisampleSamples;
    public int StaticRebuilds => scene.Statics.Rebuilds;
    public int MeshUploads => gpu.MeshUploads;
    public int MeshUpdates => gpu.MeshUpdates;
    public bool AudioStreaming => mixer.IsOpen;
    public long AudioBlocksMixed => mixer.BlocksMixed;
    public float AudioPeak => mixer.LastPeak;

    /// <summary>Pixels of the last screenshot, rows from the top, RGBA.</summary>
    public ScreenImage? LastScreenshot { get; private set; }
    public string? LastScreenshotPath { get; private set; }

    /// <summary>Saves the next frame as a PNG (into DataFolder/screenshots when no path is given).</summary>
    public void RequestScreenshot(string? path = null) => shotRequests.Add(path);

    private bool Live => !disposed && window.Current == this;

    bool IEngineSystem.RunsWhilePaused => true;

    void IEngineSystem.BeginFrame()
    {
        if (!Live) return;
        RenderWorld.Of(engine).SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var pause = engine.ApplicationPause;
        feeder.Feed(engine.Input, pause.IsPaused ? pause.FrameDeltaTime : engine.Time.UnscaledDeltaTime);
        if (Rl.IsKeyPressed(KeyboardKey.F12)) shotRequests.Add(null);
        // F11 and Alt+Enter, as desktop games do, flip full screen.
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        var app = engine.Application;
        if (Rl.IsKeyPressed(KeyboardKey.F11) || (alt && Rl.IsKeyPressed(KeyboardKey.Enter))) app.FullScreen = !app.FullScreen;
        // Applied when the wish changes, so a window manager that refuses does not see it every frame.
        if (app.FullScreen != fullScreenWish)
        {
            fullScreenWish = app.FullScreen;
            window.SetFullScreen(fullScreenWish);
        }
    }

    void IEngineSystem.Draw()
    {
        if (!Live) return;
        bool paused = engine.ApplicationPause.IsPaused;
        // GPU copies age by game frames only: a long advert must not evict the world, or the first
        // frames after it would stall uploading everything again.
        if (!paused) gpu.BeginFrame();
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        if (paused) DrawPaused(w, h);
        else
        {
            frozen.Release();
            scene.RenderAll(w, h);
            worldText.Draw(w, h);
            ui.Draw(w, h);
        }
        if (shotRequests.Count > 0)
        {
            foreach (var p in shotRequests) Capture(p);
            shotRequests.Clear();
        }
        Rl.EndDrawing();
    }

    /// <summary>
    /// The world and the game's screens as they were when the game stopped, taken once (again after a
    /// resize, from the same standing state), with the pause's overlays drawn live over them.
    /// </summary>
    private void DrawPaused(int w, int h)
    {
        if (frozen.Fits(w, h)) frozen.Draw(w, h);
        else
        {
            scene.RenderAll(w, h);
            worldText.Draw(w, h);
            ui.Draw(w, h, CanvasSet.Game);
            frozen.Capture(w, h);
        }
        ui.Draw(w, h, CanvasSet.PauseOverlays);
    }

    void IEngineSystem.EndFrame()
    {
        if (!Live) return;
        try { mixer.Update(silent: engine.ApplicationPause.IsPaused); }
        catch (Exception e) { Log.Exception(e, "mixing sound"); }
    }

    void IEngineSystem.Shutdown() => Dispose();

    private void Capture(string? path)
    {
        try
        {
            path ??= Path.Combine(engine.DataFolder, "screenshots", $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var img = Rl.LoadImageFromScreen();
            LastScreenshot = ScreenImage.From(img);
            bool ok = Rl.ExportImage(img, path);
            Rl.UnloadImage(img);
            if (!ok) { Log.Error($"Screenshot could not be written to {path}"); return; }
            LastScreenshotPath = path;
            Log.Info($"Screenshot saved: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot failed: {e.Message}");
        }
    }

    /// <summary>What a render texture holds now, rows from the bottom like Texture2D.</summary>
    public Color[]? ReadPixels(RenderTexture rt)
    {
        var target = gpu.Target(rt);
        if (target is null) return null;
        var img = Rl.LoadImageFromTexture(target.Value.Texture);
        var s = ScreenImage.From(img);
        Rl.UnloadImage(img);
        // Texture memory starts at the bottom row already.
        var result = new Color[s.Width * s.Height];
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++) result[y * s.Width + x] = s.PixelRaw(x, y);
        return result;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RenderWorld.Of(engine).Drawn = false;
        if (!Rl.IsWindowReady()) return;
        mixer.Dispose();
        frozen.Dispose();
        scene.Dispose();
        gpu.Dispose();
        window.Detach(this);
    }
}
