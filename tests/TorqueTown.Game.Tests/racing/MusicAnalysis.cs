namespace TorqueTown.Game.Tests.Racing;

/// <summary>
/// What a recording of music is made of: its tempo from the beat of its loudness, the pitch
/// classes it dwells on, and a WAV file of it to listen to.
/// </summary>
public static class MusicAnalysis
{
    public static readonly string[] PitchNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>
    /// Beats a minute: the rises of the loudness (10 ms frames), then the lag at which they best
    /// repeat among those of 70 to 190 beats a minute.
    /// </summary>
    public static float Tempo(ReadOnlySpan<float> samples, int rate)
    {
        int hop = rate / 100;
        int frames = samples.Length / hop;
        var flux = new float[frames];
        float last = 0f;
        for (int f = 0; f < frames; f++)
        {
            double e = 0;
            for (int i = 0; i < hop; i++) e += samples[f * hop + i] * samples[f * hop + i];
            float level = MathF.Log(1e-6f + (float)Math.Sqrt(e / hop));
            flux[f] = MathF.Max(0f, level - last);
            last = level;
        }
        float mean = flux.Average();
        for (int f = 0; f < frames; f++) flux[f] -= mean;
        int minLag = (int)(100f * 60f / 190f), maxLag = (int)(100f * 60f / 70f);
        double bestScore = double.MinValue;
        float bestLag = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double score = 0;
            for (int f = 0; f + lag < frames; f++) score += flux[f] * flux[f + lag];
            score /= frames - lag;
            if (score > bestScore)
            {
                bestScore = score;
                bestLag = lag;
            }
        }
        return 100f * 60f / bestLag;
    }

    /// <summary>How much of each pitch class sounds, from the notes E3 to E6 measured (above the kick and the bass's roots) through the whole recording.</summary>
    public static float[] Chroma(ReadOnlySpan<float> samples, int rate)
    {
        var chroma = new float[12];
        const int window = 4096;
        for (int midi = 52; midi <= 88; midi++)
        {
            float f = 440f * MathF.Pow(2f, (midi - 69) / 12f);
            double w = 2 * Math.PI * f / rate, coeff = 2 * Math.Cos(w);
            double energy = 0;
            for (int start = 0; start + window <= samples.Length; start += window * 2)
            {
                double s1 = 0, s2 = 0;
                for (int i = 0; i < window; i++)
                {
                    // A Hann window keeps the neighbouring semitones apart.
                    double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (window - 1));
                    double s = samples[start + i] * hann + coeff * s1 - s2;
                    s2 = s1;
                    s1 = s;
                }
                energy += s1 * s1 + s2 * s2 - coeff * s1 * s2;
            }
            chroma[midi % 12] += (float)energy;
        }
        float max = chroma.Max();
        for (int i = 0; i < 12; i++) chroma[i] /= max;
        return chroma;
    }

    /// <summary>The pitch classes by how much they sound, strongest first.</summary>
    public static string[] Strongest(float[] chroma, int count) =>
        Enumerable.Range(0, 12).OrderByDescending(i => chroma[i]).Take(count).Select(i => PitchNames[i]).ToArray();

    /// <summary>Writes 16-bit PCM, mono or stereo interleaved.</summary>
    public static void WriteWav(string path, ReadOnlySpan<float> samples, int rate, int channels)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
    }
}
