using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>
/// One piece of a breakable prop (a billboard): it hangs still, kinematic and asleep, until the car
/// or the ground knocks it, then falls and tumbles. Pieces knocking each other leave each other be,
/// so a car punches its own hole through a board instead of bringing it all down.
/// </summary>
public sealed class C_Fragments : Behaviour
{
    /// <summary>Contacts slower than this (m/s) are resting, not knocks.</summary>
    public const float KnockSpeed = 0.05f;

    public const string FragmentLayer = "Fragment";

    public Rigidbody? rigid;
    public bool broken;

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        rigid?.Sleep();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (rigid is null || collision.RelativeVelocity.Length() < KnockSpeed) return;
        if (collision.GameObject.Layer == LayerMask.NameToLayer(FragmentLayer)) return;
        if (!rigid.IsKinematic) return;
        rigid.IsKinematic = false;
        rigid.WakeUp();
    }
}
