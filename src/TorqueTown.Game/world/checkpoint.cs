/*
 * Makes the checkpoint the player's car enters the current one, whose respawn point WaterTrigger
 * uses, and stores its index for CheckpointsManager to read in Awake.
 */
using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>A place the car comes back to after a mission, a fall into water or the garage.</summary>
public sealed class checkpoint : Behaviour
{
    public int index_;
    public Transform? respawnPoint;
    public Transform? visuals;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        if (CheckpointsManager.instance is { } m) m.currentCheckpoint = this;
        // CheckpointsManager uses this number as an array index, so index_ must match this
        // checkpoint's place in its list.
        PlayerPrefs.SetInt(PrefKeys.CurrentCheckpoint, index_);
        visuals?.GameObject.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerTag.Is(other)) visuals?.GameObject.SetActive(true);
    }
}
