using System.Numerics;
using TorqueTown.Engine;

namespace Kestrel;

/// <summary>Keeps the minimap's camera high above the player's vehicle, turned with its heading when asked.</summary>
public sealed class MinimapFollowTarget : Behaviour
{
    public Transform? target;
    /// <summary>The camera's height above the world's zero.</summary>
    public float height = 100f;
    public bool followPosition = true, followRotation = true;

    private Quaternion? tilt;

    protected override void LateUpdate()
    {
        if (target is null || !Alive(target)) target = GameObject.FindWithTag("Player")?.Transform;
        if (target is null) return;
        if (followRotation)
        {
            // Its own tilt (straight down, most often) is kept apart from its heading: read back as
            // angles, a camera looking straight down cannot tell its heading from its roll.
            tilt ??= Quaternion.Inverse(MathEx.Euler(0f, Transform.EulerAngles.Y, 0f)) * Transform.Rotation;
            Transform.Rotation = MathEx.Euler(0f, target.EulerAngles.Y, 0f) * tilt.Value;
        }
        if (followPosition) Transform.Position = new Vector3(target.Position.X, height, target.Position.Z);
    }
}
