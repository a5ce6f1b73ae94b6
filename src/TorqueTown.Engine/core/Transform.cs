/*
 * Stores position, rotation and scale relative to the parent, and derives the world matrix and
 * rotation on demand. Setters for world values convert to local ones through the parent, then
 * MarkDirty flags the transform and its descendants. The next world read calls Refresh, which
 * brings the parents up to date first. SetParent moves an object between a parent's child list and
 * a scene's root list, so that it sits in one of them.
 */
using System.Numerics;

namespace TorqueTown.Engine;

/// <summary>
/// Position, rotation and scale in a parent-child hierarchy. The world is left-handed like most
/// game editors: +X right, +Y up, +Z forward; a positive yaw turns to the right.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    /// <summary>Bumped on every change of this transform or a parent; lets caches notice moves.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Without a parent, the index comes from the scene's root list instead.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Scene.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        // Roots are left where they are; only children can be reordered.
        if (parent is null) return;
        parent.children.Remove(this);
        // The transform is already out of the list, so the count is one lower. Moving A last in A,
        // B, C clamps int.MaxValue to 2 and gives B, C, A.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parent is null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // In a quaternion product the right factor applies first. World is parent * local, so
            // local is inverse(parent) * world.
            if (parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>Scale in world space, ignoring skew.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathEx.LookRotation(value, Vector3.UnitY); }
    /// <summary>
    /// Builds the rotation afresh from the world X axis, so the previous roll about the new
    /// direction is lost; Up does the same from Y.
    /// </summary>
    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); set => Rotation = MathEx.FromToRotation(Vector3.UnitX, value); }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = MathEx.FromToRotation(Vector3.UnitY, value); }

    /// <summary>Local to world, in System.Numerics row-vector form (translation in M41..M43).</summary>
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return worldMatrix; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read and not cached, so keep the result when converting many
            // points.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly to mark the hierarchy once, which means the normalising done
        // by the LocalRotation setter has to be repeated here.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors scale and
    /// rotation. With scale 2 at (10,0,0) and no rotation, (1,0,0) becomes (12,0,0) as a point,
    /// (1,0,0) as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    /// <summary>
    /// In Self space the delta follows the object's rotation but not its scale, so a length of 1
    /// stays one world unit.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathEx.Euler(eulerDegrees);
        // With q on the right, the turn happens about the object's own axes; on the left, below,
        // it follows the existing rotation and so uses the world axes.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // Once the axis is in world space, both cases share the same product with the new turn on
        // the left.
        var worldAxis = space == Space.Self ? TransformDirection(axis) : axis;
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathEx.Deg2Rad) * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        // Swings the offset from the pivot. About the origin and +Y, 90 degrees take (0,0,1) to
        // (1,0,0). The object's own rotation then turns by the same amount, so it keeps facing the
        // pivot as before.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // Closer than a millionth of a unit there is no usable direction, so the rotation stays as
        // it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children, so a single name does not search deeper;
        // FindDeep does. The first match is final: with two children called "Body", the path
        // "Body/Wheel" looks inside the first alone.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name.</summary>
    public Transform? FindDeep(string name)
    {
        // Goes depth first, so a match inside an earlier child wins over a later direct child. The
        // transform's own name is not tested.
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at the transform itself, so it counts as its own child. SetParent relies on this
        // to refuse an object as its own parent.
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("A transform cannot become a child of its own child");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read before the links change, as it is worked out through the old
        // parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var go = GameObject;
        if (parent is not null) parent.children.Remove(this);
        else go.scene?.RemoveRoot(go);
        var oldScene = go.scene;
        parent = newParent;
        if (parent is not null)
        {
            parent.children.Add(this);
            // The scene field is kept for roots; a child belongs to a scene through its parent.
            go.scene = null;
        }
        else
        {
            // A child's scene field was cleared when it was parented, so a detached object
            // normally goes to the scene being built or the active one.
            var s = oldScene ?? go.Engine.Scenes.CreationScene;
            s.AddRoot(go);
        }

        if (worldPositionStays)
        {
            if (parent is null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                // A world scale of 6 under a parent scale of 2 gives a local scale of 3. The
                // result is exact when no skew is involved.
                localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        // The pose fields were written directly above, so the caches are marked here, before the
        // engine is told about the new hierarchy.
        MarkDirty();
        go.Engine.RefreshHierarchy(go);
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out; the world scale is then taken over as the
    /// local one.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    private void MarkDirty()
    {
        // A dirty transform has only dirty descendants, because Refresh cleans the parents first,
        // so the walk can stop here. Descendants' Version then stays put until one of them has
        // been read and a new change reaches it.
        if (dirty) { Version++; return; }
        dirty = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // With row vectors the product applies from left to right: scale, rotate, translate, and
        // then the parent's matrix below.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.LocalToWorldMatrix;
            // Carried separately from the matrix, since uneven scales along the chain can skew the
            // matrix and hide the pure rotation.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}

public enum Space { World, Self }
