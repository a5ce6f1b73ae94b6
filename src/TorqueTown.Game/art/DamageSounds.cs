using TorqueTown.Engine.Audio;

namespace TorqueTown.Art;

/// <summary>The sounds of a car coming apart, synthesised once when first played.</summary>
public static class DamageSounds
{
    private static AudioClip? bang, fire;

    /// <summary>
    /// A car going up: a sharp crack, a low boom that drops in pitch and a long rumbling tail of
    /// noise, so it still reads as an explosion when the world plays slowed down.
    /// </summary>
    public static AudioClip Explosion => bang ??= new Synth(2.6f, seed: 21)
        .Noise(0f, 0.08f, 1f, 0.001f, 0.05f)
        .Tone(Waveform.Sine, 120f, 32f, 0f, 1.4f, 0.9f, 0.002f, 0.6f)
        .Tone(Waveform.Square, 70f, 28f, 0f, 0.6f, 0.25f, 0.002f, 0.4f)
        .Noise(0.02f, 2.5f, 0.7f, 0.01f, 1.6f)
        .LowPass(700f)
        .Normalize(0.95f)
        .ToClip("Explosion");

    /// <summary>Flames licking: a soft roar with crackles, looped while the car burns.</summary>
    public static AudioClip FireLoop => fire ??= new Synth(1.6f, seed: 23)
        .Noise(0f, 1.6f, 0.5f, 0.05f, 0.05f)
        .LowPass(500f)
        .Tremolo(5.5f, 0.35f)
        .Noise(0.13f, 0.015f, 0.6f, 0.001f, 0.01f)
        .Noise(0.47f, 0.01f, 0.5f, 0.001f, 0.008f)
        .Noise(0.71f, 0.02f, 0.7f, 0.001f, 0.012f)
        .Noise(1.12f, 0.012f, 0.55f, 0.001f, 0.01f)
        .Noise(1.38f, 0.018f, 0.6f, 0.001f, 0.01f)
        .Normalize(0.6f)
        .MakeLoop(0.1f)
        .ToClip("Fire");
}
