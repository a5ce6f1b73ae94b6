using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Platform.Painting;

namespace TorqueTown.Garage;

/// <summary>
/// Where the decal painter stands, in a car's own frame, to put a picture where it belongs on that
/// car: beside the left flank at the middle of the lower body (the right flank gets the mirror),
/// above the car for stripes from nose to tail, or above the bonnet. Sizes follow the car, so one
/// picture fits a hatchback and a pickup alike.
/// </summary>
public static class DecalPlacements
{
    /// <summary>How far from the body the painter stands, in metres.</summary>
    public const float Standoff = 1.5f;

    public static DecalPose For(CarDesign d, DecalArt art)
    {
        float aspect = (float)art.Width / art.Height;
        float side = d.BeltLine - d.Clearance;
        switch (art.Placement)
        {
            case DecalPlacement.Top:
            {
                // The picture's up runs along the car, so a tall picture is a stripe from nose to tail.
                float across = art.LengthShare * d.Width;
                float along = MathF.Min(across / aspect, d.Length * 1.1f);
                float roof = d.BeltLine + d.CabinHeight;
                return new DecalPose(new Vector3(0f, roof + Standoff, art.Along * d.Length / 2f), -Vector3.UnitY, Vector3.UnitZ, new Vector2(across, along), Standoff + roof + 0.5f);
            }
            case DecalPlacement.Hood:
            {
                float across = art.LengthShare * d.Width;
                float hoodZ = (d.CabinCenterZ + d.CabinLength / 2f + d.Length / 2f) / 2f;
                return new DecalPose(new Vector3(0f, d.BeltLine + Standoff, hoodZ), -Vector3.UnitY, Vector3.UnitZ, new Vector2(across, across / aspect), Standoff + d.BeltLine);
            }
            default:
            {
                // As long as the picture asks for, but never taller than the flank it sits on.
                float width = art.LengthShare * d.Length;
                float height = width / aspect;
                float maxHeight = side * 0.92f;
                if (height > maxHeight) (width, height) = (maxHeight * aspect, maxHeight);
                float y = d.Clearance + side * 0.52f;
                return new DecalPose(new Vector3(-(d.Width / 2f + Standoff), y, art.Along * d.Length / 2f), Vector3.UnitX, Vector3.UnitY, new Vector2(width, height), Standoff + d.Width / 2f);
            }
        }
    }
}
