using Jitter2.Dynamics;

namespace TorqueTown.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Pairs of bodies held by a joint that does not let them collide, with how many joints hold them.
    private readonly Dictionary<(ulong, ulong), int> jointedPairs = new();

    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    internal void Join(RigidBody a, RigidBody b)
    {
        var k = BodyPair(a, b);
        jointedPairs[k] = jointedPairs.TryGetValue(k, out int n) ? n + 1 : 1;
    }

    internal void Unjoin(RigidBody a, RigidBody b)
    {
        var k = BodyPair(a, b);
        if (!jointedPairs.TryGetValue(k, out int n)) return;
        if (n <= 1) jointedPairs.Remove(k); else jointedPairs[k] = n - 1;
    }

    internal bool IsJointed(RigidBody a, RigidBody b) => jointedPairs.ContainsKey(BodyPair(a, b));
}
