using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Shows its winning objects two seconds after the car crosses it.</summary>
public sealed class finishTrigger : Behaviour
{
    public GameObject? winningObjects;

    protected override void OnEnable() => winningObjects?.SetActive(false);

    // Hidden before the delay ran out: the prize belongs to that crossing, not to the next time it shows.
    protected override void OnDisable() => CancelInvoke(nameof(ShowWinning));

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTag.Is(other)) Invoke(nameof(ShowWinning), 2f);
    }

    private void ShowWinning() => winningObjects?.SetActive(true);
}
