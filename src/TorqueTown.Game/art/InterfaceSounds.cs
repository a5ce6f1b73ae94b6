using TorqueTown.Engine.Audio;

namespace TorqueTown.Art;

/// <summary>The interface's sounds, synthesised once: a button click, a dialog opening and closing, a purchase.</summary>
public static class InterfaceSounds
{
    private static AudioClip? click, open, close, purchase;

    /// <summary>A short, dry tick.</summary>
    public static AudioClip Click => click ??= new Synth(0.06f, seed: 21)
        .Tone(Waveform.Square, 1900f, 1500f, 0f, 0.03f, 0.25f)
        .Noise(0f, 0.02f, 0.15f)
        .Decay(0.012f)
        .Normalize(0.45f)
        .ToClip("Button");

    /// <summary>A dialog slides up: two notes rising.</summary>
    public static AudioClip DialogOpen => open ??= TwoNotes("DialogOpen", 660f, 990f, peak: 0.5f, seed: 23);

    /// <summary>A dialog goes: the same two notes falling, a little softer.</summary>
    public static AudioClip DialogClose => close ??= TwoNotes("DialogClose", 990f, 660f, peak: 0.45f, seed: 25);

    /// <summary>A purchase: a bright rising chord and a shimmer of coins.</summary>
    public static AudioClip Purchase => purchase ??= new Synth(0.7f, seed: 27)
        .Tone(Waveform.Triangle, 784f, 0f, 0.5f, 0.3f)
        .Tone(Waveform.Triangle, 988f, 0.06f, 0.5f, 0.3f)
        .Tone(Waveform.Triangle, 1318f, 0.12f, 0.55f, 0.3f)
        .Tone(Waveform.Sine, 2637f, 0.2f, 0.3f, 0.1f)
        .Decay(0.25f)
        .Normalize(0.6f)
        .ToClip("PurchaseConfirm");

    /// <summary>A short note and a longer one after it, overlapping a little, as the dialogs' two-note figure.</summary>
    private static AudioClip TwoNotes(string name, float firstHz, float secondHz, float peak, int seed) => new Synth(0.22f, seed: seed)
        .Tone(Waveform.Triangle, firstHz, 0f, 0.09f, 0.4f)
        .Tone(Waveform.Triangle, secondHz, 0.08f, 0.12f, 0.4f)
        .Decay(0.08f)
        .Normalize(peak)
        .ToClip(name);
}
