using TorqueTown.Engine.Audio;

namespace TorqueTown.Art;

/// <summary>The game's sounds, synthesised once at start-up.</summary>
public static class Sounds
{
    private static AudioClip? engine, crash, coins, skid, nitro, beep, go;

    /// <summary>A low, looping engine note; its pitch follows the revs.</summary>
    public static AudioClip EngineLoop => engine ??= new Synth(1f, seed: 3)
        .Tone(Waveform.Saw, 55f, 0f, 1f, 0.35f)
        .Tone(Waveform.Square, 110f, 0f, 1f, 0.12f)
        .Tone(Waveform.Sine, 27.5f, 0f, 1f, 0.3f)
        .Noise(0f, 1f, 0.05f)
        .Tremolo(27.5f, 0.35f)
        .LowPass(900f)
        .Normalize(0.6f)
        .MakeLoop(0.08f)
        .ToClip("Engine");

    /// <summary>A crunch of metal: a noise burst that dies quickly.</summary>
    public static AudioClip Crash => crash ??= new Synth(0.6f, seed: 7)
        .Noise(0f, 0.6f, 0.9f, 0.001f, 0.3f)
        .Tone(Waveform.Square, 90f, 40f, 0f, 0.3f, 0.3f)
        .Decay(0.12f)
        .LowPass(2400f)
        .Normalize(0.8f)
        .ToClip("Crash");

    /// <summary>Coins: a quick rising pair of chimes.</summary>
    public static AudioClip Coins => coins ??= new Synth(0.45f, seed: 5)
        .Tone(Waveform.Triangle, 1318f, 0f, 0.15f, 0.4f)
        .Tone(Waveform.Triangle, 1760f, 0.1f, 0.3f, 0.4f)
        .Decay(0.15f)
        .Normalize(0.6f)
        .ToClip("Coins");

    /// <summary>A nitro pick-up: a rising whoosh.</summary>
    public static AudioClip Nitro => nitro ??= new Synth(0.7f, seed: 11)
        .Noise(0f, 0.7f, 0.5f, 0.02f, 0.3f)
        .Tone(Waveform.Saw, 220f, 880f, 0f, 0.6f, 0.3f)
        .LowPass(3000f)
        .Normalize(0.7f)
        .ToClip("NOSCollection");

    /// <summary>Tyre squeal, looped while the car slides.</summary>
    public static AudioClip Skid => skid ??= new Synth(0.8f, seed: 9)
        .Noise(0f, 0.8f, 0.6f)
        .HighPass(1200f)
        .LowPass(4000f)
        .Tremolo(9f, 0.3f)
        .Normalize(0.4f)
        .MakeLoop(0.05f)
        .ToClip("Skid");

    /// <summary>A race's countdown step: a short, clear beep.</summary>
    public static AudioClip CountdownBeep => beep ??= new Synth(0.25f, seed: 13)
        .Tone(Waveform.Square, 660f, 0f, 0.18f, 0.35f)
        .Tone(Waveform.Sine, 1320f, 0f, 0.18f, 0.2f)
        .Decay(0.08f)
        .LowPass(5000f)
        .Normalize(0.6f)
        .ToClip("Countdown");

    /// <summary>The start of a race: a higher, longer tone than the countdown's.</summary>
    public static AudioClip RaceStart => go ??= new Synth(0.7f, seed: 17)
        .Tone(Waveform.Square, 1320f, 0f, 0.6f, 0.35f)
        .Tone(Waveform.Sine, 2640f, 0f, 0.6f, 0.2f)
        .Decay(0.3f)
        .LowPass(6000f)
        .Normalize(0.65f)
        .ToClip("StartRace");
}
