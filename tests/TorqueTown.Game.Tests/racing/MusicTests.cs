using TorqueTown.Art;
using TorqueTown.Engine.Audio;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The game's own music: three loops that keep time in their own tempo and key, and join without a seam.</summary>
public sealed class MusicTests
{
    /// <summary>Each loop's tempo, its key's chord and its key's scale.</summary>
    public static TheoryData<string, float, string[], string[]> Loops() => new()
    {
        { "Rev Up", 128f, ["A", "C", "E"], ["A", "B", "C", "D", "E", "F", "G"] },
        { "Sunset Cruise", 96f, ["F", "A", "C"], ["F", "G", "A", "A#", "C", "D", "E"] },
        { "Nitro Chase", 150f, ["E", "G", "B"], ["E", "F#", "G", "A", "B", "C", "D"] },
    };

    private static AudioClip Loop(string name) => MusicLoops.Playlist.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_loop_is_eight_bars_in_its_tempo_and_keeps_to_its_key(string name, float bpm, string[] chord, string[] scale)
    {
        var clip = Loop(name);
        Assert.Equal(8 * 4 * 60f / bpm, clip.Length, 2);
        float tempo = MusicAnalysis.Tempo(clip.Samples, clip.SampleRate);
        // The beat is heard at the tempo or at twice or half of it.
        bool onBeat = new[] { bpm, bpm * 2f, bpm / 2f }.Any(t => MathF.Abs(tempo - t) / t < 0.04f);
        Assert.True(onBeat, $"{name} keeps time at {tempo:0} beats a minute, not {bpm}");
        var chroma = MusicAnalysis.Chroma(clip.Samples, clip.SampleRate);
        var top = MusicAnalysis.Strongest(chroma, 5);
        Assert.True(chord.All(top.Contains), $"{name}'s strongest notes are {string.Join(" ", top)}, not round its chord {string.Join(" ", chord)}");
        Assert.Contains(chord[0], top.Take(2));
        // Notes outside the key hardly sound.
        for (int i = 0; i < 12; i++)
            if (!scale.Contains(MusicAnalysis.PitchNames[i])) Assert.True(chroma[i] < 0.2f, $"{name} sounds {MusicAnalysis.PitchNames[i]}, out of its key, at {chroma[i]:0.00}");
        // A tune, not a tone: at least five pitch classes carry a real share of the sound.
        Assert.True(chroma.Count(c => c > 0.12f) >= 5, $"{name} sounds only {chroma.Count(c => c > 0.12f)} pitch classes");
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 0.81f);
        // The end runs on into the start: no jump at the seam greater than the music's own steps.
        float seam = MathF.Abs(clip.Samples[^1] - clip.Samples[0]);
        float step = 0f;
        for (int i = 1; i < clip.Samples.Length; i++) step = MathF.Max(step, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(seam <= step, $"{name} clicks at its seam ({seam:0.000} against steps of {step:0.000})");
        MusicAnalysis.WriteWav(Path.Combine(Path.GetTempPath(), $"torquetown-{name.Replace(' ', '-').ToLowerInvariant()}.wav"), clip.Samples, clip.SampleRate, 1);
    }

    [Fact]
    public void The_three_loops_differ_in_tempo_and_key()
    {
        var tempos = MusicLoops.Playlist.Select(c => MathF.Round(MusicAnalysis.Tempo(c.Samples, c.SampleRate))).ToArray();
        Assert.Equal(3, MusicLoops.Playlist.Count);
        Assert.Equal(3, tempos.Distinct().Count());
        Assert.Equal(3, MusicLoops.Playlist.Select(c => c.Length).Distinct().Count());
        var tonics = MusicLoops.Playlist.Select(c => MusicAnalysis.Strongest(MusicAnalysis.Chroma(c.Samples, c.SampleRate), 1)[0]).ToArray();
        Assert.Equal(3, tonics.Distinct().Count());
    }
}
