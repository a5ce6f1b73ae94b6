using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

/// <summary>
/// The frame passes call only the behaviours whose type has the pass's method, and keep the order,
/// the switching on and off and the destruction of the single list they replaced.
/// </summary>
public class FramePassTests
{
    private static List<string> journal = new();

    private class OnlyUpdate : Behaviour
    {
        public Action? During;
        protected internal override void Start() => journal.Add($"{Name}.Start");
        protected internal override void Update()
        {
            journal.Add($"{Name}.Update");
            During?.Invoke();
        }
    }

    private sealed class OnlyLate : Behaviour
    {
        protected internal override void Start() => journal.Add($"{Name}.Start");
        protected internal override void LateUpdate() => journal.Add($"{Name}.Late");
    }

    private sealed class OnlyFixed : Behaviour
    {
        protected internal override void FixedUpdate() => journal.Add($"{Name}.Fixed");
    }

    /// <summary>Adds nothing of its own: it inherits its parent's Update.</summary>
    private sealed class Inherits : OnlyUpdate { }

    private sealed class Nothing : Behaviour
    {
        protected internal override void Start() => journal.Add($"{Name}.Start");
    }

    private static T Make<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void EachPass_ReachesTheTypesThatHaveIt_InheritedOrNot_InTheOrderTheyBecameLive()
    {
        using var host = new EngineHost();
        journal = new List<string>();
        Make<OnlyLate>("late");
        Make<OnlyUpdate>("update");
        Make<Nothing>("nothing");
        Make<OnlyFixed>("fixed");
        Make<Inherits>("inherits");
        var recorder = Make<Recorder>("recorder");
        recorder.Journal = journal;
        recorder.Label = "recorder";

        host.Step(1, 0.02f);
        Assert.Equal([
            "late.Start", "update.Start", "nothing.Start", "inherits.Start", "recorder.Start",
            "fixed.Fixed",
            "update.Update", "inherits.Update", "recorder.Update",
            "late.Late", "recorder.LateUpdate",
        ], journal);
        Assert.Equal(6, host.Engine.LiveBehaviourCount);

        // Switched off and on again, a behaviour goes to the end of each list it is on.
        recorder.Enabled = false;
        recorder.Enabled = true;
        journal.Clear();
        host.Step(1, 0.02f);
        Assert.Equal(["fixed.Fixed", "update.Update", "inherits.Update", "recorder.Update", "late.Late", "recorder.LateUpdate"], journal);
        journal.Clear();
        var late = EngineObject.FindObjectOfType<OnlyLate>()!;
        late.Enabled = false;
        late.Enabled = true;
        host.Step(1, 0.02f);
        Assert.Equal(["fixed.Fixed", "update.Update", "inherits.Update", "recorder.Update", "recorder.LateUpdate", "late.Late"], journal);
    }

    [Fact]
    public void WhatAnUpdateSwitchesOnWaitsForItsStart_WhatItSwitchesOffOrDestroysStopsAtOnce()
    {
        using var host = new EngineHost();
        journal = new List<string>();
        var first = Make<OnlyUpdate>("first");
        var off = Make<OnlyUpdate>("off");
        var offLate = off.GameObject.AddComponent<OnlyLate>();
        var doomed = Make<OnlyUpdate>("doomed");
        var doomedLate = doomed.GameObject.AddComponent<OnlyLate>();
        var sleeper = Make<OnlyLate>("sleeper");
        sleeper.GameObject.SetActive(false);
        host.Step();

        journal.Clear();
        OnlyUpdate? born = null;
        first.During = () =>
        {
            first.During = null;
            off.Enabled = false;       // not reached this pass
            offLate.Enabled = false;   // nor in the next
            EngineObject.Destroy(doomed.GameObject); // runs out the frame, then goes
            sleeper.GameObject.SetActive(true);      // starts next frame, not in this LateUpdate
            born = Make<OnlyUpdate>("born");         // likewise
        };
        host.Step();
        Assert.Equal(["first.Update", "doomed.Update", "doomed.Late"], journal);
        Assert.True(doomedLate.IsDestroyed);

        journal.Clear();
        host.Step();
        Assert.Equal(["sleeper.Start", "born.Start", "first.Update", "born.Update", "sleeper.Late"], journal);

        // Many switched off and destroyed at once: the lists close their gaps and keep going.
        var many = new List<OnlyUpdate>();
        for (int i = 0; i < 300; i++) many.Add(Make<OnlyUpdate>("m" + i));
        host.Step();
        for (int i = 0; i < 300; i++)
            if (i % 3 == 0) EngineObject.Destroy(many[i].GameObject); else if (i % 3 == 1) many[i].Enabled = false;
        host.Step(2);
        journal.Clear();
        many[1].Enabled = true;
        host.Step();
        var updates = journal.Where(j => j.EndsWith(".Update")).ToList();
        Assert.Equal(2 + 100 + 1, updates.Count);
        Assert.Equal(["first.Update", "born.Update", "m2.Update"], updates.Take(3));
        Assert.Equal("m1.Update", updates[^1]);
    }
}
