using System.Numerics;

namespace TorqueTown.Platform.Vehicle;

/// <summary>A scene's answer to "where is the nearest road from here", for respawns: a point on the road's surface.</summary>
public interface IRoadFinder
{
    /// <summary>The nearest point on a road, or null when the scene knows of none.</summary>
    Vector3? NearestRoadPoint(Vector3 from);

    /// <summary>Which way that nearest road runs there (flat, either way along it), or null when the scene cannot say.</summary>
    Vector3? RoadDirectionAt(Vector3 from) => null;
}
