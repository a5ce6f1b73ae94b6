using System.Numerics;

namespace TorqueTown.Engine.Rendering;

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShape { Cone, Sphere, Point }

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    public readonly float Age01 => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>Switch and rate of continuous emission, the way effect code toggles smoke and flames.</summary>
public sealed class EmissionModule
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles a second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;
}

/// <summary>
/// Camera-facing particles (smoke, sparks, flames, confetti), simulated in the engine so effects can
/// be tested without a window: emission over time or in bursts, gravity, drag, size and colour over
/// the lifetime. The simulation runs after LateUpdate in game time.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] particles = new Particle[64];
    private int count;
    private float emitDebt;
    private float playTime;
    private Random random = new(12345);

    public EmissionModule Emission { get; private set; } = new();

    public float StartLifetime { get; set; } = 2f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.5f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Colour multiplied in at the end of life (alpha 0 fades out).</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    public int MaxParticles { get; set; } = 1000;
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees, around the object's forward axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && Emission.Enabled;
    public int ParticleCount => count;

    /// <summary>The live particles (positions in world space, or local space when simulated locally).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Seeds the random source, so a test sees the same particles each run.</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (!IsPlaying) playTime = 0f;
        IsPlaying = true;
    }

    /// <summary>Stops emitting; with clear, removes the live particles too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        emitDebt = 0f;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    private void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (count >= max) return;
        // Grown only past the whole buffer's size (or when the size was raised after the start).
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(max, Math.Max(particles.Length * 2, WholeBufferUpTo)));
        var dirLocal = Shape switch
        {
            ParticleShape.Sphere => RandomUnit(),
            ParticleShape.Point => Vector3.UnitZ,
            _ => ConeDirection(),
        };
        var offsetLocal = Shape == ParticleShape.Point ? Vector3.Zero : RandomUnit() * ShapeRadius * (float)random.NextDouble();
        Vector3 pos, vel;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(offsetLocal);
            vel = Transform.TransformDirection(dirLocal) * StartSpeed;
        }
        else
        {
            pos = offsetLocal;
            vel = dirLocal * StartSpeed;
        }
        particles[count++] = new Particle
        {
            Position = pos, Velocity = vel, Age = 0f, Lifetime = MathF.Max(0.01f, StartLifetime),
            StartSize = StartSize, StartColor = StartColor,
        };
    }

    private Vector3 RandomUnit()
    {
        float z = (float)random.NextDouble() * 2f - 1f, a = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 ConeDirection()
    {
        float angle = ConeAngle * MathEx.Deg2Rad * MathF.Sqrt((float)random.NextDouble());
        float around = (float)random.NextDouble() * MathF.Tau;
        return new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
    }

    /// <summary>Advances the simulation; the engine calls this every frame, tests may call it directly.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsPlaying)
        {
            playTime += dt;
            if (!Looping && playTime >= Duration) IsPlaying = false;
            else if (Emission.Enabled && Emission.RateOverTime > 0f)
            {
                emitDebt += Emission.RateOverTime * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
        }
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }
        count = w;
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public (float Size, Color Color) Appearance(in Particle p)
    {
        float t = p.Age01;
        float size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * t);
        var c = p.StartColor * Color.Lerp(Color.White, EndColor, t);
        return (size, c);
    }

    /// <summary>Systems up to this many particles get their whole buffer before their first frame.</summary>
    private const int WholeBufferUpTo = 1024;

    /// <summary>
    /// The whole buffer the system may need, once its builder has set its size: a burst of smoke in
    /// the middle of a race would otherwise grow the buffer there and then.
    /// </summary>
    protected internal override void Start()
    {
        int want = Math.Min(Math.Max(0, MaxParticles), WholeBufferUpTo);
        if (particles.Length < want) Array.Resize(ref particles, want);
    }

    protected internal override void LateUpdate() => Simulate(GameObject.Engine.Time.FrameDeltaTime);

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        particles = new Particle[64];
        count = 0;
        var e = ((ParticleSystem)original).Emission;
        Emission = new EmissionModule { Enabled = e.Enabled, RateOverTime = e.RateOverTime };
        random = new Random(12345);
        IsPlaying = false;
    }
}
