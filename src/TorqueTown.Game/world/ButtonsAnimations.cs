/*
 * Each public start method hands Pulse a fixed index, so the order of the array decides which
 * button it drives, and Start sets the first one going.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Tweening;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Pulses one of its buttons (scale to 0.8 and back over 2 s, for ever).</summary>
public sealed class ButtonsAnimations : Behaviour
{
    public Transform[] ButtonsToanimate = [];

    protected override void Start() => StartDefaultAnimation();

    public void StartDefaultAnimation() => Pulse(0);
    public void StartSecondAnimation() => Pulse(1);
    public void StartThirdAnimation() => Pulse(2);
    public void StartFourthAnimation() => Pulse(3);
    public void StartfifthAnimation() => Pulse(4);

    private void Pulse(int index)
    {
        // An index past the end or an empty slot is skipped: with three buttons, Pulse(3) does
        // nothing.
        if (index < 0 || index >= ButtonsToanimate.Length || ButtonsToanimate[index] is not { } t) return;
        // The loop never ends by itself, so a repeated call must not stack a second one on this
        // button.
        Tweens.Kill(t);
        Tweens.Scale(t, new Vector3(0.8f), 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong).SetUpdate(true);
    }
}
