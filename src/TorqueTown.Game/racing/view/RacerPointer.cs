using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>A marker floating high over a racer, turning with it, so a car can be picked out from far off (and, if asked, only from far off).</summary>
public sealed class RacerPointer : Behaviour
{
    public Transform? target;

    /// <summary>Metres above the racer's height when the marker first looked.</summary>
    public float height = 25f;

    public float wantedHeight;

    /// <summary>
    /// Metres from the view within which the marker is not drawn (0: always drawn): a car that
    /// close needs no finding, and its marker would hang huge over the top of the screen.
    /// </summary>
    public float hideWithin;

    private bool placed;
    private Renderer? look;

    protected override void LateUpdate()
    {
        if (target == null)
        {
            // The racer has gone (an opponent at the end of the race): so does its marker.
            if (placed) Destroy(GameObject);
            return;
        }
        if (!placed)
        {
            wantedHeight = target.Position.Y + height;
            placed = true;
        }
        var p = target.Position;
        var heading = target.Rotation;
        heading.X = 0f;
        heading.Z = 0f;
        Transform.SetPositionAndRotation(new Vector3(p.X, wantedHeight, p.Z), heading.LengthSquared() > 1e-9f ? Quaternion.Normalize(heading) : Quaternion.Identity);
        if (hideWithin > 0f && (look ??= GetComponent<Renderer>()) is { } r)
        {
            bool near = Camera.Main is { } view && Vector3.DistanceSquared(view.Transform.Position, p) < hideWithin * hideWithin;
            if (r.Enabled == near) r.Enabled = !near;
        }
    }
}
