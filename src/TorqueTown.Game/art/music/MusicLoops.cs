using TorqueTown.Engine.Audio;

namespace TorqueTown.Art;

/// <summary>
/// The game's three pieces of music, each a loop of eight bars in its own tempo, key and band:
/// "Rev Up", driving rock in A minor at 128 beats a minute (kit drums, a filtered saw bass, a pulse
/// lead, a pad); "Sunset Cruise", an easy groove in F major at 96 (soft kit and shaker, round bass,
/// electric piano comping, a flute tune); "Nitro Chase", a race in E minor at 150 (four to the floor,
/// sixteenth hats, octave bass, plucked arpeggios and brass stabs). Written once when first asked for.
/// </summary>
public static class MusicLoops
{
    private static AudioClip? revUp, sunsetCruise, nitroChase;

    public static AudioClip RevUp => revUp ??= BuildRevUp();
    public static AudioClip SunsetCruise => sunsetCruise ??= BuildSunsetCruise();
    public static AudioClip NitroChase => nitroChase ??= BuildNitroChase();

    /// <summary>The playlist of a race, in order.</summary>
    public static IReadOnlyList<AudioClip> Playlist => [RevUp, SunsetCruise, NitroChase];

    // Notes by MIDI number: 57 is the A below middle C.
    private const int A2 = 45, C3 = 48, D3 = 50, E3 = 52, F3 = 53, G3 = 55, A3 = 57, B3 = 59, C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71, C5 = 72, D5 = 74, E5 = 76, G5 = 79;

    private static AudioClip BuildRevUp()
    {
        var m = new MusicTrack(128f, 8, seed: 31);
        // Am F C G | Am F C E: a bar each.
        int[] roots = [A2, F3 - 12, C3, G3 - 12, A2, F3 - 12, C3, E3 - 12];
        int[][] chords = [[A3, C4, E4], [F3, A3, C4], [G3, C4, E4], [G3, B3, D4], [A3, C4, E4], [F3, A3, C4], [G3, C4, E4], [G3 + 1, B3, E4]];
        for (int bar = 0; bar < 8; bar++)
        {
            float b0 = bar * 4;
            m.Kick(b0); m.Kick(b0 + 1.5f); m.Kick(b0 + 2f); m.Kick(b0 + 2.75f);
            m.Snare(b0 + 1f); m.Snare(b0 + 3f);
            for (int h = 0; h < 8; h++) m.Hat(b0 + h * 0.5f, open: h == 7, gain: h % 2 == 0 ? 0.22f : 0.15f);
            // The bass drives in eighths, jumping the octave on the offbeats.
            for (int e = 0; e < 8; e++) m.Bass(b0 + e * 0.5f, 0.45f, roots[bar] + (e % 4 == 3 ? 12 : 0));
            m.Pad(b0, 4f, chords[bar]);
        }
        // The lead's riff over the first four bars, answered an octave up over the last four.
        (float beat, float len, int note)[] riff =
        [
            (0f, 0.5f, A4), (0.5f, 0.5f, C5), (1f, 1f, E5), (2.5f, 0.5f, D5), (3f, 1f, C5),
            (4f, 0.5f, A4), (4.5f, 0.5f, C5), (5f, 1.5f, D5), (6.5f, 1.5f, C5),
            (8f, 0.5f, G4), (8.5f, 0.5f, C5), (9f, 1f, E5), (10.5f, 0.5f, G5), (11f, 1f, E5),
            (12f, 1f, D5), (13f, 1f, B4), (14f, 2f, G4),
        ];
        foreach (var (beat, len, note) in riff) m.Lead(beat, len, note);
        foreach (var (beat, len, note) in riff) m.Lead(16f + beat, len, note + (beat >= 12f ? 0 : 12), gain: 0.13f);
        return m.ToClip("Rev Up");
    }

    private static AudioClip BuildSunsetCruise()
    {
        var m = new MusicTrack(96f, 8, seed: 37);
        // Fmaj7 Dm7 Bbmaj7 C7, twice.
        int[] roots = [F3 - 12, D3 - 12, F3 - 19 + 12, C3 - 12];
        int[][] chords = [[A3, C4, E4], [F3, A3, C4], [F3, A3, D4], [G3, B3 - 1, E4]];
        for (int bar = 0; bar < 8; bar++)
        {
            float b0 = bar * 4;
            int c = bar % 4;
            m.Kick(b0, 0.6f); m.Kick(b0 + 2.5f, 0.45f);
            m.Shaker(b0 + 1f, 0.2f); m.Shaker(b0 + 3f, 0.2f);
            for (int s = 0; s < 8; s++) m.Shaker(b0 + s * 0.5f + 0.25f, 0.06f);
            // Round bass: the root, a walk up to the fifth and back.
            m.Bass(b0, 1.5f, roots[c], 0.5f, round: true);
            m.Bass(b0 + 1.5f, 0.5f, roots[c] + 7, 0.4f, round: true);
            m.Bass(b0 + 2f, 1.5f, roots[c] + 12, 0.45f, round: true);
            m.Bass(b0 + 3.5f, 0.5f, roots[c] + 7, 0.4f, round: true);
            // The piano comps on the offbeats.
            foreach (float at in stackalloc[] { 0.5f, 1.75f, 2.5f, 3.5f })
                foreach (var n in chords[c]) m.Piano(b0 + at, 1f, n, 0.1f);
        }
        (float beat, float len, int note)[] tune =
        [
            (0f, 1f, C5), (1f, 0.5f, A4), (1.5f, 1.5f, F4), (3f, 1f, G4),
            (4f, 1.5f, A4), (5.5f, 0.5f, F4), (6f, 2f, D4),
            (8f, 1f, D5), (9f, 0.5f, C5), (9.5f, 1.5f, A4), (11f, 1f, F4),
            (12f, 1f, E4), (13f, 1f, G4), (14f, 2f, C5),
            (16f, 1f, C5), (17f, 0.5f, D5), (17.5f, 1.5f, C5), (19f, 1f, A4),
            (20f, 1.5f, F4), (21.5f, 0.5f, G4), (22f, 2f, A4),
            (24f, 1f, B4 - 1), (25f, 1f, A4), (26f, 2f, F4),
            (28f, 1f, G4), (29f, 1f, E4), (30f, 2f, F4),
        ];
        foreach (var (beat, len, note) in tune) m.Flute(beat, len, note);
        return m.ToClip("Sunset Cruise");
    }

    private static AudioClip BuildNitroChase()
    {
        var m = new MusicTrack(150f, 8, seed: 41);
        // Em C G D, twice.
        int[] roots = [E3 - 12, C3 - 12, G3 - 24, D3 - 12];
        int[][] chords = [[E4, G4, B4], [E4, G4, C5], [D4, G4, B4], [D4, F4 + 1, A4]];
        for (int bar = 0; bar < 8; bar++)
        {
            float b0 = bar * 4;
            int c = bar % 4;
            for (int k = 0; k < 4; k++) m.Kick(b0 + k);
            m.Snare(b0 + 1f, 0.6f); m.Snare(b0 + 3f, 0.6f);
            if (bar % 4 == 3) { m.Snare(b0 + 3.5f, 0.4f); m.Snare(b0 + 3.75f, 0.45f); }
            for (int h = 0; h < 16; h++) m.Hat(b0 + h * 0.25f, open: h % 4 == 2, gain: h % 2 == 0 ? 0.16f : 0.1f);
            // Octave bass in eighths.
            for (int e = 0; e < 8; e++) m.Bass(b0 + e * 0.5f, 0.4f, roots[c] + (e % 2 == 1 ? 12 : 0), 0.42f);
            // Plucked arpeggios in sixteenths up and down the chord.
            int[] order = [0, 1, 2, 1];
            for (int s = 0; s < 16; s++) m.Pluck(b0 + s * 0.25f, 0.5f, chords[c][order[s % 4]] + (s >= 8 ? 12 : 0), 0.16f);
            // Brass stabs on the bar's first beat and its last offbeat.
            m.Stab(b0, 0.75f, chords[c]);
            m.Stab(b0 + 3.5f, 0.4f, chords[(c + 1) % 4], 0.07f);
        }
        return m.ToClip("Nitro Chase");
    }
}
