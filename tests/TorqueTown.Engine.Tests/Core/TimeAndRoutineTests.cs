/*
 * Checks the engine's clock and what depends on it: coroutines, fixed steps and delayed calls by
 * name. Simulated time is driven by hand, with host.Step for a number of frames and host.RunFor
 * for a span of seconds, so no test waits in real time. Small behaviours record what ran and in
 * which order, and the tests compare those records with the time that was fed in. Time.TimeScale
 * separates game time from real time, and several tests change it midway.
 */
using System.Collections;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    /// <summary>
    /// Offers the routines and counters that most tests here share. Events keeps the order in which
    /// routines got past their waits.
    /// </summary>
    public class Runner : Behaviour
    {
        public int FixedSteps;
        public List<string> Events = new();
        protected internal override void FixedUpdate() => FixedSteps++;

        public IEnumerator WaitGame(float s)
        {
            yield return new WaitForSeconds(s);
            Events.Add("game");
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Events.Add("real");
        }

        /// <summary>
        /// Ticks once when started and once per frame after that, so the number of events tells how
        /// many times the routine was resumed.
        /// </summary>
        public IEnumerator Counter()
        {
            while (true)
            {
                Events.Add("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Goes through the kinds of wait one after another and logs after each. The nested
        /// WaitGame adds its own "game" event, which must come before "after nested routine".
        /// </summary>
        public IEnumerator Chain()
        {
            Events.Add("chain start");
            yield return StartCoroutine(WaitGame(0.5f));
            Events.Add("after nested routine");
            yield return Inner();
            Events.Add("after inner iterator");
            yield return new WaitUntil(() => Flag);
            Events.Add("after condition");
            yield return WaitForFixedUpdate.Instance;
            Events.Add("after fixed");
            yield return WaitForEndOfFrame.Instance;
            Events.Add("end of frame");
        }

        /// <summary>
        /// Read by the WaitUntil in Chain; the routine stays there until a test sets it.
        /// </summary>
        public bool Flag;

        /// <summary>
        /// Chain yields this iterator directly, without StartCoroutine, and the engine must still
        /// run it to its end before going on.
        /// </summary>
        private IEnumerator Inner()
        {
            yield return null;
            Events.Add("inner");
        }

        public int Calls;
        /// <summary>
        /// Reached by its name as a string through Invoke and InvokeRepeating, so a rename has to
        /// change those strings too.
        /// </summary>
        public void Bump() => Calls++;
    }

    [Fact]
    public void GameTimeWait_StallsAtTimeScaleZero_WhileRealTimeWaitFinishes()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = 0f;
        r.StartCoroutine(r.WaitGame(1f));
        r.StartCoroutine(r.WaitReal(1f));
        host.RunFor(3f);
        Assert.Equal(["real"], r.Events);
        Assert.Equal(0, r.FixedSteps);
        Assert.Equal(0f, Time.GameTime);

        Time.TimeScale = 1f;
        // None of the 3 s above counted towards the game-time wait, so it still needs its full
        // second; the extra 0.05 s absorbs frame rounding.
        host.RunFor(1.05f);
        Assert.Equal(["real", "game"], r.Events);
    }

    [Fact]
    public void GameTimeWait_IsStretchedBySlowMotion()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = 0.1f;
        r.StartCoroutine(r.WaitGame(1f));
        // At a tenth of normal speed, 9.8 s gives 0.98 s of game time, just short of the wait. The
        // next 0.3 s brings it to 1.01 s.
        host.RunFor(9.8f);
        Assert.Empty(r.Events);
        host.RunFor(0.3f);
        Assert.Equal(["game"], r.Events);
    }

    [Fact]
    public void Routine_RunsToItsFirstWaitAtOnce_ThenOncePerFrame()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Counter());
        // One tick is there before any frame has run, so three frames make four in total.
        Assert.Single(r.Events);
        host.Step(3);
        Assert.Equal(4, r.Events.Count);
    }

    [Fact]
    public void Routine_StopsByHandle_AndWhenComponentDisabled_AndWhenObjectDeactivated_AndWhenDestroyed()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();

        var handle = r.StartCoroutine(r.Counter());
        host.Step(2);
        r.StopCoroutine(handle);
        Assert.False(handle.IsRunning);
        int n = r.Events.Count;
        host.Step(2);
        Assert.Equal(n, r.Events.Count);

        // Tries three ways of ending a routine from outside: disabling the component, deactivating
        // its object and destroying the object.
        foreach (Action<Runner> stop in new Action<Runner>[]
        {
            x => x.Enabled = false,
            x => x.GameObject.SetActive(false),
            x => EngineObject.Destroy(x.GameObject),
        })
        {
            var runner = new GameObject("x").AddComponent<Runner>();
            var h = runner.StartCoroutine(runner.Counter());
            host.Step(1);
            stop(runner);
            host.Step(1);
            int count = runner.Events.Count;
            // Switching everything back on shows that the routine was stopped and not merely
            // paused: a suspended one would tick again in the next three frames. A destroyed
            // runner is left alone.
            if (!runner.IsDestroyed) { runner.Enabled = true; runner.GameObject.SetActive(true); }
            host.Step(3);
            Assert.False(h.IsRunning);
            Assert.Equal(count, runner.Events.Count);
        }
    }

    [Fact]
    public void Routine_WaitsOnNestedRoutines_Iterators_Conditions_FixedStepAndEndOfFrame()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Chain());
        Assert.Equal(["chain start"], r.Events);
        // The nested wait takes 0.5 s and Inner needs one more frame, which fits in 0.55 s. The
        // chain then stands at the WaitUntil.
        host.RunFor(0.55f);
        Assert.Equal(["chain start", "game", "after nested routine", "inner", "after inner iterator"], r.Events);
        host.Step(5);
        Assert.Equal("after inner iterator", r.Events[^1]);
        r.Flag = true;
        // Frames as long as a fixed step give every frame a step to wait for, so the last three
        // waits end within three frames. Skip(5) drops the events already checked.
        host.Step(3, 0.02f);
        Assert.Equal(["after condition", "after fixed", "end of frame"], r.Events.Skip(5));
    }

    public class StartsInAwake : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Awake is the earliest moment tested for starting a routine. The first tick happens on
        /// starting, which is why three frames give four.
        /// </summary>
        protected internal override void Awake() => StartCoroutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutineStartedInAwake_Runs()
    {
        using var host = new EngineHost();
        var b = new GameObject("a").AddComponent<StartsInAwake>();
        host.Step(3);
        Assert.Equal(4, b.Ticks);
        Assert.False(host.Engine.Logger.Contains("could not be started", LogLevel.Error));
    }

    [Fact]
    public void StartingRoutineOnInactiveObject_IsRefusedWithALogLine()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.GameObject.SetActive(false);
        // The call still returns a handle, but one that is not running, and the body never reaches
        // its first tick.
        var h = r.StartCoroutine(r.Counter());
        Assert.False(h.IsRunning);
        Assert.Empty(r.Events);
        Assert.True(host.Engine.Logger.Contains("inactive", LogLevel.Error));
    }

    /// <summary>
    /// With a fixed step of 0.02 s, one second holds 50 steps at normal speed. A scale of 0.5
    /// leaves 0.5 s of game time, hence 25.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.1f, 5)]
    [InlineData(2f, 100)]
    [InlineData(0f, 0)]
    public void FixedStepsPerSecond_ScaleWithTimeScale(float scale, int expectedSteps)
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step(1); // Start
        r.FixedSteps = 0;
        Time.TimeScale = scale;
        host.Step(60, 1f / 60f);
        // Frames of 1/60 s do not line up with steps of 0.02 s, so a remainder may move one step
        // across either end.
        Assert.InRange(r.FixedSteps, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void LongFrame_IsCappedSoFixedStepsDoNotSpiral()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step(1);
        r.FixedSteps = 0;
        // Uncapped, a 5 s frame would call for 250 fixed steps. Real time is not capped, so it
        // still shows the 5 s plus the earlier frame of 1/60 s.
        host.Step(1, 5f);
        Assert.InRange(r.FixedSteps, 1, 17);
        Assert.True(Time.DeltaTime <= Time.MaximumDeltaTime + 1e-6f);
        Assert.Equal(5f + 1f / 60f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void InsideFixedUpdate_DeltaTimeIsTheFixedStep()
    {
        using var host = new EngineHost();
        var probe = new GameObject("p").AddComponent<DeltaProbe>();
        host.Step(3, 0.05f);
        Assert.All(probe.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(probe.FrameDeltas, d => Assert.Equal(0.05f, d, 5));
    }

    /// <summary>
    /// Both callbacks read the same property, Time.DeltaTime, whose value must depend on which
    /// callback is running.
    /// </summary>
    public class DeltaProbe : Behaviour
    {
        public List<float> FixedDeltas = new(), FrameDeltas = new();
        protected internal override void FixedUpdate() => FixedDeltas.Add(Time.DeltaTime);
        protected internal override void Update() => FrameDeltas.Add(Time.DeltaTime);
    }

    [Fact]
    public void DelayedCallsByName_FireInGameTime_Repeat_AndCancel()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.Invoke("Bump", 1f);
        Assert.True(r.IsInvoking("Bump"));
        host.RunFor(0.9f);
        Assert.Equal(0, r.Calls);
        host.RunFor(0.2f);
        Assert.Equal(1, r.Calls);
        Assert.False(r.IsInvoking("Bump"));

        r.InvokeRepeating("Bump", 0.5f, 0.5f);
        host.RunFor(2.05f);
        // One call came from the earlier Invoke and four from the repeats; the spare 0.05 s keeps
        // the one at 2.0 clear of rounding.
        Assert.Equal(5, r.Calls); // at 0.5, 1.0, 1.5, 2.0 after the start
        r.CancelInvoke("Bump");
        host.RunFor(2f);
        Assert.Equal(5, r.Calls);

        // A delay started while game time stands still does not run down: after a second nothing
        // has fired, and the 0.1 s passes once the scale is back at 1.
        Time.TimeScale = 0f;
        r.Invoke("Bump", 0.1f);
        host.RunFor(1f);
        Assert.Equal(5, r.Calls);
        Time.TimeScale = 1f;
        host.RunFor(0.2f);
        Assert.Equal(6, r.Calls);

        r.Invoke("NoSuchMethod", 0f);
        // The unknown name is reported by the Invoke call itself, as no frame runs in between.
        Assert.True(host.Engine.Logger.Contains("NoSuchMethod", LogLevel.Error));
    }
}
