using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The garage's mark on the minimap: a white pictogram of a workshop front (a pitched roof over a
/// roller door) on the hall's orange, so the way back to the garage is always on the map's rim.
/// </summary>
public static class GarageIcon
{
    public static readonly Color Colour = new(0.95f, 0.45f, 0.1f);

    public static Texture2D Pictogram(int size = 64) => Art.Pictogram.Draw("garage icon", size, Inside);

    /// <summary>The shape in a unit square, y up.</summary>
    private static bool Inside(Vector2 p)
    {
        // The roof: a band under a pitched line from the eaves to the ridge.
        float ridge = 0.82f - MathF.Abs(p.X - 0.5f) * 0.6f;
        bool roof = p.X > 0.12f && p.X < 0.88f && p.Y < ridge && p.Y > ridge - 0.12f;
        // The walls either side of the door, and the door's slats.
        bool walls = p.Y > 0.2f && p.Y < ridge - 0.12f && ((p.X > 0.2f && p.X < 0.28f) || (p.X > 0.72f && p.X < 0.8f));
        bool slats = p.X > 0.33f && p.X < 0.67f && p.Y > 0.2f && p.Y < 0.56f && ((int)((p.Y - 0.2f) / 0.09f) % 2 == 0);
        return roof || walls || slats;
    }
}
