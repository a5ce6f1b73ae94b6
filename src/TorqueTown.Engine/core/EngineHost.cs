namespace TorqueTown.Engine;

/// <summary>
/// Runs the engine's frame loop without a window, on an injected clock: tests and benchmarks step
/// frames, run for a time or until a condition, and script the input between frames.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly bool ownsFolder;
    private bool disposed;

    /// <summary>The identity of a host that runs the engine alone, with no game around it.</summary>
    public static readonly GameIdentity NoGame = new("Engine host", "engine.host", "EngineHost");

    /// <summary>
    /// A host with a fresh temporary data folder (removed on dispose) for the given game (or none),
    /// reading the game's content folder unless another is given.
    /// </summary>
    public EngineHost(string? contentFolder = null, string? dataFolder = null, bool echoLog = false, GameIdentity? game = null)
    {
        game ??= NoGame;
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), game.DataFolderName.ToLowerInvariant() + "-test-" + Guid.NewGuid().ToString("N")[..12]);
        Engine = new Engine(DataFolder, contentFolder ?? game.FindContentFolder(), game);
        Engine.Logger.Console = echoLog;
        Engine.Application.LaunchLinks = false;
    }

    public Engine Engine { get; }
    public string DataFolder { get; }
    public Input.InputState Input => Engine.Input;

    /// <summary>
    /// Whether the game's window has the focus. Taking it away sends the game to the background,
    /// which pauses it as the desktop window does; giving it back resumes.
    /// </summary>
    public bool Focused
    {
        get => !Engine.ApplicationPause.InBackground;
        set => Engine.ApplicationPause.InBackground = !value;
    }

    /// <summary>The frame time used by Step when none is given (60 frames a second).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs n frames of dt seconds each.</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        float d = dt ?? FrameTime;
        for (int i = 0; i < frames; i++) Engine.Frame(d);
    }

    /// <summary>Runs frames until the given real seconds have passed.</summary>
    public void RunFor(float seconds, float? dt = null)
    {
        float d = dt ?? FrameTime;
        int frames = (int)Math.Ceiling(seconds / d - 1e-4);
        Step(frames, d);
    }

    /// <summary>
    /// Runs frames until the condition holds. The description says what is awaited ("the offer popup
    /// opens"); when the real-time limit passes first the wait throws with it, naming the failed step.
    /// </summary>
    public void RunUntil(Func<bool> condition, string description, float timeoutSeconds = 30f, float? dt = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(description);
        float d = dt ?? FrameTime;
        double limit = Engine.Time.RealTimeExact + timeoutSeconds;
        while (!condition())
        {
            if (Engine.Time.RealTimeExact >= limit) throw new WaitTimedOutException(description, timeoutSeconds, "the host's clock");
            Engine.Frame(d);
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, pacing them by the wall clock; for waits on the outside
    /// world (sockets, other processes) that the injected clock cannot speed up. Throws naming the
    /// wait when the timeout passes first.
    /// </summary>
    public void RunUntilWallClock(Func<bool> condition, string description, TimeSpan timeout, float? dt = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(description);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed >= timeout) throw new WaitTimedOutException(description, timeout.TotalSeconds, "the wall clock");
            Engine.Frame(dt ?? FrameTime);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Quit();
        if (!ownsFolder) return;
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
