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
