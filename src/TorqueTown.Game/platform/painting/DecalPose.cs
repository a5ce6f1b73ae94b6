using System.Numerics;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// Where a decal is thrown from, in the painted body's own frame: the painter's position, the way
/// it points and its up, the decal's size in metres (width across the painter's right, height along
/// its up), and how far the painter reaches.
/// </summary>
public readonly record struct DecalPose(Vector3 Origin, Vector3 Direction, Vector3 Up, Vector2 Size, float Reach)
{
    /// <summary>The decal's sizes and reach are sane and its directions are usable.</summary>
    public bool IsUsable =>
        float.IsFinite(Origin.X + Origin.Y + Origin.Z) && Direction.LengthSquared() > 1e-8f && float.IsFinite(Direction.LengthSquared())
        && Vector3.Cross(Up, Direction).LengthSquared() > 1e-8f && Size.X > 0.01f && Size.Y > 0.01f && Size.X < 50f && Size.Y < 50f
        && Reach > 0f && Reach < 1000f;

    /// <summary>
    /// The pose reflected across the body's middle plane (x = 0): the same decal on the other flank.
    /// The picture's right is still worked out from its up and aim, so it reads the right way round
    /// there; flip it when painting for a true mirror image.
    /// </summary>
    public DecalPose Mirrored() => this with
    {
        Origin = Origin with { X = -Origin.X },
        Direction = Direction with { X = -Direction.X },
        Up = Up with { X = -Up.X },
    };
}
