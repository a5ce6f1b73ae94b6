using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Makes its collider a trigger, so the car passes into the water rather than landing on it.</summary>
public sealed class WaterSurface : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Collider>() is { } c) c.IsTrigger = true;
    }
}
