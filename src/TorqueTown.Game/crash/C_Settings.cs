using TorqueTown.Engine;
using TorqueTown.Engine.Audio;

namespace TorqueTown.Crash;

/// <summary>
/// The crash mode's global settings: frame rate, the shared effect and sound templates every crash
/// car is set up with, and the tag and layer names. Loaded by name from
/// "ScriptableObjects/C_Settings" (content/Resources), checked at start-up; one instance per running
/// game, made on first use, and not changed after (but for <see cref="isMobileController"/>).
/// </summary>
public sealed record C_Settings
{
    public const string ResourceName = "ScriptableObjects/C_Settings";

    /// <summary>Set whenever the crash input manager is created (the on-screen pedal is in use); the one value that changes after loading.</summary>
    public bool isMobileController;
    public int targetFrameRate { get; init; } = 60;
    public Prefab? SkidmarksManager { get; init; }
    public Prefab? collisionParticles { get; init; }
    public Prefab? speedingParticles { get; init; }
    public Prefab? wheelParticles { get; init; }
    public Prefab? boostParticles { get; init; }
    public AudioClip? engineClip { get; init; }
    public AudioClip? engineStartClip { get; init; }
    public AudioClip? boostClip { get; init; }
    public AudioClip? wheelSkidClip { get; init; }
    public AudioClip? windClip { get; init; }
    public IReadOnlyList<AudioClip> crashClip { get; init; } = [];
    public AudioClip? purchaseClip { get; init; }
    public AudioClip? countingPointsAudioClip { get; init; }
    public AudioClip? labelSlideAudioClip { get; init; }
    public string playerTag { get; init; } = "Player";
    public string playerLayer { get; init; } = "PlayerVehicle";
    public string obstacleLayer { get; init; } = "Obstacle";
    public string wheelColliderLayer { get; init; } = "WheelCollider";

    /// <summary>The settings of the running game; null when the resource is missing.</summary>
    public static C_Settings? Instance => Resources.Load<C_Settings>(ResourceName);
}
