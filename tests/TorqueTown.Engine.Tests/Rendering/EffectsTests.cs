/*
 * Runs particle systems, trails and lines through simulated time and checks what they hold
 * afterwards. Each test creates an EngineHost, adds a component to a new GameObject, sets its
 * properties and then advances with host.Step, where 60 steps make one second. Expected counts
 * come from rate multiplied by time, with a small margin for where a frame boundary falls. Where
 * an exact count matters, automatic emission is off or stopped and Emit adds the particles.
 */
using System.Numerics;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Engine.Tests.Rendering;

public class EffectsTests
{
    [Fact]
    public void Particles_emit_at_their_rate_age_out_and_stop_when_emission_is_off()
    {
        using var host = new EngineHost();
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        ps.Emission.RateOverTime = 20f;
        ps.StartLifetime = 1f;
        host.Step(30);                 // half a second
        // 20 a second for half a second is 10, with one either way for frame rounding.
        Assert.InRange(ps.ParticleCount, 9, 11);
        host.Step(60);                 // steady state: one second of particles alive
        Assert.InRange(ps.ParticleCount, 18, 21);
        ps.Emission.Enabled = false;
        Assert.False(ps.IsEmitting);
        // 70 steps are about 1.17 seconds, longer than the one-second lifetime, so the last
        // particle emitted has expired too.
        host.Step(70);
        Assert.Equal(0, ps.ParticleCount);
        // Emit adds particles on request even while emission is switched off.
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_are_capped()
    {
        using var host = new EngineHost();
        var go = new GameObject("Sparks");
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // Empties the system, so the cap and the fall are measured on the Emit call alone.
        ps.Stop(clear: true);
        ps.MaxParticles = 8;
        ps.StartSpeed = 0f;
        ps.Shape = ParticleShape.Point;
        ps.GravityModifier = 1f;
        ps.StartLifetime = 10f;
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
        ps.Simulate(1f);
        // The accepted drop is 9.8 to 9.82, the full g and not half of it: Simulate(1f) takes one
        // step and changes speed before position.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Position.Y, 10f - 9.82f, 10f - 9.8f));
        var (size, color) = ps.Appearance(ps.Particles[0]);
        Assert.Equal(ps.StartSize, size, 1e-4f);
        Assert.True(color.A < 1f, "particles fade over their life");
    }

    [Theory]
    [InlineData(80)]
    [InlineData(300)]
    public void A_system_holds_its_whole_burst_from_its_first_frame_without_allocating(int max)
    {
        using var host = new EngineHost();
        var ps = new GameObject("Tyre smoke").AddComponent<ParticleSystem>();
        ps.Emission.Enabled = false;
        ps.MaxParticles = max;
        // One frame passes before measuring, so start-up allocations are not counted against Emit.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Emit(max + 10);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(max, ps.ParticleCount);
        Assert.Equal(0, used);
    }

    [Fact]
    public void A_non_looping_system_stops_after_its_duration()
    {
        using var host = new EngineHost();
        var ps = new GameObject("Burst").AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.5f;
        host.Step(40);
        Assert.False(ps.IsPlaying);
        int n = ps.ParticleCount;
        host.Step(10);
        // Particles already alive may still age out, but no new ones may appear once the system
        // has stopped.
        Assert.True(ps.ParticleCount <= n);
    }

    [Fact]
    public void A_copied_system_has_its_own_particles_and_emission_switch()
    {
        using var host = new EngineHost();
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        host.Step(30);
        var copy = EngineObject.Instantiate(ps);
        Assert.Equal(0, copy.ParticleCount);
        copy.Emission.Enabled = false;
        Assert.True(ps.Emission.Enabled);
    }

    [Fact]
    public void Trails_record_points_as_the_object_moves_and_forget_old_ones()
    {
        using var host = new EngineHost();
        var go = new GameObject("Car");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Moves of 0.2 pass the 0.5 spacing on each third frame, so points fall near 0, 0.6,
            // 1.2 and 1.8.
            go.Transform.Position = new Vector3(0f, 0f, i * 0.2f);
            host.Step();
        }
        Assert.InRange(trail.PositionCount, 4, 5);   // one point per half metre over two metres
        trail.Emitting = false;
        host.Step(40);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Lines_in_local_space_follow_their_object()
    {
        using var host = new EngineHost();
        var go = new GameObject("Route");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.PositionCount = 2;
        // Point 0 is not set and stays at the local origin, which is (10, 0, 0) in the world.
        line.SetPosition(1, new Vector3(0f, 0f, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        Assert.Equal([new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 5f)], line.WorldPositions());
    }
}
