namespace TorqueTown.Engine;

/// <summary>
/// Something in front of the game that keeps running while the game is paused under it (the
/// full-screen advert's countdown and close button). It is told the real seconds of each paused frame.
/// </summary>
public interface IPauseOverlay
{
    void PausedFrame(float realDelta);
}

/// <summary>One reason the application is paused; releasing it (once) lets the game go on when no other holds remain.</summary>
public sealed class PauseHold : IDisposable
{
    private readonly ApplicationPause owner;

    internal PauseHold(ApplicationPause owner, string reason, IPauseOverlay? overlay)
    {
        this.owner = owner;
        Reason = reason;
        Overlay = overlay;
    }

    public string Reason { get; }
    public IPauseOverlay? Overlay { get; }
    public bool IsReleased { get; private set; }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        owner.Drop(this);
    }

    public void Dispose() => Release();
}

/// <summary>
/// The application's pause, the phone's "another app in front": while anything holds it (a
/// full-screen advert, the window in the background), no game frame runs. No fixed steps,
/// behaviours, routines, delayed calls or tweens run and no input reaches the game; game time,
/// unscaled time and the frame count stand still. Real time since start-up goes on, so a wait in
/// real seconds that came due meanwhile ends once, in the first frame after. Only the overlays of
/// the holds run, on their own clock, with the canvases marked to run while paused, drawn over the
/// last game frame. Behaviours hear OnApplicationPause(true) when the first hold is taken and
/// OnApplicationPause(false) when the last one goes.
/// </summary>
public sealed class ApplicationPause
{
    private readonly Engine engine;
    private readonly List<PauseHold> holds = new();
    private readonly List<PauseHold> snapshot = new();
    private PauseHold? background;
    private bool backgroundDuringPause;

    internal ApplicationPause(Engine engine) => this.engine = engine;

    public bool IsPaused => holds.Count > 0;

    /// <summary>Why the game is paused, oldest reason first (for the log and tests).</summary>
    public IEnumerable<string> Reasons
    {
        get
        {
            foreach (var h in holds) yield return h.Reason;
        }
    }

    /// <summary>Real seconds of the current paused frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds the current pause has lasted (0 while the game runs).</summary>
    public float PausedSeconds { get; private set; }

    /// <summary>
    /// Whether the window was in the background at some moment of the current pause (or of the last
    /// one, once it has ended): what tells a return to the foreground from the game coming back
    /// from under a full-screen advert of its own.
    /// </summary>
    public bool BackgroundDuringPause => backgroundDuringPause;

    /// <summary>Raised after the behaviours heard that the game was paused (true) or goes on (false).</summary>
    public event Action<bool>? Changed;

    /// <summary>Pauses the game until the hold is released; the overlay, if any, runs every paused frame.</summary>
    public PauseHold Hold(string reason, IPauseOverlay? overlay = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        var hold = new PauseHold(this, reason, overlay);
        holds.Add(hold);
        if (holds.Count == 1)
        {
            backgroundDuringPause = false;
            PausedSeconds = 0f;
            FrameDeltaTime = 0f;
            Log.Info($"Game paused: {reason}");
            engine.NotifyPause(true);
            Changed?.Invoke(true);
        }
        return hold;
    }

    /// <summary>
    /// The window behind other windows or minimised (the desktop's "app sent to the background"):
    /// one hold taken while true, released when it comes back.
    /// </summary>
    public bool InBackground
    {
        get => background is not null;
        set
        {
            if (value == InBackground) return;
            if (value)
            {
                background = Hold("the window is in the background");
                backgroundDuringPause = true;
            }
            else
            {
                var h = background!;
                background = null;
                h.Release();
            }
        }
    }

    internal void Drop(PauseHold hold)
    {
        if (!holds.Remove(hold) || holds.Count > 0) return;
        Log.Info($"Game resumed after {PausedSeconds:0.0} s");
        PausedSeconds = 0f;
        engine.NotifyPause(false);
        Changed?.Invoke(false);
    }

    internal void BeginPausedFrame(float realDelta)
    {
        FrameDeltaTime = realDelta;
        PausedSeconds += realDelta;
    }

    /// <summary>Runs the overlays of one paused frame; a hold released by one of them ends the pause at once.</summary>
    internal void RunOverlays(float realDelta)
    {
        snapshot.Clear();
        snapshot.AddRange(holds);
        foreach (var h in snapshot)
        {
            if (h.IsReleased || h.Overlay is not { } overlay) continue;
            try { overlay.PausedFrame(realDelta); }
            catch (Exception e) { Log.Exception(e, $"in the overlay of the pause for {h.Reason}"); }
        }
    }
}
