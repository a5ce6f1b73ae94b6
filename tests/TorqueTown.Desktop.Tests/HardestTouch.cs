using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Desktop.Tests;

/// <summary>The hardest closing speed (along the contact's normal) at which this body has met one given body.</summary>
public sealed class HardestTouch : Behaviour
{
    public Rigidbody? Other;
    public float Hardest;

    protected override void OnCollisionEnter(Collision collision) => Measure(collision);

    protected override void OnCollisionStay(Collision collision) => Measure(collision);

    private void Measure(Collision collision)
    {
        if (Other is null || collision.Rigidbody != Other) return;
        for (int i = 0; i < collision.ContactCount; i++)
            Hardest = MathF.Max(Hardest, MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Contacts[i].Normal)));
    }
}
