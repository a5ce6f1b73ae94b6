using TorqueTown.Engine;

namespace Kestrel;

/// <summary>A gate on the track that a racer's record flags when passed in a lap.</summary>
public sealed class Checkpoint : Behaviour
{
    public enum CheckpointType { Speedtrap = 0, TimeCheckpoint = 1 }

    public CheckpointType checkpointType;

    /// <summary>Seconds a time checkpoint would add; the open world runs no checkpoint races, so nothing reads it.</summary>
    public float timeToAdd = 10f;
}
