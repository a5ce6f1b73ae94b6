/*
 * Frees a pole's rigidbody when the player's car hits it, then hides the pole and stands it up
 * again. A collision or PowerAnimPunch hands the pole to PolesManager, whose coroutine later calls
 * Hide and then ResetPole. The pose to restore is the one recorded at the first OnEnable.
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

/// <summary>A roadside pole: knocked over by the car, gone two seconds later, back in place after fifteen.</summary>
public sealed class PolesDestruction : Behaviour
{
    public Rigidbody? rb;
    private Vector3 localPosition;
    private Quaternion localRotation;
    private bool recorded;

    public const float HideAfter = 2f, ResetAfter = 15f;

    protected override void OnEnable()
    {
        rb ??= GetComponent<Rigidbody>();
        // ResetPole reactivates the object, which can bring control back here; the flag keeps the
        // first pose.
        if (recorded) return;
        localPosition = Transform.LocalPosition;
        localRotation = Transform.LocalRotation;
        recorded = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (PlayerTag.Is(collision.GameObject) && rb is not null) rb.IsKinematic = false;
        // Both delays count from the hit: the coroutine waits 2 s, then 15 - 2 = 13 s more.
        PolesManager.Schedule(this, HideAfter, ResetAfter);
    }

    /// <summary>An animation event's knock: gone after 5 s, back after 15 s.</summary>
    public void PowerAnimPunch() => PolesManager.Schedule(this, 5f, ResetAfter);

    internal void Hide() => GameObject.SetActive(false);

    internal void ResetPole()
    {
        if (rb is not null)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        GameObject.SetActive(true);
    }
}
