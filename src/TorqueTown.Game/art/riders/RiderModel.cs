using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Animation;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>How a rider or driver is dressed: leathers or overalls in two colours, the helmet's paint.</summary>
public sealed record RiderLook(Color Suit, Color Trim, Color Helmet);

/// <summary>
/// A low-poly rider or driver on a real skeleton: hips, spine, chest, neck and head; shoulders,
/// upper arms, forearms and hands with a thumb and two finger groups of two bones each; thighs,
/// shins and boots. The figure is one mesh whose every vertex belongs to one bone, skinned rigidly,
/// so it bends at the joints as its bones move. Built standing at its hips, facing +z.
/// </summary>
public static class RiderModel
{
    /// <summary>The bones of one hand under it, in hierarchy order: thumb, fingers, little fingers, two bones each.</summary>
    public static readonly string[] FingerNames = ["Thumb1", "Thumb2", "Index1", "Index2", "Fingers1", "Fingers2"];

    // Bone lengths of a rider 1.78 m tall.
    public const float SpineLength = 0.13f, ChestLength = 0.22f, NeckLength = 0.2f, HeadLength = 0.12f;
    public const float UpperArm = 0.3f, Forearm = 0.28f, Thigh = 0.43f, Shin = 0.43f;
    public const float ShoulderWidth = 0.2f, HipWidth = 0.1f;

    private static readonly Color Glove = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Boot = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Visor = new(0.08f, 0.1f, 0.14f);

    /// <summary>Builds the rig under a new object: its animator bound to the bones and its skin bound to the figure.</summary>
    public static Animator Build(string name, RiderLook look, Transform? parent = null)
    {
        var root = new GameObject(name);
        if (parent is not null) root.Transform.SetParent(parent, false);
        var map = new Dictionary<HumanBodyBones, Transform>();
        var order = new List<Transform>();
        Transform Bone(string n, Transform p, Vector3 local, HumanBodyBones? human = null)
        {
            var go = new GameObject(n);
            go.Transform.SetParent(p, false);
            go.Transform.LocalPosition = local;
            order.Add(go.Transform);
            if (human is { } h) map[h] = go.Transform;
            return go.Transform;
        }

        var hips = Bone("Hips", root.Transform, Vector3.Zero, HumanBodyBones.Hips);
        var spine = Bone("Spine", hips, new Vector3(0f, 0.1f, 0f), HumanBodyBones.Spine);
        var chest = Bone("Chest", spine, new Vector3(0f, SpineLength, 0f), HumanBodyBones.Chest);
        var neck = Bone("Neck", chest, new Vector3(0f, ChestLength, 0f), HumanBodyBones.Neck);
        var head = Bone("Head", neck, new Vector3(0f, 0.08f, 0f), HumanBodyBones.Head);
        var hands = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1f : 1f;
            string side = s == 0 ? "Left" : "Right";
            var shoulder = Bone(side + "Shoulder", chest, new Vector3(x * 0.06f, ChestLength - 0.04f, 0f), s == 0 ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder);
            var upper = Bone(side + "UpperArm", shoulder, new Vector3(x * (ShoulderWidth - 0.06f), 0f, 0f), s == 0 ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm);
            var lower = Bone(side + "LowerArm", upper, new Vector3(0f, -UpperArm, 0f), s == 0 ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm);
            var hand = Bone(side + "Hand", lower, new Vector3(0f, -Forearm, 0f), s == 0 ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand);
            hands[s] = hand;
            Fingers(hand, x, Bone);
            var thigh = Bone(side + "UpperLeg", hips, new Vector3(x * HipWidth, -0.04f, 0f), s == 0 ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg);
            var shin = Bone(side + "LowerLeg", thigh, new Vector3(0f, -Thigh, 0f), s == 0 ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg);
            Bone(side + "Foot", shin, new Vector3(0f, -Shin, 0f), s == 0 ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot);
        }

        var skinGo = new GameObject(name + " Skin");
        skinGo.Transform.SetParent(root.Transform, false);
        var (mesh, vertexBones) = Figure(root.Transform, order, look);
        skinGo.AddComponent<MeshRenderer>().SharedMaterial = new Material(name + " Suit");
        var skin = skinGo.AddComponent<RigidSkin>();
        skin.Bind(mesh, order, vertexBones);
        var animator = root.AddComponent<Animator>();
        animator.Bind(map);
        return animator;
    }

    private static void Fingers(Transform hand, float x, Func<string, Transform, Vector3, HumanBodyBones?, Transform> bone)
    {
        // The thumb on the body's side of the hand, the fingers below the palm.
        var t1 = bone("Thumb1", hand, new Vector3(-x * 0.03f, -0.03f, 0.025f), null);
        bone("Thumb2", t1, new Vector3(0f, -0.035f, 0.01f), null);
        var i1 = bone("Index1", hand, new Vector3(-x * 0.012f, -0.085f, 0f), null);
        bone("Index2", i1, new Vector3(0f, -0.04f, 0f), null);
        var f1 = bone("Fingers1", hand, new Vector3(x * 0.018f, -0.08f, 0f), null);
        bone("Fingers2", f1, new Vector3(0f, -0.035f, 0f), null);
    }

    /// <summary>The figure's mesh in the root's frame, with the bone of each vertex (an index into the bones' order).</summary>
    private static (Mesh mesh, int[] bones) Figure(Transform root, List<Transform> order, RiderLook look)
    {
        var b = new MeshBuilder();
        var owner = new List<int>();
        var v = new Vector3[8];
        int Bone(string name, int from = 0)
        {
            for (int i = from; i < order.Count; i++)
                if (order[i].Name == name) return i;
            throw new InvalidOperationException($"the rig has no {name}");
        }
        Vector3 At(int bone) => root.InverseTransformPoint(order[bone].Position);
        // A tapered block from one point to another (straight up or down the bone), owned by a bone.
        void Segment(int bone, Vector3 from, Vector3 to, float halfX, float halfZ, float endShrink, Color color)
        {
            for (int k = 0; k < 2; k++)
            {
                var p = k == 0 ? from : to;
                float sh = k == 0 ? 1f : endShrink;
                v[k * 4 + 0] = p + new Vector3(-halfX * sh, 0f, -halfZ * sh);
                v[k * 4 + 1] = p + new Vector3(halfX * sh, 0f, -halfZ * sh);
                v[k * 4 + 2] = p + new Vector3(halfX * sh, 0f, halfZ * sh);
                v[k * 4 + 3] = p + new Vector3(-halfX * sh, 0f, halfZ * sh);
            }
            int before = b.VertexCount;
            BikeShapes.Block(b, v, color);
            Own(bone, before);
        }
        void Own(int bone, int before)
        {
            for (int i = before; i < b.VertexCount; i++) owner.Add(bone);
        }

        int hips = Bone("Hips"), spine = Bone("Spine"), chest = Bone("Chest"), neck = Bone("Neck"), head = Bone("Head");
        var h = At(hips);
        Segment(hips, h + new Vector3(0f, -0.08f, 0f), h + new Vector3(0f, 0.1f, 0f), 0.17f, 0.12f, 0.95f, look.Suit);
        Segment(spine, At(spine), At(chest), 0.16f, 0.11f, 1.05f, look.Suit);
        Segment(chest, At(chest), At(neck) - new Vector3(0f, 0.02f, 0f), 0.2f, 0.13f, 1.05f, look.Trim);
        Segment(neck, At(neck), At(head), 0.05f, 0.05f, 1f, look.Suit);
        // The helmet, its visor facing forward.
        var top = At(head);
        Segment(head, top - new Vector3(0f, 0.02f, 0f), top + new Vector3(0f, 0.24f, 0f), 0.125f, 0.14f, 0.85f, look.Helmet);
        int visor = b.VertexCount;
        b.AddQuad(top + new Vector3(0f, 0.12f, 0.142f), Vector3.UnitZ, Vector3.UnitY, 0.1f, 0.045f, Visor);
        Own(head, visor);
        foreach (var side in new[] { "Left", "Right" })
        {
            int upper = Bone(side + "UpperArm"), lower = Bone(side + "LowerArm"), hand = Bone(side + "Hand");
            Segment(upper, At(upper), At(lower), 0.055f, 0.055f, 0.85f, look.Suit);
            Segment(lower, At(lower), At(hand), 0.045f, 0.045f, 0.85f, look.Trim);
            Segment(hand, At(hand), At(hand) + new Vector3(0f, -0.08f, 0f), 0.04f, 0.022f, 0.9f, Glove);
            foreach (var f in FingerNames)
            {
                int finger = Bone(f, hand);
                var from = At(finger);
                Segment(finger, from, from + new Vector3(0f, f.EndsWith('1') ? -0.035f : -0.03f, 0f), 0.015f, 0.015f, 0.85f, Glove);
            }
            int thigh = Bone(side + "UpperLeg"), shin = Bone(side + "LowerLeg"), foot = Bone(side + "Foot");
            Segment(thigh, At(thigh), At(shin), 0.075f, 0.08f, 0.8f, look.Suit);
            Segment(shin, At(shin), At(foot), 0.06f, 0.065f, 0.85f, look.Trim);
            int boot = b.VertexCount;
            b.AddBox(At(foot) + new Vector3(0f, -0.04f, 0.06f), new Vector3(0.1f, 0.09f, 0.26f), Boot);
            Own(foot, boot);
        }
        return (b.ToMesh("Rider"), owner.ToArray());
    }

}
