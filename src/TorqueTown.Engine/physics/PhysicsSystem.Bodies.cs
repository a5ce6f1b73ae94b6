using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<ShapePart> partScratch = new();

    /// <summary>Puts every collider on the nearest live rigid body above it, or on its own static body.</summary>
    private void RebuildAssignments()
    {
        assignmentDirty = false;
        var pending = pendingAssign.ToArray();
        pendingAssign.Clear();
        foreach (var c in pending)
        {
            if (c.system != this) continue;
            var owner = FindOwner(c);
            if (owner == c.owner && (owner is not null || c.staticBody is not null)) continue;
            if (c.owner is not null)
            {
                c.owner.compound.Remove(c);
                c.owner.shapesDirty = true;
                DropShapes(c);
            }
            if (c.staticBody is not null)
            {
                rayGrid.Removed(c.shapes.Count);
                DropShapes(c);
                World.Remove(c.staticBody);
                c.staticBody = null;
                staticColliders.Remove(c);
            }
            c.owner = owner;
            if (owner is not null)
            {
                owner.compound.Add(c);
                owner.shapesDirty = true;
                c.relativeVersion = -1;
            }
            else BuildStatic(c);
        }
    }

    private Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var comp in t.GameObject.components)
                if (comp is Rigidbody rb && rb.system == this && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>Notices a child collider that moved relative to its body (or changed scale) and rebuilds the compound.</summary>
    private void CheckCompound(Rigidbody rb)
    {
        foreach (var c in rb.compound)
        {
            int v = c.Transform.Version;
            if (v == c.relativeVersion) continue;
            c.relativeVersion = v;
            RelativePose(rb, c, out var p, out var r);
            var scale = c.Transform.LossyScale;
            if (Vector3.DistanceSquared(p, c.relativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(r, c.relativeRotation)) < 1f - 1e-7f
                || Vector3.DistanceSquared(scale, c.builtScale) > 1e-10f)
                rb.shapesDirty = true;
        }
    }

    /// <summary>
    /// A collider's pose in its body's frame, composed from the local transforms between them. Taken
    /// from world poses instead, the rounding of a body far from the origin would look like the
    /// collider moving, and the compound would be rebuilt every few steps.
    /// </summary>
    private static void RelativePose(Rigidbody rb, Collider c, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        var top = rb.Transform;
        var t = c.Transform;
        if (t == top) return;
        for (; t is not null && t != top; t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(t.LocalScale * position, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }
        if (t is null)
        {
            // Not below its body (a moment before reassignment): fall back to the world poses.
            var inv = Quaternion.Inverse(top.Rotation);
            position = Vector3.Transform(c.Transform.Position - top.Position, inv);
            rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
            return;
        }
        position *= top.LossyScale;
        rotation = Quaternion.Normalize(rotation);
    }

    private void DropShapes(Collider c)
    {
        foreach (var s in c.shapes)
        {
            shapeOwner.Remove(s);
            shapeIdOwner.Remove(s.ShapeId);
        }
        c.shapes.Clear();
    }

    private void Register(Collider c, RigidBodyShape s)
    {
        c.shapes.Add(s);
        shapeOwner[s] = c;
        shapeIdOwner[s.ShapeId] = c;
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-14f;
        bool turned = MathF.Abs(rotation.W) < 1f - 1e-7f;
        if (!moved && !turned) return shape;
        return turned
            ? new TransformedShape(shape, offset.ToJ(), JitterMath.RotationMatrix(rotation))
            : new TransformedShape(shape, offset.ToJ());
    }

    /// <summary>Rebuilds a body's compound shape and mass properties from its colliders.</summary>
    /// <summary>Times a body's compound shape was built, its first build included (a rebuild also recomputes its mass).</summary>
    internal int BodyBuilds { get; private set; }

    private void BuildBody(Rigidbody rb)
    {
        BodyBuilds++;
        rb.shapesDirty = false;
        var body = rb.body!;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var placed = new List<(RigidBodyShape shape, Collider owner, bool solid)>();
        foreach (var c in rb.compound)
        {
            DropShapes(c);
            RelativePose(rb, c, out var rp, out var rr);
            c.relativePosition = rp;
            c.relativeRotation = rr;
            c.relativeVersion = c.Transform.Version;
            var scale = c.Transform.LossyScale;
            c.builtScale = scale;
            partScratch.Clear();
            c.BuildShapes(partScratch, scale);
            if (c.IsMesh && !rb.IsKinematic && partScratch.Count > 0)
            {
                Log.Error($"A mesh collider on '{c.Name}' belongs to a dynamic body; triangle meshes are for static and kinematic bodies, so it is left out");
                continue;
            }
            foreach (var part in partScratch)
            {
                var offset = rp + Vector3.Transform(part.Offset, rr);
                var rot = Quaternion.Normalize(rr * part.Rotation);
                // Always wrap solids, so the centre of mass can be moved afterwards.
                RigidBodyShape s = c.IsMesh ? Place(part.Shape, offset, rot) : new TransformedShape(part.Shape, offset.ToJ(), JitterMath.RotationMatrix(rot));
                // Triggers (bumper sensors and the like) add no mass.
                placed.Add((s, c, !c.IsMesh && !c.IsTrigger));
            }
        }

        // Mass properties at unit density about the object's origin, then scaled to the body's mass.
        float total = 0f;
        var first = JVector.Zero;
        var inertiaAtOrigin = JSymmetricMatrix.Zero;
        // The box round the solid parts (sensors ride along inside or at the edge of them).
        var solidMin = new Vector3(float.MaxValue);
        var solidMax = new Vector3(float.MinValue);
        foreach (var (s, _, solid) in placed)
        {
            if (!solid) continue;
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            solidMin = Vector3.Min(solidMin, box.Min.ToV());
            solidMax = Vector3.Max(solidMax, box.Max.ToV());
            s.CalculateMassInertia(out var inertia, out var com, out var m);
            total += m;
            first += com * m;
            inertiaAtOrigin = JSymmetricMatrix.Add(inertiaAtOrigin, inertia);
        }
        rb.halfSize = solidMin.X > solidMax.X ? new Vector3(0.5f) : Vector3.Max((solidMax - solidMin) * 0.5f, new Vector3(0.01f));
        Vector3 centre;
        JSymmetricMatrix inertiaAtCentre;
        float mass = rb.Mass;
        if (total > 1e-9f)
        {
            var solidCentre = (first * (1f / total)).ToV();
            var atSolid = JSymmetricMatrix.Subtract(inertiaAtOrigin, Shift(solidCentre, total));
            centre = rb.CenterOfMassOverride ?? solidCentre;
            var atCentre = JSymmetricMatrix.Add(atSolid, Shift(centre - solidCentre, total));
            inertiaAtCentre = JSymmetricMatrix.Multiply(atCentre, mass / total);
        }
        else
        {
            centre = rb.CenterOfMassOverride ?? Vector3.Zero;
            float i = mass / 6f; // a unit cube of the body's mass
            inertiaAtCentre = JSymmetricMatrix.CreateScale(i, i, i);
        }
        rb.rayReach = 0f;
        foreach (var (s, c, _) in placed)
        {
            RigidBodyShape final = s;
            if (centre != Vector3.Zero)
            {
                if (s is TransformedShape ts) ts.Translation -= centre.ToJ();
                else final = new TransformedShape(s, (-centre).ToJ());
            }
            Register(c, final);
            final.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var reach);
            rb.rayReach = MathF.Max(rb.rayReach, JVector.Max(JVector.Abs(reach.Min), JVector.Abs(reach.Max)).Length());
        }
        var all = new List<RigidBodyShape>(placed.Count);
        foreach (var c in rb.compound) all.AddRange(c.shapes);
        if (all.Count > 0) body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        rb.centerOfMass = centre;
        if (!rb.IsKinematic) body.SetMassInertia(inertiaAtCentre, mass);
        var mat = rb.compound.Count > 0 ? rb.compound[0].EffectiveMaterial : DefaultMaterial;
        body.Friction = mat.Friction;
        body.Restitution = mat.Bounce;
        // The body origin is the centre of mass: place it where the transform says.
        SetBodyPose(rb, rb.currPosition, rb.currRotation, keepPrevious: true);
        rb.prevPosition = rb.currPosition;
        rb.prevRotation = rb.currRotation;
        foreach (var w in rb.wheels) w.bodyDirty = true;
    }

    /// <summary>Parallel-axis term M (|d|^2 E - d d^T).</summary>
    private static JSymmetricMatrix Shift(Vector3 d, float m) => new(
        m * (d.Y * d.Y + d.Z * d.Z), -m * d.X * d.Y, -m * d.X * d.Z,
        m * (d.X * d.X + d.Z * d.Z), -m * d.Y * d.Z,
        m * (d.X * d.X + d.Y * d.Y));

    /// <summary>Builds (or rebuilds) the static body of a collider without a rigid body.</summary>
    private void BuildStatic(Collider c)
    {
        if (c.staticBody is not null)
        {
            rayGrid.Removed(c.shapes.Count);
            DropShapes(c);
            World.Remove(c.staticBody);
            staticColliders.Remove(c);
            c.staticBody = null;
        }
        var pos = c.Transform.Position;
        var rot = c.Transform.Rotation;
        var scale = c.Transform.LossyScale;
        c.builtScale = scale;
        partScratch.Clear();
        c.BuildShapes(partScratch, scale);
        var body = World.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        if (JitterMath.IsFinite(pos) && JitterMath.IsFinite(rot))
        {
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
        }
        var list = new List<RigidBodyShape>(partScratch.Count);
        foreach (var part in partScratch)
        {
            var s = Place(part.Shape, part.Offset, part.Rotation);
            Register(c, s);
            list.Add(s);
        }
        if (list.Count > 0) body.AddShapes(list, MassInertiaUpdateMode.Preserve);
        body.Friction = c.EffectiveMaterial.Friction;
        body.Restitution = c.EffectiveMaterial.Bounce;
        c.staticBody = body;
        c.staticVersion = c.Transform.Version;
        staticColliders.Add(c);
        rayGrid.Changed(c);
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => shapeOwner.TryGetValue(shape, out var c) ? c : null;
    internal Collider? ColliderOf(ulong shapeId) => shapeIdOwner.TryGetValue(shapeId, out var c) ? c : null;
}
