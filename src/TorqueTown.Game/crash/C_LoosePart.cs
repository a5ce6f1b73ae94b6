using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>
/// A loose part of a crash car (a push bar, a bonnet, a wing). While its joint holds it is the car's
/// own front, top or tail: what it hits, the car hits. Once it has broken away it is debris, and
/// leaves the car's hierarchy so it no longer moves, hides or goes with the car.
/// </summary>
public sealed class C_LoosePart : Behaviour
{
    public C_CarController? car;
    public ConfigurableJoint? joint;

    /// <summary>Still held to the car by its joint.</summary>
    public bool IsAttached => joint != null && !joint.IsBroken;

    /// <summary>Sent by the joint as it breaks.</summary>
    public void OnJointBreak(float force)
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (car == null || !IsAttached) return;
        // Parts of one car knocking together are no crash.
        if (collision.Collider.GetComponentInParent<C_LoosePart>(true) is { } other && other.car == car) return;
        car.HandleCollision(collision);
    }
}
