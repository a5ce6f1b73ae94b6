using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Holds the checkpoints; the last one reached is remembered across runs of the game.</summary>
public sealed class CheckpointsManager : Behaviour
{
    public static CheckpointsManager? instance;

    public checkpoint[] checkpoints = [];
    public checkpoint? currentCheckpoint;

    protected override void Awake()
    {
        if (instance is null || instance == null) instance = this;
        // A stored index beyond the list (a world with fewer checkpoints) falls back to the first.
        if (checkpoints.Length > 0) currentCheckpoint = checkpoints[StoredValues.GetIndex(PrefKeys.CurrentCheckpoint, checkpoints.Length)];
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
