using TorqueTown.Engine.Audio;

namespace TorqueTown.Art;

/// <summary>
/// A loop of music being written: a tempo, a length in bars, and instruments that play notes at
/// beats. Every note is synthesised into the loop's buffer; a note ringing past the end carries on
/// at the start, so the loop joins without a seam. Deterministic: the same song is the same on
/// every start.
/// </summary>
public sealed class MusicTrack
{
    private readonly float[] buffer;
    private readonly Random random;

    public MusicTrack(float bpm, int bars, int beatsPerBar = 4, int sampleRate = 22050, int seed = 1)
    {
        if (bpm is < 40f or > 240f) throw new ArgumentOutOfRangeException(nameof(bpm));
        if (bars is < 1 or > 64) throw new ArgumentOutOfRangeException(nameof(bars));
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        SampleRate = sampleRate;
        BeatSeconds = 60f / bpm;
        buffer = new float[(int)MathF.Round(bars * beatsPerBar * BeatSeconds * sampleRate)];
        random = new Random(seed);
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public int SampleRate { get; }
    public float BeatSeconds { get; }
    public int Beats => Bars * BeatsPerBar;
    public float Seconds => (float)buffer.Length / SampleRate;

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private int SampleAt(float beat) => (int)MathF.Round(beat * BeatSeconds * SampleRate);

    /// <summary>Samples in a note of that many beats.</summary>
    private int Length(float beats) => (int)(beats * BeatSeconds * SampleRate);

    /// <summary>Adds a sample at a position of the loop, wrapping round its end.</summary>
    private void Add(int i, float v)
    {
        int n = buffer.Length;
        i %= n;
        if (i < 0) i += n;
        buffer[i] += v;
    }

    // Drums -------------------------------------------------------------------------------------

    /// <summary>A kick: a sine falling from a punch to a low thump, with a click on top.</summary>
    public void Kick(float beat, float gain = 0.9f)
    {
        int s0 = SampleAt(beat), n = (int)(0.35f * SampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float f = 45f + 95f * MathF.Exp(-t * 28f);
            phase += f / SampleRate;
            float v = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 9f);
            if (i < 40) v += (float)(random.NextDouble() * 2 - 1) * 0.3f * (1f - i / 40f);
            Add(s0 + i, v * gain);
        }
    }

    /// <summary>A snare: a short tone for the shell and bright noise for the wires.</summary>
    public void Snare(float beat, float gain = 0.55f)
    {
        int s0 = SampleAt(beat), n = (int)(0.22f * SampleRate);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float wires = BrightNoise(ref low, 0.35f) * MathF.Exp(-t * 18f);
            float shell = MathF.Sin(2f * MathF.PI * 185f * t) * MathF.Exp(-t * 30f);
            Add(s0 + i, (wires * 0.8f + shell * 0.5f) * gain);
        }
    }

    /// <summary>A hi-hat: high noise, closed short or open ringing.</summary>
    public void Hat(float beat, bool open = false, float gain = 0.22f)
    {
        int s0 = SampleAt(beat), n = (int)((open ? 0.25f : 0.05f) * SampleRate);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            Add(s0 + i, BrightNoise(ref low, 0.6f) * MathF.Exp(-t * (open ? 12f : 70f)) * gain);
        }
    }

    /// <summary>A shaker or rim tick: a soft burst of mid noise.</summary>
    public void Shaker(float beat, float gain = 0.12f)
    {
        int s0 = SampleAt(beat), n = (int)(0.08f * SampleRate);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 40f);
            Add(s0 + i, BrightNoise(ref low, 0.3f) * env * gain);
        }
    }

    // Pitched instruments -------------------------------------------------------------------------

    /// <summary>A bass note: a saw through a filter that closes as the note dies (or a round sine-triangle bass).</summary>
    public void Bass(float beat, float beats, int midi, float gain = 0.45f, bool round = false)
    {
        int s0 = SampleAt(beat), n = Length(beats);
        float f = Frequency(midi);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float env = MathF.Min(1f, t * 300f) * (round ? MathF.Exp(-t * 1.5f) : MathF.Exp(-t * 3f)) * Release(i, n, 0.02f);
            float v;
            if (round) v = 0.7f * MathF.Sin(2f * MathF.PI * p) + 0.3f * (p < 0.5f ? 4f * p - 1f : 3f - 4f * p);
            else
            {
                float saw = 2f * p - 1f;
                v = LowPass(ref lp, saw, 300f + 1800f * MathF.Exp(-t * 10f));
            }
            Add(s0 + i, v * env * gain);
        }
    }

    /// <summary>A lead line: a pulse wave with a little vibrato that eases in, and a soft attack and release.</summary>
    public void Lead(float beat, float beats, int midi, float gain = 0.18f, float width = 0.3f)
    {
        int s0 = SampleAt(beat), n = Length(beats);
        float f = Frequency(midi);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float vib = 1f + 0.006f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t * 4f);
            phase += f * vib / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float pulse = p < width ? 1f : -1f;
            lp += 0.25f * (pulse - lp);
            float env = MathF.Min(1f, t * 60f) * (0.7f + 0.3f * MathF.Exp(-t * 6f)) * Release(i, n, 0.06f);
            Add(s0 + i, lp * env * gain);
        }
    }

    /// <summary>A flute-like line: a triangle with breath noise and slow vibrato.</summary>
    public void Flute(float beat, float beats, int midi, float gain = 0.2f)
    {
        int s0 = SampleAt(beat), n = Length(beats);
        float f = Frequency(midi);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            phase += f * (1f + 0.004f * MathF.Sin(2f * MathF.PI * 4.5f * t)) / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float tri = p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
            float breath = (float)(random.NextDouble() * 2 - 1) * 0.05f;
            float env = MathF.Min(1f, t * 12f) * Release(i, n, 0.12f);
            Add(s0 + i, (tri + breath) * env * gain);
        }
    }

    /// <summary>An electric piano: a sine with a bell-like overtone, struck and dying away.</summary>
    public void Piano(float beat, float beats, int midi, float gain = 0.16f)
    {
        int s0 = SampleAt(beat), n = Length(beats);
        float f = Frequency(midi);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float v = MathF.Sin(2f * MathF.PI * f * t) + 0.35f * MathF.Sin(2f * MathF.PI * f * 2f * t) * MathF.Exp(-t * 6f)
                + 0.15f * MathF.Sin(2f * MathF.PI * f * 7f * t) * MathF.Exp(-t * 25f);
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 2.2f) * Release(i, n, 0.05f);
            Add(s0 + i, v * env * gain);
        }
    }

    /// <summary>A plucked string (Karplus-Strong): a burst of noise ringing in a delay line tuned to the note.</summary>
    public void Pluck(float beat, float beats, int midi, float gain = 0.25f, float damping = 0.996f)
    {
        int s0 = SampleAt(beat), n = Length(beats);
        int period = Math.Max(2, (int)MathF.Round(SampleRate / Frequency(midi)));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = (float)(random.NextDouble() * 2 - 1);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            int next = (k + 1) % period;
            float v = line[k];
            line[k] = damping * 0.5f * (line[k] + line[next]);
            k = next;
            Add(s0 + i, v * gain * Release(i, n, 0.03f));
        }
    }

    /// <summary>A pad chord: detuned saws, mellowed, swelling in and out.</summary>
    public void Pad(float beat, float beats, ReadOnlySpan<int> notes, float gain = 0.07f)
    {
        int s0 = SampleAt(beat), n = Length(beats);
        foreach (var midi in notes)
        {
            float f = Frequency(midi);
            double a = 0, b = 0;
            float lp = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / SampleRate;
                a += f * 1.003f / SampleRate;
                b += f * 0.997f / SampleRate;
                float saw = (float)(2 * (a - Math.Floor(a)) - 1 + 2 * (b - Math.Floor(b)) - 1) * 0.5f;
                lp += 0.08f * (saw - lp);
                float env = MathF.Min(1f, t * 3f) * Release(i, n, 0.3f);
                Add(s0 + i, lp * env * gain);
            }
        }
    }

    /// <summary>A brass stab: a bright saw chord with a quick swell and fall.</summary>
    public void Stab(float beat, float beats, ReadOnlySpan<int> notes, float gain = 0.09f)
    {
        int s0 = SampleAt(beat), n = Length(beats);
        foreach (var midi in notes)
        {
            float f = Frequency(midi);
            double phase = 0;
            float lp = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / SampleRate;
                phase += f / SampleRate;
                float saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
                LowPass(ref lp, saw, 600f + 3000f * MathF.Exp(-t * 8f));
                float env = MathF.Min(1f, t * 80f) * MathF.Exp(-t * 5f) * Release(i, n, 0.04f);
                Add(s0 + i, lp * env * gain);
            }
        }
    }

    /// <summary>A white-noise sample with its low end taken off: the noise less a one-pole smoothing of it (state in low).</summary>
    private float BrightNoise(ref float low, float smoothing)
    {
        float noise = (float)(random.NextDouble() * 2 - 1);
        low += smoothing * (noise - low);
        return noise - low;
    }

    /// <summary>One step of a one-pole low-pass whose cutoff may move from sample to sample (state in lp).</summary>
    private float LowPass(ref float lp, float input, float cutoffHz) =>
        lp += (1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate)) * (input - lp);

    private float Release(int i, int n, float seconds)
    {
        int r = (int)(seconds * SampleRate);
        return n - i < r ? (float)(n - i) / r : 1f;
    }

    /// <summary>The loop as a clip: levelled to a peak, with a soft limit on the loudest hits.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float max = 1e-6f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        var samples = new float[buffer.Length];
        float k = peak / max * 1.15f;
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(buffer[i] * k) * peak / MathF.Tanh(peak * 1.15f);
        return new AudioClip(name, samples, SampleRate);
    }
}
