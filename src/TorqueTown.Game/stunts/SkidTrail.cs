using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Stunts;

/// <summary>
/// A wheel's skid trail: while enabled it lays a mark into the world's skid-mark mesh wherever its
/// object (the tyre's ground contact) has moved on; switching it off ends the trail, so the next
/// slide starts a new one.
/// </summary>
public sealed class SkidTrail : Behaviour
{
    /// <summary>The mesh the marks go into.</summary>
    public SkidMarkMesh? marks;
    /// <summary>Metres the contact moves before the next section is laid.</summary>
    public float minSectionDistance = 0.35f;
    /// <summary>The ground's normal under the contact, set by the wheel each frame.</summary>
    public Vector3 groundNormal = Vector3.UnitY;
    /// <summary>Opacity of the marks being laid now, 0..1 (a harder slide leaves a darker mark).</summary>
    public float intensity = 1f;

    private int lastIndex = -1;
    private Vector3 lastPosition;

    /// <summary>The index of the last section laid, -1 when the trail has just started.</summary>
    public int LastIndex => lastIndex;

    protected override void OnEnable() => lastIndex = -1;

    protected override void OnDisable() => lastIndex = -1;

    protected override void LateUpdate()
    {
        if (marks is null || marks == null) return;
        var p = Transform.Position;
        if (lastIndex >= 0 && Vector3.DistanceSquared(p, lastPosition) < minSectionDistance * minSectionDistance) return;
        lastIndex = marks.AddSkidMark(p, groundNormal, intensity, lastIndex);
        lastPosition = p;
    }
}
