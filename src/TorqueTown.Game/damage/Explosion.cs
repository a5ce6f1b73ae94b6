using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Damage;

/// <summary>
/// A car blowing up: a white flash on the screen and a fireball swelling over the car, flames,
/// sparks and a column of black smoke, a bang, and the wheels and the wreck thrown about. The
/// effect removes itself once the smoke has cleared.
/// </summary>
public sealed class Explosion : Behaviour
{
    public ParticleSystem? fireball, sparks, smoke;
    public MeshRenderer? flash;
    public AudioSource? bang;
    /// <summary>The full-screen white of the flash, on its own canvas.</summary>
    public Image? screenFlash;
    /// <summary>The flash's canvas, a root of its own, removed with the effect.</summary>
    public GameObject? flashCanvas;

    /// <summary>Game seconds until the effect is gone.</summary>
    public float lifetime = 8f;
    /// <summary>Speed the torn-off wheels fly away at, and the wreck's upward kick, m/s.</summary>
    public float wheelSpeed = 9f, wreckLift = 4.5f;
    /// <summary>Strength of the blast on the wreck's panels (as an impact's closing speed, m/s).</summary>
    public float blastStrength = 30f;

    public const int FireballBurst = 100, EmberBurst = 50, CoreBurst = 36, SparkBurst = 50, SmokeBurst = 24;

    /// <summary>The three heats of the fireball: deep red embers, orange billows, and the white-hot heart drawn over them.</summary>
    public static readonly Color EmberColor = new(0.85f, 0.22f, 0.05f, 0.6f), BillowColor = new(1f, 0.58f, 0.12f, 0.6f), CoreColor = new(1f, 0.95f, 0.7f, 0.85f);
    /// <summary>Game seconds the flash ball takes to swell and fade (in the slow motion, about a real second).</summary>
    public const float FlashSeconds = 0.3f;
    /// <summary>Real seconds the screen takes to clear of white.</summary>
    public const float ScreenFlashSeconds = 0.35f;
    /// <summary>Metres the fireball is moved from the car's middle towards the player's view.</summary>
    public const float NearSideShift = 1.6f;
    /// <summary>Widest the flash ball swells to, metres.</summary>
    public const float FlashSize = 4.5f;

    /// <summary>True once the blast has gone off.</summary>
    public bool HasGoneOff { get; private set; }

    protected override void Start() => GoOff();

    private void GoOff()
    {
        if (HasGoneOff) return;
        HasGoneOff = true;
        if (fireball is not null)
        {
            // One system, so the heats draw in the order they are born: the hottest last, on top.
            Burst(fireball, EmberColor, 1.8f, 10f, 1.3f, EmberBurst);
            Burst(fireball, BillowColor, 2.2f, 12f, 1.1f, FireballBurst);
            Burst(fireball, CoreColor, 2f, 6f, 0.55f, CoreBurst);
        }
        sparks?.Emit(SparkBurst);
        smoke?.Emit(SmokeBurst);
        smoke?.Play();
        bang?.Play();
        if (flash is not null)
        {
            var f = flash;
            var m = f.Material;
            var c0 = m?.Color ?? Color.White;
            f.Transform.LocalScale = new Vector3(0.6f);
            Tweens.Value(0f, 1f, FlashSeconds, t =>
            {
                f.Transform.LocalScale = new Vector3(0.6f + (FlashSize - 0.6f) * MathF.Sqrt(t));
                if (m is not null) m.Color = c0.WithAlpha(c0.A * (1f - t) * (1f - t) * (1f - t));
            }, f).OnComplete(() => { if (f != null) f.GameObject.SetActive(false); });
        }
        if (screenFlash is not null)
        {
            var s = screenFlash;
            s.Alpha = 0.6f;
            Tweens.Value(0.6f, 0f, ScreenFlashSeconds, a => s.Alpha = a, s).SetUpdate(true)
                .OnComplete(RemoveScreenFlash);
        }
        Destroy(GameObject, lifetime);
    }

    /// <summary>Emits n particles of one colour, size, speed and life, leaving the system's own settings as they were.</summary>
    private static void Burst(ParticleSystem ps, Color color, float size, float speed, float life, int n)
    {
        var (c, z, v, l) = (ps.StartColor, ps.StartSize, ps.StartSpeed, ps.StartLifetime);
        (ps.StartColor, ps.StartSize, ps.StartSpeed, ps.StartLifetime) = (color, size, speed, life);
        ps.Emit(n);
        (ps.StartColor, ps.StartSize, ps.StartSpeed, ps.StartLifetime) = (c, z, v, l);
    }

    /// <summary>Throws the car's loose wheels clear, kicks the wreck into the air and crumples its panels.</summary>
    public void Blast(PlayerVehicle car)
    {
        // The fireball bursts on the near side of the body as the player looks at it: born inside
        // the car, its heart would be hidden by the car itself.
        if (fireball is not null && Camera.Main is { } view)
        {
            var toView = view.Transform.Position - Transform.Position;
            float far = toView.Length();
            if (far > 1e-3f) fireball.Transform.Position = Transform.Position + toView / far * MathF.Min(NearSideShift, far * 0.5f);
        }
        GoOff();
        var centre = car.Transform.Position;
        // Each blast throws differently, but the same run of the game replays the same.
        var rng = new Random(Time.FrameCount);
        foreach (var w in car.WheelColliders)
        {
            if (w.DetachedWheel?.GetComponent<Engine.Physics.Rigidbody>() is not { } rb) continue;
            var away = rb.Position - centre;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
            rb.Velocity = car.Velocity + (away * 0.8f + Vector3.UnitY) * wheelSpeed * (0.8f + 0.4f * (float)rng.NextDouble());
            rb.AngularVelocity = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 30f;
        }
        if (car.Rigidbody is { } body)
        {
            body.Velocity += Vector3.UnitY * wreckLift;
            body.AngularVelocity += new Vector3(((float)rng.NextDouble() - 0.5f) * 2.5f, 0f, ((float)rng.NextDouble() - 0.5f) * 3f);
        }
        if (car.Damage is { } damage && car.Design is { } d)
        {
            // The blast comes from inside: every corner and the roof pushed out of shape.
            float x = d.Width * 0.5f, z = d.Length * 0.5f, y = d.BeltLine;
            var t = car.Transform;
            var hits = new (Vector3, Vector3)[]
            {
                (t.TransformPoint(new Vector3(x, y, z)), t.TransformDirection(new Vector3(-1f, -0.3f, -1f))),
                (t.TransformPoint(new Vector3(-x, y, z)), t.TransformDirection(new Vector3(1f, -0.3f, -1f))),
                (t.TransformPoint(new Vector3(x, y, -z)), t.TransformDirection(new Vector3(-1f, -0.3f, 1f))),
                (t.TransformPoint(new Vector3(-x, y, -z)), t.TransformDirection(new Vector3(1f, -0.3f, 1f))),
                (t.TransformPoint(new Vector3(0f, y + d.CabinHeight, d.CabinCenterZ)), t.TransformDirection(new Vector3(0f, -1f, 0f))),
            };
            damage.Impact(hits, blastStrength);
        }
    }

    private void RemoveScreenFlash()
    {
        if (flashCanvas is not null && flashCanvas != null) Destroy(flashCanvas);
        flashCanvas = null;
    }

    protected override void OnDestroy() => RemoveScreenFlash();
}
