/*
 * Tests a car's health from the hit to the HUD, the car's parts and the stored preferences, in the
 * real open world. A test sets health and stage flags directly, lets the manager take a hit and
 * runs the game until the smooth decrease is over. What must survive a restart is checked with two
 * worlds, one after the other, on the same data folder: the first is disposed before the second
 * opens, and the folder is deleted at the end. Three tables supply the cases for stages, looks and
 * damaged stored values.
 */
using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Damage;

/// <summary>The health on the HUD: smooth hits, the stages they cost, their stored keys and the way a car comes back.</summary>
public sealed class HealthTests
{
    [Fact]
    public void A_hit_of_15_at_55_comes_off_smoothly_over_half_a_second_and_at_least_in_full()
    {
        using var w = new DamageWorld();
        w.SetHealth(55f);
        w.Manager.takeDamage(15f);
        w.Host.RunFor(0.25f);
        float midway = w.Manager.currentHealth;
        // Half the time should take half the hit: 55 - 7.5 = 47.5, with about 3.5 of slack on
        // either side.
        Assert.InRange(midway, 44f, 51f);
        Assert.Equal(DamageManager.Hurt, w.Manager.health!.Color);
        Assert.True(w.Manager.healthText!.Transform.LocalScale.X > 1.2f, "the label grows while the hit is taken");
        w.Host.RunFor(0.3f);
        float h = w.Manager.currentHealth;
        // At least the whole hit; the last frame may overshoot by one frame's share (15 / 0.5 s / 60).
        Assert.InRange(h, 40f - 0.5f - 1e-3f, 40f);
        Assert.Equal(h.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), w.Manager.healthText.Value);
        // The store must agree with the label at the end, including any overshoot of the last
        // frame.
        Assert.Equal(h, PlayerPrefs.GetFloat(PrefKeys.HealthOf(w.Name), -1f), 3);
        // The hurt colour and the enlarged label belong to the hit and must be gone shortly after
        // it.
        w.Host.RunFor(0.2f);
        Assert.Equal(DamageHudColor, w.Manager.health.Color);
        Assert.Equal(1f, w.Manager.healthText.Transform.LocalScale.X, 3);
        // 40 exactly or just under, without the first stage: no rule applies.
        Assert.DoesNotContain(w.Car.WheelColliders, x => x.IsDeflated);
    }

    private static Color DamageHudColor => Scenes.DamageHud.HealthyColor;

    /// <summary>
    /// A stage needs both the health after the hit and the stage before it. At 35 wheel 1 goes down
    /// only if stage 1 was reached, so 55 -&gt; 35 costs nothing, and stage 1, whose band it
    /// jumped, is not made up for.
    /// </summary>
    public static TheoryData<string, float, float, int, int> Stages => new()
    {
        // What, health before, hit, stages reached before, stages reached after.
        { "52 -> 45 lets wheel 0 down", 52f, 7f, 0, 1 },
        { "38 -> 35 after the first lets wheel 1 down", 38f, 3f, 1, 2 },
        { "35 -> 25 with the first only changes nothing", 35f, 10f, 1, 1 },
        { "35 -> 25 with none changes nothing", 35f, 10f, 0, 0 },
        { "55 -> 35 jumps the first band and skips it", 55f, 20f, 0, 0 },
        { "25 -> 16 after two halves the power", 25f, 9f, 2, 3 },
        { "12 -> 7 after three lets wheel 2 down and halves again", 12f, 5f, 3, 4 },
        { "12 -> 7 after two only changes nothing", 12f, 5f, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_comes_once_in_its_band_and_in_order_and_is_stored(string what, float before, float hit, int reached, int expected)
    {
        using var w = new DamageWorld();
        var car = w.Car;
        // SetHealth sets the manager's flags, so the car itself is brought to the same state here.
        // Stage 3 (i = 2) is skipped because it costs power and no wheel, which is why stage 4
        // belongs to wheel 2.
        for (int i = 0; i < reached; i++)
            if (i != 2) car.WheelColliders[i == 3 ? 2 : i].Deflate();
        if (reached >= 3) w.Health.SetPower(1);
        // Read after the power was set for stage 3, so the 12 -> 7 row measures a second halving
        // against an already reduced car.
        float speed = car.TopSpeed, torque = car.MaxEngineTorque;
        w.SetHealth(before, reached);
        w.Hit(hit);

        var m = w.Manager;
        bool[] flags = [m.firstWheelDetached, m.secondWheelDetached, m.thirdWheelDetached, m.forthWheelDetached];
        string[] keys = [PrefKeys.FirstWheelDetached, PrefKeys.SecondWheelDetached, PrefKeys.ThirdWheelDetached, PrefKeys.ForthWheelDetached];
        for (int s = 0; s < 4; s++)
        {
            // With 2 expected, the flags must read true, true, false, false: stages are reached in
            // order, with no gaps.
            Assert.True(flags[s] == s < expected, $"{what}: stage {s + 1} is {(flags[s] ? "" : "not ")}reached");
            // A stage reached by this hit is stored as "true"; the others were never written by it.
            if (s >= reached && s < expected) Assert.Equal("true", w.Stored(keys[s]));
            if (s >= expected) Assert.NotEqual("true", w.Stored(keys[s]));
        }
        Assert.Equal(expected >= 1, car.WheelColliders[0].IsDeflated);
        Assert.Equal(expected >= 2, car.WheelColliders[1].IsDeflated);
        Assert.Equal(expected >= 4, car.WheelColliders[2].IsDeflated);
        Assert.False(car.WheelColliders[3].IsDeflated, what);
        // Power is halved only by newly reaching stage 3 or stage 4. Going from 2 to 3 or from 3
        // to 4 gives 0.5; from 0 to 1 or from 1 to 2 gives 1.
        float k = expected == 3 && reached < 3 || expected == 4 && reached < 4 ? 0.5f : 1f;
        Assert.Equal(speed * k, car.TopSpeed, 3);
        Assert.Equal(torque * k, car.MaxEngineTorque, 3);
        Assert.False(m.isDead);
    }

    [Fact]
    public void A_hit_is_stored_as_the_health_it_settles_at_when_it_lands_not_on_each_frame_and_a_quit_halfway_keeps_it()
    {
        var folder = DamageWorld.NewFolder();
        try
        {
            using (var w = new DamageWorld(folder))
            {
                w.SetHealth(80f);
                string key = PrefKeys.HealthOf(w.Name);
                w.Manager.takeDamage(20f);
                w.Manager.takeDamage(10f);
                // Sets keep the distinct values: a store written once leaves a single entry, a
                // label that counts down leaves many. A missing key would add -1.
                var stored = new HashSet<float>();
                var shown = new HashSet<string>();
                // 15 frames are about 0.25 s, half of the decrease, so the world is disposed while
                // the hits are still running.
                for (int i = 0; i < 15; i++)
                {
                    w.Host.Step();
                    stored.Add(PlayerPrefs.GetFloat(key, -1f));
                    shown.Add(w.Manager.healthText!.Value);
                }
                // The label counts down frame by frame; the store already holds where the two hits end.
                Assert.True(shown.Count > 5, $"the label did not count down: {string.Join(", ", shown)}");
                // 80 - 20 - 10 = 50 must be there from the first frame on, with both hits counted.
                Assert.Equal([50f], stored);
                Assert.True(w.Manager.currentHealth > 55f, "the hits were not halfway when the game quit");
            }
            // The restarted game takes up the settled health, not the higher one that was on the
            // label at the quit.
            using (var w = new DamageWorld(folder))
                Assert.Equal(50f, w.Manager.currentHealth, 2);
        }
        finally
        {
            DamageWorld.DeleteFolder(folder);
        }
    }

    [Fact]
    public void The_first_stage_comes_back_on_the_car_after_a_restart_of_the_game()
    {
        var folder = DamageWorld.NewFolder();
        try
        {
            using (var w = new DamageWorld(folder))
            {
                w.SetHealth(52f);
                w.Hit(7f);
                Assert.True(w.Car.WheelColliders[0].IsDeflated);
                Assert.Equal("true", w.Stored(PrefKeys.FirstWheelDetached));
            }
            using (var w = new DamageWorld(folder))
            {
                Assert.True(w.Car.WheelColliders[0].IsDeflated, "wheel 0 is flat again when the car becomes active");
                Assert.False(w.Car.WheelColliders[1].IsDeflated);
                Assert.True(w.Manager.firstWheelDetached);
                // 52 - 7 = 45, less an overshoot of up to one frame's share (7 / 0.5 s / 60, about
                // 0.23) and some slack.
                Assert.InRange(w.Manager.currentHealth, 44.4f, 45f);
                Assert.Equal(w.Manager.currentHealth.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), w.Manager.healthText!.Value);
            }
        }
        finally
        {
            DamageWorld.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_car_stored_in_the_third_stage_has_half_its_power_after_every_activation_never_less()
    {
        var folder = DamageWorld.NewFolder();
        try
        {
            using (var w = new DamageWorld(folder))
            {
                // 25 - 9 = 16 with two stages behind it reaches the third, which is stored for the
                // next world.
                w.SetHealth(25f, 2);
                w.Hit(9f);
                Assert.True(w.Manager.thirdWheelDetached);
            }
            using (var w = new DamageWorld(folder))
            {
                var car = w.Car;
                float fullSpeed = car.OriginalTopSpeed, fullTorque = car.OriginalMaxEngineTorque;
                // Compares with the car's original figures and not with the last reading. If an
                // activation halved the power again, the car would have a quarter and fail here.
                void Half(string after)
                {
                    Assert.True(car.TopSpeed == fullSpeed * 0.5f, $"{after}: top speed {car.TopSpeed} of {fullSpeed}");
                    Assert.True(car.MaxEngineTorque == fullTorque * 0.5f, $"{after}: torque {car.MaxEngineTorque} of {fullTorque}");
                }
                Half("the start of the game");
                // A splash back to a checkpoint and a mission's start and exit each take the car out and bring it back.
                for (int i = 0; i < 3; i++)
                {
                    PlayerCar.PlaceAt(car, car.Transform.Position, car.Transform.Rotation);
                    w.Host.Step(2);
                    Half($"activation {i + 1}");
                }
                // A mission is a separate route out of and back into the world, so it is checked
                // as well as the plain placements.
                var level = w.World.AllLevels.First(l => l.mode == TorqueTown.World.Level.modes.Trial);
                w.World.Start(level);
                Half("a mission's start");
                level.exitLevel();
                w.Host.RunFor(4f);
                Half("a mission's exit");
            }
        }
        finally
        {
            DamageWorld.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The rows sit around the changes: fire and yellow begin between 20.5 and 20, and red begins
    /// between 15 and 10.
    /// </summary>
    public static TheoryData<float, string, bool> Looks => new()
    {
        // Health, icon colour, burning.
        { 80f, "healthy", false },
        { 20.5f, "healthy", false },
        { 20f, "yellow", true },
        { 15f, "yellow", true },
        { 10f, "red", true },
        { 4f, "red", true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_icon_dirt_and_fire_show_the_health(float h, string colour, bool burning)
    {
        using var w = new DamageWorld();
        // Every stage reached, so the check only shows the health.
        w.SetHealth(h, 4);
        // Called directly, without a hit, because a running hit also paints the icon in the Hurt
        // colour and would hide the one that belongs to the health.
        w.Manager.CheckStages();
        var expected = colour switch { "healthy" => DamageHudColor, "yellow" => DamageManager.Warning, _ => DamageManager.Hurt };
        Assert.Equal(expected, w.Manager.health!.Color);
        Assert.Equal(burning, w.Health.IsBurning);
        Assert.False(w.Health.IsBlazing, "only a wreck is ablaze");
        // Dirt is the share of health lost: 20 health gives 0.8. The same figure must reach the
        // paint and the surface it is drawn on.
        Assert.Equal((100f - w.Manager.currentHealth) / 100f, w.Health.DirtOpacity, 4);
        Assert.Equal(w.Health.DirtOpacity, w.Health.dustPaint!.Opacity, 4);
        Assert.Equal(w.Health.DirtOpacity, w.Health.dustPaint.Surface!.DirtOpacity, 4);
        if (burning)
        {
            // Particles need some frames to be emitted before they can be counted.
            w.Host.RunFor(0.5f);
            var fire = w.Health.fireParticles!.GetComponentsInChildren<Engine.Rendering.ParticleSystem>();
            Assert.All(fire, ps => Assert.True(ps.ParticleCount > 0, $"{ps.Name} shows flames or smoke"));
        }
    }

    /// <summary>
    /// Each action writes one bad value under the health key; the last one stores text where a
    /// number is expected.
    /// </summary>
    public static TheoryData<string, Action<string>, float> BadHealth => new()
    {
        { "above 100", k => PlayerPrefs.SetFloat(k, 150f), 100f },
        { "below 0", k => PlayerPrefs.SetFloat(k, -20f), 0f },
        { "infinite", k => PlayerPrefs.SetFloat(k, float.PositiveInfinity), 100f },
        { "not a number", k => PlayerPrefs.SetFloat(k, float.NaN), 100f },
        { "not a number but text", k => PlayerPrefs.SetString(k, "full"), 100f },
    };

    [Theory]
    [MemberData(nameof(BadHealth))]
    public void Stored_health_outside_0_to_100_is_clamped_and_what_is_not_a_number_reads_as_100(string what, Action<string> store, float expected)
    {
        var folder = DamageWorld.NewFolder();
        try
        {
            string name;
            // The first world is there to learn the car's name and to write the value. It has
            // already read its health, so only the next world meets the bad value.
            using (var w = new DamageWorld(folder))
            {
                name = w.Name;
                store(PrefKeys.HealthOf(name));
            }
            using (var w = new DamageWorld(folder))
            {
                Assert.True(w.Manager.currentHealth == expected, $"{what}: {w.Manager.currentHealth}");
                // Only the value below 0 ends at 0, and that car must come back as dead; the
                // others start whole.
                Assert.Equal(expected <= 0f, w.Manager.isDead);
                Assert.Equal(expected.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), w.Manager.healthText!.Value);
            }
        }
        finally
        {
            DamageWorld.DeleteFolder(folder);
        }
    }
}
