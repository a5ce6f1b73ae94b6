using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Damage;

/// <summary>
/// A burning engine bay (flames licking up from the bonnet, a bright core, black smoke trailing and
/// the roar of the fire) and the blaze of a wreck, fire over the whole car.
/// </summary>
public static class CarFire
{
    /// <summary>Builds the engine fire on the car, switched off.</summary>
    public static GameObject Build(PlayerVehicle car)
    {
        var d = car.Design;
        float length = d?.Length ?? 4.2f, belt = d?.BeltLine ?? 0.9f;
        var go = new GameObject("Fire");
        go.Transform.SetParent(car.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, belt + 0.02f, length * 0.5f - 0.75f);
        // Particles leave along the object's forward axis: point it up.
        go.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var t = go.Transform;

        // Smoke first: systems draw in order, and flames must show over the smoke they make.
        ParticleKit.Add(t, "Smoke", new ParticleLook(
            new Color(0.12f, 0.11f, 0.1f, 0.75f), new Color(0.45f, 0.45f, 0.45f, 0f),
            Size: 0.6f, EndSize: 3f, Speed: 2f, Lifetime: 3f, Gravity: -0.15f, Drag: 0.3f, ConeAngle: 14f, Radius: 0.35f), rate: 14f, max: 60);

        ParticleKit.Add(t, "Flames", new ParticleLook(
            new Color(1f, 0.55f, 0.12f, 0.95f), new Color(0.9f, 0.15f, 0.02f, 0f),
            Size: 0.8f, EndSize: 0.2f, Speed: 2.8f, Lifetime: 0.75f, Gravity: -0.4f, Drag: 0.5f, ConeAngle: 16f, Radius: 0.5f), rate: 70f, max: 100);
        ParticleKit.Add(t, "Core", new ParticleLook(
            new Color(1f, 0.92f, 0.45f, 1f), new Color(1f, 0.5f, 0.1f, 0f),
            Size: 0.5f, EndSize: 0.15f, Speed: 1.8f, Lifetime: 0.4f, Gravity: -0.2f, ConeAngle: 12f, Radius: 0.35f), rate: 40f, max: 40);
        var roar = go.AddComponent<AudioSource>();
        roar.Clip = DamageSounds.FireLoop;
        roar.Loop = true;
        roar.PlayOnAwake = true;
        roar.SpatialBlend = 0.7f;
        roar.MinDistance = 4f;
        roar.Volume = 0.55f;

        go.SetActive(false);
        return go;
    }

    /// <summary>Builds the blaze of a wreck, over the whole body, switched off.</summary>
    public static GameObject BuildBlaze(PlayerVehicle car)
    {
        var d = car.Design;
        float length = d?.Length ?? 4.2f, width = d?.Width ?? 1.8f, belt = d?.BeltLine ?? 0.9f;
        var go = new GameObject("Blaze");
        go.Transform.SetParent(car.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, belt + 0.1f, 0f);
        go.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var t = go.Transform;
        float spread = MathF.Max(length, width) * 0.4f;
        ParticleKit.Add(t, "Smoke", new ParticleLook(
            new Color(0.1f, 0.09f, 0.08f, 0.7f), new Color(0.4f, 0.4f, 0.4f, 0f),
            Size: 1f, EndSize: 4.5f, Speed: 2.6f, Lifetime: 3.5f, Gravity: -0.15f, Drag: 0.3f, ConeAngle: 12f, Radius: spread * 0.6f), rate: 16f, max: 70);
        ParticleKit.Add(t, "Flames", new ParticleLook(
            new Color(1f, 0.5f, 0.1f, 0.95f), new Color(0.9f, 0.12f, 0.02f, 0f),
            Size: 1.2f, EndSize: 0.3f, Speed: 3.2f, Lifetime: 0.85f, Gravity: -0.45f, Drag: 0.4f, ConeAngle: 14f, Radius: spread), rate: 110f, max: 130);
        ParticleKit.Add(t, "Core", new ParticleLook(
            new Color(1f, 0.9f, 0.4f, 1f), new Color(1f, 0.45f, 0.08f, 0f),
            Size: 0.7f, EndSize: 0.2f, Speed: 2f, Lifetime: 0.45f, Gravity: -0.25f, ConeAngle: 10f, Radius: spread * 0.8f), rate: 60f, max: 50);
        go.SetActive(false);
        return go;
    }
}
