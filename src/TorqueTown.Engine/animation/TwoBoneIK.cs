using System.Numerics;

namespace TorqueTown.Engine.Animation;

/// <summary>
/// Reaches a limb of two bones (upper arm and forearm, thigh and shin) for a goal: by the law of
/// cosines the middle joint bends to make the distance from the root to the end what it must be,
/// in the plane the hint gives (the elbow or knee points towards it), and the root turns to aim the
/// end at the goal. A goal out of reach straightens the limb towards it; one too close folds it as
/// far as it goes. The end bone keeps its own rotation; only the root and the middle turn.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>Poses the limb; weight blends from the pose as it was (0) to the goal reached (1).</summary>
    public static void Solve(Transform root, Transform mid, Transform end, Vector3 goal, Vector3 hint, float weight)
    {
        if (!(weight > 0f) || !goal.IsFinite()) return;
        weight = MathF.Min(1f, weight);
        var a = root.Position;
        var b = mid.Position;
        var c = end.Position;
        float upper = Vector3.Distance(a, b), lower = Vector3.Distance(b, c);
        if (upper < 1e-5f || lower < 1e-5f) return;
        var target = Vector3.Lerp(c, goal, weight);
        var toTarget = target - a;
        float reach = Math.Clamp(toTarget.Length(), MathF.Abs(upper - lower) + 1e-4f, upper + lower - 1e-4f);
        if (toTarget.LengthSquared() < 1e-10f) return;
        var dir = Vector3.Normalize(toTarget);

        // The bend plane: the hint's side of the root-to-goal line (the current bend without one).
        var side = hint - a;
        side -= dir * Vector3.Dot(side, dir);
        if (side.LengthSquared() < 1e-8f)
        {
            side = b - a;
            side -= dir * Vector3.Dot(side, dir);
        }
        if (side.LengthSquared() < 1e-8f) side = Math.Abs(dir.Y) < 0.9f ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, Vector3.UnitX);
        side = Vector3.Normalize(side);

        // Where the middle joint must sit: at the angle the law of cosines gives, towards the hint.
        float cosA = Math.Clamp((upper * upper + reach * reach - lower * lower) / (2f * upper * reach), -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        var wantedMid = a + (dir * cosA + side * sinA) * upper;
        var wantedEnd = a + dir * reach;

        // Turn the root so its bone points at the new middle, then the middle at the new end.
        var endRotation = end.Rotation;
        root.Rotation = Quaternion.Normalize(MathEx.FromToRotation(b - a, wantedMid - a) * root.Rotation);
        var nb = mid.Position;
        var nc = end.Position;
        mid.Rotation = Quaternion.Normalize(MathEx.FromToRotation(nc - nb, wantedEnd - nb) * mid.Rotation);
        end.Rotation = endRotation;
    }
}
