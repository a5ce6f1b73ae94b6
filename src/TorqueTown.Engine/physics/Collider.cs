namespace TorqueTown.Engine.Physics;

/// <summary>A shape that takes part in contacts and trigger overlaps.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
