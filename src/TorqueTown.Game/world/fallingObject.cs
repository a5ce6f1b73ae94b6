/*
 * Keeps a roadside object without a rigidbody until the player's car hits it, then adds one and
 * pushes it with the car's speed. Awake records the world pose, and ResetObject, run on enabling
 * and 15 s after the last hit, removes the body and restores that pose.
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

/// <summary>Something along the road the car can send flying; it is put back 15 s later.</summary>
public sealed class fallingObject : Behaviour
{
    public Rigidbody? rb;
    public Vector3 defaultPosition;
    public Quaternion defaultRotation = Quaternion.Identity;

    public const float ResetAfter = 15f;

    protected override void Awake()
    {
        defaultPosition = Transform.Position;
        defaultRotation = Transform.Rotation;
    }

    protected override void OnEnable() => ResetObject();

    private void ResetObject()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) DestroyImmediate(body);
        rb = null;
        Transform.SetPositionAndRotation(defaultPosition, defaultRotation);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!PlayerTag.Is(collision.Collider)) return;
        rb ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        var parent = collision.Collider.Transform.Parent ?? collision.Collider.Transform;
        // The car's body sits three levels above the collider that touched us.
        var vehicle = collision.Collider.Transform.Parent?.Parent?.Parent;
        // If no body sits three levels up, the nearest one at or above the collider gives the
        // speed, else 0. As an impulse, 20 moves a mass of 2 at 10.
        float speed = vehicle?.GameObject.GetComponent<Rigidbody>()?.Velocity.Length()
                      ?? collision.Collider.GameObject.GetComponentInParent<Rigidbody>()?.Velocity.Length() ?? 0f;
        rb.AddForce(parent.Forward * speed, ForceMode.Impulse);
        // A new hit restarts the wait: hits at 0 s and 10 s mean a reset at 25 s.
        CancelInvoke(nameof(ResetObject));
        Invoke(nameof(ResetObject), ResetAfter);
    }
}
