/*
 * Steps iterator-based routines and decides in which phase each one resumes. Start runs a body to
 * its first wait; Run then asks Ready about each live routine and lets Advance carry it to the
 * next wait. A routine keeps a stack of iterators, so a yielded iterator runs to its end before
 * the one that yielded it goes on. Stopped and finished routines are only marked, and leave the
 * list at the end of Run.
 */
using System.Collections;

namespace TorqueTown.Engine;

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

    /// <summary>
    /// Leaves the routine in the list, so StopAll can call it while walking that list.
    /// </summary>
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
        // Walking a copy lets a routine start others during the pass; those first come up in the
        // next one.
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

    /// <summary>
    /// The fixed-step and end-of-frame waits resume only in their own phase; everything else, a
    /// plain null included, resumes in AfterUpdate.
    /// </summary>
    private bool Ready(Routine r, Phase phase)
    {
        switch (r.wait)
        {
            case WaitForFixedUpdate: return phase == Phase.AfterFixed;
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
        }
        if (phase != Phase.AfterUpdate) return false;
        // Waiting on another routine is exempt from the frame check below, so the waiter can go on
        // in the same frame the other ends.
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
                // The iterator underneath resumes at once, without losing a frame.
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
                    // The awaited routine is already over, so this one carries on without a wait.
                    continue;
                case WaitForSeconds s:
                    r.waitUntil = engine.Time.GameTimeExact + s.Seconds;
                    break;
                case WaitForSecondsRealtime s:
                    r.waitUntil = engine.Time.RealTimeExact + s.Seconds;
                    break;
            }
            // A null or unrecognised value is stored too, and simply waits for the next frame's
            // AfterUpdate.
            r.wait = y;
            r.resumeFrame = engine.Time.FrameCount;
            return;
        }
        // Reached once the stack is empty; clearing the flag releases any routine waiting on this
        // one.
        r.IsRunning = false;
    }

    internal enum Phase { AfterFixed, AfterUpdate, EndOfFrame }
}
