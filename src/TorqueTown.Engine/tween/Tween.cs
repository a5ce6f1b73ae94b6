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
