using System.Collections;

namespace TorqueTown.Engine;

/// <summary>A running timed routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double waitUntil;
    internal int resumeFrame;

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Something a routine can wait on that decides by itself when it is over.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (stalled while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the next fixed (physics) step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>Runs every routine of the engine; routines belong to a behaviour and end with it.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> routines = new();
    private readonly List<Routine> snapshot = new();

    public RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner);
        // Awake may start a routine: the object is active and the behaviour enabled, though OnEnable has yet to run.
        if (owner.IsDestroyed || !owner.Enabled || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not be started because '{owner.Name}' is inactive or disabled");
            r.IsRunning = false;
            return r;
        }
        r.stack.Push(body);
        routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.stack.Clear();
        r.wait = null;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.Owner == (object)owner) Stop(r);
    }

    /// <summary>Resumes every routine whose wait is over for the given phase.</summary>
    public void Run(Phase phase)
    {
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning) continue;
            // A routine never outlives its behaviour being switched off, whichever way that happened.
            var o = r.Owner;
            if (o.IsDestroyed || !o.Enabled || !o.GameObject.ActiveInHierarchy)
            {
                Stop(r);
                continue;
            }
            if (!Ready(r, phase)) continue;
            Advance(r);
        }
        routines.RemoveAll(r => !r.IsRunning);
    }

    private bool Ready(Routine r, Phase phase)
    {
        switch (r.wait)
        {
            case WaitForFixedUpdate: return phase == Phase.AfterFixed;
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
        }
        if (phase != Phase.AfterUpdate) return false;
        var t = engine.Time;
        // Whatever a routine waits on, it resumes at the earliest in the next frame.
        if (t.FrameCount <= r.resumeFrame && r.wait is not Routine) return false;
        return r.wait switch
        {
            null => true,
            WaitForSeconds => t.GameTimeExact >= r.waitUntil,
            WaitForSecondsRealtime => t.RealTimeExact >= r.waitUntil,
            CustomYieldInstruction c => !c.KeepWaiting,
            Routine other => !other.IsRunning,
            _ => true,
        };
    }

    private void Advance(Routine r)
    {
        r.wait = null;
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in a routine of {r.Owner.Name}");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case Routine other when !other.IsRunning:
                    continue;
                case WaitForSeconds s:
                    r.waitUntil = engine.Time.GameTimeExact + s.Seconds;
                    break;
                case WaitForSecondsRealtime s:
                    r.waitUntil = engine.Time.RealTimeExact + s.Seconds;
                    break;
            }
            r.wait = y;
            r.resumeFrame = engine.Time.FrameCount;
            return;
        }
        r.IsRunning = false;
    }

    internal enum Phase { AfterFixed, AfterUpdate, EndOfFrame }
}

/// <summary>Delayed calls of a behaviour's method by name, in game time.</summary>
internal sealed class InvokeRunner
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly Engine engine;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> snapshot = new();

    public InvokeRunner(Engine engine) => this.engine = engine;

    public void Add(Behaviour target, string method, float delay, float rate)
    {
        if (Messages.FindMethod(target.GetType(), method, 0) is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        entries.Add(new Entry { Target = target, Method = method, Due = engine.Time.GameTimeExact + Math.Max(0f, delay), Rate = rate });
    }

    public void Cancel(Behaviour target, string? method)
    {
        foreach (var e in entries)
            if (e.Target == (object)target && (method is null || e.Method == method)) e.Cancelled = true;
        entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsInvoking(Behaviour target, string? method) =>
        entries.Exists(e => !e.Cancelled && e.Target == (object)target && (method is null || e.Method == method));

    public void Run()
    {
        double now = engine.Time.GameTimeExact;
        snapshot.Clear();
        snapshot.AddRange(entries);
        foreach (var e in snapshot)
        {
            if (e.Cancelled) continue;
            if (e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (now < e.Due) continue;
            // Delayed calls wait for their object to be active again rather than firing into a hidden object.
            if (!e.Target.GameObject.ActiveInHierarchy) continue;
            if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
            Messages.Invoke(e.Target, e.Method, null);
        }
        entries.RemoveAll(e => e.Cancelled);
    }
}
