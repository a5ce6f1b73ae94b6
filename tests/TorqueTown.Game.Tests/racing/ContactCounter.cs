using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>Counts the touches of this object's body that a filter picks out.</summary>
public sealed class ContactCounter : Behaviour
{
    public int Touches;
    public Func<Collision, bool> Counts = _ => true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Counts(collision)) Touches++;
    }
}
