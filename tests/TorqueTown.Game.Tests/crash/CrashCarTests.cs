/*
 * Drives cars from the catalogue through a small physics rig and checks speed, sound, scoring,
 * skid marks, upgrade levels and loose parts as they change over time. Each test builds its own
 * CrashRig, spawns a car, usually lets it settle, then acts through the pedal, the rigid body or a
 * trigger and steps the host before asserting. Clearing isControllable stands for the launch: from
 * then on a hit can count as a crash. Upgrade levels go through PlayerPrefs under keys made from
 * the car's name, so a test that writes a level must use the name the car has when the level is
 * read.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Crash.Vehicles;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash car on the run-up, at the launcher and in the crash: what a player sees it do.</summary>
public sealed class CrashCarTests
{
    /// <summary>
    /// Hands the theory names rather than designs, so a failing case is reported by car; Design
    /// turns the name back into its catalogue entry.
    /// </summary>
    public static TheoryData<string> Cars() => new(CrashCarCatalog.All.Select(d => d.Name));

    private static CrashCarDesign Design(string name) => CrashCarCatalog.Find(name)!;

    /// <summary>
    /// Builds a launch zone from a trigger box, which reports the overlap without pushing the car.
    /// The zone has no effect until the host steps, so a test can place it over a car first and
    /// choose when the launch happens.
    /// </summary>
    private static GameObject Launcher(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Launcher");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        go.AddComponent<C_Launcher>();
        return go;
    }

    /// <summary>
    /// Puts the C_Obstable on a root and the colliders on child blocks, so several blocks share one
    /// score. The root stays at the origin. A mass of zero or less leaves the blocks without a
    /// Rigidbody, which makes them immovable; a positive mass lets the car knock them about.
    /// </summary>
    private static C_Obstable Obstacle(string name, int points, float mass, params Vector3[] blocks)
    {
        var root = new GameObject(name);
        var o = root.AddComponent<C_Obstable>();
        o.points = points;
        foreach (var at in blocks)
        {
            var b = new GameObject(name + " block");
            b.Transform.SetParent(root.Transform, false);
            b.Transform.Position = at;
            b.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1.2f, 1.1f);
            if (mass > 0f) b.AddComponent<Rigidbody>().Mass = mass;
        }
        return o;
    }

    /// <summary>How far the furthest part still on the car has moved from where it is built onto it.</summary>
    private static float Drift(C_CarController car)
    {
        // Relies on the model's parts and the car's detachableJoints being in the same order, and
        // on the car still bearing its catalogue name. Positions are taken into the car's local
        // space, so driving or turning does not count as drift. The loop does not skip broken
        // joints, so a part that has fallen off would dominate the result.
        var parts = CrashCarFactory.ModelOf(CrashCarCatalog.Find(car.Name)!).Parts;
        float most = 0f;
        for (int i = 0; i < parts.Count; i++)
            most = MathF.Max(most, Vector3.Distance(car.Transform.InverseTransformPoint(car.detachableJoints[i].joint!.Transform.Position), parts[i].Center));
        return most;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_car_is_held_by_its_brakes_on_the_run_up_then_drives_down_it_upright_with_its_parts_on(string name)
    {
        // The same angle goes to the ground and to the spawn, so the car starts parallel to the
        // slope rather than dropping onto it nose or tail first.
        const float slope = 8f;
        using var rig = new CrashRig(slopeDegrees: slope);
        var car = rig.Spawn(Design(name), z: 5f, slopeDegrees: slope);
        // The suspension needs time to sink before the parked position is taken; otherwise that
        // movement would be read as rolling.
        rig.Settle(1.5f);
        var parked = car.Transform.Position;
        rig.Host.RunFor(2f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.02f, $"{name} rolled {Vector3.Distance(parked, car.Transform.Position):0.000} m");
        // With the pedal up, full brake torque and no motor torque on each wheel is what holds the
        // car on the slope. Once the pedal is down the brakes must be fully off, which is checked
        // after the drive.
        Assert.All(car.wheels, w => Assert.Equal(car.brakeTorque, w.wheelCollider!.BrakeTorque));
        Assert.All(car.wheels, w => Assert.Equal(0f, w.wheelCollider!.MotorTorque));

        rig.Pedal.OnPress(true);
        rig.Host.RunFor(5f);
        Assert.True(car.speed > 40f, $"{name} reached only {car.speed:0} km/h");
        Assert.True(car.Transform.Position.Z > parked.Z + 25f);
        // Only pitch: the run-up holds the car straight and level across.
        Assert.True(MathF.Abs(car.Transform.Forward.X) < 0.01f && MathF.Abs(car.Transform.Right.Y) < 0.01f, $"{name} turned or rolled");
        Assert.True(Drift(car) < 0.02f, $"{name}'s parts moved up to {Drift(car):0.000} m on it");
        Assert.All(car.wheels, w => Assert.Equal(0f, w.wheelCollider!.BrakeTorque));
        // The engine is heard, higher with speed; the wind rises with it.
        Assert.True(car.engineSource!.Volume > 0.9f);
        Assert.True(car.engineSource.Pitch > car.minEngineSoundPitch + 0.1f);
        Assert.InRange(car.windClipSource!.Volume, 0.2f, 1f);
    }

    /// <summary>
    /// The factor grows linearly from 1 at level 0 to 10 at level 100, and the level is clamped to
    /// that range first. Level 50 gives 1 + 9 x 0.5 = 5.5; 250 is treated as 100 and gives 10; -7
    /// is treated as 0 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(50, 5.5f)]
    [InlineData(100, 10f)]
    [InlineData(250, 10f)]  // a stored level past the top reads as the top
    [InlineData(-7, 1f)]
    public void The_engine_level_multiplies_the_drive_torque(int level, float factor)
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Brick);
        // Written after the spawn on purpose: the car has to pick up the stored level when it
        // drives, not only when it is built.
        PlayerPrefs.SetInt(car.Name + "_EngineLevel", level);
        rig.Pedal.OnPress(true);
        rig.Host.RunFor(0.5f);
        Assert.Equal(1f, car.motorInput);
        foreach (var w in car.wheels)
        {
            // Only wheels with canTorque are driven; the others must stay at exactly zero however
            // high the level is.
            Assert.Equal(w.canTorque ? car.motorTorque * factor : 0f, w.wheelCollider!.MotorTorque, 2);
            Assert.Equal(0f, w.wheelCollider.BrakeTorque);
        }
    }

    [Fact]
    public void The_boost_level_multiplies_the_launch_push_and_the_boost_fades_out_over_three_seconds()
    {
        // Without ground there is no friction or contact, so the final speed can be worked out
        // from the push and the mass alone.
        using var rig = new CrashRig(ground: false);
        var plain = rig.Spawn(CrashCarCatalog.Mule, z: 0f, lift: 100f);
        var tuned = rig.Spawn(CrashCarCatalog.Mule, z: 0f, lift: 100f);
        tuned.Transform.Position += new Vector3(40f, 0f, 0f);
        // Both cars come from one design, so they would share one stored level. The new name gives
        // this car its own BoostLevel key and leaves the other at level 0.
        tuned.GameObject.Name = "Tuned Mule";
        PlayerPrefs.SetInt("Tuned Mule_BoostLevel", 100);
        foreach (var car in new[] { plain, tuned })
        {
            // Launched as the run does it: out of the player's hands. Far from anything, without
            // gravity, only the boost moves it.
            car.isControllable = false;
            car.rigid!.UseGravity = false;
            // Held straight, so the push stays along the car's forward axis all through.
            car.rigid.Constraints = RigidbodyConstraints.FreezeRotation;
            // Each loose part has a Rigidbody of its own, so switching gravity off on the chassis
            // alone would let the parts drag the car down.
            foreach (var d in car.detachableJoints) d.joint!.GetComponent<Rigidbody>()!.UseGravity = false;
            // The box surrounds the car from the start, so the launch comes within the first steps
            // and both boosts begin together.
            Launcher(car.Transform.Position + Vector3.UnitY, new Vector3(6f, 6f, 8f));
        }
        int launches = 0;
        // Two steps are run inside the trigger and the count must still be one: staying in the
        // zone does not launch the car again.
        plain.Launched += _ => launches++;
        rig.Host.Step(2);
        Assert.Equal(1, launches);
        Assert.True(plain.boostParticles.All(p => p.IsEmitting));
        Assert.Equal(1f, plain.nosClipSource!.Volume);
        // About 0.1 s of the three is left here, less the steps already taken, so the boost is
        // checked just before it ends and again just after.
        rig.Host.RunFor(2.9f);
        Assert.InRange(plain.boostTime, 0.01f, 0.2f);
        rig.Host.RunFor(0.3f);
        Assert.Equal(0f, plain.boostTime);
        Assert.True(plain.boostParticles.All(p => !p.IsEmitting));
        Assert.Equal(0f, plain.nosClipSource.Volume);

        float vPlain = plain.rigid!.Velocity.Z, vTuned = tuned.rigid!.Velocity.Z;
        // The push fades linearly over three seconds: its impulse is boostTorque x 4.5 s.
        float mass = plain.rigid.Mass + plain.detachableJoints.Sum(d => d.joint!.GetComponent<Rigidbody>()!.Mass);
        // The push is boostTorque times the seconds left, and summing that from 3 down to 0 gives
        // 3 x 3 / 2 = 4.5. The parts are pulled along by their joints, so their masses are added
        // to the chassis before dividing.
        Assert.Equal(plain.boostTorque * 4.5f / mass, vPlain, 0.05f);
        // Level 100 multiplies the push by 10 and the masses are equal, so the speeds should
        // differ by the same factor; the margin allows for the simulation.
        Assert.InRange(vTuned / vPlain, 9.7f, 10.3f);
        rig.Host.RunFor(1f);
        Assert.Equal(vPlain, plain.rigid!.Velocity.Z, 2); // the push has ended
    }

    [Fact]
    public void A_crash_sound_list_of_three_plays_only_the_first_two()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.TinCan);
        rig.Host.Step();
        // A fixed seed makes the sequence of picked sounds the same on every run.
        car.SetSeed(7);
        var clips = new List<AudioClip> { new("Crunch", new float[4410]), new("Smash", new float[4410]), new("Thud", new float[4410]) };
        car.crashClip = clips;
        // The host is not stepped between the calls, so no clip can finish and each call must show
        // up as a separate playing source, 300 in all.
        for (int i = 0; i < 300; i++) car.PlayCrashSound();
        var played = car.GetComponentsInChildren<AudioSource>().Where(s => s.IsPlaying && clips.Contains(s.Clip!)).ToList();
        Assert.Equal(300, played.Count);
        Assert.Contains(played, s => s.Name == "Crunch");
        Assert.Contains(played, s => s.Name == "Smash");
        Assert.DoesNotContain(played, s => s.Name == "Thud");
        Assert.All(played, s => Assert.Equal(1f, s.SpatialBlend));
        // Once the clips have run out their sources must be gone, or a long crash would keep
        // piling them up on the car.
        rig.Host.RunFor(0.2f);
        Assert.DoesNotContain(car.GetComponentsInChildren<AudioSource>(), s => clips.Contains(s.Clip!));
        // The last entry of a longer list is left out of the draw, but a list of one must still
        // play its only clip.
        car.crashClip = [clips[2]];
        car.PlayCrashSound();
        Assert.Contains(car.GetComponentsInChildren<AudioSource>(), s => s.Name == "Thud");
    }

    [Fact]
    public void Each_obstacle_scores_once_and_only_a_launched_car_crashes()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.OldFaithful);
        var barrel = Obstacle("Barrel", 30, 150f, new Vector3(0f, 0.6f, 14f));
        // The crates are 1.1 wide with centres 1.2 apart, leaving a gap of 0.1, so a car coming
        // down the middle meets both. That tests the score per obstacle rather than per block.
        var pair = Obstacle("Crates", 50, 150f, new Vector3(-0.6f, 0.6f, 40f), new Vector3(0.6f, 0.6f, 40f));
        rig.Settle(1f);
        rig.Pedal.OnPress(true);
        rig.Host.RunUntil(() => barrel.isCrashed, "the car drives into the barrel", 10f);
        Assert.Equal(30, car.crashScore);
        Assert.False(car.isCrashed); // still on the run-up: a bump, not a crash
        Assert.Equal(GameLayers.Obstacle, barrel.Transform.GetChild(0).GameObject.Layer);
        // Remembered so that the second contact can be recognised by a rising count, as the score
        // is expected not to change.
        int hits = car.collisionCount;
        Assert.True(hits >= 1);

        // The same barrel again: no more points.
        rig.Pedal.OnPress(false);
        rig.Host.RunFor(1f);
        // The barrel has been knocked along the track, so the car is put 8 m short of where it
        // lies now, not of where it was built.
        car.rigid!.Position = new Vector3(0f, 0.05f, barrel.Transform.GetChild(0).Position.Z - 8f);
        car.rigid.Velocity = Vector3.Zero;
        rig.Pedal.OnPress(true);
        rig.Host.RunUntil(() => car.collisionCount > hits, "the car hits the barrel again", 10f);
        Assert.Equal(30, car.crashScore);

        // Launched (no longer controllable) into two crates of one obstacle: one score, and a crash.
        rig.Pedal.OnPress(false);
        car.rigid.Position = new Vector3(0f, 0.05f, 30f);
        car.rigid.Velocity = new Vector3(0f, 0f, 14f);
        car.isControllable = false;
        rig.Host.RunUntil(() => pair.isCrashed, "the launched car reaches the crates", 10f);
        rig.Host.RunFor(1f);
        // 30 for the barrel and 50 for the pair make 80; scoring each crate would have given 130.
        Assert.Equal(80, car.crashScore);
        Assert.True(car.isCrashed);
        Assert.All(car.wheels, w =>
        {
            Assert.Equal(C_CarController.CrashedGrip, w.wheelCollider!.ForwardFriction.Stiffness);
            Assert.Equal(C_CarController.CrashedGrip, w.wheelCollider.SidewaysFriction.Stiffness);
        });
        // Let go, the parts swing on their hinges.
        Assert.All(car.detachableJoints.Where(d => d.joint is { IsBroken: false }), d => Assert.Equal(ConfigurableJointMotion.Limited, d.joint!.AngularXMotion));
        Assert.InRange(MathF.Abs(car.rigid.Velocity.X), 0f, C_CarController.SideDriftLimit + 0.5f);
    }

    [Fact]
    public void Skid_marks_come_from_wheels_slipping_more_than_a_quarter_on_a_moving_car()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Firecracker);
        rig.Settle(1f);
        var marks = car.skidmarks!;
        Assert.NotNull(marks);
        rig.Pedal.OnPress(true);
        rig.Host.RunFor(2f);
        Assert.True(car.speed > 10f);
        void Slip(float s, int last)
        {
            foreach (var w in car.wheels) { w.slip = s; w.lastSkidmark = last; }
        }
        // Exactly a quarter: no mark, and every trail is broken.
        int before = marks.numMarks;
        // Gives each wheel an index other than -1, even when no marks exist yet, so the reset to
        // -1 afterwards can be seen to come from the step.
        Slip(0.25f, Math.Max(0, before - 1));
        rig.Host.Step(1, 0.02f);
        Assert.Equal(before, marks.numMarks);
        Assert.All(car.wheels, w => Assert.Equal(-1, w.lastSkidmark));
        // A little more: a section from each wheel, each starting a trail of its own.
        Slip(0.3f, -1);
        rig.Host.Step(1, 0.02f);
        // Four wheels add one section each. With no earlier section to join, each wheel gets an
        // index of its own, none lower than the old count.
        Assert.Equal(before + 4, marks.numMarks);
        Assert.Equal(4, car.wheels.Select(w => w.lastSkidmark).Distinct().Count());
        Assert.All(car.wheels, w => Assert.True(w.lastSkidmark >= before));

        // Standing still, a spinning wheel marks nothing.
        rig.Pedal.OnPress(false);
        rig.Host.RunFor(4f);
        // 3.6 km/h is 1 m/s. The slip set next is far above the quarter, so only the car's low
        // speed can be what stops the marks.
        Assert.True(car.speed < 3.6f);
        before = marks.numMarks;
        Slip(0.9f, -1);
        rig.Host.Step(1, 0.02f);
        Assert.Equal(before, marks.numMarks);
    }

    [Fact]
    public void At_the_top_engine_level_the_driven_wheels_spin_off_the_line_with_smoke_marks_and_squeal()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Firecracker);
        // The top level gives ten times the drive torque, enough to break the tyres' grip from a
        // standstill.
        PlayerPrefs.SetInt("Firecracker_EngineLevel", 100);
        rig.Settle(1f);
        Assert.All(car.wheels, w => Assert.False(w.particles!.IsEmitting));
        rig.Pedal.OnPress(true);
        rig.Host.RunFor(1f);
        // Smoke must match canTorque wheel by wheel: the driven wheels spin, while the others just
        // roll along.
        Assert.All(car.wheels, w => Assert.Equal(w.canTorque, w.particles!.IsEmitting));
        Assert.True(car.skidmarks!.numMarks > 30, $"{car.skidmarks.numMarks} skid mark sections");
        Assert.True(car.skidmarks.SegmentCount > 20);
        Assert.InRange(car.skidSource!.Volume, 0.4f, 1f);
        // Off the pedal the brakes hold the wheels to the road again: the smoke and the squeal stop.
        rig.Pedal.OnPress(false);
        rig.Host.RunFor(6f);
        Assert.All(car.wheels, w => Assert.False(w.particles!.IsEmitting));
        Assert.True(car.skidSource.Volume < 0.05f);
    }

    [Fact]
    public void Upgrade_prices_rise_evenly_from_a_tenth_of_the_maximum_to_all_of_it()
    {
        // The price is a tenth of the maximum plus an even share of the other nine tenths: for
        // 10000 that is 1000 + 90 per level, so level 50 costs 5500. Levels outside 0 to 100 are
        // clamped, so the price never leaves 1000 to 10000.
        for (int level = 0; level < 100; level++) Assert.Equal(1000 + 90 * level, C_CarController.PriceOf(level, 10000));
        Assert.Equal(10000, C_CarController.PriceOf(100, 10000));
        Assert.Equal(10000, C_CarController.PriceOf(1000, 10000));
        Assert.Equal(1000, C_CarController.PriceOf(-5, 10000));
        Assert.Equal(1f, C_CarController.UpgradeFactor(0));
        Assert.Equal(10f, C_CarController.UpgradeFactor(100));

        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Thunder);
        // A first price of 2000 means a maximum of 20000, so each level adds 180 and level 10
        // costs 2000 + 1800 = 3800.
        Assert.Equal(2000, car.nextPriceForEngineUpgrade);
        PlayerPrefs.SetInt("Thunder_EngineLevel", 10);
        PlayerPrefs.SetInt("Thunder_BoostLevel", 100);
        PlayerPrefs.SetInt("Thunder_BonusLevel", 55);
        Assert.Equal(10, car.currentEngineLevel);
        Assert.Equal(3800, car.nextPriceForEngineUpgrade);
        Assert.Equal(20000, car.nextPriceForBoostUpgrade);
        Assert.Equal(55, car.currentBonusLevel);
        // The levels belong to the spawned car's name.
        car.GameObject.Name = "Thunder(Clone)";
        // Nothing is stored under the new name, so the boost level falls back to 0 although 100 is
        // still stored for Thunder.
        Assert.Equal(0, car.currentBoostLevel);
    }

    [Fact]
    public void Loose_parts_go_with_the_car_until_they_break_away_and_then_stay_where_they_fell()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Firecracker);
        rig.Settle(1f);
        Assert.All(car.detachableJoints, d => Assert.True(d.joint!.Transform.IsChildOf(car.Transform)));
        // Attached parts are children of the car, so hiding it must hide them as well and not
        // leave bodies floating on the track.
        car.GameObject.SetActive(false);
        Assert.All(car.detachableJoints, d => Assert.False(d.joint!.GameObject.ActiveInHierarchy));
        // Moved while hidden, as the game moves a spawned car, and moved again while shown.
        car.Transform.Position = new Vector3(5f, 0.05f, 60f);
        car.GameObject.SetActive(true);
        rig.Settle(1f);
        Assert.True(Drift(car) < 0.02f, $"parts moved {Drift(car):0.000} m");
        // This move goes through the rigid body while the car is active, whereas the earlier one
        // set the transform while it was hidden. The parts have to follow in both cases.
        car.rigid!.Position = new Vector3(-5f, 0.05f, 120f);
        rig.Settle(1f);
        Assert.True(Drift(car) < 0.02f, $"parts moved {Drift(car):0.000} m");

        // A hard hit after the launch tears some away: they leave the car and stay when it goes.
        var wall = new GameObject("Wall");
        wall.Transform.Position = car.Transform.Position + new Vector3(0f, 1.5f, 20f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        car.isControllable = false;
        // At 24 m/s the wall 20 m ahead is reached in under a second, which leaves the rest of the
        // three for parts to tear off and fall.
        car.rigid.Velocity = new Vector3(0f, 0f, 24f);
        rig.Host.RunFor(3f);
        Assert.True(car.isCrashed);
        // The part objects are gathered before the car is destroyed, because its list of joints
        // should not be relied on afterwards.
        var lost = car.detachableJoints.Where(d => d.joint!.IsBroken).Select(d => d.joint!.GameObject).ToList();
        var kept = car.detachableJoints.Where(d => !d.joint!.IsBroken).Select(d => d.joint!.GameObject).ToList();
        Assert.NotEmpty(lost);
        Assert.All(lost, p => Assert.Null(p.Transform.Parent));
        Assert.All(lost, p => Assert.False(p.GetComponent<C_LoosePart>()!.IsAttached));
        EngineObject.Destroy(car.GameObject);
        rig.Host.Step(2);
        // A torn-off part has no parent and so outlives the car; one still attached is a child and
        // is destroyed with it.
        Assert.All(lost, p => Assert.False(p.IsDestroyed));
        Assert.All(kept, p => Assert.True(p.IsDestroyed));
    }
}
