using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The crash mode's effect templates: collision sparks, speed streaks, tyre smoke, boost flames, and
/// the scene's skid mark mesh. Each spawned copy is built fresh from its template.
/// </summary>
public static class CrashEffects
{
    public static readonly Prefab CollisionSparks = new("Collision Sparks", () =>
    {
        // Bursts only: a collision emits a handful at the contact.
        var p = System("Collision Sparks");
        p.StartLifetime = 0.45f;
        p.StartSpeed = 7f;
        p.StartSize = 0.09f;
        p.EndSizeMultiplier = 0.3f;
        p.StartColor = new Color(1f, 0.9f, 0.45f);
        p.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        p.GravityModifier = 1.2f;
        p.ConeAngle = 70f;
        p.ShapeRadius = 0.05f;
        p.MaxParticles = 120;
        p.Emission.Enabled = false;
        return p.GameObject;
    });

    public static readonly Prefab SpeedStreaks = new("Speed Streaks", () =>
    {
        // Emitted at a rate the car sets from its speed; streams back past the car.
        var p = System("Speed Streaks");
        p.StartLifetime = 0.35f;
        p.StartSpeed = 14f;
        p.StartSize = 0.06f;
        p.EndSizeMultiplier = 0.2f;
        p.StartColor = new Color(1f, 1f, 1f, 0.45f);
        p.EndColor = new Color(1f, 1f, 1f, 0f);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 1.6f;
        p.MaxParticles = 64;
        p.Emission.RateOverTime = 0f;
        return p.GameObject;
    });

    public static readonly Prefab TyreSmoke = new("Tyre Smoke", () =>
    {
        var p = System("Tyre Smoke");
        p.StartLifetime = 1.4f;
        p.StartSpeed = 0.8f;
        p.StartSize = 0.5f;
        p.EndSizeMultiplier = 3.2f;
        p.StartColor = new Color(0.82f, 0.82f, 0.8f, 0.55f);
        p.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        p.GravityModifier = -0.04f;
        p.Drag = 1.5f;
        p.ConeAngle = 35f;
        p.ShapeRadius = 0.15f;
        p.MaxParticles = 80;
        p.Emission.RateOverTime = 28f;
        p.Emission.Enabled = false;
        return p.GameObject;
    });

    public static readonly Prefab BoostFlame = new("Boost Flame", () =>
    {
        var p = System("Boost Flame");
        p.StartLifetime = 0.28f;
        p.StartSpeed = 7f;
        p.StartSize = 0.32f;
        p.EndSizeMultiplier = 0.25f;
        p.StartColor = new Color(0.5f, 0.75f, 1f);
        p.EndColor = new Color(1f, 0.45f, 0.08f, 0f);
        p.ConeAngle = 7f;
        p.ShapeRadius = 0.05f;
        p.MaxParticles = 80;
        p.Emission.RateOverTime = 90f;
        p.Emission.Enabled = false;
        return p.GameObject;
    });

    public static readonly Prefab Skidmarks = new("Skidmarks", () =>
    {
        var go = new GameObject("Skidmarks");
        go.AddComponent<MeshFilter>();
        // Black, the vertex alpha saying how dark; seen from either side as a car may skid backwards.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Skidmarks")
        {
            Color = new Color(0.05f, 0.05f, 0.05f, 0.85f), Transparent = true, DoubleSided = true,
        };
        go.AddComponent<C_Skidmarks>();
        return go;
    });

    private static ParticleSystem System(string name)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<ParticleSystem>();
        p.SimulationSpace = ParticleSimulationSpace.World;
        return p;
    }
}
