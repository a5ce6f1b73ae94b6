/*
 * Checks audio timing and mixing without a sound device, and the synthesiser that makes clips from
 * waveforms. The source tests play silent clips, advance the host by a fixed step and read the
 * play head, the playing state or the computed gain and pan. The synthesiser tests need no host:
 * they build clips and measure the samples by counting zero crossings, comparing neighbours or
 * checking limits.
 */
using System.Numerics;
using TorqueTown.Engine.Audio;
using Xunit;

namespace TorqueTown.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Makes a source with a silent clip at 1000 samples per second, so one second is 1000 samples.
    /// Only length and position matter to these tests, never what is heard.
    /// </summary>
    private static AudioSource Source(EngineHost host, float seconds = 1f, Vector3? at = null)
    {
        var go = new GameObject("Speaker");
        if (at is { } p) go.Transform.Position = p;
        var s = go.AddComponent<AudioSource>();
        s.Clip = new AudioClip("tone", new float[(int)(seconds * 1000)], 1000);
        return s;
    }

    /// <summary>
    /// The one-second clip should end after 1 s at pitch 1 and after 0.5 s at pitch 2; each length
    /// is checked shortly before and shortly after its end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, true)]
    [InlineData(1f, 1.1f, false)]
    [InlineData(2f, 0.45f, true)]
    [InlineData(2f, 0.55f, false)]
    public void A_clip_plays_for_its_length_divided_by_pitch(float pitch, float after, bool stillPlaying)
    {
        using var host = new EngineHost();
        var s = Source(host);
        s.Pitch = pitch;
        s.Play();
        host.RunFor(after, 0.01f);
        Assert.Equal(stillPlaying, s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_pause_holds_the_play_head()
    {
        using var host = new EngineHost();
        var s = Source(host);
        s.Loop = true;
        s.Play();
        host.RunFor(1.25f, 0.01f);
        Assert.True(s.IsPlaying);
        // 1.25 s into a one-second loop leaves the play head at 0.25. The tolerance of 0.02 allows
        // for two steps of 0.01.
        Assert.Equal(0.25f, s.Time, 0.02f);
        s.Pause();
        float t = s.Time;
        host.RunFor(0.5f, 0.01f);
        Assert.Equal(t, s.Time);
        Assert.True(s.IsPaused);
        s.UnPause();
        host.RunFor(0.1f, 0.01f);
        Assert.True(s.Time > t);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Time_scale_does_not_slow_sounds_but_the_listener_pause_stops_them()
    {
        using var host = new EngineHost();
        var music = Source(host, 10f);
        var click = Source(host, 10f);
        click.IgnoreListenerPause = true;
        music.Play();
        click.Play();
        // Game time stands still from here on, yet the music must still advance by the half second
        // that the host runs.
        host.Engine.Time.TimeScale = 0f;
        host.RunFor(0.5f, 0.01f);
        Assert.Equal(0.5f, music.Time, 0.02f);
        AudioListener.Pause = true;
        host.RunFor(0.5f, 0.01f);
        Assert.Equal(0.5f, music.Time, 0.02f);
        // The click ignores the listener's pause and so has played through both half seconds,
        // while the music stays at 0.5.
        Assert.Equal(1f, click.Time, 0.02f);
        AudioListener.Pause = false;
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        using var host = new EngineHost();
        var go = new GameObject("Engine sound");
        // The object is switched off before the source is added, so the clip can be set before the
        // source is first enabled and starts by itself.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = new AudioClip("loop", new float[1000], 1000);
        s.Loop = true;
        Assert.False(s.IsPlaying);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
        var silent = new GameObject("No clip").AddComponent<AudioSource>();
        silent.Play();
        Assert.False(silent.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_end_on_their_own()
    {
        using var host = new EngineHost();
        var s = Source(host, 5f);
        s.Play();
        // 100 samples at 1000 per second last 0.1 s, so both one-shots are over after the 0.2 s
        // run while the five-second clip goes on.
        var click = new AudioClip("click", new float[100], 1000);
        s.PlayOneShot(click, 0.5f);
        s.PlayOneShot(click);
        Assert.Equal(2, s.OneShots.Count);
        Assert.Equal("tone", s.Clip!.Name);
        host.RunFor(0.2f, 0.01f);
        Assert.Empty(s.OneShots);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Three_d_sources_fade_with_distance_and_pan_towards_their_side()
    {
        using var host = new EngineHost();
        var ears = new GameObject("Listener").AddComponent<AudioListener>();
        var near = Source(host, 1f, new Vector3(0.5f, 0f, 0f));
        var right = Source(host, 1f, new Vector3(10f, 0f, 0f));
        var left = Source(host, 1f, new Vector3(-10f, 0f, 0f));
        // A spatial blend of 1 lets distance and direction decide fully. Inside MinDistance the
        // gain stays 1, beyond it falls as MinDistance / distance, so at 10 units it is 0.1.
        foreach (var s in new[] { near, right, left }) { s.SpatialBlend = 1f; s.MinDistance = 1f; }
        Assert.Equal(1f, near.Mix().Gain, 1e-4f);
        Assert.Equal(0.1f, right.Mix().Gain, 1e-4f);
        Assert.True(right.Mix().Pan > 0.99f);
        Assert.True(left.Mix().Pan < -0.99f);
        // Turning the listener around swaps the sides.
        ears.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        Assert.True(right.Mix().Pan < -0.99f);
        right.SpatialBlend = 0f;
        // With the blend at 0 the source is mixed at full gain in the centre, although it still
        // stands 10 units away.
        Assert.Equal((1f, 0f), right.Mix());
        right.RolloffMode = AudioRolloffMode.Linear;
        right.MaxDistance = 11f;
        // Linear roll-off falls from 1 at MinDistance to 0 at MaxDistance: (11 - 10) / (11 - 1) =
        // 0.1. Beyond 11 it stays at 0 and does not go negative.
        Assert.Equal(0.1f, right.Attenuation(10f), 1e-4f);
        Assert.Equal(0f, right.Attenuation(50f));
        AudioListener.Volume = 0.5f;
        right.Volume = 0.5f;
        // Listener and source volume multiply: 0.5 * 0.5 = 0.25. Distance plays no part, as the
        // blend is still 0.
        Assert.Equal(0.25f, right.Mix().Gain, 1e-4f);
        right.Mute = true;
        Assert.Equal(0f, right.Mix().Gain);
    }

    [Fact]
    public void Volume_and_pitch_stay_in_range()
    {
        using var host = new EngineHost();
        var s = Source(host);
        s.Volume = 3f;
        s.Pitch = -1f;
        // Volume is capped at 1 and pitch kept at 0.01 or more, so a clip's length divided by its
        // pitch stays finite and positive.
        Assert.Equal((1f, 0.01f), (s.Volume, s.Pitch));
        s.Volume = float.NaN;
        Assert.Equal(1f, s.Volume);
    }
}

public class SynthTests
{
    /// <summary>
    /// Counts changes of sign between neighbouring samples. Zero counts as not negative, so -0.1,
    /// 0, 0.1 is one crossing and not two.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 100f)]
    [InlineData(Waveform.Triangle, 330f)]
    public void Oscillators_run_at_their_frequency(Waveform wave, float hz)
    {
        var clip = new Synth(1f).Tone(wave, hz, 0f, 1f, 0.5f).ToClip("t");
        Assert.Equal(44100, clip.SampleCount);
        // Each cycle crosses zero twice, so one second at 440 Hz should give about 880 crossings;
        // the margin of 4 covers the clip's ends.
        Assert.InRange(ZeroCrossings(clip.Samples), 2 * hz - 4, 2 * hz + 4);
        Assert.InRange(clip.Samples.Max(), 0.3f, 0.5f);
    }

    [Fact]
    public void Envelope_rises_holds_and_falls()
    {
        // Halfway through a 0.1 s attack the level is 0.5. Below, the middle holds at the sustain
        // level 0.6, halfway through the release half of that is left, and past the length it is
        // 0.
        Assert.Equal(0.5f, Synth.Envelope(0.05f, 1f, 0.1f, 0f, 1f, 0.1f), 1e-4f);
        Assert.Equal(0.6f, Synth.Envelope(0.5f, 1f, 0.1f, 0.2f, 0.6f, 0.1f), 1e-4f);
        Assert.Equal(0.3f, Synth.Envelope(0.95f, 1f, 0.1f, 0.2f, 0.6f, 0.1f), 1e-3f);
        Assert.Equal(0f, Synth.Envelope(1.5f, 1f, 0.1f, 0f, 1f, 0.1f));
    }

    [Fact]
    public void Noise_is_the_same_each_time_and_low_pass_takes_out_the_highs()
    {
        // Equal seeds must give equal samples, which also makes the filtered clip below comparable
        // with this one.
        var a = new Synth(0.5f, seed: 4).Noise(0f, 0.5f).ToClip("a");
        var b = new Synth(0.5f, seed: 4).Noise(0f, 0.5f).ToClip("b");
        Assert.Equal(a.Samples, b.Samples);
        var filtered = new Synth(0.5f, seed: 4).Noise(0f, 0.5f).LowPass(300f).ToClip("c");
        Assert.True(ZeroCrossings(filtered.Samples) < ZeroCrossings(a.Samples) / 4);
    }

    [Fact]
    public void A_loop_joins_its_end_to_its_start_without_a_jump()
    {
        // Half a second at 97 Hz is 48.5 cycles, so the raw tone does not end where it began.
        // MakeLoop uses up 0.05 s for the join, which leaves 0.45 s.
        var clip = new Synth(0.5f).Tone(Waveform.Saw, 97f, 0f, 0.5f, 0.8f, 0f, 0f).MakeLoop(0.05f).ToClip("loop");
        var s = clip.Samples;
        float join = MathF.Abs(s[0] - s[^1]);
        float typicalStep = MathF.Abs(s[1000] - s[1001]);
        Assert.True(join < 0.05f + typicalStep * 4, $"the loop jumps by {join}");
        Assert.Equal(0.45f, clip.Length, 1e-3f);
    }

    [Fact]
    public void Loud_mixes_are_clipped_to_full_scale()
    {
        // Two equal square waves at full level add up to 2, twice what a sample may hold, so the
        // limit is really put to use.
        var clip = new Synth(0.1f).Tone(Waveform.Square, 200f, 0f, 0.1f, 1f).Tone(Waveform.Square, 200f, 0f, 0.1f, 1f).ToClip("loud");
        Assert.All(clip.Samples, x => Assert.InRange(x, -1f, 1f));
        Assert.NotNull(Synth.Click());
        Assert.True(Synth.Beep().Length > 0.1f);
    }
}
