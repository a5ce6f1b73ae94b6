using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>The goal of a time-trial mission: reaching it in time wins.</summary>
public sealed class trialTrigger : Behaviour
{
    protected override void OnTriggerStay(Collider other)
    {
        // Only a running mission can be won: a car rolling in after the clock ran out changes nothing.
        if (!PlayerTag.Is(other) || GameManager.instance is not { hasMission: true, currentLevel: { } level } || level.isCleared) return;
        level.isCleared = true;
        level.finishLevel();
    }
}
