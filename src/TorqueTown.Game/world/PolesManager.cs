using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>
/// Runs the hide and reset timers of poles. A pole hides itself, and a hidden object runs no timers
/// of its own, so the waits live on an object that stays active.
/// </summary>
public sealed class PolesManager : Behaviour
{
    private static PolesManager? instance;

    internal static void Schedule(PolesDestruction pole, float hideAfter, float resetAfter)
    {
        if (instance is null || instance == null)
        {
            var go = new GameObject("Pole timers");
            instance = go.AddComponent<PolesManager>();
        }
        instance.StartCoroutine(instance.Run(pole, hideAfter, resetAfter));
    }

    private IEnumerator Run(PolesDestruction pole, float hideAfter, float resetAfter)
    {
        yield return new WaitForSeconds(hideAfter);
        if (pole != null) pole.Hide();
        yield return new WaitForSeconds(resetAfter - hideAfter);
        if (pole != null) pole.ResetPole();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
