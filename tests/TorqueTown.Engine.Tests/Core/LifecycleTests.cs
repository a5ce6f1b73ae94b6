/*
 * Drives behaviours through an EngineHost frame by frame and compares the calls they receive with
 * an expected journal. Recorder takes its static Sink as its journal when constructed, so a test
 * that expects Awake or OnEnable must set Sink before AddComponent. Tests then step the host,
 * often clearing the journal first so that only the calls of the next frames are compared. The
 * rest covers delayed destruction, exceptions, messages sent by method name, and searches for
 * objects.
 */
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void ObjectBuiltActive_AwakesAtOnce_StartsBeforeFirstUpdate_ThenRunsFramePhasesInOrder()
    {
        using var host = new EngineHost();
        var journal = Recorder.Sink = new List<string>();
        var go = new GameObject("car");
        var r = go.AddComponent<Recorder>();
        // Recorder leaves fixed steps out of the journal unless asked, so without this line the
        // expected FixedUpdate entry would be missing.
        r.RecordFixed = true;
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);

        journal.Clear();
        host.Step(1, 0.02f); // exactly one fixed step
        Assert.Equal(["r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], journal);
    }

    /// <summary>
    /// Logs its object's name when enabled, then switches up to two other objects. Both references
    /// are null by default, so a probe without them only logs.
    /// </summary>
    private sealed class SwitchesOthers : Behaviour
    {
        public GameObject? On, Off;
        public List<string> Log = new();

        protected internal override void OnEnable()
        {
            Log.Add(Name);
            // Switching objects from inside a switch-on: the outer switch must still reach every child.
            On?.SetActive(true);
            Off?.SetActive(false);
        }
    }

    [Fact]
    public void SwitchingObjectsFromOnEnable_LeavesTheOuterSwitchComplete()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var root = new GameObject("root");
        // Keeping root off holds back the children's OnEnable until SetActive below, by which time
        // their logs and the first child's On and Off are set.
        root.SetActive(false);
        var other = new GameObject("other");
        other.SetActive(false);
        var otherChild = new GameObject("other child");
        otherChild.Transform.SetParent(other.Transform, false);
        otherChild.AddComponent<SwitchesOthers>().Log = log;
        var gone = new GameObject("gone");
        var goneChild = new GameObject("gone child");
        goneChild.Transform.SetParent(gone.Transform, false);
        var goneProbe = goneChild.AddComponent<SwitchesOthers>();
        goneProbe.Log = log;
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("child " + i);
            child.Transform.SetParent(root.Transform, false);
            var s = child.AddComponent<SwitchesOthers>();
            s.Log = log;
            if (i == 0) { s.On = other; s.Off = gone; }
        }
        log.Clear();

        root.SetActive(true);
        // Child 0 logs itself and switches on "other", whose child logs inside that nested call.
        // Only then does the outer switch go on to children 1 and 2, so an outer walk cut short by
        // the nested one would lose those last names.
        Assert.Equal(["child 0", "other child", "child 1", "child 2"], log);
        Assert.True(otherChild.ActiveInHierarchy);
        // Only the parent "gone" was switched off; the child and its probe become inactive through
        // the hierarchy.
        Assert.False(goneChild.ActiveInHierarchy);
        Assert.False(goneProbe.IsActiveAndEnabled);
    }

    [Fact]
    public void ObjectBuiltInactive_WaitsForActivationBeforeAwake()
    {
        using var host = new EngineHost();
        var journal = Recorder.Sink = new List<string>();
        var go = new GameObject("hidden");
        // Must come before AddComponent: on an active object Awake and OnEnable would run during
        // that call.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        host.Step(3);
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
        host.Step(1, 0.01f); // no fixed step in a 0.01 s frame
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void ChildOfInactiveParent_IsInactiveInHierarchy_AndWakesWithParent()
    {
        using var host = new EngineHost();
        var journal = Recorder.Sink = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        // The child's own switch stays on while its parent is off. That is why switching on the
        // parent alone is enough to wake it.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
        parent.SetActive(false);
        Assert.Equal("r.OnDisable", journal[^1]);
    }

    [Fact]
    public void DisablingComponent_StopsItsCalls_AndEnablingAgainDoesNotRepeatAwakeOrStart()
    {
        using var host = new EngineHost();
        var journal = Recorder.Sink = new List<string>();
        var r = new GameObject("x").AddComponent<Recorder>();
        r.Journal = journal;
        host.Step(1, 0.01f);
        r.Enabled = false;
        // OnDisable is written as soon as Enabled turns false, so clearing after that leaves the
        // journal empty unless the disabled component is still called.
        journal.Clear();
        host.Step(2, 0.01f);
        Assert.Empty(journal);

        r.Enabled = true;
        host.Step(1, 0.01f);
        // OnEnable comes back with each switch-on, while Awake and Start belong to the component's
        // first time only and must be absent here.
        Assert.Equal(["r.OnEnable", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void ComponentDisabledBeforeItsFirstFrame_StartsOnlyWhenEnabled()
    {
        using var host = new EngineHost();
        var journal = Recorder.Sink = new List<string>();
        var r = new GameObject("x").AddComponent<Recorder>();
        r.Journal = journal;
        r.Enabled = false;
        host.Step(2, 0.01f);
        Assert.DoesNotContain("r.Start", journal);
        r.Enabled = true;
        host.Step(1, 0.01f);
        // Awake, OnEnable and OnDisable all happen before any frame. The two disabled frames add
        // nothing, and Start waits for the first frame after the second OnEnable.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], journal);
        Assert.Single(journal, j => j == "r.Start");
    }

    [Fact]
    public void DestroyDuringUpdate_TakesEffectAtEndOfFrame_WithDisableThenDestroy()
    {
        using var host = new EngineHost();
        var journal = Recorder.Sink = new List<string>();
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        a.Label = "a";
        b.Label = "b";
        host.Step(1, 0.01f);
        journal.Clear();

        // Destroys the object from inside its own Update, the moment at which an immediate removal
        // would cost it the LateUpdate expected below.
        a.OnUpdate = self => EngineObject.Destroy(self.GameObject);
        host.Step(1, 0.01f);
        // The object still finishes its frame, then goes.
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
        Assert.True(a.GameObject == null);
        Assert.Null(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("b"));

        journal.Clear();
        host.Step(1, 0.01f);
        Assert.Equal(["b.Update", "b.LateUpdate"], journal);
    }

    [Fact]
    public void DestroyWithDelay_WaitsGameTime()
    {
        using var host = new EngineHost();
        var go = new GameObject("bomb");
        EngineObject.Destroy(go, 1f);
        // Stops at 0.5 s of the 1 s delay. Measuring starts only after this, so one-off
        // allocations of the first frames stay out of the count.
        host.RunFor(0.5f);
        // The frames while it waits allocate nothing (a skid mark waits like this for its end).
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Brings the time to about 0.9 s, still short of the delay; the 0.2 s below takes it to
        // about 1.1 s and past it. The margins keep the result clear of frame rounding.
        host.RunFor(0.4f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(go.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void DestroyingParent_DestroysChildren_AndDestroyingAComponentLeavesTheObject()
    {
        using var host = new EngineHost();
        var journal = Recorder.Sink = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var rc = child.AddComponent<Recorder>();
        rc.Journal = journal;
        var rp = parent.AddComponent<Recorder>();
        rp.Journal = journal;
        // The child's recorder keeps the default label "r", so the two OnDestroy entries in the
        // shared journal can be told apart.
        rp.Label = "p";

        EngineObject.Destroy(rp);
        host.Step(1, 0.01f);
        Assert.False(parent.IsDestroyed);
        Assert.Null(parent.GetComponent<Recorder>());
        Assert.Contains("p.OnDestroy", journal);

        // Only the parent is named; the child must go with it and still receive its OnDestroy.
        EngineObject.Destroy(parent);
        host.Step(1, 0.01f);
        Assert.True(child.IsDestroyed);
        Assert.Contains("r.OnDestroy", journal);
    }

    [Fact]
    public void ExceptionInOneBehaviour_IsLogged_AndOthersKeepRunning()
    {
        using var host = new EngineHost();
        var journal = Recorder.Sink = new List<string>();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.Label = "bad";
        // Throws on every Update. This object is made before the good one, so its failure comes
        // first in the frame and would stop the good one if it escaped the pass.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Recorder>();
        good.Journal = journal;
        host.Step(2, 0.01f);
        // One entry per step. The bad recorder writes to the same journal, but under "bad", so it
        // does not add to this count.
        Assert.Equal(2, journal.Count(j => j == "r.Update"));
        Assert.True(host.Engine.Logger.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Messages_ReachNamedMethods_OnObjectOrWholeSubtree()
    {
        using var host = new EngineHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var a = root.AddComponent<MessageTarget>();
        var b = child.AddComponent<MessageTarget>();

        // SendMessage stops at the object it is called on, so the child receives nothing.
        // BroadcastMessage below goes to the object and its descendants, leaving [5, 7] on the
        // root and [7] on the child.
        root.SendMessage("Hit", 5);
        Assert.Equal([5], a.Received);
        Assert.Empty(b.Received);

        root.BroadcastMessage("Hit", 7);
        Assert.Equal([5, 7], a.Received);
        Assert.Equal([7], b.Received);

        root.SendMessage("Ping");
        Assert.Equal(1, a.Pings);
        // With RequireReceiver a name that no method answers to is logged as an error; the call
        // itself does not throw.
        root.SendMessage("Missing", null, SendMessageOptions.RequireReceiver);
        Assert.True(host.Engine.Logger.Contains("has no receiver", LogLevel.Error));
    }

    public class MessageTarget : Behaviour
    {
        public List<int> Received = new();
        public int Pings;
        public void Hit(int amount) => Received.Add(amount);
        /// <summary>
        /// Private on purpose for the test: the message must find methods that are not public.
        /// </summary>
        private void Ping() => Pings++;
    }

    [Fact]
    public void FindByNameTagAndType_SeesOnlyActiveObjectsUnlessAsked()
    {
        using var host = new EngineHost();
        var car = new GameObject("Car") { Tag = "Player" };
        car.AddComponent<Recorder>();
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<MessageTarget>();
        hidden.SetActive(false);

        Assert.Same(car, GameObject.Find("Car"));
        Assert.Same(car, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(EngineObject.FindObjectOfType<MessageTarget>());
        Assert.NotNull(EngineObject.FindObjectOfType<MessageTarget>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>());
        // Searching from the inactive object itself makes no difference: its own component is
        // skipped too unless inactive ones are asked for.
        Assert.Null(hidden.GetComponentInChildren<MessageTarget>());
        Assert.NotNull(hidden.GetComponentInChildren<MessageTarget>(includeInactive: true));
    }
}
