/*
 * Builds tweens from closures and registers them with the current engine's runner. Each closure
 * turns eased progress into a value and hands it to a setter; the To and Rotate forms also capture
 * their starting value in a start callback. Nothing moves until the runner's next Update, so
 * callers can still configure the returned tween.
 */
using System.Numerics;

namespace TorqueTown.Engine.Tweening;

/// <summary>Creates tweens. Starting values are read when the tween starts (after its delay).</summary>
public static class Tweens
{
    private static TweenRunner R => Engine.Current.Tweens;

    /// <summary>Tweens any float through a setter.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, EngineObject? target = null) =>
        R.Add(new Tween(target, duration, p => setter(from + (to - from) * p), null));

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, EngineObject? target = null) =>
        R.Add(new Tween(target, duration, p => setter(from + (to - from) * p), null));

    public static Tween Value(Vector4 from, Vector4 to, float duration, Action<Vector4> setter, EngineObject? target = null) =>
        R.Add(new Tween(target, duration, p => setter(from + (to - from) * p), null));

    /// <summary>Tweens from the current value (read when it starts) to a target value.</summary>
    public static Tween To(EngineObject? target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        // Both lambdas share this variable: the start callback fills it once, after the delay and
        // before the first setter call. With a getter returning 2 and a target of 10, progress 0.5
        // sets 6.
        float from = 0f;
        var tw = new Tween(target, duration, p => setter(from + (to - from) * p), () => from = getter());
        return R.Add(tw);
    }

    public static Tween To(EngineObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        Vector3 from = default, step = to;
        Tween? tw = null;
        tw = new Tween(target, duration, p => setter(from + (step - from) * p), () => { from = getter(); step = to; });
        // Runs between Incremental loops and shifts the range by its own length: a component going
        // 1 to 3 next goes 3 to 5, then 5 to 7.
        tw.OnIncrement = () => { var d = step - from; from = step; step += d; };
        return R.Add(tw);
    }

    public static Tween To(EngineObject? target, Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration)
    {
        Vector4 from = default;
        return R.Add(new Tween(target, duration, p => setter(from + (to - from) * p), () => from = getter()));
    }

    public static Tween Scale(Transform t, Vector3 to, float duration) => To(t, () => t.LocalScale, v => t.LocalScale = v, to, duration);
    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    public static Tween Move(Transform t, Vector3 to, float duration) => To(t, () => t.Position, v => t.Position = v, to, duration);
    public static Tween LocalMove(Transform t, Vector3 to, float duration) => To(t, () => t.LocalPosition, v => t.LocalPosition = v, to, duration);

    public static Tween Rotate(Transform t, Vector3 toEuler, float duration)
    {
        System.Numerics.Quaternion from = default;
        // The goal is fixed at the call, while the start is read later. Slerp takes the shorter
        // arc, so a 270 degree turn about one axis arrives by going 90 degrees the other way.
        var goal = MathEx.Euler(toEuler);
        return R.Add(new Tween(t, duration, p => t.Rotation = System.Numerics.Quaternion.Slerp(from, goal, p), () => from = t.Rotation));
    }

    /// <summary>
    /// The wait is the tween's duration, with a setter that does nothing, and the action runs on
    /// completion. It has no target, so destroying an object does not cancel it; kill the returned
    /// tween or give it an id.
    /// </summary>
    public static Tween Delay(float seconds, Action action, bool realTime = false) =>
        R.Add(new Tween(null, seconds, _ => { }, null)).SetEase(Ease.Linear).SetUpdate(realTime).OnComplete(action);

    /// <summary>
    /// Targets match by reference: tweens from Move, Scale or Rotate are found by their Transform,
    /// not by its GameObject.
    /// </summary>
    public static int Kill(EngineObject target, bool complete = false) => R.Kill(target, null, complete);
    public static int KillById(string id, bool complete = false) => R.Kill(null, id, complete);
    public static bool IsTweening(EngineObject target) => R.IsTweening(target);
}
