using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts and trigger overlaps. Without a rigid body in its parents
/// it is static; on a rigid body's object or its children it joins that body's compound.
/// </summary>
public abstract class Collider : Behaviour
{
    private PhysicMaterial? material;
    private Vector3 center;

    // Owned by the physics system.
    internal int id;
    internal PhysicsSystem? system;
    internal Rigidbody? owner;                 // body whose compound holds our shapes, or null when static
    internal RigidBody? staticBody;            // our own Jitter body while static
    internal List<RigidBodyShape> shapes = new();
    internal int relativeVersion = -1;         // transform version when our pose in the owner was last checked
    internal Vector3 relativePosition;
    internal Quaternion relativeRotation = Quaternion.Identity;
    internal Vector3 builtScale;
    internal int staticVersion = -1;

    /// <summary>A trigger reports overlaps (OnTrigger*) and never pushes anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Surface friction and bounce; null uses the default material.</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set { material = value; system?.MaterialChanged(this); }
    }

    /// <summary>Same as Material (shared between colliders that were given the same instance).</summary>
    public PhysicMaterial? SharedMaterial { get => Material; set => Material = value; }

    /// <summary>Offset of the shape from the object's origin, in its local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            system?.SyncForQuery();
            return owner is not null && !owner.IsDestroyed ? owner : null;
        }
    }

    /// <summary>World-space box around the collider (empty at the object's position while outside the world).</summary>
    public Bounds Bounds
    {
        get
        {
            system?.SyncForQuery();
            if (shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            var min = box.Min.ToV();
            var max = box.Max.ToV();
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal PhysicMaterial EffectiveMaterial => material ?? PhysicsSystem.DefaultMaterial;

    /// <summary>Builds the Jitter shapes in the collider's own frame, with the object's world scale applied.</summary>
    internal abstract void BuildShapes(List<ShapePart> parts, Vector3 scale);

    /// <summary>True when the collider's shapes are triangles (no volume, no mass).</summary>
    internal virtual bool IsMesh => false;

    protected void ShapeChanged() => system?.ColliderShapeChanged(this);

    internal override void OnLiveChanged(bool isLive)
    {
        var sys = PhysicsSystem.Get(GameObject.Engine);
        if (isLive) sys.AddCollider(this);
        else sys.RemoveCollider(this);
    }

    internal override void OnRemoved() => system?.RemoveCollider(this);

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        // The copy gets its own shapes when it goes live.
        system = null;
        owner = null;
        staticBody = null;
        shapes = new List<RigidBodyShape>();
        relativeVersion = -1;
        staticVersion = -1;
    }
}

/// <summary>One Jitter shape of a collider with its pose in the collider's frame.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation);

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
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));
        parts.Add(new ShapePart(new BoxShape(s.X, s.Y, s.Z), Center * scale, Quaternion.Identity));
    }
}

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
        float r = MathF.Max(1e-4f, radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        parts.Add(new ShapePart(new SphereShape(r), Center * scale, Quaternion.Identity));
    }
}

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
        float across = direction switch { 0 => MathF.Max(a.Y, a.Z), 1 => MathF.Max(a.X, a.Z), _ => MathF.Max(a.X, a.Y) };
        float r = MathF.Max(1e-4f, radius * across);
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

/// <summary>
/// A triangle mesh from vertices and indices (three per triangle), so procedural ground can be fed
/// directly. Triangles are one-sided: wind them clockwise seen from the side bodies come from
/// (for ground: clockwise seen from above, so cross(b - a, c - a) points up).
/// Static and kinematic use only; it adds no mass to a dynamic body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    /// <summary>Index of the source triangle for each Jitter triangle (degenerate ones are dropped).</summary>
    internal int[] triangleMap = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Triangles => indices;

    /// <summary>Replaces the mesh; triangles without area are dropped.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshIndices);
        if (meshIndices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes", nameof(meshIndices));
        foreach (int i in meshIndices)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentException($"Index {i} is outside the {meshVertices.Length} vertices", nameof(meshIndices));
        foreach (var v in meshVertices)
            if (!JitterMath.IsFinite(v)) throw new ArgumentException("Vertices must be finite", nameof(meshVertices));
        vertices = (Vector3[])meshVertices.Clone();
        indices = (int[])meshIndices.Clone();
        ShapeChanged();
    }

    internal override bool IsMesh => true;

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        triangleMap = Array.Empty<int>();
        if (indices.Length == 0) return;
        var verts = new Jitter2.LinearMath.JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) verts[i] = ((vertices[i] + Center) * scale).ToJ();
        // Keep only triangles with area, and remember where each came from.
        var kept = new List<int>(indices.Length);
        var map = new List<int>(indices.Length / 3);
        for (int t = 0; t < indices.Length / 3; t++)
        {
            var a = verts[indices[3 * t]].ToV();
            var b = verts[indices[3 * t + 1]].ToV();
            var c = verts[indices[3 * t + 2]].ToV();
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue;
            kept.Add(indices[3 * t]); kept.Add(indices[3 * t + 1]); kept.Add(indices[3 * t + 2]);
            map.Add(t);
        }
        triangleMap = map.ToArray();
        if (kept.Count == 0) return;
        // Clockwise seen from the front in our left-handed frame reads as counter-clockwise in
        // Jitter's right-handed one: cross(b - a, c - a) is the face normal either way.
        var mesh = TriangleMesh.Create(verts, kept.ToArray());
        foreach (var s in TriangleShape.CreateAllShapes(mesh))
            parts.Add(new ShapePart(s, Vector3.Zero, Quaternion.Identity));
    }
}
