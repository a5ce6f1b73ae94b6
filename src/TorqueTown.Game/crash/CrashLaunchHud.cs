using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Crash;

/// <summary>
/// Once the car is launched the throttle is no longer the player's: the gas pedal and the line that
/// says how to roll down the ramp go, leaving the flight and the smash in view.
/// </summary>
public sealed class CrashLaunchHud : Behaviour
{
    public C_GameManager? game;

    /// <summary>What only the run-up needs: the pedal, the key hint.</summary>
    public GameObject? pedal, keys;

    protected override void Update()
    {
        bool runUp = game is null || game.launchPosition == Vector3.Zero;
        Show(pedal, runUp);
        Show(keys, runUp);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }
}
