/*
 * Runs computer-driven kit cars on a test course in an engine that the tests step by hand, and
 * checks what their driver component decides. Most tests start from StartedRace, which fills the
 * opponent list, activates the race and waits out the countdown. They then fetch the driver, car,
 * tracker or record from an opponent, upset the situation (a wall, a pickup, a zone, another
 * racer) and step the host while reading the driver's public fields. The opponent list and the
 * race difficulty have to be set before the race object is activated, because the opponents exist
 * straight afterwards. Random draws come from seeded sources.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The computer driver's choices: difficulty, caution, getting unstuck, passing, nitro and brake zones.</summary>
public sealed class OpponentControlTests
{
    /// <summary>A race of the given kit cars on the test course, run until the start.</summary>
    private static AiTrack StartedRace(params KitCarDesign[] cars)
    {
        // The grid gets one slot more than there are opponents, so one car means two slots.
        var track = new AiTrack(slots: cars.Length + 1);
        // The fixed seed makes the templates draw the same values on each run, so a failure can be
        // repeated.
        var chance = new Random(7);
        track.Manager.opponentCars = cars.Select(c => OpponentTemplates.Create(c, track.Models, chance)).ToList();
        // Custom keeps the race from grading the drivers, so a test may set a driver's own fields
        // and find them unchanged after the start.
        track.Manager.aiDifficulty = AiDifficulty.Custom;
        track.Race.SetActive(true);
        track.Host.RunUntil(() => track.Manager.raceStarted, "the countdown ends and the race starts", 15f);
        // The caller owns the returned track and disposes it, hence the "using var" at the call
        // sites.
        return track;
    }

    [Theory]
    [InlineData(AiDifficulty.Easy, 0.5f, 0.5f, 0.75f, 0f, 0.25f)]
    [InlineData(AiDifficulty.Meduim, 0.8f, 0.1f, 0.25f, 0.25f, 0.75f)]
    [InlineData(AiDifficulty.Hard, 1f, 0f, 0f, 0.5f, 1f)]
    public void Each_difficulty_sets_its_sensitivities_and_draws_its_wander_and_nitro_chance(AiDifficulty d, float sensitivity, float wanderMin, float wanderMax, float nitroMin, float nitroMax)
    {
        using var rig = new KitCarRig();
        var driver = OpponentTemplates.Build(KitCarCatalog.RallyHatch, rig.Models);
        // The sensitivities are fixed per difficulty, but wander and nitro chance are drawn from a
        // range. One draw could land inside by luck, so twenty seeds are tried.
        for (int seed = 0; seed < 20; seed++)
        {
            // The source has to be in place before SetDifficulty, which draws from it.
            driver.RandomSource = new Random(seed);
            driver.SetDifficulty(d);
            Assert.Equal(d, driver.difficulty);
            Assert.Equal(sensitivity, driver.accelerationSensitivity);
            Assert.Equal(sensitivity, driver.brakeSensitivity);
            // For Hard both wander bounds are 0, so this range allows exactly 0.
            Assert.InRange(driver.accelerationWander, wanderMin, wanderMax);
            Assert.InRange(driver.nitroProbability, nitroMin, nitroMax);
        }
        // A custom difficulty leaves the driver as it was.
        driver.accelerationSensitivity = 0.33f;
        // 0.33 is none of the values the difficulties set (0.5, 0.8 and 1), so a custom difficulty
        // that rewrote the sensitivity would show. The difficulty field must also keep its earlier
        // value instead of becoming Custom.
        driver.SetDifficulty(AiDifficulty.Custom);
        Assert.Equal(d, driver.difficulty);
        Assert.Equal(0.33f, driver.accelerationSensitivity);
    }

    [Fact]
    public void A_custom_race_leaves_every_opponent_its_own_difficulty_and_a_hard_one_never_fluctuates()
    {
        using var track = new AiTrack(slots: 3);
        track.Manager.opponentCars = [OpponentTemplates.Create(KitCarCatalog.FalconGt, track.Models), OpponentTemplates.Create(KitCarCatalog.RallyHatch, track.Models)];
        track.Manager.aiDifficulty = AiDifficulty.Custom;
        track.Race.SetActive(true);
        // The opponents are there as soon as the race is active. They are graded here, before the
        // countdown ends, so the checks below also show that the start doesn't overwrite them.
        var drivers = track.Manager.currentOpponents.Select(o => o.GetComponent<OpponentControl>()!).ToList();
        drivers[0].difficulty = AiDifficulty.Hard;
        drivers[1].difficulty = AiDifficulty.Easy;
        track.Host.RunUntil(() => track.Manager.raceStarted, "the race starts", 15f);
        Assert.Equal(AiDifficulty.Hard, drivers[0].difficulty);
        // Only the difficulty field was assigned above, so a wander of 0 here and a sensitivity of
        // 0.5 below show that the driver turned its own difficulty into settings by the start.
        Assert.Equal(0f, drivers[0].accelerationWander);
        Assert.Equal(AiDifficulty.Easy, drivers[1].difficulty);
        Assert.Equal(0.5f, drivers[1].accelerationSensitivity);
        // Hard: the throttle is exactly the speed error's, every step of a lap's first half minute.
        var hard = drivers[0];
        for (int i = 0; i < 30 * 50; i++)
        {
            track.Host.Step();
            // The throttle is the speed error times the sensitivity, held between -1 and 1, and
            // negative when the car is too fast. It is worked out after the step from the driver's
            // own fields, so any random wander added on top would break the match.
            float expected = Math.Clamp((hard.requiredSpeed - hard.currentSpeed) * hard.throttleSensitvity, -1f, 1f);
            Assert.Equal(expected, hard.throttle, 5);
        }
    }

    [Fact]
    public void Without_a_caution_angle_the_opponent_never_slows_for_the_bends()
    {
        using var track = StartedRace(KitCarCatalog.TouringComet);
        var driver = track.Manager.currentOpponents[0].GetComponent<OpponentControl>()!;
        driver.cautionAngle = 0f;
        // A few steps let the driver take up the new angle before measuring begins; otherwise a
        // required speed worked out with the old caution could count as the least.
        track.Host.Step(3);
        float least = float.PositiveInfinity;
        for (int i = 0; i < 60 * 25; i++)
        {
            track.Host.Step();
            // Tracks the lowest share of top speed the driver ever asked for. The divisor is at
            // least 1, so a top speed of 0 can't divide by zero.
            least = MathF.Min(least, driver.requiredSpeed / MathF.Max(1f, driver.topSpeed));
            Assert.Equal(0f, driver.cautionRequired);
        }
        // A least share of 1 means the wanted speed never fell below top speed in 25 seconds of
        // driving.
        Assert.Equal(1f, least, 4);
    }

    [Fact]
    public void With_its_caution_an_opponent_brakes_into_the_hairpin_and_keeps_to_the_line()
    {
        using var track = StartedRace(KitCarCatalog.FalconGt);
        var racer = track.Manager.currentOpponents[0];
        var driver = racer.GetComponent<OpponentControl>()!;
        var tracker = racer.GetComponent<ProgressTracker>()!;
        float slowest = float.PositiveInfinity, widest = 0f;
        // The loop ends only when the lap is done; the game-time check inside it stops a car that
        // never gets round.
        while (tracker.progressDistance < track.Circuit.Length)
        {
            track.Host.Step();
            var onLine = track.Circuit.GetRoutePoint(tracker.progressDistance).position;
            // Only X and Z are compared, so the height of the car over the line doesn't count as
            // straying.
            widest = MathF.Max(widest, Vector2.Distance(new(onLine.X, onLine.Z), new(racer.Transform.Position.X, racer.Transform.Position.Z)));
            // The first 100 m are left out because the car starts from rest, and its launch would
            // otherwise be the slowest speed.
            if (tracker.progressDistance > 100f) slowest = MathF.Min(slowest, driver.currentSpeed);
            Assert.True(track.Host.Engine.Time.GameTime < 120f, "the lap takes over two minutes");
        }
        // The 12 m hairpin is taken well under half the car's top speed, and the car stays near the line.
        Assert.InRange(slowest, 20f, 100f);
        Assert.True(widest < 8f, $"strayed {widest:0.0} m from the line");
        // An up vector with Y above 0.9 allows a lean of about 25 degrees, so a car that rolled
        // over fails.
        Assert.True(racer.Transform.Up.Y > 0.9f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stuck_opponent_backs_out_only_from_something_in_front_and_is_put_back_after_ten_seconds(bool wallAhead)
    {
        using var track = StartedRace(KitCarCatalog.StockBruiser);
        var racer = track.Manager.currentOpponents[0];
        var car = racer.GetComponent<Car_Controller>()!;
        var driver = racer.GetComponent<OpponentControl>()!;
        var stats = racer.GetComponent<Statistics>()!;
        // Held where it stands: its engine does nothing (as if wedged), so its speed stays at 0.
        car.controllable = false;
        // The wall's centre is 6 m ahead and 1 m up. At 2 m high it reaches from the car's own
        // level to 2 m above it, square to the car.
        if (wallAhead) KitCarRig.Ground(racer.Transform.Position + racer.Transform.Forward * 6f + Vector3.UnitY, new Vector3(8f, 2f, 0.5f), racer.Transform.Rotation);
        var held = racer.Transform.Position;
        float start = track.Host.Engine.Time.GameTime;
        // NaN stands for "has not happened yet". It is unequal even to itself, so the loop has to
        // ask with IsNaN.
        float reverseFrom = float.NaN, reverseTo = float.NaN, respawnAt = float.NaN;
        Vector3 node = default;
        while (float.IsNaN(respawnAt))
        {
            // The node is read before the step, because the step that puts the car back may also
            // change the record.
            node = stats.lastPassedNode!.Position;
            track.Host.Step();
            float t = track.Host.Engine.Time.GameTime - start;
            // The two lines catch the first frame with reverse on and the first frame with it off
            // again. Later spells of reversing are ignored, since both times are set only while
            // they are NaN.
            if (driver.reverse && float.IsNaN(reverseFrom)) reverseFrom = t;
            if (!driver.reverse && !float.IsNaN(reverseFrom) && float.IsNaN(reverseTo)) reverseTo = t;
            // The engine is dead, so a move of more than 1 m from the held spot can only be the
            // car being put back.
            if (Vector3.Distance(racer.Transform.Position, held) > 1f) respawnAt = t;
            Assert.True(t < 15f, "the stuck opponent was never put back");
        }
        Assert.InRange(respawnAt, 9.9f, 10.2f);
        Assert.True(Vector3.Distance(racer.Transform.Position, node + new Vector3(0f, 0.1f, 0f)) < 0.5f, "put back somewhere else than its last node");
        if (wallAhead)
        {
            // Reversing starts after about 3 s and lasts about 3 s, so it is over near 6 s, well
            // before the car is put back at 10 s.
            Assert.InRange(reverseFrom, 2.95f, 3.1f);
            Assert.InRange(reverseTo - reverseFrom, 2.95f, 3.1f);
        }
        else Assert.True(float.IsNaN(reverseFrom), "reversed with nothing in front");
    }

    [Fact]
    public void An_opponent_that_ran_wide_into_a_barrier_backs_off_it_and_races_on()
    {
        using var track = StartedRace(KitCarCatalog.DesertTrophy);
        var racer = track.Manager.currentOpponents[0];
        var driver = racer.GetComponent<OpponentControl>()!;
        var tracker = racer.GetComponent<ProgressTracker>()!;
        // It ran wide: standing off the line, turned 50 degrees away from it, nose to a barrier.
        var body = racer.GetComponent<Rigidbody>()!;
        // The offset of 4 m along X is turned into the direction of the line, which puts the car
        // to the right of the line's fourth point.
        var at = track.Line[3] + Vector3.Transform(new Vector3(4f, 0f, 0f), MathEx.LookRotation(Vector3.Normalize(track.Line[4] - track.Line[3])));
        var heading = MathEx.LookRotation(Vector3.Normalize(track.Line[4] - track.Line[3])) * MathEx.Euler(0f, 50f, 0f);
        // The barrier's centre is 3.2 m ahead of the car's position and it is 0.5 m deep, so its
        // near face is 2.95 m away.
        KitCarRig.Ground(at + Vector3.Transform(new Vector3(0f, 1f, 3.2f), heading), new Vector3(10f, 2f, 0.5f), heading);
        body.Position = at - Vector3.UnitY * 0.25f;
        body.Rotation = heading;
        body.Velocity = Vector3.Zero;
        track.Host.RunUntil(() => driver.reverse, "the opponent starts backing away from the wall", 6f);
        track.Host.RunUntil(() => !driver.reverse, "the opponent stops reversing", 4f);
        // Progress is noted only once reversing has ended, because backing away can lower it. The
        // 40 m asked for in the next 10 s is an average of 4 m/s.
        float before = tracker.progressDistance;
        track.Host.RunFor(10f);
        Assert.True(tracker.progressDistance > before + 40f, $"made {tracker.progressDistance - before:0} m after backing out");
    }

    [Fact]
    public void A_faster_opponent_passes_a_slower_one_without_touching_it_most_of_the_time()
    {
        int passes = 0, clean = 0;
        const int trials = 12;
        for (int trial = 0; trial < trials; trial++)
        {
            using var track = new AiTrack(slots: 3);
            // Each trial has its own seed, so the twelve races differ from one another but repeat
            // from run to run.
            var chance = new Random(trial);
            track.Manager.opponentCars = [OpponentTemplates.Create(KitCarCatalog.RallyHatch, track.Models, chance), OpponentTemplates.Create(KitCarCatalog.FalconGt, track.Models, chance)];
            track.Manager.aiDifficulty = AiDifficulty.Custom;
            track.Race.SetActive(true);
            var slow = track.Manager.currentOpponents[0];
            var fast = track.Manager.currentOpponents[1];
            var slowDriver = slow.GetComponent<OpponentControl>()!;
            var fastDriver = fast.GetComponent<OpponentControl>()!;
            slowDriver.difficulty = AiDifficulty.Meduim;
            fastDriver.difficulty = AiDifficulty.Hard;
            track.Host.Step();
            // The slow car, held to 90 km/h, starts 80 m up the straight on the line.
            var slowCar = slow.GetComponent<Car_Controller>()!;
            // The current and the cached top speed are both set, so the car is held to 90
            // whichever of the two is read.
            slowCar.topSpeed = slowCar.topspeedCache = 90f;
            var ahead = track.Line[8];
            var rb = slow.GetComponent<Rigidbody>()!;
            rb.Position = ahead - Vector3.UnitY * 0.25f;
            rb.Rotation = MathEx.LookRotation(Vector3.Normalize(track.Line[9] - ahead));
            var touches = fast.AddComponent<ContactCounter>();
            // Only contacts with the slow car count; touching the ground or the course leaves the
            // pass clean.
            touches.Counts = c => c.Collider.Transform.Root.GameObject == slow;
            var slowProgress = slow.GetComponent<ProgressTracker>()!;
            var fastProgress = fast.GetComponent<ProgressTracker>()!;
            bool passed = false;
            for (int i = 0; i < 60 * 60 && !passed; i++)
            {
                track.Host.Step();
                // The slow car starts ahead, so being 10 m further along the line than it means a
                // completed pass. The 60 seconds allowed include the countdown.
                passed = track.Manager.raceStarted && fastProgress.progressDistance > slowProgress.progressDistance + 10f;
            }
            if (passed) passes++;
            if (passed && touches.Touches == 0) clean++;
        }
        Assert.Equal(trials, passes);
        // The pass itself must succeed in all twelve trials, but up to three of them may involve a
        // touch.
        Assert.True(clean >= 9, $"only {clean} of {trials} passes were clean");
    }

    [Fact]
    public void An_overtake_gives_up_after_five_seconds_even_with_the_other_racer_still_ahead()
    {
        using var track = StartedRace(KitCarCatalog.TouringComet);
        var racer = track.Manager.currentOpponents[0];
        var driver = racer.GetComponent<OpponentControl>()!;
        // A racer that keeps 12 m ahead of it whatever it does (a record on a box moved by hand).
        var pacer = new GameObject("Pacer");
        pacer.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        pacer.AddComponent<Statistics>();
        float longest = 0f, run = 0f;
        bool ended = false;
        for (int i = 0; i < 60 * 12; i++)
        {
            var t = racer.Transform;
            // The box is moved before each step, so the driver meets it 12 m ahead every time.
            // Lifting it 0.7 m, half its height, rests its underside at the car's level.
            pacer.Transform.SetPositionAndRotation(t.Position + t.Forward * 12f + Vector3.UnitY * 0.7f, t.Rotation);
            track.Host.Step();
            if (driver.aiState == AiState.Overtaking) { run += track.Host.FrameTime; longest = MathF.Max(longest, run); }
            else
            {
                // The end counts only after some overtaking time has been gathered, so the frames
                // before the first attempt don't pass for an ending.
                if (run > 0f) ended = true;
                run = 0f;
            }
            Assert.True(driver.overtakeCounter <= driver.maxOvertakeTime + 0.05f);
        }
        Assert.True(ended, "the overtake never ended");
        Assert.InRange(longest, 4.9f, 5.1f);
        // The target is still the pacer, so the overtake ended by its time limit and not by losing
        // sight of the other racer.
        Assert.Equal(pacer.Transform, driver.overtakeTarget);
    }

    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(1f, true, false)]
    [InlineData(0f, false, false)]
    public void A_nitro_pickup_gives_five_seconds_of_nitro_when_the_way_is_clear(float probability, bool carAhead, bool expectNitro)
    {
        using var track = StartedRace(KitCarCatalog.FalconGt);
        var racer = track.Manager.currentOpponents[0];
        var driver = racer.GetComponent<OpponentControl>()!;
        var car = racer.GetComponent<Car_Controller>()!;
        // A chance of 1 or 0 takes the luck out of the draw, which leaves the block ahead as the
        // deciding factor in the second case.
        driver.nitroProbability = probability;
        track.Host.RunFor(3f);
        if (carAhead)
        {
            var block = new GameObject("Block ahead");
            block.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 1f);
            // The block stands 16 m ahead and the pickup 5 m ahead, so the car reaches the pickup
            // with the block still in front of it.
            block.Transform.SetPositionAndRotation(racer.Transform.Position + racer.Transform.Forward * 16f + Vector3.UnitY, racer.Transform.Rotation);
        }
        var pickup = new GameObject("Nitro") { Tag = OpponentControl.NitroTriggerTag };
        var box = pickup.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 4f, 2f);
        box.IsTrigger = true;
        pickup.Transform.SetPositionAndRotation(racer.Transform.Position + racer.Transform.Forward * 5f + Vector3.UnitY, racer.Transform.Rotation);
        track.Host.RunFor(1f);
        Assert.Equal(expectNitro, car.usingNitro);
        if (!expectNitro) return;
        // Nitro must be on 4.5 s after the pickup was placed and off at 5.5 s. Reached after 0.3
        // s, for example, a five-second boost ends at 5.3 s, between the two checks.
        track.Host.RunFor(3.5f);
        Assert.True(car.usingNitro);
        Assert.True(car.nitroCapacity < 1f);
        track.Host.RunFor(1f);
        Assert.False(car.usingNitro);
    }

    [Fact]
    public void Inside_a_brake_zone_an_opponent_holds_to_the_zone_speed()
    {
        using var track = StartedRace(KitCarCatalog.FalconGt);
        var racer = track.Manager.currentOpponents[0];
        var driver = racer.GetComponent<OpponentControl>()!;
        var zone = new GameObject("Brake Zone");
        var box = zone.AddComponent<BoxCollider>();
        // At 600 m long and 60 m wide, the zone still holds the car when the measuring ends, as
        // the brakezone check requires.
        box.Size = new Vector3(60f, 6f, 600f);
        box.IsTrigger = true;
        zone.AddComponent<Brakezone>().targetSpeed = 60f;
        zone.Transform.SetPositionAndRotation(track.Line[0], MathEx.LookRotation(Vector3.Normalize(track.Line[5] - track.Line[0])));
        track.Host.RunFor(4f);
        float fastest = 0f;
        for (int i = 0; i < 6 * 60; i++)
        {
            track.Host.Step();
            fastest = MathF.Max(fastest, driver.currentSpeed);
        }
        Assert.True(driver.brakezone);
        Assert.Equal(60f, driver.topSpeed);
        // The lower bound shows that the car really drives near the zone speed and doesn't crawl;
        // the upper one allows 2 km/h of overshoot.
        Assert.InRange(fastest, 50f, 62f);
        // Lifting the zone 200 m takes it off the car without destroying it, so the driver has to
        // notice that it has left and restore its own top speed.
        zone.Transform.Position += new Vector3(0f, 200f, 0f);
        track.Host.RunFor(1f);
        Assert.False(driver.brakezone);
        Assert.Equal(KitCarCatalog.FalconGt.TopSpeed, driver.topSpeed);
    }
}
