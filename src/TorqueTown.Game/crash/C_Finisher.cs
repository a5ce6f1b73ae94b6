using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>The finish trigger at the far end of a layout: any crash car that reaches it, crashed or not, completes the level.</summary>
public sealed class C_Finisher : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.GetComponentInParent<C_CarController>(true);
        Log.Info("player!" + (car is null ? "" : car.ToString()));
        if (car is null) return;
        if (C_GameManager.Instance is { } game) game.gameCompleted = true;
    }
}
