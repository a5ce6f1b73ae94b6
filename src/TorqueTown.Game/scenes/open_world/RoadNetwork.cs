using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The open world's roads as the scene knows them: a car respawns on the nearest road's centre line, facing along it.</summary>
public sealed class RoadNetwork : Behaviour, IRoadFinder
{
    /// <summary>The world's shape, given by the scene builder.</summary>
    public WorldShape? Shape { get; set; }

    public Vector3? NearestRoadPoint(Vector3 from)
    {
        if (Shape is null) return null;
        var nearest = Shape.NearestRoad(new Vector2(from.X, from.Z));
        return new Vector3(nearest.point.X, Shape.Height(nearest.point.X, nearest.point.Y), nearest.point.Y);
    }

    public Vector3? RoadDirectionAt(Vector3 from)
    {
        if (Shape is null) return null;
        var d = Shape.NearestRoad(new Vector2(from.X, from.Z)).direction;
        return new Vector3(d.X, 0f, d.Y);
    }
}
