using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// The rear-view mirror at the top of a car's windscreen: a small real mirror in a dark frame,
/// turned so the driver's eyes see the road behind in it. It draws its reflection only for a
/// camera in the driver's seat (or near it), so it costs nothing in the chase view.
/// </summary>
public static class RearViewMirror
{
    public const string Name = "Rear-View Mirror";

    /// <summary>Width and height of the glass, metres.</summary>
    public const float Width = 0.22f, Height = 0.065f;

    /// <summary>A camera within this many metres of the mirror draws its reflection.</summary>
    public const float ViewDistance = 2.5f;

    /// <summary>Hangs the mirror under the roof's front edge, facing the driver's eyes at <paramref name="eyes"/> (the car's own frame).</summary>
    public static Reflection AddTo(Transform car, CarDesign shape, Vector3 eyes)
    {
        var at = new Vector3(-0.1f, shape.BeltLine + shape.CabinHeight - 0.08f, shape.CabinCenterZ + shape.CabinLength / 2f - shape.CabinRake);
        // The glass's normal halves the angle between the way to the eyes and the way back, so the
        // ray from the eyes comes off it straight down the road behind.
        var toEyes = Vector3.Normalize(eyes - at);
        var normal = Vector3.Normalize(toEyes - Vector3.UnitZ);
        // Its long side level, across the car.
        var across = Vector3.Normalize(Vector3.UnitX - normal * Vector3.Dot(Vector3.UnitX, normal));
        var go = new GameObject(Name);
        go.Transform.SetParent(car, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathEx.LookRotation(Vector3.Cross(across, normal), normal);

        var glass = new MeshBuilder();
        glass.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, Width / 2f, Height / 2f, Color.White);
        var material = new Material("Mirror glass") { Color = new Color(0.55f, 0.58f, 0.62f) };
        material.SetTexture(Reflection.TextureName, null);
        material.SetFloat("_Reflectivity", 0.92f);
        material.SetFloat("_GrazeReflectivity", 0f);
        go.AddComponent<MeshFilter>().SharedMesh = glass.ToMesh("Mirror glass");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;

        var frame = new MeshBuilder();
        frame.AddBox(new Vector3(0f, -0.012f, 0f), new Vector3(Width + 0.03f, 0.02f, Height + 0.03f), new Color(0.08f, 0.08f, 0.09f));
        var back = new GameObject("Mirror Frame");
        back.Transform.SetParent(go.Transform, false);
        back.AddComponent<MeshFilter>().SharedMesh = frame.ToMesh("Mirror frame");
        back.AddComponent<MeshRenderer>().SharedMaterial = new Material("Mirror frame");

        var mirror = go.AddComponent<Reflection>();
        mirror.reflectionQuality = ReflectionQuality.Medium;
        mirror.maxViewDistance = ViewDistance;
        return mirror;
    }
}
