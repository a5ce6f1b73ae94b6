/*
 * Supplies a single Jitter box for a collider, rebuilt through `ShapeChanged` when its size
 * changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TorqueTown.Engine.Physics;

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Max(value, new Vector3(1e-4f)); ShapeChanged(); }
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        // Mirrored (negative) scales are made positive, and a side scaled to 0 keeps a minimal
        // thickness.
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));
        parts.Add(new ShapePart(new BoxShape(s.X, s.Y, s.Z), Center * scale, Quaternion.Identity));
    }
}
