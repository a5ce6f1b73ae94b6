using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace Kestrel;

/// <summary>Tells racers from scenery: a racer is an object whose root carries a race record.</summary>
public static class RacerLookup
{
    public static bool IsRacer(Collider c) => c.Transform.Root.GameObject.GetComponent<KitVehicle>() is not null;
}
