using TorqueTown.Engine;
using TorqueTown.Engine.Audio;

namespace TorqueTown.Crash;

/// <summary>
/// The crash mode's global settings: frame rate, the shared effect and sound templates every crash
/// car is set up with, and the tag and layer names. Loaded by name from
/// "ScriptableObjects/C_Settings" (content/Resources), checked at start-up; one instance per running
/// game, made on first use.
/// </summary>
public sealed class C_Settings
{
    public const string ResourceName = "ScriptableObjects/C_Settings";

    /// <summary>Set whenever the crash input manager is created (the on-screen pedal is in use).</summary>
    public bool isMobileController;
    public int targetFrameRate = 60;
    public Prefab? SkidmarksManager;
    public Prefab? collisionParticles, speedingParticles, wheelParticles, boostParticles;
    public AudioClip? engineClip, engineStartClip, boostClip, wheelSkidClip, windClip;
    public List<AudioClip> crashClip = new();
    public AudioClip? purchaseClip, countingPointsAudioClip, labelSlideAudioClip;
    public string playerTag = "Player";
    public string playerLayer = "PlayerVehicle";
    public string obstacleLayer = "Obstacle";
    public string wheelColliderLayer = "WheelCollider";

    /// <summary>The settings of the running game; null when the resource is missing.</summary>
    public static C_Settings? Instance => Resources.Load<C_Settings>(ResourceName);
}
