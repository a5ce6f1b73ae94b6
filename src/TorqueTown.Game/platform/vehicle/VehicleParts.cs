using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The pieces the vehicle factories build a vehicle's hierarchy from, made the same way for the open
/// world's cars, the racing kit's cars and bikes and the crash cars: named children, drawn parts on
/// a shared mesh, the boost's exhaust flame and a sound source on the vehicle.
/// </summary>
public static class VehicleParts
{
    /// <summary>An empty child at the parent's origin.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A child drawing a mesh it shares with every copy of the vehicle.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = Child(parent, name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A blue-to-orange flame out of an exhaust tip, pointing back; it only burns while the boost
    /// is on (its emission starts off). Sizes are the vehicle's: a bike's flame is smaller than a car's.
    /// </summary>
    public static void BoostFlame(GameObject group, Vector3 at, float lifetime, float speed, float size, float radius, int maxParticles)
    {
        var go = Child(group, "Flame");
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        var p = go.AddComponent<ParticleSystem>();
        p.StartLifetime = lifetime;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.EndSizeMultiplier = 0.3f;
        p.StartColor = new Color(0.45f, 0.7f, 1f);
        p.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        p.ConeAngle = 6f;
        p.ShapeRadius = radius;
        p.MaxParticles = maxParticles;
        p.Emission.Enabled = false;
    }

    /// <summary>A sound source on its own child, heard from where the vehicle is (full volume within 3 m); it waits to be played.</summary>
    public static AudioSource Sound(GameObject root, string name, float volume)
    {
        var s = Child(root, name).AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.MinDistance = 3f;
        s.Volume = volume;
        s.PlayOnAwake = false;
        return s;
    }
}
