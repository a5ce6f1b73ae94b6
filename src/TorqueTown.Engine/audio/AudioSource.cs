using System.Numerics;
using System.Runtime.CompilerServices;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>A sound started by PlayOneShot, mixed until it ends.</summary>
public sealed class OneShot
{
    internal OneShot(AudioClip clip, float volumeScale, int id)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        Id = id;
    }

    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    public int Id { get; }
    public float Time { get; internal set; }
}

/// <summary>
/// Plays a clip: volume, pitch, loop, 2D or 3D (SpatialBlend 0..1, with distance attenuation between
/// MinDistance and MaxDistance and pan relative to the listener). The play head advances here in
/// real time (time scale does not slow sounds; the listener's pause stops them), so tests can check
/// what plays without a sound device; the window mixes the same state to the speakers.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private float time;
    private bool playing;
    private bool paused;
    private List<OneShot> oneShots = new();
    private static int nextOneShot;

    public AudioClip? Clip { get; set; }

    public float Volume { get => volume; set => volume = float.IsFinite(value) ? MathEx.Clamp01(value) : volume; }

    /// <summary>Playback speed (and pitch), 0.01..3.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : pitch; }

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }

    /// <summary>0 plays the same everywhere (UI, music); 1 is fully placed in the world.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Keeps playing while the listener is paused (pause-menu music, clicks).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Plays at its own volume whatever the listener's volume (a pausing panel sets that to 0; the player's master volume still applies).</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>Bumped on every Play, so the window restarts its voice.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => time;
        set
        {
            float len = Clip?.Length ?? 0f;
            time = float.IsFinite(value) ? Math.Clamp(value, 0f, len) : time;
            PlayCount++; // a jump restarts the voice at the new place
        }
    }

    public IReadOnlyList<OneShot> OneShots => oneShots;

    public void Play()
    {
        if (Clip is null) return;
        time = 0f;
        playing = true;
        paused = false;
        PlayCount++;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0f;
        oneShots.Clear();
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays a clip once over whatever the source plays, without changing Clip.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        oneShots.Add(new OneShot(clip, MathEx.Clamp01(volumeScale), Interlocked.Increment(ref nextOneShot)));
    }

    protected internal override void OnEnable()
    {
        AudioWorld.Of(GameObject.Engine).Sources.Add(this);
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        AudioWorld.Of(GameObject.Engine).Sources.Remove(this);
        Stop();
    }

    protected internal override void Update() => Advance(GameObject.Engine.Time.UnscaledDeltaTime);

    /// <summary>Moves the play head; sounds end, or wrap when looping.</summary>
    internal void Advance(float dt)
    {
        var world = AudioWorld.Of(GameObject.Engine);
        if (world.Paused && !IgnoreListenerPause) return;
        if (IsPlaying && Clip is { } clip)
        {
            time += dt * pitch;
            float len = clip.Length;
            if (time >= len)
            {
                if (Loop && len > 0f) time %= len;
                else { playing = false; time = 0f; }
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.Time += dt * pitch;
            if (s.Time >= s.Clip.Length) oneShots.RemoveAt(i);
        }
    }

    /// <summary>Gain (0..1, listener volume included) and pan (-1 left .. 1 right) heard now.</summary>
    public (float Gain, float Pan) Mix()
    {
        var world = AudioWorld.Of(GameObject.Engine);
        if (Mute) return (0f, 0f);
        float gain = volume * (IgnoreListenerVolume ? 1f : world.Volume) * world.MasterVolume;
        float blend = MathEx.Clamp01(SpatialBlend);
        if (blend <= 0f) return (gain, 0f);
        var (pos, right) = world.ListenerPose();
        var d = Transform.Position - pos;
        float dist = d.Length();
        float att = Attenuation(dist);
        float pan = dist < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(d / dist, right), -1f, 1f);
        return (gain * (1f + (att - 1f) * blend), pan * blend);
    }

    /// <summary>Distance gain: full inside MinDistance, then falling off to MaxDistance.</summary>
    public float Attenuation(float dist)
    {
        float min = MathF.Max(0.01f, MinDistance), max = MathF.Max(min, MaxDistance);
        if (dist <= min) return 1f;
        if (RolloffMode == AudioRolloffMode.Linear) return MathEx.Clamp01(1f - (dist - min) / MathF.Max(1e-4f, max - min));
        return min / MathF.Min(dist, max);
    }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        oneShots = new List<OneShot>();
        playing = false;
        paused = false;
        time = 0f;
    }
}
