using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>A jump of a jump mission: collected the first time the car flies through it.</summary>
public sealed class jumpTrigger : Behaviour
{
    public bool isCollected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTag.Is(other) && !isCollected) isCollected = true;
    }
}
