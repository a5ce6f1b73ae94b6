using System.Numerics;

namespace TorqueTown.Engine.Animation;

/// <summary>
/// The animation controller of a humanoid rig: its bones by name, the pose it holds them in (the
/// one they had when bound), and inverse kinematics on top. Each frame, after the updates, it puts
/// the bones back in their pose, lets the behaviours on its object set the IK goals of the frame
/// (<see cref="IAnimatorIK"/>), then reaches every limb whose goal has a weight for it with a
/// two-bone solver (elbows and knees bending towards their hints) and turns the head towards the
/// look-at point. A goal's weights stay as last set until changed.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Transform?[] bones = new Transform?[(int)HumanBodyBones.Count];
    private Transform[] posed = [];
    private Quaternion[] poseRotations = [];
    private Vector3[] posePositions = [];
    private readonly Vector3[] goalPosition = new Vector3[4];
    private readonly Quaternion[] goalRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly float[] positionWeight = new float[4];
    private readonly float[] rotationWeight = new float[4];
    private readonly Vector3[] hint = new Vector3[4];
    private readonly bool[] hasHint = new bool[4];
    private Vector3 lookAt;
    private float lookAtWeight;
    private IAnimatorIK[] ikListeners = [];

    /// <summary>Evaluates the rig each frame; off, the bones stay wherever they are.</summary>
    public bool IsBound => posed.Length > 0;

    /// <summary>IK passes run so far (checks).</summary>
    public int IkPasses { get; private set; }

    /// <summary>
    /// Names the rig's bones and takes their present local pose as the one the rig is held in.
    /// Every transform below the rig's root counts (fingers included), so the pose covers them too.
    /// </summary>
    public void Bind(IReadOnlyDictionary<HumanBodyBones, Transform> map)
    {
        Array.Clear(bones);
        foreach (var (bone, t) in map)
            if (bone != HumanBodyBones.Count) bones[(int)bone] = t;
        var all = new List<Transform>();
        Collect(Transform, all);
        posed = all.ToArray();
        poseRotations = new Quaternion[posed.Length];
        posePositions = new Vector3[posed.Length];
        CapturePose();
    }

    /// <summary>Takes the bones' present local pose as the held one (after a pose is authored in code).</summary>
    public void CapturePose()
    {
        for (int i = 0; i < posed.Length; i++)
        {
            poseRotations[i] = posed[i].LocalRotation;
            posePositions[i] = posed[i].LocalPosition;
        }
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            into.Add(c);
            Collect(c, into);
        }
    }

    public Transform? GetBoneTransform(HumanBodyBones bone) => bone is >= 0 and < HumanBodyBones.Count ? bones[(int)bone] : null;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goalPosition[(int)goal] = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goalRotation[(int)goal] = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => positionWeight[(int)goal] = MathEx.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => rotationWeight[(int)goal] = MathEx.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goalPosition[(int)goal];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => goalRotation[(int)goal];
    public float GetIKPositionWeight(AvatarIKGoal goal) => positionWeight[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => rotationWeight[(int)goal];

    /// <summary>Where the elbow or knee of a limb points.</summary>
    public void SetIKHintPosition(AvatarIKGoal goal, Vector3 position)
    {
        hint[(int)goal] = position;
        hasHint[(int)goal] = true;
    }

    public void SetLookAtPosition(Vector3 position) => lookAt = position;
    public void SetLookAtWeight(float weight) => lookAtWeight = MathEx.Clamp01(weight);
    public float LookAtWeight => lookAtWeight;
    public Vector3 LookAtPosition => lookAt;

    protected internal override void OnEnable()
    {
        AnimationSystem.Of(GameObject.Engine).Add(this);
        ikListeners = CollectListeners();
    }

    protected internal override void OnDisable() => AnimationSystem.Of(GameObject.Engine).Remove(this);

    private IAnimatorIK[] CollectListeners()
    {
        var list = new List<IAnimatorIK>();
        foreach (var c in GameObject.GetComponents<Behaviour>())
            if (c is IAnimatorIK ik) list.Add(ik);
        return list.ToArray();
    }

    /// <summary>The frame's pass: the held pose, the IK goals set by the object's behaviours, then the limbs and the head.</summary>
    internal void Evaluate()
    {
        if (!IsBound) return;
        for (int i = 0; i < posed.Length; i++) posed[i].SetLocalPositionAndRotation(posePositions[i], poseRotations[i]);
        for (int i = 0; i < ikListeners.Length; i++)
        {
            if (ikListeners[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { ikListeners[i].OnAnimatorIK(0); }
            catch (Exception e) { Log.Exception(e, $"in OnAnimatorIK on '{Name}'"); }
        }
        IkPasses++;
        Limb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, Vector3.UnitZ);
        Limb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, Vector3.UnitZ);
        Limb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, new Vector3(-0.7f, -0.3f, -0.6f));
        Limb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, new Vector3(0.7f, -0.3f, -0.6f));
        Look();
    }

    /// <summary>
    /// One limb to its goal. Without a hint the joint bends the way a body's does: knees forward,
    /// elbows out and back (in the rig's own frame).
    /// </summary>
    private void Limb(AvatarIKGoal goal, HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones endBone, Vector3 bend)
    {
        int g = (int)goal;
        var root = bones[(int)upper];
        var mid = bones[(int)lower];
        var end = bones[(int)endBone];
        if (root is null || mid is null || end is null) return;
        float w = positionWeight[g];
        if (w > 0f)
        {
            var h = hasHint[g] ? hint[g] : mid.Position + Transform.TransformDirection(bend);
            TwoBoneIK.Solve(root, mid, end, goalPosition[g], h, w);
        }
        float rw = rotationWeight[g];
        if (rw > 0f) end.Rotation = Quaternion.Slerp(end.Rotation, goalRotation[g], rw);
    }

    /// <summary>The head turns (and the neck a little) to face the look-at point.</summary>
    private void Look()
    {
        if (!(lookAtWeight > 0f)) return;
        var head = bones[(int)HumanBodyBones.Head];
        if (head is null) return;
        var neck = bones[(int)HumanBodyBones.Neck];
        if (neck is not null) Aim(neck, lookAt, lookAtWeight * 0.3f);
        Aim(head, lookAt, lookAtWeight);
    }

    /// <summary>Turns a bone so its forward points at a place, by a share of the way.</summary>
    private static void Aim(Transform bone, Vector3 at, float weight)
    {
        var to = at - bone.Position;
        if (to.LengthSquared() < 1e-8f) return;
        var turn = MathEx.FromToRotation(bone.Forward, Vector3.Normalize(to));
        bone.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, turn, weight) * bone.Rotation);
    }
}
