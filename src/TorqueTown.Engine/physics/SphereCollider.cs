/*
 * Supplies one Jitter sphere built from the radius and scale, calling ShapeChanged on every radius
 * set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TorqueTown.Engine.Physics;

/// <summary>A sphere; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(1e-4f, value); ShapeChanged(); }
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        // Scale (1, -3, 2) turns radius 0.5 into 1.5; zero scale still leaves 1e-4.
        float r = MathF.Max(1e-4f, radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        // Signed scale here, so mirroring flips the offset.
        parts.Add(new ShapePart(new SphereShape(r), Center * scale, Quaternion.Identity));
    }
}
