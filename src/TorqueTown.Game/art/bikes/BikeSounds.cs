using TorqueTown.Engine.Audio;

namespace TorqueTown.Art;

/// <summary>The motorbikes' own sounds, synthesised once.</summary>
public static class BikeSounds
{
    private static AudioClip? engine, crash;

    /// <summary>
    /// A twin's looping note: a rasping saw over a thumping pulse that beats at the firing rate,
    /// higher and harder than the cars' rumble.
    /// </summary>
    public static AudioClip EngineLoop => engine ??= new Synth(1f, seed: 23)
        .Tone(Waveform.Saw, 82.5f, 0f, 1f, 0.3f)
        .Tone(Waveform.Square, 165f, 0f, 1f, 0.1f)
        .Tone(Waveform.Saw, 247.5f, 0f, 1f, 0.06f)
        .Noise(0f, 1f, 0.06f)
        .Tremolo(41.25f, 0.55f)
        .LowPass(1600f)
        .Normalize(0.6f)
        .MakeLoop(0.06f)
        .ToClip("Bike Engine");

    /// <summary>A bike going down: a scrape of metal on the road and a thud.</summary>
    public static AudioClip Crash => crash ??= new Synth(0.9f, seed: 29)
        .Noise(0f, 0.9f, 0.7f, 0.002f, 0.5f)
        .HighPass(600f)
        .Tone(Waveform.Square, 70f, 35f, 0f, 0.25f, 0.5f)
        .Decay(0.25f)
        .LowPass(3500f)
        .Normalize(0.8f)
        .ToClip("Bike Crash");
}
