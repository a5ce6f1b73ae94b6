using System.Reflection;

namespace TorqueTown.Engine;

/// <summary>
/// Which of the engine's calls a behaviour type overrides, worked out once per type: a town holds
/// well over a thousand behaviours, most of which never use a frame call, and the frame loop and
/// the physics messages skip those that would only run the empty base method.
/// </summary>
internal sealed class BehaviourTraits
{
    /// <summary>The physics messages in the order of their bits.</summary>
    internal static readonly string[] PhysicsMessages =
        { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    public bool FixedUpdate { get; }
    public bool Update { get; }
    public bool LateUpdate { get; }

    /// <summary>One bit per entry of PhysicsMessages that the type overrides.</summary>
    public int Messages { get; }

    private BehaviourTraits(Type type)
    {
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate), Type.EmptyTypes);
        Update = Overrides(type, nameof(Behaviour.Update), Type.EmptyTypes);
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes);
        for (int i = 0; i < PhysicsMessages.Length; i++)
        {
            var param = i < 3 ? typeof(Physics.Collider) : typeof(Physics.Collision);
            if (Overrides(type, PhysicsMessages[i], [param])) Messages |= 1 << i;
        }
    }

    /// <summary>Whether the most derived method of that name and signature is declared below Behaviour.</summary>
    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>The traits of each behaviour type an engine has met.</summary>
    internal sealed class Cache
    {
        private readonly Dictionary<Type, BehaviourTraits> byType = new();

        public BehaviourTraits Of(Type type)
        {
            if (!byType.TryGetValue(type, out var traits))
            {
                traits = new BehaviourTraits(type);
                byType.Add(type, traits);
            }
            return traits;
        }
    }
}
