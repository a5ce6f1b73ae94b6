/*
 * Mixes the race music offline, block by block, and measures loudness, tempo and pitch of the
 * result. Record builds a fresh host with a listener and a sound manager, then alternates one
 * mixer block with one engine step of the same duration, so game time and audio time advance
 * together.
 */
using Kestrel;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Prefs;
using TorqueTown.Game.Tests.Racing;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Desktop.Tests;

/// <summary>What the speakers play: the window's own mixer recording the race's music without a sound device.</summary>
public sealed class MusicRecordingTests
{
    /// <summary>Seconds of the mix from the music's start, as the mixer makes it block by block.</summary>
    private static float[] Record(float seconds, float? masterVolume)
    {
        using var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        if (masterVolume is { } v) PlayerPrefs.SetFloat(PrefKeys.MasterVolume, v);
        new GameObject("Listener").AddComponent<AudioListener>();
        SoundManager sound;
        // Activation waits until the block ends, so the sound manager wakes with its playlist and
        // volume already set.
        using (host.Engine.DeferActivation())
        {
            sound = new GameObject("Sound Manager").AddComponent<SoundManager>();
            sound.backgroundMusic.AddRange(MusicLoops.Playlist);
            sound.musicVolume = 0.5f;
        }
        var mixer = new AudioMixer(host.Engine, deviceReady: false);
        // The cast rounds down to whole blocks, so the recording can fall short of the requested
        // time by less than one block.
        int blocks = (int)(seconds * AudioMixer.OutputRate / AudioMixer.FramesPerBlock);
        var mix = new float[blocks * AudioMixer.FramesPerBlock];
        host.Step();
        for (int b = 0; b < blocks; b++)
        {
            var block = mixer.MixOffline();
            // Left and right samples alternate in the block; their average gives one mono sample
            // per frame.
            for (int i = 0; i < AudioMixer.FramesPerBlock; i++) mix[b * AudioMixer.FramesPerBlock + i] = (block[2 * i] + block[2 * i + 1]) * 0.5f;
            host.Step(1, (float)AudioMixer.FramesPerBlock / AudioMixer.OutputRate);
        }
        return mix;
    }

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    [Fact]
    public void Six_seconds_of_the_mix_are_the_first_track_in_time_and_the_master_volume_scales_them()
    {
        var full = Record(6f, null);
        MusicAnalysis.WriteWav(Path.Combine(Path.GetTempPath(), "torquetown-race-music-mix.wav"), full, AudioMixer.OutputRate, 1);
        Assert.InRange(Rms(full), 0.04f, 0.5f);
        float tempo = MusicAnalysis.Tempo(full, AudioMixer.OutputRate);
        // Tempo detection can settle on half the beat, so 64 is accepted beside 128.
        Assert.True(MathF.Abs(tempo - 128f) < 5f || MathF.Abs(tempo - 64f) < 3f, $"the mix keeps time at {tempo:0} beats a minute");
        var top = MusicAnalysis.Strongest(MusicAnalysis.Chroma(full, AudioMixer.OutputRate), 5);
        Assert.Contains("A", top);

        var half = Record(6f, 0.5f);
        // RMS grows linearly with amplitude, so half the master volume should give a ratio near
        // 0.5.
        Assert.InRange(Rms(half) / Rms(full), 0.45f, 0.55f);
    }
}
