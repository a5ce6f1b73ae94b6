using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>
/// One piece of a breakable prop (a billboard): it hangs still, kinematic and asleep, until the car
/// or the ground knocks it, then falls and tumbles. Pieces knocking each other leave each other be,
/// so a car punches its own hole through a board instead of bringing it all down, and carries
/// the pieces it hits along instead of stopping at them.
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
        // The step that brought the knock met the piece as immovable and stopped the knocker dead;
        // a free piece would have been carried along: both go on as after a plain hit of the two.
        if (collision.Rigidbody is { IsKinematic: false } other)
        {
            float m = rigid.Mass, total = other.Mass + m;
            var along = collision.RelativeVelocity * (other.Mass / total);
            other.Velocity = along;
            rigid.Velocity = along;
        }
    }
}
