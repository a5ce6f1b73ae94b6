using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>
/// A scoring obstacle, the root of its hierarchy: the car collects its points the first time it
/// touches any of its colliders. It may start asleep, still until something hits it, and puts its
/// whole hierarchy on the crash settings' obstacle layer before its first frame.
/// </summary>
public sealed class C_Obstable : Behaviour
{
    public string obstacleName = "Obstacle";
    public int points = 10;
    public bool isCrashed;
    public bool isSleeping;

    protected override void Awake()
    {
        if (isSleeping) GetComponentInChildren<Rigidbody>(true)?.Sleep();
    }

    protected override void Start() => C_TagsAndLayers.AssignObstacle(GameObject, C_Settings.Instance);
}
