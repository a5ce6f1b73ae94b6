using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// One wheel of a car: the wheel collider on this object, the visible wheel that follows it, and
/// what damage does to it: knocked out of place (its pose), deflated (sits lower, grips less) or
/// torn off (the collider stops and the wheel falls away as its own body).
/// </summary>
public sealed class VehicleWheel : Behaviour
{
    private float spin;
    private GameObject? loose;
    private readonly FlatTyre flatTyre = new();
    private MeshFilter? modelFilter;

    public WheelCollider Collider { get; private set; } = null!;
    /// <summary>The visible wheel, a child of this object.</summary>
    public Transform? Model { get; set; }

    /// <summary>Radius of the inflated tyre, metres.</summary>
    public float Radius { get; private set; } = 0.34f;
    public float Width { get; set; } = 0.24f;
    /// <summary>Share of the radius a flat tyre keeps.</summary>
    public float DeflatedRadiusShare { get; set; } = 0.72f;
    /// <summary>Share of the grip a flat tyre keeps.</summary>
    public float DeflatedGripShare { get; set; } = 0.45f;
    /// <summary>Extra rolling resistance of a flat tyre, newton metres: a car pulls towards its flat corner.</summary>
    public float FlatRollingTorque { get; set; } = 180f;
    /// <summary>Sideways grip of the rear tyres is cut to this share while the handbrake is on.</summary>
    public float HandbrakeGripShare { get; set; } = 0.45f;

    public float ForwardGrip { get; set; } = 1f;
    public float SidewaysGrip { get; set; } = 1f;

    public bool IsDeflated { get; private set; }
    public bool IsDetached { get; private set; }
    public bool Handbraking { get; set; }

    /// <summary>The undamaged local pose, taken when the car was built.</summary>
    public WheelPose RestPose { get; private set; }

    /// <summary>The wheel that fell off, while it lies about.</summary>
    public GameObject? DetachedWheel => EngineObject.Alive(loose) ? loose : null;

    public float MotorTorque { get => Collider.MotorTorque; set => Collider.MotorTorque = IsDetached ? 0f : value; }
    public float BrakeTorque { get => Collider.BrakeTorque; set => Collider.BrakeTorque = IsDetached ? 0f : value + (IsDeflated ? FlatRollingTorque : 0f); }
    public float SteerAngle { get => Collider.SteerAngle; set => Collider.SteerAngle = value; }
    public float Rpm => IsDetached ? 0f : Collider.Rpm;
    public bool IsGrounded => !IsDetached && Collider.IsGrounded;

    /// <summary>How far the suspension is extended, 0 compressed to 1 fully out (1 in the air).</summary>
    public float Travel
    {
        get
        {
            if (IsDetached || !Collider.GetGroundHit(out var hit)) return 1f;
            var local = Transform.InverseTransformPoint(hit.Point);
            return Math.Clamp((-local.Y - Collider.Radius) / MathF.Max(0.01f, Collider.SuspensionDistance), 0f, 1f);
        }
    }

    /// <summary>Sets the wheel up around its collider; the pose it has now is its undamaged one.</summary>
    public void Setup(WheelCollider collider, Transform? model, float radius, float width)
    {
        Collider = collider;
        Model = model;
        Radius = radius;
        Width = width;
        Collider.Radius = radius;
        RestPose = new WheelPose(Transform.LocalPosition, Transform.LocalRotation);
        ApplyGrip();
    }

    public void SetPose(WheelPose pose)
    {
        Transform.LocalPosition = pose.Position;
        Transform.LocalRotation = pose.Rotation;
    }

    /// <summary>
    /// Lets the tyre down: the car sits lower on this corner, grips less and drags, and the visible
    /// tyre is pressed flat under the rim.
    /// </summary>
    public void Deflate()
    {
        IsDeflated = true;
        Collider.Radius = Radius * DeflatedRadiusShare;
        ApplyGrip();
        ShowFlat();
    }

    public void Inflate()
    {
        IsDeflated = false;
        Collider.Radius = Radius;
        if (ModelFilter is { } f) flatTyre.Restore(f);
        ApplyGrip();
    }

    private MeshFilter? ModelFilter => Model is null ? null : modelFilter is not null && modelFilter.Transform == Model ? modelFilter : modelFilter = Model.GameObject.GetComponent<MeshFilter>();

    private void ShowFlat()
    {
        // The road lies below the wheel's mount; in the turning wheel's own space that direction turns with it.
        if (IsDeflated && !IsDetached && Model is not null && ModelFilter is { } f)
            flatTyre.Apply(f, Radius * DeflatedRadiusShare, Vector3.Transform(-Transform.Up, Quaternion.Inverse(Model.Rotation)));
    }

    private void ApplyGrip()
    {
        float k = IsDeflated ? DeflatedGripShare : 1f;
        float side = Handbraking ? HandbrakeGripShare : 1f;
        var f = Collider.ForwardFriction;
        f.Stiffness = ForwardGrip * k;
        Collider.ForwardFriction = f;
        var s = Collider.SidewaysFriction;
        s.Stiffness = SidewaysGrip * k * side;
        Collider.SidewaysFriction = s;
    }

    /// <summary>Tears the wheel off: the collider stops and the visible wheel falls away as a body of its own.</summary>
    public void Detach()
    {
        if (IsDetached) return;
        IsDetached = true;
        Collider.MotorTorque = 0f;
        Collider.BrakeTorque = 0f;
        Collider.Enabled = false;
        if (Model is null) return;
        var car = GetComponentInParent<Rigidbody>();
        var go = new GameObject(Name + " (loose)");
        go.Transform.SetPositionAndRotation(Model.Position, Model.Rotation);
        go.Transform.LocalScale = Model.LossyScale;
        var mf = Model.GameObject.GetComponent<MeshFilter>();
        var mr = Model.GameObject.GetComponent<MeshRenderer>();
        if (mf is not null && mr is not null)
        {
            go.AddComponent<MeshFilter>().SharedMesh = mf.SharedMesh;
            go.AddComponent<MeshRenderer>().SharedMaterials = mr.SharedMaterials;
        }
        var col = go.AddComponent<SphereCollider>();
        col.Radius = Radius * (IsDeflated ? DeflatedRadiusShare : 1f);
        // It starts inside its wheel arch: let it fall clear of the car instead of wedging there.
        if (car is not null)
            foreach (var c in car.GetComponentsInChildren<Collider>())
                Physics.IgnoreCollision(col, c);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 20f;
        var side = Transform.Position - (car?.Transform.Position ?? Transform.Position);
        var outward = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        rb.Velocity = (car?.GetPointVelocity(Transform.Position) ?? Vector3.Zero) + outward * 2f + Vector3.UnitY;
        Model.GameObject.SetActive(false);
        loose = go;
    }

    /// <summary>Puts a torn-off wheel back on (repair).</summary>
    public void Reattach()
    {
        if (!IsDetached) return;
        IsDetached = false;
        if (EngineObject.Alive(loose)) Destroy(loose);
        loose = null;
        Collider.Enabled = true;
        Model?.GameObject.SetActive(true);
    }

    /// <summary>Stops the wheel's spin (the car was moved).</summary>
    public void ResetMotion()
    {
        Collider.MotorTorque = 0f;
        Collider.BrakeTorque = 0f;
    }

    protected override void FixedUpdate()
    {
        if (!IsDetached) ApplyGrip();
    }

    protected override void LateUpdate()
    {
        if (Model is null || IsDetached) return;
        // The visible wheel follows the suspension and steering of the collider and rolls with it.
        Collider.GetWorldPose(out var pos, out var rot);
        spin = (spin + Collider.Rpm / 60f * 360f * Time.DeltaTime) % 360f;
        Model.SetPositionAndRotation(pos, rot * MathEx.Euler(spin, 0f, 0f));
        ShowFlat();
    }
}
