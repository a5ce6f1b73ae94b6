namespace TorqueTown.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// A small synthesiser for the game's sounds. Each call mixes a voice into the buffer at a start
/// time or shapes the whole buffer; ToClip hands the result out. Deterministic (seeded noise), so
/// a sound is the same on every start.
/// </summary>
public sealed class Synth
{
    private float[] buffer;
    private readonly Random random;

    public Synth(float seconds, int sampleRate = 44100, int seed = 1)
    {
        SampleRate = sampleRate;
        buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        random = new Random(seed);
    }

    public int SampleRate { get; }
    public float Seconds => (float)buffer.Length / SampleRate;
    public ReadOnlySpan<float> Samples => buffer;

    /// <summary>Adds a tone whose frequency glides from f0 to f1 (Hz) over its duration.</summary>
    public Synth Tone(Waveform wave, float f0, float f1, float start, float duration, float amplitude = 0.5f,
        float attack = 0.005f, float release = 0.02f)
    {
        int s0 = Math.Max(0, (int)(start * SampleRate));
        int n = Math.Min(buffer.Length - s0, (int)(duration * SampleRate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Math.Max(1, n - 1);
            float f = f0 + (f1 - f0) * t;
            phase += f / SampleRate;
            float env = Envelope(i / (float)SampleRate, duration, attack, 0f, 1f, release);
            buffer[s0 + i] += Oscillator(wave, phase) * amplitude * env;
        }
        return this;
    }

    public Synth Tone(Waveform wave, float frequency, float start, float duration, float amplitude = 0.5f) =>
        Tone(wave, frequency, frequency, start, duration, amplitude);

    /// <summary>Adds white noise.</summary>
    public Synth Noise(float start, float duration, float amplitude = 0.5f, float attack = 0.002f, float release = 0.05f) =>
        Tone(Waveform.Noise, 0f, 0f, start, duration, amplitude, attack, release);

    private float Oscillator(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * p - 1),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => (float)(random.NextDouble() * 2 - 1),
        };
    }

    /// <summary>Attack-decay-sustain-release gain at time t of a note lasting duration (release inside it).</summary>
    public static float Envelope(float t, float duration, float attack, float decay, float sustain, float release)
    {
        if (t < 0f || t > duration) return 0f;
        float g;
        if (attack > 0f && t < attack) g = t / attack;
        else if (decay > 0f && t < attack + decay) g = 1f - (1f - sustain) * ((t - attack) / decay);
        else g = decay > 0f ? sustain : 1f;
        float untilEnd = duration - t;
        if (release > 0f && untilEnd < release) g *= untilEnd / release;
        return g;
    }

    /// <summary>Shapes the whole buffer with an ADSR envelope.</summary>
    public Synth Shape(float attack, float decay, float sustain, float release)
    {
        float d = Seconds;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= Envelope(i / (float)SampleRate, d, attack, decay, sustain, release);
        return this;
    }

    /// <summary>Exponential fade: the gain falls by half every halfLife seconds (plucks, hits).</summary>
    public Synth Decay(float halfLife)
    {
        double k = Math.Log(2) / Math.Max(1e-4, halfLife) / SampleRate;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= (float)Math.Exp(-k * i);
        return this;
    }

    /// <summary>One-pole low-pass filter.</summary>
    public Synth LowPass(float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = y += a * (buffer[i] - y);
        return this;
    }

    /// <summary>One-pole high-pass filter.</summary>
    public Synth HighPass(float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float low = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
        return this;
    }

    private float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, SampleRate / 2f) / SampleRate);

    /// <summary>Amplitude wobble (engine rumble, sirens).</summary>
    public Synth Tremolo(float rateHz, float depth)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * rateHz * i / SampleRate));
        return this;
    }

    public Synth Gain(float k)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches the peak.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        return max < 1e-9f ? this : Gain(peak / max);
    }

    /// <summary>Blends the tail into the head so the clip loops without a click.</summary>
    public Synth MakeLoop(float crossfadeSeconds = 0.05f)
    {
        int n = Math.Min(buffer.Length / 2, (int)(crossfadeSeconds * SampleRate));
        if (n <= 0) return this;
        var result = new float[buffer.Length - n];
        Array.Copy(buffer, result, result.Length);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            result[i] = buffer[i] * t + buffer[buffer.Length - n + i] * (1f - t);
        }
        buffer = result;
        return this;
    }

    /// <summary>The sound so far, clipped to -1..1.</summary>
    public AudioClip ToClip(string name)
    {
        var s = new float[buffer.Length];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(buffer[i], -1f, 1f);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A short click for buttons.</summary>
    public static AudioClip Click(string name = "Click") =>
        new Synth(0.08f).Tone(Waveform.Square, 1400f, 700f, 0f, 0.05f, 0.4f).Noise(0f, 0.02f, 0.2f).Decay(0.015f).LowPass(5000f).ToClip(name);

    /// <summary>A beep at a pitch (countdowns).</summary>
    public static AudioClip Beep(float frequency = 880f, float seconds = 0.2f, string name = "Beep") =>
        new Synth(seconds).Tone(Waveform.Sine, frequency, 0f, seconds, 0.6f).Tone(Waveform.Square, frequency, 0f, seconds, 0.08f).ToClip(name);
}
