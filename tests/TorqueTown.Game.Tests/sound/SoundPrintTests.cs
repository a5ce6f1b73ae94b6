/*
 * Measures each sound clip and compares it with figures stored in a table. Clips maps a key to the
 * property that yields the clip, and Prints holds the expected figures under the same key. The
 * theory runs once for each row of Prints, looks the clip up, checks its name, rate and length,
 * and then works out the loudness of eight equal stretches. Splitting the clip shows roughly where
 * in time a sound has changed. A new sound needs an entry in both tables, since one that stands
 * only in Clips is not measured.
 */
using TorqueTown.Art;
using TorqueTown.Engine.Audio;
using Xunit;

namespace TorqueTown.Game.Tests.Sound;

/// <summary>
/// Every synthesised sound and music loop is the sound it was when it was tuned: its name, rate and
/// length, and the loudness (RMS) of each eighth of it to six places. A change to the synthesiser or
/// to a recipe that was meant to leave the sound alone shows here; a sound retuned on purpose takes
/// its new figures.
/// </summary>
public sealed class SoundPrintTests
{
    /// <summary>
    /// Each property sits behind a function, so it is read only when its own row runs. Were the
    /// clips read here, one that throws would break the class's static set-up and fail every row
    /// with it. The string keys also give each test case a readable name.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Clips = new()
    {
        ["Sounds.EngineLoop"] = () => Sounds.EngineLoop,
        ["Sounds.Crash"] = () => Sounds.Crash,
        ["Sounds.Coins"] = () => Sounds.Coins,
        ["Sounds.Nitro"] = () => Sounds.Nitro,
        ["Sounds.Skid"] = () => Sounds.Skid,
        ["Sounds.CountdownBeep"] = () => Sounds.CountdownBeep,
        ["Sounds.RaceStart"] = () => Sounds.RaceStart,
        ["InterfaceSounds.Click"] = () => InterfaceSounds.Click,
        ["InterfaceSounds.DialogOpen"] = () => InterfaceSounds.DialogOpen,
        ["InterfaceSounds.DialogClose"] = () => InterfaceSounds.DialogClose,
        ["InterfaceSounds.Purchase"] = () => InterfaceSounds.Purchase,
        ["DamageSounds.Explosion"] = () => DamageSounds.Explosion,
        ["DamageSounds.FireLoop"] = () => DamageSounds.FireLoop,
        ["BikeSounds.EngineLoop"] = () => BikeSounds.EngineLoop,
        ["BikeSounds.Crash"] = () => BikeSounds.Crash,
        ["CrashSounds.Engine"] = () => CrashSounds.Engine,
        ["CrashSounds.EngineStart"] = () => CrashSounds.EngineStart,
        ["CrashSounds.Boost"] = () => CrashSounds.Boost,
        ["CrashSounds.Wind"] = () => CrashSounds.Wind,
        ["CrashSounds.MetalCrunch"] = () => CrashSounds.MetalCrunch,
        ["CrashSounds.GlassSmash"] = () => CrashSounds.GlassSmash,
        ["CrashSounds.HeavyThud"] = () => CrashSounds.HeavyThud,
        ["CrashSounds.CountingPoints"] = () => CrashSounds.CountingPoints,
        ["CrashSounds.LabelSlide"] = () => CrashSounds.LabelSlide,
        ["WheelArt.Tick"] = () => WheelArt.Tick,
        ["WheelArt.Win"] = () => WheelArt.Win,
        ["MusicLoops.RevUp"] = () => MusicLoops.RevUp,
        ["MusicLoops.SunsetCruise"] = () => MusicLoops.SunsetCruise,
        ["MusicLoops.NitroChase"] = () => MusicLoops.NitroChase,
    };

    /// <summary>
    /// A row holds the key into Clips, the clip's own name, samples a second, the number of samples
    /// and eight RMS figures from start to end. The clip's name can differ from the key, as with
    /// Sounds.Nitro and NOSCollection. Length in seconds is samples over rate: 40572 / 44100 is
    /// 0.92 s for the engine loop, and 330750 / 22050 is 15 s for Rev Up. Figures of 0.000000 at
    /// the end mark a silent tail, which is checked like the rest.
    /// </summary>
    public static TheoryData<string, string, int, int, double[]> Prints => new()
    {
        { "Sounds.EngineLoop", "Engine", 44100, 40572, new[] { 0.228739, 0.275267, 0.278370, 0.279119, 0.288338, 0.269753, 0.270437, 0.272903 } },
        { "Sounds.Crash", "Crash", 44100, 26460, new[] { 0.282837, 0.182117, 0.120747, 0.072711, 0.025921, 0.011839, 0.004769, 0.001228 } },
        { "Sounds.Coins", "Coins", 44100, 19845, new[] { 0.260822, 0.221037, 0.197805, 0.124305, 0.095841, 0.073874, 0.053971, 0.002982 } },
        { "Sounds.Nitro", "NOSCollection", 44100, 30870, new[] { 0.230193, 0.236303, 0.224956, 0.233277, 0.222796, 0.206211, 0.155044, 0.024900 } },
        { "Sounds.Skid", "Skid", 44100, 33075, new[] { 0.116664, 0.122501, 0.125569, 0.128239, 0.130825, 0.129109, 0.126128, 0.121849 } },
        { "Sounds.CountdownBeep", "Countdown", 44100, 11025, new[] { 0.343936, 0.284181, 0.214167, 0.164963, 0.125502, 0.059512, 0.000000, 0.000000 } },
        { "Sounds.RaceStart", "StartRace", 44100, 30870, new[] { 0.385708, 0.322638, 0.263560, 0.215306, 0.175938, 0.143719, 0.101344, 0.000000 } },
        { "InterfaceSounds.Click", "Button", 44100, 2646, new[] { 0.293993, 0.260558, 0.107623, 0.027851, 0.000000, 0.000000, 0.000000, 0.000000 } },
        { "InterfaceSounds.DialogOpen", "DialogOpen", 44100, 9702, new[] { 0.251372, 0.213322, 0.152767, 0.131013, 0.104558, 0.082854, 0.058432, 0.006543 } },
        { "InterfaceSounds.DialogClose", "DialogClose", 44100, 9702, new[] { 0.224546, 0.191275, 0.136958, 0.116634, 0.093766, 0.074219, 0.052195, 0.005742 } },
        { "InterfaceSounds.Purchase", "PurchaseConfirm", 44100, 30870, new[] { 0.181980, 0.210032, 0.181855, 0.143973, 0.113250, 0.082450, 0.044356, 0.023054 } },
        { "DamageSounds.Explosion", "Explosion", 44100, 114659, new[] { 0.466449, 0.448055, 0.412658, 0.210941, 0.046907, 0.029049, 0.016671, 0.004780 } },
        { "DamageSounds.FireLoop", "Fire", 44100, 66150, new[] { 0.066045, 0.036277, 0.049147, 0.089775, 0.037501, 0.048676, 0.041957, 0.078906 } },
        { "BikeSounds.EngineLoop", "Bike Engine", 44100, 41454, new[] { 0.242477, 0.277343, 0.279582, 0.280006, 0.284052, 0.283120, 0.281175, 0.276314 } },
        { "BikeSounds.Crash", "Bike Crash", 44100, 39690, new[] { 0.398334, 0.298389, 0.105565, 0.052554, 0.031853, 0.016198, 0.007464, 0.002142 } },
        { "CrashSounds.Engine", "Crash Engine", 44100, 40572, new[] { 0.261447, 0.241655, 0.264785, 0.273661, 0.273366, 0.243088, 0.265340, 0.272063 } },
        { "CrashSounds.EngineStart", "Engine Start", 44100, 66150, new[] { 0.100063, 0.108228, 0.115303, 0.254738, 0.330144, 0.314895, 0.277728, 0.110667 } },
        { "CrashSounds.Boost", "Boost", 44100, 48510, new[] { 0.172616, 0.189102, 0.189409, 0.192246, 0.195621, 0.194474, 0.186884, 0.191713 } },
        { "CrashSounds.Wind", "Wind", 44100, 83790, new[] { 0.066882, 0.074533, 0.089169, 0.118396, 0.132968, 0.118013, 0.088936, 0.073271 } },
        { "CrashSounds.MetalCrunch", "Metal Crunch", 44100, 33075, new[] { 0.288435, 0.188910, 0.114010, 0.056663, 0.024389, 0.009333, 0.003035, 0.000374 } },
        { "CrashSounds.GlassSmash", "Glass Smash", 44100, 39690, new[] { 0.271449, 0.151944, 0.068156, 0.033711, 0.017020, 0.010373, 0.000000, 0.000000 } },
        { "CrashSounds.HeavyThud", "Heavy Thud", 44100, 26460, new[] { 0.480692, 0.307952, 0.199357, 0.129023, 0.073274, 0.032712, 0.009875, 0.001031 } },
        { "CrashSounds.CountingPoints", "Counting Points", 44100, 21168, new[] { 0.125764, 0.125764, 0.125764, 0.125764, 0.125764, 0.125764, 0.125764, 0.125764 } },
        { "CrashSounds.LabelSlide", "Label Slide", 44100, 15435, new[] { 0.076905, 0.169711, 0.193574, 0.180009, 0.136995, 0.094239, 0.051432, 0.018152 } },
        { "WheelArt.Tick", "WheelTick", 44100, 2205, new[] { 0.206784, 0.166690, 0.060567, 0.014503, 0.000000, 0.000000, 0.000000, 0.000000 } },
        { "WheelArt.Win", "WheelWin", 44100, 35280, new[] { 0.204476, 0.233011, 0.220419, 0.187077, 0.124862, 0.076746, 0.060939, 0.031415 } },
        { "MusicLoops.RevUp", "Rev Up", 22050, 330750, new[] { 0.195164, 0.207506, 0.194337, 0.200747, 0.187757, 0.199741, 0.188575, 0.196634 } },
        { "MusicLoops.SunsetCruise", "Sunset Cruise", 22050, 441000, new[] { 0.205061, 0.214857, 0.217502, 0.209069, 0.204636, 0.215916, 0.220448, 0.207565 } },
        { "MusicLoops.NitroChase", "Nitro Chase", 22050, 282240, new[] { 0.179667, 0.185654, 0.179323, 0.164838, 0.180133, 0.185599, 0.179622, 0.164760 } },
    };

    /// <summary>
    /// The first eighth that is off ends its case, so later eighths of that sound go unreported
    /// until it matches.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prints))]
    public void A_sound_is_the_one_it_was_tuned_to(string sound, string name, int rate, int samples, double[] eighths)
    {
        // A key in Prints with no entry in Clips throws here and fails only that row.
        var clip = Clips[sound]();
        // Compared as one tuple, so a failure shows all three values. The length comes first
        // because the bounds of the eighths follow from it.
        Assert.Equal((name, rate, samples), (clip.Name, clip.SampleRate, clip.SampleCount));
        var s = clip.Samples;
        // The bounds below divide by a fixed 8, so a row must have exactly eight figures: a ninth
        // would read past the end of the samples, and fewer would leave the tail unmeasured.
        for (int k = 0; k < eighths.Length; k++)
        {
            // Multiplying before dividing makes each eighth begin where the last one stopped, with
            // the final one ending at the full length. For 33075 samples the bounds run 0, 4134,
            // 8268, 12403 and so on to 33075, so the eighths may differ by one sample but none is
            // lost or counted twice.
            int a = s.Length * k / 8, b = s.Length * (k + 1) / 8;
            double sum = 0;
            // The cast makes the product and the sum run in double, which keeps rounding far below
            // the tolerance even over the 55125 samples in an eighth of Sunset Cruise.
            for (int i = a; i < b; i++) sum += (double)s[i] * s[i];
            // A clip of fewer than eight samples has empty eighths; dividing by at least 1 gives
            // them 0 instead of NaN.
            double rms = Math.Sqrt(sum / Math.Max(1, b - a));
            // The table is rounded to six places, which alone can put a figure off by 0.0000005;
            // the rest of the tolerance leaves room for small differences in arithmetic. Against
            // 0.228739, a result of 0.228740 passes and 0.228742 fails. The message prints the
            // measured value to six places, ready to go into the row when a sound was retuned on
            // purpose.
            Assert.True(Math.Abs(rms - eighths[k]) < 2e-6, $"{sound}: eighth {k + 1} has RMS {rms:0.000000}, tuned as {eighths[k]:0.000000}");
        }
    }
}
