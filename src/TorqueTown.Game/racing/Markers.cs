using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>Marks the object whose children are a race's checkpoints.</summary>
public sealed class CheckpointContainer : Behaviour { }

/// <summary>Marks the object whose children are a race's grid slots, slot 1 first.</summary>
public sealed class SpawnpointContainer : Behaviour
{
    public List<Transform> spawnpoints = new();

    /// <summary>The colour the grid is drawn in when the race is laid out.</summary>
    public Color color = new(1f, 0f, 0f, 0.5f);
}
