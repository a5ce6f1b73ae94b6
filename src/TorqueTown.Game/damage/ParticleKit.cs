using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Damage;

/// <summary>The look of one kind of particle: how it is born, moves, grows and fades.</summary>
public readonly record struct ParticleLook(
    Color Start, Color End, float Size, float EndSize, float Speed, float Lifetime,
    float Gravity = 0f, float Drag = 0f, ParticleShape Shape = ParticleShape.Cone, float ConeAngle = 25f, float Radius = 0.1f);

/// <summary>Builds the particle systems of the damage effects (fire, smoke, sparks), each on a child object.</summary>
public static class ParticleKit
{
    /// <summary>A world-space particle system on a new child, not emitting until told (rate 0) unless a rate is given.</summary>
    public static ParticleSystem Add(Transform parent, string name, in ParticleLook look, float rate = 0f, int max = 300)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = look.Start;
        ps.EndColor = look.End;
        ps.StartSize = look.Size;
        ps.EndSizeMultiplier = look.Size > 0f ? look.EndSize / look.Size : 1f;
        ps.StartSpeed = look.Speed;
        ps.StartLifetime = look.Lifetime;
        ps.GravityModifier = look.Gravity;
        ps.Drag = look.Drag;
        ps.Shape = look.Shape;
        ps.ConeAngle = look.ConeAngle;
        ps.ShapeRadius = look.Radius;
        ps.MaxParticles = max;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emission.RateOverTime = rate;
        ps.Emission.Enabled = rate > 0f;
        ps.SharedMaterial = new Material(name) { Unlit = true, Transparent = true };
        return ps;
    }
}
