using TorqueTown.Engine;

namespace Kestrel;

/// <summary>
/// Records every racer once per physics step from the start of the race to its end, and plays the
/// whole race back with the cinematic camera: at normal speed, slowed by the time scale, fast
/// forward or backward, or paused. It lives on the race manager's object. Frames are kept in
/// memory only, and go with the race.
/// </summary>
public sealed partial class ReplayManager : Behaviour
{
    private static ReplayManager? current;
    private static TorqueTown.Engine.Engine? currentEngine;

    /// <summary>The one of the race running now, in the running engine (another engine's, or one destroyed, is none).</summary>
    public static ReplayManager? instance
    {
        get => current is not null && Alive(current) && TorqueTown.Engine.Engine.HasCurrent && currentEngine == TorqueTown.Engine.Engine.Current ? current : null;
        set
        {
            current = value;
            currentEngine = value is null ? null : TorqueTown.Engine.Engine.Current;
        }
    }

    /// <summary>The most racers a replay holds.</summary>
    public const int MaxRacers = 100;

    /// <summary>The fastest a replay runs, forwards or backwards, in frames per physics step.</summary>
    public const int MaxPlaybackSpeed = 16;

    /// <summary>The time scale of the replay's slow motion.</summary>
    public const float SlowMotionScale = 0.5f;

    /// <summary>How fast the screen clears again when the replay starts over (opacity per second).</summary>
    public const float RestartFadeSpeed = 0.3f;

    public ReplayState replayState = ReplayState.NONE;

    /// <summary>One entry per racer; a new recorder holds <see cref="MaxRacers"/> empty ones.</summary>
    public List<Racer> racers = new();

    public int CurrentFrame;
    public int TotalFrames;

    /// <summary>How far the replay has played, 0..1 (the replay panel's bar).</summary>
    public float ReplayPercent;

    /// <summary>Frames advanced per physics step; 0 while paused, negative when running backwards.</summary>
    public int PlaybackSpeed = 1;

    /// <summary>The time scale is the replay's (paused or slowed by its panel).</summary>
    private bool ownsTimeScale;

    /// <summary>Times the replay reached its end and started over.</summary>
    public int Restarts { get; private set; }

    public ReplayManager()
    {
        for (int i = 0; i < MaxRacers; i++) racers.Add(new Racer());
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        // The race is put away: every racer the replay moved goes back to the physics where it stands.
        ReleaseRacers();
        if (replayState == ReplayState.Playing) replayState = ReplayState.NONE;
        LeaveScreen();
        // A replay put away paused or slowed leaves the world running.
        if (ownsTimeScale) Time.TimeScale = 1f;
        ownsTimeScale = false;
        PlaybackSpeed = 1;
        if (current == this) instance = null;
    }

    /// <summary>Registers the racers (at most <see cref="MaxRacers"/>) and records from the next physics step.</summary>
    public void GetRacersAndStartRecording(IReadOnlyList<Statistics> allRacers)
    {
        ReleaseRacers();
        int n = Math.Min(allRacers.Count, MaxRacers);
        if (allRacers.Count > MaxRacers) Log.Info($"A replay holds {MaxRacers} racers; {allRacers.Count - MaxRacers} more are not recorded");
        while (racers.Count > n) racers.RemoveAt(racers.Count - 1);
        while (racers.Count < n) racers.Add(new Racer());
        // Room for the race as long as it is likely to be, made now at the start, so the frames
        // of the race itself allocate nothing (a longer race takes more as it goes).
        int expected = ExpectedFrames(RaceManager.instance);
        for (int i = 0; i < n; i++)
        {
            racers[i].Take(allRacers[i].Transform);
            racers[i].vehicleState.Reserve(expected);
        }
        CurrentFrame = 0;
        TotalFrames = 0;
        ReplayPercent = 0f;
        PlaybackSpeed = 1;
        Restarts = 0;
        replayState = ReplayState.Recording;
    }

    /// <summary>Ends the recording; the replay is as long as the first racer's recording.</summary>
    public void StopRecording()
    {
        if (replayState == ReplayState.Recording) replayState = ReplayState.NONE;
        TotalFrames = racers.Count > 0 ? racers[0].vehicleState.Count : 0;
    }

    protected override void FixedUpdate()
    {
        switch (replayState)
        {
            case ReplayState.Recording: Record(); break;
            case ReplayState.Playing: Play(); break;
        }
    }

    private void Record()
    {
        for (int i = 0; i < racers.Count; i++)
        {
            var r = racers[i];
            // A racer that has gone (a rival destroyed) stands still where it was last seen, so
            // frame i is the same moment for every racer.
            var v = r.vehicle;
            if (v is null) continue;
            if (v.Alive) r.vehicleState.Add(v.Capture());
            else if (r.vehicleState.Count > 0) r.vehicleState.Add(r.vehicleState[r.vehicleState.Count - 1]);
            if (r.motorbikeChassis is { } chassis && EngineObject.Alive(chassis)) r.motorbikeChassisState.Add(new MotorbikeChassisState(chassis.LocalRotation));
        }
    }

    /// <summary>The mean speed a race is reckoned at when room is made for its frames, m/s; a little slow, so the room is seldom too small.</summary>
    public const float ReckonedSpeed = 22f;

    /// <summary>Physics steps a race is likely to take: its laps of its line at the reckoned speed, and half a minute more.</summary>
    public static int ExpectedFrames(RaceManager? rm)
    {
        float length = rm?.pathContainer?.GetComponent<TorqueTown.Platform.WaypointCircuit>()?.Length ?? 0f;
        float seconds = 30f + (rm is null ? 0f : Math.Clamp(rm.totalLaps, 1, 20) * length / ReckonedSpeed);
        return (int)MathF.Min(VehicleStateTrack.MaxFrames, seconds / MathF.Max(1e-3f, Time.FixedDeltaTime));
    }

    /// <summary>The number of frames the replay can show.</summary>
    private int Frames => racers.Count > 0 ? racers[0].vehicleState.Count : 0;
}
