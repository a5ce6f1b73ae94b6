using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Animation;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// Puts a rider on a kit motorbike and a driver in a kit car: the rig on the seat, crouched over
/// the tank or sitting up at the wheel, its hands' goals at the grips (turned so the palms close
/// over the bars), its feet's goals on the pegs or the pedals, a point ahead for the eyes, the
/// reference hands that hold the grip's finger pose, and the <see cref="IKRacer"/> that ties them.
/// </summary>
public static class RiderFitting
{
    /// <summary>Finger curl of a hand closed round a grip, per finger bone (degrees), in the order of <see cref="RiderModel.FingerNames"/>.</summary>
    public static readonly float[] GripCurl = [25f, 35f, 70f, 75f, 65f, 70f];

    /// <summary>A rider on the bike's chassis (leaning with it), in the bike's colours.</summary>
    public static IKRacer OnBike(Motorbike_Controller bike, MotorbikeModel model, RiderLook look)
    {
        var chassis = bike.chassis!;
        var bars = bike.handlebars!;
        var animator = RiderModel.Build("Rider", look, chassis);
        Pose(animator, model.Crouch, sitting: false);
        var racer = animator.GameObject.AddComponent<IKRacer>();
        racer.seatPosition = model.Seat;
        animator.Transform.LocalPosition = model.Seat;

        // Hands over the grips: fingers forward and down round the bar, palms down, thumbs in.
        var fingers = Vector3.Normalize(new Vector3(0f, -0.75f, 0.65f));
        racer.leftHandTarget = GripTarget(bars, "Left Hand Target", model.LeftGrip, fingers, left: true);
        racer.rightHandTarget = GripTarget(bars, "Right Hand Target", model.RightGrip, fingers, left: false);
        racer.leftFootTarget = FootTarget(chassis, "Left Foot Target", model.LeftPeg);
        racer.rightFootTarget = FootTarget(chassis, "Right Foot Target", model.RightPeg);
        racer.driverLookTarget = Point(chassis, "Look Target", new Vector3(0f, model.Seat.Y + 0.6f, 8f));
        racer.leftHandRef = ReferenceHand(racer.leftHandTarget, "Left Hand Reference", left: true);
        racer.rightHandRef = ReferenceHand(racer.rightHandTarget, "Right Hand Reference", left: false);
        animator.GameObject.AddComponent<IKBoneViewer>().rootNode = animator.Transform;
        return racer;
    }

    /// <summary>
    /// A driver on the car's left seat with a steering wheel before it (the car turns it with the
    /// steering) and the pedals under its feet.
    /// </summary>
    public static IKRacer InCar(Car_Controller car, CarDesign d, RiderLook look)
    {
        var root = car.Transform;
        float side = -Math.Clamp(d.Width * 0.2f, 0.25f, 0.4f);
        var seat = new Vector3(side, d.Clearance + 0.22f, d.CabinCenterZ - 0.15f);
        var wheel = SteeringWheel(root, seat + new Vector3(0f, 0.42f, 0.5f));
        car.steeringWheel = wheel;
        var animator = RiderModel.Build("Driver", look, root);
        Pose(animator, -8f, sitting: true);
        var racer = animator.GameObject.AddComponent<IKRacer>();
        racer.seatPosition = seat;
        animator.Transform.LocalPosition = seat;
        // Hands at a quarter to three on the rim, fingers round it.
        var fingers = Vector3.Normalize(new Vector3(0f, 0.2f, 1f));
        racer.leftHandTarget = GripTarget(wheel, "Left Hand Target", new Vector3(-WheelRadius, 0.02f, 0f), fingers, left: true);
        racer.rightHandTarget = GripTarget(wheel, "Right Hand Target", new Vector3(WheelRadius, 0.02f, 0f), fingers, left: false);
        racer.leftFootTarget = FootTarget(root, "Left Foot Target", seat + new Vector3(-0.12f, -0.2f, 0.62f));
        racer.rightFootTarget = FootTarget(root, "Right Foot Target", seat + new Vector3(0.12f, -0.2f, 0.64f));
        racer.driverLookTarget = Point(root, "Look Target", seat + new Vector3(0f, 0.7f, 8f));
        racer.leftHandRef = ReferenceHand(racer.leftHandTarget, "Left Hand Reference", left: true);
        racer.rightHandRef = ReferenceHand(racer.rightHandTarget, "Right Hand Reference", left: false);
        animator.GameObject.AddComponent<IKBoneViewer>().rootNode = animator.Transform;
        return racer;
    }

    /// <summary>From the wrist to the middle of the palm (metres).</summary>
    public const float PalmReach = 0.07f;

    /// <summary>Radius of the kit car's steering wheel (metres).</summary>
    public const float WheelRadius = 0.18f;

    /// <summary>
    /// The rig's held pose: the back bent forward by the crouch (the neck bent back so the eyes
    /// stay on the road), the thighs out in front, and for a driver the knees up towards the pedals.
    /// </summary>
    private static void Pose(Animator a, float crouch, bool sitting)
    {
        Set(a, HumanBodyBones.Spine, MathEx.Euler(crouch * 0.6f, 0f, 0f));
        Set(a, HumanBodyBones.Chest, MathEx.Euler(crouch * 0.4f, 0f, 0f));
        Set(a, HumanBodyBones.Neck, MathEx.Euler(-crouch * 0.75f, 0f, 0f));
        var thigh = MathEx.Euler(sitting ? -85f : -70f, 0f, 0f);
        Set(a, HumanBodyBones.LeftUpperLeg, thigh * MathEx.Euler(0f, 0f, -8f));
        Set(a, HumanBodyBones.RightUpperLeg, thigh * MathEx.Euler(0f, 0f, 8f));
        Set(a, HumanBodyBones.LeftLowerLeg, MathEx.Euler(sitting ? 70f : 100f, 0f, 0f));
        Set(a, HumanBodyBones.RightLowerLeg, MathEx.Euler(sitting ? 70f : 100f, 0f, 0f));
        // Arms reaching forward.
        Set(a, HumanBodyBones.LeftUpperArm, MathEx.Euler(-60f, 0f, 0f));
        Set(a, HumanBodyBones.RightUpperArm, MathEx.Euler(-60f, 0f, 0f));
        a.CapturePose();
    }

    private static void Set(Animator a, HumanBodyBones bone, Quaternion rotation)
    {
        if (a.GetBoneTransform(bone) is { } t) t.LocalRotation = rotation;
    }

    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    private static Transform FootTarget(Transform parent, string name, Vector3 at)
    {
        var t = Point(parent, name, at + new Vector3(0f, 0.05f, 0f));
        // Soles on the peg, toes forward.
        t.LocalRotation = Quaternion.Identity;
        return t;
    }

    /// <summary>
    /// A hand's goal at a grip, turned (in the parent's frame) so the hand's fingers point along
    /// the given way and its palm faces across them, downward; a left hand's palm is its +x side.
    /// </summary>
    private static Transform GripTarget(Transform parent, string name, Vector3 at, Vector3 fingers, bool left)
    {
        // The goal is the wrist's: the palm's middle, a hand's length on, closes round the grip.
        var t = Point(parent, name, at - fingers * PalmReach);
        var down = -Vector3.UnitY;
        var palm = down - fingers * Vector3.Dot(down, fingers);
        palm = palm.LengthSquared() > 1e-6f ? Vector3.Normalize(palm) : Vector3.Normalize(Vector3.Cross(fingers, Vector3.UnitX));
        var x = left ? palm : -palm;
        var y = -fingers;
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        t.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return t;
    }

    /// <summary>An unseen hand in the grip's pose: the rig's fingers copy it bone by bone.</summary>
    private static Transform ReferenceHand(Transform grip, string name, bool left)
    {
        var hand = Point(grip, name, Vector3.Zero);
        float sign = left ? 1f : -1f;
        Transform? under = null;
        for (int i = 0; i < RiderModel.FingerNames.Length; i++)
        {
            // Each finger's first bone hangs off the hand, its second off the first.
            var parent = i % 2 == 0 ? hand : under!;
            var bone = Point(parent, RiderModel.FingerNames[i], Vector3.Zero);
            bone.LocalRotation = MathEx.Euler(0f, 0f, sign * GripCurl[i]);
            under = bone;
        }
        return hand;
    }

    private static Transform SteeringWheel(Transform car, Vector3 at)
    {
        var b = new MeshBuilder();
        var rim = new Color(0.1f, 0.1f, 0.11f);
        const int segments = 14;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            BikeShapes.Tube(b, new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * WheelRadius, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * WheelRadius, 0.016f, 5, rim, caps: false);
        }
        BikeShapes.Tube(b, new Vector3(-WheelRadius, 0f, 0f), new Vector3(WheelRadius, 0f, 0f), 0.012f, 4, rim);
        BikeShapes.Tube(b, Vector3.Zero, new Vector3(0f, -WheelRadius, 0f), 0.012f, 4, rim);
        BikeShapes.Tube(b, new Vector3(0f, 0f, -0.02f), new Vector3(0f, 0f, -0.3f), 0.02f, 5, rim);
        var go = new GameObject("Steering Wheel");
        go.Transform.SetParent(car, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathEx.Euler(10f, 0f, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = b.ToMesh("Steering wheel");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Steering wheel");
        return go.Transform;
    }
}
