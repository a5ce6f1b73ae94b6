using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace Kestrel;

/// <summary>
/// The race's sound: its background music from a playlist (in order or shuffled, never the same
/// track twice running), the countdown beep and the start, named sounds other parts ask for, and
/// the player's stored master volume over the whole game's output.
/// </summary>
public sealed class SoundManager : Behaviour
{
    private static SoundManager? current;
    private static TorqueTown.Engine.Engine? currentEngine;

    /// <summary>The sound manager created last, while it lives in the running engine.</summary>
    public static SoundManager? instance
    {
        get => Alive(current) && TorqueTown.Engine.Engine.HasCurrent && currentEngine == TorqueTown.Engine.Engine.Current ? current : null;
        set
        {
            current = value;
            currentEngine = value is null ? null : TorqueTown.Engine.Engine.Current;
        }
    }

    public AudioSource? audioSource;
    public DefaultSounds defaultSounds = new();
    public List<AdditionalGameSounds> additionalGameSounds = new();
    public MusicStart musicStart = MusicStart.Immediate;
    public PlayMode playMode = PlayMode.Order;
    public float musicVolume = 0.25f;
    public List<AudioClip> backgroundMusic = new();
    public AudioSource? bgmAudio;
    public int trackIndex;
    public int lastIndex;

    /// <summary>Draws a whole number in [min, max) for the shuffle; replaced in tests to fix the draw.</summary>
    public Func<int, int, int> random = (min, max) => System.Random.Shared.Next(min, max);

    /// <summary>The "One shot audio" objects playing now, each gone when its clip has ended.</summary>
    public const string OneShotName = "One shot audio";

    protected override void Awake()
    {
        instance = this;
        audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
        SetVolume();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected override void Start()
    {
        if (musicStart == MusicStart.Immediate) StartMusic();
    }

    /// <summary>The whole game's volume: the stored "MasterVolume" (0..1), or 1 when none is stored.</summary>
    public void SetVolume()
    {
        float volume = 1f;
        if (PlayerPrefs.HasKey(PrefKeys.MasterVolume))
        {
            float stored = PlayerPrefs.GetFloat(PrefKeys.MasterVolume, float.NaN);
            volume = float.IsFinite(stored) ? MathEx.Clamp01(stored) : 1f;
        }
        AudioListener.Volume = 1f;
        AudioWorld.Of(TorqueTown.Engine.Engine.Current).MasterVolume = volume;
    }

    /// <summary>Starts the playlist on a music source of its own (looping a single track); nothing with no tracks.</summary>
    public void StartMusic()
    {
        if (backgroundMusic.Count == 0) return;
        // A second start begins the playlist afresh rather than playing two tracks over each other.
        if (bgmAudio is not null) Destroy(bgmAudio.GameObject);
        var go = new GameObject("Background Music");
        go.Transform.SetParent(Transform, false);
        bgmAudio = go.AddComponent<AudioSource>();
        bgmAudio.PlayOnAwake = false;
        bgmAudio.Loop = backgroundMusic.Count == 1;
        bgmAudio.SpatialBlend = 0f;
        bgmAudio.Volume = musicVolume;
        trackIndex = 0;
        PlayTrack(playMode == PlayMode.Random ? random(0, backgroundMusic.Count) : 0);
    }

    private void PlayTrack(int index)
    {
        if (bgmAudio is null) return;
        bgmAudio.Clip = backgroundMusic[index];
        bgmAudio.Play();
        lastIndex = index;
    }

    protected override void Update()
    {
        if (bgmAudio is null || backgroundMusic.Count == 0) return;
        if (!bgmAudio.IsPlaying && !bgmAudio.IsPaused && !AudioListener.Pause)
        {
            if (playMode == PlayMode.Order)
            {
                trackIndex = trackIndex + 1 >= backgroundMusic.Count ? 0 : trackIndex + 1;
                PlayTrack(trackIndex);
            }
            else
            {
                int next = lastIndex;
                // A second track always exists here: with one, the source loops and never ends.
                for (int guard = 0; next == lastIndex && guard < 64; guard++) next = random(0, backgroundMusic.Count);
                if (next == lastIndex) next = (lastIndex + 1) % backgroundMusic.Count;
                PlayTrack(next);
            }
        }
        bgmAudio.Volume = musicVolume;
    }

    /// <summary>One of the race's fixed sounds, flat, once.</summary>
    public void PlayDefaultSound(AudioClip? clip)
    {
        if (audioSource is null || clip is null) return;
        audioSource.SpatialBlend = 0f;
        audioSource.PlayOneShot(clip);
    }

    /// <summary>Every clip listed under a name, once: flat, or from where the sound manager stands.</summary>
    public void PlaySound(string name, bool sound2D)
    {
        if (audioSource is null) return;
        audioSource.SpatialBlend = sound2D ? 0f : 1f;
        for (int i = 0; i < additionalGameSounds.Count; i++)
        {
            var s = additionalGameSounds[i];
            if (s.sound is not null && s.soundName == name) audioSource.PlayOneShot(s.sound);
        }
    }

    /// <summary>Every clip listed under a name, once, from a place in the world.</summary>
    public void PlaySoundAtLocation(string name, Vector3 position)
    {
        for (int i = 0; i < additionalGameSounds.Count; i++)
        {
            var s = additionalGameSounds[i];
            if (s.sound is not null && s.soundName == name) PlayClip(s.sound, position, 1f, 1f);
        }
    }

    /// <summary>A clip once from a place, on a source of its own that goes when the clip ends.</summary>
    public AudioSource? PlayClip(AudioClip? clip, Vector3 position, float volume, float minDistance)
    {
        if (clip is null) return null;
        var go = new GameObject(OneShotName);
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.MinDistance = minDistance;
        source.Play();
        Destroy(go, clip.Length);
        return source;
    }
}
