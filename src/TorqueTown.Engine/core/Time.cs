namespace TorqueTown.Engine;

/// <summary>
/// The engine's clocks. Game time is scaled by the time scale; unscaled time is not. Both, the frame
/// count and the frame times stand still while the application is paused; real time since start-up
/// is the wall clock of the run and goes on through a pause.
/// </summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    /// <summary>Scaled time of the current frame, or the fixed step inside a fixed update.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest game time one frame may advance, so a stall does not spiral into fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : timeScale;
    }

    internal double GameTimeExact { get; set; }
    internal double FixedTimeExact { get; set; }
    internal double RealTimeExact { get; set; }
    internal double UnscaledTimeExact { get; set; }
    internal double FixedAccumulator { get; set; }

    /// <summary>Game seconds since start; inside a fixed update, the time of that step.</summary>
    public float GameTime => (float)(InFixedStep ? FixedTimeExact : GameTimeExact);
    public float FixedTime => (float)FixedTimeExact;
    /// <summary>Unscaled seconds of the game's frames, pauses left out.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Real seconds since start-up, pauses included; waits in real seconds are measured on it.</summary>
    public float RealtimeSinceStartup => (float)RealTimeExact;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>How far the frame is between the last fixed step and the next, for drawing interpolated poses.</summary>
    public float FixedInterpolation => FixedDeltaTime <= 0f ? 1f : (float)Math.Clamp(FixedAccumulator / FixedDeltaTime, 0.0, 1.0);
}

/// <summary>The running engine's clocks.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float GameTime => S.GameTime;
    public static float FixedTime => S.FixedTime;
    public static float UnscaledTime => S.UnscaledTime;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
}
