/*
 * Holds the engine's running tweens and advances them one step per Update, dropping the killed
 * ones afterwards. Kill ends those that match a target or id. Callbacks may add or kill tweens
 * during either loop, so both walk a copy of the list.
 */
namespace TorqueTown.Engine.Tweening;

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
        // A tween that a callback adds during this pass is not in the copy, so it first advances
        // on the next Update.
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
            // A null filter matches everything; when both are given, a tween must satisfy both.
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
