using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Animation;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// Keeps a rider or driver on a racing vehicle: sitting on the seat, the hands on the bars or the
/// wheel and the feet on the pegs or pedals (by the animator's inverse kinematics), the head turning
/// into the corner with the steering, and the fingers closed round the grips as the reference hands
/// hold them.
/// </summary>
public sealed class IKRacer : Behaviour, IAnimatorIK
{
    public Animator? animator;
    public bool enableIK = true;
    public Car_Controller? car_controller;
    public Motorbike_Controller? bike_controller;
    /// <summary>The package's car, when the rider sits in one.</summary>
    public PlayerVehicle? playerVehicle;
    public Transform? rightHandTarget, leftHandTarget, leftFootTarget, rightFootTarget;
    public Transform? driverLookTarget;
    /// <summary>Where the rider sits, in its parent's frame.</summary>
    public Vector3 seatPosition;
    public Transform? leftHandRef, rightHandRef;
    public float initialDriverLookX;
    public float steer;

    // The hands' bones and the reference hands' bones, in hierarchy order, listed once.
    private readonly List<Transform> leftHand = new(), rightHand = new(), leftRef = new(), rightRef = new();

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        var root = Transform.Root.GameObject;
        car_controller ??= root.GetComponent<Car_Controller>();
        bike_controller ??= root.GetComponent<Motorbike_Controller>();
        playerVehicle ??= root.GetComponent<PlayerVehicle>();
        if (driverLookTarget is not null) initialDriverLookX = driverLookTarget.LocalPosition.X;
    }

    protected override void Update()
    {
        // Set only when it moved: setting it marks the whole rig for its matrices to be made again.
        if (Transform.LocalPosition != seatPosition) Transform.LocalPosition = seatPosition;
        steer = playerVehicle is not null ? playerVehicle.SteerInput
            : bike_controller is not null ? bike_controller.steerInput
            : car_controller?.steerInput ?? 0f;
        if (driverLookTarget is null) return;
        var p = driverLookTarget.LocalPosition;
        p.X = MathEx.LerpUnclamped(p.X, initialDriverLookX + steer, MathEx.Clamp01(3f * Time.DeltaTime));
        driverLookTarget.LocalPosition = p;
    }

    /// <summary>The fingers take the reference hands' pose, bone by bone (the hand itself is left to the IK).</summary>
    protected override void LateUpdate()
    {
        if (leftHandRef is null || rightHandRef is null || animator is null) return;
        if (leftHand.Count == 0)
        {
            var lh = animator.GetBoneTransform(HumanBodyBones.LeftHand);
            var rh = animator.GetBoneTransform(HumanBodyBones.RightHand);
            if (lh is null || rh is null) return;
            List(lh, leftHand);
            List(rh, rightHand);
            List(leftHandRef, leftRef);
            List(rightHandRef, rightRef);
        }
        int n = Math.Min(leftHand.Count, Math.Min(rightHand.Count, Math.Min(leftRef.Count, rightRef.Count)));
        for (int i = 1; i < n; i++)
        {
            leftHand[i].LocalRotation = leftRef[i].LocalRotation;
            rightHand[i].LocalRotation = rightRef[i].LocalRotation;
        }
    }

    /// <summary>A bone and all below it, in hierarchy order.</summary>
    private static void List(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) List(t.GetChild(i), into);
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null) return;
        if (!enableIK)
        {
            // Only the right hand and the head let go; the rest keep the weights they had.
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetLookAtWeight(0f);
            return;
        }
        if (driverLookTarget is not null)
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(driverLookTarget.Position);
        }
        if (rightHandTarget is not null && leftHandTarget is not null)
        {
            Goal(AvatarIKGoal.RightHand, rightHandTarget);
            Goal(AvatarIKGoal.LeftHand, leftHandTarget);
        }
        if (leftFootTarget is not null && rightFootTarget is not null)
        {
            Goal(AvatarIKGoal.LeftFoot, leftFootTarget);
            Goal(AvatarIKGoal.RightFoot, rightFootTarget);
        }
    }

    private void Goal(AvatarIKGoal goal, Transform target)
    {
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
