/*
 * Supplies a single Jitter capsule for a collider. The setters clamp their values and report the
 * change; `BuildShapes` then converts total height and world scale into the radius and straight
 * length Jitter takes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TorqueTown.Engine.Physics;

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); Height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius { get => radius; set { radius = MathF.Max(1e-4f, value); ShapeChanged(); } }
    public float Height { get => height; set { height = MathF.Max(0f, value); ShapeChanged(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = direction switch { 0 => a.X, 1 => a.Y, _ => a.Z };
        // A capsule stays round, so the larger of the two cross scales sets its radius.
        float across = direction switch { 0 => MathF.Max(a.Y, a.Z), 1 => MathF.Max(a.X, a.Z), _ => MathF.Max(a.X, a.Y) };
        float r = MathF.Max(1e-4f, radius * across);
        // Takes off both caps: height 2 and radius 0.5 leave 1. If the caps use up the height, the
        // length is 0 and a sphere remains.
        float length = MathF.Max(0f, height * along - 2f * r);
        // Jitter's capsule lies along Y.
        var rot = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        parts.Add(new ShapePart(new CapsuleShape(r, length), Center * scale, rot));
    }
}
