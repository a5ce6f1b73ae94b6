/*
 * Lets computer-driven kit cars race, records them with a ReplayManager and checks the playback
 * against what was measured during the drive. In the first test a PoseProbe on each car keeps its
 * own list of poses, which the replay must reproduce at the same frame index. The second compares
 * speed, gear and engine pitch near the end of the replay with the values read as the recording
 * stopped. Both call StopRecording before ViewReplay.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Replay;

/// <summary>A race of kit cars driven by their computer drivers, recorded and watched again.</summary>
public class ReplayPhysicsTests
{
    /// <summary>Writes down where a car's body was at every physics step of the recording, apart from the replay.</summary>
    private sealed class PoseProbe : Behaviour
    {
        /// <summary>
        /// Set by the test after the component is added. While it is null, nothing is written down.
        /// </summary>
        public ReplayManager? replay;
        public readonly List<(Vector3 Position, Quaternion Rotation)> poses = new();
        private Rigidbody? rb;

        protected override void FixedUpdate()
        {
            rb ??= GetComponent<Rigidbody>();
            // Adding poses during the recording alone keeps index i equal to replay frame i. Steps
            // taken during playback must not lengthen the list.
            if (replay is { replayState: ReplayState.Recording } && rb is not null) poses.Add((rb.Position, rb.Rotation));
        }
    }

    [Fact]
    public void ARaceReplayed_IsTheRaceThatWasDriven_FrameForFrame_AndTheCarsGoBackToThePhysicsAfterwards()
    {
        using var track = new AiTrack(slots: 4);
        track.Manager.enableReplay = true;
        // Added while the race is still inactive, so it is in place when the race wakes.
        var replay = track.Race.AddComponent<ReplayManager>();
        track.Race.SetActive(true);
        var probes = track.Manager.currentOpponents.Select(o =>
        {
            var p = o.AddComponent<PoseProbe>();
            p.replay = replay;
            return p;
        }).ToList();
        track.Host.RunUntil(() => track.Manager.raceStarted, "the countdown ends and the race starts", 15f);
        track.Host.RunFor(8f);
        replay.StopRecording();
        Assert.Equal(3, replay.racers.Count);
        int frames = replay.TotalFrames;
        // Eight seconds at 50 steps a second make 400 frames, with five either way for the edges.
        Assert.InRange(frames, 395, 405);
        foreach (var p in probes)
        {
            // Equal lengths are what allow the probe's list to be indexed with the replay's frame
            // below.
            Assert.Equal(frames, p.poses.Count);
            Assert.True(Vector3.Distance(p.poses[0].Position, p.poses[^1].Position) > 60f, "every car raced off the grid");
        }

        replay.ViewReplay();
        var bodies = probes.Select(p => p.GetComponent<Rigidbody>()!).ToList();
        int checkedFrames = 0;
        while (replay.Restarts == 0)
        {
            track.Host.Step();
            // The step may have wrapped the replay round to its beginning, so this is checked
            // again before any frame is compared.
            if (replay.Restarts > 0) break;
            int f = replay.CurrentFrame;
            // A frame may pass without a physics step: nothing is played before the first.
            if (f == 0) continue;
            for (int i = 0; i < probes.Count; i++)
            {
                Assert.True(bodies[i].IsKinematic, $"a replayed car is moved by the replay alone (frame {f}, state {replay.replayState}, racer {replay.racers[i].racer?.Name} vs {bodies[i].Name})");
                var (pos, rot) = probes[i].poses[f];
                Assert.Equal(pos, bodies[i].Position);
                // A quaternion and its negative are the same rotation, hence the absolute value. A
                // dot product of 0.99999 allows about half a degree.
                Assert.True(MathF.Abs(Quaternion.Dot(rot, bodies[i].Rotation)) > 0.99999f, $"car {i} turned differently at frame {f}");
            }
            checkedFrames++;
            // Drawn at 60 frames a second, the replay's 50 steps a second take 1.2 frames each.
            Assert.True(checkedFrames < frames * 13 / 10, "the replay never started over");
        }
        // For 400 recorded frames this means 440 to 520 drawn ones, around the expected 480.
        Assert.InRange(checkedFrames, frames * 11 / 10, frames * 13 / 10);

        // Put away, the cars are the physics' again.
        track.Race.SetActive(false);
        // Cars destroyed along with the race are left out. Those that remain must no longer be
        // kinematic, or the physics could not move them.
        Assert.All(bodies.Where(EngineObject.Alive), b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void AReplayedCar_SoundsItsEngineAsItDrove_NotAtIdle()
    {
        using var track = new AiTrack(slots: 3);
        track.Manager.enableReplay = true;
        var replay = track.Race.AddComponent<ReplayManager>();
        track.Race.SetActive(true);
        var car = track.Manager.currentOpponents[0].GetComponent<KitVehicle>()!;
        track.Host.RunUntil(() => track.Manager.raceStarted, "the countdown ends and the race starts", 15f);
        track.Host.RunFor(6f);
        // Read at the very end of the drive, to be compared with the end of the replay.
        float drivenSpeed = car.currentSpeed, drivenPitch = car.engineAudioSource!.Pitch;
        int drivenGear = car.currentGear;
        // Without real speed and a raised pitch here, a replay stuck at idle could pass the
        // comparison.
        Assert.True(drivenSpeed > 40f && drivenPitch > 1.2f, $"the car was not under way: {drivenSpeed}, pitch {drivenPitch}");
        replay.StopRecording();
        replay.ViewReplay();
        // Watched from the start again, it pulls away on the grid and is up to speed six seconds in.
        track.Host.RunUntil(() => replay.CurrentFrame > 100, "the replay plays two seconds of the race", 5f);
        // Stops up to five frames, a tenth of a second, before the end so that the replay does not
        // start over. The ranges below allow for that small difference.
        track.Host.RunUntil(() => replay.CurrentFrame >= replay.TotalFrames - 5, "the replay reaches the end of the recording", 10f);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic, "the replay does not move the car");
        Assert.InRange(car.currentSpeed, drivenSpeed - 8f, drivenSpeed + 8f);
        Assert.Equal(drivenGear, car.currentGear);
        Assert.InRange(car.engineAudioSource.Pitch, drivenPitch - 0.2f, drivenPitch + 0.2f);
    }
}
