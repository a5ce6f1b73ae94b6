using TorqueTown.Engine;
using TorqueTown.Platform;

namespace TorqueTown.Crash;

/// <summary>
/// The crash settings as content/Resources/ScriptableObjects/C_Settings.json spells them: the
/// effects, skid marks and sounds by name, the frame rate, and the tag and layer names. Checked at
/// start-up; <see cref="ToSettings"/> makes the settings the game uses from it.
/// </summary>
public sealed class CrashSettingsFile
{
    public const string File = "Resources/ScriptableObjects/C_Settings.json";

    public bool IsMobileController { get; init; }
    public int TargetFrameRate { get; init; } = 60;
    public string? SkidmarksManager { get; init; }
    public string? CollisionParticles { get; init; }
    public string? SpeedingParticles { get; init; }
    public string? WheelParticles { get; init; }
    public string? BoostParticles { get; init; }
    public string? EngineClip { get; init; }
    public string? EngineStartClip { get; init; }
    public string? BoostClip { get; init; }
    public string? WheelSkidClip { get; init; }
    public string? WindClip { get; init; }
    public List<string>? CrashClip { get; init; }
    public string? PurchaseClip { get; init; }
    public string? CountingPointsAudioClip { get; init; }
    public string? LabelSlideAudioClip { get; init; }
    public string? PlayerTag { get; init; }
    public string? PlayerLayer { get; init; }
    public string? ObstacleLayer { get; init; }
    public string? WheelColliderLayer { get; init; }

    public const int MaxCrashClips = 16;

    /// <summary>Refuses settings the crash mode cannot run with, naming the entry: an effect, template or sound the game does not have, a frame rate out of range, or a tag or layer the game does not know.</summary>
    public void Validate(LayerTable layers)
    {
        var c = new ContentCheck(File);
        c.Range("targetFrameRate", TargetFrameRate, 15, 500);
        c.OneOf("SkidmarksManager", SkidmarksManager, [.. CrashAssets.SkidmarkTemplates.Keys]);
        string[] effects = [.. CrashAssets.Effects.Keys];
        c.OneOf("collisionParticles", CollisionParticles, effects);
        c.OneOf("speedingParticles", SpeedingParticles, effects);
        c.OneOf("wheelParticles", WheelParticles, effects);
        c.OneOf("boostParticles", BoostParticles, effects);
        string[] clips = [.. CrashAssets.Clips.Keys];
        c.OneOf("engineClip", EngineClip, clips);
        c.OneOf("engineStartClip", EngineStartClip, clips);
        c.OneOf("boostClip", BoostClip, clips);
        c.OneOf("wheelSkidClip", WheelSkidClip, clips);
        c.OneOf("windClip", WindClip, clips);
        c.Count("crashClip", CrashClip, 1, MaxCrashClips, "sounds");
        for (int i = 0; i < CrashClip!.Count; i++) c.OneOf($"crashClip[{i}]", CrashClip[i], clips);
        c.OneOf("purchaseClip", PurchaseClip, clips);
        c.OneOf("countingPointsAudioClip", CountingPointsAudioClip, clips);
        c.OneOf("labelSlideAudioClip", LabelSlideAudioClip, clips);
        c.Text("playerTag", PlayerTag, 1, 64);
        Layer(c, layers, "playerLayer", PlayerLayer);
        Layer(c, layers, "obstacleLayer", ObstacleLayer);
        Layer(c, layers, "wheelColliderLayer", WheelColliderLayer);
    }

    private static void Layer(ContentCheck c, LayerTable layers, string entry, string? name)
    {
        c.Text(entry, name, 1, 64);
        if (layers.NameToLayer(name!) < 0) throw c.Fail(entry, $"{ContentCheck.Quote(name!)} is not a layer the game has");
    }

    /// <summary>The settings the game uses, with the named effects and sounds (made now if they were not yet).</summary>
    public C_Settings ToSettings()
    {
        var s = new C_Settings
        {
            isMobileController = IsMobileController,
            targetFrameRate = TargetFrameRate,
            SkidmarksManager = CrashAssets.SkidmarkTemplates[SkidmarksManager!],
            collisionParticles = CrashAssets.Effects[CollisionParticles!],
            speedingParticles = CrashAssets.Effects[SpeedingParticles!],
            wheelParticles = CrashAssets.Effects[WheelParticles!],
            boostParticles = CrashAssets.Effects[BoostParticles!],
            engineClip = CrashAssets.Clips[EngineClip!](),
            engineStartClip = CrashAssets.Clips[EngineStartClip!](),
            boostClip = CrashAssets.Clips[BoostClip!](),
            wheelSkidClip = CrashAssets.Clips[WheelSkidClip!](),
            windClip = CrashAssets.Clips[WindClip!](),
            purchaseClip = CrashAssets.Clips[PurchaseClip!](),
            countingPointsAudioClip = CrashAssets.Clips[CountingPointsAudioClip!](),
            labelSlideAudioClip = CrashAssets.Clips[LabelSlideAudioClip!](),
            crashClip = CrashClip!.Select(name => CrashAssets.Clips[name]()).ToArray(),
            playerTag = PlayerTag!,
            playerLayer = PlayerLayer!,
            obstacleLayer = ObstacleLayer!,
            wheelColliderLayer = WheelColliderLayer!,
        };
        return s;
    }
}
