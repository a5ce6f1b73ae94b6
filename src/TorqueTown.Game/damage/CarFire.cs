using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Damage;

/// <summary>A burning engine bay: flames licking up from the bonnet, a bright core, black smoke trailing and the roar of the fire.</summary>
public static class CarFire
{
    /// <summary>Builds the fire on the car, switched off.</summary>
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

        ParticleKit.Add(t, "Flames", new ParticleLook(
            new Color(1f, 0.55f, 0.12f, 0.95f), new Color(0.9f, 0.15f, 0.02f, 0f),
            Size: 0.55f, EndSize: 0.15f, Speed: 2.2f, Lifetime: 0.65f, Gravity: -0.35f, Drag: 0.5f, ConeAngle: 18f, Radius: 0.45f), rate: 60f, max: 80);
        ParticleKit.Add(t, "Core", new ParticleLook(
            new Color(1f, 0.92f, 0.45f, 1f), new Color(1f, 0.5f, 0.1f, 0f),
            Size: 0.35f, EndSize: 0.1f, Speed: 1.4f, Lifetime: 0.35f, Gravity: -0.2f, ConeAngle: 12f, Radius: 0.3f), rate: 35f, max: 30);
        ParticleKit.Add(t, "Smoke", new ParticleLook(
            new Color(0.12f, 0.11f, 0.1f, 0.75f), new Color(0.45f, 0.45f, 0.45f, 0f),
            Size: 0.6f, EndSize: 3f, Speed: 2f, Lifetime: 3f, Gravity: -0.15f, Drag: 0.3f, ConeAngle: 14f, Radius: 0.35f), rate: 14f, max: 60);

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
}
