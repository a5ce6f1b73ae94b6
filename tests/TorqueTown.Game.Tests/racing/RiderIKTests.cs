/*
 * These tests put riders and a driver on vehicles built by the kit and check the poses their
 * skeletons reach. Most of them spawn a vehicle, let the host run so that the IK passes happen,
 * and then read bone positions, goal weights or mesh vertices from the racer's animator. Because
 * poses change only as frames run, a changed field or target needs a further step before it is
 * read. The two-bone solver is also tried on a bare chain of three transforms, and the last test
 * counts IK passes at three distances from the camera.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Animation;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>Riders and drivers on their kit vehicles: the skeleton, the two-bone reach, the IK goals and the hands' grip.</summary>
public sealed class RiderIKTests
{
    /// <summary>
    /// The names come from the catalogue itself, so a motorbike added there joins the pose test
    /// without a change here; the car is appended by hand, as it lives in another catalogue.
    /// </summary>
    public static TheoryData<string> Vehicles() => new(MotorbikeCatalog.All.Select(d => d.Name).Append(KitCarCatalog.FalconGt.Name));

    /// <summary>
    /// A name the motorbike catalogue does not find gives the Falcon GT, whatever the name is, so
    /// the car needs no case of its own. Both branches place the vehicle at the origin, 5 cm up,
    /// and the racer is then looked up among the vehicle's children.
    /// </summary>
    private static IKRacer Spawn(MotorbikeRig rig, string name)
    {
        KitVehicle v = MotorbikeCatalog.Find(name) is { } bike
            ? rig.Spawn(bike, new Vector3(0f, 0.05f, 0f))
            : KitCarFactory.Build(KitCarCatalog.FalconGt, new KitCarModels(), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        return v.GetComponentInChildren<IKRacer>()!;
    }

    /// <summary>
    /// Gives the live transform, so a position read through it is that of the last frame run, in
    /// world space.
    /// </summary>
    private static Transform Bone(IKRacer r, HumanBodyBones b) => r.animator!.GetBoneTransform(b)!;

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_rider_sits_on_the_seat_with_hands_on_the_grips_and_feet_on_the_pegs(string name)
    {
        using var rig = new MotorbikeRig();
        var racer = Spawn(rig, name);
        // Half a second of frames lets the vehicle settle and the animator make its IK passes; the
        // assertion on the pass count below shows that the pose really came from them.
        rig.Host.RunFor(0.5f);
        Assert.Equal(racer.seatPosition, racer.Transform.LocalPosition);
        Assert.True(racer.animator!.IkPasses > 0);
        foreach (var (bone, target) in new[]
                 {
                     (HumanBodyBones.LeftHand, racer.leftHandTarget!), (HumanBodyBones.RightHand, racer.rightHandTarget!),
                     (HumanBodyBones.LeftFoot, racer.leftFootTarget!), (HumanBodyBones.RightFoot, racer.rightFootTarget!),
                 })
            Assert.True(Vector3.Distance(Bone(racer, bone).Position, target.Position) < 0.02f, $"{name}: the {bone} is {Vector3.Distance(Bone(racer, bone).Position, target.Position):0.000} m off its goal");
        // Knees bend forward of (or, sitting in a car, up from) the line from hip to foot; the elbows are either side.
        var vehicle = racer.Transform.Root;
        foreach (var (hip, knee, foot) in new[] { (HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot), (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot) })
        {
            // The leg is measured in the vehicle's own space, so that Y is its up and Z its
            // forward however it stands or leans in the world.
            var h = vehicle.InverseTransformPoint(Bone(racer, hip).Position);
            var k = vehicle.InverseTransformPoint(Bone(racer, knee).Position);
            var f = vehicle.InverseTransformPoint(Bone(racer, foot).Position);
            // Finds the point of the hip-to-foot line nearest the knee, so that what remains is
            // the bend alone. With the hip at the origin, the foot at (0, -0.8, 0) and the knee at
            // (0, -0.4, 0.2), t is 0.32 / 0.64 = 0.5 and the bend is (0, 0, 0.2).
            float t = Math.Clamp(Vector3.Dot(k - h, f - h) / (f - h).LengthSquared(), 0f, 1f);
            var off = k - (h + (f - h) * t);
            // Adding Z and Y lets one test serve both seating positions: a bend of 0.05 up and
            // 0.01 back gives 0.04 and passes. A straight leg gives about zero and fails, as does
            // one bent back or down.
            Assert.True(off.Z + off.Y > 0.03f, $"{name}: a knee bends backwards ({off})");
        }
        Assert.True(vehicle.InverseTransformPoint(Bone(racer, HumanBodyBones.LeftLowerArm).Position).X < vehicle.InverseTransformPoint(Bone(racer, HumanBodyBones.RightLowerArm).Position).X);
        // The bones keep their lengths: the IK turns them, never stretches them.
        Assert.Equal(Art.RiderModel.Thigh, Vector3.Distance(Bone(racer, HumanBodyBones.LeftUpperLeg).Position, Bone(racer, HumanBodyBones.LeftLowerLeg).Position), 3);
        Assert.Equal(Art.RiderModel.Forearm, Vector3.Distance(Bone(racer, HumanBodyBones.RightLowerArm).Position, Bone(racer, HumanBodyBones.RightHand).Position), 3);
    }

    [Fact]
    public void The_head_turns_into_the_corner_with_the_steering_and_the_fingers_close_round_the_grips()
    {
        using var rig = new MotorbikeRig();
        var racer = Spawn(rig, MotorbikeCatalog.Stiletto.Name);
        var bike = racer.bike_controller!;
        rig.Host.RunFor(0.5f);
        var chassis = bike.chassis!;
        // The look direction is taken relative to the chassis, so the bike's own turning or
        // leaning does not count as the head turning.
        float straight = chassis.InverseTransformDirection(Bone(racer, HumanBodyBones.Head).Forward).X;
        bike.steerInput = 1f;
        rig.Host.RunFor(1.5f);
        Assert.Equal(1f, racer.steer);
        // Full steering moves the look target one unit sideways from its starting X. The
        // comparison is to one decimal place only, so the target may still be a little short of
        // its end position.
        Assert.Equal(racer.initialDriverLookX + 1f, racer.driverLookTarget!.LocalPosition.X, 1);
        float turned = chassis.InverseTransformDirection(Bone(racer, HumanBodyBones.Head).Forward).X;
        Assert.True(turned > straight + 0.05f, $"the head looked {straight:0.00} and then {turned:0.00} to the right");

        var index = Bone(racer, HumanBodyBones.LeftHand).FindDeep("Index1")!;
        // The finger must carry the same local rotation as the bone of the same name in the
        // reference hand.
        Assert.Equal(racer.leftHandRef!.FindDeep("Index1")!.LocalRotation, index.LocalRotation);
        // Equality alone would also hold if both hands were open, so the finger must also be
        // turned by more than 60 degrees from its unrotated state.
        Assert.True(MathEx.AngleBetween(Quaternion.Identity, index.LocalRotation) > 60f, "the left hand's fingers are not closed");
    }

    [Fact]
    public void With_IK_off_only_the_right_hand_and_the_head_let_go()
    {
        using var rig = new MotorbikeRig();
        var racer = Spawn(rig, MotorbikeCatalog.Boulevard.Name);
        rig.Host.RunFor(0.3f);
        var a = racer.animator!;
        // Switched off only after 0.3 s of running with IK on, so the next pass has to let go of
        // goals that were already in use.
        racer.enableIK = false;
        rig.Host.Step();
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, a.GetIKRotationWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, a.LookAtWeight);
        foreach (var goal in new[] { AvatarIKGoal.LeftHand, AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot })
            Assert.Equal(1f, a.GetIKPositionWeight(goal));
        // The left hand still holds its grip; the right hangs in the held pose.
        Assert.True(Vector3.Distance(Bone(racer, HumanBodyBones.LeftHand).Position, racer.leftHandTarget!.Position) < 0.02f);
        // The limit here is wider than the 2 cm that counts as holding, so a hand that has merely
        // slipped a little does not pass for one that let go.
        Assert.True(Vector3.Distance(Bone(racer, HumanBodyBones.RightHand).Position, racer.rightHandTarget!.Position) > 0.05f);
    }

    [Fact]
    public void One_foot_target_alone_sets_neither_foot()
    {
        using var rig = new MotorbikeRig();
        var racer = Spawn(rig, MotorbikeCatalog.Dustdevil.Name);
        // Cleared before the first frame is run, so no pass in this test's run has both foot
        // targets to work with.
        racer.rightFootTarget = null;
        rig.Host.RunFor(0.3f);
        var a = racer.animator!;
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.RightFoot));
        // The weights show what was asked for; this distance shows that the pose agrees, with the
        // foot left away from a peg that still exists.
        Assert.True(Vector3.Distance(Bone(racer, HumanBodyBones.LeftFoot).Position, racer.leftFootTarget!.Position) > 0.05f, "the left foot went to its peg anyway");
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }

    [Fact]
    public void The_rider_is_one_skinned_mesh_that_follows_its_bones()
    {
        using var rig = new MotorbikeRig();
        var racer = Spawn(rig, MotorbikeCatalog.Stiletto.Name);
        rig.Host.RunFor(0.3f);
        var skin = racer.GetComponentInChildren<RigidSkin>()!;
        Assert.Equal(racer.animator!.GetBoneTransform(HumanBodyBones.Hips), skin.Bones[0]);
        Assert.True(skin.Bones.Count >= 19 + 12);
        // A copy is needed because a span only views the mesh's memory, and skinning that rewrites
        // it in place would change both sides of the comparison.
        var before = skin.Mesh!.VertexSpan.ToArray();
        // Holding the right hand's goal high lifts the right forearm's vertices and no others of the legs.
        racer.rightHandTarget!.Position += new Vector3(0f, 0.25f, -0.1f);
        rig.Host.Step();
        var after = skin.Mesh.VertexSpan;
        int moved = 0;
        for (int i = 0; i < before.Length; i++)
            if (Vector3.Distance(before[i], after[i]) > 0.05f) moved++;
        // At least 20 vertices must move, which shows that the mesh follows the arm, and at most a
        // third, which shows that the rest of the body stayed put. The loop counts vertices
        // without asking which bone they belong to.
        Assert.InRange(moved, 20, before.Length / 3);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 1f, true)]
    [InlineData(2f, 0f, 1f, false)]
    [InlineData(0.4f, 0.2f, 0.5f, true)]
    public void The_two_bone_solver_reaches_what_it_can_and_stretches_towards_what_it_cannot(float x, float y, float weight, bool reachable)
    {
        // The chain hangs straight down from the origin with two links of 0.4, so it reaches 0.8.
        // The goal (0.5, 0.3) is about 0.58 away and within reach, while (2, 0) is not.
        using var host = new EngineHost(game: GameInfo.Identity);
        var root = new GameObject("Upper").Transform;
        var mid = new GameObject("Lower").Transform;
        var end = new GameObject("End").Transform;
        mid.SetParent(root, false);
        end.SetParent(mid, false);
        mid.LocalPosition = new Vector3(0f, -0.4f, 0f);
        end.LocalPosition = new Vector3(0f, -0.4f, 0f);
        var goal = new Vector3(x, y, 0f);
        // Read before solving, since the solver moves the end and the expected aim is blended from
        // where it began.
        var start = end.Position;
        TwoBoneIK.Solve(root, mid, end, goal, new Vector3(0f, 0f, 1f), weight);
        Assert.Equal(0.4f, Vector3.Distance(root.Position, mid.Position), 4);
        Assert.Equal(0.4f, Vector3.Distance(mid.Position, end.Position), 4);
        // A partial weight moves the aim, not the reach: from (0, -0.8, 0) to the goal (0.4, 0.2,
        // 0) at weight 0.5 the end should land on (0.2, -0.3, 0).
        var aim = Vector3.Lerp(start, goal, weight);
        if (reachable) Assert.True(Vector3.Distance(end.Position, aim) < 1e-3f, $"reached {end.Position} for {aim}");
        else
        {
            Assert.True(Vector3.Distance(root.Position, end.Position) > 0.799f);
            // The root is at the origin, so the end's position is also its direction. A dot
            // product above 0.999 keeps the straightened chain within about 2.6 degrees of the
            // aim.
            Assert.True(Vector3.Dot(Vector3.Normalize(end.Position), Vector3.Normalize(aim)) > 0.999f);
        }
        // The joint bends towards the hint.
        if (reachable && weight == 1f) Assert.True(mid.Position.Z > 0.05f);
    }

    [Fact]
    public void A_rider_far_from_the_camera_moves_less_often_and_one_near_it_every_frame()
    {
        using var rig = new MotorbikeRig();
        // The camera stays at the origin, so the riders' Z positions of 10, 80 and 300 are in
        // effect their distances from it.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<TorqueTown.Engine.Rendering.Camera>();
        var near = rig.Spawn(MotorbikeCatalog.Stiletto, new Vector3(0f, 0.05f, 10f)).GetComponentInChildren<IKRacer>()!;
        var middle = rig.Spawn(MotorbikeCatalog.Boulevard, new Vector3(0f, 0.05f, 80f)).GetComponentInChildren<IKRacer>()!;
        var far = rig.Spawn(MotorbikeCatalog.Dustdevil, new Vector3(0f, 0.05f, 300f)).GetComponentInChildren<IKRacer>()!;
        // The first frames are left out of the count. The 40 that follow divide evenly by 2 and by
        // 4, so the expected 20 and 10 passes come out exactly wherever in its cycle a rider
        // starts.
        rig.Host.Step(4);
        int n0 = near.animator!.IkPasses, m0 = middle.animator!.IkPasses, f0 = far.animator!.IkPasses;
        rig.Host.Step(40);
        Assert.Equal(40, near.animator.IkPasses - n0);
        Assert.Equal(20, middle.animator.IkPasses - m0);
        Assert.Equal(10, far.animator.IkPasses - f0);
    }
}
