namespace TorqueTown.Art;

/// <summary>Where on a car a decal goes.</summary>
public enum DecalPlacement
{
    /// <summary>On both flanks, thrown from the side.</summary>
    Sides,
    /// <summary>Along the whole top of the car from nose to tail, thrown from above.</summary>
    Top,
    /// <summary>On the bonnet, thrown from above.</summary>
    Hood,
}

/// <summary>
/// One generated decal picture and how it sits on a car: where it goes, how much of the car's
/// length it spans, where along the car its middle is (-1 the tail, 1 the nose), and whether the
/// right flank shows it the right way round (lettering) or as a mirror image of the left (flames
/// that stream backwards on both sides).
/// </summary>
public sealed record DecalArt(string Name, int Width, int Height, DecalPlacement Placement, float LengthShare, float Along, bool Readable);
