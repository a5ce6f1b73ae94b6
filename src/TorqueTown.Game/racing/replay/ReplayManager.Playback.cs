using TorqueTown.Engine;

namespace Kestrel;

/// <summary>Watching the replay: starting it, its speeds, pausing, starting over and leaving it.</summary>
public sealed partial class ReplayManager
{
    /// <summary>Raised when the replay starts playing and when it is left (the race screen swaps its panels).</summary>
    public event Action<bool>? PlayingChanged;

    private bool watched;

    /// <summary>Plays the recorded race from where it stands; nothing without recorded frames.</summary>
    public void ViewReplay()
    {
        if (TotalFrames <= 0) return;
        var rm = RaceManager.instance;
        CameraManager.instance?.ActivateCinematicCamera();
        for (int i = 0; i < racers.Count; i++)
            if (racers[i].racer is { } t && EngineObject.Alive(t)) rm?.DisableRacerInput(t.GameObject);
        rm?.SwitchRaceState(RaceState.Replay);
        replayState = ReplayState.Playing;
        if (CurrentFrame < 3) ClearSkidmarks();
        watched = true;
        PlayingChanged?.Invoke(true);
    }

    private void Play()
    {
        int frames = Frames;
        int before = CurrentFrame;
        // Never before the first frame, however fast it runs backwards.
        CurrentFrame = Math.Max(0, CurrentFrame + PlaybackSpeed);
        if (CurrentFrame <= 2) PlaybackSpeed = 1;
        if (CurrentFrame >= frames - 1)
        {
            Restart();
            before = -1;
        }
        // Played forward one frame a step, a racer moves there over the step (and is drawn on its
        // way); a jump (fast, backwards, starting over) puts it there at once.
        bool smooth = CurrentFrame == before + 1;
        for (int i = 0; i < racers.Count; i++)
        {
            var r = racers[i];
            if (r.vehicle is not { Alive: true } v || CurrentFrame >= r.vehicleState.Count) continue;
            v.Apply(r.vehicleState[CurrentFrame], smooth);
            if (r.motorbikeChassis is { } chassis && CurrentFrame < r.motorbikeChassisState.Count && EngineObject.Alive(chassis))
                chassis.LocalRotation = r.motorbikeChassisState[CurrentFrame].chassisRot;
        }
        ReplayPercent = TotalFrames > 0 ? Math.Clamp((float)CurrentFrame / TotalFrames, 0f, 1f) : 0f;
    }

    /// <summary>From the last frame back to the first, behind a fade.</summary>
    private void Restart()
    {
        RaceUI.instance?.ScreenFadeOut(RestartFadeSpeed);
        ClearSkidmarks();
        CurrentFrame = 0;
        Restarts++;
    }

    /// <summary>
    /// Frames per physics step (negative runs backwards). Asking for the speed it already has goes
    /// back to normal speed; slow motion ends. A speed that is not a number, infinite or beyond
    /// <see cref="MaxPlaybackSpeed"/> either way is refused.
    /// </summary>
    public bool AdjustPlaybackSpeed(float s)
    {
        if (!float.IsFinite(s) || MathF.Abs(s) > MaxPlaybackSpeed)
        {
            Log.Info($"A replay speed of {s} frames a step is refused; it runs between -{MaxPlaybackSpeed} and {MaxPlaybackSpeed}");
            return false;
        }
        int speed = (int)MathF.Round(s);
        PlaybackSpeed = speed == PlaybackSpeed ? 1 : speed;
        if (Time.TimeScale < 1f) Time.TimeScale = 1f;
        ownsTimeScale = false;
        return true;
    }

    /// <summary>Slow motion at normal frame speed, or back to full speed when it is slowed already.</summary>
    public void SlowMotion()
    {
        if (replayState != ReplayState.Playing) return;
        bool slowed = Time.TimeScale > 0f && Time.TimeScale < 1f;
        PlaybackSpeed = 1;
        Time.TimeScale = slowed ? 1f : SlowMotionScale;
        ownsTimeScale = !slowed;
    }

    /// <summary>Pauses the replay (and the world), or plays it on at normal speed.</summary>
    public void PauseReplay()
    {
        if (PlaybackSpeed != 0)
        {
            PlaybackSpeed = 0;
            Time.TimeScale = 0f;
            ownsTimeScale = true;
        }
        else
        {
            PlaybackSpeed = 1;
            Time.TimeScale = 1f;
            ownsTimeScale = false;
        }
    }

    /// <summary>Back to the race's end panels; the racers go on replaying behind them.</summary>
    public void ExitReplay()
    {
        RaceManager.instance?.SwitchRaceState(RaceState.Complete);
        AdjustPlaybackSpeed(1);
        CameraManager.instance?.ReleaseScreen();
        LeaveScreen();
    }

    /// <summary>The replay was on screen: what stood aside for it comes back.</summary>
    private void LeaveScreen()
    {
        if (!watched) return;
        watched = false;
        PlayingChanged?.Invoke(false);
    }

    /// <summary>True while the replay is on screen (it plays on, unseen, after it is left).</summary>
    public bool Watching => replayState == ReplayState.Playing && RaceManager.instance is { _raceState: RaceState.Replay };

    private void ReleaseRacers()
    {
        for (int i = 0; i < racers.Count; i++) racers[i].vehicle?.Release();
    }

    /// <summary>The replay starts on a clean road: tyre marks laid since are wiped.</summary>
    private static void ClearSkidmarks()
    {
        foreach (var marks in FindObjectsOfType<Skidmark>()) marks.ClearSkidmarks();
    }
}
