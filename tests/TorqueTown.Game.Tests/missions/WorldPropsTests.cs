/*
 * Places the car beside checkpoints, water, poles and nitro canisters and checks what each does to
 * it or to itself. The host must be stepped after a placement, since contacts and timers are
 * worked out as it runs. Timed effects are tested just before and just after their moment instead
 * of exactly on it. The water test opens two worlds in turn on one data folder, so that saved
 * progress is all that links them; the pickup tests listen to the canister's Collected event.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>Checkpoints, the lake's water and the roadside poles of the open world.</summary>
public class WorldPropsTests
{
    /// <summary>
    /// The first world reaches a checkpoint and is disposed; the second, on the same folder, must
    /// find that checkpoint again and return the car there from the water.
    /// </summary>
    [Fact]
    public void Water_ReturnsTheCarToTheCheckpointReached_EvenAfterARestartOfTheGame()
    {
        // A fresh name for each run, so that no earlier save can supply the checkpoint.
        var folder = Path.Combine(Path.GetTempPath(), "tt-water-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Not the first checkpoint, so a default of 0 cannot pass for a restored value.
            const int shore = 7;
            using (var w = new MissionWorld(dataFolder: folder))
            {
                var cp = w.Game.checkpointsManager!.checkpoints[shore];
                Assert.Equal(shore, cp.index_);
                w.PutInside(cp);
                w.Host.Step(3);
                Assert.Same(cp, CheckpointsManager.instance!.currentCheckpoint);
                Assert.Equal(shore, PlayerPrefs.GetInt(PrefKeys.CurrentCheckpoint));
                Assert.False(cp.visuals!.GameObject.ActiveSelf);
                // The marker is hidden while the car is at the checkpoint and must come back once
                // it is 30 units away.
                w.Put(cp.Transform.Position + new Vector3(0f, 0f, 30f));
                w.Host.Step(3);
                Assert.True(cp.visuals.GameObject.ActiveSelf);
            }
            using (var w = new MissionWorld(dataFolder: folder))
            {
                var cps = w.Game.checkpointsManager!;
                Assert.Same(cps.checkpoints[shore], cps.currentCheckpoint);
                var respawn = cps.checkpoints[shore].respawnPoint!;
                var water = EngineObject.FindObjectsOfType<WaterTrigger>().Single();
                w.Car.DisableOverrideInputs();
                w.Car.Transport(water.Transform.Position + Vector3.UnitY * 2f, Quaternion.Identity);
                // At 0.9 s the fade is on screen, and at 1.2 s the car has been moved: the
                // transfer happens behind it.
                w.Host.RunFor(0.9f);
                Assert.True(w.Ui.fadeImage!.GameObject.ActiveSelf);
                w.Host.RunFor(0.3f); // past the fade's midpoint
                var p = w.Car.Transform.Position;
                Assert.True(Vector3.Distance(p, respawn.Position) < 1.5f, $"car at {p}, checkpoint respawn at {respawn.Position}");
                // The car must also face the way the respawn point does; a dot product of 0.98
                // allows about 11 degrees of difference.
                Assert.True(Vector3.Dot(w.Car.Transform.Forward, respawn.Forward) > 0.98f);
                Assert.True(w.Car.CanControl);
                Assert.True(w.Ui.controls!.ActiveSelf);
                Assert.True(w.Ui.GarageButton!.ActiveSelf);
                w.Host.RunFor(5f);
                Assert.True(Vector3.Distance(w.Car.Transform.Position, respawn.Position) < 2f, "the car left the checkpoint on its own");
            }
        }
        finally
        {
            // In a finally block, so the folder goes even when a check fails; by then both worlds
            // have been disposed.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Pole_HitByTheCar_GoesAfterTwoSeconds_AndStandsInItsPlaceAgainAfterFifteen()
    {
        using var w = new MissionWorld();
        var pole = EngineObject.FindObjectsOfType<PolesDestruction>()[3];
        var home = pole.Transform.Position;
        var homeRotation = pole.Transform.Rotation;
        // The pole faces the road: come at it from there.
        var towards = -pole.Transform.Forward;
        w.Car.DisableOverrideInputs();
        // Starts 7 units out on the pole's road side, facing it, and is given speed at once so
        // that it need not accelerate first.
        w.Car.Transport(home - towards * 7f + Vector3.UnitY * 0.05f, MathEx.LookRotation(towards, Vector3.UnitY));
        w.Car.Rigidbody.Velocity = towards * 12f;
        w.Car.OverrideInputs(new(Throttle: 0.6f, Brake: 0f, Steer: 0f, Handbrake: 0f, Boost: 0f));
        w.Host.RunUntil(() => !pole.rb!.IsKinematic, "the car knocks the pole", 3f);
        // The knock, seen as the body ceasing to be kinematic, is the zero point. The checks at
        // 1.8 and 2.2 s bracket the two seconds, those at 14.8 and 15.2 s the fifteen.
        float hit = Time.GameTime;
        w.Host.RunUntil(() => Time.GameTime - hit >= 1.8f, "1.8 s of game time after the knock"); // the car keeps pushing it over
        Assert.True(pole.GameObject.ActiveSelf);
        // Either a shift of more than 5 cm or a turn of about 5 degrees counts as movement.
        Assert.True(Vector3.Distance(pole.Transform.Position, home) > 0.05f || Quaternion.Dot(pole.Transform.Rotation, homeRotation) < 0.999f, "the pole did not move");
        w.Host.RunUntil(() => Time.GameTime - hit >= 2.2f, "2.2 s of game time after the knock");
        Assert.False(pole.GameObject.ActiveSelf);
        w.Host.RunUntil(() => Time.GameTime - hit >= 14.8f, "14.8 s of game time after the knock");
        Assert.False(pole.GameObject.ActiveSelf);
        w.Host.RunUntil(() => Time.GameTime - hit >= 15.2f, "15.2 s of game time after the knock");
        Assert.True(pole.GameObject.ActiveSelf);
        Assert.True(pole.rb!.IsKinematic);
        Assert.True(Vector3.Distance(pole.Transform.Position, home) < 1e-3f);
        // Abs is needed because a quaternion and its negative describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(pole.Transform.Rotation, homeRotation)) > 0.9999f);
        w.Host.RunFor(3f);
        Assert.True(pole.GameObject.ActiveSelf, "a late timer from the first knock hid the pole again");
        Assert.True(Vector3.Distance(pole.Transform.Position, home) < 1e-3f);
    }
}

/// <summary>
/// Measures what a nitro canister gives a coasting car, both at the moment of collection and over a
/// whole pass.
/// </summary>
public class PickupAndLineTests
{
    [Fact]
    public void Nitro_AddsTenMetresASecondAlongTheCar_AndItsSoundPlays()
    {
        using var w = new MissionWorld();
        var nitro = TorqueTown.Engine.EngineObject.FindObjectsOfType<nitroCollectable>()[0];
        var car = w.Car;
        var audio = car.GetComponent<TorqueTown.Platform.CarAudio>()!;
        bool sounded = false, collected = false;
        System.Numerics.Vector3 before = default, after = default, forward = default;
        void Took()
        {
            // Runs inside the Collected event, so velocity, direction and sound are captured at
            // the pick-up itself, before the rest of that frame can change them.
            collected = true;
            after = car.Rigidbody.Velocity;
            forward = car.Transform.Forward;
            sounded = audio.EffectsSource.OneShots.Any(o => o.Clip.Name == "NOSCollection");
        }
        nitro.Collected += Took;
        // Coast in at a slant (so the car's forward is not a world axis), from just short of the canister.
        var heading = MathEx.Euler(0f, 35f, 0f);
        // The same yaw of 35 degrees turned into a direction, for the start position and the
        // speed.
        var dir = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, heading);
        car.Transport(nitro.Transform.Position + new System.Numerics.Vector3(0f, -0.6f, 0f) - dir * 6f, heading);
        car.OverrideInputs(new TorqueTown.Platform.Vehicle.VehicleInputs(0f, 0f, 0f, 0f, 0f));
        w.Host.Step(5);
        car.Rigidbody.Velocity = dir * 4f;
        // Refreshes before ahead of each step, so the gain spans just the step that collected.
        // After 180 steps it gives up, and the check below reports a miss.
        for (int i = 0; i < 180 && !collected; i++)
        {
            before = car.Rigidbody.Velocity;
            w.Host.Step(1);
        }
        nitro.Collected -= Took;
        Assert.True(collected, "the car never reached the canister");
        var gain = after - before;
        float along = System.Numerics.Vector3.Dot(gain, forward);
        Assert.InRange(along, 9.6f, 10.4f);
        // Takes away the part along the car's forward; what is left is sideways or vertical and
        // must stay under 0.4.
        Assert.True((gain - forward * along).Length() < 0.4f, $"the boost {gain} is not along the car's forward {forward}");
        Assert.True(sounded, "the pick-up sound played");
    }

    [Fact]
    public void One_drive_through_the_canister_is_one_burst_and_a_second_pass_is_another()
    {
        using var w = new MissionWorld();
        var nitro = TorqueTown.Engine.EngineObject.FindObjectsOfType<nitroCollectable>()[0];
        var car = w.Car;
        int bursts = 0;
        nitro.Collected += () => bursts++;
        var heading = MathEx.Euler(0f, 35f, 0f);
        var dir = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, heading);
        // Drives once through the canister, from 8 units before it to 12 beyond, and returns the
        // speed gained along the path. Starting outside again is what makes the second call a new
        // pass.
        float Pass()
        {
            // Coasting, no tyre forces to speak of: what the canister adds shows as the gain.
            car.Transport(nitro.Transform.Position + new System.Numerics.Vector3(0f, -0.6f, 0f) - dir * 8f, heading);
            car.OverrideInputs(new TorqueTown.Platform.Vehicle.VehicleInputs(0f, 0f, 0f, 0f, 0f));
            w.Host.Step(5);
            car.Rigidbody.Velocity = dir * 6f;
            w.Host.Step(1);
            // Read one step after the speed is set, so that the first step's effect on it is not
            // counted in the gain.
            float start = System.Numerics.Vector3.Dot(car.Rigidbody.Velocity, dir);
            w.Host.RunUntil(() => System.Numerics.Vector3.Dot(car.Transform.Position - nitro.Transform.Position, dir) > 12f, "the car is through and clear of the canister", 10f);
            return System.Numerics.Vector3.Dot(car.Rigidbody.Velocity, dir) - start;
        }
        float gain = Pass();
        Assert.Equal(1, bursts);
        // Wider than the range in the test above, because here the gain is taken over the whole
        // pass and includes what the car loses while coasting.
        Assert.InRange(gain, 8f, 11f);
        Pass();
        Assert.Equal(2, bursts);
    }
}
