using System.Numerics;

namespace TorqueTown.Engine.Tweening;

public enum LoopType { Restart, PingPong, Incremental }

/// <summary>
/// An animation of one value from a start to an end over a duration, with easing, a delay, loops
/// and a completion callback, in game time or real time. Configure it fluently after creating it.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;   // eased progress 0..1 (beyond for overshooting curves)
    private float elapsed;
    private int loopsDone;
    private bool forward = true;
    private bool started;

    internal Tween(EngineObject? target, float duration, Action<float> apply, Action? onStart)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        this.apply = apply;
        OnStartCapture = onStart;
    }

    internal Action? OnStartCapture { get; }

    public EngineObject? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool RealTime { get; private set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public string? Id { get; set; }

    /// <summary>Called once the last loop ends.</summary>
    public event Action? Completed;

    /// <summary>Called at the end of each loop.</summary>
    public event Action? LoopCompleted;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    /// <summary>Number of plays; -1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }

    /// <summary>Counts real time, so the tween runs at time scale 0 (pause menus).</summary>
    public Tween SetUpdate(bool realTime) { RealTime = realTime; return this; }
    public Tween SetId(string id) { Id = id; return this; }
    public Tween OnComplete(Action action) { Completed += action; return this; }
    public Tween OnStepComplete(Action action) { LoopCompleted += action; return this; }

    public void Pause() => IsPlaying = false;
    public void Play() { if (!IsKilled) IsPlaying = true; }

    /// <summary>Stops the tween where it is; with complete, jumps to the end and calls completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete)
        {
            Apply(1f);
            IsComplete = true;
            IsKilled = true;
            Completed?.Invoke();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Advances; false once the tween is over and can be dropped.</summary>
    internal bool Advance(float scaledDt, float unscaledDt)
    {
        if (IsKilled) return false;
        if (Target is not null && Target.IsDestroyed) { IsKilled = true; return false; }
        if (!IsPlaying) return true;
        float dt = RealTime ? unscaledDt : scaledDt;
        elapsed += dt;
        if (elapsed < Delay) return true;
        if (!started)
        {
            started = true;
            OnStartCapture?.Invoke();
        }
        float t = elapsed - Delay;
        while (true)
        {
            if (Duration <= 0f || t >= Duration)
            {
                Apply(forward ? 1f : 0f);
                loopsDone++;
                LoopCompleted?.Invoke();
                if (Loops > 0 && loopsDone >= Loops)
                {
                    IsComplete = true;
                    IsKilled = true;
                    Completed?.Invoke();
                    return false;
                }
                if (LoopType == LoopType.PingPong) forward = !forward;
                else if (LoopType == LoopType.Incremental) OnIncrement?.Invoke();
                t -= Duration;
                elapsed = Delay + t;
                if (Duration <= 0f) return true;
                continue;
            }
            float p = t / Duration;
            Apply(forward ? p : 1f - p);
            return true;
        }
    }

    internal Action? OnIncrement { get; set; }

    private void Apply(float linear)
    {
        try { apply(Easing.Evaluate(Ease, linear)); }
        catch (Exception e) { Log.Exception(e, "in a tween"); IsKilled = true; }
    }
}

/// <summary>Runs every tween of the engine once a frame, after LateUpdate.</summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> snapshot = new();

    internal TweenRunner(Engine engine) => this.engine = engine;

    public int Count => tweens.Count;

    public Tween Add(Tween t)
    {
        tweens.Add(t);
        return t;
    }

    internal void Update()
    {
        if (tweens.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(tweens);
        float scaled = engine.Time.FrameDeltaTime, unscaled = engine.Time.UnscaledDeltaTime;
        foreach (var t in snapshot)
            if (!t.Advance(scaled, unscaled)) t.Kill();
        tweens.RemoveAll(t => t.IsKilled);
    }

    /// <summary>Kills every tween of a target (or with an id), optionally completing them.</summary>
    public int Kill(EngineObject? target = null, string? id = null, bool complete = false)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
        {
            if (target is not null && !ReferenceEquals(t.Target, target)) continue;
            if (id is not null && t.Id != id) continue;
            t.Kill(complete);
            n++;
        }
        tweens.RemoveAll(t => t.IsKilled);
        return n;
    }

    public bool IsTweening(EngineObject target) => tweens.Exists(t => ReferenceEquals(t.Target, target) && !t.IsKilled);
}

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
        float from = 0f;
        var tw = new Tween(target, duration, p => setter(from + (to - from) * p), () => from = getter());
        return R.Add(tw);
    }

    public static Tween To(EngineObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        Vector3 from = default, step = to;
        Tween? tw = null;
        tw = new Tween(target, duration, p => setter(from + (step - from) * p), () => { from = getter(); step = to; });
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
        var goal = MathEx.Euler(toEuler);
        return R.Add(new Tween(t, duration, p => t.Rotation = System.Numerics.Quaternion.Slerp(from, goal, p), () => from = t.Rotation));
    }

    public static Tween Delay(float seconds, Action action, bool realTime = false) =>
        R.Add(new Tween(null, seconds, _ => { }, null)).SetEase(Ease.Linear).SetUpdate(realTime).OnComplete(action);

    public static int Kill(EngineObject target, bool complete = false) => R.Kill(target, null, complete);
    public static int KillById(string id, bool complete = false) => R.Kill(null, id, complete);
    public static bool IsTweening(EngineObject target) => R.IsTweening(target);
}
