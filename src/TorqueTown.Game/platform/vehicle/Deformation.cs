using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Vehicle;

/// <summary>The local pose of a wheel: where it sits on the car and how it is turned.</summary>
public readonly record struct WheelPose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// The arithmetic of dents, kept apart from components so it can be checked on plain arrays. A dent
/// moves every vertex within a radius of the contact along the push, most at the centre and smoothly
/// less towards the edge; no vertex ever ends further than the bound from its undamaged position.
/// Vertices that share a position move alike, so the faces of a flat-shaded mesh stay joined.
/// </summary>
public static class Deformation
{
    /// <summary>Pushes vertices near a point (mesh space) by up to push; answers how many moved.</summary>
    public static int Dent(ReadOnlySpan<Vector3> original, Span<Vector3> damaged, Vector3 point, Vector3 push, float radius, float bound)
    {
        if (original.Length != damaged.Length) throw new ArgumentException("undamaged and damaged vertex counts differ");
        if (!(radius > 0f) || !push.IsFinite() || !point.IsFinite() || push == Vector3.Zero) return 0;
        float r2 = radius * radius;
        int moved = 0;
        for (int i = 0; i < damaged.Length; i++)
        {
            float d2 = Vector3.DistanceSquared(damaged[i], point);
            if (d2 >= r2) continue;
            float k = 1f - d2 / r2;
            var next = damaged[i] + push * (k * k);
            damaged[i] = Bound(original[i], next, bound);
            moved++;
        }
        return moved;
    }

    /// <summary>A position no further than bound from its origin.</summary>
    public static Vector3 Bound(Vector3 origin, Vector3 p, float bound)
    {
        var off = p - origin;
        float len = off.Length();
        return len <= bound || len < 1e-9f ? p : origin + off * (bound / len);
    }

    /// <summary>The largest distance of any vertex from its undamaged place.</summary>
    public static float MaxOffset(ReadOnlySpan<Vector3> original, ReadOnlySpan<Vector3> damaged)
    {
        float max = 0f;
        int n = Math.Min(original.Length, damaged.Length);
        for (int i = 0; i < n; i++) max = MathF.Max(max, Vector3.Distance(original[i], damaged[i]));
        return max;
    }

    public static bool AllFinite(ReadOnlySpan<Vector3> v)
    {
        foreach (var p in v)
            if (!p.IsFinite()) return false;
        return true;
    }

    public static bool IsFinite(WheelPose p) => p.Position.IsFinite() && p.Rotation.IsFinite() && p.Rotation.LengthSquared() > 1e-6f;

    /// <summary>Degrees of toe and camber per metre a wheel is knocked out of place.</summary>
    public const float TurnPerMetre = 30f;

    /// <summary>
    /// A wheel knocked by a push: moved (bounded) and turned a little about its vertical and forward
    /// axes. The turn mirrors from one side of the car to the other: both front wheels pushed back
    /// by a blow to the nose both toe out, so the car scrubs but does not pull to one side.
    /// </summary>
    public static WheelPose KnockWheel(WheelPose original, WheelPose damaged, Vector3 localPush, float bound)
    {
        var pos = Bound(original.Position, damaged.Position + localPush, bound);
        var off = pos - original.Position;
        float side = original.Position.X < 0f ? -1f : 1f;
        // A wheel pushed back toes out and one pushed in at the bottom leans: the left wheel turns
        // its front to the left, the right one to the right.
        float toe = Math.Clamp(-side * off.Z * TurnPerMetre, -4f, 4f);
        float camber = Math.Clamp(off.X * TurnPerMetre, -4f, 4f);
        var rot = original.Rotation * MathEx.Euler(0f, toe, camber);
        return new WheelPose(pos, Quaternion.Normalize(rot));
    }
}
