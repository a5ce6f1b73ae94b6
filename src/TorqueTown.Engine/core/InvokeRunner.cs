/*
 * Keeps a list of pending calls and, on each Run, makes those whose game time has come. Add checks
 * that the method exists and stores an entry; Run calls it through Messages and drops or
 * reschedules it. Removal goes through the Cancelled flag, because Run walks a copy of the list
 * and a called method may cancel entries that are still ahead in that copy.
 */
namespace TorqueTown.Engine;

/// <summary>Delayed calls of a behaviour's method by name, in game time.</summary>
internal sealed class InvokeRunner
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less means the call is made once.
        /// </summary>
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
            // Done before the call, so the method may cancel itself or invoke itself anew. Due
            // moves by Rate, not from now: due 1.0 with rate 0.5, run at 1.7, becomes 1.5, so the
            // next Run fires again.
            if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
            Messages.Invoke(e.Target, e.Method, null);
        }
        entries.RemoveAll(e => e.Cancelled);
    }
}
