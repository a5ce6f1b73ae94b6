using System.Collections;
using System.Globalization;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.World;

namespace Kestrel;

/// <summary>The countdown, the start and the end of a race, its pause, and racers put back on the track.</summary>
public sealed partial class RaceManager
{
    /// <summary>Starts the countdown from the starting grid (its button), after a wait of real seconds.</summary>
    public void BeginCountdown(float delay) => StartCountdownRoutine(delay);

    /// <summary>Game seconds since the race started.</summary>
    public float StartedFor => raceStarted ? Time.GameTime - startedAt : 0f;

    private float startedAt;

    private void StartCountdownRoutine(float delay)
    {
        StopCoroutine(countdown);
        countdown = StartCoroutine(Countdown(delay));
    }

    /// <summary>
    /// The start: a wait in real time (it runs under a stopped clock too), then one step a frame:
    /// the number falls from <see cref="countdownFrom"/> + 1 to 0 a second at a time, beeping as it
    /// reaches 3, 2 and 1, and the frame after it reaches 0 the race starts.
    /// </summary>
    public IEnumerator Countdown(float delay)
    {
        SwitchRaceState(RaceState.Racing);
        CameraManager.instance?.ActivatePlayerCamera();
        if (SoundManager.instance is { musicStart: MusicStart.BeforeCountdown } sound) sound.StartMusic();
        yield return new WaitForSecondsRealtime(delay);
        RankManager.instance?.RefreshRacerCount();
        startCountdown = true;
        currentCountdownTime = countdownFrom + 1;
        while (startCountdown)
        {
            int before = currentCountdownTime;
            countdownTimer -= Time.DeltaTime;
            if (before <= 0)
            {
                startCountdown = false;
                PlayRaceSound(startRaceSound);
                StartRace();
                yield break;
            }
            if (countdownTimer < 0.01f)
            {
                currentCountdownTime--;
                countdownTimer = 1f;
                if (before > 1) PlayRaceSound(countdownSound);
            }
            yield return null;
        }
    }

    /// <summary>The start sound on its own (a time trial starts at the line).</summary>
    public void PlayStartSound() => PlayRaceSound(startRaceSound);

    private void PlayRaceSound(AudioClip? clip)
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlayDefaultSound(clip);
            return;
        }
        if (raceAudio is null || clip is null) return;
        raceAudio.SpatialBlend = 0f;
        raceAudio.PlayOneShot(clip);
    }

    /// <summary>Every racer may drive from now.</summary>
    public void StartRace()
    {
        var racers = FindObjectsOfType<Statistics>();
        foreach (var stats in racers)
        {
            if (stats.GetComponent<KitVehicle>() is { } kit) kit.controllable = true;
            if (stats.GetComponent<PlayerVehicle>() is { } car)
            {
                car.CanControl = true;
                if (stats.CompareTag("Player")) PlayerCar.ReturnControl(car);
            }
        }
        if (enableReplay && GetComponent<ReplayManager>() is { } replay)
        {
            // The player first, so the replay's length is the player's race.
            racers.Sort(static (a, b) => b.CompareTag("Player").CompareTo(a.CompareTag("Player")));
            replay.GetRacersAndStartRecording(racers);
        }
        if (SoundManager.instance is { musicStart: MusicStart.AfterCountdown } sound) sound.StartMusic();
        raceStarted = true;
        startedAt = Time.GameTime;
    }

    /// <summary>The player has finished in <paramref name="rank"/> (or left the mission, as rank 2).</summary>
    public void EndRace(int rank)
    {
        SwitchRaceState(RaceState.Complete);
        RaceUI.instance?.RaceEnded(rank);
        var replay = GetComponent<ReplayManager>();
        replay?.StopRecording();
        // A race the player finished can be watched again: its rivals stay (driving on) until the
        // race is put away. A race left early goes at once.
        bool watchable = replay is { TotalFrames: > 0 } && GameManager.instance is not { hasMission: false };
        if (!watchable) DestroyOpponents();
        if (activeGhostCar is not null) Destroy(activeGhostCar);
        activeGhostCar = null;
        if (timeTrialCar?.GetComponent<GhostVehicle>() is { } recorder) recorder.record = false;
        RemovePointers();
        raceCompleted = true;
        if (GameManager.instance is { hasMission: true, currentLevel: { } level })
        {
            level.isCleared = rank == 1 && (targetTime <= 0f || playerStats is { } p && p.totalTimeCounter <= targetTime);
            level.finishLevel();
        }
    }

    private void DestroyOpponents()
    {
        foreach (var o in currentOpponents) Destroy(o);
        currentOpponents.Clear();
    }

    private void RemovePointers()
    {
        foreach (var p in pointers) Destroy(p);
        pointers.Clear();
    }

    /// <summary>Pauses the race, or resumes it; nothing on the grid, after the finish or while the exit question holds it.</summary>
    public void PauseRace()
    {
        if (raceCompleted || _raceState == RaceState.StartingGrid || heldForQuestion) return;
        if (_raceState == RaceState.Paused)
        {
            SwitchRaceState(RaceState.Racing);
            Time.TimeScale = 1f;
            RestoreVolume();
        }
        else
        {
            SwitchRaceState(RaceState.Paused);
            Time.TimeScale = 0f;
            AudioListener.Volume = 0f;
        }
    }

    /// <summary>True while the mission's exit question holds the race paused.</summary>
    public bool HeldForQuestion => heldForQuestion;
    private bool heldForQuestion;

    /// <summary>
    /// While the mission's exit question is up the race waits as it would paused (the clocks, the
    /// rivals and the player's car stand still, the sound is off), without the pause panel, which
    /// would cover the question; when the question goes away unanswered (NO) the race goes on.
    /// </summary>
    private void HoldForExitQuestion()
    {
        bool asking = TorqueTown.World.UIManager.instance?.exitMissionPanel is { } question && question.ActiveInHierarchy;
        if (asking && !heldForQuestion && _raceState == RaceState.Racing && !raceCompleted)
        {
            heldForQuestion = true;
            _raceState = RaceState.Paused;
            Time.TimeScale = 0f;
            AudioListener.Volume = 0f;
        }
        else if (!asking && heldForQuestion)
        {
            heldForQuestion = false;
            if (_raceState != RaceState.Paused || raceCompleted) return;
            _raceState = RaceState.Racing;
            Time.TimeScale = 1f;
            RestoreVolume();
        }
    }

    /// <summary>The game's sound back at the player's stored master volume (1 when none is stored).</summary>
    public static void RestoreVolume()
    {
        if (SoundManager.instance is { } sound)
        {
            sound.SetVolume();
            return;
        }
        AudioListener.Volume = 1f;
        float volume = PlayerPrefs.HasKey(PrefKeys.MasterVolume) ? MathEx.Clamp01(PlayerPrefs.GetFloat(PrefKeys.MasterVolume, 1f)) : 1f;
        AudioWorld.Of(TorqueTown.Engine.Engine.Current).MasterVolume = volume;
    }

    /// <summary>Puts a racer back on the line at a node, upright, still, a little above the ground.</summary>
    public void RespawnRacer(Transform racer, Transform node, float ignoreCollisionTime)
    {
        if (!raceStarted) return;
        var forward = racer.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f) racer.Rotation = MathEx.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        var position = node.Position + new Vector3(0f, 0.1f, 0f);
        if (racer.GetComponent<PlayerVehicle>() is { } car) car.Transport(position, node.Rotation);
        else
        {
            if (racer.GetComponent<Rigidbody>() is { } rb)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            racer.SetPositionAndRotation(position, node.Rotation);
        }
    }

    /// <summary>Takes a racer out of anyone's hands: its record is finished and its car may not be driven.</summary>
    public void DisableRacerInput(GameObject racer)
    {
        if (racer.GetComponent<OpponentControl>() is { } driver) driver.Enabled = false;
        if (racer.GetComponent<PlayerControl>() is { } hands) hands.Enabled = false;
        if (racer.GetComponent<Statistics>() is { } stats) stats.finishedRace = true;
        if (racer.GetComponent<PlayerVehicle>() is { } car) car.CanControl = false;
    }

    /// <summary>"mm:ss:hh" of a time in seconds (minutes beyond 99 take more digits).</summary>
    public static string FormatTime(float time) => FormatTime("", time);

    /// <summary>Writes "mm:ss:hh" of a time into <paramref name="into"/> (40 characters hold any time); returns how many it wrote.</summary>
    public static int FormatTime(Span<char> into, float time)
    {
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)(time % 60f);
        int hundredths = (int)(time * 100f % 100f);
        var culture = CultureInfo.InvariantCulture;
        minutes.TryFormat(into, out int n, "00", culture);
        into[n++] = ':';
        seconds.TryFormat(into[n..], out int s, "00", culture);
        n += s;
        into[n++] = ':';
        hundredths.TryFormat(into[n..], out int h, "00", culture);
        return n + h;
    }

    /// <summary>A prefix followed by the time, made in one string without boxing its numbers.</summary>
    public static string FormatTime(string prefix, float time)
    {
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)(time % 60f);
        int hundredths = (int)(time * 100f % 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{prefix}{minutes:00}:{seconds:00}:{hundredths:00}");
    }
}
