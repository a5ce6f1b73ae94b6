/*
 * Checks tweens: easing curves, delays, loops, time sources, and ending early. A tween is
 * configured by chained calls right after it is created and then advances as the host runs frames,
 * writing its value through a setter callback. The tests stop at chosen moments and compare that
 * value with the curve worked out by hand.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Tweening;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// Halfway through, InQuad gives 0.5 squared, 0.25, and OutQuad mirrors it to 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Easing_ShapesTheMidpoint_AndEndsExactlyAtTheTarget(Ease ease, float midpoint)
    {
        using var host = new EngineHost();
        float value = 0f;
        bool done = false;
        Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(ease).OnComplete(() => done = true);
        host.Step(30, 1f / 60f);
        Assert.Equal(midpoint, value, 2);
        Assert.False(done);
        // One frame more than the second needs, so that summed 1/60 s frames cannot end just short
        // of it. The final value must then be exactly 1.
        host.Step(31, 1f / 60f);
        Assert.True(done);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void OvershootingEases_GoPastTheTargetBeforeSettling()
    {
        // Samples the curve at 1% intervals; one value above 1 is enough to prove the overshoot.
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutBack, i / 100f) > 1f);
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutElastic, i / 100f) > 1f);
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    [Fact]
    public void Delay_HoldsTheStart_AndTheStartValueIsReadWhenItBegins()
    {
        using var host = new EngineHost();
        var t = new GameObject("t").Transform;
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunFor(0.25f);
        t.Position = new Vector3(2, 0, 0); // moved before the tween starts: it starts from here
        // One second has now passed: 0.5 s of delay and half of the move, so X is 2 + 8 * 0.5 = 6.
        host.RunFor(0.25f + 0.5f);
        Assert.Equal(6f, t.Position.X, 0); // halfway from 2 to 10
        host.RunFor(0.6f);
        Assert.Equal(10f, t.Position.X, 4);
    }

    [Fact]
    public void Loops_RestartAndPingPong_CountEachPlay()
    {
        using var host = new EngineHost();
        float a = 0f, b = 0f;
        int aLoops = 0;
        bool bDone = false;
        // A loop count of -1 repeats without end, so this tween reports steps but is given no
        // OnComplete.
        Tweens.Value(0f, 1f, 0.5f, v => a = v).SetEase(Ease.Linear).SetLoops(-1).OnStepComplete(() => aLoops++);
        Tweens.Value(0f, 1f, 0.5f, v => b = v).SetEase(Ease.Linear).SetLoops(2, LoopType.PingPong).OnComplete(() => bDone = true);
        // Both are halfway through their second play, where restart and ping-pong happen to have
        // the same value. They part at the end of that play: the ping-pong one finishes back at 0.
        host.RunFor(0.75f);
        Assert.Equal(0.5f, a, 1);
        Assert.Equal(0.5f, b, 1); // on the way back
        host.RunFor(0.3f);
        Assert.True(bDone);
        Assert.Equal(0f, b);
        host.RunFor(1f);
        // 2.05 s have run in total, which holds four full plays of 0.5 s.
        Assert.Equal(4, aLoops);
    }

    [Fact]
    public void GameTimeTween_StopsAtTimeScaleZero_RealTimeTweenGoesOn()
    {
        using var host = new EngineHost();
        float game = 0f, real = 0f;
        Tweens.Value(0f, 1f, 1f, v => game = v).SetEase(Ease.Linear);
        Tweens.Value(0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetUpdate(realTime: true);
        Time.TimeScale = 0f;
        host.RunFor(1.1f);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void PauseKillAndDestroyedTargets()
    {
        using var host = new EngineHost();
        var go = new GameObject("ui");
        float v1 = 0f, v2 = 0f;
        bool completed = false;
        // Passing go ties the tween to that object, which matters when it is destroyed below.
        var paused = Tweens.Value(0f, 1f, 1f, v => v1 = v, go).SetEase(Ease.Linear);
        paused.Pause();
        host.RunFor(0.5f);
        Assert.Equal(0f, v1);
        paused.Play();
        host.RunFor(0.5f);
        // Paused time does not count: 1 s has passed, but the tween has played for 0.5 s.
        Assert.Equal(0.5f, v1, 1);

        Tweens.Value(0f, 1f, 1f, v => v2 = v, go).OnComplete(() => completed = true);
        EngineObject.Destroy(go);
        host.RunFor(2f);
        Assert.False(completed);
        // Destroying the object also removes the half-played first tween, and neither is treated
        // as completed.
        Assert.Equal(0, host.Engine.Tweens.Count);

        var killed = Tweens.Value(0f, 1f, 1f, v => v2 = v).OnComplete(() => completed = true);
        // With complete set, Kill writes the end value and calls OnComplete at once; no frame runs
        // before the checks.
        killed.Kill(complete: true);
        Assert.True(completed);
        Assert.Equal(1f, v2);
    }
}
