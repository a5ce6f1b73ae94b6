/*
 * Waits a brief moment after Start, then tweens this object to the target's local position over
 * two seconds; without a target it stays put.
 */
using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Money that glides to its target shortly after it appears, then goes.</summary>
public sealed class MoveCash : Behaviour
{
    public Transform? target;

    protected override void Start() => StartCoroutine(Glide());

    private IEnumerator Glide()
    {
        yield return new WaitForSeconds(0.00001f);
        if (target is null) yield break;
        // The target's position is read once, in local space, so later target movement is not
        // followed.
        Tweens.LocalMove(Transform, target.LocalPosition, 2f).OnComplete(() => Destroy(this));
    }
}
