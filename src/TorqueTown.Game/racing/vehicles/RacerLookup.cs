using TorqueTown.Engine.Physics;

namespace Kestrel;

/// <summary>Tells racers from scenery: a racer is an object whose root carries a race record.</summary>
public static class RacerLookup
{
    /// <summary>The race record of the racer this collider belongs to, or null for scenery.</summary>
    public static Statistics? RecordOf(Collider c) => c.Transform.Root.GameObject.GetComponent<Statistics>();

    public static bool IsRacer(Collider c) => RecordOf(c) is not null;
}
