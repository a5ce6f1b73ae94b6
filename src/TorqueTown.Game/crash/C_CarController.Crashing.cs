using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>The launch, the boost, and what every hit does: sound, sparks, the crash itself and the obstacle's points.</summary>
public sealed partial class C_CarController
{
    /// <summary>Particles each spark emitter throws at a hit.</summary>
    public const int SparksPerHit = 10;

    /// <summary>Sideways speed (m/s) a hit may leave the car with: it flies on down the track, not off it.</summary>
    public const float SideDriftLimit = 1f;

    /// <summary>Grip the tyres keep once the car has crashed.</summary>
    public const float CrashedGrip = 0.5f;

    private readonly List<C_Launcher> launchersEntered = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var launcher = other.GetComponent<C_Launcher>();
        Log.Info("Launcher" + (launcher is null ? "" : launcher.ToString()));
        // Each of the car's colliders enters the volume; the car is launched once by each launcher.
        if (launcher is null || launchersEntered.Contains(launcher)) return;
        launchersEntered.Add(launcher);
        Launched?.Invoke(this);
        if (C_GameManager.Instance is { } game && ReferenceEquals(game.playerVehicle, this)) game.Launch();
        StartCoroutine(Boost());
    }

    /// <summary>
    /// Pushes the car along its own forward axis every frame while boost time is left, with a force
    /// of boostTorque x the time left x the boost upgrade, which fades to nothing as the time runs
    /// out; the flames burn and the boost roars meanwhile.
    /// </summary>
    public IEnumerator Boost()
    {
        while (true)
        {
            if (boostTime <= 0f || rigid is null)
            {
                foreach (var p in boostParticles) if (p != null) p.Emission.Enabled = false;
                if (nosClipSource != null) nosClipSource.Volume = 0f;
                yield break;
            }
            float dt = Time.DeltaTime;
            boostTime = MathF.Max(0f, boostTime - dt);
            // The push over this frame, given at once: the same boost whatever the frame rate (a
            // force added every frame would count once per physics step instead).
            rigid.AddRelativeForce(new Vector3(0f, 0f, boostTorque * boostTime * UpgradeFactor(currentBoostLevel) * dt), ForceMode.Impulse);
            foreach (var p in boostParticles) if (p != null) p.Emission.Enabled = true;
            if (nosClipSource != null) nosClipSource.Volume = 1f;
            yield return null;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => HandleCollision(collision);

    /// <summary>A hit on the car's body or on one of its parts still held to it.</summary>
    internal void HandleCollision(Collision collision)
    {
        if (!ready || rigid is null) return;
        collisionCount++;
        PlayCrashSound();
        if (collision.ContactCount > 0)
        {
            var at = collision.GetContact(0).Point;
            foreach (var p in contactParticles)
            {
                if (p == null) continue;
                p.Transform.Position = at;
                p.Emit(SparksPerHit);
            }
        }
        var v = rigid.Velocity;
        if (MathF.Abs(v.X) >= SideDriftLimit)
        {
            v.X = MathF.CopySign(SideDriftLimit, v.X);
            rigid.Velocity = v;
        }
        if (!isControllable) isCrashed = true;
        CollectPoints(collision);
        if (isCrashed) LoseGrip();
        Deform(collision);
    }

    /// <summary>One of the crash clips, never the last of a list of two or more, on a source of its own that goes when it ends.</summary>
    internal void PlayCrashSound()
    {
        if (crashClip.Count == 0) return;
        int index = crashClip.Count == 1 ? 0 : random.Next(0, crashClip.Count - 1);
        var clip = crashClip[index];
        if (clip is null) return;
        C_AudioSource.NewAudioSource(GameObject, clip.Name, 5f, 50f, 1f, clip, false, true, true);
    }

    /// <summary>The points of the obstacle the collider belongs to, the first time only.</summary>
    private void CollectPoints(Collision collision)
    {
        var obstacle = collision.Collider.GetComponentInParent<C_Obstable>(true);
        if (obstacle is null || obstacle.isCrashed) return;
        crashScore += obstacle.points;
        obstacle.isCrashed = true;
        Scored?.Invoke(this, obstacle, collision.ContactCount > 0 ? collision.GetContact(0).Point : obstacle.Transform.Position);
    }

    /// <summary>Raised when a hit collects an obstacle's points, with where it was hit (the floating points rise from there).</summary>
    public event Action<C_CarController, C_Obstable, Vector3>? Scored;

    /// <summary>A crashed car's tyres lose half their grip, a steered wheel is kicked to a random angle, and the loose parts go.</summary>
    private void LoseGrip()
    {
        float kick = (float)(random.NextDouble() * 90.0 - 45.0);
        foreach (var w in wheels)
        {
            if (w.wheelCollider is not { } wc) continue;
            var forward = wc.ForwardFriction;
            forward.Stiffness = CrashedGrip;
            wc.ForwardFriction = forward;
            var sideways = wc.SidewaysFriction;
            sideways.Stiffness = CrashedGrip;
            wc.SidewaysFriction = sideways;
            if (w.canSteering && wc.SteerAngle != 0f) wc.SteerAngle = kick;
        }
        ReleaseParts();
    }
}
