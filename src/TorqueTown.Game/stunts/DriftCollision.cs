using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Stunts;

/// <summary>On the drifting car: touching a wall (a collider tagged cornerTag) throws the running drift score away.</summary>
public sealed class DriftCollision : Behaviour
{
    public const string DefaultCornerTag = "Wall";

    public DriftManager? manager;
    public string cornerTag = DefaultCornerTag;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (manager is null || manager == null) return;
        if (collision.Collider.CompareTag(cornerTag)) manager.ResetScore();
    }
}
