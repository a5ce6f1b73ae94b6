using TorqueTown.Engine.Audio;

namespace TorqueTown.Art;

/// <summary>The crash mode's sounds, synthesised the first time each is asked for.</summary>
public static class CrashSounds
{
    private static AudioClip? engine, start, boost, wind, crunch, glass, thud, counting, slide;

    /// <summary>A rough, open-exhaust engine note, looped; its pitch follows the speed.</summary>
    public static AudioClip Engine => engine ??= new Synth(1f, seed: 41)
        .Tone(Waveform.Saw, 48f, 0f, 1f, 0.4f)
        .Tone(Waveform.Square, 96f, 0f, 1f, 0.14f)
        .Tone(Waveform.Sine, 24f, 0f, 1f, 0.35f)
        .Noise(0f, 1f, 0.12f)
        .Tremolo(24f, 0.5f)
        .LowPass(800f)
        .Normalize(0.65f)
        .MakeLoop(0.08f)
        .ToClip("Crash Engine");

    /// <summary>The starter turning the engine over, then the engine catching with a blip.</summary>
    public static AudioClip EngineStart => start ??= new Synth(1.5f, seed: 43)
        .Tone(Waveform.Square, 170f, 200f, 0f, 0.7f, 0.18f)
        .Noise(0f, 0.7f, 0.08f)
        .Tremolo(9f, 0.8f)
        .Tone(Waveform.Saw, 40f, 75f, 0.65f, 0.35f, 0.5f, 0.01f, 0.05f)
        .Tone(Waveform.Saw, 75f, 50f, 0.95f, 0.55f, 0.45f, 0.02f, 0.3f)
        .Tone(Waveform.Sine, 25f, 25f, 0.65f, 0.85f, 0.3f, 0.01f, 0.3f)
        .LowPass(1400f)
        .Normalize(0.75f)
        .ToClip("Engine Start");

    /// <summary>The launch boost: a rocket's roar, looped while it burns.</summary>
    public static AudioClip Boost => boost ??= new Synth(1.2f, seed: 47)
        .Noise(0f, 1.2f, 0.7f)
        .HighPass(250f)
        .LowPass(2600f)
        .Tone(Waveform.Saw, 140f, 0f, 1.2f, 0.25f)
        .Tremolo(31f, 0.3f)
        .Normalize(0.7f)
        .MakeLoop(0.1f)
        .ToClip("Boost");

    /// <summary>Air rushing past, looped; its volume follows the speed.</summary>
    public static AudioClip Wind => wind ??= new Synth(2.2f, seed: 53)
        .Noise(0f, 2.2f, 0.6f)
        .LowPass(650f)
        .Tremolo(0.7f, 0.45f)
        .Normalize(0.5f)
        .MakeLoop(0.3f)
        .ToClip("Wind");

    /// <summary>Sheet metal folding: a burst of noise over a falling growl.</summary>
    public static AudioClip MetalCrunch => crunch ??= new Synth(0.75f, seed: 59)
        .Noise(0f, 0.7f, 0.9f, 0.001f, 0.35f)
        .Tone(Waveform.Square, 130f, 45f, 0f, 0.5f, 0.35f, 0.001f, 0.3f)
        .Tone(Waveform.Saw, 320f, 170f, 0.03f, 0.25f, 0.2f)
        .Decay(0.14f)
        .LowPass(3200f)
        .Normalize(0.85f)
        .ToClip("Metal Crunch");

    /// <summary>A window going: a bright crash and glass tinkling after it.</summary>
    public static AudioClip GlassSmash => glass ??= new Synth(0.9f, seed: 61)
        .Noise(0f, 0.25f, 0.8f, 0.001f, 0.2f)
        .HighPass(2200f)
        .Tone(Waveform.Sine, 2900f, 0.05f, 0.25f, 0.25f)
        .Tone(Waveform.Sine, 3700f, 0.18f, 0.2f, 0.2f)
        .Tone(Waveform.Sine, 4400f, 0.31f, 0.18f, 0.16f)
        .Tone(Waveform.Sine, 3300f, 0.47f, 0.2f, 0.12f)
        .Tone(Waveform.Square, 90f, 40f, 0f, 0.2f, 0.25f)
        .Decay(0.25f)
        .Normalize(0.8f)
        .ToClip("Glass Smash");

    /// <summary>A heavy body hitting something solid: a deep thump.</summary>
    public static AudioClip HeavyThud => thud ??= new Synth(0.6f, seed: 67)
        .Tone(Waveform.Sine, 75f, 32f, 0f, 0.55f, 0.9f, 0.002f, 0.25f)
        .Noise(0f, 0.2f, 0.5f, 0.001f, 0.15f)
        .LowPass(500f)
        .Decay(0.12f)
        .Normalize(0.9f)
        .ToClip("Heavy Thud");

    /// <summary>Points counting up: quick ticks, looped while the number rises.</summary>
    public static AudioClip CountingPoints
    {
        get
        {
            if (counting is not null) return counting;
            var s = new Synth(0.48f, seed: 71);
            for (int i = 0; i < 8; i++) s.Tone(Waveform.Square, 1900f + 60f * (i % 2), i * 0.06f, 0.012f, 0.35f);
            return counting = s.Normalize(0.45f).ToClip("Counting Points");
        }
    }

    /// <summary>A label sliding onto the screen: a short rising whoosh.</summary>
    public static AudioClip LabelSlide => slide ??= new Synth(0.35f, seed: 73)
        .Noise(0f, 0.35f, 0.6f, 0.08f, 0.2f)
        .HighPass(700f)
        .LowPass(4200f)
        .Tone(Waveform.Sine, 380f, 900f, 0f, 0.3f, 0.2f, 0.05f, 0.15f)
        .Normalize(0.5f)
        .ToClip("Label Slide");
}
