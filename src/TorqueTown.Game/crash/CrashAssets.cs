using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;

namespace TorqueTown.Crash;

/// <summary>
/// The generated effects and sounds the crash settings may name, by the names the settings file
/// uses. The sounds are made the first time they are used, not when the names are checked.
/// </summary>
public static class CrashAssets
{
    /// <summary>Particle effect templates.</summary>
    public static readonly IReadOnlyDictionary<string, Prefab> Effects = new Dictionary<string, Prefab>(StringComparer.Ordinal)
    {
        [CrashEffects.CollisionSparks.Name] = CrashEffects.CollisionSparks,
        [CrashEffects.SpeedStreaks.Name] = CrashEffects.SpeedStreaks,
        [CrashEffects.TyreSmoke.Name] = CrashEffects.TyreSmoke,
        [CrashEffects.BoostFlame.Name] = CrashEffects.BoostFlame,
    };

    /// <summary>Templates of the scene's skid mark mesh.</summary>
    public static readonly IReadOnlyDictionary<string, Prefab> SkidmarkTemplates = new Dictionary<string, Prefab>(StringComparer.Ordinal)
    {
        [CrashEffects.Skidmarks.Name] = CrashEffects.Skidmarks,
    };

    public static readonly IReadOnlyDictionary<string, Func<AudioClip>> Clips = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
    {
        ["Crash Engine"] = () => CrashSounds.Engine,
        ["Engine Start"] = () => CrashSounds.EngineStart,
        ["Boost"] = () => CrashSounds.Boost,
        ["Tyre Skid"] = () => Sounds.Skid,
        ["Wind"] = () => CrashSounds.Wind,
        ["Metal Crunch"] = () => CrashSounds.MetalCrunch,
        ["Glass Smash"] = () => CrashSounds.GlassSmash,
        ["Heavy Thud"] = () => CrashSounds.HeavyThud,
        ["Purchase"] = () => InterfaceSounds.Purchase,
        ["Counting Points"] = () => CrashSounds.CountingPoints,
        ["Label Slide"] = () => CrashSounds.LabelSlide,
    };
}
