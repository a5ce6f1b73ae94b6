using TorqueTown.Engine;

namespace Kestrel;

/// <summary>A stretch (a trigger volume) where opponents hold their speed down, ahead of a tight bend.</summary>
public sealed class Brakezone : Behaviour
{
    public float targetSpeed = 50f;
}
